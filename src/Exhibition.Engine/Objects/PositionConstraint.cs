using System.Numerics;

namespace Exhibition.Engine.Objects;

/// <summary>
/// Keeps the object at its source's position plus an offset while active, after the frame's updates, so it
/// rides along with whatever moves the source (a cabin on its way up).
/// </summary>
public sealed class PositionConstraint : Component
{
    public Transform? source;

    /// <summary>How much of the way to the source's position the object is put, 0 .. 1.</summary>
    public float weight = 1f;

    public Vector3 translationOffset;

    public bool constraintActive;

    protected internal override void LateUpdate()
    {
        if (!constraintActive || source is null || source.SceneObject.IsDestroyed)
        {
            return;
        }

        Transform.Position = Vector3.Lerp(Transform.Position, source.Position + translationOffset, Math.Clamp(weight, 0f, 1f));
    }
}
