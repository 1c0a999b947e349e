namespace Exhibition.Engine.Navigation;

/// <summary>
/// A* over one floor's cells with eight neighbours (no diagonal step past a blocked cell), octile distances, and
/// scratch state reused from search to search (one record per cell, stamped with the search it belongs to). When
/// the goal cannot be reached it returns the way to the reached cell nearest the goal.
/// </summary>
internal sealed class PathFinder
{
    private const float Diagonal = 1.41421356f;

    // A cell's mark: the search's number above four bits, then "closed", then the step (0-7) it was reached by.
    private const int StampShift = 4;
    private const uint ClosedBit = 8;
    private const uint StepMask = 7;
    private const uint LastGeneration = uint.MaxValue >> StampShift;

    private readonly int[] steps = new int[8];
    private Node[] nodes = [];
    private uint generation;
    private HeapEntry[] heap = new HeapEntry[256];
    private int heapCount;

    /// <summary>Cells taken off the open list by the last search.</summary>
    public int LastExpansions { get; private set; }

    /// <summary>Finds the cells from start to goal (both included) into <paramref name="cells"/>; true when the goal was reached.</summary>
    public bool Find(NavFloorGrid floor, int start, int goal, List<int> cells)
    {
        cells.Clear();
        Prepare(floor.CellCount);
        var walkable = floor.Walkable;
        var width = floor.Width;
        var depth = floor.Depth;
        var goalX = goal % width;
        var goalZ = goal / width;
        SetSteps(width);
        var best = start;
        var bestH = Heuristic(start % width, start / width, goalX, goalZ);
        var bestG = 0f;
        var expansions = 0;
        heapCount = 0;
        Open(start, 0, 0, bestH);
        var reached = false;
        while (heapCount > 0)
        {
            var current = Pop();
            ref var node = ref nodes[current.Node];
            if ((node.Mark & ~StepMask) == ((generation << StampShift) | ClosedBit))
            {
                continue;
            }

            node.Mark |= ClosedBit;
            expansions++;
            if (current.Node == goal)
            {
                reached = true;
                break;
            }

            var index = current.Node;
            var x = index % width;
            var z = index / width;
            var g = node.Cost;
            var h = current.F - g;
            if (h < bestH || (h == bestH && g < bestG))
            {
                best = index;
                bestH = h;
                bestG = g;
            }

            var east = x + 1 < width && walkable[index + 1];
            var west = x > 0 && walkable[index - 1];
            var north = z + 1 < depth && walkable[index + width];
            var south = z > 0 && walkable[index - width];
            if (east)
            {
                Relax(index + 1, x + 1, z, g + 1f, 0, goalX, goalZ);
            }

            if (west)
            {
                Relax(index - 1, x - 1, z, g + 1f, 1, goalX, goalZ);
            }

            if (north)
            {
                Relax(index + width, x, z + 1, g + 1f, 2, goalX, goalZ);
                if (east && walkable[index + width + 1])
                {
                    Relax(index + width + 1, x + 1, z + 1, g + Diagonal, 4, goalX, goalZ);
                }

                if (west && walkable[index + width - 1])
                {
                    Relax(index + width - 1, x - 1, z + 1, g + Diagonal, 5, goalX, goalZ);
                }
            }

            if (south)
            {
                Relax(index - width, x, z - 1, g + 1f, 3, goalX, goalZ);
                if (east && walkable[index - width + 1])
                {
                    Relax(index - width + 1, x + 1, z - 1, g + Diagonal, 6, goalX, goalZ);
                }

                if (west && walkable[index - width - 1])
                {
                    Relax(index - width - 1, x - 1, z - 1, g + Diagonal, 7, goalX, goalZ);
                }
            }
        }

        LastExpansions = expansions;
        var end = reached ? goal : best;
        for (var cell = end; ; cell -= steps[nodes[cell].Mark & StepMask])
        {
            cells.Add(cell);
            if (cell == start)
            {
                break;
            }
        }

        cells.Reverse();
        return reached;
    }

    private static float Heuristic(int x, int z, int goalX, int goalZ)
    {
        var dx = Math.Abs(goalX - x);
        var dz = Math.Abs(goalZ - z);
        return Math.Max(dx, dz) + ((Diagonal - 1f) * Math.Min(dx, dz));
    }

    private static bool Before(in HeapEntry a, in HeapEntry b)
    {
        if (a.F != b.F)
        {
            return a.F < b.F;
        }

        // Deeper first among equals, then by cell: a fixed order whatever the insertion history.
        return a.G != b.G ? a.G > b.G : a.Node < b.Node;
    }

    private void Relax(int next, int x, int z, float cost, uint step, int goalX, int goalZ)
    {
        ref var node = ref nodes[next];
        if ((node.Mark >> StampShift) == generation && ((node.Mark & ClosedBit) != 0 || cost >= node.Cost))
        {
            return;
        }

        Open(next, cost, step, cost + Heuristic(x, z, goalX, goalZ));
    }

    /// <summary>How far in cells each of the eight steps leads, in the order <see cref="Find"/> numbers them.</summary>
    private void SetSteps(int width)
    {
        steps[0] = 1;
        steps[1] = -1;
        steps[2] = width;
        steps[3] = -width;
        steps[4] = width + 1;
        steps[5] = width - 1;
        steps[6] = -width + 1;
        steps[7] = -width - 1;
    }

    private void Prepare(int cellCount)
    {
        if (nodes.Length < cellCount)
        {
            nodes = new Node[cellCount];
            generation = 0;
        }

        generation++;
        if (generation == LastGeneration)
        {
            Array.Clear(nodes);
            generation = 1;
        }
    }

    private void Open(int index, float g, uint step, float f)
    {
        ref var node = ref nodes[index];
        node.Cost = g;
        node.Mark = (generation << StampShift) | step;
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }

        var entry = new HeapEntry(f, g, index);
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (!Before(entry, heap[up]))
            {
                break;
            }

            heap[i] = heap[up];
            i = up;
        }

        heap[i] = entry;
    }

    private HeapEntry Pop()
    {
        var top = heap[0];
        var last = heap[--heapCount];
        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= heapCount)
            {
                break;
            }

            if (child + 1 < heapCount && Before(heap[child + 1], heap[child]))
            {
                child++;
            }

            if (!Before(heap[child], last))
            {
                break;
            }

            heap[i] = heap[child];
            i = child;
        }

        if (heapCount > 0)
        {
            heap[i] = last;
        }

        return top;
    }

    /// <summary>
    /// Per-cell search state in eight bytes (a hall has some 80,000 cells, and every client world has a finder); a
    /// stamp other than the current search's means "not touched yet".
    /// </summary>
    private struct Node
    {
        public float Cost;
        public uint Mark;
    }

    private readonly record struct HeapEntry(float F, float G, int Node);
}
