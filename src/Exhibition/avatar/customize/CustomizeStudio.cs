using System.Numerics;
using Exhibition.Avatar.Characters;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;

namespace Exhibition.Avatar;

/// <summary>
/// The preview's set: a dim studio whose floor melts into the background, a soft warm key light, a halo behind
/// the avatar, and a lit turntable with an accent rim on which the preview avatar stands.
/// </summary>
public static class CustomizeStudio
{
    public static readonly Color Background = Color.FromBytes(0x2A, 0x31, 0x3D);
    public static readonly Color FloorColor = Color.FromBytes(0x4B, 0x53, 0x61);
    public static readonly Color AmbientLight = new(0.5f, 0.5f, 0.56f);
    public static readonly Color KeyLight = new(1f, 0.95f, 0.88f);
    public static readonly Color TurntableColor = Color.FromBytes(0xE6, 0xE9, 0xEE);
    public static readonly Color RimColor = Color.FromBytes(0x3D, 0x8B, 0xFD);
    public static readonly Color HaloColor = new(0.62f, 0.72f, 0.9f, 0.35f);

    public const float TurntableRadius = 0.5f;
    public const float TurntableHeight = 0.09f;
    public const float FieldOfView = 30f;

    /// <summary>Where the camera looks: low enough that the turntable's front edge clears the Save button below it.</summary>
    public static readonly Vector3 LookAt = new(0, 0.8f, 0);

    /// <summary>From <see cref="LookAt"/> back to the camera: a little above and well away, so the whole figure fits.</summary>
    public static readonly Vector3 CameraOffset = new(0, 0.35f, 5.2f);

    /// <summary>Builds the set and returns its parts; the avatar is made to build itself when the scene starts.</summary>
    public static StudioParts Build(Scene scene, CharacterContext context, IInputDevice input)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var settings = scene.World.Rendering.Settings;
        settings.AmbientLight = AmbientLight;
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = Background;
        settings.FogStartDistance = 6f;
        settings.FogEndDistance = 16f;

        var root = scene.CreateObject("Studio");
        var cameraObject = scene.CreateObject("Main Camera", root.Transform);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 60f;
        camera.BackgroundColor = Background;
        cameraObject.Transform.Position = LookAt + CameraOffset;
        cameraObject.Transform.LookAt(LookAt);
        var framing = cameraObject.AddComponent(new PreviewFraming { target = LookAt, offset = CameraOffset });

        // From the camera's side, above and to the left: faces and fronts are lit, the folds get soft shade.
        var key = scene.CreateObject("Key Light", root.Transform);
        key.Transform.Forward = Vector3.Normalize(new Vector3(0.45f, -0.62f, -0.64f));
        var light = key.AddComponent<Light>();
        light.Color = KeyLight;
        light.Intensity = 0.72f;

        Add(root, "Floor", MeshPrimitives.Plane(40, 40, 8), new Material(ShaderKind.Lit, "Studio floor") { Color = FloorColor }, Vector3.Zero);
        var halo = Add(root, "Halo", MeshPrimitives.Quad(3.6f, 3.6f), Glow(HaloColor), new Vector3(0, 1.05f, -1.3f));
        halo.Transform.LocalRotation = Rotations.Euler(0, 180, 0);
        var shadow = Add(root, "Shadow", MeshPrimitives.Quad(1.8f, 1.8f), Glow(new Color(0, 0, 0, 0.55f)), new Vector3(0, 0.005f, 0));
        shadow.Transform.LocalRotation = Rotations.Euler(90, 0, 0);

        var stand = scene.CreateObject("Turntable", root.Transform);
        var turntable = stand.AddComponent(new Turntable(input));
        Add(stand, "Rim", MeshPrimitives.Cylinder(TurntableRadius + 0.035f, TurntableHeight * 0.6f, 64), new Material(ShaderKind.Unlit, "Turntable rim") { Color = RimColor }, new Vector3(0, TurntableHeight * 0.3f, 0));
        Add(stand, "Top", MeshPrimitives.Cylinder(TurntableRadius, TurntableHeight, 64), new Material(ShaderKind.Lit, "Turntable") { Color = TurntableColor }, new Vector3(0, TurntableHeight * 0.5f, 0));
        var feet = Add(stand, "Feet Shadow", MeshPrimitives.Quad(0.9f, 0.9f), Glow(new Color(0, 0, 0, 0.35f)), new Vector3(0, TurntableHeight + 0.004f, 0));
        feet.Transform.LocalRotation = Rotations.Euler(90, 0, 0);

        var avatarObject = scene.CreateObject("Preview Avatar", stand.Transform);
        avatarObject.Transform.LocalPosition = new Vector3(0, TurntableHeight, 0);
        var avatar = avatarObject.AddComponent(new CharacterAvatar { Context = context, BuildOnStart = true });
        return new StudioParts(root, camera, framing, turntable, avatar);
    }

    private static MeshRenderer Add(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var part = new SceneObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A round soft spot of a colour, strongest in the middle and gone at the edge.</summary>
    private static Material Glow(Color color)
    {
        const int Size = 128;
        var pixels = new byte[Size * Size * 4];
        var (r, g, b, _) = color.ToBytes();
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = ((x + 0.5f) / Size * 2) - 1;
                var dy = ((y + 0.5f) / Size * 2) - 1;
                var fade = Math.Clamp(1 - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                var i = ((y * Size) + x) * 4;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = (byte)MathF.Round(fade * fade * (3 - (2 * fade)) * color.A * 255);
            }
        }

        var texture = new Texture2D(Size, Size, pixels) { Name = "glow" };
        return new Material(ShaderKind.UnlitTransparent, "Glow") { Color = Color.White, MainTexture = texture };
    }

    /// <summary>The set's parts the screen works with.</summary>
    public sealed record StudioParts(SceneObject Root, Camera Camera, PreviewFraming Framing, Turntable Turntable, CharacterAvatar Avatar);
}
