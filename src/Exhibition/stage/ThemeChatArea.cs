using System.Globalization;
using System.Text;
using Exhibition.Config;
using Exhibition.Engine.Objects;
using Exhibition.Host;

namespace Exhibition.Stage;

/// <summary>
/// A conversation area of the hall's lounge. Its visitors share one room of the host's chat: the room code
/// is a hash of today's date, the area's id and the floor number, so it is the same for everyone in the
/// area on that floor and day, and changes at midnight.
/// </summary>
public sealed class ThemeChatArea(ProjectRuntimeSetting runtimeSetting, INativeSender nativeSender, TimeProvider clock) : Component, IChatArea
{
    public const string DatePattern = "MM/dd/yyyy";

    public int id;

    public void Enter() => nativeSender.EnterRoom(RoomCode());

    public void Exit() => nativeSender.ExitRoom(RoomCode());

    /// <summary>The room code for now, in decimal.</summary>
    public string RoomCode() => RoomCode(clock.GetLocalNow().DateTime, id, runtimeSetting.floorNumber);

    public static string RoomCode(DateTime localNow, int areaId, int floorNumber)
    {
        var text = localNow.ToString(DatePattern, CultureInfo.InvariantCulture)
            + areaId.ToString(CultureInfo.InvariantCulture)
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
