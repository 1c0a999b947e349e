/*
 * Checks that date text becomes a month-first date and a twelve-hour time, and that other text
 * raises FormatException.
 */
using Exhibition.App;

namespace Exhibition.Tests.App;

public sealed class DateTimeUtilTests
{
    /// <summary>
    /// Midnight and noon are the edge cases: 00:07 becomes 12:07 AM and 12:00:59 becomes 12:00 PM,
    /// with the seconds dropped. A space or a T may separate date and time.
    /// </summary>
    [Theory]
    [InlineData("2021-03-03 14:05:00", "03/03/2021", "2:05 PM")]
    [InlineData("2021-12-25T00:07:00", "12/25/2021", "12:07 AM")]
    [InlineData("2022-07-09 09:30", "07/09/2022", "9:30 AM")]
    [InlineData("2022-07-09 12:00:59", "07/09/2022", "12:00 PM")]
    public void Formats_the_date_and_the_twelve_hour_time(string text, string days, string hourMinutes)
    {
        Assert.Equal(days, DateTimeUtil.ToDays(text));
        Assert.Equal(hourMinutes, DateTimeUtil.ToHourMinutesT(text));
    }

    [Fact]
    public void Text_that_is_not_a_date_is_an_error()
    {
        Assert.Throws<FormatException>(() => DateTimeUtil.ToDays("next tuesday"));
    }
}
