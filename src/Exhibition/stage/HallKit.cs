using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Stage;

/// <summary>
/// What the hall's builders make their objects from: one set of shared meshes and the palette, and
/// helpers that place a shape, a flat surface or a sign under a parent. Positions and yaws are in the
/// parent's space; a surface's or sign's yaw is the direction its readable side faces.
/// One kit per stage load; it is bound in the stage's container.
/// </summary>
public sealed class HallKit
{
    /// <summary>The tag of floors a visitor can be sent to by tapping them.</summary>
    public const string GroundTag = "ground";

    /// <summary>UI units per metre on the hall's world-space signs.</summary>
    public const float SignUnitsPerMetre = 100f;

    public HallPalette Palette { get; } = new();

    public Mesh Cube { get; } = MeshPrimitives.Cube();

    /// <summary>A box with softly rounded edges, for furniture; scaled, so keep it near its 1 × 1 × 1 shape.</summary>
    public Mesh SoftCube { get; } = MeshPrimitives.RoundedBox(Vector3.One, 0.08f, 3);

    /// <summary>A cylinder of diameter 1 and height 1.</summary>
    public Mesh Cylinder { get; } = MeshPrimitives.Cylinder(0.5f, 1f, 28);

    public Mesh Sphere { get; } = MeshPrimitives.Sphere(0.5f, 20, 12);

    /// <summary>A 1 × 1 square whose visible side faces −Z.</summary>
    public Mesh Quad { get; } = MeshPrimitives.Quad();

    /// <summary>
    /// A solid box on <paramref name="parent"/> centred at <paramref name="center"/>, with a collider of its
    /// size: it stops walking and ray casts (it stays on the default layer) and is an obstacle of the
    /// navigation grid.
    /// </summary>
    public SceneObject Box(Transform parent, string name, Vector3 center, Vector3 size, Material material, float yaw = 0) =>
        Solid(Shape(parent, name, Cube, center, size, material, Rotations.Euler(0, yaw, 0)));

    public SceneObject SoftBox(Transform parent, string name, Vector3 center, Vector3 size, Material material, float yaw = 0) =>
        Solid(Shape(parent, name, SoftCube, center, size, material, Rotations.Euler(0, yaw, 0)));

    /// <summary>An upright solid cylinder standing on <paramref name="bottom"/>; its collider is the box around it.</summary>
    public SceneObject Column(Transform parent, string name, Vector3 bottom, float diameter, float height, Material material) =>
        Solid(Disc(parent, name, bottom, diameter, height, material));

    /// <summary>An upright cylinder without a collider (rugs, light fittings).</summary>
    public SceneObject Disc(Transform parent, string name, Vector3 bottom, float diameter, float height, Material material) =>
        Shape(parent, name, Cylinder, bottom + new Vector3(0, height * 0.5f, 0), new Vector3(diameter, height, diameter), material, Quaternion.Identity);

    /// <summary>
    /// A collider of <paramref name="size"/> about <paramref name="center"/> on an object of its own (interactive
    /// objects take taps on it); a trigger volume when <paramref name="trigger"/> is set.
    /// </summary>
    public static BoxCollider Collider(SceneObject owner, Vector3 center, Vector3 size, bool trigger = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var collider = owner.AddComponent<BoxCollider>();
        collider.Center = center;
        collider.Size = size;
        collider.IsTrigger = trigger;
        return collider;
    }

    /// <summary>A flat rectangle of <paramref name="size"/> (width, height) whose visible side faces <paramref name="yaw"/>.</summary>
    public SceneObject Surface(Transform parent, string name, Vector3 center, Vector2 size, Material material, float yaw) =>
        Shape(parent, name, Quad, center, new Vector3(size.X, size.Y, 1), material, FacingRotation(yaw));

    /// <summary>A flat rectangle lying on the floor (or any level), seen from above.</summary>
    public SceneObject FloorPatch(Transform parent, string name, Vector3 center, Vector2 size, Material material) =>
        Shape(parent, name, Quad, center, new Vector3(size.X, size.Y, 1), material, Rotations.Euler(90, 0, 0));

    public SceneObject Shape(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Quaternion rotation)
    {
        var created = CreateChild(parent, name);
        created.Transform.LocalPosition = position;
        created.Transform.LocalRotation = rotation;
        created.Transform.LocalScale = scale;
        var renderer = created.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return created;
    }

    /// <summary>An empty object at a place, for markers such as agent positions and teleport locations.</summary>
    public SceneObject Marker(Transform parent, string name, Vector3 position, float yaw = 0)
    {
        var created = CreateChild(parent, name);
        created.Transform.LocalPosition = position;
        created.Transform.LocalRotation = Rotations.Euler(0, yaw, 0);
        return created;
    }

    /// <summary>
    /// A world-space canvas of <paramref name="size"/> metres facing <paramref name="yaw"/>, for text and
    /// panels; its rectangle is <see cref="SignUnitsPerMetre"/> units per metre.
    /// </summary>
    public Canvas SignCanvas(Transform parent, string name, Vector3 center, Vector2 size, float yaw)
    {
        var scene = parent.SceneObject.Scene ?? throw new InvalidOperationException(parent.SceneObject.Name + " is not in a scene.");
        var created = scene.CreateObject(name, parent);
        var rect = created.AddRectTransform();
        rect.SizeDelta = size * SignUnitsPerMetre;
        rect.LocalPosition = center;
        rect.LocalRotation = FacingRotation(yaw);
        rect.LocalScale = new Vector3(1f / SignUnitsPerMetre);
        var canvas = created.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        return canvas;
    }

    /// <summary>A line of text filling its canvas (or a part of it), centred, shrinking to fit long names.</summary>
    public Text Label(Canvas canvas, string name, string content, int fontSize, Color color, FontStyle style = FontStyle.Normal, Vector2? anchorMin = null, Vector2? anchorMax = null)
    {
        var created = canvas.SceneObject.CreateChild(name);
        var rect = created.GetRectTransform()!;
        rect.Set(anchorMin ?? Vector2.Zero, anchorMax ?? Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var text = created.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.FontStyle = style;
        text.Alignment = TextAnchor.MiddleCenter;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = Math.Max(8, fontSize / 3);
        text.ResizeTextMaxSize = fontSize;
        text.RaycastTarget = false;
        text.Content = content;
        return text;
    }

    /// <summary>The unit box's collider, scaled with the object to the box's size.</summary>
    private static SceneObject Solid(SceneObject box)
    {
        box.AddComponent<BoxCollider>();
        return box;
    }

    /// <summary>Quads and canvases show their −Z side; this turns that side toward <paramref name="yaw"/>.</summary>
    public static Quaternion FacingRotation(float yaw) => Rotations.Euler(0, yaw + 180f, 0);

    private static SceneObject CreateChild(Transform parent, string name)
    {
        var scene = parent.SceneObject.Scene ?? throw new InvalidOperationException(parent.SceneObject.Name + " is not in a scene.");
        return scene.CreateObject(name, parent);
    }
}
