/*
 * Builds a small model of the hall with place markers and a camera of its own. The staged Build
 * resolves the HallKit and hands over to the second Build, which reads the HallLayout and places
 * blocks in hall coordinates under a parent scaled to a tenth. SetLayer then walks the finished
 * tree but stops at markers, so whatever hangs below a marker, or is made later through the icon
 * templates, sets its own layer. The MapMiniature component added last carries the markers,
 * corners, camera rig and templates.
 */
using System.Globalization;
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;
using Exhibition.Meetings;
using Exhibition.Ui;

namespace Exhibition.Stage;

/// <summary>
/// The floor's miniature for the map: the hall at one tenth of its size, far below the hall where no hall
/// camera reaches, with the floor, walls, booths, meeting rooms and elevator as plain blocks, a marker on
/// every booth and room, and the map camera looking down at it. Everything but the markers and their labels
/// lies on the map layer; the miniature's floor takes the map's taps.
/// </summary>
public sealed class MiniatureBuilder(HallLayout hall) : IStageBuilder
{
    public const float Scale = 0.1f;
    public const float FieldOfView = 34f;
    public const float Pitch = 58f;

    /// <summary>Where the miniature stands: beyond every hall camera's far plane.</summary>
    public static readonly Vector3 Origin = new(0, -300, 0);

    /// <summary>Label size in UI units; one unit is a centimetre of the hall.</summary>
    public static readonly Vector2 LabelSize = new(3600, 700);

    private static readonly Color Background = Color.FromBytes(0x16, 0x1B, 0x25);
    private static readonly Color OwnerColor = Color.FromBytes(255, 196, 64);
    private static readonly Color ClientColor = Color.FromBytes(120, 200, 255);

    public void InstallBindings(ContainerBuilder builder)
    {
        HallKitBinding.Register(builder);
        builder.Register(c => MapViewTemplate.Build(c.Resolve<Scene>(), c.Resolve<UiFactory>())).SingleInstance();
        builder.RegisterComponentOnNewObject<MapViewController>().As<IMapMarkers>().As<IMeetingRoomMarkers>();
        builder.RegisterType<ExhibitorDirectory>().SingleInstance();
        builder.RegisterComponentOnNewObject<MapSearchController>();
    }

    /// <summary>
    /// An iterator: nothing is built until the caller starts enumerating, and its single value
    /// comes once the whole miniature stands.
    /// </summary>
    public IEnumerable<float> Build(Scene scene, Transform root, ILifetimeScope container)
    {
        var kit = container.Resolve<HallKit>();
        Build(kit, scene, root);
        yield return 1f;
    }

    public MapMiniature Build(HallKit kit, Scene scene, Transform root)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(scene);
        var map = kit.Marker(root, "Map", Origin);
        var model = kit.Marker(map.Transform, "Miniature", Vector3.Zero).Transform;
        // Children of the model can use hall metres unchanged: a booth at x = 50 lands 5 units
        // from the map's origin. Positions directly under the map object, such as the camera
        // rig's, must be multiplied by Scale.
        model.LocalScale = new Vector3(Scale);
        var look = new MiniatureLook();

        var b = hall.bounds;
        // The hall need not be centred on its origin: x from -20 to 40 gives a centre of 10 and a
        // size of 60.
        var centre = new Vector3((b.min.x + b.max.x) * 0.5f, 0, (b.min.z + b.max.z) * 0.5f);
        var size = new Vector2(b.max.x - b.min.x, b.max.z - b.min.z);
        var floor = kit.FloorPatch(model, "Floor", centre, size, look.Floor);
        HallKit.Collider(floor, new Vector3(0, 0, 0.5f), new Vector3(1, 1, 1));
        // Runs from the south edge to the elevator: z from -30 to 20 gives centre -5 and length
        // 50, so the elevator must lie north of that edge. Heights of 0, 0.05 and 0.08 keep floor,
        // aisle and carpets from sharing a plane and flickering.
        kit.FloorPatch(model, "Aisle", new Vector3(hall.entrance.x, 0.05f, (b.min.z + hall.elevator.position.z) * 0.5f), new Vector2(HallShellBuilder.MainAisleWidth, hall.elevator.position.z - b.min.z), look.Aisle);
        Walls(kit, model, look);
        Rooms(kit, model, look, out var roomMarkers);
        var boothMarkers = Booths(kit, model, out _);
        var elevator = hall.elevator;
        kit.Shape(model, "Elevator", kit.Cube, elevator.Position + new Vector3(0, 2f, 0), new Vector3(elevator.size.x, 4f, elevator.size.z), look.Elevator, elevator.Rotation);

        // Each corner exists twice with the same local numbers, unscaled under the root and scaled
        // under the model. The pairs tie hall positions to map positions, so change them together.
        var hallRoot = kit.Marker(root, "Map corners", Vector3.Zero).Transform;
        var wsMin = kit.Marker(hallRoot, "wsMin", new Vector3(b.min.x, 0, b.min.z)).Transform;
        var wsMax = kit.Marker(hallRoot, "wsMax", new Vector3(b.max.x, 0, b.max.z)).Transform;
        var uiMin = kit.Marker(model, "uiMin", new Vector3(b.min.x, 0, b.min.z)).Transform;
        var uiMax = kit.Marker(model, "uiMax", new Vector3(b.max.x, 0, b.max.z)).Transform;

        var rig = kit.Marker(map.Transform, "Camera rig", centre * Scale).Transform;
        // The view is square and turns in quarter turns: it must hold the hall's longer side either way.
        Camera(scene, rig, MathF.Max(size.X, size.Y) * 0.5f * Scale);
        SetLayer(map, Layers.Map);

        return map.AddComponent(new MapMiniature
        {
            boothMarkersList = boothMarkers,
            MeetingRoomMarkersList = roomMarkers,
            wsMin = wsMin,
            wsMax = wsMax,
            uiMin = uiMin,
            uiMax = uiMax,
            cameraRig = rig,
            ownerMarkerTemplate = parent => Icon(kit, parent, "Owner icon", look.Owner, 3.4f),
            clientMarkerTemplate = parent => Icon(kit, parent, "Visitor icon", look.Client, 2.6f),
        });
    }

    /// <summary>An avatar's icon: a small standing figure, taller for the local visitor.</summary>
    private static Billboard Icon(HallKit kit, Transform parent, string name, Material material, float size)
    {
        // The measures are multiples of size: the head's centre lies at 2.1 * 3.4 = 7.14 for the
        // local visitor and at 5.46 for others. Layers are set by hand because icons are created
        // after SetLayer has run.
        var icon = kit.Marker(parent, name, Vector3.Zero);
        icon.Layer = Layers.Map;
        var body = kit.Disc(icon.Transform, "Body", Vector3.Zero, 0.9f * size, 1.6f * size, material);
        body.Layer = Layers.Map;
        var head = kit.Shape(icon.Transform, "Head", kit.Sphere, new Vector3(0, 2.1f * size, 0), new Vector3(1.1f * size), material, Quaternion.Identity);
        head.Layer = Layers.Map;
        return icon.AddComponent<Billboard>();
    }

    private static void SetLayer(SceneObject sceneObject, int layer)
    {
        // Markers and their labels keep the interactive layer the map's tracker casts against.
        if (sceneObject.GetComponent<StaticMapMarker>() is not null || sceneObject.GetComponent<StaticMapMarkerTag>() is not null)
        {
            return;
        }

        sceneObject.Layer = layer;
        foreach (var child in sceneObject.Transform.Children)
        {
            SetLayer(child.SceneObject, layer);
        }
    }

    private static void Camera(Scene scene, Transform rig, float radius)
    {
        // Dividing by 360 halves the angle and converts it to radians in one step, giving 17
        // degrees. Radius 3 then needs 3 / 0.306 = 9.8, and the 1.12 adds a margin, making about
        // 11.
        var distance = radius / MathF.Tan(FieldOfView * MathF.PI / 360f) * 1.12f;
        var pitch = Pitch * MathF.PI / 180f;
        var holder = scene.CreateObject("Map Camera", rig);
        // Uses the same pitch as the rotation below, so the camera looks straight at the rig's
        // origin. At distance 11 it stands about 9.3 up and 5.8 back, and turning the rig swings
        // it round the hall's centre.
        holder.Transform.LocalPosition = new Vector3(0, MathF.Sin(pitch) * distance, -MathF.Cos(pitch) * distance);
        holder.Transform.LocalRotation = Rotations.Euler(Pitch, 0, 0);
        var camera = holder.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = distance * 3;
        camera.BackgroundColor = Background;
        // Blocks, posts, logos and icons are on the Map layer, the labels on Intractable; with
        // only the first, the labels would not be drawn.
        camera.CullingMask = (1 << Layers.Map) | (1 << Layers.Intractable);
        camera.Depth = -10;

        // Drawn only while the map is open.
        camera.Enabled = false;
    }

    private void Walls(HallKit kit, Transform model, MiniatureLook look)
    {
        var b = hall.bounds;
        const float height = 3f;
        const float t = 0.8f;
        var width = b.max.x - b.min.x;
        var depth = b.max.z - b.min.z;
        var midX = (b.min.x + b.max.x) * 0.5f;
        var midZ = (b.min.z + b.max.z) * 0.5f;
        // Walls stand outside the bounds with their inner faces on the edge. This one is longer by
        // the thickness at both ends to close the corners.
        Block(kit, model, "North wall", new Vector3(midX, height * 0.5f, b.max.z + (t * 0.5f)), new Vector3(width + (2 * t), height, t), look.Wall);
        Block(kit, model, "West wall", new Vector3(b.min.x - (t * 0.5f), height * 0.5f, midZ), new Vector3(t, height, depth), look.Wall);
        Block(kit, model, "East wall", new Vector3(b.max.x + (t * 0.5f), height * 0.5f, midZ), new Vector3(t, height, depth), look.Wall);
        var door = hall.entrance;
        var leftEnd = door.x - (door.width * 0.5f);
        var rightStart = door.x + (door.width * 0.5f);
        // Two pieces leave the doorway open. With x from -20 to 40 and a door 6 wide at 10, the
        // left piece runs from -20.8 to 7: centre -6.9, width 27.8. A door reaching past an outer
        // corner would make a width negative.
        Block(kit, model, "South wall", new Vector3((b.min.x - t + leftEnd) * 0.5f, height * 0.5f, b.min.z - (t * 0.5f)), new Vector3(leftEnd - b.min.x + t, height, t), look.Wall);
        Block(kit, model, "South wall", new Vector3((rightStart + b.max.x + t) * 0.5f, height * 0.5f, b.min.z - (t * 0.5f)), new Vector3(b.max.x + t - rightStart, height, t), look.Wall);
    }

    private List<StaticMapMarker> Booths(HallKit kit, Transform model, out List<Transform> places)
    {
        var markers = new List<StaticMapMarker>();
        places = [];
        foreach (var booth in hall.booths)
        {
            var footprint = BoothModel.For(booth.type).Footprint;
            var look = kit.Palette.ForBoothType(booth.type);
            // The facing turns the place itself, so the parts below it are built unrotated, with
            // the back at negative z.
            var place = kit.Marker(model, "Booth " + booth.place.ToString("00", CultureInfo.InvariantCulture), booth.Position, booth.facing).Transform;
            places.Add(place);
            kit.FloorPatch(place, "Carpet", new Vector3(0, 0.08f, 0), footprint, look.Carpet);
            // Moved in by half its thickness to end flush with the footprint: a depth of 6 puts
            // the centre at -2.6 and the wall from -3 to -2.2.
            Block(kit, place, "Back", new Vector3(0, 1.5f, (-footprint.Y * 0.5f) + 0.4f), new Vector3(footprint.X, 3f, 0.8f), look.Wall);
            Block(kit, place, "Fascia", new Vector3(0, 3.2f, (-footprint.Y * 0.5f) + 0.4f), new Vector3(footprint.X, 0.5f, 0.9f), look.Accent);
            markers.Add(Marker(kit, place, booth.type, booth.place, new Vector3(footprint.X, 4f, footprint.Y), look.Glow));
        }

        return markers;
    }

    private void Rooms(HallKit kit, Transform model, MiniatureLook look, out List<StaticMapMarker> markers)
    {
        markers = [];
        foreach (var room in hall.meetingRooms)
        {
            var size = room.size.ToVector3();
            var place = kit.Marker(model, "Room " + room.place.ToString(CultureInfo.InvariantCulture), room.Position, room.facing).Transform;
            kit.FloorPatch(place, "Carpet", new Vector3(0, 0.08f, 0), new Vector2(size.X, size.Z), kit.Palette.RoomCarpet);
            const float wall = 0.6f;
            // The three walls stay inside the footprint and the front is left open. A room 5 deep
            // has its back wall from -2.5 to -1.9.
            Block(kit, place, "Back", new Vector3(0, 1.5f, (-size.Z + wall) * 0.5f), new Vector3(size.X, 3f, wall), look.Room);
            Block(kit, place, "Left", new Vector3((-size.X + wall) * 0.5f, 1.5f, 0), new Vector3(wall, 3f, size.Z), look.Room);
            Block(kit, place, "Right", new Vector3((size.X - wall) * 0.5f, 1.5f, 0), new Vector3(wall, 3f, size.Z), look.Room);
            // Type 0 adds nothing to the marker's ID, while a booth's type adds a multiple of
            // TypeFactor.
            markers.Add(Marker(kit, place, 0, room.place, new Vector3(size.X, 4f, size.Z), look.RoomGlow));
        }
    }

    /// <summary>A place marker: a glowing post over the place, its collider over the whole place, a logo and a label above.</summary>
    private static StaticMapMarker Marker(HallKit kit, Transform place, int type, int number, Vector3 size, Material glow)
    {
        var holder = kit.Marker(place, "Marker", Vector3.Zero);
        holder.Layer = Layers.Intractable;
        // Raised by half its height to stand on the floor. It has to exist before the marker
        // component, whose Awake looks it up to switch it on and off later.
        HallKit.Collider(holder, new Vector3(0, size.Y * 0.5f, 0), size);
        var post = kit.Disc(holder.Transform, "Post", Vector3.Zero, 1.2f, 5f, glow);
        post.Layer = Layers.Map;

        // A new material for each marker, because ShowLogo writes the company's picture into it.
        // The quad stays hidden until that picture arrives.
        var logo = kit.Shape(holder.Transform, "Logo", kit.Quad, new Vector3(0, 9f, 0), new Vector3(6.5f, 6.5f, 1), new Material(ShaderKind.Unlit, "Logo") { Color = Color.White }, Quaternion.Identity);
        logo.Layer = Layers.Map;
        logo.AddComponent<Billboard>();
        logo.SetActive(false);

        var tag = LabelTag(kit, holder.Transform);
        var marker = holder.AddComponent(new StaticMapMarker
        {
            type = type,
            id = number,
            tag = tag,
            icon = logo.GetComponent<MeshRenderer>(),
        });
        return marker;
    }

    private static StaticMapMarkerTag LabelTag(HallKit kit, Transform holder)
    {
        // At 20 up and 7 metres high, the label spans 16.5 to 23.5, clear of the logo below.
        var canvas = kit.SignCanvas(holder, "Tag", new Vector3(0, 20f, 0), LabelSize / HallKit.SignUnitsPerMetre, 0);
        var host = canvas.SceneObject;
        host.Layer = Layers.Intractable;
        var group = host.AddComponent<CanvasGroup>();
        var panel = host.CreateChild("Panel");
        panel.GetRectTransform()!.Stretch();
        var background = panel.AddComponent<Image>();
        background.Shape = ImageShape.RoundedRectangle;
        background.CornerRadius = 200;
        background.Color = Color.FromBytes(0x10, 0x14, 0x1C, 0xE6);
        background.RaycastTarget = false;
        var text = kit.Label(canvas, "Text", string.Empty, 440, Color.White, FontStyle.Bold, new Vector2(0.04f, 0.05f), new Vector2(0.96f, 0.95f));
        // Measured in label units, not metres, so that it covers the label's full face.
        HallKit.Collider(host, Vector3.Zero, new Vector3(LabelSize.X, LabelSize.Y, 10));
        var tag = host.AddComponent(new StaticMapMarkerTag { text = text, canvasGroup = group });
        // Starts inactive; Show activates it, and the tag's OnEnable then fades it in.
        host.SetActive(false);
        return tag;
    }

    private static void Block(HallKit kit, Transform parent, string name, Vector3 center, Vector3 size, Material material) =>
        kit.Shape(parent, name, kit.Cube, center, size, material, Quaternion.Identity);

    /// <summary>The miniature's own flat colours, brighter than the hall's so the plan reads at a glance.</summary>
    private sealed class MiniatureLook
    {
        public Material Floor { get; } = new(ShaderKind.Lit, "Map floor") { Color = Color.FromBytes(226, 218, 204) };
        public Material Aisle { get; } = new(ShaderKind.Lit, "Map aisle") { Color = Color.FromBytes(150, 52, 60) };
        public Material Wall { get; } = new(ShaderKind.Lit, "Map wall") { Color = Color.FromBytes(120, 110, 100) };
        public Material Room { get; } = new(ShaderKind.Lit, "Map room") { Color = Color.FromBytes(200, 204, 214) };
        public Material RoomGlow { get; } = new(ShaderKind.Unlit, "Map room marker") { Color = Color.FromBytes(140, 170, 255) };
        public Material Elevator { get; } = new(ShaderKind.Lit, "Map elevator") { Color = Color.FromBytes(150, 154, 162) };
        /// <summary>
        /// The template delegates hold on to both icon materials, so icons of one kind are built
        /// from the same one.
        /// </summary>
        public Material Owner { get; } = new(ShaderKind.Unlit, "Map owner icon") { Color = OwnerColor };
        public Material Client { get; } = new(ShaderKind.Unlit, "Map visitor icon") { Color = ClientColor };
    }
}
