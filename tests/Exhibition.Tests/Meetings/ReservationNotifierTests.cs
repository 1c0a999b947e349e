/*
 * Checks the reminders for meetings the visitor has reserved. A change to UserMeetingRepo makes
 * ReservationNotifier plan reminders 15 and 5 minutes before the start, the wall clock decides
 * when one is due, and it then opens in the notification center's yes/no window. Confirming leads
 * to the meeting's room if this floor has it. That window is shared with other questions, so the
 * tests close it with Confirm or Cancel before they expect the next reminder.
 */
using Autofac;
using Exhibition.Meetings;

namespace Exhibition.Tests.Meetings;

public sealed class ReservationNotifierTests
{
    private static string First(string title) => string.Format(System.Globalization.CultureInfo.InvariantCulture, ReservationNotifier.FirstMessageFormat, title);

    private static string Second(string title) => string.Format(System.Globalization.CultureInfo.InvariantCulture, ReservationNotifier.SecondMessageFormat, title);

    /// <summary>Meeting 4 of the floor, in room <paramref name="place"/>, reserved by the visitor.</summary>
    private static void Reserve(MeetingStage stage, int place, double minutesAhead)
    {
        // The first answer registers the rooms and the second brings the meeting. The reservation
        // then goes straight into the repository, without a join request.
        stage.Answer();
        var meeting = stage.Meeting(4, place, minutesAhead);
        stage.Answer(meeting);
        stage.Manager.UserMeetingRepo.Add(meeting.ToMeetingData());
    }

    /// <summary>
    /// For a meeting 20 minutes ahead the reminders fall at minutes 5 and 15. At 15 minutes ahead
    /// the first would be due at this very moment and is left out, so the one at minute 10 remains;
    /// at 3 minutes both times have passed.
    /// </summary>
    [Theory]
    [InlineData(20, new[] { 5.0, 15.0 }, new[] { "15", "5" })]
    [InlineData(10, new[] { 5.0 }, new[] { "5" })]
    [InlineData(15, new[] { 10.0 }, new[] { "5" })]
    [InlineData(3, new double[0], new string[0])]
    public void A_meeting_reminds_at_15_and_at_5_minutes_before_its_start_as_far_as_those_lie_ahead(double minutesAhead, double[] atMinutes, string[] which)
    {
        using var stage = new MeetingStage();
        Reserve(stage, 1, minutesAhead);
        var shown = new List<(double Minute, string Message)>();

        for (var second = 0; second < minutesAhead * 60; second += 10)
        {
            stage.Pass(10);
            if (stage.YesNo.IsOpen)
            {
                // The window is seen at the end of a ten-second step, so second 290 is recorded as
                // 300 / 60 = 5.0 minutes.
                shown.Add((Math.Round((second + 10) / 60.0, 1), stage.YesNo.descriptionText!.Content));
                Assert.Equal(ReservationNotifier.WindowTitle, stage.YesNo.titleText!.Content);
                // An open window would be recorded again at the next step.
                stage.YesNo.Cancel();
            }
        }

        Assert.Equal(atMinutes, shown.Select(s => s.Minute));
        Assert.Equal(which.Select(w => w == "15" ? First("Subject 4") : Second("Subject 4")), shown.Select(s => s.Message));
        // A meeting with no reminder left has no entry, whether its reminders were shown or none
        // lay ahead from the start.
        Assert.Empty(stage.Container.Resolve<ReservationNotifier>().Notifiers);
    }

    [Fact]
    public void A_client_that_slept_through_a_reminder_shows_it_on_waking_from_the_wall_clock_and_skips_one_overtaken()
    {
        using var stage = new MeetingStage();
        Reserve(stage, 1, 30);

        // Minimised: the wall clock runs on while hardly any frame time passes.
        stage.Time.Now = stage.Time.Now.AddMinutes(16);
        // The meeting is at 09:30 and the clock now says 09:16, past the first reminder at 09:15.
        // Two frames are enough, so the wait is not counted in frame time.
        stage.Harness.Step(2);
        Assert.True(stage.YesNo.IsOpen);
        Assert.Equal(First("Subject 4"), stage.YesNo.descriptionText!.Content);
        stage.YesNo.Cancel();

        // This makes it 09:29, past the second reminder at 09:25 but still before the start.
        stage.Time.Now = stage.Time.Now.AddMinutes(13);
        stage.Harness.Step(2);
        Assert.Equal(Second("Subject 4"), stage.YesNo.descriptionText!.Content);

        using var late = new MeetingStage();
        Reserve(late, 1, 30);
        // At 09:27 both reminders are overdue. The later one is shown, and the first must not
        // follow once that is closed.
        late.Time.Now = late.Time.Now.AddMinutes(27);
        late.Harness.Step(2);
        Assert.Equal(Second("Subject 4"), late.YesNo.descriptionText!.Content);
        late.YesNo.Cancel();
        late.Harness.Step(2);
        Assert.False(late.YesNo.IsOpen);
    }

    [Fact]
    public void Confirming_a_reminder_takes_the_visitor_to_the_room_and_cancelling_leaves_him_where_he_is()
    {
        using var stage = new MeetingStage();
        var avatar = stage.AddLocalPlayer();
        Reserve(stage, 2, 20);

        // The meeting starts at 09:20, so this reaches the reminder at 09:05 and the ten minutes
        // further down reach the one at 09:15.
        stage.Pass(5 * 60);
        stage.YesNo.Cancel();
        Assert.False(stage.InRoom(avatar, 2));

        stage.Pass(10 * 60);
        stage.YesNo.Confirm();
        Assert.True(stage.InRoom(avatar, 2));
    }

    [Fact]
    public void A_reminder_for_a_meeting_this_floor_does_not_hold_shows_a_notice_instead_of_moving()
    {
        using var stage = new MeetingStage();
        var avatar = stage.AddLocalPlayer();
        // Both answers are empty, so the rooms are registered but the floor's list does not hold
        // meeting 77.
        stage.Answer();
        stage.Answer();
        var elsewhere = stage.Meeting(77, 1, 20, title: "Upstairs");
        elsewhere.location = 2001;
        stage.Manager.UserMeetingRepo.Add(elsewhere.ToMeetingData());

        stage.Pass(5 * 60);
        stage.YesNo.Confirm();

        Assert.Contains(MeetingTeleport.NotOnThisFloorTitle, stage.Slides());
        // Room 1 has the same place number as location 2001, so this catches a teleport that
        // ignores the floor.
        Assert.False(stage.InRoom(avatar, 1));
    }

    [Fact]
    public void A_reminder_due_while_the_logout_window_is_open_waits_until_it_closes()
    {
        using var stage = new MeetingStage();
        Reserve(stage, 1, 20);
        var logouts = 0;
        stage.Center.OpenYesNoNotification("Logout !", "Are you sure you want to logout ?", () => logouts++, null);

        // The reminder has been due for ten seconds, yet it must not replace the question on
        // screen or its callback.
        stage.Pass(5 * 60 + 10);
        Assert.Equal("Are you sure you want to logout ?", stage.YesNo.descriptionText!.Content);

        stage.YesNo.Confirm();
        Assert.Equal(1, logouts);
        stage.Harness.Step(2);
        Assert.True(stage.YesNo.IsOpen);
        Assert.Equal(First("Subject 4"), stage.YesNo.descriptionText!.Content);
        stage.YesNo.Confirm();
        // The reminder's Confirm must not run the logout callback left from the earlier question,
        // so the count stays at one.
        Assert.Equal(1, logouts);
    }

    [Fact]
    public void A_rescheduled_meeting_moves_its_reminders_and_a_cancelled_one_drops_them()
    {
        using var stage = new MeetingStage();
        stage.Answer();
        var moved = stage.Meeting(4, 1, 20).ToMeetingData();
        var dropped = stage.Meeting(5, 2, 25).ToMeetingData();
        stage.Manager.UserMeetingRepo.Update([moved, dropped]);

        var later = stage.Meeting(4, 1, 60).ToMeetingData();
        // Update takes the list as the full set of the visitor's meetings: 5 is missing and loses
        // its reminders, while 4 is planned anew from its later start.
        stage.Manager.UserMeetingRepo.Update([later]);

        var notifier = stage.Container.Resolve<ReservationNotifier>();
        var reminder = Assert.Single(notifier.Notifiers).Value;
        // The new start is 60 minutes ahead, so the reminders are due at minutes 45 and 55, the
        // earlier one first.
        Assert.Equal([WallClock.At(stage.Wall(45), stage.Zone), WallClock.At(stage.Wall(55), stage.Zone)], reminder.Items.Select(i => i.due));

        // Half an hour covers the old times, minutes 5 and 15 for meeting 4 and 10 and 20 for
        // meeting 5, and ends before the new one at 45.
        stage.Pass(30 * 60);
        Assert.False(stage.YesNo.IsOpen);
    }

    [Fact]
    public void Leaving_the_hall_cancels_every_reminder()
    {
        using var stage = new MeetingStage();
        stage.Answer();
        stage.Manager.UserMeetingRepo.Add(stage.Meeting(4, 1, 20).ToMeetingData());
        // The notifier is fetched while the scene is still loaded and kept, so it can be examined
        // after the unloading.
        var notifier = stage.Container.Resolve<ReservationNotifier>();
        Assert.Single(notifier.Notifiers);

        var unloading = stage.Harness.World.Scenes.UnloadSceneAsync(stage.Scene);
        // Unloading runs over several frames, and its effects are checked once it is done.
        stage.Harness.Step(5);
        Assert.True(unloading.IsDone);

        Assert.Empty(notifier.Notifiers);
        // Six minutes go past minute 5, when the first reminder would have opened.
        stage.Pass(6 * 60);
        Assert.False(stage.YesNo.IsOpen);
    }
}
