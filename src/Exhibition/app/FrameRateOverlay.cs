using System.Globalization;
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Timing;
using Exhibition.Engine.Ui;

namespace Exhibition.App;

/// <summary>The frames-per-second counter in the top-left corner, averaged over half a second of real time.</summary>
public sealed class FrameRateOverlay(FrameClock clock) : Component
{
    public const float SampleSeconds = 0.5f;
    public const int SortingOrder = 1000;
    public const string NotMeasured = "-- FPS";

    private float elapsed;
    private int frames;
    private int shown = -1;

    public Text? label;

    /// <summary>The last measured rate; 0 until the first half second has passed.</summary>
    public float FramesPerSecond { get; private set; }

    public static string Format(float framesPerSecond) => framesPerSecond.ToString("0", CultureInfo.InvariantCulture) + " FPS";

    /// <summary>Builds the overlay's canvas and label in <paramref name="scene"/> and attaches the overlay.</summary>
    public static FrameRateOverlay Build(Scene scene, FrameRateOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(overlay);
        var canvasObject = scene.CreateUiObject(nameof(FrameRateOverlay));
        canvasObject.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var background = canvasObject.CreateChild("Background");
        background.GetRectTransform()!.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -8), new Vector2(84, 26));
        var image = background.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 6;
        image.Color = new Color(0, 0, 0, 0.45f);
        image.RaycastTarget = false;
        var text = background.CreateChild("Label").AddComponent<Text>();
        text.RectTransform.Stretch();
        text.FontSize = 15;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.75f, 1f, 0.75f);
        text.RaycastTarget = false;
        text.Content = NotMeasured;
        overlay.label = text;
        return canvasObject.AddComponent(overlay);
    }

    protected override void Update()
    {
        frames++;
        elapsed += clock.UnscaledDeltaTime;
        if (elapsed < SampleSeconds)
        {
            return;
        }

        FramesPerSecond = frames / elapsed;
        frames = 0;
        elapsed = 0;

        // A steady rate keeps its text, so the counter builds no string while nothing changes.
        var rounded = (int)MathF.Round(FramesPerSecond, MidpointRounding.AwayFromZero);
        if (label is not null && rounded != shown)
        {
            shown = rounded;
            label.Content = Format(rounded);
        }
    }
}
