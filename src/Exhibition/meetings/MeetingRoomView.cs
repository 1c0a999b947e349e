using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Meetings;

/// <summary>The sign by a meeting room's door: the room's number and its current or next meeting.</summary>
public sealed class MeetingRoomView : Component
{
    public Text? Subject;

    public Text? Speaker;

    public Text? Time;

    public Text? Number;
}
