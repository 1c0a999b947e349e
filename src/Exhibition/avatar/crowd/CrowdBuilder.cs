using System.Numerics;
using Autofac;
using Exhibition.Config;
using Exhibition.Engine.Input;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Stage;
using Exhibition.Ui;
using Exhibition.Web;

namespace Exhibition.Avatar;

/// <summary>
/// Puts the crowd creator into the hall in load-test mode: random looks over the whole walkable floor, and the
/// count of active clients in the upper-left corner. Its keys (H, K, M) are a developer's tools, so a visitor's
/// hall has no creator.
/// </summary>
public sealed class CrowdBuilder(HallLayout hall, Constants constants, UiFactory factory) : IStageBuilder
{
    public const string NoBuilder = "the stage has no character builder; the hall gets no crowd";

    /// <summary>Kept clear of the walls when placing crowd avatars.</summary>
    public const float WallMargin = 1f;

    public void InstallBindings(ContainerBuilder builder)
    {
    }

    public IEnumerable<float> Build(Scene scene, Transform root, ILifetimeScope container)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(container);
        if (!constants.loadTest)
        {
            yield break;
        }

        if (container.ResolveOptional<CharcterBuilder>() is not { } builder)
        {
            Log.Warning(NoBuilder);
            yield break;
        }

        var creator = new AvatarCreator(container.Resolve<Lazy<ILocalPlayerPosition>>(), builder, container.Resolve<MasterAvatarRepo>(), container.Resolve<IInputDevice>())
        {
            start = new Vector3(hall.bounds.min.x + WallMargin, 0, hall.bounds.min.z + WallMargin),
            end = new Vector3(hall.bounds.max.x - WallMargin, 0, hall.bounds.max.z - WallMargin),
            genrationType = GenrationType.Random,
            Random = container.ResolveOptional<Random>() ?? Random.Shared,
        };
        scene.CreateObject(nameof(AvatarCreator), root).AddComponent(creator);

        var canvas = factory.CreateCanvas(scene, "CrowdCount", 10);
        var theme = factory.Theme;
        var label = factory.Label(canvas.Transform, "Count", AvatarCreator.CountPrefix + creator.count, theme.CaptionSize, TextAnchor.UpperLeft, FontStyle.Bold, theme.TextMuted);
        label.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(theme.SpaceS, -48), new Vector2(260, 24));
        creator.text = label;
        yield return 1f;
    }
}
