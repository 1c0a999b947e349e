using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// The public message input: a field in the middle of the bottom edge with a tab above it. Hidden, the field
/// sits below the edge and only the tab shows.
/// </summary>
public static class PublicMessageInputViewTemplate
{
    public const string TabCaption = "Say something";
    public const string FieldCaption = "Everyone around sees it above you";
    public const string Placeholder = "Type and press Return";

    /// <summary>How far the view moves down when it hides.</summary>
    public const float HiddenDrop = 100;

    public static readonly Vector2 Size = new(380, HiddenDrop);
    public static readonly Vector2 TabSize = new(170, 32);

    public static PublicMessageInputView Build(Transform parent, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var root = UiFactory.Child(parent, nameof(PublicMessageInputView), Size);
        UiFactory.Anchor(root.GetRectTransform()!, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero);

        var field = factory.InputField(root.Transform, "Input", FieldCaption, Placeholder, Size.X);
        UiFactory.Anchor(field.Root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, theme.SpaceS));
        factory.Rounded(field.Root.SceneObject, theme.PanelColor, theme.ControlRadius).RaycastTarget = false;

        var tab = factory.Button(root.Transform, "ShowHide", TabCaption, TabSize, primary: false);
        UiFactory.Anchor(tab.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, theme.SpaceXs));
        tab.SceneObject.GetComponentInChildren<Engine.Ui.Text>(includeInactive: true)!.FontSize = theme.CaptionSize;

        // Notices at the bottom edge move beside the tab and the field rather than over them.
        KeepClearOfNotices.Mark(tab.SceneObject);
        KeepClearOfNotices.Mark(field.Root.SceneObject);

        return root.AddComponent(new PublicMessageInputView { inputField = field.Field, ShowHideInputField = tab });
    }
}
