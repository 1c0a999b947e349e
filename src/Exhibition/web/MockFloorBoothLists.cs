using Exhibition.Config;

namespace Exhibition.Web;

/// <summary>With the mock back end the current floor's booths are the mock's, and the other floors have none.</summary>
public sealed class MockFloorBoothLists(IWebRequestManager web, ProjectRuntimeSetting runtimeSetting) : IFloorBoothLists
{
    public IReadOnlyList<int> Floors => [.. runtimeSetting.settings.Select(s => s.floorNumber).Distinct().Order()];

    public void RequestFloorBooths(int floor, Action<List<BoothData>?> OnComplete)
    {
        if (floor == runtimeSetting.floorNumber)
        {
            web.RequestBooths(OnComplete);
        }
        else
        {
            OnComplete([]);
        }
    }
}
