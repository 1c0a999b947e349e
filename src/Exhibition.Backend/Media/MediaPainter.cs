/*
 * Turns short texts and a palette number into PNG bytes for MediaGenerator, and into single frames
 * for VideoClipMaker. Each still picture takes its colours from Palette.For and hands a drawing
 * callback to Draw, which owns the bitmap and encodes it once the callback has run. ClipFrame
 * instead paints on a canvas its caller owns and returns nothing. The typefaces are the only state
 * shared between calls, so Dispose may come only after the last drawing has ended.
 */
using System.Globalization;
using SkiaSharp;

namespace Exhibition.Backend.Media;

/// <summary>
/// Draws the seeded pictures: posters, logos, product shots, banners, theme images, video thumbnails and
/// user pictures, each with its company's name or its theme's text. Thread-safe: every call draws on its own surface.
/// </summary>
internal sealed class MediaPainter : IDisposable
{
    /// <summary>
    /// Loaded once and only read afterwards, so MediaGenerator's parallel workers can share them;
    /// fonts and paints are made anew in each call.
    /// </summary>
    private readonly SKTypeface bold;
    private readonly SKTypeface regular;

    public MediaPainter()
    {
        bold = Typefaces.Bold();
        regular = Typefaces.Regular();
    }

    public byte[] Logo(string company, int paletteIndex)
    {
        var (back, accent) = Palette.For(paletteIndex);
        return Draw(256, 256, canvas =>
        {
            canvas.Clear(SKColors.White);
            using var plate = Fill(back);
            canvas.DrawRoundRect(new SKRect(16, 16, 240, 240), 36, 36, plate);
            using var ring = Stroke(accent, 6);
            canvas.DrawCircle(128, 104, 58, ring);
            // Text is placed by its baseline, not its middle, so 124 lies 20 pixels below the
            // ring's centre at 104 to make the capitals look centred.
            Centered(canvas, Initials(company), bold, 52, accent, 128, 124);
            WrappedCentered(canvas, company, bold, 22, SKColors.White, new SKRect(24, 176, 232, 236), 2);
        });
    }

    public byte[] Poster(string company, string description, int number, int count, int paletteIndex)
    {
        // Adding the number gives neighbouring posters of one booth different colour pairs. The
        // company's hash can reach int.MaxValue, so the sum may wrap to a negative number, which
        // Palette.For accepts.
        var (back, accent) = Palette.For(paletteIndex + number);
        return Draw(640, 480, canvas =>
        {
            canvas.Clear(back);
            using var band = Fill(accent);
            canvas.DrawRect(new SKRect(0, 0, 640, 18), band);
            using var soft = Fill(Palette.Lighter(back, 0.12f));
            // The radii vary with the number so that posters differ in shape too: number 1 gives
            // 170 and 80, number 5 gives 190 and 80. The pair of radii repeats after 12 posters.
            canvas.DrawCircle(560, 380, 150 + (number % 3 * 20), soft);
            canvas.DrawCircle(90, 420, 70 + (number % 4 * 10), soft);
            Left(canvas, company, bold, 50, SKColors.White, 40, 110);
            using var rule = Fill(accent);
            canvas.DrawRect(new SKRect(40, 132, 200, 138), rule);
            // Wrapped takes only the left, top and width from this box and does not check its
            // height. Four lines of size 26 have baselines from 206 to about 307, clear of the
            // counter at 440.
            Wrapped(canvas, description, regular, 26, Palette.Lighter(back, 0.85f), new SKRect(40, 180, 600, 360), 4);
            Left(canvas, number.ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture), bold, 28, accent, 40, 440);
        });
    }

    public byte[] Product(string product, string company, int paletteIndex, int variant)
    {
        var (back, accent) = Palette.For(paletteIndex);
        return Draw(384, 384, canvas =>
        {
            canvas.Clear(Palette.Lighter(accent, 0.7f));
            using var shadow = Fill(new SKColor(0, 0, 0, 40));
            canvas.DrawOval(new SKRect(102, 262, 282, 290), shadow);
            using var body = Fill(back);
            using var shine = Fill(Palette.Lighter(back, 0.35f));
            // The remainder picks a box, a ball or a triangle, so products at neighbouring
            // positions in a drawer look different. The default case takes remainder 2 and would
            // also take negative remainders.
            switch (variant % 3)
            {
                case 0:
                    canvas.DrawRoundRect(new SKRect(112, 70, 272, 270), 28, 28, body);
                    canvas.DrawRoundRect(new SKRect(130, 88, 170, 200), 14, 14, shine);
                    break;
                case 1:
                    canvas.DrawCircle(192, 170, 96, body);
                    canvas.DrawCircle(160, 140, 28, shine);
                    break;
                default:
                    using (var path = new SKPath())
                    {
                        path.MoveTo(192, 64);
                        path.LineTo(292, 270);
                        path.LineTo(92, 270);
                        path.Close();
                        canvas.DrawPath(path, body);
                    }

                    canvas.DrawCircle(192, 200, 26, shine);
                    break;
            }

            // With one line allowed, a long product name is shrunk rather than wrapped, which
            // keeps it above the company name at 370.
            WrappedCentered(canvas, product, bold, 30, back, new SKRect(16, 298, 368, 346), 1);
            Centered(canvas, company, regular, 20, Palette.Lighter(back, 0.2f), 192, 370);
        });
    }

    public byte[] Banner(string theme, string floorName, int paletteIndex)
    {
        var (back, accent) = Palette.For(paletteIndex);
        return Draw(1024, 384, canvas =>
        {
            using var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(1024, 384), [back, Palette.Lighter(back, 0.25f)], SKShaderTileMode.Clamp);
            // The paint draws with the shader instead of a plain colour. It is declared after the
            // gradient and so is disposed before it.
            using var paint = new SKPaint { Shader = gradient };
            canvas.DrawRect(new SKRect(0, 0, 1024, 384), paint);
            using var stripe = Fill(accent);
            canvas.DrawRect(new SKRect(0, 340, 1024, 352), stripe);
            using var soft = Fill(Palette.Lighter(back, 0.18f));
            canvas.DrawCircle(930, 60, 120, soft);
            WrappedCentered(canvas, theme, bold, 76, SKColors.White, new SKRect(60, 70, 964, 260), 2);
            Centered(canvas, floorName, regular, 34, accent, 512, 310);
        });
    }

    public byte[] ThemeImage(string caption, string floorName, int paletteIndex)
    {
        var (back, accent) = Palette.For(paletteIndex);
        return Draw(768, 512, canvas =>
        {
            canvas.Clear(Palette.Lighter(back, 0.1f));
            using var a = Fill(accent.WithAlpha(200));
            using var b = Fill(Palette.Lighter(back, 0.4f).WithAlpha(220));
            canvas.DrawCircle(200, 200, 150, a);
            canvas.DrawRoundRect(new SKRect(380, 120, 700, 380), 40, 40, b);
            // A stroke is centred on its outline, so this frame covers 15 to 25 pixels from each
            // edge.
            using var frame = Stroke(SKColors.White, 10);
            canvas.DrawRect(new SKRect(20, 20, 748, 492), frame);
            WrappedCentered(canvas, caption, bold, 64, SKColors.White, new SKRect(40, 380, 728, 470), 1);
            Centered(canvas, floorName, regular, 24, SKColors.White, 384, 60);
        });
    }

    public byte[] VideoThumbnail(string title, string subtitle, int paletteIndex)
    {
        var (back, accent) = Palette.For(paletteIndex);
        return Draw(640, 360, canvas =>
        {
            canvas.Clear(back);
            using var disc = Fill(accent);
            canvas.DrawCircle(320, 150, 64, disc);
            using var play = Fill(back);
            using (var path = new SKPath())
            {
                // The corners average to about (320, 150), the disc's centre, so the triangle
                // looks centred although its box lies to the right.
                path.MoveTo(300, 116);
                path.LineTo(362, 150);
                path.LineTo(300, 184);
                path.Close();
                canvas.DrawPath(path, play);
            }

            WrappedCentered(canvas, title, bold, 40, SKColors.White, new SKRect(30, 236, 610, 290), 1);
            Centered(canvas, subtitle, regular, 24, Palette.Lighter(back, 0.7f), 320, 326);
        });
    }

    /// <summary>
    /// One picture of a seeded video clip at <paramref name="seconds"/> into it: the title over colours that drift
    /// through the hues, two discs gliding across and a bar filling with the time played.
    /// </summary>
    public void ClipFrame(SKCanvas canvas, int width, int height, string title, string subtitle, int paletteIndex, double seconds, double length)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var (back, accent) = Palette.For(paletteIndex);
        back.ToHsv(out var hue, out var saturation, out var value);
        var t = (float)seconds;
        // The hue turns 36 degrees a second, so a clip of ten seconds goes once round the colour
        // circle and ends near the colour it began with.
        var shifted = (hue + (t * 36f)) % 360f;
        // Clearing also wipes the previous frame, since the caller reuses one canvas. The lower
        // limits keep the drifting hue visible on dull colours: the palette's (0x2F, 0x4F, 0x2F)
        // has a saturation near 41 and a value near 31, raised here to 45 and 40.
        canvas.Clear(SKColor.FromHsv(shifted, Math.Max(saturation, 45f), Math.Max(value, 40f)));
        using var near = Fill(SKColor.FromHsv((shifted + 120f) % 360f, 65f, 90f).WithAlpha(170));
        using var far = Fill(SKColor.FromHsv((shifted + 240f) % 360f, 55f, 85f).WithAlpha(150));
        // Sine and cosine run at different speeds, so the discs don't follow a simple circle. At
        // 640 × 360 and time 0 this one is at (320, 288) and the other at about (525, 180).
        canvas.DrawCircle((width * 0.5f) + (width * 0.36f * MathF.Sin(t * 1.3f)), (height * 0.5f) + (height * 0.3f * MathF.Cos(t * 0.9f)), height * 0.26f, near);
        canvas.DrawCircle((width * 0.5f) + (width * 0.32f * MathF.Cos(t * 0.7f)), (height * 0.5f) + (height * 0.28f * MathF.Sin(t * 1.1f)), height * 0.2f, far);
        // The dark, half-transparent panel must come after the discs and before the text, so that
        // the title stays readable while they pass behind it.
        using var shade = Fill(new SKColor(0, 0, 0, 90));
        canvas.DrawRoundRect(new SKRect(width * 0.06f, height * 0.3f, width * 0.94f, height * 0.72f), 18, 18, shade);
        WrappedCentered(canvas, title, bold, height * 0.13f, SKColors.White, new SKRect(width * 0.08f, height * 0.32f, width * 0.92f, height * 0.56f), 2);
        Centered(canvas, subtitle, regular, height * 0.065f, Palette.Lighter(accent, 0.3f), width * 0.5f, height * 0.66f);
        using var track = Fill(new SKColor(255, 255, 255, 60));
        using var bar = Fill(accent);
        // The clamp keeps the bar inside the picture. The last of 250 frames is at 9.96 of 10
        // seconds, so the bar ends at 99.6 % of the width.
        var progress = (float)Math.Clamp(seconds / length, 0, 1);
        canvas.DrawRect(new SKRect(0, height - 10, width, height), track);
        canvas.DrawRect(new SKRect(0, height - 10, width * progress, height), bar);
    }

    /// <summary>
    /// The initials come ready-made because MediaGenerator may take them from the e-mail address
    /// instead of the name.
    /// </summary>
    public byte[] UserPicture(string initials, int paletteIndex)
    {
        var (back, accent) = Palette.For(paletteIndex);
        return Draw(256, 256, canvas =>
        {
            canvas.Clear(Palette.Lighter(accent, 0.6f));
            using var disc = Fill(back);
            canvas.DrawCircle(128, 128, 112, disc);
            Centered(canvas, initials, bold, 96, accent, 128, 162);
        });
    }

    /// <summary>Up to two capital initials; Latin letters only, since the painter draws text left to right without shaping.</summary>
    public static string Initials(string name)
    {
        // Words are filtered before two are taken, so an unsuitable word is skipped and uses up no
        // place: "3 Blue Birds" gives "BB". Removing empty entries makes w[0] valid after doubled
        // spaces.
        var letters = name.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Where(w => char.IsLetter(w[0]) && w[0] < '\u0250')
            .Take(2)
            .Select(w => char.ToUpperInvariant(w[0]));
        var text = string.Concat(letters);
        // MediaGenerator compares the result with "?" to decide on its fallback, so both places
        // must change together.
        return text.Length == 0 ? "?" : text;
    }

    public void Dispose()
    {
        bold.Dispose();
        regular.Dispose();
    }

    private static byte[] Draw(int width, int height, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            paint(canvas);
            // Pending drawing has to reach the bitmap before it is encoded below.
            canvas.Flush();
        }

        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException("The picture could not be encoded as PNG.");
        // The bytes are copied out because the encoded data is released on return.
        return data.ToArray();
    }

    /// <summary>
    /// The caller owns the paint and must dispose it; the same holds for Stroke.
    /// </summary>
    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor color, float width) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    private static void Left(SKCanvas canvas, string text, SKTypeface face, float size, SKColor color, float x, float baseline)
    {
        using var font = new SKFont(face, size);
        using var paint = Fill(color);
        canvas.DrawText(text, x, baseline, SKTextAlign.Left, font, paint);
    }

    private static void Centered(SKCanvas canvas, string text, SKTypeface face, float size, SKColor color, float x, float baseline)
    {
        using var font = new SKFont(face, size);
        using var paint = Fill(color);
        canvas.DrawText(text, x, baseline, SKTextAlign.Center, font, paint);
    }

    private static void Wrapped(SKCanvas canvas, string text, SKTypeface face, float size, SKColor color, SKRect box, int maxLines)
    {
        using var font = new SKFont(face, size);
        using var paint = Fill(color);
        var lines = Wrap(text, font, box.Width, maxLines);
        // The first baseline lies one font size below the top, so the letters hang inside the box.
        var y = box.Top + size;
        foreach (var line in lines)
        {
            canvas.DrawText(line, box.Left, y, SKTextAlign.Left, font, paint);
            y += size * 1.3f;
        }
    }

    /// <summary>Wraps the text into the box, shrinking the font until the lines fit, and centres it vertically.</summary>
    private static void WrappedCentered(SKCanvas canvas, string text, SKTypeface face, float size, SKColor color, SKRect box, int maxLines)
    {
        var fitted = size;
        List<string> lines;
        while (true)
        {
            using var probe = new SKFont(face, fitted);
            // Wrapping without a line limit shows how many lines the whole text needs; a limit
            // here would hide the overflow the next test looks for.
            lines = Wrap(text, probe, box.Width, int.MaxValue);
            // Widths are measured as well because Wrap never splits a word, so one long word can
            // be wider than the box. The height test allows one font size of slack.
            var fits = lines.Count <= maxLines && lines.All(l => probe.MeasureText(l) <= box.Width) && lines.Count * fitted * 1.2f <= box.Height + fitted;
            // The size falls in steps of 2 and stops at the first value of 10 or less, even if the
            // text still does not fit: 46.8 can go down to 8.8. Empty text fits at once and draws
            // nothing.
            if (fits || fitted <= 10)
            {
                break;
            }

            fitted -= 2;
        }

        using var font = new SKFont(face, fitted);
        using var paint = Fill(color);
        var lineHeight = fitted * 1.2f;
        var total = lines.Count * lineHeight;
        // The block is centred first, then moved down to the first baseline. One line of size 76
        // in a box from 70 to 260 gives 165 - 45.6 + 64.6 = 184.
        var y = box.MidY - (total / 2) + (fitted * 0.85f);
        // At the smallest size there may still be too many lines; those beyond the limit are left
        // out.
        foreach (var line in lines.Take(Math.Max(1, maxLines)))
        {
            canvas.DrawText(line, box.MidX, y, SKTextAlign.Center, font, paint);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Fills each line greedily with whole words. Only spaces separate words, runs of them collapse
    /// to one, and blank text gives an empty list.
    /// </summary>
    internal static List<string> Wrap(string text, SKFont font, float width, int maxLines)
    {
        var lines = new List<string>();
        var current = string.Empty;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            // The length check lets a word that is too wide stand on its own line instead of
            // adding an empty line before it.
            if (current.Length > 0 && font.MeasureText(candidate) > width)
            {
                lines.Add(current);
                current = word;
                // The word just moved to current is dropped with the rest of the text. With two
                // lines allowed and three words that each need a line, the third is lost without
                // an ellipsis.
                if (lines.Count == maxLines)
                {
                    return lines;
                }
            }
            else
            {
                current = candidate;
            }
        }

        if (current.Length > 0 && lines.Count < maxLines)
        {
            lines.Add(current);
        }

        return lines;
    }
}
