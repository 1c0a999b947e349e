using System.Numerics;
using Exhibition.Engine;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// Where a popup or loading notice at the top or bottom of the screen goes when its place would cover a part of a
/// screen marked with <see cref="KeepClearOfNotices"/>: along the same edge, into the widest stretch those parts
/// leave free, narrowed to it if need be (its text wraps and the notice grows in height to hold it). Without such a
/// stretch at least <see cref="NarrowestNotice"/> wide it stays where its side put it.
/// </summary>
internal static class NoticePlacement
{
    /// <summary>Pixels kept between a notice and a part it moves beside.</summary>
    public const float Margin = 8f;

    /// <summary>Narrowest a notice is made (pixels) to keep clear.</summary>
    public const float NarrowestNotice = 240f;

    private const int Attempts = 3;

    /// <summary>The rectangles of the marked parts that are on the screen now.</summary>
    public static List<Rect> MarkedParts(World world)
    {
        var parts = new List<Rect>();
        foreach (var scene in world.Scenes.LoadedScenes.Prepend(world.Scenes.Persistent))
        {
            foreach (var part in scene.FindComponents<KeepClearOfNotices>())
            {
                if (part.IsActiveAndEnabled && part.ScreenRect is { Width: > 0, Height: > 0 } rect)
                {
                    parts.Add(rect);
                }
            }
        }

        return parts;
    }

    /// <summary>
    /// Moves (and narrows) a notice already placed at its side; <paramref name="fit"/> sets its height for its
    /// current width, <paramref name="place"/> puts it at its side again.
    /// </summary>
    public static void KeepClear(World world, RectTransform notice, float fullWidth, Action fit, Action place)
    {
        var parts = MarkedParts(world);
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var here = KeepClearOfNotices.OnScreen(notice);
            if (!parts.Exists(p => p.Overlaps(here)))
            {
                return;
            }

            var scale = PixelScale(notice);
            var (from, to) = WidestFreeStretch(parts, here.YMin, here.YMax, world.Display.Width);
            if (to - from < NarrowestNotice * scale)
            {
                return;
            }

            var width = MathF.Min(fullWidth * scale, to - from);
            notice.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width / scale);
            fit();
            place();
            var position = notice.Position;
            notice.Position = new Vector3(((from + to) * 0.5f) + ((notice.Pivot.X - 0.5f) * width), position.Y, position.Z);
        }
    }

    /// <summary>The widest stretch of x between the screen's margins that no part crossing the band from y0 to y1 takes.</summary>
    public static (float From, float To) WidestFreeStretch(IReadOnlyList<Rect> parts, float y0, float y1, float screenWidth)
    {
        var taken = parts.Where(p => p.YMax + Margin > y0 && p.YMin - Margin < y1)
            .Select(p => (From: p.XMin - Margin, To: p.XMax + Margin))
            .OrderBy(p => p.From)
            .ToList();
        var best = (From: 0f, To: 0f);
        var x = NotifcationController.EdgeOffset;
        foreach (var (from, to) in taken)
        {
            if (from - x > best.To - best.From)
            {
                best = (x, from);
            }

            x = MathF.Max(x, to);
        }

        var end = screenWidth - NotifcationController.EdgeOffset;
        return end - x > best.To - best.From ? (x, end) : best;
    }

    private static float PixelScale(RectTransform rect) => MathF.Abs(rect.Parent?.LossyScale.X ?? 1f);
}
