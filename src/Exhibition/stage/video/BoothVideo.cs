using Exhibition.App;
using Exhibition.Config;
using Exhibition.Web;
using Autofac;

namespace Exhibition.Stage;

/// <summary>
/// The video screen of a silver or gold booth: the first video of the booth's record with its thumbnail, played as
/// a booth video, and the <c>PlayVideo</c> statistic each time a visitor starts it.
/// </summary>
public static class BoothVideo
{
    /// <summary>The builder's step: a video controller on the booth type's screen surface.</summary>
    public static void AttachScreen(BaseBoothController booth, IComponentContext container)
    {
        if (booth is ScreenBoothController screen)
        {
            screen.videoController = VideoScreensBinding.Attach(screen.videoScreen, container);
        }
    }

    /// <summary>The booth set-up's step; later videos of the record are ignored.</summary>
    public static void Setup(BaseBoothController booth, BoothData record)
    {
        ArgumentNullException.ThrowIfNull(booth);
        ArgumentNullException.ThrowIfNull(record);
        var screen = (booth as ScreenBoothController)?.videoController;
        // A second record for the same booth must not add a second statistic: the first one wins.
        if (screen is null || screen.VideoUrl is not null || record.vidoes is not [{ } first, ..] || string.IsNullOrEmpty(first.url))
        {
            return;
        }

        var services = screen.Services;
        screen.SetAsBoothVideo();
        screen.Setup(JsonUtil.ToJson(first), services.Urls.ResolveMediaPrefix(first.thumbnail ?? string.Empty, URLPrefix.BoothVideoThumbnail));
        var boothId = record.db_id;
        screen.OnPlay += () => services.WebRequests.StatistcsBooth(boothId, BoothStatisticsTypes.PlayVideo);
    }
}
