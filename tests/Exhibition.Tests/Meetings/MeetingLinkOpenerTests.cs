/*
 * Checks which meeting links are handed to the native side and in what form. Two theories call
 * MeetingLinkOpener.Open directly, with a sender that records calls as text: goTo, the link and
 * the web view flag. The last test takes the whole way from a room's door through the opener to
 * the sender, where the meeting's state decides whether the link is tried at all.
 */
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Meetings;
using Exhibition.Tests.Stage;

namespace Exhibition.Tests.Meetings;

public sealed class MeetingLinkOpenerTests
{
    [Theory]
    [InlineData("https://meet.example/room-1?pwd=abc", "https://meet.example/room-1?pwd=abc")]
    [InlineData("  https://meet.example/a b ", "https://meet.example/a%20b")]
    [InlineData("http://127.0.0.1:8160/meet/1001-1", "http://127.0.0.1:8160/meet/1001-1")]
    [InlineData("http://localhost:8160/meet", "http://localhost:8160/meet")]
    [InlineData("http://[::1]/meet", "http://[::1]/meet")]
    [InlineData("http://meet.example/room-1", null)]
    [InlineData("http://192.168.1.20/meet", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("meet.example/room-1", null)]
    [InlineData("/meet/1", null)]
    [InlineData("https://meet.example/\nx", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_absolute_https_links_and_plain_http_on_this_machine_are_opened(string? link, string? opened)
    {
        var sender = new RecordingNativeSender();
        using var log = Log.Capture();

        var done = new MeetingLinkOpener(sender, new FakeApplication()).Open(link);

        Assert.Equal(opened is not null, done);
        Assert.Equal(opened is null ? [] : ["goTo " + opened + " True"], sender.Calls);
        // A refusal writes exactly one error with the RefusedLink prefix and an opened link writes
        // none, so the log agrees with the return value.
        Assert.Equal(opened is null ? 1 : 0, log.Messages(LogLevel.Error).Count(m => m.StartsWith(MeetingLinkOpener.RefusedLink, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, true)]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.IOS, false)]
    [InlineData(RuntimePlatform.Browser, false)]
    public void The_desktop_opens_the_meeting_in_its_web_view_and_a_host_in_its_own_way(RuntimePlatform platform, bool webView)
    {
        var sender = new RecordingNativeSender();

        new MeetingLinkOpener(sender, new FakeApplication { Platform = platform }).Open("https://meet.example/1");

        Assert.Equal(["goTo https://meet.example/1 " + webView], sender.Calls);
    }

    [Fact]
    public void The_door_of_a_running_meeting_opens_its_link_and_any_other_door_does_nothing()
    {
        using var stage = new MeetingStage();
        stage.Answer();
        var running = stage.Meeting(1, 1, -10);
        var waiting = stage.Meeting(2, 2, 10);
        // This meeting is running like the first, from 08:50, so its link alone can be the reason
        // that nothing opens.
        var badLink = stage.Meeting(3, 3, -10);
        badLink.zoomLink = "ftp://meet.example/3";
        stage.Answer(running, waiting, badLink);
        // Calls made while the stage was loading must not count in the checks below.
        stage.Harness.Sender.Calls.Clear();

        stage.Room(2).door!.Interact();
        Assert.Empty(stage.Harness.Sender.Calls);

        stage.Room(1).door!.OnEnter();
        Assert.Equal(MeetingRoomController.meetingRunningMessage, stage.Tooltip);
        stage.Room(1).door!.Interact();
        Assert.Equal(["goTo https://meet.example/1 True"], stage.Harness.Sender.Calls);

        // The one call is still room 1's. The refused link reaches the visitor as a slide
        // notification instead.
        stage.Room(3).door!.Interact();
        Assert.Single(stage.Harness.Sender.Calls);
        Assert.Contains(MeetingRoomController.LinkRefusedTitle, stage.Slides());
    }
}
