using System.Globalization;
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Stage;

/// <summary>
/// Builds the pieces booths are made of in one booth's space (+Z is the booth's front, the origin the
/// middle of its floor) and collects what the controller needs in <see cref="Parts"/>.
/// </summary>
public sealed class BoothModelKit(HallKit kit, Transform booth, BoothLook look, Func<CompanyWebsite> newWebsite)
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

    /// <summary>The company's title on a dark panel facing <paramref name="yaw"/>.</summary>
    public void TitleSign(Vector3 center, float yaw, Vector2 size)
    {
        var outward = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, yaw, 0));
        Kit.Surface(Booth, "Title panel", center, size, Kit.Palette.SignPanel, yaw);
        var canvas = Kit.SignCanvas(Booth, "Title sign", center + (outward * 0.01f), size * 0.94f, yaw);
        var fontSize = (int)(size.Y * HallKit.SignUnitsPerMetre * 0.62f);
        Parts.TitleSign = Kit.Label(canvas, "Title", string.Empty, fontSize, Color.White, FontStyle.Bold);
    }

    public void Counter(Vector3 floorCenter, Vector3 size)
    {
        Kit.SoftBox(Booth, "Counter", floorCenter + new Vector3(0, size.Y * 0.5f, 0), size, Look.Wall);
        Kit.Box(Booth, "Counter top", floorCenter + new Vector3(0, size.Y + 0.03f, 0), new Vector3(size.X + 0.08f, 0.06f, size.Z + 0.08f), Look.Accent);
    }

    /// <summary>A shelf unit with three shelves and a floating icon, facing <paramref name="yaw"/>.</summary>
    public BoothStand Stand(string name, int standNumber, Vector3 floor, float yaw)
    {
        var root = Kit.Marker(Booth, name, floor, yaw);
        var body = Kit.Box(root.Transform, "Body", new Vector3(0, 0.95f, -0.22f), new Vector3(1.3f, 1.9f, 0.06f), Kit.Palette.Shelf);
        Kit.Box(root.Transform, "Plinth", new Vector3(0, 0.1f, 0), new Vector3(1.3f, 0.2f, 0.5f), Look.Accent);
        Kit.Box(root.Transform, "Top", new Vector3(0, 1.92f, -0.1f), new Vector3(1.3f, 0.05f, 0.3f), Look.Accent);
        // The stand's own collider, around all of it, takes the taps once the stand has products.
        HallKit.Collider(root, new Vector3(0, 1.4f, 0), new Vector3(1.36f, 2.8f, 0.56f));
        var stand = root.AddComponent<BoothStand>();
        stand.StandNumber = standNumber;
        stand.standRenderer = body.GetComponent<MeshRenderer>();
        var starts = new List<Transform>();
        var ends = new List<Transform>();
        foreach (var height in new[] { 0.5f, 0.95f, 1.4f })
        {
            Kit.Box(root.Transform, "Shelf", new Vector3(0, height, 0), new Vector3(1.24f, 0.03f, 0.44f), Kit.Palette.Shelf);
            starts.Add(Kit.Marker(root.Transform, "Shelf start", new Vector3(-0.6f, height + 0.015f, 0.02f)).Transform);
            ends.Add(Kit.Marker(root.Transform, "Shelf end", new Vector3(0.6f, height + 0.015f, 0.02f)).Transform);
        }

        stand.start = [.. starts];
        stand.end = [.. ends];
        var icon = Kit.Marker(root.Transform, "Icon", new Vector3(0, 2.45f, 0));
        Kit.Shape(icon.Transform, "Gem", Kit.Cube, Vector3.Zero, new Vector3(0.26f), Look.Glow, Rotations.Euler(35.264f, 45f, 0));
        stand.icon = icon.Transform;
        Parts.Stands.Add(stand);
        return stand;
    }

    /// <summary>A free-standing sign on a post that opens the company's web shop.</summary>
    public void WebsiteSign(Vector3 floor, float yaw, Vector2 boardSize, float boardHeight)
    {
        var root = Kit.Marker(Booth, "Website", floor, yaw);
        Kit.Column(root.Transform, "Post", Vector3.Zero, 0.08f, boardHeight, Kit.Palette.Metal);
        var board = Kit.Box(root.Transform, "Board", new Vector3(0, boardHeight, 0), new Vector3(boardSize.X, boardSize.Y, 0.06f), Look.Accent);
        var canvas = Kit.SignCanvas(root.Transform, "Website label", new Vector3(0, boardHeight, 0.035f), boardSize * 0.9f, 0);
        var label = Kit.Label(canvas, "Label", CompanyWebsite.DefaultTitle, (int)(boardSize.Y * HallKit.SignUnitsPerMetre * 0.34f), Color.White, FontStyle.Bold);
        var website = board.AddComponent(newWebsite());
        website.label = label;
        Parts.Website = website;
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
}
