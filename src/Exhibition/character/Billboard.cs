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

        var toCamera = cameraTransform.Position - Transform.Position;
        if (toCamera.LengthSquared() < 1e-12f)
        {
            return;
        }

        var d = Vector3.Normalize(toCamera);
        var forward = new Vector3(-d.X, 0, -d.Z);
        if (forward.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
        }
    }
}
