using Exhibition.Engine.Objects;

namespace Exhibition.Ui;

/// <summary>
/// Keeps a text component showing fixed right-to-left text: after every frame in which someone set
/// its text, the text is fixed in place. Also the static fix of a single component.
/// </summary>
public sealed class ArabicFixer : Component
{
    /// <summary>The text component of this object, found when it starts.</summary>
    public ITextTarget? text;

    // What this fixer last wrote; any other content was set by someone else since.
    private string? lastFixed;

    /// <summary>The font able to draw the Arabic presentation forms, set at start-up by the text resources.</summary>
    public static object? arabicFont { get; set; }

    /// <summary>Fixes a text component in place: Arabic font, right-to-left flag, shaped text.</summary>
    public static void Fix(ITextTarget component) => Fix(component, arabicFont);

    /// <summary>Fixes a text component in place with the given font.</summary>
    public static void Fix(ITextTarget component, object? font)
    {
        ArgumentNullException.ThrowIfNull(component);
        var current = component.Text;
        if (current is null)
        {
            return;
        }

        if (!ReferenceEquals(component.Font, font))
        {
            component.Font = font;
        }

        component.IsRightToLeft = hasRTL(current);
        component.Text = ArabicFix.Fix(current);
    }

    /// <summary>True if any character lies in the Arabic block U+0600-U+06FF.</summary>
    public static bool hasRTL(string? value) => ArabicShaper.NeedsRightToLeft(value);

    public static bool isRTL(char c) => c is >= '\u0600' and <= '\u06FF';

    protected override void Start() => text ??= GetComponent<ITextTarget>();

    protected override void LateUpdate()
    {
        if (text?.Text is not { } current || current == lastFixed)
        {
            return;
        }

        Fix(text);
        lastFixed = text.Text;
    }
}
