using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Avatar;

/// <summary>
/// Keeps the preview avatar in the middle of the part of the screen that the selector panel leaves free, at any
/// window size: the camera slides sideways (its view direction stays), so the avatar is not seen at an angle.
/// </summary>
public sealed class PreviewFraming : Component
{
    /// <summary>The panel on the left of the screen; the avatar is centred in the space to its right.</summary>
    public RectTransform? panel;

    /// <summary>The point the camera looks at when nothing covers the screen.</summary>
    public Vector3 target;

    /// <summary>From the target back to the camera.</summary>
    public Vector3 offset;

    /// <summary>The horizontal middle of the free space, 0 .. 1 across the screen.</summary>
    public float FreeCentre { get; private set; } = 0.5f;

    protected override void Start() => Frame();

    protected override void LateUpdate() => Frame();

    private void Frame()
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        var width = camera.PixelWidth;
        var right = panel is { } covering && covering.SceneObject.ActiveInHierarchy ? covering.GetWorldCorners()[2].X : 0f;
        FreeCentre = width > 0 ? Math.Clamp((right + width) * 0.5f / width, 0.5f, 0.9f) : 0.5f;

        Transform.Position = target + offset;
        Transform.LookAt(target);

        // Half the view's width at the target's distance, times how far right of the middle the avatar should be.
        var distance = offset.Length();
        var halfWidth = distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * camera.Aspect;
        Transform.Position -= Transform.Right * ((FreeCentre - 0.5f) * 2 * halfWidth);
    }
}
