/*
 * Resizes the object's own rectangle through Fit, one axis at a time; the width is set before
 * height wishes are recalculated, so a wrapped text's height can follow its fitted width.
 */
namespace Exhibition.Engine.Ui;

public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Sizes its own rectangle to the min or preferred size of its layout elements (a text, a group).</summary>
public sealed class ContentSizeFitter : UiBehaviour, ILayoutSelfController
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);

    public void SetLayoutVertical() => Fit(1, VerticalFit);

    protected internal override void OnEnable() => World.Ui.Add(this);

    protected internal override void OnDisable() => World.Ui.Remove(this);

    private void Fit(int axis, FitMode mode)
    {
        // Returning early leaves the size on this axis to whoever else sets it, such as a parent
        // group.
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var rect = RectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }
}
