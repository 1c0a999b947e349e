using System.Numerics;
using Exhibition.Engine.Objects;

namespace Exhibition.Social;

/// <summary>
/// One of an avatar's two world-space buttons (chat and info): it pops in and out by scale and turns to
/// the camera while it shows.
/// </summary>
public sealed class AvatarButton
{
    public const float ScaleSeconds = 0.3f;

    /// <summary>The button's world-space canvas.</summary>
    public Transform canvas = null!;

    public Vector3 OriginalScale = Vector3.One;

    /// <summary>The avatar the button belongs to.</summary>
    public Transform transform = null!;

    public void Setup(Transform avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        transform = avatar;
        OriginalScale = canvas.LocalScale;
        canvas.SceneObject.SetActive(true);
        Hide();
    }

    public void Show()
    {
        var tweens = canvas.SceneObject.World?.Tweens;
        tweens?.Kill(canvas);
        canvas.SceneObject.SetActive(true);
        if (tweens is null)
        {
            canvas.LocalScale = OriginalScale;
            return;
        }

        tweens.Scale(canvas, OriginalScale, ScaleSeconds);
    }

    public void Hide()
    {
        var tweens = canvas.SceneObject.World?.Tweens;
        tweens?.Kill(canvas);
        if (tweens is null)
        {
            canvas.LocalScale = Vector3.Zero;
            canvas.SceneObject.SetActive(false);
            return;
        }

        tweens.Scale(canvas, Vector3.Zero, ScaleSeconds).OnComplete(() => canvas.SceneObject.SetActive(false));
    }

    /// <summary>Off at once, for good (the server's copies).</summary>
    public void Disable() => canvas.SceneObject.SetActive(false);

    /// <summary>Turns the button to face the camera, staying upright; its owner calls it every frame.</summary>
    public void Face(Vector3 cameraPosition)
    {
        if (!canvas.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var toCamera = cameraPosition - transform.Position;
        toCamera.Y = 0;
        if (toCamera.LengthSquared() > 1e-8f)
        {
            canvas.Forward = Vector3.Normalize(toCamera);
        }
    }
}
