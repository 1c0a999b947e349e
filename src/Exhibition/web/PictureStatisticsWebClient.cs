using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Timing;

namespace Exhibition.Web;

/// <summary>Pictures opened, posted as the development back end's seventh booth action, on the request core.</summary>
public sealed class PictureStatisticsWebClient(URLs urls, UserData data, Constants constants, ProjectRuntimeSetting runtimeSetting, MainThreadQueue mainThread, WebRequestSettings? settings = null)
    : BackendExtensionWebClient(urls, data, constants, runtimeSetting, mainThread, settings), IPictureStatistics
{
    /// <summary>The booth action type of a picture opened; the types every back end knows end at 6.</summary>
    public const int PictureOpenedType = 7;

    public const string PostError = "the picture opened could not be counted : ";

    public void CheckAvailable(Action<bool> OnComplete) => CheckExtension(e => e.picture_statistics, OnComplete);

    public void PictureOpened(int boothId)
    {
        var form = new FormFields
        {
            { "id", data.userID.ToString(CultureInfo.InvariantCulture) },
            { "booth_id", boothId.ToString(CultureInfo.InvariantCulture) },
            { "type", PictureOpenedType.ToString(CultureInfo.InvariantCulture) },
        };
        PostRequest(urls.StatistcsBooth, form, error => Log.Error(PostError + error));
    }
}
