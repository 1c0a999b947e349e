namespace Exhibition.Engine.Ui;

/// <summary>Overrides the size wishes of an object (values below 0 leave the other elements' wishes), or takes it out of layout.</summary>
public sealed class LayoutElement : UiBehaviour, ILayoutElement, ILayoutIgnorer
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    public float FlexibleWidth { get; set; } = -1;

    public float FlexibleHeight { get; set; } = -1;

    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}
