/*
 * Divides a floor rectangle into square cells and answers which are open, which are connected, and
 * whether a straight line stays on open ones. NavGrid creates one per floor area, fills Walkable
 * while baking, then calls LabelRegions; Regions is valid only after that call and goes out of
 * date if Walkable changes. Path finding compares Regions to tell whether the end can be reached,
 * and uses LineOfSight to drop needless corners.
 */
using System.Numerics;

namespace Exhibition.Engine.Navigation;

/// <summary>One floor's cells: a row-major grid of walkable flags over the floor's rectangle at its height.</summary>
internal sealed class NavFloorGrid
{
    public NavFloorGrid(NavFloorArea area, float cellSize)
    {
        Area = area;
        CellSize = cellSize;
        OriginX = area.MinX;
        OriginZ = area.MinZ;
        // The 1e-4 slack keeps rounding noise from adding a column. A real remainder does add one:
        // 1.1 units at 0.25 gives 4.4, so 5 columns, and NavGrid.BakeFloor blocks the last because
        // its centre, 1.125, lies past MaxX.
        Width = Math.Max(1, (int)MathF.Ceiling(((area.MaxX - area.MinX) / cellSize) - 1e-4f));
        Depth = Math.Max(1, (int)MathF.Ceiling(((area.MaxZ - area.MinZ) / cellSize) - 1e-4f));
        Walkable = new bool[Width * Depth];
        Regions = new int[Width * Depth];
    }

    public NavFloorArea Area { get; }

    public float Height => Area.Height;

    public float CellSize { get; }

    public float OriginX { get; }

    public float OriginZ { get; }

    public int Width { get; }

    public int Depth { get; }

    public bool[] Walkable { get; }

    /// <summary>Per cell, which connected walkable region it belongs to (from 1); 0 for blocked cells.</summary>
    public int[] Regions { get; }

    public int CellCount => Width * Depth;

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public bool IsWalkable(int x, int z) => InBounds(x, z) && Walkable[(z * Width) + x];

    /// <summary>
    /// Floor, not a plain cast: with origin 0 and cell size 0.25, -0.1 becomes cell -1, which
    /// InBounds rejects, while truncation would give cell 0.
    /// </summary>
    public int CellX(float worldX) => (int)MathF.Floor((worldX - OriginX) / CellSize);

    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - OriginZ) / CellSize);

    public Vector3 CellCentre(int x, int z) => new(OriginX + ((x + 0.5f) * CellSize), Height, OriginZ + ((z + 0.5f) * CellSize));

    /// <summary>
    /// Undoes z * Width + x: with Width 5, index 13 is x 3, z 2.
    /// </summary>
    public Vector3 CellCentre(int index) => CellCentre(index % Width, index / Width);

    /// <summary>The point of the cell's square nearest to a point, kept a hair inside so it maps back to the cell.</summary>
    public Vector3 NearestInCell(int x, int z, Vector3 point)
    {
        // A point exactly on the far edge would floor into the neighbouring cell, and
        // NavGrid.FindPath would then read the wrong cell's region.
        var inset = CellSize * 1e-3f;
        var minX = OriginX + (x * CellSize) + inset;
        var minZ = OriginZ + (z * CellSize) + inset;
        return new Vector3(
            Math.Clamp(point.X, minX, minX + CellSize - (2 * inset)),
            Height,
            Math.Clamp(point.Z, minZ, minZ + CellSize - (2 * inset)));
    }

    /// <summary>Labels the connected walkable regions, with the same steps the path search takes.</summary>
    public void LabelRegions()
    {
        Array.Clear(Regions);
        var queue = new Queue<int>();
        var region = 0;
        for (var seed = 0; seed < Walkable.Length; seed++)
        {
            if (!Walkable[seed] || Regions[seed] != 0)
            {
                continue;
            }

            region++;
            // Cells are labelled when queued, not when taken out, so none is queued twice.
            Regions[seed] = region;
            queue.Enqueue(seed);
            while (queue.Count > 0)
            {
                var index = queue.Dequeue();
                var x = index % Width;
                var z = index / Width;
                for (var dz = -1; dz <= 1; dz++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        // A diagonal step needs both cells beside it open. The bounds check in
                        // IsWalkable also stops a step off one row's end from wrapping into the
                        // next row.
                        if ((dx == 0 && dz == 0) || !IsWalkable(x + dx, z + dz) || (dx != 0 && dz != 0 && (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz))))
                        {
                            continue;
                        }

                        var next = ((z + dz) * Width) + x + dx;
                        if (Regions[next] == 0)
                        {
                            Regions[next] = region;
                            queue.Enqueue(next);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Whether the straight line between two points of this floor crosses walkable cells only (corners touched count).</summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        var x = CellX(from.X);
        var z = CellZ(from.Z);
        var endX = CellX(to.X);
        var endZ = CellZ(to.Z);
        if (!IsWalkable(x, z) || !IsWalkable(endX, endZ))
        {
            return false;
        }

        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        // Crossings are measured as fractions of the line, 0 at from and 1 at to. With cell size
        // 0.25, origin 0, from.X 0.1 and dx 1, nextX starts at 0.15 and grows by 0.25. An axis
        // without movement stays at infinity, so the other axis is stepped.
        var deltaX = dx != 0 ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        var deltaZ = dz != 0 ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        var nextX = dx > 0 ? ((OriginX + ((x + 1) * CellSize)) - from.X) / dx : dx < 0 ? ((OriginX + (x * CellSize)) - from.X) / dx : float.PositiveInfinity;
        var nextZ = dz > 0 ? ((OriginZ + ((z + 1) * CellSize)) - from.Z) / dz : dz < 0 ? ((OriginZ + (z * CellSize)) - from.Z) / dz : float.PositiveInfinity;
        // A straight line needs at most Width + Depth - 2 steps inside the grid; the count ends
        // the walk should rounding make it miss the end cell.
        var guard = Width + Depth + 4;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            if (MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                // Through a corner: both cells beside it must be open, or the line would squeeze between two blocks.
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }

            if (!IsWalkable(x, z))
            {
                return false;
            }
        }

        return true;
    }
}
