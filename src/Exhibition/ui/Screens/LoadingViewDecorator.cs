/*
 * Builds the loading screen's canvas in the loading view's own scene and ties it to that view's
 * progress. Decorate creates the background, caption, bar and percentage, then a local function
 * moves the fill and rewrites the text together. That function runs once for the current value and
 * afterwards on every SliderChanged event.
 */
using System.Globalization;
using System.Numerics;
using Exhibition.App;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The loading scene's look: a caption, a progress bar that follows the loading view's slider, and the percentage.</summary>
public sealed class LoadingViewDecorator(UiFactory factory) : ILoadingViewDecorator
{
    public const string Caption = "Loading";
    public const float BarWidth = 420f;
    public const float BarHeight = 10f;

    /// <summary>Above the scene being replaced, below the fade cover.</summary>
    public const int SortingOrder = 700;

    public void Decorate(LoadingView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var theme = factory.Theme;
        // Checked before anything is created, since the canvas needs a scene to belong to.
        var scene = view.SceneObject.Scene ?? throw new InvalidOperationException("The loading view is not in a scene.");
        var canvas = factory.CreateCanvas(scene, "LoadingCanvas", SortingOrder);
        var background = UiFactory.Stretched(canvas.Transform, "Background").AddComponent<Image>();
        background.Color = theme.Surface;

        var caption = factory.Label(canvas.Transform, "Caption", Caption, theme.TitleSize, TextAnchor.MiddleCenter, Engine.Ui.FontStyle.Bold);
        // Anchored across the full width at mid-height, then raised by 40 to sit above the bar;
        // the percentage sits 28 below the middle.
        caption.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, 40), new Vector2(0, 40));

        var track = factory.Rounded(UiFactory.Child(canvas.Transform, "Track", new Vector2(BarWidth, BarHeight)), theme.SurfaceRaised, BarHeight / 2);
        track.RaycastTarget = false;
        var fill = factory.Rounded(UiFactory.Stretched(track.Transform, "Fill"), theme.Accent, BarHeight / 2);
        fill.RaycastTarget = false;
        var fillRect = fill.RectTransform;

        var percent = factory.Label(canvas.Transform, "Percent", Percent(0), theme.CaptionSize, TextAnchor.MiddleCenter, Engine.Ui.FontStyle.Normal, theme.TextMuted);
        percent.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), new Vector2(0, -28), new Vector2(0, 24));

        void Show(float value)
        {
            // The right anchor is a fraction of the track: 0.25 fills 105 of its 420 units. The
            // value is not clamped, so callers supply 0 to 1.
            fillRect.AnchorMax = new Vector2(value, 1);
            percent.Content = Percent(value);
        }

        // Shows progress made before subscribing, which no later event would report.
        Show(view.Slider);
        view.SliderChanged += Show;
    }

    /// <summary>
    /// Ties round to the even number, so 0.125 gives 12.5 and then "12 %".
    /// </summary>
    public static string Percent(float value) => ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + " %";
}
