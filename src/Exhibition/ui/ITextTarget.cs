namespace Exhibition.Ui;

/// <summary>A text component as the right-to-left fix sees it.</summary>
public interface ITextTarget
{
    /// <summary>The string shown, rich-text tags included; null when the component has none.</summary>
    string? Text { get; set; }

    /// <summary>The font the component draws with; the fix only compares it by reference and replaces it.</summary>
    object? Font { get; set; }

    /// <summary>
    /// Lines are laid out from the right edge. The fixed text is already in left-to-right drawing order
    /// line by line, so a renderer that wraps a long fixed line must fill its lines from the end of the
    /// string (the reading start) rather than from its beginning.
    /// </summary>
    bool IsRightToLeft { get; set; }
}
