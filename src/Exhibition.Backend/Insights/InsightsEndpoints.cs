/*
 * Serves the insights pages, the heatmap image and the CSV exports over HTTP. Map binds the routes
 * and a filter that sets the response headers. Each floor handler first calls CheckAsync, which
 * turns the session cookie and the query into an InsightsRequest or a ready-made refusal; only
 * then does it read the store and hand the figures to InsightsPages, HeatmapPainter or CsvText.
 * The viewer is built anew for each request from the session's user, so apart from its injected
 * services the class keeps no state between calls.
 */
using System.Globalization;
using System.Text;
using Exhibition.Backend.Api;
using Exhibition.Backend.Security;
using Exhibition.Backend.Storage;

namespace Exhibition.Backend.Insights;

/// <summary>
/// The insights pages under /insights/: sign-in and sign-out, each floor's page, its heatmap PNG and the two
/// CSV exports. Every page but the sign-in needs a session; the floor, range, sort and booth parameters are
/// checked and anything else is answered 400; an assistant reaches only his booth's floor and his booth.
/// </summary>
internal sealed class InsightsEndpoints
{
    public const string Root = "/insights/";
    /// <summary>
    /// The same path is written out again in Map, as the group prefix plus "/sign-in", and in the
    /// form of InsightsPages.SignIn. Change all three together, or redirects and the form lead to a
    /// route that is not mapped.
    /// </summary>
    public const string SignInPath = "/insights/sign-in";

    /// <summary>
    /// The browser loads only images and style sheets from this host and refuses scripts and inline
    /// styles. Markup in InsightsPages therefore colours its SVG shapes with fill attributes; a
    /// style attribute would have no effect.
    /// </summary>
    private const string SecurityPolicy = "default-src 'none'; img-src 'self'; style-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    private readonly InsightsStore store;
    private readonly InsightsSessions sessions;
    private readonly UserStore users;
    private readonly FloorStore floors;
    private readonly PasswordHasher hasher;
    private readonly HallPlan plan;
    /// <summary>
    /// One clock gives both the limits of a range and the time zone in which actions are grouped by
    /// hour, so "today" and the hour labels follow the same local time.
    /// </summary>
    private readonly TimeProvider clock;

    public InsightsEndpoints(InsightsStore store, InsightsSessions sessions, UserStore users, FloorStore floors, PasswordHasher hasher, HallPlan plan, TimeProvider clock)
    {
        this.store = store;
        this.sessions = sessions;
        this.users = users;
        this.floors = floors;
        this.hasher = hasher;
        this.plan = plan;
        this.clock = clock;
    }

    public void Map(WebApplication app)
    {
        var group = app.MapGroup("/insights");
        // The cast to Delegate matters for handlers that take only an HttpContext: without it they
        // would bind as a RequestDelegate, and the IResult they return would be dropped instead of
        // written. The floor handlers have a second parameter and need no cast.
        group.MapGet("/", (Delegate)HomeAsync);
        group.MapGet("/style.css", (HttpContext context) =>
        {
            context.Response.Headers.CacheControl = "max-age=300";
            return Results.Text(InsightsStyle.Css, "text/css; charset=utf-8");
        });
        group.MapGet("/sign-in", (Delegate)SignInPageAsync);
        group.MapPost("/sign-in", (Delegate)SignInAsync);
        group.MapPost("/sign-out", (Delegate)SignOutAsync);
        group.MapGet("/floor/{floor}", FloorPageAsync);
        group.MapGet("/floor/{floor}/heatmap.png", HeatmapAsync);
        group.MapGet("/floor/{floor}/booths.csv", BoothsCsvAsync);
        group.MapGet("/floor/{floor}/statistics.csv", StatisticsCsvAsync);
        // Added last, the filter still covers the routes mapped above, because a group filter
        // applies to each endpoint of the group. It sets the headers before calling next, while
        // the response has not started.
        group.AddEndpointFilter(async (invocation, next) =>
        {
            var headers = invocation.HttpContext.Response.Headers;
            headers.ContentSecurityPolicy = SecurityPolicy;
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "same-origin";
            // The style sheet handler sets its own five-minute caching, so its path is left out
            // here. The other answers hold a viewer's data or depend on the session, and no-store
            // keeps them out of caches.
            if (!invocation.HttpContext.Request.Path.Value!.EndsWith(".css", StringComparison.Ordinal))
            {
                headers.CacheControl = "no-store";
            }

            return await next(invocation).ConfigureAwait(false);
        });
    }

    private async Task<IResult> HomeAsync(HttpContext context)
    {
        var viewer = await ViewerAsync(context);
        // There is no page at the root itself: a signed-in viewer is sent on to the floor that
        // HomeFloor picks among the known floors, and anyone else to the sign-in.
        return viewer is null ? Results.Redirect(SignInPath, preserveMethod: false) : Results.Redirect("/insights/floor/" + viewer.HomeFloor(floors.Known).ToString(CultureInfo.InvariantCulture));
    }

    private async Task<IResult> SignInPageAsync(HttpContext context) =>
        await ViewerAsync(context) is null ? Html(StatusCodes.Status200OK, InsightsPages.SignIn(null, null)) : Results.Redirect(Root);

    private async Task<IResult> SignInAsync(HttpContext context)
    {
        var (form, error) = await FormBody.ReadAsync(context.Request, context.RequestAborted);
        if (error is not null)
        {
            return Html(StatusCodes.Status400BadRequest, InsightsPages.SignIn(ApiErrors.BadForm, null));
        }

        var email = form["email"].ToString().Trim();
        var password = form["password"].ToString();
        // An empty address or one of more than 320 characters skips the query and ends in the same
        // answer as an unknown one.
        var user = email.Length == 0 || email.Length > 320 ? null : await users.FindByEmailAsync(email, context.RequestAborted);
        // An unknown address, an empty password and a wrong password get the same 401 and the same
        // message, so the answer does not tell which part was wrong. Verify runs only when a user
        // was found.
        if (user is null || password.Length == 0 || !hasher.Verify(password, user.PasswordHash))
        {
            return Html(StatusCodes.Status401Unauthorized, InsightsPages.SignIn(InsightsPages.WrongCredentials, email));
        }

        var viewer = await ViewerOfAsync(user, context.RequestAborted);
        // The block and the role are reported only after the password has matched, so these two
        // messages reach only someone who knows the account's credentials. No session exists yet
        // at either return.
        if (user.IsBlocked)
        {
            return Html(StatusCodes.Status403Forbidden, InsightsPages.SignIn(ApiErrors.Blocked, email));
        }

        if (!viewer.MaySignIn)
        {
            return Html(StatusCodes.Status403Forbidden, InsightsPages.SignIn(InsightsPages.NotForVisitors, email));
        }

        // The session is stored before its token goes into the cookie. The redirect to the root
        // then lets HomeAsync read that cookie and choose the floor.
        var token = await sessions.StartAsync(user.Id, context.RequestAborted);
        context.Response.Cookies.Append(InsightsSessions.CookieName, token, sessions.CookieOptions());
        return Results.Redirect(Root);
    }

    private async Task<IResult> SignOutAsync(HttpContext context)
    {
        await sessions.EndAsync(context.Request.Cookies[InsightsSessions.CookieName], context.RequestAborted);
        // A browser removes a cookie only when the path matches the one it was set with, so
        // CookiePath here has to agree with what sessions.CookieOptions() returns. The session
        // itself has already been ended on the server.
        context.Response.Cookies.Delete(InsightsSessions.CookieName, new CookieOptions { Path = InsightsSessions.CookiePath, HttpOnly = true, SameSite = SameSiteMode.Strict });
        return Results.Redirect(SignInPath);
    }

    private async Task<IResult> FloorPageAsync(HttpContext context, string floor)
    {
        var (request, problem) = await CheckAsync(context, floor, page: true);
        if (problem is not null)
        {
            return problem;
        }

        var report = await ReportAsync(request!, context.RequestAborted);
        return Html(StatusCodes.Status200OK, InsightsPages.Floor(report));
    }

    private async Task<IResult> HeatmapAsync(HttpContext context, string floor)
    {
        var (request, problem) = await CheckAsync(context, floor, page: false);
        if (problem is not null)
        {
            return problem;
        }

        var (cells, _) = await store.HeatAsync(request!.Floor, request.Range, context.RequestAborted);
        // Names are keyed by place, not by location. ToDictionary throws on a duplicate, so a
        // floor may list each place once.
        var names = request.FloorBooths.ToDictionary(b => b.Place, b => b.Title);
        // The painter is disposed when the method returns, before the result is written, so Paint
        // has to hand back bytes that no longer depend on it.
        using var painter = new HeatmapPainter();
        return Results.Bytes(painter.Paint(plan, cells, names), "image/png");
    }

    private async Task<IResult> BoothsCsvAsync(HttpContext context, string floor)
    {
        var (request, problem) = await CheckAsync(context, floor, page: false);
        if (problem is not null)
        {
            return problem;
        }

        var rows = await RowsAsync(request!, context.RequestAborted);
        var csv = new CsvText().Row("Floor", "Location", "Booth", "Visitor-minutes", "Distinct visitors", "Visits", "Median visit (s)", BoothActions.Name(BoothActions.CardsLeft), "Range");
        // The export uses the default order whatever sort the request asked for, although
        // CheckAsync still refuses an invalid one. An assistant gets only the rows RowsAsync lets
        // through.
        foreach (var row in BoothSort.Default.Apply(rows))
        {
            csv.Row(request!.Floor, row.Location, row.Name, Math.Round(row.VisitorMinutes, 2), row.Time.Visitors, row.Time.Visits, row.Time.MedianVisitSeconds, row.Cards, request.Range.Label);
        }

        return Csv(context, csv, "booths", request!);
    }

    private async Task<IResult> StatisticsCsvAsync(HttpContext context, string floor)
    {
        var (request, problem) = await CheckAsync(context, floor, page: false);
        if (problem is not null)
        {
            return problem;
        }

        var (location, title) = StatisticsScope(request!);
        var actions = ActionHours.From(await store.BoothActionsAsync(request!.Floor, request.Range, location, context.RequestAborted), clock.LocalTimeZone);
        // The columns between "Booth" and "Total" come from actions.Types, and the rows below walk
        // the same list, which keeps each count under its heading.
        var csv = new CsvText().Row([.. new object?[] { "Hour", "Booth" }, .. actions.Types.Select(BoothActions.Name), "Total"]);
        foreach (var hour in actions.Hours)
        {
            csv.Row([.. new object?[] { ActionHours.HourText(hour), title }, .. actions.Types.Select(t => (object?)actions.Count(hour, t)), actions.TotalOf(hour)]);
        }

        return Csv(context, csv, "statistics", request);
    }

    private async Task<FloorReport> ReportAsync(InsightsRequest request, CancellationToken ct)
    {
        var rows = request.Sort.Apply(await RowsAsync(request, ct));
        var minutes = await store.MinutesAsync(request.Floor, request.Range, ct);
        var (location, title) = StatisticsScope(request);
        var actions = ActionHours.From(await store.BoothActionsAsync(request.Floor, request.Range, location, ct), clock.LocalTimeZone);
        // An administrator may pick any booth with a company on the floor, an assistant only his
        // own booths there; the choices fill the selection box of the page.
        var choices = request.Viewer.IsAdmin ? request.FloorBooths : [.. request.Viewer.OwnBooths.Where(b => b.Floor == request.Floor)];
        var visible = floors.Known.Where(request.Viewer.MaySeeFloor).Order().ToList();
        return new FloorReport(request.Viewer, request.Floor, visible, request.Range, request.Sort, rows, minutes, location, title, actions, choices);
    }

    /// <summary>Every booth place of the plan the viewer may see, with the floor's company names and the range's times.</summary>
    private async Task<List<BoothRow>> RowsAsync(InsightsRequest request, CancellationToken ct)
    {
        var times = await store.BoothTimesAsync(request.Floor, request.Range, ct);
        var cards = await store.CardsLeftAsync(request.Floor, request.Range, ct);
        var companies = request.FloorBooths.ToDictionary(b => b.Location);
        // Locations are the floor times 1000 plus the place, so place 7 on floor 2 is 2007. The
        // union adds booths that have a company or recorded time but are missing from the plan,
        // and drops duplicates.
        var locations = plan.Booths.Select(b => (request.Floor * 1000) + b.Place).Union(companies.Keys).Union(times.Keys).Order();
        var rows = new List<BoothRow>();
        foreach (var location in locations)
        {
            if (!request.Viewer.MaySeeBooth(location))
            {
                continue;
            }

            // A place without recorded time still gets a row, with zeros, so the table lists quiet
            // booths too.
            var time = times.GetValueOrDefault(location) ?? new BoothTime(location, 0, 0, 0, 0);
            var left = cards.GetValueOrDefault(location);
            // The third argument marks the place as occupied. Without a company the row is named
            // after its place, the location modulo 1000: 2007 becomes "Empty place 7".
            rows.Add(companies.TryGetValue(location, out var booth)
                ? new BoothRow(location, booth.Title, true, time, left)
                : new BoothRow(location, "Empty place " + (location % 1000).ToString(CultureInfo.InvariantCulture), false, time, left));
        }

        return rows;
    }

    /// <summary>
    /// A null location stands for the whole floor and is given only to administrators. An assistant
    /// who named no booth gets the first of his own on this floor; First throws if he has none, so
    /// CheckAsync must have passed MaySeeFloor before.
    /// </summary>
    private static (int? Location, string Title) StatisticsScope(InsightsRequest request)
    {
        if (request.Booth is { } chosen)
        {
            return (chosen.Location, chosen.Title);
        }

        return request.Viewer.IsAdmin
            ? (null, "all booths of floor " + request.Floor.ToString(CultureInfo.InvariantCulture))
            : request.Viewer.OwnBooths.Where(b => b.Floor == request.Floor).Select(b => ((int?)b.Location, b.Title)).First();
    }

    /// <summary>Checks the session, the floor and the query; a page without a session goes to the sign-in, data answers 401.</summary>
    private async Task<(InsightsRequest? Request, IResult? Problem)> CheckAsync(HttpContext context, string floorText, bool page)
    {
        var viewer = await ViewerAsync(context);
        if (viewer is null)
        {
            return (null, page ? Results.Redirect(SignInPath) : Results.Text("Sign in at " + SignInPath + " first.", "text/plain; charset=utf-8", statusCode: StatusCodes.Status401Unauthorized));
        }

        // NumberStyles.None accepts digits only, so "-1", "+1" and " 1" are refused like any
        // unknown floor.
        if (!int.TryParse(floorText, NumberStyles.None, CultureInfo.InvariantCulture, out var floor) || !floors.IsKnown(floor))
        {
            return (null, Problem(page, StatusCodes.Status400BadRequest, "There is no floor \"" + Shorten(floorText) + "\"; the floors are " + string.Join(", ", floors.Known.Order()) + "."));
        }

        var query = context.Request.Query;
        if (!InsightRange.TryParse(query["range"], clock, out var range))
        {
            return (null, Problem(page, StatusCodes.Status400BadRequest, "The range must be one of hour, today or all."));
        }

        if (!BoothSort.TryParse(query["sort"], query["dir"], out var sort))
        {
            return (null, Problem(page, StatusCodes.Status400BadRequest, "The table sorts by booth, minutes, visitors, visits, median or cards, asc or desc."));
        }

        // Rights come after the syntax checks: a malformed query gets 400 even on a floor the
        // viewer may not see, and the floor's booths are read only once he may.
        if (!viewer.MaySeeFloor(floor))
        {
            return (null, Problem(page, StatusCodes.Status403Forbidden, "Your booth is not on floor " + floor.ToString(CultureInfo.InvariantCulture) + "."));
        }

        var floorBooths = await store.BoothsAsync(floor, context.RequestAborted);
        InsightBooth? booth = null;
        var boothText = query["booth"].ToString();
        // An empty booth counts as none, which is what the "All booths" option of the form sends.
        if (boothText.Length > 0)
        {
            // The condition also assigns booth as it looks it up. A number that belongs to no
            // company on this floor is refused here, so a non-null Booth in the request comes from
            // floorBooths.
            if (!int.TryParse(boothText, NumberStyles.None, CultureInfo.InvariantCulture, out var location) || (booth = floorBooths.FirstOrDefault(b => b.Location == location)) is null)
            {
                return (null, Problem(page, StatusCodes.Status400BadRequest, "There is no booth \"" + Shorten(boothText) + "\" with a company on floor " + floor.ToString(CultureInfo.InvariantCulture) + "."));
            }

            if (!viewer.MaySeeBooth(location))
            {
                return (null, Problem(page, StatusCodes.Status403Forbidden, "You may see only your own booth's statistics."));
            }
        }

        return (new InsightsRequest(viewer, floor, range, sort, booth, floorBooths), null);
    }

    /// <summary>
    /// Null means either that there is no session for the cookie or that its user may no longer
    /// sign in; callers treat both as signed out.
    /// </summary>
    private async Task<InsightsViewer?> ViewerAsync(HttpContext context)
    {
        var user = await sessions.FindAsync(context.Request.Cookies[InsightsSessions.CookieName], context.RequestAborted);
        if (user is null)
        {
            return null;
        }

        // Rights are read again on every request: a block or a lost booth ends access at once.
        var viewer = await ViewerOfAsync(user, context.RequestAborted);
        return viewer.MaySignIn ? viewer : null;
    }

    /// <summary>
    /// Only the assistant role costs a query for its booths; other roles get an empty list, and
    /// InsightsViewer decides what they may do.
    /// </summary>
    private async Task<InsightsViewer> ViewerOfAsync(UserRecord user, CancellationToken ct) =>
        new(user, user.RoleId == InsightsViewer.AssistantRole ? await store.BoothsOfAssistantAsync(user.Id, ct) : []);

    private static IResult Problem(bool page, int status, string message) =>
        page ? Html(status, InsightsPages.Error(status, message)) : Results.Text(message, "text/plain; charset=utf-8", statusCode: status);

    private static IResult Html(int status, string html) => Results.Text(html, "text/html; charset=utf-8", Encoding.UTF8, status);

    /// <summary>
    /// The file name is built from a number, a fixed word and a fixed range name, for example
    /// insights-floor2-booths-today.csv, so it needs no escaping inside the quotes.
    /// </summary>
    private static IResult Csv(HttpContext context, CsvText csv, string what, InsightsRequest request)
    {
        var name = "insights-floor" + request.Floor.ToString(CultureInfo.InvariantCulture) + "-" + what + "-" + request.Range.Name + ".csv";
        context.Response.Headers.ContentDisposition = "attachment; filename=\"" + name + "\"";
        return Results.Text(csv.ToString(), "text/csv; charset=utf-8", Encoding.UTF8);
    }

    /// <summary>
    /// Limits how much of a request's own text is echoed in an error: up to 12 characters stay
    /// whole, longer text is cut to 12 plus an ellipsis. Encoding for HTML is left to
    /// InsightsPages.Error.
    /// </summary>
    private static string Shorten(string text) => text.Length > 12 ? text[..12] + "…" : text;

    /// <summary>
    /// What a handler may rely on after CheckAsync: the floor is known and open to the viewer, and
    /// Booth is either null or one of FloorBooths that he may see.
    /// </summary>
    private sealed record InsightsRequest(InsightsViewer Viewer, int Floor, InsightRange Range, BoothSort Sort, InsightBooth? Booth, IReadOnlyList<InsightBooth> FloorBooths);
}
