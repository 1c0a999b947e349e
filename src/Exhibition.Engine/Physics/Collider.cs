using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Physics;

/// <summary>
/// A shape that ray casts, overlap queries and trigger volumes see while it is live and enabled. Its world shape
/// follows its transform (position, rotation and scale) whenever the transform or one above it changes.
/// </summary>
public abstract class Collider : Component, ITransformListener
{
    private bool isTrigger;
    private Vector3 center;

    internal PhysicsWorld? Physics { get; set; }

    /// <summary>Order of registration in the physics world; ties and pair order go by it.</summary>
    internal int Id { get; set; }

    internal int Proxy { get; set; } = -1;

    /// <summary>Which broad-phase tree holds the proxy: the volumes' (triggers) or the solids'.</summary>
    internal bool InVolumeTree { get; set; }

    internal WorldShape Shape { get; set; }

    internal bool QueuedForSync { get; set; }

    internal bool QueuedForTriggers { get; set; }

    /// <summary>The trigger step that last saw this collider change.</summary>
    internal int TriggerStep { get; set; }

    /// <summary>The trigger pairs this collider is in, sorted by partner.</summary>
    internal List<TriggerPair>? TriggerLinks { get; set; }

    /// <summary>Whether a component of its object overrides <see cref="ITriggerHandler.OnTriggerStay"/>; taken when it joins.</summary>
    internal bool HasStayHandlers { get; private set; }

    /// <summary>A trigger volume is never hit by ray casts; it reports solid colliders entering and leaving it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            Physics?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            var shape = CurrentShape();
            return Bounds.FromMinMax(shape.Min, shape.Max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var shape = CurrentShape();
        return ShapeMath.ClosestPoint(shape, position);
    }

    /// <summary>Casts a ray against this collider alone (trigger or not, whatever its layer).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var shape = CurrentShape();
        if (ShapeMath.Raycast(shape, ray.Origin, ray.Direction, maxDistance, out var distance, out var normal))
        {
            hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }

        hit = default;
        return false;
    }

    void ITransformListener.OnTransformChanged(Transform transform) => Physics?.MarkMoved(this);

    internal void RefreshStayHandlers()
    {
        var listens = false;
        foreach (var component in SceneObject.Components)
        {
            listens |= component is ITriggerHandler && TriggerHandlerInfo.OverridesStay(component.GetType());
        }

        if (listens != HasStayHandlers)
        {
            HasStayHandlers = listens;
            Physics?.CountStayListener(listens ? 1 : -1);
        }
    }

    /// <summary>Computes the world shape from the transform; reads its world matrix, which re-arms the change hook.</summary>
    internal abstract WorldShape ComputeShape();

    protected internal override void OnEnable() => World.Physics.Add(this);

    protected internal override void OnDisable() => Physics?.Remove(this);

    /// <summary>Called by setters of shape properties.</summary>
    protected void ShapeChanged() => Physics?.MarkMoved(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    private WorldShape CurrentShape()
    {
        if (Physics is { } physics)
        {
            physics.SyncTransforms();
            return Shape;
        }

        return ComputeShape();
    }
}
