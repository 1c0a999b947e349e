using System.Numerics;
using Exhibition.Engine.Objects;

namespace Exhibition.Stage;

/// <summary>A numbered place of the hall: its place number, where it stands and which way its front faces (degrees of yaw).</summary>
public class HallPlace
{
    /// <summary>The place number, the same on every floor; records add floor × 1000 to it.</summary>
    public int place;
    public HallVector position = new();
    public float facing;

    public Vector3 Position => position.ToVector3();

    public Quaternion Rotation => Rotations.Euler(0, facing, 0);
}

/// <summary>A booth place: the booth type number (bronze 1, silver 2, gold 3, information 4) picks its model.</summary>
public sealed class HallBooth : HallPlace
{
    public int type;
}

/// <summary>A theme chat area: a box of floor space whose visitors share one conversation.</summary>
public sealed class HallChatAreaPlace
{
    public int id;
    public HallVector position = new();

    /// <summary>Width (x), height (y) and depth (z) of the area's volume; its bottom lies at the position's height.</summary>
    public HallVector size = new();
}

/// <summary>A solid on the floor: its kind gives its look (bench, planter); size is width, height and depth before turning.</summary>
public sealed class HallObstacle
{
    public string kind = string.Empty;
    public HallVector position = new();
    public HallVector size = new();
    public float facing;
}

/// <summary>The entrance doorway in the south wall, centred on <see cref="x"/>.</summary>
public sealed class HallEntrance
{
    public float x;
    public float width = 10f;
    public float height = 4.5f;
}

/// <summary>
/// A meeting room: a walled box whose front wall (the side it faces) has the door. Size is the room's width
/// (across the door wall), wall height and depth. The other places are in hall coordinates.
/// </summary>
public sealed class HallMeetingRoom : HallPlace
{
    public HallVector size = new();

    /// <summary>The door's centre on the floor, in the front wall.</summary>
    public HallVector door = new();

    /// <summary>Where a visitor teleported to the room stands (its height is used).</summary>
    public HallVector teleportPoint = new();

    /// <summary>Two opposite corners of the floor area teleported visitors are spread over.</summary>
    public HallVector teleportAreaStart = new();
    public HallVector teleportAreaEnd = new();

    /// <summary>The sign by the door showing the room's meeting.</summary>
    public HallPlace sign = new();

    /// <summary>The meeting board inside the room.</summary>
    public HallPlace board = new();
}

/// <summary>The elevator: the shaft's centre on the floor and the direction its doors face.</summary>
public sealed class HallElevator
{
    public HallVector position = new();
    public float facing;

    /// <summary>Shaft width (across the doors), height and depth.</summary>
    public HallVector size = new();

    public Vector3 Position => position.ToVector3();

    public Quaternion Rotation => Rotations.Euler(0, facing, 0);
}
