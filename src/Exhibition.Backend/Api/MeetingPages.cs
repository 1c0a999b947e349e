using System.Globalization;
using System.Text.Encodings.Web;
using Exhibition.Backend.Storage;

namespace Exhibition.Backend.Api;

/// <summary>
/// The seeded meetings' online addresses: pages of this back end under /meet/, so joining a meeting in the demo
/// opens a page that names it. The data base keeps them as paths; the reservation list answers them as
/// addresses on the host the client asked.
/// </summary>
internal static class MeetingPages
{
    public const string Prefix = "/meet/";
    public const string Title = "Meeting";

    /// <summary>The seeded address of a room's meeting, for example /meet/1001-2.</summary>
    public static string Path(int location, int number) =>
        Prefix + location.ToString(CultureInfo.InvariantCulture) + "-" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>A path of this back end as an address on the asked host; any other link as it is.</summary>
    public static string? Absolute(string? link, HttpRequest request) =>
        link is not null && link.StartsWith(Prefix, StringComparison.Ordinal) ? request.Scheme + "://" + request.Host.ToUriComponent() + link : link;

    public static void Map(IEndpointRouteBuilder app, MeetingStore meetings) =>
        app.MapGet(Prefix + "{code}", async (HttpContext context, string code) =>
        {
            var meeting = await meetings.FindByLinkAsync(Prefix + code, context.RequestAborted);
            return meeting is null ? Results.NotFound() : Results.Content(Page(meeting), "text/html; charset=utf-8");
        });

    private static string Page(ReservationJson meeting)
    {
        var html = HtmlEncoder.Default;
        var title = html.Encode(meeting.Title ?? Title);
        return "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>" + title + "</title>"
            + "<style>body{font-family:sans-serif;background:#1c222e;color:#f2f4f8;text-align:center;padding-top:12vh}"
            + "h1{font-size:2.2em}p{color:#a9b3c4;font-size:1.2em}</style></head><body>"
            + "<h1>" + title + "</h1><p>" + html.Encode(meeting.Description ?? string.Empty) + "</p>"
            + "<p>" + html.Encode(meeting.DateFrom) + " &ndash; " + html.Encode(meeting.DateTo) + "</p>"
            + "<p>You have joined the meeting in room " + (meeting.Location % 1000).ToString(CultureInfo.InvariantCulture) + ".</p></body></html>";
    }
}
