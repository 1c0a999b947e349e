using Exhibition.Web;

namespace Exhibition.Tests.Stage.Elevators;

/// <summary>A back end's waiting line the test plays: without <see cref="Kept"/> it answers as a back end without a line does.</summary>
internal sealed class ScriptedFloorLine : IFloorLine
{
    public bool Kept { get; set; }

    /// <summary>What the next status answers carry.</summary>
    public FloorLineStatus Standing { get; set; } = new() { state = FloorLineStatus.Waiting, position = 1, waiting = 1 };

    public bool BoardingTaken { get; set; } = true;

    public List<string> Calls { get; } = [];

    public void Status(int floor, Action<FloorLineStatus?> OnComplete)
    {
        Calls.Add("status " + floor);
        OnComplete(Kept ? Standing : null);
    }

    public void Join(int floor, Action<FloorLineStatus?> OnComplete)
    {
        Calls.Add("join " + floor);
        OnComplete(Kept ? Standing : null);
    }

    public void Board(int floor, Action<bool> OnComplete)
    {
        Calls.Add("board " + floor);
        OnComplete(BoardingTaken);
    }

    public void Leave(int floor) => Calls.Add("leave " + floor);
}
