/*
 * Checks how the visitor's own meetings follow the back end: a read at the start fills the
 * repository, and each periodic refresh replaces or drops entries. Reminders in the notifier must
 * keep step with the repository. Answers are given by hand, so a test decides what happens while a
 * read is still pending.
 */
using Autofac;
using Exhibition.Meetings;

namespace Exhibition.Tests.Meetings;

public sealed class UserMeetingsSyncTests
{
    [Fact]
    public void The_visitor_s_meetings_are_read_when_the_hall_starts_and_every_refresh_moves_and_drops_them()
    {
        using var stage = new MeetingStage();
        var mine = stage.Manager.UserMeetingRepo;
        var notifier = stage.Container.Resolve<ReservationNotifier>();
        stage.Answer();
        var a = stage.Meeting(1, 1, 60).ToMeetingData();
        var b = stage.Meeting(2, 2, 90).ToMeetingData();

        stage.Web.AnswerMyMeetings([a, b]);
        Assert.Equal([1, 2], mine.ToList().Select(m => m.db_id).Order());
        Assert.Equal(2, notifier.Notifiers.Count);

        stage.Pass(MeetingInstaller.RefreshSeconds);
        var aMoved = stage.Meeting(1, 1, 120).ToMeetingData();
        stage.Web.AnswerMyMeetings([aMoved]);

        Assert.Equal(stage.Wall(120), Assert.Single(mine.ToList()).startTime);
        // The reminder falls 15 minutes before the start, so moving the meeting to minute 120
        // moves it to minute 105.
        Assert.Equal(WallClock.At(stage.Wall(105), stage.Zone), Assert.Single(notifier.Notifiers).Value.Items[0].due);

        stage.Pass(MeetingInstaller.RefreshSeconds);
        // A null answer stands for a failed read and must leave the known meeting alone, unlike an
        // empty list, which drops it.
        stage.Web.AnswerMyMeetings(null);
        Assert.Single(mine.ToList());
    }

    [Fact]
    public void A_meeting_reserved_while_a_read_is_on_its_way_is_kept_until_a_later_read_leaves_it_out()
    {
        using var stage = new MeetingStage();
        var mine = stage.Manager.UserMeetingRepo;
        stage.Answer();
        var meeting = stage.Meeting(1, 1, 60);
        stage.Answer(meeting);
        Assert.Single(stage.Web.MyMeetingsRequests);

        // Added after the read was sent, so the empty answer below cannot know of this meeting and
        // must not remove it; the next read was sent later and may.
        mine.Add(meeting.ToMeetingData());
        stage.Web.AnswerMyMeetings([]);
        Assert.True(mine.Contain(1));

        stage.Pass(MeetingInstaller.RefreshSeconds);
        stage.Web.AnswerMyMeetings([]);
        Assert.False(mine.Contain(1));
    }
}
