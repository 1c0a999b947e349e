using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Stage;

/// <summary>The banners that name the floor: each face shows the current floor's name.</summary>
public sealed class FloorBannerController(ProjectRuntimeSetting runtimeSetting) : Component
{
    public FloorBannerView[] banners = [];

    protected override void Start()
    {
        var name = runtimeSetting.floorName;
        foreach (var banner in banners)
        {
            if (banner.a is not null)
            {
                SignText.Show(banner.a, name);
            }

            if (banner.b is not null)
            {
                SignText.Show(banner.b, name);
            }
        }
    }
}

/// <summary>One floor banner: the texts on its two faces.</summary>
public sealed class FloorBannerView
{
    public Text? a;

    public Text? b;
}
