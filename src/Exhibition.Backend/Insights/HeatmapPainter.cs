/*
 * Turns a hall plan, seconds per floor cell and booth names into PNG bytes. Paint sizes the
 * bitmap, finds the hottest cell and then draws in layers: floor and booth fills, heat, shapes,
 * booth outlines with names, legend. The order matters, because each layer covers the one before.
 * ToPixel is the shared mapping from hall metres to pixels, and Ramp the shared colour scale of
 * cells and legend, so a change to either moves both sides together. The two typefaces are the
 * only state an instance holds.
 */
using System.Globalization;
using Exhibition.Backend.Media;
using SkiaSharp;

namespace Exhibition.Backend.Insights;

/// <summary>
/// Draws a floor's heatmap as a PNG: the floor plan seen from above (north up), each 1 m cell coloured by the
/// visitor-minutes spent on it, the booths outlined and named over it, and the colour scale with its legend
/// below. Colours follow the square root of the time, so a crowded entrance does not wash out the booths;
/// the legend's ticks carry the real values. Thread-safe: every call draws on its own surface.
/// </summary>
public sealed class HeatmapPainter : IDisposable
{
    /// <summary>
    /// Also the side of a drawn cell in pixels, since a cell covers one metre.
    /// </summary>
    public const float PixelsPerMetre = 10f;
    public const int Margin = 24;
    /// <summary>
    /// Must hold the offsets used in DrawLegend: its last text baseline lies 80 pixels below the
    /// top of this strip, which leaves 14 beneath it.
    /// </summary>
    public const int LegendHeight = 94;
    public const string LegendTitle = "Visitor-minutes per square metre";
    public const string NoVisitors = "No visitors in this range";

    /// <summary>The colour scale from little to much time (light yellow to dark red).</summary>
    public static readonly SKColor[] Scale =
    [
        new(0xff, 0xf3, 0x9a),
        new(0xfe, 0xd9, 0x76),
        new(0xfe, 0xb2, 0x4c),
        new(0xfd, 0x8d, 0x3c),
        new(0xf0, 0x3b, 0x20),
        new(0xbd, 0x00, 0x26),
    ];

    private static readonly SKColor Floor = new(0xf2, 0xf1, 0xee);
    private static readonly SKColor Wall = new(0x55, 0x55, 0x55);
    private static readonly SKColor BoothFill = new(0xe2, 0xe6, 0xec);
    private static readonly SKColor BoothLine = new(0x1f, 0x3a, 0x5f);
    private static readonly SKColor Ink = new(0x22, 0x22, 0x22);

    /// <summary>
    /// Created once and used by each Paint call, then released in Dispose, so Dispose must wait
    /// until no Paint is running.
    /// </summary>
    private readonly SKTypeface bold = Typefaces.Bold();
    private readonly SKTypeface regular = Typefaces.Regular();

    /// <summary>The PNG's size for a plan.</summary>
    public static (int Width, int Height) Size(HallPlan plan) =>
        ((int)MathF.Ceiling((plan.MaxX - plan.MinX) * PixelsPerMetre) + (2 * Margin), (int)MathF.Ceiling((plan.MaxZ - plan.MinZ) * PixelsPerMetre) + (2 * Margin) + LegendHeight);

    /// <summary>The colour of a cell holding <paramref name="seconds"/> when the hottest holds <paramref name="maxSeconds"/>.</summary>
    public static SKColor ColourOf(long seconds, long maxSeconds)
    {
        // Returning early here also keeps a zero maximum out of the division below.
        if (maxSeconds <= 0 || seconds <= 0)
        {
            return SKColors.Transparent;
        }

        // With 15 seconds against a maximum of 240 the share is 1/16 and its root 0.25, so the
        // cell lands a quarter of the way up the scale instead of near its bottom.
        return Ramp(MathF.Sqrt(Math.Min(1f, seconds / (float)maxSeconds)));
    }

    /// <param name="names">Company names by booth place; places without one are drawn as empty booths.</param>
    public byte[] Paint(HallPlan plan, IReadOnlyDictionary<(int X, int Z), long> cells, IReadOnlyDictionary<int, string> names)
    {
        // A hall of 80 by 60 metres gives 848 by 742 pixels: 800 + 48 across, and 600 + 48 + 94
        // down.
        var (width, height) = Size(plan);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            // One maximum serves both the cells and the legend, so the ticks match the colours. It
            // is 0 for an empty grid, which makes the legend show the no-visitors text.
            var max = cells.Count == 0 ? 0 : cells.Values.Max();
            DrawFloor(canvas, plan);
            DrawCells(canvas, plan, cells, max);
            DrawShapes(canvas, plan);
            DrawBooths(canvas, plan, names);
            DrawLegend(canvas, plan, max);
            // Drawing is flushed and the canvas disposed before the bitmap is encoded, so the PNG
            // holds the finished picture.
            canvas.Flush();
        }

        // Encode returns null on failure, which becomes an exception here rather than an empty
        // image. ToArray copies the bytes, so they outlive the disposed data.
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("The heatmap could not be encoded as PNG.");
        return data.ToArray();
    }

    public void Dispose()
    {
        bold.Dispose();
        regular.Dispose();
    }

    /// <summary>
    /// Blends linearly between neighbouring colours of Scale. With six colours, t = 0.5 gives 2.5,
    /// halfway between the third and the fourth.
    /// </summary>
    private static SKColor Ramp(float t)
    {
        var scaled = Math.Clamp(t, 0f, 1f) * (Scale.Length - 1);
        // At t = 1 the scaled value is 5, which has no following colour; capping the index at 4
        // leaves f = 1 and so yields the last colour exactly.
        var i = Math.Min((int)scaled, Scale.Length - 2);
        var f = scaled - i;
        var (a, b) = (Scale[i], Scale[i + 1]);
        return new SKColor(Mix(a.Red, b.Red, f), Mix(a.Green, b.Green, f), Mix(a.Blue, b.Blue, f));
    }

    private static byte Mix(byte a, byte b, float f) => (byte)Math.Round(a + ((b - a) * f));

    /// <summary>
    /// Pixel rows grow downwards while z grows northwards, so z is subtracted from MaxZ. In a hall
    /// from -40 to 40 in x and -30 to 30 in z, the point (0, 0) falls on pixel (424, 324).
    /// </summary>
    private static SKPoint ToPixel(HallPlan plan, float x, float z) =>
        new(Margin + ((x - plan.MinX) * PixelsPerMetre), Margin + ((plan.MaxZ - z) * PixelsPerMetre));

    /// <summary>
    /// The corners arrive already turned by the box's facing. The caller owns the returned path and
    /// must dispose it.
    /// </summary>
    private static SKPath Outline(HallPlan plan, PlanBox box)
    {
        var path = new SKPath();
        var corners = box.Corners();
        path.MoveTo(ToPixel(plan, corners[0].X, corners[0].Z));
        for (var i = 1; i < corners.Length; i++)
        {
            path.LineTo(ToPixel(plan, corners[i].X, corners[i].Z));
        }

        path.Close();
        return path;
    }

    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor color, float width) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>
    /// Small values keep one decimal so that low ticks stay distinct: 7.5 prints as "7.5", 1234 as
    /// "1,234".
    /// </summary>
    private static string Minutes(double minutes) => minutes switch
    {
        0 => "0",
        < 10 => minutes.ToString("0.#", CultureInfo.InvariantCulture),
        _ => Math.Round(minutes).ToString("#,0", CultureInfo.InvariantCulture),
    };

    private void DrawFloor(SKCanvas canvas, HallPlan plan)
    {
        // The top left corner takes MaxZ and the bottom right MinZ, because the z axis is flipped
        // on the picture.
        var topLeft = ToPixel(plan, plan.MinX, plan.MaxZ);
        var bottomRight = ToPixel(plan, plan.MaxX, plan.MinZ);
        var hall = new SKRect(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
        using (var floor = Fill(Floor))
        {
            canvas.DrawRect(hall, floor);
        }

        using (var wall = Stroke(Wall, 3))
        {
            canvas.DrawRect(hall, wall);
        }

        // The entrance: a gap in the south wall, labelled below it.
        var left = ToPixel(plan, plan.EntranceX - (plan.EntranceWidth / 2), plan.MinZ);
        var right = ToPixel(plan, plan.EntranceX + (plan.EntranceWidth / 2), plan.MinZ);
        // The gap is wider than the 3-pixel wall line, so it covers the wall completely.
        using (var gap = Stroke(SKColors.White, 5))
        {
            canvas.DrawLine(left, right, gap);
        }

        Text(canvas, "Entrance", regular, 11, Ink, (left.X + right.X) / 2, left.Y + 15, SKTextAlign.Center);

        // Booth floors are filled here, beneath the heat, so the cells stay visible on them;
        // DrawBooths adds the outlines after the heat.
        foreach (var booth in plan.Booths)
        {
            using var path = Outline(plan, booth.Area);
            using var fill = Fill(BoothFill);
            canvas.DrawPath(path, fill);
        }
    }

    /// <summary>Rooms, the elevator and the solids: outlined over the heat so they stay visible, rooms and the elevator named; north.</summary>
    private void DrawShapes(SKCanvas canvas, HallPlan plan)
    {
        var corner = ToPixel(plan, plan.MaxX, plan.MaxZ);
        using (var band = Fill(new SKColor(255, 255, 255, 200)))
        {
            canvas.DrawRoundRect(new SKRect(corner.X - 34, corner.Y + 5, corner.X - 4, corner.Y + 23), 3, 3, band);
        }

        Text(canvas, "N \u2191", bold, 12, Ink, corner.X - 19, corner.Y + 18, SKTextAlign.Center);
        foreach (var shape in plan.Shapes)
        {
            using var line = Stroke(new SKColor(0x8a, 0x86, 0x7e), 1.5f);
            // A round shape takes its diameter from the width alone; depth and facing play no
            // part.
            if (shape.Round)
            {
                using var fill = Fill(new SKColor(0xd6, 0xd3, 0xcc));
                var centre = ToPixel(plan, shape.Area.X, shape.Area.Z);
                var radius = shape.Area.Width * PixelsPerMetre / 2;
                canvas.DrawCircle(centre, radius, fill);
                canvas.DrawCircle(centre, radius, line);
                continue;
            }

            using var path = Outline(plan, shape.Area);
            // Shapes without a label are filled as solids and hide the heat below them; labelled
            // ones get only an outline, so the heat inside still shows.
            if (shape.Label.Length == 0)
            {
                using var fill = Fill(new SKColor(0xd6, 0xd3, 0xcc));
                canvas.DrawPath(path, fill);
            }

            canvas.DrawPath(path, line);
            if (shape.Label.Length > 0)
            {
                var centre = ToPixel(plan, shape.Area.X, shape.Area.Z);
                using var font = new SKFont(regular, 11);
                var width = font.MeasureText(shape.Label);
                using (var band = Fill(new SKColor(255, 255, 255, 200)))
                {
                    canvas.DrawRoundRect(new SKRect(centre.X - (width / 2) - 3, centre.Y - 8, centre.X + (width / 2) + 3, centre.Y + 7), 3, 3, band);
                }

                Text(canvas, shape.Label, regular, 11, new SKColor(0x44, 0x44, 0x44), centre.X, centre.Y + 4, SKTextAlign.Center);
            }
        }
    }

    private static void DrawCells(SKCanvas canvas, HallPlan plan, IReadOnlyDictionary<(int X, int Z), long> cells, long max)
    {
        using var paint = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill };
        foreach (var ((x, z), seconds) in cells)
        {
            // A cell is named by its lower corner, so the test lets through cells up to one metre
            // outside the walls, which land in the margin, and skips those further out.
            if (x < plan.MinX - 1 || x > plan.MaxX || z < plan.MinZ - 1 || z > plan.MaxZ)
            {
                continue;
            }

            // The slight transparency lets the floor and booth fills show faintly through the
            // heat.
            paint.Color = ColourOf(seconds, max).WithAlpha(235);
            // Cell (x, z) reaches from z to z + 1, and its northern edge is the upper one on the
            // picture, so the rectangle starts at z + 1.
            var corner = ToPixel(plan, x, z + 1);
            canvas.DrawRect(corner.X, corner.Y, PixelsPerMetre, PixelsPerMetre, paint);
        }
    }

    private void DrawBooths(SKCanvas canvas, HallPlan plan, IReadOnlyDictionary<int, string> names)
    {
        foreach (var booth in plan.Booths)
        {
            using var path = Outline(plan, booth.Area);
            using var line = Stroke(BoothLine, 2);
            canvas.DrawPath(path, line);
            // The bounds are upright even for a turned booth, so at a slanted facing the label's
            // box is larger than the booth itself.
            var bounds = path.Bounds;
            var name = names.TryGetValue(booth.Place, out var company) ? company : "Empty place " + booth.Place.ToString(CultureInfo.InvariantCulture);
            Label(canvas, name, bounds, names.ContainsKey(booth.Place));
        }
    }

    /// <summary>Writes the name inside the box, wrapped and shrunk to fit, on a pale band so it reads over any colour.</summary>
    private void Label(SKCanvas canvas, string name, SKRect box, bool occupied)
    {
        var inner = SKRect.Inflate(box, -3, -3);
        // Tries whole sizes from 12 down to 7 and draws at the first that fits. Size 7 is accepted
        // even when the text overflows, so a long name is still written. For a box of 60 by 50
        // pixels the inner height is 44: four lines need 57.6 at size 12 and 48 at size 10, but
        // 43.2 at size 9.
        for (var size = 12f; size >= 7f; size -= 1f)
        {
            using var font = new SKFont(occupied ? bold : regular, size);
            var lines = MediaPainter.Wrap(name, font, inner.Width, int.MaxValue);
            if (lines.Count == 0)
            {
                return;
            }

            var lineHeight = size * 1.2f;
            var widest = lines.Max(l => font.MeasureText(l));
            if ((lines.Count * lineHeight > inner.Height || widest > inner.Width) && size > 7f)
            {
                continue;
            }

            var top = inner.MidY - (lines.Count * lineHeight / 2);
            using (var band = Fill(new SKColor(255, 255, 255, 200)))
            {
                canvas.DrawRoundRect(new SKRect(inner.MidX - (widest / 2) - 3, top - 2, inner.MidX + (widest / 2) + 3, top + (lines.Count * lineHeight) + 2), 3, 3, band);
            }

            using var ink = Fill(occupied ? BoothLine : new SKColor(0x66, 0x66, 0x66));
            for (var i = 0; i < lines.Count; i++)
            {
                // The baseline sits a quarter of the font size above the line's lower edge,
                // leaving room for descenders.
                canvas.DrawText(lines[i], inner.MidX, top + ((i + 1) * lineHeight) - (size * 0.25f), SKTextAlign.Center, font, ink);
            }

            return;
        }
    }

    private void DrawLegend(SKCanvas canvas, HallPlan plan, long max)
    {
        var (width, height) = Size(plan);
        var top = height - LegendHeight + 6;
        var left = (float)Margin;
        Text(canvas, LegendTitle, bold, 13, Ink, left, top + 12, SKTextAlign.Left);
        if (max <= 0)
        {
            Text(canvas, NoVisitors, regular, 12, new SKColor(0x66, 0x66, 0x66), left, top + 36, SKTextAlign.Left);
            return;
        }

        // The bar is at most 420 pixels wide and shrinks with a narrow hall so that it stays
        // within the margins.
        var bar = new SKRect(left, top + 22, left + Math.Min(420, width - (2 * Margin)), top + 40);
        using (var paint = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill })
        {
            for (var x = 0; x < (int)bar.Width; x++)
            {
                // Dividing by the width less one makes the last column of a 420-pixel bar 419 /
                // 419, the full end of the scale.
                paint.Color = Ramp(x / (bar.Width - 1));
                canvas.DrawRect(bar.Left + x, bar.Top, 1, bar.Height, paint);
            }
        }

        using (var frame = Stroke(new SKColor(0x88, 0x88, 0x88), 1))
        {
            canvas.DrawRect(bar, frame);
        }

        // Ticks at even steps of colour: on the square-root scale these are 0, 1/16, 1/4, 9/16 and all of the hottest cell.
        using var tick = Stroke(Ink, 1);
        for (var i = 0; i <= 4; i++)
        {
            var t = i / 4f;
            var x = bar.Left + (t * bar.Width);
            canvas.DrawLine(x, bar.Bottom, x, bar.Bottom + 4, tick);
            // Squaring undoes the root taken in ColourOf, and 60 turns seconds into minutes. A
            // maximum of 7200 seconds gives ticks at 0, 7.5, 30, 67.5 and 120 minutes, the fourth
            // printed as 68.
            var minutes = t * t * max / 60.0;
            // The end labels are aligned inwards so they do not stick out past the bar.
            Text(canvas, Minutes(minutes), regular, 11, Ink, x, bar.Bottom + 16, i == 0 ? SKTextAlign.Left : i == 4 ? SKTextAlign.Right : SKTextAlign.Center);
        }

        Text(canvas, "Booths are outlined in blue and named; grey shapes are meeting rooms, the elevator, benches and planters.", regular, 11, new SKColor(0x55, 0x55, 0x55), left, bar.Bottom + 34, SKTextAlign.Left);
    }

    /// <summary>
    /// The y position is the text's baseline, not its top, so callers add the offset themselves.
    /// </summary>
    private static void Text(SKCanvas canvas, string text, SKTypeface face, float size, SKColor color, float x, float baseline, SKTextAlign align)
    {
        using var font = new SKFont(face, size);
        using var paint = Fill(color);
        canvas.DrawText(text, x, baseline, align, font, paint);
    }
}
