/*
 * Measures a group's children and places them in a row or column. CalcAlongAxis turns the
 * children's wishes into the group's own totals, and SetChildrenAlongAxis later reads those totals
 * to share out the real size, so an axis must be measured before it is placed. Along the stacking
 * axis wishes add up; on the cross axis the largest counts. The two sealed classes choose the
 * direction, and their horizontal measuring call also refills the child list that the later calls
 * reuse.
 */
namespace Exhibition.Engine.Ui;

/// <summary>
/// Lines children up along one axis with <see cref="Spacing"/> between them. On each axis the group can set
/// the children's sizes (from their min, preferred and flexible wishes) or leave them and only place them;
/// forced expansion hands out the free space as if every child were flexible.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Whether the children's local scale counts in their size.</summary>
    public bool ChildScaleWidth { get; set; }

    public bool ChildScaleHeight { get; set; }

    /// <summary>Lays the children out from the last to the first.</summary>
    public bool ReverseArrangement { get; set; }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var useScale = axis == 0 ? ChildScaleWidth : ChildScaleHeight;
        var childForceExpandSize = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

        float totalMin = combinedPadding;
        float totalPreferred = combinedPadding;
        float totalFlexible = 0;
        // True on the cross axis: a vertical group gives true ^ false = true for axis 0 and true ^
        // true = false for axis 1, its stacking axis.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, childForceExpandSize, out var min, out var preferred, out var flexible);
            if (useScale)
            {
                var scale = Scale(child, axis);
                min *= scale;
                preferred *= scale;
                // Flexible is scaled as well because placement adds the unscaled share to the
                // child and then multiplies the whole size by the scale; the totals have to match
                // that.
                flexible *= scale;
            }

            if (alongOtherAxis)
            {
                // Padding is added per child because the largest child decides: with padding 10
                // and minimums 30 and 50 the total becomes 60.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }

        // The loop added a spacing after each child, one more than there are gaps: three children
        // of 20 with spacing 5 and no padding give 75, then 70. An empty group added none, so none
        // is taken off.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        // Keeps preferred from falling below min, so the divisor of the interpolation in
        // SetChildrenAlongAxis is not negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = Size(axis);
        var controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        var useScale = axis == 0 ? ChildScaleWidth : ChildScaleHeight;
        var childForceExpandSize = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var alignmentOnAxis = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        var count = children.Count;
        // Reversing changes only which child comes first; positions still grow from the left or
        // top edge.
        var startIndex = ReverseArrangement ? count - 1 : 0;
        var endIndex = ReverseArrangement ? -1 : count;
        var step = ReverseArrangement ? -1 : 1;

        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = startIndex; i != endIndex; i += step)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, childForceExpandSize, out var min, out var preferred, out var flexible);
                var scaleFactor = useScale ? Scale(child, axis) : 1f;
                // A flexible child fills the inner size, others stop at preferred, and min wins
                // over both. With size 100 and padding 20, a flexible child gets 80, one
                // preferring 50 gets 50, and one with min 90 gets 90 and overflows.
                var requiredSpace = ClampLowFirst(innerSize, min, flexible > 0 ? size : preferred);

                // Alignment uses the scaled size, which is the room the child really takes, while
                // the size written to the child stays unscaled.
                var startOffset = GetStartOffset(axis, requiredSpace * scaleFactor);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, startOffset, requiredSpace, scaleFactor);
                }
                else
                {
                    // The child keeps its size and is aligned inside the cell computed for it: a
                    // cell of 80 and a child of 50, centred, give (80 - 50) * 0.5 = 15.
                    var offsetInCell = (requiredSpace - Component(child.SizeDelta, axis)) * alignmentOnAxis;
                    SetChildAlongAxis(child, axis, startOffset + offsetInCell, scaleFactor);
                }
            }

            return;
        }

        float position = axis == 0 ? Padding.Left : Padding.Top;
        float itemFlexibleMultiplier = 0;
        var surplusSpace = size - GetTotalPreferredSize(axis);
        if (surplusSpace > 0)
        {
            // Nobody can take the surplus, so the whole block moves by the alignment instead.
            // Padding is subtracted because the total includes it and GetStartOffset adds it back.
            if (GetTotalFlexibleSize(axis) == 0)
            {
                position = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else if (GetTotalFlexibleSize(axis) > 0)
            {
                // Surplus per unit of flexibility: 60 spare over flexible values 1 and 2 gives 20,
                // so the children grow by 20 and 40.
                itemFlexibleMultiplier = surplusSpace / GetTotalFlexibleSize(axis);
            }
        }

        float minMaxLerp = 0;
        // Equal totals would divide by zero below; a factor of 0 then leaves the children at their
        // min.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // Children move from min to preferred by the same fraction: totals 100 and 200 with
            // size 150 give 0.5, so a child with 20 and 60 gets 40. The clamp holds them at min
            // when even that does not fit.
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }

        for (var i = startIndex; i != endIndex; i += step)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, childForceExpandSize, out var min, out var preferred, out var flexible);
            var scaleFactor = useScale ? Scale(child, axis) : 1f;
            var childSize = float.Lerp(min, preferred, minMaxLerp);
            childSize += flexible * itemFlexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, position, childSize, scaleFactor);
            }
            else
            {
                var offsetInCell = (childSize - Component(child.SizeDelta, axis)) * alignmentOnAxis;
                SetChildAlongAxis(child, axis, position + offsetInCell, scaleFactor);
            }

            // Advances by the scaled cell, not by the child's own size, so an uncontrolled child
            // still uses up its share of forced expansion.
            position += (childSize * scaleFactor) + Spacing;
        }
    }

    /// <summary>Clamps like a plain "below min, else above max" test, so a min above the max wins instead of throwing.</summary>
    private static float ClampLowFirst(float value, float min, float max) => value < min ? min : value > max ? max : value;

    private static float Component(System.Numerics.Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static float Scale(RectTransform child, int axis) => axis == 0 ? child.LocalScale.X : child.LocalScale.Y;

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool childForceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // The current size serves as both min and preferred, so interpolation cannot change
            // the cell.
            min = Component(child.SizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }

        if (childForceExpand)
        {
            // A child without a flexible wish gets weight 1, while one asking for 3 keeps its
            // larger share.
            flexible = MathF.Max(flexible, 1);
        }
    }
}

/// <summary>Stacks children from the top down.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Must come first, because the base call collects the children that CalcAlongAxis walks.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}

/// <summary>Lines children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    /// <summary>
    /// Height is the cross axis of a row, so each child is fitted to the inner height independently
    /// of its siblings.
    /// </summary>
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}
