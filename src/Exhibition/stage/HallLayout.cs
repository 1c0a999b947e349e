using System.Numerics;
using Exhibition.Config;

namespace Exhibition.Stage;

/// <summary>
/// The hall as authored in assets/hall.json: the walkable floor's bounds and the start points near the
/// entrance, each with its position and facing (degrees of yaw; 0 looks along +Z into the hall).
/// </summary>
public sealed class HallLayout
{
    public const string FileName = "hall.json";

    public HallBounds bounds = new();
    public HallStartPoint[] startPoints = [];

    /// <summary>Reads the hall; a hall without start points cannot receive visitors and is refused.</summary>
    public static HallLayout Load(AssetLoader loader)
    {
        var layout = loader.Load<HallLayout>(FileName);
        if (layout.startPoints.Length == 0)
        {
            throw new AssetException(loader.PathOf(FileName), "startPoints holds no start point.");
        }

        return layout;
    }
}

public sealed class HallBounds
{
    public HallVector min = new();
    public HallVector max = new();

    public bool Contains(Vector3 point) => point.X >= min.x && point.X <= max.x && point.Z >= min.z && point.Z <= max.z;
}

public sealed class HallStartPoint
{
    public HallVector position = new();
    public float facing;
}

public sealed class HallVector
{
    public float x;
    public float y;
    public float z;

    public Vector3 ToVector3() => new(x, y, z);
}
