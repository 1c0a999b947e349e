using System.Text;

namespace Exhibition.Raylib.Fonts;

/// <summary>
/// The faces of one font and style in fallback order: each character is drawn with the first face that has it.
/// Line metrics come from the first face. A character no face has is shown as the replacement character.
/// </summary>
internal sealed class FontChain
{
    private const int Replacement = 0xFFFD;
    private const int Question = '?';

    private readonly IFontFace[] faces;
    private readonly Dictionary<int, (IFontFace? Face, int Codepoint)> lookup = [];

    public FontChain(IReadOnlyList<IFontFace> faces)
    {
        if (faces.Count == 0)
        {
            throw new ArgumentException("A font chain needs at least one face.", nameof(faces));
        }

        this.faces = [.. faces];
    }

    public IReadOnlyList<IFontFace> Faces => faces;

    public IFontFace Primary => faces[0];

    /// <summary>Baseline to baseline at one em, in ems.</summary>
    public float LineHeight => Primary.Ascender - Primary.Descender + Primary.LineGap;

    public float Ascender => Primary.Ascender;

    /// <summary>The face that draws a character and the character it draws (the replacement when none has it).</summary>
    public (IFontFace? Face, int Codepoint) Resolve(int codepoint)
    {
        if (lookup.TryGetValue(codepoint, out var found))
        {
            return found;
        }

        found = Find(codepoint) is { } face ? (face, codepoint)
            : Find(Replacement) is { } replacement ? (replacement, Replacement)
            : Find(Question) is { } question ? (question, Question)
            : (null, codepoint);
        lookup[codepoint] = found;
        return found;
    }

    /// <summary>Whether some face has the character itself.</summary>
    public bool Covers(int codepoint) => Find(codepoint) is not null;

    /// <summary>The advance of the text in ems.</summary>
    public float Measure(ReadOnlySpan<char> text)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(rune.Value);
        }

        return width;
    }

    public float Advance(int codepoint)
    {
        if (IsZeroWidth(codepoint))
        {
            return 0;
        }

        var (face, drawn) = Resolve(codepoint);
        return face?.Advance(drawn) ?? 0;
    }

    /// <summary>Marks and controls that take no room (line breaks are laid out before drawing).</summary>
    public static bool IsZeroWidth(int codepoint) =>
        codepoint < 0x20 || codepoint is 0x200B or 0x200C or 0x200D or 0x200E or 0x200F or 0xFEFF
        || Rune.GetUnicodeCategory(new Rune(codepoint)) == System.Globalization.UnicodeCategory.Format;

    private IFontFace? Find(int codepoint)
    {
        foreach (var face in faces)
        {
            if (face.HasGlyph(codepoint))
            {
                return face;
            }
        }

        return null;
    }
}
