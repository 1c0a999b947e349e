/*
 * Builds the tutorial overlay under a given parent and returns its controller. Build lays out the
 * backdrop, panel, title and close button, and calls Tutorial once per input kind for a text with
 * a moving hint icon. The controller is created first, filled with these parts, and attached to
 * the overlay's root at the end.
 */
using System.Numerics;
using Exhibition.App;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tweening;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// The stage's tutorial overlay: a panel with three tutorials (touch, shown; mouse and keyboard, kept
/// hidden), each with its hint animation, and a close button.
/// </summary>
public static class TutorialTemplate
{
    public const string Title = "How to move around";
    public const string TouchText = "Drag the joystick at the lower left, or hold W, A, S or D, to walk and turn. Tap people, booths and pictures to see more.";
    public const string MouseText = "Click people, booths and pictures to see more.";
    public const string KeyboardText = "W and S walk, A and D turn. Number keys play gestures.";
    public const string CloseCaption = "Got it";

    public static readonly Vector2 PanelSize = new(560, 300);

    public static TutorialViewController Build(Transform parent, UiFactory factory, IInputDevice input, ActionAgent agent, TweenRunner tweens)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var root = UiFactory.Stretched(parent, "Tutorial");
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = theme.Blocker;

        var panel = factory.Panel(root.Transform, "Panel", PanelSize);
        var title = factory.Label(panel.Transform, "Title", Title, theme.TitleSize, TextAnchor.UpperCenter, FontStyle.Bold);
        title.RectTransform.Stretch(theme.SpaceL, 0, theme.SpaceL, theme.SpaceL);

        // The keyboard tutorial's timeline is dropped here; the controller gets only the touch and
        // mouse ones.
        var controller = new TutorialViewController(input, agent, tweens);
        (controller.TouchTutorial, controller.touchDirector) = Tutorial(panel.Transform, "TouchTutorial", TouchText, factory, tweens);
        (controller.MouseTutorial, controller.mouseAndKeyboardDirector) = Tutorial(panel.Transform, "MouseTutorial", MouseText, factory, tweens);
        (controller.KeyboardTutorial, _) = Tutorial(panel.Transform, "KeyboardTutorial", KeyboardText, factory, tweens);

        var close = factory.Button(panel.Transform, "CloseButton", CloseCaption, new Vector2(160, theme.ControlHeight));
        UiFactory.Anchor(close.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, theme.SpaceL));
        controller.CloseButton = close;
        // Attached only after its tutorials, directors and button are set, so the component joins
        // the scene complete.
        return root.AddComponent(controller);
    }

    /// <summary>
    /// All three calls fill the same area of the panel, so only one tutorial can be read at a time.
    /// </summary>
    private static (SceneObject Panel, TutorialTimeline Director) Tutorial(Transform parent, string name, string text, UiFactory factory, TweenRunner tweens)
    {
        var theme = factory.Theme;
        var root = UiFactory.Stretched(parent, name);
        // Keeps clear of the close button below and the title above. With the default theme that
        // is 48 + 48 = 96 units at the bottom and 36.4 + 48 = 84.4 at the top, leaving 119.6 of
        // the panel's 300.
        root.GetRectTransform()!.Stretch(theme.SpaceL, theme.ControlHeight + (2 * theme.SpaceL), theme.SpaceL, (theme.TitleSize * 1.4f) + (2 * theme.SpaceL));
        var label = factory.Label(root.Transform, "Text", text, theme.BodySize, TextAnchor.UpperLeft, FontStyle.Normal, theme.TextMuted);
        // The left inset leaves room for the hint: it spans 12 to 56, and a drift of 28 brings its
        // right edge to 84, short of 96.
        label.RectTransform.Stretch(96, 0, 0, 0);
        // A radius of 22 is half the 44-unit side, which makes the icon a circle.
        var icon = factory.Rounded(UiFactory.Child(root.Transform, "Hint", new Vector2(44)), theme.Accent, 22);
        // The hint is decoration and must not catch pointer hits.
        icon.RaycastTarget = false;
        UiFactory.Anchor(icon.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -8));
        var director = root.AddComponent(new TutorialTimeline(tweens) { icon = icon.Transform, drift = new Vector3(28, 0, 0) });
        return (root, director);
    }
}
