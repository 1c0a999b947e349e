using System.Numerics;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;

namespace Exhibition.Stage;

/// <summary>The surfaces of the hall that show a picture from the back end and can be tapped.</summary>
public static class PictureSurface
{
    /// <summary>A collider side this thin or thinner is made <see cref="MinimumSide"/> thick, so that a flat picture can be hit.</summary>
    public const float ThinSide = 0.01f;
    public const float MinimumSide = 0.1f;

    /// <summary>
    /// Gives <paramref name="surface"/> a box collider around its mesh and tap events (which put it on the
    /// interactive layer): the hand and "Click It" while pointed at, <paramref name="interact"/> on a tap.
    /// </summary>
    public static InteractbleEvents MakeTappable(SceneObject surface, HoverHint hint, Action interact)
    {
        ArgumentNullException.ThrowIfNull(surface);
        ArgumentNullException.ThrowIfNull(hint);
        ArgumentNullException.ThrowIfNull(interact);
        var collider = surface.AddComponent<BoxCollider>();
        var bounds = surface.GetComponent<MeshRenderer>()?.Mesh?.Bounds;
        collider.Center = bounds?.Center ?? Vector3.Zero;
        collider.Size = Thicken(bounds?.Size ?? Vector3.One);
        var events = surface.AddComponent<InteractbleEvents>();
        events.Enter += () => hint.Show(HoverHint.ClickIt);
        events.Exit += hint.Hide;
        events.OnInteract += interact;
        return events;
    }

    /// <summary>Each side of 0.01 or less becomes 0.1.</summary>
    public static Vector3 Thicken(Vector3 size) => new(Side(size.X), Side(size.Y), Side(size.Z));

    /// <summary>Shows the picture as it is: white colour under the texture.</summary>
    public static void Show(MeshRenderer renderer, Texture2D picture)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var material = renderer.Material!;
        material.Color = Color.White;
        material.MainTexture = picture;
    }

    private static float Side(float side) => side <= ThinSide ? MinimumSide : side;
}
