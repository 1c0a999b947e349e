/*
 * Runs the loaded stage against answered back-end records and checks the video screens of booths
 * and themes from outside. A record's answer sets up its screen and queues the thumbnail; a tap
 * then sends the record as JSON to the recording host, and for booths also counts a play. The
 * helpers find a screen by place or id and read the thumbnail requests out of the scene's picture
 * queue.
 */
using Autofac;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Scenes;
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Tests.Stage.Video;

/// <summary>The hall's booth and theme screens with a host: their thumbnails through the picture queue, what a tap sends, what is counted.</summary>
public sealed class VideoScreensStageTests
{
    /// <summary>
    /// The last number is how many pictures the booth's record has. It has to reach what the booth
    /// type needs before the screen is set up: 14 is enough for a silver booth, while the test
    /// below shows that 13 is not.
    /// </summary>
    [Theory]
    [InlineData(BoothTypes.Gold, 1, 11)]
    [InlineData(BoothTypes.Silver, 3, 14)]
    public void A_booth_screen_shows_the_first_videos_thumbnail_and_each_tap_sends_it_as_a_booth_video_and_counts_a_play(int type, int place, int pictures)
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var record = BoothRecords.Of(1, place, type, "Aurora Robotics", pictures);
        // The second video is there to show that it is ignored: neither its address nor its
        // thumbnail may turn up below.
        record.vidoes = [Video(7, "1001.mp4", "thumbnails/1001.png"), Video(8, "other.mp4", "thumbnails/other.png")];
        harness.Web.AnswerBooths([record]);
        var screen = BoothScreen(scene, place);

        screen.Interact();
        // With a host a tap does not toggle playback, so the second one sends the same message and
        // counts another play.
        screen.Interact();

        var json = JsonUtil.ToJson(record.vidoes[0]);
        Assert.Equal(["OpenBoothVideo " + json, "OpenBoothVideo " + json], harness.Sender.Calls);
        Assert.Equal([(record.db_id, BoothStatisticsTypes.PlayVideo), (record.db_id, BoothStatisticsTypes.PlayVideo)], harness.Web.BoothStatistics);
        // The address is already resolved when it enters the queue, hence the prefix None; any
        // other prefix would have the folder added again.
        Assert.Equal([(harness.Assets.URLs.ResolveMediaPrefix("thumbnails/1001.png", URLPrefix.BoothVideoThumbnail), URLPrefix.None)], Thumbnails(harness));
        Assert.Equal(Layers.Intractable, screen.SceneObject.Layer);
    }

    [Fact]
    public void A_booth_video_without_a_thumbnail_asks_for_the_bare_thumbnail_folder_and_a_booth_short_of_pictures_sets_up_no_screen()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var bare = BoothRecords.Of(1, 1, BoothTypes.Gold, "Aurora Robotics", 11);
        bare.vidoes = [Video(7, "1001.mp4", null)];
        // One picture fewer than the 14 of the silver booth above, so this booth's video is left
        // out although it has a thumbnail.
        var short_ = BoothRecords.Of(1, 3, BoothTypes.Silver, "Cobalt Mobility", 13);
        short_.vidoes = [Video(9, "1003.mp4", "thumbnails/1003.png")];
        harness.Web.AnswerBooths([bare, short_]);

        // The screen object exists in the scene even when it was not set up, so it can be tapped;
        // the tap must send nothing.
        BoothScreen(scene, 3).Interact();

        Assert.Equal([(harness.Assets.URLs.ResolveMediaPrefix(string.Empty, URLPrefix.BoothVideoThumbnail), URLPrefix.None)], Thumbnails(harness));
        Assert.Empty(harness.Sender.Calls);
        Assert.NotEqual(Layers.Intractable, BoothScreen(scene, 3).SceneObject.Layer);
    }

    [Fact]
    public void Theme_screens_send_their_video_to_the_host_count_nothing_and_ask_for_a_thumbnail_only_when_they_have_one()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        // Has to come before OnEnter, which writes the tooltip through the notification controller
        // read at the end of the test.
        harness.AddNotificationCenter();
        var with = new ThemeVideoData { db_id = 31, id = 1001, video = "public-videos/videos/1001.mp4", thumbnail = "thumbnails/1001.png" };
        var without = new ThemeVideoData { db_id = 32, id = 1002, video = "public-videos/videos/1002.mp4", thumbnail = string.Empty };
        harness.Web.AnswerThemeVideos([with, without]);
        var screen = ThemeScreen(scene, 1001);

        screen.OnEnter();
        screen.Interact();

        Assert.Equal(["OpenVideo " + JsonUtil.ToJson(with)], harness.Sender.Calls);
        // The statistics belong to booths, so playing a theme video must not add to them.
        Assert.Empty(harness.Web.BoothStatistics);
        Assert.Equal([(harness.Assets.URLs.ResolveMediaPrefix("thumbnails/1001.png", URLPrefix.ThemeVideoThumbnail), URLPrefix.None)], Thumbnails(harness));
        var tooltip = harness.Host.Resolve<Wrapper<Exhibition.Ui.NotifcationController>>().value!.tooltipInstance.description;
        Assert.Equal((VideoController.PlayVideo, VideoController.TooltipFontSize), (tooltip.Content, tooltip.FontSize));
    }

    private static BoothVideoData Video(int id, string url, string? thumbnail) => new() { id = id, url = url, thumbnail = thumbnail };

    /// <summary>
    /// The last three digits of a booth's id are its place in the hall, so id 1003 is place 3.
    /// Single throws when no booth or more than one matches, which keeps a test from tapping the
    /// wrong screen.
    /// </summary>
    private static VideoController BoothScreen(Scene scene, int place) => scene.FindComponents<BaseBoothController>().Single(b => b.id % 1000 == place) switch
    {
        GoldBoothController gold => gold.videoController!,
        SilverBoothController silver => silver.videoController!,
        var other => throw new InvalidOperationException(other + " has no screen"),
    };

    /// <summary>
    /// Theme screens are matched by their whole id, unlike booths.
    /// </summary>
    private static VideoController ThemeScreen(Scene scene, int id) => scene.FindComponents<ThemVideoController>().Single(v => v.id == id).videoController!;

    /// <summary>Every video thumbnail the stage's queue holds or is fetching: the pictures asked for by their whole address.</summary>
    private static List<(string, URLPrefix)> Thumbnails(StageHarness harness)
    {
        var queue = harness.Host.Resolve<ContainerUtil>().GetSceneContainer().Resolve<ClientImageLoadManager>();
        // InProcess goes first because it was taken from the queue earliest; it may be null, and
        // OfType drops it then. Filtering on None leaves out pictures that still carry a folder
        // prefix, such as banners.
        return [.. queue.Requests.Prepend(queue.InProcess).OfType<ClientImageLoadManager.Request>().Where(r => r.uRLPrefix == URLPrefix.None).Select(r => (r.url, r.uRLPrefix))];
    }
}
