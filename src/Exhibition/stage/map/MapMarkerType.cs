namespace Exhibition.Stage;

/// <summary>What a place marker of the map stands for.</summary>
public enum MapMarkerType
{
    Booth = 0,
    MeetingRoom = 1,
}
