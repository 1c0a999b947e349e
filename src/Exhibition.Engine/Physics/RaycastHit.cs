using System.Numerics;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Physics;

/// <summary>Where a ray met a collider. The default value is the empty hit record (no collider).</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform? Transform => Collider?.Transform;

    public SceneObject? SceneObject => Collider?.SceneObject;
}
