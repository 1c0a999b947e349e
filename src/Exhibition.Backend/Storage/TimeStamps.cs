using System.Globalization;

namespace Exhibition.Backend.Storage;

/// <summary>The two date forms the back end writes.</summary>
public static class TimeStamps
{
    /// <summary>Record time stamps, as Laravel writes them: UTC with microseconds, for example 2024-05-01T10:00:00.000000Z.</summary>
    public static string Utc(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff'Z'", CultureInfo.InvariantCulture);

    /// <summary>Meeting times: local wall-clock time without zone, for example 2020-06-29 23:00:00.</summary>
    public const string MeetingFormat = "yyyy-MM-dd HH:mm:ss";

    public static string Meeting(DateTime local) => local.ToString(MeetingFormat, CultureInfo.InvariantCulture);

    public static bool TryParseMeeting(string text, out DateTime local) =>
        DateTime.TryParseExact(text, MeetingFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out local);
}
