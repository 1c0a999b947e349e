using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Testing;
using Exhibition.Web;

namespace Exhibition.Raylib.Tests.Fixtures;

/// <summary>
/// A back end with a company at every booth of the plan and a coloured logo for each, so pictures of the map
/// show live markers, and room on every floor; it leaves the rest of the hall's content empty.
/// </summary>
public sealed class ShowcaseWeb(ProjectRuntimeSetting runtime) : WebClientFake(strict: false)
{
    public static readonly string[] Companies =
    [
        "Aurora Robotics", "Blue Cedar Foods", "Cobalt Mobility", "Dune Solar", "Ember Health", "Falcon Logistics", "Garnet Textiles",
        "Harbor Finance", "Indigo Learning", "Juniper Labs", "Kestrel Aerospace", "Lumen Lighting", "Meridian Travel", "شركة النيل",
    ];

    public static readonly string[] UpstairsCompanies =
    [
        "Orchid Cosmetics", "Pinnacle Build", "Quartz Security", "Riverstone Water", "Saffron Kitchens", "Tidal Energy", "Umber Coffee",
        "Vertex Games", "Willow Furniture", "Xenon Optics", "Yarrow Farms", "Amber Analytics", "Zephyr Air", "Baltic Freight",
    ];

    private static readonly int[] Types = [3, 3, 2, 2, 2, 2, 1, 1, 1, 1, 1, 1, 4, 4];

    public static Color LogoColor(int place) => Color.FromBytes((byte)(60 + (place * 37 % 190)), (byte)(220 - (place * 23 % 150)), (byte)(90 + (place * 53 % 160)));

    public override void RequestBooths(Action<List<BoothData>?> OnComplete) => OnComplete(Booths(runtime.floorNumber));

    public override void GetUserCount(int floorNumber, Action<GetUserModel?> OnComplete) => OnComplete(new GetUserModel { state = GetUserModel.Available });

    /// <summary>A company at every booth of the floor, each with a logo.</summary>
    public static List<BoothData> Booths(int floor) => [.. (floor == 1 ? Companies : UpstairsCompanies).Select((title, i) => new BoothData
    {
        db_id = (floor * 100) + i,
        id = (floor * 1000) + i + 1,
        boothType = Types[i],
        title = title,
        logo = "logo/" + (i + 1),
    })];

    public override void GetImage(string subDomain, URLPrefix uRLPrefix, Action<Texture2D?> OnComplete)
    {
        if (!subDomain.StartsWith("logo/", StringComparison.Ordinal) || !int.TryParse(subDomain.AsSpan(5), out var place))
        {
            OnComplete(null);
            return;
        }

        var color = LogoColor(place);
        var pixels = new byte[16 * 16 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)(color.R * 255);
            pixels[i + 1] = (byte)(color.G * 255);
            pixels[i + 2] = (byte)(color.B * 255);
            pixels[i + 3] = 255;
        }

        OnComplete(new Texture2D(16, 16, pixels));
    }
}
