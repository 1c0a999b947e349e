using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Timing;

namespace Exhibition.Web;

/// <summary>Reads a floor's booth list from that floor's back-end address, the one its runtime preset names.</summary>
public sealed class FloorBoothListClient(URLs urls, UserData data, Constants constants, ProjectRuntimeSetting runtimeSetting, MainThreadQueue mainThread, WebRequestSettings? settings = null)
    : BaseWebRequestManager(urls, data, constants, runtimeSetting, mainThread, settings), IFloorBoothLists
{
    public IReadOnlyList<int> Floors => [.. runtimeSetting.settings.Select(s => s.floorNumber).Distinct().Order()];

    public void RequestFloorBooths(int floor, Action<List<BoothData>?> OnComplete)
    {
        var preset = runtimeSetting.settings.FirstOrDefault(s => s.floorNumber == floor);
        if (preset is null)
        {
            // A floor without a preset has no address: a failed request, which never calls back.
            return;
        }

        var url = string.Format(CultureInfo.InvariantCulture, urls.domain, preset.domain, preset.floorNumber) + urls.booths;
        GetObjectArrayAt(url, urls.booths, OnComplete, BoothParser.Instance);
    }
}
