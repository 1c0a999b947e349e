using System.Numerics;

namespace Exhibition.Engine.Physics;

/// <summary>
/// An upright capsule that walks: <see cref="Move"/> slides it along what it bumps into, climbs steps up to
/// <see cref="StepOffset"/> and walkable slopes up to <see cref="SlopeLimit"/>, and never passes through solid
/// colliders. It is a solid collider itself, so ray casts and trigger volumes see it. Gravity is the caller's:
/// add the fall to the motion.
/// </summary>
public sealed class CharacterMover : Collider
{
    private const float PenetrationSlop = 1e-5f;
    private const int MaxResolveIterations = 8;
    private const int MaxSubsteps = 256;

    private readonly List<Collider> candidates = [];
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Total height, caps included.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>The highest step (above the feet) that a move climbs by itself.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The steepest walkable slope in degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>How far below the feet ground still counts as touched.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Moves shorter than this are ignored.</summary>
    public float MinMoveDistance { get; set; }

    /// <summary>The layers the capsule collides with.</summary>
    public int CollisionMask { get; set; } = LayerMask.Everything;

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The last move's actual displacement over the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> with collide-and-slide. A disabled or inactive mover does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || Physics is not { } physics)
        {
            return CollisionFlags.None;
        }

        if (motion.LengthSquared() < MinMoveDistance * MinMoveDistance || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            Velocity = Vector3.Zero;
            return CollisionFlags.None;
        }

        physics.SyncTransforms();
        var start = Transform.Position;
        var body = new Body(this);
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        var vertical = motion.Y;
        var climbLimit = body.FeetY(start) + StepOffset;
        var flags = CollisionFlags.None;
        var end = start;
        var stepped = false;

        if (StepOffset > 0 && horizontal.LengthSquared() > 1e-12f && ProbeGround(physics, body, start, climbLimit, out _))
        {
            // Up by the step, across, and down again: low obstacles pass under the lifted capsule.
            var stepFlags = CollisionFlags.None;
            var lifted = Slide(physics, body, start, new Vector3(0, StepOffset, 0), vertical: true, climbLimit, ref stepFlags);
            var rise = lifted.Y - start.Y;
            var across = Slide(physics, body, lifted, horizontal, vertical: false, climbLimit, ref stepFlags);
            var landed = Slide(physics, body, across, new Vector3(0, vertical - rise, 0), vertical: true, climbLimit, ref stepFlags);
            var roseOntoSomething = landed.Y > start.Y + MathF.Max(0, vertical) + 1e-4f;
            if (!roseOntoSomething || (ProbeGround(physics, body, landed, climbLimit, out var walkable) && walkable))
            {
                end = landed;
                flags = stepFlags & ~CollisionFlags.Above;
                stepped = true;
            }
        }

        if (!stepped)
        {
            end = Slide(physics, body, start, horizontal, vertical: false, climbLimit, ref flags);
            end = Slide(physics, body, end, new Vector3(0, vertical, 0), vertical: true, climbLimit, ref flags);
        }

        if (vertical <= 0 && ProbeGround(physics, body, end, climbLimit, out _))
        {
            flags |= CollisionFlags.Below;
        }

        if (end != start)
        {
            Transform.Position = end;
        }

        var deltaTime = World.Clock.DeltaTime;
        Velocity = deltaTime > 0 ? (end - start) / deltaTime : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        candidates.Clear();
        return flags;
    }

    internal override WorldShape ComputeShape()
    {
        var body = new Body(this);
        var centre = Transform.Position + body.Offset;
        var axis = new Vector3(0, body.Half, 0);
        return WorldShape.Round(centre - axis, centre + axis, body.Radius);
    }

    private Vector3 Slide(PhysicsWorld physics, in Body body, Vector3 position, Vector3 delta, bool vertical, float climbLimit, ref CollisionFlags flags)
    {
        var length = delta.Length();
        if (length < 1e-7f)
        {
            return position;
        }

        // Steps shorter than half the radius: the capsule's axis never crosses a thin wall between two checks.
        var maxStep = MathF.Max(body.Radius * 0.5f, 0.01f);
        var steps = Math.Clamp((int)MathF.Ceiling(length / maxStep), 1, MaxSubsteps);
        var step = delta / steps;
        GatherCandidates(physics, body, position, position + delta);
        for (var i = 0; i < steps && step.LengthSquared() > 1e-14f; i++)
        {
            position += step;
            for (var iteration = 0; iteration < MaxResolveIterations; iteration++)
            {
                if (!DeepestContact(body, position, out var contact))
                {
                    break;
                }

                // Moving sideways, only what lies within the step is climbed; moving down, any support holds.
                var supports = Supports(contact.Normal, contact.Point, contact.OnEdge, climbLimit) && (vertical || contact.Point.Y <= climbLimit);
                var push = PushOut(contact, supports, vertical);
                position += push;
                flags |= body.Classify(position, contact.Point);
                var direction = Vector3.Normalize(push);
                var into = Vector3.Dot(step, direction);
                if (into < 0)
                {
                    step -= direction * into;
                }
            }
        }

        return position;
    }

    private static Vector3 PushOut(in Contact contact, bool supports, bool vertical)
    {
        var n = contact.Normal;
        var depth = contact.Penetration;
        if (vertical)
        {
            // Ground and ceilings push straight up or down, so standing on a slope does not slide.
            if (supports)
            {
                return new Vector3(0, depth / MathF.Max(n.Y, 0.05f), 0);
            }

            if (n.Y <= -0.5f)
            {
                return new Vector3(0, depth / n.Y, 0);
            }
        }
        else if (supports)
        {
            // Climbable: ride over it along the contact normal.
            return n * depth;
        }

        // Walls, steep slopes and edges above the step: push sideways only, so they are neither climbed nor
        // crept up by small pushes frame after frame.
        var sideways = new Vector3(n.X, 0, n.Z);
        var length = sideways.Length();
        return length >= 0.3f ? sideways * (depth / (length * length)) : n * depth;
    }

    private void GatherCandidates(PhysicsWorld physics, in Body body, Vector3 from, Vector3 to)
    {
        var reach = new Vector3(body.Radius + SkinWidth + 0.05f);
        var min = Vector3.Min(from, to) + body.Offset - new Vector3(0, body.Half, 0) - reach;
        var max = Vector3.Max(from, to) + body.Offset + new Vector3(0, body.Half, 0) + reach;
        physics.CollectTouching(min, max, candidates);
        var write = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            var other = candidates[i];
            if (other == this || other.IsTrigger || !PhysicsWorld.OnMask(other, CollisionMask) ||
                other.SceneObject == SceneObject || other.Transform.IsChildOf(Transform))
            {
                continue;
            }

            candidates[write++] = other;
        }

        candidates.RemoveRange(write, candidates.Count - write);
    }

    private bool DeepestContact(in Body body, Vector3 position, out Contact deepest)
    {
        var (a, b) = body.Segment(position);
        deepest = default;
        var found = false;
        foreach (var other in candidates)
        {
            if (ShapeMath.RoundContact(a, b, body.Radius, other.Shape, 0, out var normal, out var penetration, out var point, out var onEdge) &&
                penetration > PenetrationSlop && (!found || penetration > deepest.Penetration))
            {
                deepest = new Contact(normal, penetration, point, onEdge);
                found = true;
            }
        }

        return found;
    }

    /// <summary>
    /// Whether a contact can be stood on: a face no steeper than the slope limit, or the edge of a step no higher
    /// than the step offset (a capsule resting on an edge meets it at a slant, whatever the step's faces are).
    /// </summary>
    private bool Supports(Vector3 normal, Vector3 point, bool onEdge, float climbLimit) =>
        normal.Y > 0 && (normal.Y >= MathF.Cos(SlopeLimit * MathF.PI / 180f) || (onEdge && point.Y <= climbLimit));

    /// <summary>Whether something lies under the feet within the skin; walkable when any of it supports the capsule.</summary>
    private bool ProbeGround(PhysicsWorld physics, in Body body, Vector3 position, float climbLimit, out bool walkable)
    {
        var probe = position - new Vector3(0, SkinWidth, 0);
        GatherCandidates(physics, body, position, probe);
        var (a, b) = body.Segment(probe);
        var lowCentre = a.Y;
        var found = false;
        walkable = false;
        foreach (var other in candidates)
        {
            if (ShapeMath.RoundContact(a, b, body.Radius, other.Shape, 0, out var normal, out var penetration, out var point, out var onEdge) &&
                penetration > 1e-6f && point.Y < lowCentre + 1e-4f)
            {
                found = true;
                walkable |= Supports(normal, point, onEdge, climbLimit);
            }
        }

        return found;
    }

    private readonly record struct Contact(Vector3 Normal, float Penetration, Vector3 Point, bool OnEdge);

    /// <summary>The capsule's measures in world units, taken once per move.</summary>
    private readonly struct Body
    {
        public Body(CharacterMover mover)
        {
            var transform = mover.Transform;
            var scale = transform.LossyScale;
            Offset = Vector3.Transform(mover.Center, transform.LocalToWorldMatrix) - transform.Position;
            Radius = MathF.Abs(mover.radius) * MaxAbs(scale.X, scale.Z);
            Half = MathF.Max(0f, (MathF.Abs(mover.height) * MathF.Abs(scale.Y) * 0.5f) - Radius);
        }

        /// <summary>From the transform's position to the capsule's centre.</summary>
        public Vector3 Offset { get; }

        public float Radius { get; }

        /// <summary>Half the length of the capsule's axis segment.</summary>
        public float Half { get; }

        public float FeetY(Vector3 position) => position.Y + Offset.Y - Half - Radius;

        public (Vector3 Bottom, Vector3 Top) Segment(Vector3 position)
        {
            var centre = position + Offset;
            return (centre - new Vector3(0, Half, 0), centre + new Vector3(0, Half, 0));
        }

        public CollisionFlags Classify(Vector3 position, Vector3 contactPoint)
        {
            var centreY = position.Y + Offset.Y;
            if (contactPoint.Y < centreY - Half - 1e-4f)
            {
                return CollisionFlags.Below;
            }

            return contactPoint.Y > centreY + Half + 1e-4f ? CollisionFlags.Above : CollisionFlags.Sides;
        }
    }
}
