/*
 * Builds the HTML of the insights pages as strings, without reading any data itself. Floor takes a
 * finished FloorReport and appends the header, heatmap, booth table and statistics to one
 * StringBuilder, in page order; Document then wraps the result in the common frame. Links made by
 * Query carry the current range, sort and booth, so the state of a page lives in its address
 * alone. Text from outside goes through E, numbers through N or F, which keep the output
 * independent of the server's culture.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Exhibition.Backend.Insights;

/// <summary>
/// The insights pages as plain HTML with one style sheet and no script: the sign-in page, the floor page
/// (heatmap, booth table, a booth's actions by hour as an inline SVG bar chart) and the error page. Every
/// text that comes from the data base or the request is HTML-encoded.
/// </summary>
public static class InsightsPages
{
    public const string Title = "Exhibitor insights";
    public const string SignInHeading = "Sign in to exhibitor insights";
    public const string SignInHint = "For booth assistants and administrators, with the account they sign in to the exhibition with.";
    /// <summary>
    /// InsightsEndpoints shows this one text for an unknown address and for a wrong password, so it
    /// must not say which of the two failed.
    /// </summary>
    public const string WrongCredentials = "These credentials do not match our records.";
    public const string NotForVisitors = "Exhibitor insights are for booth assistants and administrators only.";
    public const string NoBoothTime = "No visitor time was recorded at the booths in this range.";
    public const string NoActions = "No booth actions were recorded in this range.";
    /// <summary>
    /// Limits the bars of the chart only. With more hours Chart keeps the last 48 and says so in
    /// its note, while the totals above it still count the whole range.
    /// </summary>
    public const int MaxChartHours = 48;

    private static readonly HtmlEncoder Encoder = HtmlEncoder.Default;

    /// <summary>
    /// A null message leaves out the alert, as on the first visit. After a failed attempt the
    /// address is filled in again, but the password is not. The input names "email" and "password"
    /// are the keys that the sign-in handler reads.
    /// </summary>
    public static string SignIn(string? message, string? email)
    {
        var body = new StringBuilder();
        body.Append("<main class=\"sign-in\"><h1>").Append(SignInHeading).Append("</h1>");
        body.Append("<p class=\"hint\">").Append(SignInHint).Append("</p>");
        if (message is not null)
        {
            body.Append("<p class=\"error\" role=\"alert\">").Append(E(message)).Append("</p>");
        }

        body.Append("<form method=\"post\" action=\"/insights/sign-in\">");
        body.Append("<label for=\"email\">E-mail</label><input id=\"email\" name=\"email\" type=\"email\" autocomplete=\"username\" required value=\"").Append(E(email ?? string.Empty)).Append("\">");
        body.Append("<label for=\"password\">Password</label><input id=\"password\" name=\"password\" type=\"password\" autocomplete=\"current-password\" required>");
        body.Append("<button type=\"submit\">Sign in</button></form></main>");
        return Document(SignInHeading, body.ToString());
    }

    public static string Error(int status, string message)
    {
        // The message may repeat part of the request, such as an unknown floor, so it is encoded
        // here; callers pass it as plain text.
        var body = "<main class=\"message\"><h1>" + E(ReasonOf(status)) + "</h1><p>" + E(message) + "</p><p><a href=\"/insights/\">Back to the insights</a></p></main>";
        return Document(ReasonOf(status), body);
    }

    public static string Floor(FloorReport report)
    {
        var body = new StringBuilder();
        Header(body, report);
        // The class "own" marks an assistant's page, where Chart also draws its narrower version
        // for the side column.
        body.Append(report.Viewer.IsAdmin ? "<main class=\"floor\">" : "<main class=\"floor own\">");
        Heatmap(body, report);
        BoothTable(body, report);
        Statistics(body, report);
        body.Append("</main>");
        return Document(Title + " · Floor " + N(report.Floor), body.ToString());
    }

    /// <summary>The query of a floor page link with the given changes; every value is our own or already validated.</summary>
    public static string Query(FloorReport report, string? range = null, BoothSort? sort = null, int? booth = null)
    {
        // The range is always written out. For sort and booth a null argument means "as in the
        // report", so this method cannot lead from one booth back to all of them; the selection
        // form does that.
        var parts = new List<string> { "range=" + (range ?? report.Range.Name) };
        var order = sort ?? report.Sort;
        // The default order is left out of the link. This relies on BoothSort.TryParse reading
        // missing sort and dir values as that default.
        if (order != BoothSort.Default)
        {
            parts.Add("sort=" + order.Column);
            parts.Add("dir=" + (order.Descending ? "desc" : "asc"));
        }

        if ((booth ?? report.StatisticsLocation) is { } location)
        {
            parts.Add("booth=" + N(location));
        }

        // The separator is already encoded, so the result goes into an href as it is; running it
        // through E would encode it twice. Example: ?range=today&amp;booth=2007.
        return "?" + string.Join("&amp;", parts);
    }

    /// <summary>
    /// Groups thousands and keeps one decimal, so 1234.56 is shown as 1,234.6.
    /// </summary>
    public static string Minutes(double minutes) => minutes.ToString("#,0.0", CultureInfo.InvariantCulture);

    public static string Duration(double seconds)
    {
        // No visit gives a median of zero, which is shown as a dash rather than as "0 s".
        if (seconds <= 0)
        {
            return "–";
        }

        // Rounding comes before the split into minutes, so 59.6 seconds become "1 min 00 s" and
        // not "60 s"; 125 seconds become "2 min 05 s".
        var whole = (int)Math.Round(seconds);
        return whole < 60 ? N(whole) + " s" : N(whole / 60) + " min " + (whole % 60).ToString("00", CultureInfo.InvariantCulture) + " s";
    }

    private static void Header(StringBuilder body, FloorReport report)
    {
        body.Append("<header><div class=\"title\"><h1>").Append(Title).Append("</h1><p>Floor ").Append(N(report.Floor)).Append(" · ").Append(E(report.Range.Label))
            .Append(" · ").Append(N(report.MinutesPosted)).Append(report.MinutesPosted == 1 ? " minute" : " minutes").Append(" recorded</p></div>");
        body.Append("<div class=\"who\"><p>Signed in as <strong>").Append(E(report.Viewer.User.Name)).Append("</strong>, ").Append(E(report.Viewer.Description)).Append("</p>");
        body.Append("<form method=\"post\" action=\"/insights/sign-out\"><button type=\"submit\" class=\"link\">Sign out</button></form></div></header>");

        body.Append("<nav aria-label=\"Floor and range\">");
        // With a single visible floor there is nothing to choose, and the group is left out.
        if (report.Floors.Count > 1)
        {
            body.Append("<span class=\"group\">Floor");
            foreach (var floor in report.Floors)
            {
                // Only the range goes along to another floor. A booth belongs to one floor, and
                // CheckAsync would refuse it on another; the sort falls back to the default.
                Choice(body, "/insights/floor/" + N(floor) + "?range=" + report.Range.Name, "Floor " + N(floor), floor == report.Floor);
            }

            body.Append("</span>");
        }

        body.Append("<span class=\"group\">Range");
        foreach (var (name, label) in InsightRange.Choices)
        {
            Choice(body, Query(report, range: name), label, name == report.Range.Name);
        }

        body.Append("</span></nav>");
    }

    /// <summary>
    /// The label is encoded here but the href is not, so callers must pass one that is ready for a
    /// quoted attribute, such as the result of Query.
    /// </summary>
    private static void Choice(StringBuilder body, string href, string label, bool current) =>
        body.Append(current ? "<a class=\"chosen\" aria-current=\"page\" href=\"" : "<a href=\"").Append(href).Append("\">").Append(E(label)).Append("</a>");

    private static void Heatmap(StringBuilder body, FloorReport report)
    {
        body.Append("<section class=\"heat\"><h2>Where visitors spent their time</h2>");
        // The browser fetches the image with a request of its own, which passes through CheckAsync
        // again. The range name needs no encoding because it is one of the fixed names of
        // InsightRange.
        body.Append("<img src=\"/insights/floor/").Append(N(report.Floor)).Append("/heatmap.png?range=").Append(report.Range.Name)
            .Append("\" alt=\"Heatmap of floor ").Append(N(report.Floor)).Append(": visitor-minutes per square metre over the floor plan, ").Append(E(report.Range.Label.ToLowerInvariant())).Append("\">");
        body.Append("<p class=\"note\">Each square is one metre of floor; its colour is the time visitors (not assistants or administrators) spent on it, in visitor-minutes: ten visitors for one minute make ten. Positions are counted every second and kept only as these totals.</p></section>");
    }

    private static void BoothTable(StringBuilder body, FloorReport report)
    {
        body.Append("<section class=\"booths\"><h2>").Append(report.Viewer.IsAdmin ? "Time at each booth" : "Time at your booth").Append("</h2>");
        body.Append("<table><thead><tr>");
        foreach (var (column, heading) in BoothSort.Columns)
        {
            var current = report.Sort.Column == column;
            // A click on the current column turns its direction round. Any other column starts
            // descending, with the largest figures on top, except the booth column, which starts
            // ascending.
            var next = new BoothSort(column, current ? !report.Sort.Descending : column != BoothSort.Booth);
            var mark = current ? (report.Sort.Descending ? " ▼" : " ▲") : string.Empty;
            var sorted = current ? (report.Sort.Descending ? " aria-sort=\"descending\"" : " aria-sort=\"ascending\"") : string.Empty;
            body.Append("<th scope=\"col\"").Append(sorted).Append(column == BoothSort.Booth ? string.Empty : " class=\"number\"")
                .Append("><a href=\"").Append(Query(report, sort: next)).Append("\">").Append(heading).Append(mark).Append("</a></th>");
        }

        body.Append("</tr></thead><tbody>");
        foreach (var row in report.Rows)
        {
            // With all booths selected StatisticsLocation is null, which equals no location, so no
            // row is marked.
            var chosen = row.Location == report.StatisticsLocation ? " class=\"chosen\"" : string.Empty;
            body.Append("<tr").Append(chosen).Append("><td>");
            // Only an administrator's occupied rows are links: CheckAsync refuses a booth without
            // a company, and an assistant sees only his own. The #actions fragment jumps to the
            // section that Statistics writes.
            if (row.Occupied && report.Viewer.IsAdmin)
            {
                body.Append("<a href=\"").Append(Query(report, booth: row.Location)).Append("#actions\">").Append(E(row.Name)).Append("</a>");
            }
            else
            {
                body.Append(E(row.Name));
            }

            body.Append("</td>");
            body.Append("<td class=\"number\">").Append(Minutes(row.VisitorMinutes)).Append("</td>");
            body.Append("<td class=\"number\">").Append(N(row.Time.Visitors)).Append("</td>");
            body.Append("<td class=\"number\">").Append(N(row.Time.Visits)).Append("</td>");
            body.Append("<td class=\"number\">").Append(Duration(row.Time.MedianVisitSeconds)).Append("</td></tr>");
        }

        body.Append("</tbody></table>");
        // All is also true for an empty list, so the note appears both when there are no rows and
        // when each row has zero time.
        if (report.Rows.All(r => r.Time.VisitorSeconds == 0))
        {
            body.Append("<p class=\"note\">").Append(NoBoothTime).Append("</p>");
        }

        body.Append("<p class=\"note\">Time counts while a visitor stands on the booth's floor. A visit ends when he has been away for ten seconds; visitors are told apart per booth and per run of the floor server.</p>");
        // The link passes only the range, since the export ignores the chosen booth and has its
        // own fixed order.
        body.Append("<p class=\"export\"><a href=\"/insights/floor/").Append(N(report.Floor)).Append("/booths.csv?range=").Append(report.Range.Name).Append("\">Download the table (CSV)</a></p></section>");
    }

    private static void Statistics(StringBuilder body, FloorReport report)
    {
        var actions = report.Actions;
        body.Append("<section class=\"actions\" id=\"actions\"><h2>What visitors did at ").Append(E(report.StatisticsTitle)).Append("</h2>");
        // An assistant with one booth on the floor has nothing to pick and gets no form.
        if (report.Viewer.IsAdmin || report.StatisticsChoices.Count > 1)
        {
            // Submitting a GET form replaces the query of the address, so the range, and below it
            // any sort other than the default, have to travel as hidden fields or they would be
            // lost.
            body.Append("<form method=\"get\" class=\"pick\"><input type=\"hidden\" name=\"range\" value=\"").Append(report.Range.Name).Append("\">");
            if (report.Sort != BoothSort.Default)
            {
                body.Append("<input type=\"hidden\" name=\"sort\" value=\"").Append(report.Sort.Column).Append("\"><input type=\"hidden\" name=\"dir\" value=\"").Append(report.Sort.Descending ? "desc" : "asc").Append("\">");
            }

            body.Append("<label for=\"booth\">Booth</label><select id=\"booth\" name=\"booth\">");
            if (report.Viewer.IsAdmin)
            {
                // The empty value reaches CheckAsync as "no booth". Assistants are not offered it,
                // because without a booth they would get the first of their own and not a total.
                body.Append("<option value=\"\"").Append(report.StatisticsLocation is null ? " selected" : string.Empty).Append(">All booths</option>");
            }

            foreach (var booth in report.StatisticsChoices)
            {
                body.Append("<option value=\"").Append(N(booth.Location)).Append('"').Append(booth.Location == report.StatisticsLocation ? " selected" : string.Empty)
                    .Append('>').Append(E(booth.Title)).Append(" (").Append(N(booth.Location)).Append(")</option>");
            }

            body.Append("</select><button type=\"submit\">Show</button></form>");
        }

        body.Append("<ul class=\"totals\">");
        // The list doubles as the legend of the chart: swatches and bars both take their colour
        // from BoothActions.Colour.
        foreach (var type in actions.Types)
        {
            body.Append("<li><span class=\"swatch\"><svg width=\"12\" height=\"12\" aria-hidden=\"true\"><rect width=\"12\" height=\"12\" fill=\"").Append(BoothActions.Colour(type)).Append("\"/></svg></span>")
                .Append(E(BoothActions.Name(type))).Append(" <strong>").Append(N(actions.Total(type))).Append("</strong></li>");
        }

        body.Append("</ul>");
        // Chart must not be called without hours: Max throws on an empty list.
        if (actions.Hours.Count == 0)
        {
            body.Append("<p class=\"note\">").Append(NoActions).Append("</p>");
        }
        else
        {
            Chart(body, actions, wide: report.Viewer.IsAdmin);
        }

        body.Append("<p class=\"export\"><a href=\"/insights/floor/").Append(N(report.Floor)).Append("/statistics.csv?range=").Append(report.Range.Name);
        // Without a booth parameter the export covers the whole floor for an administrator, the
        // same scope as the section on the page.
        if (report.StatisticsLocation is { } location)
        {
            body.Append("&amp;booth=").Append(N(location));
        }

        body.Append("\">Download the actions by hour (CSV)</a></p></section>");
    }

    /// <summary>Stacked bars, one per hour, as inline SVG: it needs no script, scales with the page and prints sharp.</summary>
    /// <param name="wide">Across the page (the administrator's) or in the side column beside the heatmap (an assistant's).</param>
    private static void Chart(StringBuilder body, ActionHours actions, bool wide)
    {
        // Skipping from the front keeps the latest hours only if actions.Hours runs from oldest to
        // newest.
        var hours = actions.Hours.Count > MaxChartHours ? actions.Hours.Skip(actions.Hours.Count - MaxChartHours).ToList() : [.. actions.Hours];
        // The highest total among the hours shown sets the scale; older hours that were cut off do
        // not count. The lower limit of 1 keeps the division for the scale away from zero.
        var peak = Math.Max(1, hours.Max(actions.TotalOf));
        var width = wide ? 1180 : 560;
        const int height = 220, left = 44, bottom = 36, top = 10;
        // Space for one hour in viewBox units: the wide chart has 1180 - 44 - 10 = 1126, so 48
        // hours get about 23.5 each. The bar takes 70 percent of that, about 16.4, held between 2
        // and 40 so that few hours do not give huge blocks.
        var slot = (width - left - 10) / (double)hours.Count;
        var barWidth = Math.Max(2, Math.Min(40, slot * 0.7));
        // The plot is 220 - 36 - 10 = 174 units high; with a peak of 58 each action is 3 units.
        var scale = (height - bottom - top) / (double)peak;
        var svg = new StringBuilder();
        svg.Append("<svg class=\"chart\" viewBox=\"0 0 ").Append(N(width)).Append(' ').Append(N(height)).Append("\" role=\"img\" aria-label=\"Booth actions per hour\">");
        foreach (var tick in Ticks(peak))
        {
            // In SVG y grows downwards, so larger values are subtracted from the baseline at 184.
            var y = height - bottom - (tick * scale);
            svg.Append("<line x1=\"").Append(N(left)).Append("\" x2=\"").Append(N(width - 10)).Append("\" y1=\"").Append(F(y)).Append("\" y2=\"").Append(F(y)).Append("\" stroke=\"#dddddd\"/>");
            svg.Append("<text x=\"").Append(N(left - 6)).Append("\" y=\"").Append(F(y + 4)).Append("\" text-anchor=\"end\" font-size=\"12\" fill=\"#444444\">").Append(N(tick)).Append("</text>");
        }

        // Limits the hour labels to about 16 on the wide chart and 8 on the narrow one: 48 hours
        // get a label every 3 or every 6 hours.
        var labelEvery = Math.Max(1, (int)Math.Ceiling(hours.Count / (wide ? 16.0 : 8.0)));
        var days = hours.Select(h => h.Date).Distinct().Count();
        for (var i = 0; i < hours.Count; i++)
        {
            var x = left + (i * slot) + ((slot - barWidth) / 2);
            // Each stack starts at the baseline and y then carries the top of what has been drawn
            // so far. Walking actions.Types in the same order for each hour keeps the colours in
            // the same order in all bars.
            var y = (double)(height - bottom);
            foreach (var type in actions.Types)
            {
                var count = actions.Count(hours[i], type);
                if (count == 0)
                {
                    continue;
                }

                var h = count * scale;
                // y moves up before drawing because a rect is placed by its top edge. The title
                // element inside it gives the exact count as a tooltip without a script.
                y -= h;
                svg.Append("<rect x=\"").Append(F(x)).Append("\" y=\"").Append(F(y)).Append("\" width=\"").Append(F(barWidth)).Append("\" height=\"").Append(F(h))
                    .Append("\" fill=\"").Append(BoothActions.Colour(type)).Append("\"><title>").Append(E(ActionHours.HourText(hours[i]) + ": " + BoothActions.Name(type) + " " + N(count))).Append("</title></rect>");
            }

            if (i % labelEvery == 0)
            {
                // If the hours fall on more than one day, the first label and those at midnight
                // also carry the date; the others show only the hour.
                var label = days > 1 && (i == 0 || hours[i].Hour == 0) ? hours[i].ToString("dd MMM HH:00", CultureInfo.InvariantCulture) : hours[i].ToString("HH:00", CultureInfo.InvariantCulture);
                svg.Append("<text x=\"").Append(F(left + (i * slot) + (slot / 2))).Append("\" y=\"").Append(N(height - bottom + 16)).Append("\" text-anchor=\"middle\" font-size=\"12\" fill=\"#444444\">").Append(label).Append("</text>");
            }
        }

        // The baseline is drawn after the bars, so it stays visible over their lower edges.
        svg.Append("<line x1=\"").Append(N(left)).Append("\" x2=\"").Append(N(width - 10)).Append("\" y1=\"").Append(N(height - bottom)).Append("\" y2=\"").Append(N(height - bottom)).Append("\" stroke=\"#888888\"/>");
        svg.Append("</svg>");
        body.Append(svg);
        body.Append("<p class=\"note\">Actions per hour, in the back end's local time");
        if (actions.Hours.Count > MaxChartHours)
        {
            body.Append("; the chart shows the last ").Append(N(MaxChartHours)).Append(" hours of the range, the CSV has every hour");
        }

        body.Append(".</p>");
    }

    private static IEnumerable<int> Ticks(int peak)
    {
        // A step of a quarter of the peak, rounded up, gives at most five whole-number ticks: a
        // peak of 10 gives 0, 3, 6 and 9, a peak of 1 gives 0 and 1. The peak itself need not get
        // a line.
        var step = Math.Max(1, (int)Math.Ceiling(peak / 4.0));
        for (var tick = 0; tick <= peak; tick += step)
        {
            yield return tick;
        }
    }

    /// <summary>
    /// The title is encoded here, the body is inserted as it is, so callers must already have
    /// encoded any foreign text in it.
    /// </summary>
    private static string Document(string title, string body) =>
        "<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">"
        + "<title>" + E(title) + "</title><link rel=\"stylesheet\" href=\"/insights/style.css\"></head><body>" + body + "</body></html>";

    /// <summary>
    /// Gives the heading and title of the error page. A status not listed gets the general text
    /// rather than an exception.
    /// </summary>
    private static string ReasonOf(int status) => status switch
    {
        400 => "Bad request",
        403 => "Not allowed",
        404 => "Not found",
        _ => "Something went wrong",
    };

    private static string E(string text) => Encoder.Encode(text);

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One decimal at most, with a point in any server culture, as SVG coordinates need: 16.42
    /// becomes 16.4 and 184 stays 184.
    /// </summary>
    private static string F(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
