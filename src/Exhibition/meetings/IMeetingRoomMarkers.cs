using Exhibition.Engine.Objects;

namespace Exhibition.Meetings;

/// <summary>
/// The map's markers of the meeting rooms, when the stage has a map: a room with a meeting brings its marker
/// alive with the meeting's headline; tapping it calls the stage's teleport to the room with
/// <paramref name="location"/> (the room's key).
/// </summary>
public interface IMeetingRoomMarkers
{
    void ShowMeetingRoom(string title, int location, Transform teleportPoint);
}
