namespace Exhibition.Engine.Ui;

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = Bold | Italic,
}

/// <summary>Where text sits in its rectangle. Baseline puts the first line's baseline on the rectangle's middle.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
    BaselineLeft = 9,
    BaselineCenter = 10,
    BaselineRight = 11,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at words to stay within the width.</summary>
    Wrap = 0,

    /// <summary>Lines run past the width.</summary>
    Overflow = 1,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height are left out.</summary>
    Truncate = 0,

    /// <summary>Lines run past the height.</summary>
    Overflow = 1,
}

public static class TextAnchorExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(this TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    /// <summary>0 for upper, 0.5 for middle, 1 for lower; baseline counts as middle.</summary>
    public static float VerticalFromTop(this TextAnchor anchor) => anchor >= TextAnchor.BaselineLeft ? 0.5f : ((int)anchor / 3) * 0.5f;

    public static bool IsBaseline(this TextAnchor anchor) => anchor >= TextAnchor.BaselineLeft;
}
