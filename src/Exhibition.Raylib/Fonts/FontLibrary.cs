using Exhibition.Engine.Logging;
using Exhibition.Engine.Ui;

namespace Exhibition.Raylib.Fonts;

/// <summary>
/// The fonts of the window, found through fontconfig. A font id is a fontconfig family name (null: the default,
/// DejaVu Sans or Noto Sans where installed); every chain continues with fonts that cover Latin and the Arabic
/// presentation forms. Without any usable font the chain is raylib's built-in font, and that is logged once.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const string NoFontMessage = "No usable font was found through fontconfig; text is drawn with raylib's built-in font (install fonts-dejavu-core).";

    /// <summary>
    /// Characters each chain should cover: Latin letters and accents, Arabic letters, the Persian letters' forms of
    /// presentation forms A (peh, jeh, gaf, farsi yeh) and forms B with the lam-alef ligatures.
    /// </summary>
    internal static readonly int[] CoverageSamples = [0x41, 0xE9, 0x0152, 0x0627, 0x06CC, 0xFB56, 0xFB8A, 0xFB92, 0xFBFC, 0xFE8D, 0xFEF5, 0xFEFB];

    private static readonly string[] PreferredFamilies = ["DejaVu Sans", "Noto Sans"];

    private readonly IFontLocator locator;
    private readonly Func<IFontFace>? builtIn;
    private readonly Dictionary<string, TrueTypeFile?> files = new(StringComparer.Ordinal);
    private readonly Dictionary<(string? Font, FontStyle Style), FontChain> chains = [];
    private IFontFace? builtInFace;
    private bool loggedMissing;

    public FontLibrary(IFontLocator locator, Func<IFontFace>? builtIn = null)
    {
        this.locator = locator;
        this.builtIn = builtIn;
    }

    public GlyphAtlas Atlas { get; } = new();

    public FontChain Chain(string? font, FontStyle style)
    {
        var key = (string.IsNullOrWhiteSpace(font) ? null : font, style);
        if (!chains.TryGetValue(key, out var chain))
        {
            chain = Build(key.Item1, style);
            chains[key] = chain;
        }

        return chain;
    }

    public void Dispose() => Atlas.Dispose();

    private FontChain Build(string? font, FontStyle style)
    {
        var bold = style.HasFlag(FontStyle.Bold);
        var italic = style.HasFlag(FontStyle.Italic);
        var faces = new List<IFontFace>();
        var primary = font is null ? PreferredFamilies.Select(f => MatchFamily(f, bold, italic)).FirstOrDefault(m => m is not null) : Match(font, bold, italic);
        if (primary is not null)
        {
            AddFace(faces, primary, bold, italic);
        }

        foreach (var sample in CoverageSamples)
        {
            if (faces.Any(f => f.HasGlyph(sample)))
            {
                continue;
            }

            foreach (var candidate in locator.Covering(sample, bold))
            {
                if (AddFace(faces, candidate, bold, italic))
                {
                    break;
                }
            }
        }

        if (faces.Count == 0)
        {
            if (!loggedMissing)
            {
                loggedMissing = true;
                Log.Warning(NoFontMessage);
            }

            builtInFace ??= builtIn?.Invoke() ?? new BuiltInFace();
            faces.Add(builtInFace);
        }

        return new FontChain(faces);
    }

    private FontMatch? MatchFamily(string family, bool bold, bool italic)
    {
        var match = Match(family, bold, italic);
        return match is not null && match.HasFamily(family) ? match : null;
    }

    private FontMatch? Match(string family, bool bold, bool italic)
    {
        var style = (bold, italic) switch
        {
            (true, true) => ":style=Bold Oblique,Bold Italic",
            (true, false) => ":style=Bold",
            (false, true) => ":style=Oblique,Italic",
            _ => ":style=Book,Regular",
        };
        return locator.Match(family + style) ?? locator.Match(family);
    }

    private bool AddFace(List<IFontFace> faces, FontMatch match, bool bold, bool italic)
    {
        var file = Load(match.File);
        if (file is null || faces.OfType<TrueTypeFace>().Any(f => f.Name == match.File))
        {
            return false;
        }

        faces.Add(new TrueTypeFace(match.File, file, Atlas, syntheticBold: bold && !match.IsBold, syntheticItalic: italic && !match.IsItalic));
        return true;
    }

    private TrueTypeFile? Load(string path)
    {
        if (files.TryGetValue(path, out var file))
        {
            return file;
        }

        try
        {
            file = TrueTypeFile.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning("The font " + path + " cannot be used: " + e.Message);
            file = null;
        }

        files[path] = file;
        return file;
    }
}
