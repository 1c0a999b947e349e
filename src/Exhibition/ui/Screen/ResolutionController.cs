using System.Globalization;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// A desktop settings panel for the window: a list of the screen's resolutions, a list of the four full-screen
/// modes, a typed width and height with an apply button, and a line that shows the current state.
/// </summary>
public sealed class ResolutionController : Component
{
    public const string ConsoleFormat = "resolution : {0} , fullScreen {1}";

    /// <summary>The modes in the order the list shows them.</summary>
    public static readonly FullScreenMode[] Modes =
    [
        FullScreenMode.ExclusiveFullScreen,
        FullScreenMode.FullScreenWindow,
        FullScreenMode.MaximizedWindow,
        FullScreenMode.Windowed,
    ];

    private Resolution[] offered = [];

    public Dropdown fullScreenMode = null!;

    public Dropdown resolutions = null!;

    public InputField widthInput = null!;

    public InputField heightInput = null!;

    public Button applyResolution = null!;

    public Text console = null!;

    private Display Display => World.Display;

    private FullScreenMode ChosenMode => fullScreenMode.Value >= 0 && fullScreenMode.Value < Modes.Length ? Modes[fullScreenMode.Value] : Display.FullScreenMode;

    protected override void Start()
    {
        offered = [.. Display.Resolutions];
        resolutions.ClearOptions();
        resolutions.AddOptions(offered.Select(static r => r.ToString()));
        var current = Array.IndexOf(offered, new Resolution(Display.Width, Display.Height));
        resolutions.SetValueWithoutNotify(Math.Max(0, current));

        fullScreenMode.ClearOptions();
        fullScreenMode.AddOptions(Modes.Select(static m => m.ToString()));
        fullScreenMode.SetValueWithoutNotify(Array.IndexOf(Modes, Display.FullScreenMode));

        resolutions.OnValueChanged.AddListener(OnResolutionChosen);
        fullScreenMode.OnValueChanged.AddListener(OnModeChosen);
        applyResolution.OnClick.AddListener(ApplyTyped);
    }

    protected override void Update() =>
        console.Content = string.Format(CultureInfo.InvariantCulture, ConsoleFormat, new Resolution(Display.Width, Display.Height), Display.FullScreenMode);

    protected override void OnDestroy()
    {
        resolutions.OnValueChanged.RemoveListener(OnResolutionChosen);
        fullScreenMode.OnValueChanged.RemoveListener(OnModeChosen);
        applyResolution.OnClick.RemoveListener(ApplyTyped);
    }

    private void OnResolutionChosen(int index)
    {
        if (index >= 0 && index < offered.Length)
        {
            Display.SetResolution(offered[index].Width, offered[index].Height, ChosenMode);
        }
    }

    private void OnModeChosen(int index)
    {
        var chosen = resolutions.Value >= 0 && resolutions.Value < offered.Length ? offered[resolutions.Value] : new Resolution(Display.Width, Display.Height);
        Display.SetResolution(chosen.Width, chosen.Height, ChosenMode);
    }

    /// <summary>Applies the typed size; a field that is not a positive whole number leaves the window as it is.</summary>
    private void ApplyTyped()
    {
        if (!int.TryParse(widthInput.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(heightInput.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width <= 0 || height <= 0)
        {
            Log.Warning("The typed resolution " + widthInput.Text + " x " + heightInput.Text + " is not a size in pixels.");
            return;
        }

        Display.SetResolution(width, height, ChosenMode);
    }
}
