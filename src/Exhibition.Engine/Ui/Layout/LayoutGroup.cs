using System.Numerics;

namespace Exhibition.Engine.Ui;

/// <summary>
/// Base of the groups that place their active children (those not ignoring layout) inside their rectangle,
/// minus <see cref="Padding"/>, aligned by <see cref="ChildAlignment"/>. Children are anchored to the group's
/// upper-left corner while the group drives them.
/// </summary>
public abstract class LayoutGroup : UiBehaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> rectChildren = [];
    private readonly float[] totalMin = new float[2];
    private readonly float[] totalPreferred = new float[2];
    private readonly float[] totalFlexible = new float[2];

    public RectOffset Padding { get; set; } = new();

    /// <summary>Where the children sit when they leave room (only the nine upper/middle/lower values are used).</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public float MinWidth => totalMin[0];

    public float PreferredWidth => totalPreferred[0];

    public float FlexibleWidth => totalFlexible[0];

    public float MinHeight => totalMin[1];

    public float PreferredHeight => totalPreferred[1];

    public float FlexibleHeight => totalFlexible[1];

    public int LayoutPriority => 0;

    /// <summary>The children laid out by the last pass, in order.</summary>
    public IReadOnlyList<RectTransform> RectChildren => rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        foreach (var child in Transform.Children)
        {
            if (child is RectTransform rect && rect.SceneObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(rect.SceneObject))
            {
                rectChildren.Add(rect);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected internal override void OnEnable() => World.Ui.Add(this);

    protected internal override void OnDisable() => World.Ui.Remove(this);

    protected float GetTotalMinSize(int axis) => totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    /// <summary>0 for left or upper, 0.5 for centre or middle, 1 for right or lower.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        var anchor = (int)ChildAlignment % 9;
        return axis == 0 ? anchor % 3 * 0.5f : anchor / 3 * 0.5f;
    }

    /// <summary>Where content of the given size starts along the axis, from the upper-left corner inwards.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var availableSpace = Size(axis);
        var surplusSpace = availableSpace - requiredSpace;
        return (axis == 0 ? Padding.Left : Padding.Top) + (surplusSpace * GetAlignmentOnAxis(axis));
    }

    protected float Size(int axis)
    {
        var size = RectTransform.Rect.Size;
        return axis == 0 ? size.X : size.Y;
    }

    /// <summary>Places a child at <paramref name="position"/> from the upper-left along the axis and sets its size there.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float position, float size, float scaleFactor = 1f)
    {
        var sizeDelta = rect.SizeDelta;
        var anchored = rect.AnchoredPosition;
        var pivot = rect.Pivot;
        if (axis == 0)
        {
            sizeDelta.X = size;
            anchored.X = position + (size * pivot.X * scaleFactor);
        }
        else
        {
            sizeDelta.Y = size;
            anchored.Y = -position - (size * (1f - pivot.Y) * scaleFactor);
        }

        rect.Set(new Vector2(0, 1), new Vector2(0, 1), pivot, anchored, sizeDelta);
    }

    /// <summary>Places a child along the axis keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float position, float scaleFactor = 1f)
    {
        var anchored = rect.AnchoredPosition;
        var size = rect.SizeDelta;
        var pivot = rect.Pivot;
        if (axis == 0)
        {
            anchored.X = position + (size.X * pivot.X * scaleFactor);
        }
        else
        {
            anchored.Y = -position - (size.Y * (1f - pivot.Y) * scaleFactor);
        }

        rect.Set(new Vector2(0, 1), new Vector2(0, 1), pivot, anchored, size);
    }
}
