/*
 * Checks how ThemeChatArea turns a date, an area and a floor into a room code, and how entering
 * and leaving report that code to the host. The clock is a settable TimeProvider, so a visit can
 * cross midnight.
 */
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage;

public sealed class ThemeChatAreaTests
{
    private static readonly DateTime Morning = new(2026, 3, 14, 9, 30, 0);

    [Fact]
    public void Visitors_in_the_same_area_on_the_same_floor_and_day_share_one_code()
    {
        var code = ThemeChatArea.RoomCode(Morning, 3, 1);

        // 9:30 plus 14 hours is 23:30, still the same day, so the code must not change.
        Assert.Equal(code, ThemeChatArea.RoomCode(Morning.AddHours(14), 3, 1));
        // The hashed text is the date, the area, a dash and the floor: area 3 on floor 1 ends in
        // 3-1.
        Assert.Equal(ThemeChatArea.Hash("03/14/20263-1").ToString(System.Globalization.CultureInfo.InvariantCulture), code);
        Assert.Equal(4, new[] { code, ThemeChatArea.RoomCode(Morning, 2, 1), ThemeChatArea.RoomCode(Morning, 3, 2), ThemeChatArea.RoomCode(Morning.AddDays(1), 3, 1) }.Distinct().Count());

        // Area 1 on floor 12 and area 11 on floor 2 are different rooms.
        Assert.NotEqual(ThemeChatArea.RoomCode(Morning, 1, 12), ThemeChatArea.RoomCode(Morning, 11, 2));
    }

    [Fact]
    public void Leaving_after_midnight_leaves_the_room_entered_and_the_next_entry_takes_the_new_day()
    {
        var runtime = new ProjectRuntimeSetting { settings = [new Setting { floorNumber = 1 }, new Setting { floorNumber = 2 }], settingIndex = 1 };
        var sender = new RecordingNativeSender();
        // The clock starts at 23:59, and two minutes later it is 00:01 on the next day.
        var time = new SteppedTime(Morning.AddHours(14).AddMinutes(29));
        var area = new ThemeChatArea(runtime, sender, time) { id = 3 };
        new World().CreatePersistentObject("Lounge").AddComponent(area);

        area.Enter();
        time.Now = time.Now.AddMinutes(2);
        area.Exit();
        area.Enter();

        var today = ThemeChatArea.RoomCode(Morning, 3, 2);
        // Exit must repeat the code used on entry; one computed afresh would name a room never
        // entered.
        Assert.Equal(["EnterRoom " + today, "ExitRoom " + today, "EnterRoom " + ThemeChatArea.RoomCode(Morning.AddDays(1), 3, 2)], sender.Calls);
    }

    private sealed class SteppedTime(DateTime now) : TimeProvider
    {
        public DateTime Now { get; set; } = now;

        /// <summary>
        /// A fixed zone keeps the local date independent of the machine.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => new(Now, TimeSpan.Zero);
    }
}
