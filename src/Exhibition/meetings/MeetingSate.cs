namespace Exhibition.Meetings;

/// <summary>Where a meeting stands at the present moment.</summary>
public enum MeetingSate
{
    Waiting = 0,
    Running = 1,
    Ended = 2,
}
