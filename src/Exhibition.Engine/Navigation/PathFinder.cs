namespace Exhibition.Engine.Navigation;

/// <summary>
/// A* over one floor's cells with eight neighbours (no diagonal step past a blocked cell), octile distances, and
/// scratch arrays reused from search to search. When the goal cannot be reached it returns the way to the
/// reached cell nearest the goal.
/// </summary>
internal sealed class PathFinder
{
    private const float Diagonal = 1.41421356f;

    private float[] cost = [];
    private int[] parent = [];
    private int[] seen = [];
    private int[] closed = [];
    private int generation;
    private HeapEntry[] heap = new HeapEntry[256];
    private int heapCount;

    /// <summary>Finds the cells from start to goal (both included) into <paramref name="cells"/>; true when the goal was reached.</summary>
    public bool Find(NavFloorGrid floor, int start, int goal, List<int> cells)
    {
        cells.Clear();
        Prepare(floor.CellCount);
        var width = floor.Width;
        var goalX = goal % width;
        var goalZ = goal / width;
        var best = start;
        var bestH = Heuristic(start % width, start / width, goalX, goalZ);
        var bestG = 0f;
        heapCount = 0;
        Open(start, 0, -1, bestH);
        var reached = false;
        while (heapCount > 0)
        {
            var current = Pop();
            if (closed[current.Node] == generation)
            {
                continue;
            }

            closed[current.Node] = generation;
            if (current.Node == goal)
            {
                reached = true;
                break;
            }

            var x = current.Node % width;
            var z = current.Node / width;
            var g = cost[current.Node];
            var h = current.F - g;
            if (h < bestH || (h == bestH && g < bestG))
            {
                best = current.Node;
                bestH = h;
                bestG = g;
            }

            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !floor.IsWalkable(x + dx, z + dz))
                    {
                        continue;
                    }

                    if (dx != 0 && dz != 0 && (!floor.IsWalkable(x + dx, z) || !floor.IsWalkable(x, z + dz)))
                    {
                        continue;
                    }

                    var next = ((z + dz) * width) + x + dx;
                    if (closed[next] == generation)
                    {
                        continue;
                    }

                    var nextCost = g + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (seen[next] == generation && nextCost >= cost[next])
                    {
                        continue;
                    }

                    Open(next, nextCost, current.Node, nextCost + Heuristic(x + dx, z + dz, goalX, goalZ));
                }
            }
        }

        var end = reached ? goal : best;
        for (var node = end; node >= 0; node = parent[node])
        {
            cells.Add(node);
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

    private void Prepare(int cellCount)
    {
        if (cost.Length < cellCount)
        {
            cost = new float[cellCount];
            parent = new int[cellCount];
            seen = new int[cellCount];
            closed = new int[cellCount];
            generation = 0;
        }

        generation++;
        if (generation == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            generation = 1;
        }
    }

    private void Open(int node, float g, int from, float f)
    {
        cost[node] = g;
        parent[node] = from;
        seen[node] = generation;
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }

        var entry = new HeapEntry(f, g, node);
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

    private readonly record struct HeapEntry(float F, float G, int Node);
}
