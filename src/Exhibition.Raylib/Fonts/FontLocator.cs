using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Exhibition.Raylib.Fonts;

/// <summary>A font file found on the system, with the family and style it claims.</summary>
internal sealed record FontMatch(string File, string Family, string Style)
{
    public bool IsBold => Style.Contains("Bold", StringComparison.OrdinalIgnoreCase);

    public bool IsItalic => Style.Contains("Italic", StringComparison.OrdinalIgnoreCase) || Style.Contains("Oblique", StringComparison.OrdinalIgnoreCase);

    public bool HasFamily(string family) =>
        Family.Split(',').Any(f => string.Equals(f.Trim(), family, StringComparison.OrdinalIgnoreCase));
}

/// <summary>Finds font files on the system.</summary>
internal interface IFontLocator
{
    /// <summary>The best match for a fontconfig pattern such as "DejaVu Sans:style=Bold", or null.</summary>
    FontMatch? Match(string pattern);

    /// <summary>Fonts that have a glyph for the character, best first.</summary>
    IReadOnlyList<FontMatch> Covering(int codepoint, bool bold);
}

/// <summary>Asks fontconfig (fc-match, fc-list) without a shell; a system without it finds nothing.</summary>
internal sealed class FontconfigLocator : IFontLocator
{
    private const string Format = "%{file}|%{family}|%{style}|%{index}\\n";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public FontMatch? Match(string pattern) => Run("fc-match", ["-f", Format, pattern]).FirstOrDefault();

    public IReadOnlyList<FontMatch> Covering(int codepoint, bool bold)
    {
        var pattern = ":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture) + (bold ? ":style=Bold" : string.Empty);
        var found = Run("fc-list", ["-f", Format, pattern]);
        if (found.Count == 0 && bold)
        {
            return Covering(codepoint, bold: false);
        }

        // Sans faces of the preferred families first, then the rest in a stable order.
        return found
            .OrderBy(f => Rank(f, bold))
            .ThenBy(f => f.File, StringComparer.Ordinal)
            .ToList();
    }

    private static int Rank(FontMatch font, bool bold)
    {
        var name = Path.GetFileName(font.File);
        var preferred = name.StartsWith("DejaVuSans", StringComparison.Ordinal) || name.StartsWith("NotoSans", StringComparison.Ordinal) ? 0
            : name.StartsWith("Noto", StringComparison.Ordinal) || name.StartsWith("DejaVu", StringComparison.Ordinal) ? 1 : 2;
        var styleFit = (font.Style.Contains("Condensed", StringComparison.OrdinalIgnoreCase) || font.IsItalic ? 1 : 0) + (font.IsBold != bold ? 1 : 0);
        return (preferred * 3) + styleFit;
    }

    private static List<FontMatch> Run(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return [];
            }

            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                return [];
            }

            _ = errors.GetAwaiter().GetResult();
            return Parse(output.GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return [];
        }
    }

    internal static List<FontMatch> Parse(string output)
    {
        var result = new List<FontMatch>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split('|');
            if (parts.Length < 4 || parts[3] != "0" || !File.Exists(parts[0]))
            {
                // The rasteriser only reads the first font of a collection.
                continue;
            }

            result.Add(new FontMatch(parts[0], parts[1], parts[2]));
        }

        return result;
    }
}
