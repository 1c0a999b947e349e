using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>An engine text component as the right-to-left fix sees it.</summary>
public sealed class TextTarget(Text text) : ITextTarget
{
    public string? Text
    {
        get => text.Content;
        set => text.Content = value ?? string.Empty;
    }

    public object? Font
    {
        get => text.Font;
        set => text.Font = value as string;
    }

    public bool IsRightToLeft
    {
        get => text.IsRightToLeft;
        set => text.IsRightToLeft = value;
    }
}

public static class TextRightToLeft
{
    /// <summary>Shapes the component's current text in place when it holds Arabic (font and direction included).</summary>
    public static void FixRightToLeft(this Text? text)
    {
        if (text is not null)
        {
            ArabicFixer.Fix(new TextTarget(text));
        }
    }
}
