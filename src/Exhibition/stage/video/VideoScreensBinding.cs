using System.Numerics;
using Autofac;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Host;

namespace Exhibition.Stage;

/// <summary>
/// Binds what the hall's video screens share, and puts a <see cref="VideoController"/> with its YouTube player
/// and loading indicator on a screen surface (the booth and theme builders call <see cref="Attach"/>).
/// </summary>
public sealed class VideoScreensBinding : IStageBuilder
{
    public const string LoadingText = "Loading video…";

    public void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterType<VideoScreens>().SingleInstance();
        builder.RegisterType<VideoController>();
        builder.Register(c =>
        {
            var urls = c.Resolve<URLs>();
            var webView = c.Resolve<Lazy<WebViewManager>>();
            return new YoutubeVideoController(new WebViewYoutubePlayer(() => webView.Value), urls.youtubeSite, urls.youtubeShortLink);
        });
    }

    public IEnumerable<float> Build(Scene scene, Transform root, ILifetimeScope container) => [];

    /// <summary>Makes <paramref name="screen"/> a video screen: its controller, YouTube player and loading indicator.</summary>
    public static VideoController? Attach(MeshRenderer? screen, IComponentContext container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (screen is null)
        {
            return null;
        }

        // Taps reach the screen through a thin box over its face (the surface is a 1 × 1 quad scaled to size).
        HallKit.Collider(screen.SceneObject, Vector3.Zero, new Vector3(1, 1, 0.05f));
        var controller = container.Resolve<VideoController>();
        controller.renderers = [screen];
        controller.youtubePlayer = container.Resolve<YoutubeVideoController>();
        controller.loadingIndicator = LoadingIndicator(container.Resolve<HallKit>(), screen.Transform);
        return screen.SceneObject.AddComponent(controller);
    }

    /// <summary>A dark plate with the loading text just in front of the screen, hidden until a video loads.</summary>
    private static SceneObject LoadingIndicator(HallKit kit, Transform screen)
    {
        var size = new Vector2(screen.LocalScale.X, screen.LocalScale.Y);
        var holder = kit.Marker(screen.Parent!, "Loading indicator", screen.LocalPosition + Vector3.Transform(-Vector3.UnitZ * 0.01f, screen.LocalRotation));

        // The holder turns like the screen, so that yaw 0 inside it faces where the screen faces.
        holder.Transform.LocalRotation = screen.LocalRotation * Quaternion.Inverse(HallKit.FacingRotation(0));
        var plate = new Vector2(size.X * 0.56f, size.Y * 0.2f);
        kit.Surface(holder.Transform, "Plate", Vector3.Zero, plate, kit.Palette.SignPanel, 0);
        var canvas = kit.SignCanvas(holder.Transform, "Text", Vector3.UnitZ * 0.004f, plate, 0);
        kit.Label(canvas, "Loading", LoadingText, (int)(plate.Y * HallKit.SignUnitsPerMetre * 0.5f), HallPalette.SignGold, FontStyle.Bold);
        holder.SetActive(false);
        return holder;
    }
}
