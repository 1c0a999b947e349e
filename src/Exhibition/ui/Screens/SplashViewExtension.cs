/*
 * Builds the splash picture in code: `Build` makes one canvas and hangs a background, two lines of
 * text and a spinner on it, styled from the factory's theme. The canvas comes first because the
 * rest is parented to its transform. No state is kept, so a second `Build` call would create a
 * second set of objects.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The splash scene's look in client builds: the name of the exhibition over a quiet background and a turning ring.</summary>
public sealed class SplashViewExtension(UiFactory factory) : ISplashSceneExtension
{
    public const string Title = "Exhibition";
    public const string Subtitle = "Starting...";

    public void InstallBindings(ContainerBuilder builder)
    {
    }

    public void Build(Scene scene, ILifetimeScope container)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var theme = factory.Theme;
        var canvas = factory.CreateCanvas(scene, "SplashView", 0);
        var background = UiFactory.Stretched(canvas.Transform, "Background").AddComponent<Image>();
        background.Color = theme.Surface;
        // The image is stretched over its parent, so as a raycast target it would catch pointer
        // events meant for things behind it.
        background.RaycastTarget = false;

        var title = factory.Label(canvas.Transform, "Title", Title, theme.HeadlineSize + 14, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Anchored across the full width at mid-height: 64 high and centred 48 up, it spans 16 to
        // 80, just above the subtitle's -16 to 16.
        title.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, 48), new Vector2(0, 64));
        var subtitle = factory.Label(canvas.Transform, "Subtitle", Subtitle, theme.BodySize, TextAnchor.MiddleCenter, FontStyle.Normal, theme.TextMuted);
        subtitle.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, 0), new Vector2(0, 32));
        var spinner = factory.Spinner(canvas.Transform, "Spinner", 40);
        UiFactory.Anchor(spinner.SceneObject.GetRectTransform()!, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -64));
    }
}
