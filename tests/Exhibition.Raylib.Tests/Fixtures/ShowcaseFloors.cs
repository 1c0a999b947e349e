using Exhibition.Web;

namespace Exhibition.Raylib.Tests.Fixtures;

/// <summary>The showcase's booth lists of floors 1 and 2, for the map's search.</summary>
public sealed class ShowcaseFloors : IFloorBoothLists
{
    public IReadOnlyList<int> Floors { get; } = [1, 2];

    public void RequestFloorBooths(int floor, Action<List<BoothData>?> OnComplete) => OnComplete(ShowcaseWeb.Booths(floor));
}
