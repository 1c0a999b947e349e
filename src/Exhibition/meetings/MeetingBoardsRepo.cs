using Exhibition.Engine.Objects;

namespace Exhibition.Meetings;

/// <summary>The meeting boards placed in the hall; what is shown on one is shown on all, in list order.</summary>
public sealed class MeetingBoardsRepo : Component
{
    public List<MeetingBoardViewController> boardsControllers = [];

    public void AddItem(MeetingReservationData data, Transform? place)
    {
        foreach (var board in boardsControllers)
        {
            board.AddItem(data, place);
        }
    }

    public void RemoveAll()
    {
        foreach (var board in boardsControllers)
        {
            board.RemoveAll();
        }
    }
}
