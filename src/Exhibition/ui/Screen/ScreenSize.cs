using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;

namespace Exhibition.Ui;

public enum SizeReference
{
    Renderer = 0,
    Collider = 1,
    value = 2,
}

/// <summary>Something whose box in world space can be read, such as a collider.</summary>
public interface IWorldBounds
{
    Bounds Bounds { get; }
}

/// <summary>
/// Keeps a 3D object at a constant size on screen: its box spans <see cref="Size"/> pixels between the screen
/// points of its corners, or, by <see cref="SizeReference.value"/>, it grows with its distance from the camera.
/// </summary>
public sealed class ScreenSize : Component
{
    public const string NoBoundsError = "no renderer or collider are assigned";

    /// <summary>Wanted size in pixels.</summary>
    public int Size = 64;

    public SizeReference refernce;

    /// <summary>Scale per unit of distance, for <see cref="SizeReference.value"/>.</summary>
    public float value = 0.1f;

    public MeshRenderer? renderer;

    public IWorldBounds? collider;

    /// <summary>The main camera, taken when the component starts.</summary>
    public Camera? camera;

    public IBoundSource? boundSource;

    /// <summary>A world-space box to measure.</summary>
    public interface IBoundSource
    {
        Bounds GetBounds();
    }

    public sealed class RendererBoundsSource(MeshRenderer renderer) : IBoundSource
    {
        public Bounds GetBounds() => renderer.Bounds;
    }

    public sealed class ColliderBoundsSource(IWorldBounds collider) : IBoundSource
    {
        public Bounds GetBounds() => collider.Bounds;
    }

    protected override void Start()
    {
        camera ??= World.Rendering.MainCamera;
        if (renderer is not null)
        {
            boundSource = new RendererBoundsSource(renderer);
        }
        else if (collider is not null)
        {
            boundSource = new ColliderBoundsSource(collider);
        }
        else
        {
            Log.Error(NoBoundsError);
        }
    }

    protected override void Update()
    {
        if (boundSource is null || camera is null)
        {
            return;
        }

        if (refernce == SizeReference.value)
        {
            var distance = Vector3.Distance(camera.Transform.Position, Transform.Position);
            Transform.LocalScale = Vector3.One * (distance * value);
            return;
        }

        Transform.LocalScale = Vector3.One;
        var box = boundSource.GetBounds();
        var max = camera.WorldToScreenPoint(box.Max);
        var min = camera.WorldToScreenPoint(box.Min);
        var d = Vector2.Distance(new Vector2(max.X, max.Y), new Vector2(min.X, min.Y));
        if (d > 0 && float.IsFinite(d))
        {
            Transform.LocalScale = Vector3.One * (Size / d);
        }
    }
}
