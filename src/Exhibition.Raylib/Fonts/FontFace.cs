using System.Text;
using Raylib_cs;

namespace Exhibition.Raylib.Fonts;

/// <summary>One face of a font chain: metrics in em units, and glyph pictures at any pixel size.</summary>
internal interface IFontFace
{
    string Name { get; }

    /// <summary>Drawn with a slant because the system has no italic of this face.</summary>
    bool SyntheticItalic { get; }

    /// <summary>Drawn twice, a little apart, because the system has no bold of this face.</summary>
    bool SyntheticBold { get; }

    float Ascender { get; }

    float Descender { get; }

    float LineGap { get; }

    bool HasGlyph(int codepoint);

    /// <summary>The advance in em units.</summary>
    float Advance(int codepoint);

    /// <summary>The glyph's picture at a size; null for glyphs without ink (spaces).</summary>
    GlyphSprite? Glyph(int codepoint, float pixelsPerEm);
}

/// <summary>A TrueType file rasterised by raylib on first use of each glyph and size.</summary>
internal sealed unsafe class TrueTypeFace : IFontFace
{
    private const int MaxRasterSize = 200;

    private readonly TrueTypeFile file;
    private readonly GlyphAtlas atlas;
    private readonly Dictionary<(int Codepoint, int Size), GlyphSprite?> glyphs = [];

    public TrueTypeFace(string name, TrueTypeFile file, GlyphAtlas atlas, bool syntheticBold, bool syntheticItalic)
    {
        Name = name;
        this.file = file;
        this.atlas = atlas;
        SyntheticBold = syntheticBold;
        SyntheticItalic = syntheticItalic;
        Ascender = file.Ascender / (float)file.UnitsPerEm;
        Descender = file.Descender / (float)file.UnitsPerEm;
        LineGap = file.LineGap / (float)file.UnitsPerEm;
    }

    public string Name { get; }

    public bool SyntheticItalic { get; }

    public bool SyntheticBold { get; }

    public float Ascender { get; }

    public float Descender { get; }

    public float LineGap { get; }

    public bool HasGlyph(int codepoint) => file.HasGlyph(codepoint);

    public float Advance(int codepoint) => file.Advance(codepoint) / (float)file.UnitsPerEm;

    public GlyphSprite? Glyph(int codepoint, float pixelsPerEm)
    {
        // The rasteriser sizes by ascent-to-descent height in whole pixels; the rest is a small scale when drawing.
        var height = file.Ascender - file.Descender;
        var rasterSize = (int)Math.Clamp(MathF.Round(pixelsPerEm * height / file.UnitsPerEm), 1, MaxRasterSize);
        if (glyphs.TryGetValue((codepoint, rasterSize), out var cached))
        {
            return cached;
        }

        var sprite = Rasterise(codepoint, rasterSize, pixelsPerEm);
        glyphs[(codepoint, rasterSize)] = sprite;
        return sprite;
    }

    private GlyphSprite? Rasterise(int codepoint, int rasterSize, float pixelsPerEm)
    {
        if (!file.HasGlyph(codepoint) || !Rune.IsValid(codepoint) || Rune.IsWhiteSpace(new Rune(codepoint)))
        {
            return null;
        }

        var scale = rasterSize / (float)(file.Ascender - file.Descender);
        var ascentPixels = (int)(file.Ascender * scale);
        var rasterScale = pixelsPerEm / file.UnitsPerEm / scale;
        var data = file.Data;
        GlyphInfo* info;
        fixed (byte* bytes = data)
        {
            var cp = codepoint;

            // Tall glyphs (accents, Arabic marks) make raylib warn once per glyph; they are expected here.
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            info = RL.LoadFontData(bytes, data.Length, rasterSize, &cp, 1, FontType.Default);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (info is null)
        {
            return null;
        }

        try
        {
            var image = info->Image;
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                return null;
            }

            var (texture, x, y) = atlas.Add((byte*)image.Data, image.Width, image.Height);
            var size = (float)GlyphAtlas.PageSize;
            return new GlyphSprite(
                texture,
                x / size,
                y / size,
                (x + image.Width) / size,
                (y + image.Height) / size,
                info->OffsetX,
                ascentPixels - info->OffsetY,
                image.Width,
                image.Height,
                rasterScale);
        }
        finally
        {
            RL.UnloadFontData(info, 1);
        }
    }
}

/// <summary>Raylib's built-in bitmap font, the last resort when the system has no usable font.</summary>
internal sealed unsafe class BuiltInFace : IFontFace
{
    private const float Spacing = 1f;

    private readonly Font font;
    private readonly Dictionary<int, int> index = [];

    public BuiltInFace()
    {
        font = RL.GetFontDefault();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            index[font.Glyphs[i].Value] = i;
        }
    }

    public string Name => "raylib built-in font";

    public bool SyntheticItalic => true;

    public bool SyntheticBold => true;

    public float Ascender => 0.8f;

    public float Descender => -0.2f;

    public float LineGap => 0.1f;

    public bool HasGlyph(int codepoint) => index.ContainsKey(codepoint);

    public float Advance(int codepoint)
    {
        if (!index.TryGetValue(codepoint, out var i))
        {
            return 0;
        }

        var advance = font.Glyphs[i].AdvanceX != 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width;
        return (advance + Spacing) / font.BaseSize;
    }

    public GlyphSprite? Glyph(int codepoint, float pixelsPerEm)
    {
        if (!index.TryGetValue(codepoint, out var i) || codepoint == ' ')
        {
            return null;
        }

        var rec = font.Recs[i];
        var glyph = font.Glyphs[i];
        var width = (float)font.Texture.Width;
        var height = (float)font.Texture.Height;
        var scale = pixelsPerEm / font.BaseSize;
        return new GlyphSprite(
            font.Texture.Id,
            rec.X / width,
            rec.Y / height,
            (rec.X + rec.Width) / width,
            (rec.Y + rec.Height) / height,
            glyph.OffsetX,
            (Ascender * font.BaseSize) - glyph.OffsetY,
            rec.Width,
            rec.Height,
            scale);
    }
}
