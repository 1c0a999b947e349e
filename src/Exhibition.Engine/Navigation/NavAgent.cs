using System.Numerics;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Navigation;

/// <summary>
/// Walks its object along grid paths. Setting a destination asks for a path (pending until the navigation system
/// serves it, normally the same frame); the agent then moves at <see cref="Speed"/> towards each corner in turn,
/// turning at <see cref="AngularSpeed"/>, and stops <see cref="StoppingDistance"/> short of the end. A new
/// destination or a rebaked grid (a stale path) asks for a new path. Positions are the object's position minus
/// <see cref="BaseOffset"/> in height; distances are measured across the ground.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly List<Vector3> corners = [];
    private Vector3 destination;
    private int cornerIndex;
    private int pathVersion;
    private float remainingDistance;

    internal NavigationWorld? Navigation { get; set; }

    internal bool Queued { get; set; }

    /// <summary>Units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far (along the path) from the end.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>The object's position lies this far above the walked ground.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Ask for a new path by itself when the grid changes under the current one.</summary>
    public bool AutoRepath { get; set; } = true;

    /// <summary>When false the agent plans and steers (desired velocity) but something else moves the object.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>When false the agent does not turn the object.</summary>
    public bool UpdateRotation { get; set; } = true;

    public int AreaMask { get; set; } = NavAreas.AllAreas;

    /// <summary>Where the agent was last sent; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>A path has been asked for and not computed yet.</summary>
    public bool PathPending { get; private set; }

    public bool HasPath { get; private set; }

    /// <summary>The grid changed since the current path was computed; the agent waits for a new one.</summary>
    public bool IsPathStale { get; private set; }

    /// <summary>Holds the agent in place without dropping its path.</summary>
    public bool IsStopped { get; set; }

    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>Distance left along the path; 0 without a path, infinite while the path is pending.</summary>
    public float RemainingDistance => PathPending ? float.PositiveInfinity : HasPath ? remainingDistance : 0f;

    /// <summary>Towards the next corner at full speed; zero when stopped, arrived or without a path.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>The last frame's movement over the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The corner the agent heads for.</summary>
    public Vector3 SteeringTarget => HasPath && cornerIndex < corners.Count ? corners[cornerIndex] : Transform.Position;

    public IReadOnlyList<Vector3> PathCorners => corners;

    /// <summary>Whether the agent stands on walkable ground.</summary>
    public bool IsOnNavMesh => Navigation?.Grid is { } grid && grid.IsWalkable(GroundPosition(), 0.5f);

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not live or there is no grid.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (Navigation is not { Grid: not null } navigation || !IsActiveAndEnabled)
        {
            return false;
        }

        destination = target;
        PathPending = true;
        navigation.RequestPath(this);
        return true;
    }

    /// <summary>Drops the path (and a pending request); the agent stands still.</summary>
    public void ResetPath()
    {
        corners.Clear();
        cornerIndex = 0;
        HasPath = false;
        PathPending = false;
        IsPathStale = false;
        remainingDistance = 0;
        DesiredVelocity = Vector3.Zero;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (Navigation is not { Grid: { } grid } navigation || !grid.SamplePosition(position, navigation.SnapDistance, out var hit, AreaMask))
        {
            return false;
        }

        ResetPath();
        Transform.Position = hit.Position + new Vector3(0, BaseOffset, 0);
        return true;
    }

    /// <summary>Computes a path from where the agent stands, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath path) =>
        Navigation is { } navigation ? navigation.CalculatePath(GroundPosition(), target, path, AreaMask) : ClearAndFail(path);

    internal void OnGridChanged()
    {
        if (!HasPath && !PathPending)
        {
            return;
        }

        if (HasPath)
        {
            IsPathStale = true;
        }

        if (AutoRepath)
        {
            PathPending = true;
            Navigation?.RequestPath(this);
        }
    }

    internal void ComputePath(NavGrid? grid, float snapDistance, int gridVersion)
    {
        PathPending = false;
        IsPathStale = false;
        pathVersion = gridVersion;
        cornerIndex = 0;
        PathStatus = grid is null ? NavPathStatus.Invalid : grid.FindPath(GroundPosition(), destination, corners, snapDistance, AreaMask);
        HasPath = PathStatus != NavPathStatus.Invalid;
        if (!HasPath)
        {
            corners.Clear();
        }

        // The first corner is where the agent stands.
        cornerIndex = corners.Count > 1 ? 1 : 0;
        remainingDistance = HasPath ? DistanceAlong(GroundPosition()) : 0;
    }

    internal void Tick(float deltaTime)
    {
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
        if (!HasPath || PathPending || IsPathStale || Navigation is null || pathVersion != Navigation.GridVersion)
        {
            return;
        }

        var position = GroundPosition();
        var reach = MathF.Max(0.01f, Speed * deltaTime);
        while (cornerIndex < corners.Count - 1 && Flat(corners[cornerIndex] - position) <= (UpdatePosition ? 1e-4f : reach))
        {
            cornerIndex++;
        }

        remainingDistance = DistanceAlong(position);
        if (IsStopped || remainingDistance <= StoppingDistance + 1e-5f || deltaTime <= 0)
        {
            return;
        }

        var heading = corners[cornerIndex] - position;
        heading.Y = 0;
        if (heading.LengthSquared() > 1e-12f)
        {
            DesiredVelocity = Vector3.Normalize(heading) * Speed;
        }

        if (UpdatePosition)
        {
            var travel = MathF.Min(Speed * deltaTime, remainingDistance - StoppingDistance);
            var moved = Advance(position, travel);
            Transform.Position = moved + new Vector3(0, BaseOffset, 0);
            Velocity = (moved - position) / deltaTime;
            remainingDistance = DistanceAlong(moved);
            if (remainingDistance <= StoppingDistance + 1e-5f)
            {
                DesiredVelocity = Vector3.Zero;
            }
        }

        if (UpdateRotation)
        {
            Turn(Velocity.LengthSquared() > 1e-12f ? Velocity : DesiredVelocity, deltaTime);
        }
    }

    protected internal override void OnEnable() => World.Navigation.Add(this);

    protected internal override void OnDisable()
    {
        ResetPath();
        Navigation?.Remove(this);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private static bool ClearAndFail(NavPath path)
    {
        path.Clear();
        return false;
    }

    private Vector3 GroundPosition() => Transform.Position - new Vector3(0, BaseOffset, 0);

    /// <summary>Distance across the ground from the position through the remaining corners.</summary>
    private float DistanceAlong(Vector3 position)
    {
        if (corners.Count == 0)
        {
            return 0;
        }

        var total = Flat(corners[cornerIndex] - position);
        for (var i = cornerIndex + 1; i < corners.Count; i++)
        {
            total += Flat(corners[i] - corners[i - 1]);
        }

        return total;
    }

    /// <summary>Moves along the corners by <paramref name="travel"/>, passing corners as they are reached.</summary>
    private Vector3 Advance(Vector3 position, float travel)
    {
        while (travel > 0 && cornerIndex < corners.Count)
        {
            var corner = corners[cornerIndex];
            var toCorner = corner - position;
            var flat = Flat(toCorner);
            if (flat <= travel)
            {
                position = corner;
                travel -= flat;
                if (cornerIndex == corners.Count - 1)
                {
                    break;
                }

                cornerIndex++;
                continue;
            }

            position += toCorner * (travel / flat);
            break;
        }

        return position;
    }

    private void Turn(Vector3 direction, float deltaTime)
    {
        if (direction.X * direction.X + (direction.Z * direction.Z) < 1e-12f)
        {
            return;
        }

        var current = Rotations.Yaw(Transform.Rotation);
        var wanted = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        var delta = Rotations.DeltaAngle(current, wanted);
        var maxTurn = AngularSpeed * deltaTime;
        var turn = Math.Clamp(delta, -maxTurn, maxTurn);
        if (MathF.Abs(turn) > 1e-6f)
        {
            Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, Rotations.AngleAxis(turn, Vector3.UnitY));
        }
    }
}
