/*
 * Covers what taps on a meeting entry do on the stage's boards. The first tap shows a hint and the
 * second acts: it asks to reserve a waiting meeting, or takes the visitor into the room of a
 * running one. MeetingStage provides the boards and a fake web whose Joins hold the requests sent;
 * a test plays the back end by calling a request's Answer with true or false. Until then the
 * request counts as on its way.
 */
using System.Numerics;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Meetings;

namespace Exhibition.Tests.Meetings;

public sealed class MeetingBoardViewControllerTests
{
    [Fact]
    public void A_waiting_meeting_is_scheduled_on_the_second_tap_once_the_back_end_confirms_and_only_once()
    {
        using var stage = new MeetingStage();
        stage.Answer();
        // Reservation 5, with 30 putting the start ahead so that the meeting is waiting; the
        // running meeting below uses -10.
        stage.Answer(stage.Meeting(5, 2, 30, title: "Launch"));
        var entry = MeetingStage.Entry(stage.Boards[0], "Launch");

        stage.Tap(entry);
        Assert.Equal(MeetingBoardViewController.WaitingHint, stage.Tooltip);
        Assert.Empty(stage.Web.Joins);

        stage.Tap(entry);
        var join = Assert.Single(stage.Web.Joins);
        Assert.Equal(5, join.Reservation);
        // Sending the request is not enough: the meeting joins the visitor's own list only after
        // the back end says yes.
        Assert.False(stage.Manager.UserMeetingRepo.Contain(5));
        Assert.DoesNotContain(MeetingBooking.MeetingScheduled, stage.Slides());

        join.Answer!(true);
        Assert.Contains(MeetingBooking.MeetingScheduled, stage.Slides());
        var reserved = stage.Manager.UserMeetingRepo[5];
        // The board's title is stored as the speaker, and the meeting's subject as the title.
        Assert.Equal(("Launch", "Subject 5"), (reserved.speaker, reserved.title));

        stage.Tap(entry);
        stage.Tap(entry);
        Assert.Contains(MeetingBooking.MeetingAlreadyScheduled, stage.Slides());
        Assert.Single(stage.Web.Joins);
    }

    [Fact]
    public void A_refused_reservation_says_so_adds_nothing_and_a_tap_while_it_is_on_its_way_sends_nothing_more()
    {
        using var stage = new MeetingStage();
        stage.Answer();
        stage.Answer(stage.Meeting(5, 2, 30, title: "Launch"));
        var entry = MeetingStage.Entry(stage.Boards[1], "Launch");

        // Four taps make two full pairs, but the second pair must send nothing while the first
        // request is unanswered.
        for (var tap = 0; tap < 4; tap++)
        {
            stage.Tap(entry);
        }

        var join = Assert.Single(stage.Web.Joins);
        join.Answer!(false);

        Assert.Contains(MeetingBooking.MeetingNotScheduled, stage.Slides());
        Assert.DoesNotContain(MeetingBooking.MeetingScheduled, stage.Slides());
        Assert.Equal(0, stage.Manager.UserMeetingRepo.Count);

        stage.Tap(entry);
        stage.Tap(entry);
        // The refusal frees the entry, so a new pair of taps sends a second request.
        Assert.Equal(2, stage.Web.Joins.Count);
    }

    [Fact]
    public void Two_taps_on_a_running_meeting_tell_the_back_end_and_take_the_visitor_to_its_room()
    {
        using var stage = new MeetingStage();
        var avatar = stage.AddLocalPlayer();
        stage.Answer();
        stage.Answer(stage.Meeting(9, 3, -10, title: "Now"));
        var entry = MeetingStage.Entry(stage.Boards[0], "Now");

        stage.Tap(entry);
        Assert.Equal(MeetingBoardViewController.RunningHint, stage.Tooltip);
        Assert.False(stage.InRoom(avatar, 3));

        stage.Tap(entry);
        Assert.Equal(9, Assert.Single(stage.Web.Joins).Reservation);
        // The join request has not been answered at this point, so the move does not wait for the
        // back end.
        Assert.True(stage.InRoom(avatar, 3));
        // Entering a running meeting does not add it to the visitor's reservations.
        Assert.Equal(0, stage.Manager.UserMeetingRepo.Count);
    }

    [Fact]
    public void Pushing_the_joystick_for_two_frames_while_the_hint_shows_takes_it_away()
    {
        using var stage = new MeetingStage();
        stage.Answer();
        stage.Answer(stage.Meeting(5, 2, 30, title: "Launch"));
        var entry = MeetingStage.Entry(stage.Boards[0], "Launch");
        var handler = stage.Boards[0].ClickHandlers[0];
        var joystick = new HeldJoystick();
        stage.Harness.Host.Resolve<InputProvider>().SetJoyStick(joystick);

        stage.Tap(entry);
        Assert.True(handler.didInteract);
        joystick.input = new Vector2(0.8f, 0);
        // Three frames leave room for the two frames of pushing that take the hint away.
        stage.Harness.Step(3);
        joystick.input = Vector2.Zero;

        Assert.False(handler.didInteract);

        // The next tap shows the hint again rather than reserving.
        stage.Tap(entry);
        Assert.True(handler.didInteract);
        Assert.Empty(stage.Web.Joins);
    }

    [Fact]
    public void An_assistant_s_boards_take_no_taps_once_the_assistant_has_arrived()
    {
        using var stage = new MeetingStage(role: ClientType.Assistant);
        // Taps work at first even for an assistant; they are switched off only when the local
        // player is added.
        Assert.All(stage.Boards, b => Assert.True(b.view!.graphicRaycaster!.Enabled));

        stage.AddLocalPlayer();

        Assert.All(stage.Boards, b => Assert.False(b.view!.graphicRaycaster!.Enabled));
    }

    /// <summary>
    /// Keeps its input until the test changes it, so a push lasts over several frames.
    /// </summary>
    private sealed class HeldJoystick : IJoystick
    {
        public Vector2 input { get; set; }

        public void SetActive(bool value)
        {
        }
    }
}
