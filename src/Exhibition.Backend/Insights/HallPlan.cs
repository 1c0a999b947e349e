using System.Text.Json;

namespace Exhibition.Backend.Insights;

/// <summary>A rectangle of the floor turned by its facing: centre, width across its front, depth, yaw in degrees (0 faces +Z, 90 faces +X).</summary>
public readonly record struct PlanBox(float X, float Z, float Width, float Depth, float Facing)
{
    /// <summary>The four corners in hall metres, in order around the box.</summary>
    public (float X, float Z)[] Corners()
    {
        var yaw = Facing * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(yaw);
        var corners = new (float, float)[4];
        var local = new[] { (-Width / 2, -Depth / 2), (Width / 2, -Depth / 2), (Width / 2, Depth / 2), (-Width / 2, Depth / 2) };
        for (var i = 0; i < 4; i++)
        {
            var (lx, lz) = local[i];
            corners[i] = (X + (lx * cos) + (lz * sin), Z - (lx * sin) + (lz * cos));
        }

        return corners;
    }
}

/// <summary>A booth place of the plan: its place number, type and floor area.</summary>
public sealed record PlanBooth(int Place, int Type, PlanBox Area);

/// <summary>A labelled shape of the plan that is not a booth (meeting rooms, the elevator, benches and planters).</summary>
public sealed record PlanShape(string Label, PlanBox Area, bool Round);

/// <summary>
/// The hall's floor plan, read from the layout the stage is built from (assets/hall.json): its bounds, the booth
/// places with their floor areas, and the rooms and solids worth drawing. Booth sizes come with the booth types,
/// as docs/hall.md lists them.
/// </summary>
public sealed class HallPlan
{
    public const string FileName = "hall.json";

    private HallPlan(float minX, float minZ, float maxX, float maxZ, IReadOnlyList<PlanBooth> booths, IReadOnlyList<PlanShape> shapes, float entranceX, float entranceWidth)
    {
        (MinX, MinZ, MaxX, MaxZ) = (minX, minZ, maxX, maxZ);
        Booths = booths;
        Shapes = shapes;
        EntranceX = entranceX;
        EntranceWidth = entranceWidth;
    }

    public float MinX { get; }

    public float MinZ { get; }

    public float MaxX { get; }

    public float MaxZ { get; }

    public IReadOnlyList<PlanBooth> Booths { get; }

    public IReadOnlyList<PlanShape> Shapes { get; }

    public float EntranceX { get; }

    public float EntranceWidth { get; }

    /// <summary>Width (across the front) and depth of each booth type's floor: bronze 1, silver 2, gold 3, information 4.</summary>
    public static (float Width, float Depth) Footprint(int type) => type switch
    {
        1 => (6, 5),
        2 => (9, 7),
        3 => (12, 9),
        _ => (5, 5),
    };

    /// <summary>The plan of an empty hall of the usual size, for a back end started without the layout file.</summary>
    public static HallPlan Empty { get; } = new(-40, -30, 40, 30, [], [], 0, 10);

    /// <summary>Finds assets/hall.json above the program's folder, as the other programs find their assets.</summary>
    public static string? Locate(string startFolder)
    {
        for (var directory = new DirectoryInfo(startFolder); directory is not null; directory = directory.Parent)
        {
            var candidate = Path.Combine(directory.FullName, "assets", FileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public static HallPlan Load(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = document.RootElement;
        var bounds = root.GetProperty("bounds");
        var (minX, minZ) = Point(bounds.GetProperty("min"));
        var (maxX, maxZ) = Point(bounds.GetProperty("max"));

        var booths = new List<PlanBooth>();
        foreach (var booth in Array(root, "booths"))
        {
            var type = booth.GetProperty("type").GetInt32();
            var (x, z) = Point(booth.GetProperty("position"));
            var (width, depth) = Footprint(type);
            booths.Add(new PlanBooth(booth.GetProperty("place").GetInt32(), type, new PlanBox(x, z, width, depth, Facing(booth))));
        }

        var shapes = new List<PlanShape>();
        foreach (var room in Array(root, "meetingRooms"))
        {
            var (x, z) = Point(room.GetProperty("position"));
            var size = room.GetProperty("size");
            shapes.Add(new PlanShape("Meeting room " + room.GetProperty("place").GetInt32(), new PlanBox(x, z, Number(size, "x"), Number(size, "z"), Facing(room)), false));
        }

        if (root.TryGetProperty("elevator", out var elevator))
        {
            var (x, z) = Point(elevator.GetProperty("position"));
            var size = elevator.GetProperty("size");
            shapes.Add(new PlanShape("Elevator", new PlanBox(x, z, Number(size, "x"), Number(size, "z"), Facing(elevator)), false));
        }

        foreach (var obstacle in Array(root, "obstacles"))
        {
            var (x, z) = Point(obstacle.GetProperty("position"));
            var size = obstacle.GetProperty("size");
            var kind = obstacle.TryGetProperty("kind", out var k) ? k.GetString() ?? string.Empty : string.Empty;
            shapes.Add(new PlanShape(string.Empty, new PlanBox(x, z, Number(size, "x"), Number(size, "z"), Facing(obstacle)), kind == "planter"));
        }

        var entrance = root.TryGetProperty("entrance", out var door) ? (Number(door, "x"), Number(door, "width")) : (0f, 10f);
        return new HallPlan(minX, minZ, maxX, maxZ, booths, shapes, entrance.Item1, entrance.Item2);
    }

    private static IEnumerable<JsonElement> Array(JsonElement root, string name) =>
        root.TryGetProperty(name, out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray() : [];

    private static (float X, float Z) Point(JsonElement point) => (Number(point, "x"), Number(point, "z"));

    private static float Number(JsonElement element, string name) => element.TryGetProperty(name, out var value) ? value.GetSingle() : 0f;

    private static float Facing(JsonElement element) => Number(element, "facing");
}
