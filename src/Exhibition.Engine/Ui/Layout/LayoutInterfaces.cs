namespace Exhibition.Engine.Ui;

/// <summary>
/// Something with a size wish for layout groups and size fitters. A negative value means "no opinion";
/// among the components of an object the highest <see cref="LayoutPriority"/> with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }

    /// <summary>Called children first, before widths are set.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called children first, after widths are set.</summary>
    void CalculateLayoutInputVertical();
}

/// <summary>Sets rectangles during the layout pass: widths first, top down, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places and sizes its children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own rectangle (it runs before the groups on the same object).</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>Lets an object opt out of its parent group's layout.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
