/*
 * Turns the bytes of a font file into lookup tables held in memory, so character coverage and
 * advances are answered without touching the file again. Load reads the file and hands it to
 * Parse, which finds each table through the directory, copies the metrics and lets ReadCmap choose
 * one character map to expand into a dictionary. Numbers are read big-endian through small helpers
 * that slice the data, and a slice past the end is reported as InvalidDataException. TrueTypeFace
 * divides the results by UnitsPerEm and passes Data to raylib for the pictures.
 */
using System.Buffers.Binary;

namespace Exhibition.Raylib.Fonts;

/// <summary>
/// The parts of a TrueType or OpenType file that layout needs: which characters it has (cmap), their advances
/// (hmtx) and the vertical metrics (hhea, head). The glyph pictures themselves are rasterised by raylib.
/// </summary>
internal sealed class TrueTypeFile
{
    /// <summary>
    /// Character to glyph number. Glyph 0, the font's missing-glyph entry, is not stored, so a key
    /// being present means the character is covered.
    /// </summary>
    private readonly Dictionary<int, int> glyphs;
    /// <summary>
    /// Advances by glyph number, not by character. The array may be shorter than the number of
    /// glyphs; see Advance.
    /// </summary>
    private readonly ushort[] advances;

    /// <summary>
    /// Private, so an instance only comes out of Parse, after its checks have passed.
    /// </summary>
    private TrueTypeFile(byte[] data, int unitsPerEm, short ascender, short descender, short lineGap, Dictionary<int, int> glyphs, ushort[] advances)
    {
        Data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.glyphs = glyphs;
        this.advances = advances;
    }

    /// <summary>
    /// The whole file, kept because TrueTypeFace hands it to raylib for each new glyph and size. It
    /// is the array given to Parse, not a copy, so it must not be changed afterwards.
    /// </summary>
    public byte[] Data { get; }

    /// <summary>
    /// Never zero, since Parse rejects that; TrueTypeFace relies on it when dividing.
    /// </summary>
    public int UnitsPerEm { get; }

    /// <summary>hhea ascender in font units (what the rasteriser scales its pixel height by).</summary>
    public short Ascender { get; }

    /// <summary>hhea descender in font units, negative below the baseline.</summary>
    public short Descender { get; }

    public short LineGap { get; }

    /// <summary>
    /// Counts mapped characters, so two characters that share a glyph count twice.
    /// </summary>
    public int GlyphCount => glyphs.Count;

    public bool HasGlyph(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>The advance of a character in font units; 0 when the font lacks it.</summary>
    public int Advance(int codepoint)
    {
        if (!glyphs.TryGetValue(codepoint, out var glyph) || advances.Length == 0)
        {
            return 0;
        }

        // Glyphs past the end of the table share the last advance, as in monospaced fonts: with 3
        // advances, glyph 10 uses entry 2.
        return advances[Math.Min(glyph, advances.Length - 1)];
    }

    public static TrueTypeFile Load(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Reads the tables; throws <see cref="InvalidDataException"/> for anything that is not a usable font.</summary>
    public static TrueTypeFile Parse(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            var span = data.AsSpan();
            var font = 0;
            if (Tag(span, 0) == "ttcf")
            {
                // Collections: the rasteriser only reads the first font.
                font = (int)U32(span, 12);
            }

            var head = FindTable(span, font, "head");
            var hhea = FindTable(span, font, "hhea");
            var hmtx = FindTable(span, font, "hmtx");
            var cmap = FindTable(span, font, "cmap");
            var unitsPerEm = U16(span, head + 18);
            if (unitsPerEm == 0)
            {
                throw new InvalidDataException("the font has no units per em");
            }

            var ascender = S16(span, hhea + 4);
            var descender = S16(span, hhea + 6);
            var lineGap = S16(span, hhea + 8);
            // The number of full entries in hmtx, which may be smaller than the number of glyphs.
            var metrics = U16(span, hhea + 34);
            var advances = new ushort[metrics];
            for (var i = 0; i < metrics; i++)
            {
                // An entry is four bytes: the advance, then a left side bearing that is skipped
                // here.
                advances[i] = U16(span, hmtx + (i * 4));
            }

            return new TrueTypeFile(data, unitsPerEm, ascender, descender, lineGap, ReadCmap(span, cmap), advances);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // Offsets from the file are not checked beforehand; a bad one makes Slice throw.
            // Converting that to InvalidDataException lets FontLibrary.Load log the font and go on
            // without it.
            throw new InvalidDataException("the font file is cut short", e);
        }
        catch (IndexOutOfRangeException e)
        {
            throw new InvalidDataException("the font file is cut short", e);
        }
    }

    /// <summary>
    /// Searches the table directory that starts at font, whose 16-byte records follow a 12-byte
    /// header. The returned offset counts from the start of the file, even inside a collection, so
    /// font must not be added to it.
    /// </summary>
    private static int FindTable(ReadOnlySpan<byte> data, int font, string tag)
    {
        var count = U16(data, font + 4);
        for (var i = 0; i < count; i++)
        {
            var record = font + 12 + (i * 16);
            if (Tag(data, record) == tag)
            {
                return (int)U32(data, record + 8);
            }
        }

        throw new InvalidDataException("the font has no " + tag + " table");
    }

    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        // The rasteriser reads the last Unicode subtable; prefer full-repertoire ones where there are several.
        var count = U16(data, cmap + 2);
        var best = -1;
        var bestRank = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (i * 8);
            var platform = U16(data, record);
            var encoding = U16(data, record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var offset = cmap + (int)U32(data, record + 4);
            var format = U16(data, offset);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || format is not (4 or 12))
            {
                continue;
            }

            // Format 12 can map characters above 0xFFFF and format 4 cannot, so it outranks it.
            var rank = format == 12 ? 2 : 1;
            // With equal ranks the later subtable wins: ranks 1, 2, 2, 1 select the third.
            if (rank >= bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("the font has no Unicode character map");
        }

        return U16(data, best) == 12 ? ReadFormat12(data, best) : ReadFormat4(data, best);
    }

    /// <summary>
    /// Expands segments of consecutive characters, stored as four parallel arrays: ends, starts,
    /// deltas and range offsets.
    /// </summary>
    private static Dictionary<int, int> ReadFormat4(ReadOnlySpan<byte> data, int table)
    {
        var result = new Dictionary<int, int>();
        // The file stores twice the segment count.
        var segments = U16(data, table + 6) / 2;
        var ends = table + 14;
        // The extra 2 skips a padding word after the ends. With 2 segments the arrays start at 14,
        // 20, 24 and 28 from the table.
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            int end = U16(data, ends + (s * 2));
            int start = U16(data, starts + (s * 2));
            var delta = S16(data, deltas + (s * 2));
            var rangeAt = rangeOffsets + (s * 2);
            int range = U16(data, rangeAt);
            // The closing segment starts at 0xFFFF and maps no real character.
            if (start > end || start == 0xFFFF)
            {
                continue;
            }

            // The counter is an int, so a segment ending at 0xFFFF still terminates; a ushort
            // would wrap round to 0.
            for (var c = start; c <= end; c++)
            {
                int glyph;
                if (range == 0)
                {
                    // Glyph numbers are computed modulo 65536, hence the mask. Character 0x41 with
                    // delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own position in the file. With rangeAt 100,
                    // range 8 and the third character of the segment, the glyph number is read at
                    // 112.
                    var at = rangeAt + range + ((c - start) * 2);
                    glyph = U16(data, at);
                    // Zero means missing and must stay zero, so delta is added only to other
                    // values.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    result[c] = glyph;
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Expands 12-byte groups of first character, last character and first glyph; glyph numbers
    /// rise with the characters.
    /// </summary>
    private static Dictionary<int, int> ReadFormat12(ReadOnlySpan<byte> data, int table)
    {
        var result = new Dictionary<int, int>();
        var groups = U32(data, table + 12);
        for (var g = 0; g < groups; g++)
        {
            var at = table + 16 + (g * 12);
            var start = (int)U32(data, at);
            var end = (int)U32(data, at + 4);
            var glyph = (int)U32(data, at + 8);
            // Skips reversed groups, those past the last Unicode code point and those spanning
            // over 0x10000, which bounds the work one group can cause.
            if (end < start || end > 0x10FFFF || end - start > 0x10000)
            {
                continue;
            }

            for (var c = start; c <= end; c++)
            {
                // A group starting at 0x1F600 with glyph 500 maps 0x1F602 to 502.
                var id = glyph + (c - start);
                if (id != 0)
                {
                    result[c] = id;
                }
            }
        }

        return result;
    }

    /// <summary>
    /// Widens each byte to one char, so a tag compares directly with a four-letter string.
    /// </summary>
    private static string Tag(ReadOnlySpan<byte> data, int at) =>
        string.Create(4, data.Slice(at, 4).ToArray(), static (chars, bytes) =>
        {
            for (var i = 0; i < 4; i++)
            {
                chars[i] = (char)bytes[i];
            }
        });

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static short S16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
