/*
 * Drives the list of the visitor's reserved meetings through a complete stage: the floor's meeting
 * list is answered, meetings are added to the visitor's own repository, and the rows that appear
 * are read back or tapped. The tests cover opening and closing by button, leaving out ended
 * meetings, walking to a meeting's room, and rebuilding rows after a refresh. The stage's clock
 * starts at 09:00 and moves only with the harness, so start times given in minutes turn into exact
 * row texts.
 */
using Autofac;
using Exhibition.Engine.Ui;
using Exhibition.Meetings;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Tests.Meetings;

public sealed class ReservationViewControllerTests
{
    [Fact]
    public void The_meetings_button_opens_the_list_of_reserved_meetings_that_have_not_ended()
    {
        using var stage = new MeetingStage();
        var list = stage.Container.Resolve<ReservationViewController>();
        var button = stage.Container.Resolve<StageView>().ReservationButton;
        stage.Answer();
        // Starts 3 minutes after 09:00 and lasts 10, so it ends at 09:13; the last part of this
        // test relies on that end.
        var soon = stage.Meeting(1, 1, 3, 10, title: "Soon");
        var later = stage.Meeting(2, 2, 90, title: "Later");
        stage.Answer(soon, later);
        Assert.True(button.SceneObject.ActiveSelf);
        // Both meetings are on the floor's list by now, yet the visitor has reserved neither, so
        // the view still shows its empty text.
        Assert.True(list.View.emptyText.SceneObject.ActiveSelf);

        stage.Manager.UserMeetingRepo.Add(soon.ToMeetingData());
        stage.Manager.UserMeetingRepo.Add(later.ToMeetingData());
        button.OnClick.Invoke();
        stage.Harness.Wait(0.5);

        Assert.True(list.IsOpen);
        Assert.Equal(1f, list.View.canvasGroup.Alpha, 3);
        Assert.False(list.View.emptyText.SceneObject.ActiveSelf);
        Assert.Equal(["Soon", "Later"], Rows(list).Select(r => r.Speaker!.Content));
        Assert.Equal(["Subject 1", "Subject 2"], Rows(list).Select(r => r.Subject!.Content));
        // The row time is the stage's 09:00 plus the start offset: 3 minutes gives 09:03 and 90
        // minutes gives 10:30.
        Assert.Equal(["Mon 10 Jun 09:03", "Mon 10 Jun 10:30"], Rows(list).Select(r => r.Time!.Content));

        list.View.CloseButton.OnClick.Invoke();
        stage.Harness.Wait(0.5);
        Assert.False(list.IsOpen);

        // "Soon" has ended by the time the list opens again.
        stage.Pass(14 * 60);
        button.OnClick.Invoke();
        stage.Harness.Wait(0.5);
        Assert.Equal(["Later"], Rows(list).Select(r => r.Speaker!.Content));
    }

    [Fact]
    public void Tapping_a_row_takes_the_visitor_to_the_room_and_closes_the_list()
    {
        using var stage = new MeetingStage();
        var avatar = stage.AddLocalPlayer();
        var list = stage.Container.Resolve<ReservationViewController>();
        stage.Answer();
        var meeting = stage.Meeting(3, 3, 30);
        stage.Answer(meeting);
        stage.Manager.UserMeetingRepo.Add(meeting.ToMeetingData());
        list.OpenView();
        stage.Harness.Wait(0.5);

        Rows(list)[0].SceneObject.GetComponent<UIClickEvent>()!.OnPointerClick(new PointerEventData(null));
        stage.Harness.Wait(0.5);

        Assert.True(stage.InRoom(avatar, 3));
        Assert.False(list.IsOpen);
    }

    [Fact]
    public void A_row_whose_meeting_has_no_room_on_this_floor_says_so_and_leaves_the_visitor_where_he_is()
    {
        using var stage = new MeetingStage();
        var avatar = stage.AddLocalPlayer();
        var at = avatar.Transform.Position;
        var list = stage.Container.Resolve<ReservationViewController>();
        stage.Answer();
        var roomless = stage.Meeting(3, 3, 30);
        // The location is overwritten after the meeting is built, so the record stays valid in
        // every other way and only the room lookup can fail.
        roomless.location = 1009;
        stage.Answer(roomless);
        stage.Manager.UserMeetingRepo.Add(roomless.ToMeetingData());

        // The row is tapped without opening the view first, since rows already exist once the
        // repository holds the meeting.
        Rows(list)[0].SceneObject.GetComponent<UIClickEvent>()!.OnPointerClick(new PointerEventData(null));

        Assert.Contains(StageSceneManager.NoSuchMeetingRoomTitle, stage.Slides());
        Assert.Equal(at, avatar.Transform.Position);
    }

    [Fact]
    public void A_refresh_rebuilds_the_rows_from_the_floor_s_fresh_list_and_drops_meetings_it_no_longer_holds()
    {
        using var stage = new MeetingStage();
        var list = stage.Container.Resolve<ReservationViewController>();
        stage.Answer();
        var kept = stage.Meeting(1, 1, 30, title: "Kept");
        var gone = stage.Meeting(2, 2, 30, title: "Gone");
        stage.Answer(kept, gone);
        stage.Manager.UserMeetingRepo.Add(kept.ToMeetingData());
        stage.Manager.UserMeetingRepo.Add(gone.ToMeetingData());

        // Same id 1 with a new title and start, while id 2 is absent from the next answer. The
        // test leaves the repository alone from here, so the changed row and the vanished one both
        // come from the refresh.
        var renamed = stage.Meeting(1, 1, 45, title: "Kept, renamed");
        stage.Pass(MeetingInstaller.RefreshSeconds);
        stage.Answer(renamed);

        var row = Assert.Single(Rows(list));
        Assert.Equal(("Kept, renamed", "Mon 10 Jun 09:45"), (row.Speaker!.Content, row.Time!.Content));
    }

    /// <summary>
    /// Destroyed rows are filtered out, and the rest are sorted by sibling index because that is
    /// the order shown on screen, which a dictionary's values need not follow.
    /// </summary>
    private static List<MeetingView> Rows(ReservationViewController list) =>
        list.Items.Values.Where(r => !r.SceneObject.IsDestroyed).OrderBy(r => r.Transform.GetSiblingIndex()).ToList();
}
