using System.Numerics;
using Exhibition.Engine.Objects;

namespace Exhibition.Character;

/// <summary>Keeps a sprite upright with its back to a camera, so its front reads from the camera's side.</summary>
public sealed class Billboard : Component
{
    public Transform? cameraTransform;

    protected override void Update()
    {
        if (cameraTransform is null || cameraTransform.SceneObject.IsDestroyed)
        {
            return;
        }

        TurnBackTo(Transform, cameraTransform.Position);
    }

    /// <summary>Turns <paramref name="transform"/> upright with its back to <paramref name="viewer"/>; straight above or below it, it keeps its turn.</summary>
    public static void TurnBackTo(Transform transform, Vector3 viewer)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var toViewer = viewer - transform.Position;
        if (toViewer.LengthSquared() < 1e-12f)
        {
            return;
        }

        var d = Vector3.Normalize(toViewer);
        var forward = new Vector3(-d.X, 0, -d.Z);
        if (forward.LengthSquared() > 1e-12f)
        {
            transform.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
        }
    }
}
