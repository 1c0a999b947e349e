using System.Globalization;
using System.Numerics;
using System.Text;
using Exhibition.Stage;

namespace Exhibition.Net.Occupancy;

/// <summary>
/// Visitor-seconds on each 1 m cell of the floor: the cell of (x, z) is the square from (⌊x⌋, ⌊z⌋) one metre east
/// and north. It covers the hall's bounds; a position outside them (there is no floor there) is not counted.
/// </summary>
public sealed class OccupancyGrid
{
    private readonly int originX;
    private readonly int originZ;
    private readonly int columns;
    private readonly int rows;
    private readonly int[] seconds;

    public OccupancyGrid(HallBounds bounds)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        originX = (int)MathF.Floor(bounds.min.x);
        originZ = (int)MathF.Floor(bounds.min.z);
        columns = Math.Max(1, (int)MathF.Ceiling(bounds.max.x) - originX);
        rows = Math.Max(1, (int)MathF.Ceiling(bounds.max.z) - originZ);
        seconds = new int[columns * rows];
    }

    /// <summary>Visitor-seconds counted since the last <see cref="Clear"/>.</summary>
    public long Total { get; private set; }

    /// <summary>Counts one second on the position's cell; false when it lies outside the floor.</summary>
    public bool Add(Vector3 position)
    {
        var column = (int)MathF.Floor(position.X) - originX;
        var row = (int)MathF.Floor(position.Z) - originZ;

        // The far edge of the floor belongs to the last cell.
        if (column == columns && position.X <= originX + columns)
        {
            column--;
        }

        if (row == rows && position.Z <= originZ + rows)
        {
            row--;
        }

        if ((uint)column >= (uint)columns || (uint)row >= (uint)rows || !float.IsFinite(position.X) || !float.IsFinite(position.Z))
        {
            return false;
        }

        seconds[(row * columns) + column]++;
        Total++;
        return true;
    }

    /// <summary>The seconds of the cell whose south-west corner is (x, z).</summary>
    public int At(int x, int z)
    {
        var column = x - originX;
        var row = z - originZ;
        return (uint)column < (uint)columns && (uint)row < (uint)rows ? seconds[(row * columns) + column] : 0;
    }

    public void Clear()
    {
        Array.Clear(seconds);
        Total = 0;
    }

    /// <summary>
    /// The cells in the posted form: one entry per row with any time, "Z_X_n_n_…" from its first to its last
    /// counted cell, an empty n for a cell without time, entries separated by spaces.
    /// </summary>
    public void AppendRows(StringBuilder text)
    {
        for (var row = 0; row < rows; row++)
        {
            var start = row * columns;
            var first = -1;
            var last = -1;
            for (var column = 0; column < columns; column++)
            {
                if (seconds[start + column] > 0)
                {
                    first = first < 0 ? column : first;
                    last = column;
                }
            }

            if (first < 0)
            {
                continue;
            }

            if (text.Length > 0)
            {
                text.Append(' ');
            }

            text.Append(CultureInfo.InvariantCulture, $"{originZ + row}_{originX + first}");
            for (var column = first; column <= last; column++)
            {
                text.Append('_');
                if (seconds[start + column] > 0)
                {
                    text.Append(CultureInfo.InvariantCulture, $"{seconds[start + column]}");
                }
            }
        }
    }
}
