using System.Numerics;

namespace Exhibition.Networking.Core;

/// <summary>
/// The cells near one receiver: per row of the grid, the columns whose cells come within the radius (plus a slack) of
/// a centre. The centre follows the receiver only once it has moved further than the slack, so everything within the
/// radius of the receiver is always in a near cell, and cells at the edge do not flicker in and out as it shuffles.
/// It also keeps the cells that have been near for a whole far interval (<see cref="SettledRows"/>): only those stop
/// getting the far updates, so a cell that just came near still brings the pose of an avatar that moved while it was
/// far and has stood still since.
/// </summary>
internal sealed class InterestView
{
    private const int MaxHistory = 8;

    private readonly Entry[] history = new Entry[MaxHistory];
    private int[] settled = new int[3 * 16];
    private int settledCount;
    private int historyCount;
    private Vector2 centre;
    private float placedReach = float.NaN;
    private bool changed;
    private int version;

    // The rows as (first, last) indices into a grid's cells, kept until the rows or the grid's cells change.
    private int[] nearCells = new int[2 * 16];
    private int[] settledCells = new int[2 * 16];
    private int nearCellCount;
    private int settledCellCount;
    private int resolvedVersion = -1;
    private int resolvedGrid = -1;

    public InterestView()
    {
        for (var i = 0; i < MaxHistory; i++)
        {
            history[i] = new Entry();
        }
    }

    /// <summary>Rows of (z, first x, last x) near the receiver now.</summary>
    public ReadOnlySpan<int> Rows => historyCount == 0 ? [] : history[historyCount - 1].Span;

    /// <summary>Rows of (z, first x, last x) that were near in every view of the last far interval.</summary>
    public ReadOnlySpan<int> SettledRows => settled.AsSpan(0, settledCount);

    /// <summary>
    /// Moves the centre when the receiver at <paramref name="position"/> has left the slack around it, and works out
    /// the settled rows over the views of the last <paramref name="settle"/> seconds.
    /// </summary>
    public void Follow(Vector3 position, float radius, float slack, float cellSize, double now, double settle)
    {
        var at = new Vector2(position.X, position.Z);
        var reach = radius + slack;
        if (placedReach != reach || Vector2.DistanceSquared(at, centre) > slack * slack)
        {
            centre = at;
            placedReach = reach;
            Place(at, reach, cellSize, now);
        }

        // Views that stopped being current before the window began no longer count.
        while (historyCount > 1 && history[1].Since <= now - settle)
        {
            Drop();
        }

        // The settled rows follow from the history alone, which changes only about once a second while walking.
        if (changed)
        {
            changed = false;
            Settle();
        }
    }

    /// <summary>
    /// The near and the settled rows as pairs of (first, last) indices into <paramref name="grid"/>'s cells, rows
    /// without cells left out. Worked out again only when the view or the grid's cells have changed since.
    /// </summary>
    public void Resolve(InterestGrid grid, out ReadOnlySpan<int> near, out ReadOnlySpan<int> settledPairs)
    {
        if (resolvedVersion != version || resolvedGrid != grid.Version)
        {
            resolvedVersion = version;
            resolvedGrid = grid.Version;
            nearCellCount = ToCells(grid, Rows, ref nearCells);
            settledCellCount = ToCells(grid, SettledRows, ref settledCells);
        }

        near = nearCells.AsSpan(0, nearCellCount);
        settledPairs = settledCells.AsSpan(0, settledCellCount);
    }

    private static int ToCells(InterestGrid grid, ReadOnlySpan<int> rows, ref int[] pairs)
    {
        if (pairs.Length < rows.Length)
        {
            pairs = new int[rows.Length];
        }

        var count = 0;
        for (var r = 0; r < rows.Length; r += 3)
        {
            var first = grid.LowerBound(InterestGrid.Key(rows[r + 1], rows[r]));
            var last = grid.LowerBound(InterestGrid.Key(rows[r + 2], rows[r]) + 1) - 1;
            if (first <= last)
            {
                pairs[count++] = first;
                pairs[count++] = last;
            }
        }

        return count;
    }

    private void Place(Vector2 at, float reach, float cellSize, double now)
    {
        if (historyCount == MaxHistory)
        {
            Drop();
        }

        changed = true;
        var entry = history[historyCount++];
        entry.Since = historyCount == 1 ? double.NegativeInfinity : now;
        entry.Count = 0;
        var first = (int)MathF.Floor((at.Y - reach) / cellSize);
        var last = (int)MathF.Floor((at.Y + reach) / cellSize);
        for (var z = first; z <= last; z++)
        {
            // The distance from the centre to the row's band, then the half-width of the circle there.
            var dz = MathF.Max(0, MathF.Max((z * cellSize) - at.Y, at.Y - ((z + 1) * cellSize)));
            if (dz > reach)
            {
                continue;
            }

            var half = MathF.Sqrt((reach * reach) - (dz * dz));
            entry.Add(z, (int)MathF.Floor((at.X - half) / cellSize), (int)MathF.Floor((at.X + half) / cellSize));
        }
    }

    private void Drop()
    {
        changed = true;
        var oldest = history[0];
        Array.Copy(history, 1, history, 0, historyCount - 1);
        history[--historyCount] = oldest;
    }

    /// <summary>The rows of the newest view cut down to what every other view in the history also holds.</summary>
    private void Settle()
    {
        version++;
        var current = history[historyCount - 1];
        if (settled.Length < current.Rows.Length)
        {
            settled = new int[current.Rows.Length];
        }

        var count = 0;
        for (var r = 0; r < 3 * current.Count; r += 3)
        {
            var z = current.Rows[r];
            var low = current.Rows[r + 1];
            var high = current.Rows[r + 2];
            for (var h = 0; h < historyCount - 1 && low <= high; h++)
            {
                if (!history[h].Find(z, out var otherLow, out var otherHigh))
                {
                    high = low - 1;
                    break;
                }

                low = Math.Max(low, otherLow);
                high = Math.Min(high, otherHigh);
            }

            if (low <= high)
            {
                settled[count++] = z;
                settled[count++] = low;
                settled[count++] = high;
            }
        }

        settledCount = count;
    }

    private sealed class Entry
    {
        public int[] Rows = new int[3 * 16];

        public int Count;

        public double Since;

        public ReadOnlySpan<int> Span => Rows.AsSpan(0, 3 * Count);

        public void Add(int z, int low, int high)
        {
            if (3 * (Count + 1) > Rows.Length)
            {
                Array.Resize(ref Rows, Rows.Length * 2);
            }

            Rows[3 * Count] = z;
            Rows[(3 * Count) + 1] = low;
            Rows[(3 * Count) + 2] = high;
            Count++;
        }

        public bool Find(int z, out int low, out int high)
        {
            for (var r = 0; r < 3 * Count; r += 3)
            {
                if (Rows[r] == z)
                {
                    low = Rows[r + 1];
                    high = Rows[r + 2];
                    return true;
                }
            }

            low = high = 0;
            return false;
        }
    }
}
