using Exhibition.Engine.Logging;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

public static partial class ExtensionMethods
{
    public const string NotInLayoutGroupError = "this element doesn't belong to this layout group";

    /// <summary>The vertical layout group of the scroll area's content, or null.</summary>
    public static VerticalLayoutGroup? GetLayoutGroup(this ScrollRect scroll) => Require(scroll).Content?.SceneObject.GetComponent<VerticalLayoutGroup>();

    /// <summary>
    /// Gives the content a vertical layout group with this spacing and the same margin on all four sides; it
    /// stretches its children to the full width and leaves their heights alone.
    /// </summary>
    public static VerticalLayoutGroup AddVerticalLayout(this ScrollRect scroll, int margin, float spacing)
    {
        var content = Require(scroll).Content ?? throw new InvalidOperationException("The scroll area " + scroll.Name + " has no content.");
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = RectOffset.All(margin);
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        return group;
    }

    /// <summary>Makes the item a child of the group (keeping its world placement) and grows the group downward by its height and the spacing.</summary>
    public static void AddItem(this HorizontalOrVerticalLayoutGroup group, RectTransform item)
    {
        Require(group);
        Require(item);
        item.SetParent(group.Transform, true);
        group.RectTransform.MoveBottomOffset(-(item.GetHeight() + group.Spacing));
    }

    /// <summary>Destroys the item at the end of the frame and shrinks the group by its height and the spacing; an item of another group is left alone.</summary>
    public static void RemoveItem(this HorizontalOrVerticalLayoutGroup group, RectTransform item)
    {
        Require(group);
        Require(item);
        if (item.Parent != group.Transform)
        {
            Log.Error(NotInLayoutGroupError);
            return;
        }

        item.SceneObject.Destroy();
        group.RectTransform.MoveBottomOffset(item.GetHeight() + group.Spacing);
    }

    /// <summary>Shrinks the group to its top and bottom margins (top kept) and destroys every child at once, last first.</summary>
    public static void RemoveAllItems(this HorizontalOrVerticalLayoutGroup group)
    {
        Require(group);
        group.RectTransform.SetBottomOffset(-(group.Padding.Top + group.Padding.Bottom));
        var children = group.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].SceneObject.DestroyImmediate();
        }
    }

    /// <summary>Sets the group's height to its top and bottom margins plus its children's heights (spacing not counted).</summary>
    public static void FitChilds(this HorizontalOrVerticalLayoutGroup group)
    {
        Require(group);
        var height = (float)(group.Padding.Top + group.Padding.Bottom);
        foreach (var child in group.Transform.Children)
        {
            if (child is RectTransform rect)
            {
                height += rect.GetHeight();
            }
        }

        group.RectTransform.SetBottomOffset(-height);
    }

    public static void AddVerticalItem(this ScrollRect scroll, RectTransform item, bool scrollToEnd)
    {
        ListGroup(scroll).AddItem(item);
        if (scrollToEnd)
        {
            scroll.VerticalNormalizedPosition = 0f;
        }
    }

    public static void RemoveVerticalItem(this ScrollRect scroll, RectTransform item, bool scrollToEnd)
    {
        ListGroup(scroll).RemoveItem(item);
        if (scrollToEnd)
        {
            scroll.VerticalNormalizedPosition = 0f;
        }
    }

    public static void RemoveAllItems(this ScrollRect scroll) => ListGroup(scroll).RemoveAllItems();

    private static VerticalLayoutGroup ListGroup(ScrollRect scroll) =>
        scroll.GetLayoutGroup() ?? throw new InvalidOperationException("The scroll area " + scroll.Name + " has no vertical layout group on its content.");
}
