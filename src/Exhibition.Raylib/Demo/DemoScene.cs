/*
 * Fills a world with a fixed 3D hall and, on request, a 2D overlay, then returns a handle to the
 * cameras, canvas and input field it made. Build is the entry point: it runs the hall step first,
 * because the overlay's map picture shows the render texture that step gives the map camera.
 * Objects go into the world's persistent scene through small helpers that create one object, place
 * it and set its look. Nothing is updated per frame here, and a second Build on the same world
 * adds another set of objects.
 */
using System.Numerics;
using Exhibition.Engine;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Raylib.Demo;

/// <summary>
/// A small hall for looking at the back end and measuring it: a floor, rows of lit boxes and spheres, a
/// translucent sphere, a sign with a red "R" on the right-hand side, a top-down camera drawing into a render
/// texture, and an overlay with rounded translucent panels, styled and Arabic text, buttons, an input field,
/// a clipped list and a progress bar.
/// </summary>
public sealed class DemoScene
{
    /// <summary>Visual order of "مرحبا" in presentation forms, as the right-to-left fix hands it to text components.</summary>
    public const string ArabicSample = "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3";

    /// <summary>
    /// Translucent background shared by the main panel, the form and the map frame, so a change
    /// here alters all three.
    /// </summary>
    private static readonly Color Panel = new(0.09f, 0.11f, 0.16f, 0.78f);
    private static readonly Color Accent = new(0.2f, 0.55f, 0.95f);
    private static readonly Color TextColor = new(0.93f, 0.95f, 0.98f);

    private DemoScene(World world) => World = world;

    public World World { get; }

    public Camera MainCamera { get; private set; } = null!;

    public Camera MapCamera { get; private set; } = null!;

    /// <summary>
    /// Set only when Build is called with ui true; otherwise it stays null despite the non-nullable
    /// type, so check that before using it.
    /// </summary>
    public Canvas Overlay { get; private set; } = null!;

    /// <summary>
    /// Null without the overlay, just like the canvas.
    /// </summary>
    public InputField Field { get; private set; } = null!;

    /// <summary>
    /// Counts the boxes and spheres in the rows only; the floor, the glass sphere and the sign
    /// board are left out.
    /// </summary>
    public int MeshCount { get; private set; }

    /// <summary>Builds the hall into the world's persistent scene; <paramref name="meshes"/> boxes and spheres stand in rows.</summary>
    public static DemoScene Build(World world, int meshes = 60, bool ui = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        var demo = new DemoScene(world);
        // A negative count is treated as zero, which leaves a hall with no rows but with its
        // floor, sign and cameras.
        demo.BuildHall(Math.Max(0, meshes));
        if (ui)
        {
            demo.BuildOverlay();
        }

        return demo;
    }

    private void BuildHall(int meshes)
    {
        var settings = World.Rendering.Settings;
        settings.AmbientLight = new Color(0.38f, 0.4f, 0.46f);
        settings.Fog = true;
        settings.FogColor = new Color(0.62f, 0.7f, 0.8f);
        settings.FogStartDistance = 25;
        settings.FogEndDistance = 90;

        var cameraObject = World.CreatePersistentObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // The position comes before LookAt, since the direction to the target is worked out from
        // where the camera stands.
        cameraObject.Transform.Position = new Vector3(0, 3.2f, -9);
        cameraObject.Transform.LookAt(new Vector3(0, 1.2f, 4));
        MainCamera = cameraObject.AddComponent<Camera>();
        // Clearing to the fog colour lets distant objects fade into the background. Fog ends at
        // 90, well inside the far plane of 200, so keep that order if either changes.
        MainCamera.BackgroundColor = settings.FogColor;
        MainCamera.FarClipPlane = 200;

        var sun = World.CreatePersistentObject("Sun");
        sun.Transform.LocalRotation = Rotations.Euler(50, 30, 0);
        sun.AddComponent<Light>().Intensity = 0.9f;

        AddMesh("Floor", MeshPrimitives.Plane(60, 60, 4), new Vector3(0, 0, 10), new Color(0.55f, 0.57f, 0.6f));

        // Both meshes are shared by the items in the rows, while AddMesh gives each item its own
        // material for its colour.
        var box = MeshPrimitives.RoundedBox(new Vector3(1), 0.08f, 2);
        var ball = MeshPrimitives.Sphere(0.5f, 20, 12);
        var columns = 10;
        for (var i = 0; i < meshes; i++)
        {
            var row = i / columns;
            var column = i % columns;
            // Columns are centred on x = 0 and rows run away from the camera. Item 23 is row 2,
            // column 3: x = (3 - 4.5) * 2.2 = -3.3 and z = 4 + 2 * 2.4 = 8.8. A height of 0.5
            // rests a ball of radius 0.5 on the floor at y = 0.
            var position = new Vector3((column - ((columns - 1) / 2f)) * 2.2f, 0.5f, 4 + (row * 2.4f));
            // The remainder keeps the hue below 1, as FromHue expects: item 7 gets 0.91 and item 8
            // wraps from 1.04 to 0.04.
            var hue = (i * 0.13f) % 1f;
            AddMesh("Item " + i, i % 2 == 0 ? box : ball, position, FromHue(hue));
            MeshCount++;
        }

        var glass = AddMesh("Glass", MeshPrimitives.Sphere(0.9f), new Vector3(-1.5f, 1.4f, 1), new Color(0.4f, 0.8f, 1f, 0.45f));
        // AddMesh makes an opaque lit material; the alpha of 0.45 needs the transparent shader.
        // The material belongs to this sphere alone, so the switch affects no other mesh.
        glass.SharedMaterial!.Shader = ShaderKind.LitTransparent;

        BuildSign();

        var mapObject = World.CreatePersistentObject("Map Camera");
        mapObject.Transform.Position = new Vector3(0, 30, 10);
        mapObject.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        MapCamera = mapObject.AddComponent<Camera>();
        MapCamera.Projection = CameraProjection.Orthographic;
        MapCamera.OrthographicSize = 16;
        MapCamera.Depth = -1;
        MapCamera.BackgroundColor = new Color(0.12f, 0.14f, 0.2f);
        // Square like the 200 by 200 picture that shows it in the overlay, so the map isn't
        // stretched.
        MapCamera.TargetTexture = new RenderTexture(256, 256, 16) { Name = "Map" };
    }

    /// <summary>A board on the right with a big red "R" on a world-space canvas: it must read correctly, on the right.</summary>
    private void BuildSign()
    {
        AddMesh("Sign Board", MeshPrimitives.Cube(), new Vector3(4, 1.6f, 1.02f), Color.White).Transform.LocalScale = new Vector3(2, 2, 0.05f);
        var canvasObject = World.CreatePersistentObject("Sign Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rect = canvas.RectTransform;

        // Placed after the switch to world space: an overlay canvas covers the screen wherever it was put.
        rect.Position = new Vector3(4, 1.6f, 0.98f);
        rect.SizeDelta = new Vector2(200, 200);
        // 200 canvas units at 0.01 span 2 world units, matching the board's scale of 2. At z =
        // 0.98 the canvas lies on the camera's side of the board, whose centre is at 1.02; moving
        // it back would hide the letter.
        rect.LocalScale = new Vector3(0.01f);
        var label = canvasObject.CreateChild("R");
        label.GetRectTransform()!.Stretch();
        var text = label.AddComponent<Text>();
        text.Content = "R";
        text.FontSize = 150;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.85f, 0.1f, 0.1f);
    }

    private void BuildOverlay()
    {
        var canvasObject = World.CreatePersistentObject("Overlay");
        Overlay = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // The coordinates below are in units of this 960 by 540 reference. The form ends at 16 +
        // 222 = 238 and the panel starts at 254 and ends at 524, which leaves gaps of 16.
        scaler.ReferenceResolution = new Vector2(960, 540);
        scaler.MatchWidthOrHeight = 1;
        canvasObject.AddComponent<GraphicRaycaster>();
        World.CreatePersistentObject("EventSystem").AddComponent<EventSystem>();

        var panel = Box(canvasObject, "Panel", 16, 254, 330, 270);
        Rounded(panel, Panel, 14);
        Label(panel, "Title", 18, 222, 300, 34, "<b>Exhibition</b>", 24);
        Label(panel, "Body", 18, 150, 300, 70, "Welcome to the <b>hall</b>. <i>Walk</i> to a booth or open the <color=#4da3ff>map</color>.", 15);
        Label(panel, "Arabic", 18, 118, 300, 28, "Arabic: " + ArabicSample, 17);
        var button = Box(panel, "Button", 18, 66, 140, 40);
        var buttonImage = Rounded(button, Accent, 10);
        var buttonComponent = button.AddComponent<Button>();
        buttonComponent.TargetGraphic = buttonImage;
        Label(button, "Label", 0, 0, 140, 40, "Enter hall", 16, TextAnchor.MiddleCenter);
        var secondary = Box(panel, "Secondary", 172, 66, 140, 40);
        var secondaryImage = Rounded(secondary, new Color(1, 1, 1, 0.14f), 10);
        secondary.AddComponent<Button>().TargetGraphic = secondaryImage;
        Label(secondary, "Label", 0, 0, 140, 40, "Settings", 16, TextAnchor.MiddleCenter);
        var progress = Box(panel, "Progress", 18, 30, 294, 12);
        Rounded(progress, new Color(1, 1, 1, 0.12f), 6);
        // The fill is as wide as its track, and the fill amount sets how much is drawn: 0.65 of
        // 294 is about 191 units.
        var fill = Box(progress, "Fill", 0, 0, 294, 12).AddComponent<Image>();
        fill.Color = Accent;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.65f;

        var form = Box(canvasObject, "Form", 16, 16, 330, 222);
        Rounded(form, Panel, 14);
        Label(form, "Caption", 18, 176, 290, 30, "Name", 15);
        var fieldObject = Box(form, "Field", 18, 134, 294, 40);
        var fieldImage = Rounded(fieldObject, new Color(1, 1, 1, 0.92f), 8);
        var fieldText = Label(fieldObject, "Text", 10, 0, 274, 40, string.Empty, 16, TextAnchor.MiddleLeft);
        // Replaces the light colour set by Label, which would be hard to read on the nearly white
        // field.
        fieldText.Color = new Color(0.1f, 0.12f, 0.16f);
        // Tags typed by a visitor show as plain characters instead of styling the text.
        fieldText.SupportRichText = false;
        Field = fieldObject.AddComponent<InputField>();
        Field.TargetGraphic = fieldImage;
        Field.TextComponent = fieldText;
        Field.Text = "Visitor 12";

        var list = Box(form, "List", 18, 14, 294, 110);
        Rounded(list, new Color(0, 0, 0, 0.25f), 8);
        list.AddComponent<RectMask2D>();
        for (var i = 0; i < 6; i++)
        {
            // Rows are stacked from the top, 30 apart. Row 0 starts at y = 74, row 3 at -16 and
            // row 5 at -76, so row 3 is cut by the list's lower edge and the last two lie outside
            // it, which gives the mask something to clip.
            var row = Box(list, "Row " + i, 6, 110 - 6 - ((i + 1) * 30), 282, 26);
            Rounded(row, i % 2 == 0 ? new Color(1, 1, 1, 0.08f) : new Color(1, 1, 1, 0.03f), 6);
            Label(row, "Text", 8, 0, 270, 26, "Booth " + (i + 1) + " - <i>open</i>", 14, TextAnchor.MiddleLeft);
        }

        var mapFrame = Box(canvasObject, "Map", 960 - 16 - 220, 540 - 16 - 220, 220, 220);
        Rounded(mapFrame, Panel, 14);
        var map = Box(mapFrame, "Picture", 10, 10, 200, 200).AddComponent<RawImage>();
        // Reads the texture created in BuildHall; called before it, MapCamera would still be null.
        map.Texture = MapCamera.TargetTexture;

        var tooltip = Box(canvasObject, "Tooltip", 620, 40, 320, 44);
        // A radius of 22 is half the height of 44, so the ends are full half circles.
        Rounded(tooltip, new Color(0.05f, 0.06f, 0.08f, 0.86f), 22);
        Label(tooltip, "Text", 0, 0, 320, 44, "Click to see info & chat", 20, TextAnchor.MiddleCenter);
    }

    private MeshRenderer AddMesh(string name, Mesh mesh, Vector3 position, Color color)
    {
        var sceneObject = World.CreatePersistentObject(name);
        sceneObject.Transform.Position = position;
        var renderer = sceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // A new material per call, so callers can change the returned renderer's material without
        // recolouring other objects.
        renderer.SharedMaterial = new Material(ShaderKind.Lit, name) { Color = color };
        return renderer;
    }

    private static SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var created = parent.CreateChild(name);
        // The zero vectors tie the box to its parent's lower-left corner, so x and y count right
        // and up from there. The parent must be a canvas object or lie under one, because the rect
        // transform is used without a null check.
        created.GetRectTransform()!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return created;
    }

    private static Image Rounded(SceneObject target, Color color, float radius)
    {
        var image = target.AddComponent<Image>();
        image.Color = color;
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = radius;
        return image;
    }

    private static Text Label(SceneObject parent, string name, float x, float y, float width, float height, string content, int size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = Box(parent, name, x, y, width, height).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = TextColor;
        // Text ignores the pointer, so a click on a button's label reaches the button's image
        // beneath it.
        text.RaycastTarget = false;
        return text;
    }

    private static Color FromHue(float hue)
    {
        // Splits the hue circle into six parts, in each of which one channel is full, one is zero
        // and x ramps between. For hue 0.13, h is 0.78 and x is 0.78, giving (1, 0.78, 0).
        var h = hue * 6;
        var x = 1 - MathF.Abs((h % 2) - 1);
        var (r, g, b) = (int)h switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        // Squeezes each channel into 0.25 to 0.85 for softer colours; (1, 0.78, 0) becomes about
        // (0.85, 0.72, 0.25).
        return new Color(0.25f + (r * 0.6f), 0.25f + (g * 0.6f), 0.25f + (b * 0.6f));
    }
}
