using System.Globalization;
using System.Text;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Host;

namespace Exhibition.Stage;

/// <summary>
/// A conversation area of the hall's lounge. Its visitors share one room of the host's chat: the room code
/// is a hash of the date, the area's id and the floor number, so it is the same for everyone in the area on
/// that floor and day, and changes at midnight. A visitor leaves the room he entered, even after midnight.
/// </summary>
public sealed class ThemeChatArea(ProjectRuntimeSetting runtimeSetting, INativeSender nativeSender, TimeProvider clock) : Component, IChatArea
{
    public const string DatePattern = "MM/dd/yyyy";

    /// <summary>Between the area's id and the floor number, so area 1 on floor 12 and area 11 on floor 2 differ.</summary>
    public const string IdFloorSeparator = "-";

    public int id;

    /// <summary>The room entered last, until it is left.</summary>
    private string? entered;

    public void Enter()
    {
        entered = RoomCode();
        nativeSender.EnterRoom(entered);
    }

    public void Exit()
    {
        nativeSender.ExitRoom(entered ?? RoomCode());
        entered = null;
    }

    /// <summary>The room code for now, in decimal.</summary>
    public string RoomCode() => RoomCode(clock.GetLocalNow().DateTime, id, runtimeSetting.floorNumber);

    public static string RoomCode(DateTime localNow, int areaId, int floorNumber)
    {
        var text = localNow.ToString(DatePattern, CultureInfo.InvariantCulture)
            + areaId.ToString(CultureInfo.InvariantCulture)
            + IdFloorSeparator
            + floorNumber.ToString(CultureInfo.InvariantCulture);
        return Hash(text).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>32-bit FNV-1a of the UTF-8 text: the same on every client, unlike the runtime's string hash.</summary>
    internal static int Hash(string text)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash = (hash ^ b) * 16777619u;
        }

        return unchecked((int)hash);
    }
}
