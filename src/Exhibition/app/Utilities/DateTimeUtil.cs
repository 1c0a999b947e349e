using System.Globalization;

namespace Exhibition.App;

/// <summary>Date and time texts of the meeting boards and reservations, from the back end's date-time texts.</summary>
public static class DateTimeUtil
{
    public const string DaysFormat = "MM/dd/yyyy";
    public const string HourMinutesFormat = "h:mm tt";

    /// <summary>The date as month/day/year, for example 03/03/2021.</summary>
    public static string ToDays(string text) => Parse(text).ToString(DaysFormat, CultureInfo.InvariantCulture);

    /// <summary>The time on a 12-hour clock, for example 2:05 PM.</summary>
    public static string ToHourMinutesT(string text) => Parse(text).ToString(HourMinutesFormat, CultureInfo.InvariantCulture);

    private static DateTime Parse(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture);
}
