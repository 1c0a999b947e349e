using System.Numerics;
using Exhibition.Engine.Physics;

namespace Exhibition.Engine.Navigation;

/// <summary>
/// The walkable ground of a hall as grids of cells, one per floor area: a cell is walkable when an upright capsule
/// of the agent's size stands at its centre without touching an obstacle. Offers nearest-point sampling, straight
/// line tests and smoothed A* paths. Not thread-safe: the frame loop's thread uses it.
/// </summary>
public sealed class NavGrid
{
    private readonly NavFloorGrid[] floors;
    private readonly PathFinder finder = new();
    private readonly List<int> cellScratch = [];

    private NavGrid(NavBakeSettings settings, NavFloorGrid[] floors)
    {
        Settings = settings;
        this.floors = floors;
    }

    public NavBakeSettings Settings { get; }

    public float CellSize => Settings.CellSize;

    public int FloorCount => floors.Length;

    public int WalkableCellCount
    {
        get
        {
            var count = 0;
            foreach (var floor in floors)
            {
                foreach (var walkable in floor.Walkable)
                {
                    count += walkable ? 1 : 0;
                }
            }

            return count;
        }
    }

    /// <summary>Bakes the grid from the world's solid colliders on the obstacle layers (character movers are never obstacles).</summary>
    public static NavGrid Bake(PhysicsWorld physics, NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(settings);
        Validate(settings);
        var colliders = new List<Collider>();
        var shapes = new List<WorldShape>();
        var floors = new NavFloorGrid[settings.Floors.Count];
        for (var i = 0; i < floors.Length; i++)
        {
            floors[i] = new NavFloorGrid(settings.Floors[i], settings.CellSize);
            var (min, max) = Band(settings, floors[i]);
            physics.CollectTouching(min, max, colliders);
            shapes.Clear();
            foreach (var collider in colliders)
            {
                if (IsObstacle(collider, settings))
                {
                    shapes.Add(collider.Shape);
                }
            }

            BakeFloor(settings, floors[i], shapes);
            floors[i].LabelRegions();
        }

        return new NavGrid(settings, floors);
    }

    /// <summary>
    /// Bakes the grid from the given colliders, whether or not they are in a live scene yet (a scene being built);
    /// only enabled ones whose objects are active count.
    /// </summary>
    public static NavGrid Bake(IEnumerable<Collider> colliders, NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        ArgumentNullException.ThrowIfNull(settings);
        Validate(settings);
        var all = new List<WorldShape>();
        foreach (var collider in colliders)
        {
            if (collider.Enabled && !collider.IsDestroyed && collider.SceneObject.ActiveInHierarchy && IsObstacle(collider, settings))
            {
                all.Add(collider.ComputeShape());
            }
        }

        var shapes = new List<WorldShape>();
        var floors = new NavFloorGrid[settings.Floors.Count];
        for (var i = 0; i < floors.Length; i++)
        {
            floors[i] = new NavFloorGrid(settings.Floors[i], settings.CellSize);
            var (min, max) = Band(settings, floors[i]);
            shapes.Clear();
            foreach (var shape in all)
            {
                if (shape.Min.X <= max.X && shape.Max.X >= min.X && shape.Min.Y <= max.Y && shape.Max.Y >= min.Y && shape.Min.Z <= max.Z && shape.Max.Z >= min.Z)
                {
                    shapes.Add(shape);
                }
            }

            BakeFloor(settings, floors[i], shapes);
            floors[i].LabelRegions();
        }

        return new NavGrid(settings, floors);
    }

    /// <summary>Whether the point lies over a walkable cell of a floor within <paramref name="heightTolerance"/> of it.</summary>
    public bool IsWalkable(Vector3 point, float heightTolerance = 0.5f)
    {
        foreach (var floor in floors)
        {
            if (MathF.Abs(point.Y - floor.Height) <= heightTolerance && floor.IsWalkable(floor.CellX(point.X), floor.CellZ(point.Z)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The walkable point nearest to <paramref name="source"/> within <paramref name="maxDistance"/> (straight-line distance).</summary>
    public bool SamplePosition(Vector3 source, float maxDistance, out NavHit hit, int areaMask = NavAreas.AllAreas)
    {
        hit = default;
        if ((areaMask & NavAreas.Walkable) == 0 || !(maxDistance >= 0) || !float.IsFinite(source.X + source.Y + source.Z))
        {
            return false;
        }

        var found = false;
        var best = maxDistance;
        var bestPoint = Vector3.Zero;
        foreach (var floor in floors)
        {
            if (NearestOnFloor(floor, source, best, 0, out var point, out var distance) && (!found || distance < best))
            {
                found = true;
                best = distance;
                bestPoint = point;
            }
        }

        if (found)
        {
            hit = new NavHit(bestPoint, best);
        }

        return found;
    }

    /// <summary>Whether an agent can walk the straight line between two points of the same floor.</summary>
    public bool LineOfSight(Vector3 from, Vector3 to)
    {
        var floor = FloorAt(from);
        return floor is not null && floor == FloorAt(to) && floor.LineOfSight(from, to);
    }

    /// <summary>
    /// Computes a path: both ends are first moved to the nearest walkable point within <paramref name="snapDistance"/>
    /// (the end is searched on the start's floor), then A* runs over the cells and the corners are pulled tight.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, NavPath path, float snapDistance = 2f, int areaMask = NavAreas.AllAreas)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Status = FindPath(source, target, path.CornerList, snapDistance, areaMask);
        return path.Status != NavPathStatus.Invalid;
    }

    /// <summary>A random walkable point within <paramref name="radius"/> (horizontally) of the centre.</summary>
    public bool RandomPoint(Random random, Vector3 center, float radius, out Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(random);
        for (var attempt = 0; attempt < 30; attempt++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var distance = MathF.Sqrt(random.NextSingle()) * radius;
            var candidate = center + new Vector3(MathF.Cos(angle) * distance, 0, MathF.Sin(angle) * distance);
            if (SamplePosition(candidate, CellSize, out var hit) && Horizontal(hit.Position - center) <= radius)
            {
                point = hit.Position;
                return true;
            }
        }

        // A sparse neighbourhood: settle for the walkable point nearest the centre.
        if (SamplePosition(center, radius, out var nearest))
        {
            point = nearest.Position;
            return true;
        }

        point = center;
        return false;
    }

    internal NavPathStatus FindPath(Vector3 source, Vector3 target, List<Vector3> corners, float snapDistance, int areaMask)
    {
        corners.Clear();
        if (!SamplePosition(source, snapDistance, out var start, areaMask))
        {
            return NavPathStatus.Invalid;
        }

        var floor = FloorAt(start.Position)!;
        var onFloor = new Vector3(target.X, floor.Height, target.Z);
        if (!NearestOnFloor(floor, onFloor, snapDistance, 0, out var end, out _))
        {
            return NavPathStatus.Invalid;
        }

        var startCell = (floor.CellZ(start.Position.Z) * floor.Width) + floor.CellX(start.Position.X);
        var endCell = (floor.CellZ(end.Z) * floor.Width) + floor.CellX(end.X);
        var region = floor.Regions[startCell];
        var reachable = floor.Regions[endCell] == region;
        if (!reachable)
        {
            // Another region: aim for the reachable point nearest the destination instead of searching everything.
            var far = floor.CellSize * (floor.Width + floor.Depth);
            NearestOnFloor(floor, end, far, region, out end, out _);
            endCell = (floor.CellZ(end.Z) * floor.Width) + floor.CellX(end.X);
        }

        finder.Find(floor, startCell, endCell, cellScratch);
        PullTight(floor, start.Position, end, cellScratch, corners);
        return reachable ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private static void Validate(NavBakeSettings settings)
    {
        if (settings.Floors is null || settings.Floors.Count == 0)
        {
            throw new ArgumentException("A walkable grid needs at least one floor area.", nameof(settings));
        }

        if (!(settings.CellSize > 0) || !(settings.AgentRadius >= 0) || !(settings.AgentHeight > 0) || !(settings.StepHeight >= 0))
        {
            throw new ArgumentException("Cell size and agent height must be positive, agent radius and step height not negative.", nameof(settings));
        }

        long cells = 0;
        foreach (var area in settings.Floors)
        {
            if (!(area.MaxX > area.MinX) || !(area.MaxZ > area.MinZ) || !float.IsFinite(area.Height))
            {
                throw new ArgumentException("A floor area must have a positive size and a finite height: " + area, nameof(settings));
            }

            cells += (long)MathF.Ceiling((area.MaxX - area.MinX) / settings.CellSize) * (long)MathF.Ceiling((area.MaxZ - area.MinZ) / settings.CellSize);
        }

        if (cells > NavBakeSettings.MaxCells)
        {
            throw new ArgumentException("The floors would need " + cells + " cells, more than " + NavBakeSettings.MaxCells + "; use larger cells.", nameof(settings));
        }
    }

    private static bool IsObstacle(Collider collider, NavBakeSettings settings) =>
        !collider.IsTrigger && collider is not CharacterMover && PhysicsWorld.OnMask(collider, settings.ObstacleMask);

    /// <summary>The box an agent can occupy above a floor: from the step height to the agent's height, widened by its radius.</summary>
    private static (Vector3 Min, Vector3 Max) Band(NavBakeSettings settings, NavFloorGrid floor)
    {
        var area = floor.Area;
        var radius = settings.AgentRadius;
        var bottom = floor.Height + settings.StepHeight;
        var top = MathF.Max(floor.Height + settings.AgentHeight, bottom);
        return (new Vector3(area.MinX - radius, bottom, area.MinZ - radius), new Vector3(area.MaxX + radius, top, area.MaxZ + radius));
    }

    private static void BakeFloor(NavBakeSettings settings, NavFloorGrid floor, List<WorldShape> obstacles)
    {
        var area = floor.Area;
        for (var z = 0; z < floor.Depth; z++)
        {
            for (var x = 0; x < floor.Width; x++)
            {
                var centre = floor.CellCentre(x, z);
                floor.Walkable[(z * floor.Width) + x] = centre.X <= area.MaxX && centre.Z <= area.MaxZ;
            }
        }

        // The capsule tested at each cell fills the band an agent occupies above this floor exactly.
        var radius = settings.AgentRadius;
        var (bandMin, bandMax) = Band(settings, floor);
        var lowAxis = bandMin.Y + radius;
        var highAxis = MathF.Max(bandMax.Y - radius, lowAxis);
        foreach (var shape in obstacles)
        {
            var x0 = Math.Max(0, floor.CellX(shape.Min.X - radius));
            var x1 = Math.Min(floor.Width - 1, floor.CellX(shape.Max.X + radius));
            var z0 = Math.Max(0, floor.CellZ(shape.Min.Z - radius));
            var z1 = Math.Min(floor.Depth - 1, floor.CellZ(shape.Max.Z + radius));
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var index = (z * floor.Width) + x;
                    if (!floor.Walkable[index])
                    {
                        continue;
                    }

                    var centre = floor.CellCentre(x, z);
                    var a = new Vector3(centre.X, lowAxis, centre.Z);
                    var b = new Vector3(centre.X, highAxis, centre.Z);
                    if (ShapeMath.RoundContact(a, b, radius, shape, 0, out _, out var penetration, out _) && penetration > 1e-5f)
                    {
                        floor.Walkable[index] = false;
                    }
                }
            }
        }
    }

    /// <summary>
    /// String pulling: walk the cell path keeping the last point still in straight sight of the current corner;
    /// when sight breaks, that point becomes the next corner.
    /// </summary>
    private static void PullTight(NavFloorGrid floor, Vector3 start, Vector3 goal, List<int> cells, List<Vector3> corners)
    {
        corners.Add(start);
        var anchor = start;
        var lastVisible = start;
        for (var i = 1; i < cells.Count; i++)
        {
            var point = i == cells.Count - 1 ? goal : floor.CellCentre(cells[i]);
            if (floor.LineOfSight(anchor, point))
            {
                lastVisible = point;
                continue;
            }

            corners.Add(lastVisible);
            anchor = lastVisible;
            lastVisible = point;
        }

        if (Vector3.DistanceSquared(corners[^1], goal) > 1e-10f || corners.Count == 1)
        {
            corners.Add(goal);
        }
    }

    private NavFloorGrid? FloorAt(Vector3 point)
    {
        NavFloorGrid? best = null;
        var bestHeight = float.PositiveInfinity;
        foreach (var floor in floors)
        {
            var height = MathF.Abs(point.Y - floor.Height);
            if (height < bestHeight && floor.IsWalkable(floor.CellX(point.X), floor.CellZ(point.Z)))
            {
                best = floor;
                bestHeight = height;
            }
        }

        return best;
    }

    /// <summary>
    /// The nearest point of a walkable cell on one floor (of one region when <paramref name="region"/> is not 0),
    /// searching rings of cells outwards from the source.
    /// </summary>
    private static bool NearestOnFloor(NavFloorGrid floor, Vector3 source, float maxDistance, int region, out Vector3 point, out float distance)
    {
        point = default;
        distance = float.PositiveInfinity;
        var dy = MathF.Abs(source.Y - floor.Height);
        if (dy > maxDistance)
        {
            return false;
        }

        var reach = MathF.Sqrt((maxDistance * maxDistance) - (dy * dy));
        var cs = floor.CellSize;
        var cx = floor.CellX(source.X);
        var cz = floor.CellZ(source.Z);

        // Rings that lie wholly outside the grid are skipped.
        var outsideX = Math.Max(0, Math.Max(-cx, cx - (floor.Width - 1)));
        var outsideZ = Math.Max(0, Math.Max(-cz, cz - (floor.Depth - 1)));
        var firstRing = Math.Max(outsideX, outsideZ);
        var lastRing = (int)MathF.Min(MathF.Ceiling(reach / cs) + 1, floor.Width + floor.Depth + firstRing);
        var bestSquared = maxDistance * maxDistance;
        var found = false;
        for (var ring = firstRing; ring <= lastRing; ring++)
        {
            var nearestPossible = MathF.Max(0, (ring - 1) * cs);
            if ((nearestPossible * nearestPossible) + (dy * dy) > bestSquared)
            {
                break;
            }

            var zLow = Math.Max(0, cz - ring);
            var zHigh = Math.Min(floor.Depth - 1, cz + ring);
            for (var z = zLow; z <= zHigh; z++)
            {
                var edgeRow = z == cz - ring || z == cz + ring;
                if (edgeRow)
                {
                    var xLow = Math.Max(0, cx - ring);
                    var xHigh = Math.Min(floor.Width - 1, cx + ring);
                    for (var x = xLow; x <= xHigh; x++)
                    {
                        Consider(floor, x, z, source, region, ref bestSquared, ref point, ref found);
                    }
                }
                else
                {
                    if (cx - ring >= 0 && cx - ring < floor.Width)
                    {
                        Consider(floor, cx - ring, z, source, region, ref bestSquared, ref point, ref found);
                    }

                    if (ring > 0 && cx + ring >= 0 && cx + ring < floor.Width)
                    {
                        Consider(floor, cx + ring, z, source, region, ref bestSquared, ref point, ref found);
                    }
                }
            }
        }

        if (found)
        {
            distance = MathF.Sqrt(bestSquared);
        }

        return found;
    }

    private static void Consider(NavFloorGrid floor, int x, int z, Vector3 source, int region, ref float bestSquared, ref Vector3 point, ref bool found)
    {
        var index = (z * floor.Width) + x;
        if (!floor.Walkable[index] || (region != 0 && floor.Regions[index] != region))
        {
            return;
        }

        var candidate = floor.NearestInCell(x, z, source);
        var squared = Vector3.DistanceSquared(candidate, source);
        if (squared <= bestSquared && (!found || squared < bestSquared))
        {
            bestSquared = squared;
            point = candidate;
            found = true;
        }
    }
}
