using System.Numerics;

namespace Exhibition.Networking.Core;

/// <summary>
/// The cells near one receiver: per row of the grid, the columns whose cells come within the radius (plus a slack) of
/// a centre. The centre follows the receiver only once it has moved further than the slack, so everything within the
/// radius of the receiver is always in a near cell, and cells at the edge do not flicker in and out as it shuffles.
/// </summary>
internal sealed class InterestView
{
    private int[] rows = new int[3 * 16];
    private Vector2 centre;
    private float placedReach = float.NaN;

    /// <summary>Rows of (z, first x, last x).</summary>
    public int RowCount { get; private set; }

    public ReadOnlySpan<int> Rows => rows.AsSpan(0, 3 * RowCount);

    /// <summary>Moves the centre when the receiver at <paramref name="position"/> has left the slack around it.</summary>
    public void Follow(Vector3 position, float radius, float slack, float cellSize)
    {
        var at = new Vector2(position.X, position.Z);
        var reach = radius + slack;
        if (placedReach == reach && Vector2.DistanceSquared(at, centre) <= slack * slack)
        {
            return;
        }

        centre = at;
        placedReach = reach;
        RowCount = 0;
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
            if (3 * (RowCount + 1) > rows.Length)
            {
                Array.Resize(ref rows, rows.Length * 2);
            }

            rows[3 * RowCount] = z;
            rows[(3 * RowCount) + 1] = (int)MathF.Floor((at.X - half) / cellSize);
            rows[(3 * RowCount) + 2] = (int)MathF.Floor((at.X + half) / cellSize);
            RowCount++;
        }
    }
}
