using System.Numerics;
using Exhibition.Config;

namespace Exhibition.Stage;

/// <summary>
/// The hall as authored in assets/hall.json: the walkable floor's bounds and the start points near the
/// entrance, each with its position and facing (degrees of yaw; 0 looks along +Z into the hall), and
/// every place the stage builds: booths, theme props, meeting rooms, boards, the elevator, chat areas,
/// the walkable floor and the obstacles on it. Both floors use this one layout.
/// </summary>
public sealed class HallLayout
{
    public const string FileName = "hall.json";

    public HallBounds bounds = new();
    public HallStartPoint[] startPoints = [];

    /// <summary>Height of the ceiling above the floor, in metres.</summary>
    public float ceilingHeight = 9f;

    /// <summary>The doorway in the south wall that the start points face away from.</summary>
    public HallEntrance entrance = new();

    /// <summary>The floor areas an avatar may stand on; the navigation grid is baked over them.</summary>
    public HallBounds[] walkable = [];

    /// <summary>Free-standing solids on the floor (benches, planters); walls of booths and rooms come with them.</summary>
    public HallObstacle[] obstacles = [];

    public HallBooth[] booths = [];
    public HallPlace[] themeBanners = [];
    public HallPlace[] themeImages = [];
    public HallPlace[] themeVideos = [];
    public HallChatAreaPlace[] themeChatAreas = [];
    public HallPlace[] floorBanners = [];
    public HallMeetingRoom[] meetingRooms = [];

    /// <summary>The meeting boards that stand in the hall, outside the rooms.</summary>
    public HallPlace[] meetingBoards = [];

    public HallElevator elevator = new();

    /// <summary>Reads the hall; a hall without start points cannot receive visitors and is refused.</summary>
    public static HallLayout Load(AssetLoader loader)
    {
        var layout = loader.Load<HallLayout>(FileName);
        if (layout.startPoints.Length == 0)
        {
            throw new AssetException(loader.PathOf(FileName), "startPoints holds no start point.");
        }

        var problem = HallLayoutCheck.FirstProblem(layout);
        if (problem is not null)
        {
            throw new AssetException(loader.PathOf(FileName), problem);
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
