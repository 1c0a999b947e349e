using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Social;

/// <summary>
/// The name tag: a small rounded label that floats half its height above the followed point, so the avatar's
/// own name under it stays readable.
/// </summary>
public static class NameTagViewTemplate
{
    public static readonly Vector2 Size = new(220, 40);

    public static NameTagView Build(Transform parent, UiFactory factory)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var root = UiFactory.Stretched(parent, nameof(NameTagView));
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        var holder = factory.Rounded(UiFactory.Child(root.Transform, "Tag", Size), theme.Surface.WithAlpha(0.85f), Size.Y * 0.5f);
        holder.RaycastTarget = false;
        holder.RectTransform.Pivot = new Vector2(0.5f, -0.5f);
        var name = factory.Label(holder.Transform, "Name", string.Empty, theme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        name.RectTransform.Stretch(theme.SpaceS, 0, theme.SpaceS, 0);
        name.HorizontalOverflow = HorizontalWrapMode.Overflow;

        return root.AddComponent(new NameTagView { tagHolder = holder.RectTransform, nameText = name, canvasGroup = group });
    }
}
