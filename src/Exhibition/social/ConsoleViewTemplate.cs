using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// The floor console: a translucent column at the left edge of the screen, lines growing downward. The controller
/// places the lines itself (they all have one height), so the content needs no layout pass.
/// </summary>
public static class ConsoleViewTemplate
{
    public static readonly Vector2 Size = new(380, 200);
    public const float LineHeight = 28;
    public const int FontSize = 18;

    public static ConsoleView Build(Transform parent, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var panel = factory.Panel(parent, nameof(ConsoleView), Size);
        panel.RaycastTarget = false;
        UiFactory.Anchor(panel.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(theme.SpaceM, 0));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        var scroll = UiFactory.VerticalScroll(panel.Transform, "Viewport", theme.SpaceS);
        var content = scroll.Content!;

        var template = UiFactory.Child(content, "Line", new Vector2(0, LineHeight)).AddComponent<Text>();
        template.RectTransform.Pivot = new Vector2(0, 0.5f);
        template.FontSize = FontSize;
        template.Alignment = TextAnchor.MiddleLeft;
        template.Color = theme.Text;
        template.HorizontalOverflow = HorizontalWrapMode.Overflow;
        template.RaycastTarget = false;
        template.SceneObject.SetActive(false);

        return panel.SceneObject.AddComponent(new ConsoleView { canvasGroup = group, scroll = scroll, template = template });
    }
}
