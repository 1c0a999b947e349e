using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;

namespace Exhibition.Engine.Cameras;

/// <summary>
/// Keeps a following camera in front of walls. The camera's grandparent is the point followed (the rig's root at
/// the avatar), its parent the pivot that places it. Each frame, after the rig has moved, a ray runs from the
/// grandparent's x and z at the wanted camera height towards the wanted position; when it meets a wall within
/// <see cref="distance"/> the camera goes to the hit point, else to the wanted position.
/// </summary>
public sealed class CameraWallGuard : Component
{
    public const string NeedsTwoParentsMessage = "CameraWallGuard needs a parent and a grandparent; it stays off.";

    /// <summary>Its x is kept free between the camera and the followed point when the reach is measured.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>The camera's local position under its parent, taken at start.</summary>
    public Vector3 targetPosition;

    /// <summary>What stops the ray: every layer but the avatars' and the screen UI's.</summary>
    public int mask = LayerMask.Everything & ~(1 << Layers.Avatar) & ~(1 << Layers.UI);

    /// <summary>The ray's length: from the camera to the grandparent at start, less <see cref="size"/>.x.</summary>
    public float distance;

    private bool ready;

    internal void Guard()
    {
        if (!ready || Transform.Parent is not { } parent || parent.Parent is not { } grandparent)
        {
            return;
        }

        var wanted = parent.TransformPoint(targetPosition);
        var from = grandparent.Position;
        var origin = new Vector3(from.X, wanted.Y, from.Z);
        var direction = wanted - origin;
        if (direction.LengthSquared() > 1e-12f && World.Physics.Raycast(new Ray(origin, direction), out var hit, distance, mask))
        {
            Transform.Position = hit.Point;
            return;
        }

        Transform.Position = wanted;
    }

    protected internal override void Start()
    {
        if (Transform.Parent?.Parent is not { } grandparent)
        {
            Log.Error(NeedsTwoParentsMessage);
            return;
        }

        targetPosition = Transform.LocalPosition;
        distance = Vector3.Distance(Transform.Position, grandparent.Position) - size.X;
        ready = true;
    }

    protected internal override void OnEnable() => CameraRigSystem.Of(World).Add(this);

    protected internal override void OnDisable() => CameraRigSystem.Of(World).Remove(this);
}
