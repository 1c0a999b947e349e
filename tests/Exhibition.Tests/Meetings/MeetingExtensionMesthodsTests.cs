/*
 * Checks how meeting times kept as wall-clock texts become a waiting, running or ended state, and
 * how they are shown. The state tests fix a moment in a WallClock, wrap it in a MeetingClock, and
 * ask a MeetingReservationData and the meeting that ToMeetingData makes from it for their state.
 * Two theories replace CultureInfo.CurrentCulture while they run and put it back in a finally
 * block, so that later tests on the same thread are not affected. The rest cover the zone
 * MeetingClock.For picks and times that cannot be read.
 */
using System.Globalization;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Meetings;

namespace Exhibition.Tests.Meetings;

public sealed class MeetingExtensionMesthodsTests
{
    private const string From = "2024-06-10 10:00:00";
    private const string To = "2024-06-10 11:00:00";

    // The same wall-clock texts in two zones stand for different instants; the state follows the instant.
    public static TheoryData<double, string, MeetingSate> Boundaries => new()
    {
        { 3.5, "2024-06-10 09:59:59", MeetingSate.Waiting },
        { 3.5, "2024-06-10 10:00:00", MeetingSate.Running },
        { 3.5, "2024-06-10 10:59:59", MeetingSate.Running },
        { 3.5, "2024-06-10 11:00:00", MeetingSate.Ended },
        { 3.5, "2024-06-11 08:00:00", MeetingSate.Ended },
        { -5, "2024-06-09 23:00:00", MeetingSate.Waiting },
        { -5, "2024-06-10 09:59:59", MeetingSate.Waiting },
        { -5, "2024-06-10 10:00:00", MeetingSate.Running },
        { -5, "2024-06-10 11:00:00", MeetingSate.Ended },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void A_meeting_waits_before_its_start_runs_from_its_start_and_has_ended_at_its_end_whatever_the_device_culture(double zoneHours, string wallNow, MeetingSate expected)
    {
        // The zone is used twice: to turn wallNow into an instant and as the clock's own zone. At
        // 3.5 hours 09:59:59 is the instant 06:29:59 UTC, and reading it back in the same zone
        // gives 09:59:59, one second before the start.
        var zone = WallClock.Zone("Exhibition", zoneHours);
        var clock = new MeetingClock(new WallClock(WallClock.At(wallNow, zone), zone));
        var reservation = new MeetingReservationData { startTime = From, endTime = To };
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A device culture whose own reading of dates would put day and month the other way round.
            CultureInfo.CurrentCulture = ArabicDeviceCulture();

            // The start belongs to the meeting and the end does not: 10:00:00 is Running, 11:00:00
            // is Ended.
            Assert.Equal(expected, reservation.GetState(clock));
            var reserved = reservation.ToMeetingData();
            Assert.Equal(expected, reserved.GetState(clock));
            // Ended has to agree with GetState, so it is false for a waiting meeting as well as
            // for a running one.
            Assert.Equal(expected == MeetingSate.Ended, reserved.Ended(clock));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_visitor_in_another_zone_sees_the_exhibition_s_state_when_the_assets_name_its_zone()
    {
        // The visitor's machine is in UTC+9; the exhibition's meetings are UTC wall-clock times.
        var visitorZone = WallClock.Zone("Visitor", 9);
        // This instant is 10:30 in UTC but 19:30 on the visitor's machine, so the zone chosen
        // decides the state.
        var time = new WallClock(new DateTimeOffset(2024, 6, 10, 10, 30, 0, TimeSpan.Zero), visitorZone);
        var reservation = new MeetingReservationData { startTime = From, endTime = To };

        // With the zone named, the clock reads 10:30, between 10:00 and 11:00. The next line names
        // none, so the visitor's own zone applies and 19:30 is past the end.
        Assert.Equal(MeetingSate.Running, reservation.GetState(MeetingClock.For(time, new Constants { exhibitionTimeZone = "UTC" })));
        Assert.Equal(MeetingSate.Ended, reservation.GetState(MeetingClock.For(time, new Constants())));
    }

    [Fact]
    public void An_unknown_zone_name_falls_back_to_the_machine_s_zone_and_says_so()
    {
        // The capture has to be in place before MeetingClock.For runs, because the warning is
        // written during that call.
        using var log = Log.Capture();
        var zone = WallClock.Zone("Machine", 1);

        var clock = MeetingClock.For(new WallClock(DateTimeOffset.UnixEpoch, zone), new Constants { exhibitionTimeZone = "Nowhere/Atlantis" });

        // Same asks for the very zone object the WallClock was given, not for one with an equal
        // offset.
        Assert.Same(zone, clock.Zone);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("Nowhere/Atlantis", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover a day-first date, a T between date and time, free text, an empty and a null
    /// end, and an end that lies before its start. The last has two readable times and is still no
    /// valid schedule.
    /// </summary>
    [Theory]
    [InlineData("10/06/2024 10:00", To)]
    [InlineData("2024-06-10T10:00:00", To)]
    [InlineData("next tuesday", To)]
    [InlineData(From, "")]
    [InlineData(From, null)]
    [InlineData(To, From)]
    public void A_meeting_whose_times_cannot_be_read_has_no_valid_schedule_and_counts_as_ended(string? start, string? end)
    {
        var clock = new MeetingClock(new WallClock(WallClock.At("2024-06-10 10:30:00", TimeZoneInfo.Utc)));
        var reservation = new MeetingReservationData { startTime = start, endTime = end };

        // GetState alone cannot tell a broken schedule from a meeting that is over, as both give
        // Ended; HasValidSchedule makes the difference.
        Assert.False(reservation.HasValidSchedule(clock));
        Assert.Equal(MeetingSate.Ended, reservation.GetState(clock));
        Assert.True(reservation.ToMeetingData().Ended(clock));
    }

    [Fact]
    public void The_reservation_s_description_becomes_the_title_and_its_room_is_not_carried_over()
    {
        // db_id and id get different numbers, so a conversion that took the wrong one would fail
        // the comparison below.
        var reservation = new MeetingReservationData { db_id = 7, id = 3, location = 1003, startTime = From, endTime = To, speaker = "Launch", description = "New products", zoomLink = "https://meet.example/7" };

        var meeting = reservation.ToMeetingData();

        Assert.Equal((7, From, To, "Launch", "New products"), (meeting.db_id, meeting.startTime, meeting.endTime, meeting.speaker, meeting.title));
    }

    /// <summary>
    /// In a span the end is shown without its date, even past midnight: 31 December 23:30 to 00:30
    /// names the first day alone. An unreadable start gives an empty text for both the single time
    /// and the span.
    /// </summary>
    [Theory]
    [InlineData(From, To, "Mon 10 Jun 10:00", "Mon 10 Jun 10:00 - 11:00")]
    [InlineData("2024-12-31 23:30:00", "2025-01-01 00:30:00", "Tue 31 Dec 23:30", "Tue 31 Dec 23:30 - 00:30")]
    [InlineData("10/06/2024", To, "", "")]
    public void Times_are_shown_with_the_date_on_a_24_hour_clock_whatever_the_device_culture(string start, string end, string shown, string span)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Formatting with the current culture would now give an Arabic day name where the rows
            // expect Mon or Tue.
            CultureInfo.CurrentCulture = ArabicDeviceCulture();
            Assert.Equal(shown, MeetingClock.Show(start));
            Assert.Equal(span, MeetingClock.ShowSpan(start, end));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// An Arabic device culture. The program runs with invariant globalization, which has no culture data of its
    /// own, so the culture is built with what an Arabic one changes for dates: day first, Arabic AM/PM and names.
    /// </summary>
    private static CultureInfo ArabicDeviceCulture()
    {
        // InvariantCulture itself is read-only; its clone can be written to, and so can the
        // clone's DateTimeFormat.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        var dates = culture.DateTimeFormat;
        dates.ShortDatePattern = "dd/MM/yyyy";
        dates.LongTimePattern = "hh:mm:ss tt";
        dates.AMDesignator = "ص";
        dates.PMDesignator = "م";
        // The setter takes exactly seven names, Sunday first.
        dates.AbbreviatedDayNames = ["أحد", "إثنين", "ثلاثاء", "أربعاء", "خميس", "جمعة", "سبت"];
        return culture;
    }
}
