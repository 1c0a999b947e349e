/*
 * Follows the floor's meeting lists from the web answer to the boards, the room signs and the door
 * messages. A test builds a MeetingStage, gives a first answer that registers the rooms, gives a
 * second with meetings, and then lets Pass move wall clock and frames together until a panel turn
 * or a refresh is due. Signs and boards change when an answer arrives, while the door message
 * follows the clock between answers. Requests wait in stage.Web until a test answers or clears
 * them, so a test decides which refresh gets a reply.
 */
using Exhibition.Meetings;

namespace Exhibition.Tests.Meetings;

public sealed class MeetingInstallerTests
{
    [Fact]
    public void Nine_meetings_fill_three_panels_of_four_four_and_one_that_take_turns_every_15_seconds()
    {
        using var stage = new MeetingStage();
        // Meetings 1 to 9 go round rooms 1, 2 and 3 and start 10 to 90 minutes ahead, so none has
        // ended and no two start together. Meeting 4, for example, is in room (3 % 3) + 1 = 1.
        var nine = Enumerable.Range(1, 9).Select(i => stage.Meeting(i, ((i - 1) % 3) + 1, i * 10)).ToArray();
        stage.Answer();
        stage.Answer(nine);

        foreach (var board in stage.Boards)
        {
            Assert.Equal([4, 4, 1], Enumerable.Range(0, board.Panels.Count).Select(p => MeetingStage.Entries(board, p).Count));
            // Both sides are sorted because the order of the dictionary's keys is not what is
            // being checked.
            Assert.Equal(nine.Select(m => m.db_id).Order(), board.MeetingsData.Keys.Order());
        }

        var first = stage.Boards[0];
        var shown = new List<int> { first.PanelIndex };
        for (var turn = 0; turn < 3; turn++)
        {
            // The extra second puts the look safely after the turn. With turns of 15 seconds the
            // looks come at about 16, 32 and 48 seconds, after the turns at 15, 30 and 45, so they
            // see one turn more each time.
            stage.Pass(MeetingBoardViewController.RotationSeconds + 1);
            shown.Add(first.PanelIndex);
        }

        Assert.Equal([0, 1, 2, 0], shown);
        // The index alone would not show a panel left switched on, so the scene objects are
        // checked as well.
        Assert.True(first.Panels[0].SceneObject.ActiveSelf && !first.Panels[1].SceneObject.ActiveSelf && !first.Panels[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_server_s_boards_stay_on_their_first_panel()
    {
        using var stage = new MeetingStage(Exhibition.Config.BuildType.Server);

        stage.Pass(MeetingBoardViewController.RotationSeconds * 2);

        // The server build asks for no reservations, and a board without meetings still has one
        // empty panel, so index 0 remains valid.
        Assert.Empty(stage.Web.ReservationRequests);
        Assert.All(stage.Boards, b => Assert.Equal((1, 0), (b.Panels.Count, b.PanelIndex)));
    }

    [Fact]
    public void A_room_shows_its_current_meeting_until_it_ends_and_the_next_one_after_the_following_refresh()
    {
        // 09:00 now; room 1 has 09:00-10:00 and 11:00-12:00, listed the later one first.
        using var stage = new MeetingStage();
        var early = stage.Meeting(1, 1, 0, title: "Early");
        var late = stage.Meeting(2, 1, 120, title: "Late");
        stage.Answer();
        stage.Answer(late, early);
        var room = stage.Room(1);

        Assert.Equal("Early", room.view!.Speaker!.Content);
        Assert.Equal("Subject 1", room.view.Subject!.Content);
        Assert.Equal("Mon 10 Jun 09:00 - 10:00", room.view.Time!.Content);
        // Early starts at the very moment the stage does, and a start counts as part of its
        // meeting, so it is already running.
        Assert.Equal(MeetingRoomController.meetingRunningMessage, room.DoorMessage());
        Assert.Equal(["Early", "Late"], MeetingStage.Entries(stage.Boards[0], 0).Select(e => e.Speaker!.Content));

        // 10:00 has passed; the refreshes have asked but no answer has come yet: the room and the boards stay as they were.
        stage.Pass(61 * 60);
        Assert.Equal("Early", room.view.Speaker.Content);
        // The door works out its message from the clock and so knows about the end, while the sign
        // keeps its text until the next answer.
        Assert.Equal(MeetingRoomController.meetingEndedMessage, room.DoorMessage());
        Assert.Equal(2, MeetingStage.Entries(stage.Boards[0], 0).Count);

        // The same list comes again with Early still in it. Early is now over, so the room moves
        // on to Late and the boards drop the ended entry.
        stage.Answer(late, early);

        Assert.Equal("Late", room.view.Speaker.Content);
        Assert.Equal(MeetingRoomController.meetingWaitingMessage, room.DoorMessage());
        Assert.Equal(["Late"], MeetingStage.Entries(stage.Boards[0], 0).Select(e => e.Speaker!.Content));
    }

    [Fact]
    public void A_room_whose_only_meeting_ended_keeps_it_while_one_that_had_ended_before_shows_none()
    {
        using var stage = new MeetingStage();
        // Room 1's meeting runs from 08:30 to 09:10 and is seen running; room 2's ran from 07:30
        // to 08:30 and was over before the first list came.
        var running = stage.Meeting(1, 1, -30, 40);
        var over = stage.Meeting(2, 2, -90, 60);
        stage.Answer();
        stage.Answer(running, over);

        stage.Pass(11 * 60);
        // The requests made during the eleven minutes are dropped, so the answer below goes to a
        // refresh asked after 09:10.
        stage.Web.ReservationRequests.Clear();
        stage.Pass(MeetingInstaller.RefreshSeconds);
        stage.Answer(running, over);

        // The room holds on to a meeting it has already shown when there is no later one, but does
        // not take up one that was over on arrival. The boards list neither.
        Assert.Equal(running.speaker, stage.Room(1).view!.Speaker!.Content);
        Assert.Equal(MeetingRoomController.meetingEndedMessage, stage.Room(1).DoorMessage());
        Assert.Equal(string.Empty, stage.Room(2).view!.Speaker!.Content);
        Assert.Equal(MeetingRoomController.noMeetingMessage, stage.Room(2).DoorMessage());
        Assert.Equal("2", stage.Room(2).view!.Number!.Content);
        Assert.All(stage.Boards, b => Assert.Empty(b.MeetingsData));
    }

    [Fact]
    public void An_unreadable_answer_changes_nothing_and_the_next_refresh_asks_again()
    {
        using var stage = new MeetingStage();
        var meeting = stage.Meeting(1, 1, 30);
        stage.Answer();
        stage.Answer(meeting);

        stage.Pass(MeetingInstaller.RefreshSeconds);
        // Null stands for an answer that could not be read. It must not be treated as an empty
        // list, which would clear the sign and the boards.
        stage.Web.AnswerReservations(null);
        stage.Harness.Step();

        Assert.True(stage.Installer.Reservations.Contain(1));
        Assert.Equal(meeting.speaker, stage.Room(1).view!.Speaker!.Content);
        Assert.All(stage.Boards, b => Assert.Single(b.MeetingsData));
        stage.Pass(MeetingInstaller.RefreshSeconds);
        // One new request is waiting, so the failed answer did not stop the refreshes.
        Assert.Single(stage.Web.ReservationRequests);
    }

    [Fact]
    public void A_first_answer_that_never_comes_does_not_keep_the_floor_without_meetings()
    {
        using var stage = new MeetingStage();
        Assert.Single(stage.Web.ReservationRequests);
        // The request is removed without a reply, so the hall keeps waiting for its first answer.
        stage.Web.ReservationRequests.Clear();

        stage.Pass(MeetingInstaller.RefreshSeconds);
        // This is the first answer the hall gets, and it has to register the rooms and show the
        // meeting at once.
        stage.Answer(stage.Meeting(1, 3, 30));

        Assert.Equal("Talk 1", stage.Room(3).view!.Speaker!.Content);
    }

    [Fact]
    public void A_meeting_taken_off_a_room_s_list_is_cleared_from_its_sign_and_one_elsewhere_is_shown_nowhere()
    {
        using var stage = new MeetingStage();
        var meeting = stage.Meeting(1, 1, 30);
        var elsewhere = stage.Meeting(2, 1, 30);
        // The helper placed this meeting in room 1; the new location matches no room of this hall.
        elsewhere.location = 2009;
        stage.Answer();
        stage.Answer(meeting, elsewhere);

        // The repository keeps the meeting although no board shows it, so filtering by room
        // happens when the boards are filled.
        Assert.True(stage.Installer.Reservations.Contain(2));
        Assert.All(stage.Boards, b => Assert.Equal([1], b.MeetingsData.Keys));

        stage.Pass(MeetingInstaller.RefreshSeconds);
        stage.Answer(elsewhere);

        // A meeting missing from the list is removed from the sign, unlike one that has ended but
        // is still listed.
        Assert.Null(stage.Room(1).data);
        Assert.Equal(string.Empty, stage.Room(1).view!.Speaker!.Content);
        Assert.Equal(MeetingRoomController.noMeetingMessage, stage.Room(1).DoorMessage());
    }

    [Fact]
    public void Meetings_go_in_the_order_of_their_start_and_one_whose_date_cannot_be_read_is_shown_nowhere()
    {
        using var stage = new MeetingStage();
        var eleven = stage.Meeting(1, 1, 120, title: "Eleven");
        // The leading space must not make the time unreadable. It also puts this text before the
        // other one in a plain text sort, so the expected order Ten, Eleven needs the times
        // themselves to be compared.
        eleven.startTime = " " + eleven.startTime;
        var ten = stage.Meeting(2, 1, 60, title: "Ten");
        var unreadable = stage.Meeting(3, 2, 30, title: "Unreadable");
        unreadable.startTime = "10.06.2024 09:30";
        stage.Answer();
        stage.Answer(eleven, ten, unreadable);

        Assert.Equal(["Ten", "Eleven"], MeetingStage.Entries(stage.Boards[0], 0).Select(e => e.Speaker!.Content));
        Assert.Equal("Ten", stage.Room(1).view!.Speaker!.Content);
        Assert.Null(stage.Room(2).data);
        Assert.Equal(MeetingRoomController.noMeetingMessage, stage.Room(2).DoorMessage());
    }
}
