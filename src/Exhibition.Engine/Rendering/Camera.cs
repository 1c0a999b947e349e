using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Objects;

namespace Exhibition.Engine.Rendering;

public enum CameraProjection
{
    Perspective = 0,
    Orthographic = 1,
}

public enum CameraClearFlags
{
    /// <summary>Clear colour and depth to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor = 0,

    /// <summary>Keep the colour of earlier cameras, clear depth only.</summary>
    Depth = 1,

    /// <summary>Clear nothing.</summary>
    Nothing = 2,
}

/// <summary>
/// A view into the scene. It looks along its transform's forward axis (+Z) with +Y up. Screen points are in
/// pixels of its target (the render texture, or the screen) with the origin at the bottom left; viewport points
/// are the same in 0 .. 1; the z of a screen or viewport point is the depth in front of the camera in world units.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float depth;

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in ascending depth; later ones draw over earlier ones.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            if (IsActiveAndEnabled)
            {
                World.Rendering.SortCameras();
            }
        }
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers drawn by this camera, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Where the camera draws; the screen when null.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The part of the target drawn into, in viewport units.</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Screen size used when the camera is not in a world (tests of plain cameras).</summary>
    public Vector2 FallbackScreenSize { get; set; } = new(960, 540);

    public Vector2 TargetSize
    {
        get
        {
            if (TargetTexture is { } target)
            {
                return new Vector2(target.Width, target.Height);
            }

            return SceneObject.World is { } world ? new Vector2(world.Display.Width, world.Display.Height) : FallbackScreenSize;
        }
    }

    /// <summary>The drawn part of the target in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            var viewport = ViewportRect;
            return new Rect(viewport.X * size.X, viewport.Y * size.Y, viewport.Width * size.X, viewport.Height * size.Y);
        }
    }

    public float PixelWidth => PixelRect.Width;

    public float PixelHeight => PixelRect.Height;

    public float Aspect
    {
        get
        {
            var rect = PixelRect;
            return rect.Height > 0 ? rect.Width / rect.Height : 1f;
        }
    }

    /// <summary>World to camera space (x right, y up, z forward), ignoring the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(cameraToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to clip space with x right, y up and depth −1 (near) .. 1 (far) after the divide, the
    /// layout of OpenGL's normalized device coordinates; row vectors as everywhere in System.Numerics.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = NearClipPlane;
            var far = FarClipPlane;
            var range = far - near;
            if (Projection == CameraProjection.Orthographic)
            {
                var halfHeight = OrthographicSize;
                var halfWidth = halfHeight * Aspect;
                return new Matrix4x4(
                    1 / halfWidth, 0, 0, 0,
                    0, 1 / halfHeight, 0, 0,
                    0, 0, 2 / range, 0,
                    0, 0, -(far + near) / range, 1);
            }

            var f = 1 / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / range, 1,
                0, 0, -2 * far * near / range, 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>A world point as viewport coordinates (x, y in 0 .. 1 across the view) and its depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCameraMatrix);
        var (halfWidth, halfHeight) = HalfExtentsAt(local.Z);
        var x = halfWidth == 0 ? 0 : local.X / halfWidth;
        var y = halfHeight == 0 ? 0 : local.Y / halfHeight;
        return new Vector3((x * 0.5f) + 0.5f, (y * 0.5f) + 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and depth z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfWidth, halfHeight) = HalfExtentsAt(viewport.Z);
        var local = new Vector3(((viewport.X * 2) - 1) * halfWidth, ((viewport.Y * 2) - 1) * halfHeight, viewport.Z);
        return Vector3.Transform(local, Transform.Rotation) + Transform.Position;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var rect = PixelRect;
        return new Vector3(
            rect.Width == 0 ? 0 : (screen.X - rect.X) / rect.Width,
            rect.Height == 0 ? 0 : (screen.Y - rect.Y) / rect.Height,
            screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var rect = PixelRect;
        return new Vector3(rect.X + (viewport.X * rect.Width), rect.Y + (viewport.Y * rect.Height), viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        if (Projection == CameraProjection.Orthographic)
        {
            return new Ray(origin, Transform.Forward);
        }

        return new Ray(origin, origin - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var viewport = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(viewport.X, viewport.Y));
    }

    /// <summary>Whether any part of a world box lies inside the view (conservative: boxes near a corner may pass).</summary>
    public bool IsVisible(Bounds bounds)
    {
        var matrix = ViewProjectionMatrix;
        var min = bounds.Min;
        var max = bounds.Max;
        Span<Vector4> clip = stackalloc Vector4[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            clip[i] = Vector4.Transform(new Vector4(corner, 1), matrix);
        }

        // A box is outside when all its corners lie beyond the same clip plane.
        for (var plane = 0; plane < 6; plane++)
        {
            var outside = true;
            for (var i = 0; i < 8 && outside; i++)
            {
                var c = clip[i];
                var inside = plane switch
                {
                    0 => c.X >= -c.W,
                    1 => c.X <= c.W,
                    2 => c.Y >= -c.W,
                    3 => c.Y <= c.W,
                    4 => c.Z >= -c.W,
                    _ => c.Z <= c.W,
                };
                outside = !inside;
            }

            if (outside)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the camera draws objects on the layer.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() => World.Rendering.Add(this);

    protected internal override void OnDisable() => World.Rendering.Remove(this);

    private (float HalfWidth, float HalfHeight) HalfExtentsAt(float depthInFront)
    {
        var halfHeight = Projection == CameraProjection.Orthographic
            ? OrthographicSize
            : depthInFront * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return (halfHeight * Aspect, halfHeight);
    }
}
