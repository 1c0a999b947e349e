using System.Globalization;
using System.Numerics;
using Autofac;
using Exhibition.Engine.Cameras;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Stage;

/// <summary>
/// Builds the pieces booths are made of in one booth's space (+Z is the booth's front, the origin the
/// middle of its floor) and collects what the controller needs in <see cref="Parts"/>.
/// </summary>
public sealed class BoothModelKit(HallKit kit, Transform booth, BoothLook look, IComponentContext components)
{
    /// <summary>Height of the booth's raised floor.</summary>
    public const float PlatformHeight = 0.12f;

    public const float FrameBorder = 0.05f;

    public HallKit Kit { get; } = kit;

    public Transform Booth { get; } = booth;

    public BoothLook Look { get; } = look;

    public BoothParts Parts { get; } = new();

    /// <summary>The raised floor with an accent edge.</summary>
    public void Platform(float width, float depth)
    {
        Kit.Box(Booth, "Edge", new Vector3(0, 0.04f, 0), new Vector3(width + 0.12f, 0.08f, depth + 0.12f), Look.Accent);
        Kit.Box(Booth, "Floor", new Vector3(0, PlatformHeight * 0.5f, 0), new Vector3(width, PlatformHeight, depth), Look.Carpet).Tag = HallKit.GroundTag;
    }

    /// <summary>A round raised floor with an accent edge.</summary>
    public void RoundPlatform(float diameter)
    {
        Kit.Column(Booth, "Edge", Vector3.Zero, diameter + 0.15f, 0.08f, Look.Accent);
        Kit.Column(Booth, "Floor", Vector3.Zero, diameter, PlatformHeight, Look.Carpet).Tag = HallKit.GroundTag;
    }

    public SceneObject Wall(string name, Vector3 center, Vector3 size) => Kit.Box(Booth, name, center, size, Look.Wall);

    public SceneObject Accent(string name, Vector3 center, Vector3 size) => Kit.Box(Booth, name, center, size, Look.Accent);

    /// <summary>A strip of light (self-lit accent colour).</summary>
    public SceneObject LightStrip(string name, Vector3 center, Vector3 size) => Kit.Box(Booth, name, center, size, Look.Glow);

    /// <summary>
    /// The next picture frame: a dark border mounted on a wall with the picture surface named <c>ImageNN</c>
    /// in front of it, facing <paramref name="yaw"/>. <paramref name="wallFace"/> is the point on the wall's face.
    /// </summary>
    public MeshRenderer Frame(Vector3 wallFace, float yaw, Vector2 size)
    {
        var number = Parts.Frames.Count + 1;
        var name = "Image" + number.ToString("00", CultureInfo.InvariantCulture);
        var outward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, yaw, 0));
        Kit.Box(Booth, name + " frame", wallFace + (outward * (FrameBorder * 0.5f)), new Vector3(size.X + 0.08f, size.Y + 0.08f, FrameBorder), Kit.Palette.PictureFrame, yaw);
        var picture = Kit.Surface(Booth, name, wallFace + (outward * (FrameBorder + 0.005f)), size, Kit.Palette.Picture, yaw);
        var renderer = picture.GetComponent<MeshRenderer>()!;
        Parts.Frames.Add(renderer);
        return renderer;
    }

    /// <summary>The video screen: a bezel on the wall and the surface named <c>VideoScreen</c>.</summary>
    public void Screen(Vector3 wallFace, float yaw, Vector2 size)
    {
        var outward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, yaw, 0));
        Kit.Box(Booth, "Screen bezel", wallFace + (outward * 0.05f), new Vector3(size.X + 0.16f, size.Y + 0.16f, 0.1f), Kit.Palette.PictureFrame, yaw);
        var surface = Kit.Surface(Booth, "VideoScreen", wallFace + (outward * 0.105f), size, Kit.Palette.Screen, yaw);
        Parts.VideoScreen = surface.GetComponent<MeshRenderer>();
    }

    /// <summary>
    /// The company's title on a dark panel facing <paramref name="yaw"/>, with the company's logo at its left end
    /// and the staff light at its right end (as seen from the front).
    /// </summary>
    public void TitleSign(Vector3 center, float yaw, Vector2 size)
    {
        var outward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, yaw, 0));
        var right = Vector3.Transform(Vector3.UnitX, Rotations.Euler(0, yaw, 0));
        Kit.Surface(Booth, "Title panel", center, size, Kit.Palette.SignPanel, yaw);
        var square = size.Y * 0.82f;
        var end = (size.X * 0.5f) - (size.Y * 0.09f) - (square * 0.5f);
        // Seen from the front the panel's +X end is on the left: the logo goes there, before the name.
        var logo = Kit.Surface(Booth, "Logo", center + (outward * 0.01f) + (right * end), new Vector2(square), Kit.Palette.Picture, yaw);
        Parts.Logo = logo.GetComponent<MeshRenderer>();
        Parts.StaffLight = StaffLightAt(center + (outward * 0.012f) - (right * end), yaw, square * 0.55f);

        // The title keeps clear of both ends, so it stays centred on the panel.
        var margin = (size.Y * 0.18f + square) / size.X;
        var canvas = Kit.SignCanvas(Booth, "Title sign", center + (outward * 0.01f), size * 0.94f, yaw);
        var fontSize = (int)(size.Y * HallKit.SignUnitsPerMetre * 0.62f);
        Parts.TitleSign = Kit.Label(canvas, "Title", string.Empty, fontSize, Color.White, FontStyle.Bold, new Vector2(margin, 0), new Vector2(1 - margin, 1));
    }

    public void Counter(Vector3 floorCenter, Vector3 size)
    {
        Kit.SoftBox(Booth, "Counter", floorCenter + new Vector3(0, size.Y * 0.5f, 0), size, Look.Wall);
        Kit.Box(Booth, "Counter top", floorCenter + new Vector3(0, size.Y + 0.03f, 0), new Vector3(size.X + 0.08f, 0.06f, size.Z + 0.08f), Look.Accent);
    }

    /// <summary>A shelf unit with three shelves, a floating icon and the template of its products, facing <paramref name="yaw"/>.</summary>
    public BoothStand Stand(string name, int standNumber, Vector3 floor, float yaw)
    {
        var root = Kit.Marker(Booth, name, floor, yaw);
        var body = Kit.Box(root.Transform, "Body", new Vector3(0, 0.95f, -0.22f), new Vector3(1.3f, 1.9f, 0.06f), Kit.Palette.Shelf);
        Kit.Box(root.Transform, "Plinth", new Vector3(0, 0.1f, 0), new Vector3(1.3f, 0.2f, 0.5f), Look.Accent);
        Kit.Box(root.Transform, "Top", new Vector3(0, 1.92f, -0.1f), new Vector3(1.3f, 0.05f, 0.3f), Look.Accent);
        // The stand's own collider, around all of it, takes the taps once the stand has products.
        HallKit.Collider(root, new Vector3(0, 1.4f, 0), new Vector3(1.36f, 2.8f, 0.56f));
        var stand = root.AddComponent(components.Resolve<BoothStand>());
        stand.StandNumber = standNumber;
        stand.standRenderer = body.GetComponent<MeshRenderer>();
        var starts = new List<Transform>();
        var ends = new List<Transform>();
        foreach (var height in ShelfHeights)
        {
            Kit.Box(root.Transform, "Shelf", new Vector3(0, height, 0), new Vector3(1.24f, 0.03f, 0.44f), Kit.Palette.Shelf);
            starts.Add(Kit.Marker(root.Transform, "Shelf start", new Vector3(-0.6f, height + 0.015f, 0.02f)).Transform);
            ends.Add(Kit.Marker(root.Transform, "Shelf end", new Vector3(0.6f, height + 0.015f, 0.02f)).Transform);
        }

        stand.start = [.. starts];
        stand.end = [.. ends];
        stand.itemTemplate = ProductTemplate(root.Transform);
        var icon = Kit.Marker(root.Transform, "Icon", new Vector3(0, 2.45f, 0));
        Kit.Shape(icon.Transform, "Gem", Kit.Cube, Vector3.Zero, new Vector3(0.26f), Look.Glow, Rotations.Euler(35.264f, 45f, 0));
        stand.icon = icon.Transform;
        Parts.Stands.Add(stand);
        return stand;
    }

    /// <summary>A free-standing sign on a post that opens the company's web shop.</summary>
    public void WebsiteSign(Vector3 floor, float yaw, Vector2 boardSize, float boardHeight)
    {
        var (board, label) = PostSign("Website", floor, yaw, boardSize, boardHeight, CompanyWebsite.DefaultTitle);
        var website = board.AddComponent(components.Resolve<CompanyWebsite>());
        website.label = label;
        Parts.Website = website;
    }

    /// <summary>A free-standing sign on a post that tells the company's story.</summary>
    public void BioSign(Vector3 floor, float yaw, Vector2 boardSize, float boardHeight)
    {
        var (board, label) = PostSign("Bio", floor, yaw, boardSize, boardHeight, CompayBio.DefaultTitle);
        var bio = board.AddComponent(components.Resolve<CompayBio>());
        bio.label = label;
        Parts.Bio = bio;
    }

    /// <summary>A biography board standing on a counter's top, leaning back a little.</summary>
    public void CounterBio(Vector3 counterTop, Vector2 boardSize)
    {
        var root = Kit.Marker(Booth, "Bio", counterTop);
        var board = Kit.Box(root.Transform, "Board", new Vector3(0, boardSize.Y * 0.5f, 0), new Vector3(boardSize.X, boardSize.Y, 0.04f), Look.Accent);
        var canvas = Kit.SignCanvas(root.Transform, "Bio label", new Vector3(0, boardSize.Y * 0.5f, 0.025f), boardSize * 0.9f, 0);
        var label = Kit.Label(canvas, "Label", CompayBio.DefaultTitle, (int)(boardSize.Y * HallKit.SignUnitsPerMetre * 0.4f), Color.White, FontStyle.Bold);
        var bio = board.AddComponent(components.Resolve<CompayBio>());
        bio.label = label;
        Parts.Bio = bio;
    }

    /// <summary>The conversation area: a volume on the booth's floor whose glow shows while the visitor is in it.</summary>
    public void ChatArea(Vector3 floorCenter, Vector3 size)
    {
        var area = Kit.Marker(Booth, "ChatArea", floorCenter);
        HallVolume.Add(area, size);
        var glow = Kit.FloorPatch(area.Transform, "Glow", new Vector3(0, 0.006f, 0), new Vector2(size.X - 0.2f, size.Z - 0.2f), Kit.Palette.ChatGlow);
        glow.SetActive(false);
        var chat = area.AddComponent<BoothChatArea>();
        chat.effect = glow.Transform;
        Parts.ChatArea = chat;
    }

    /// <summary>Where the assistant stands (facing the booth's front) and where the map's teleport lands (in the aisle, facing the booth).</summary>
    public void Positions(Vector3 agent, float aisleDistance)
    {
        Parts.CharacterPosition = Kit.Marker(Booth, "AgentPosition", agent, 0).Transform;
        Parts.TeleportLocation = Kit.Marker(Booth, "TeleportLocation", new Vector3(0, 0, aisleDistance), 180).Transform;
    }

    /// <summary>Heights of a stand's three shelves above its floor.</summary>
    public static readonly float[] ShelfHeights = [0.5f, 0.95f, 1.4f];

    /// <summary>Side of a (square) product picture: three to a shelf 0.3 m apart, shelves 0.45 m apart.</summary>
    public const float ProductSize = 0.28f;

    private (SceneObject Board, Text Label) PostSign(string name, Vector3 floor, float yaw, Vector2 boardSize, float boardHeight, string caption)
    {
        var root = Kit.Marker(Booth, name, floor, yaw);
        Kit.Column(root.Transform, "Post", Vector3.Zero, 0.08f, boardHeight, Kit.Palette.Metal);
        var board = Kit.Box(root.Transform, "Board", new Vector3(0, boardHeight, 0), new Vector3(boardSize.X, boardSize.Y, 0.06f), Look.Accent);
        var canvas = Kit.SignCanvas(root.Transform, name + " label", new Vector3(0, boardHeight, 0.035f), boardSize * 0.9f, 0);
        var label = Kit.Label(canvas, "Label", caption, (int)(boardSize.Y * HallKit.SignUnitsPerMetre * 0.34f), Color.White, FontStyle.Bold);
        return (board, label);
    }

    /// <summary>
    /// The product every item of a stand is copied from: the picture, upright and facing the stand's front, and a
    /// camera in front of it that looks back at it (placed when a product is made).
    /// </summary>
    private StandItem ProductTemplate(Transform stand)
    {
        var template = Kit.Marker(stand, "Item", Vector3.Zero);
        Kit.Surface(template.Transform, StandItem.PictureName, Vector3.Zero, new Vector2(ProductSize), Kit.Palette.Picture, 0);
        var camera = Kit.Marker(template.Transform, StandItem.CameraName, Vector3.Zero, 180);
        var item = template.AddComponent<StandItem>();
        item.image = template.Transform.Find(StandItem.PictureName)!.SceneObject.GetComponent<MeshRenderer>();
        item.cam = camera.AddComponent(new VirtualCamera { Priority = ProductCameraPriority, FieldOfView = ProductFieldOfView });
        return item;
    }

    /// <summary>The round light on the title panel, lit while the company's assistant is on the floor.</summary>
    private StaffLight StaffLightAt(Vector3 center, float yaw, float diameter)
    {
        var holder = Kit.Marker(Booth, "Staff light", center, yaw);
        var lamp = Kit.Shape(holder.Transform, "Lamp", Kit.Cylinder, Vector3.Zero, new Vector3(diameter, 0.02f, diameter), Kit.Palette.StaffAway, Rotations.Euler(90, 0, 0));
        HallKit.Collider(holder, Vector3.Zero, new Vector3(diameter * 1.3f, diameter * 1.3f, 0.1f));
        var light = holder.AddComponent(components.Resolve<StaffLight>());
        light.lamp = lamp.GetComponent<MeshRenderer>();
        return light;
    }

    /// <summary>Above the avatar's own camera, so the stand view takes the picture.</summary>
    public const int ProductCameraPriority = 100;

    public const float ProductFieldOfView = 40f;
}
