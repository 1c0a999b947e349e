using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>Shows a name on one of the hall's signs; names may be Arabic, so they go through the right-to-left fix. A sign without its text is skipped.</summary>
public static class SignText
{
    public static void Show(Text? text, string? content)
    {
        if (text is null)
        {
            return;
        }

        content ??= string.Empty;
        text.IsRightToLeft = ArabicFixer.hasRTL(content);
        text.Content = ArabicFix.Fix(content);
    }
}
