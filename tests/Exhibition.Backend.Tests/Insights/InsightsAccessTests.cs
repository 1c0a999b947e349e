/*
 * Checks who gets into the insights pages and their PNG and CSV data, and with which status others
 * are turned away. The tests share one seeded back end and its clock, while each opens its own
 * clients, so cookies don't pass between them. Most sign in first and then request paths as an
 * assistant or an administrator. The session tests also present made-up, expired and signed-out
 * tokens, to show that the back end decides and not the cookie. Redirects are asserted as such, so
 * the clients must not follow them.
 */
using System.Net;
using Exhibition.Backend.Insights;

namespace Exhibition.Backend.Tests.Insights;

/// <summary>Who may see what: nobody, a visitor, an assistant and an administrator; the session cookie; the checked parameters.</summary>
public sealed class InsightsAccessTests : IClassFixture<BackendFixture>
{
    // Adam assists Aurora Robotics at 1001 on floor 1; Orchid Cosmetics is 2001 on floor 2.
    private const string Assistant = "assistant-1001@exhibition.test";
    private const string Administrator = "admin@exhibition.test";

    private readonly BackendFixture backend;

    public InsightsAccessTests(BackendFixture backend)
    {
        this.backend = backend;
        // The test framework builds this class anew for each case, so this undoes the clock change
        // of the expiry test before the next case runs.
        backend.Clock.Now = BackendFixture.SeedTime;
    }

    [Theory]
    [InlineData("/insights/", HttpStatusCode.Redirect)]
    [InlineData("/insights/floor/1", HttpStatusCode.Redirect)]
    [InlineData("/insights/floor/1/heatmap.png", HttpStatusCode.Unauthorized)]
    [InlineData("/insights/floor/1/booths.csv", HttpStatusCode.Unauthorized)]
    [InlineData("/insights/floor/1/statistics.csv", HttpStatusCode.Unauthorized)]
    public async Task Without_a_session_pages_lead_to_the_sign_in_and_data_is_refused(string path, HttpStatusCode status)
    {
        using var nobody = new InsightsClient(backend.Server);
        using var forged = new InsightsClient(backend.Server);
        // Name and path match a real session cookie, so it is sent with these requests; only the
        // token is unknown to the back end. It must fare exactly like no cookie at all.
        forged.Handler.CookieContainer.Add(new Uri(backend.Server.BaseAddress), new Cookie(InsightsSessions.CookieName, "made-up-token", "/insights"));

        foreach (var client in new[] { nobody, forged })
        {
            using var response = await client.Http.GetAsync(path);
            Assert.Equal(status, response.StatusCode);
            // Pages answer with a redirect to the sign-in, data paths with a plain 401, so only
            // the former have a Location to check.
            if (status == HttpStatusCode.Redirect)
            {
                Assert.Equal(InsightsEndpoints.SignInPath, response.Headers.Location!.OriginalString);
            }
        }
    }

    /// <summary>
    /// A wrong password and an unknown address get the same status and text, so the answer doesn't
    /// tell which addresses exist. The visitor and the blocked user give the right password and get
    /// 403 with a reason of their own.
    /// </summary>
    [Theory]
    [InlineData("amira@exhibition.test", BackendOptions.DefaultDemoPassword, HttpStatusCode.Forbidden, InsightsPages.NotForVisitors)]
    [InlineData(Assistant, "wrong", HttpStatusCode.Unauthorized, InsightsPages.WrongCredentials)]
    [InlineData("nobody@exhibition.test", BackendOptions.DefaultDemoPassword, HttpStatusCode.Unauthorized, InsightsPages.WrongCredentials)]
    [InlineData("blocked@exhibition.test", BackendOptions.DefaultDemoPassword, HttpStatusCode.Forbidden, "This account has been blocked.")]
    public async Task Visitors_wrong_passwords_and_blocked_users_get_no_session(string email, string password, HttpStatusCode status, string message)
    {
        using var client = new InsightsClient(backend.Server);

        using var response = await client.SignInAsync(email, password);

        Assert.Equal(status, response.StatusCode);
        Assert.Contains(message, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.False(response.Headers.Contains("Set-Cookie"));
    }

    [Fact]
    public async Task The_session_cookie_is_http_only_strict_limited_to_the_insights_and_expires()
    {
        using var client = new InsightsClient(backend.Server);

        using var response = await client.SignInAsync(Assistant);

        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        var cookie = Assert.Single(response.Headers.GetValues("Set-Cookie"));
        Assert.StartsWith(InsightsSessions.CookieName + "=", cookie, StringComparison.Ordinal);
        // The max-age is the eight hours in seconds: 8 × 60 × 60 = 28800. Attribute names may come
        // in any case, hence the lower-casing before the comparison.
        foreach (var part in new[] { "httponly", "samesite=strict", "path=/insights", "max-age=28800", "expires=" })
        {
            Assert.Contains(part, cookie.ToLowerInvariant(), StringComparison.Ordinal);
        }

        // Past its eight hours the back end no longer honours the session, whatever the browser keeps.
        Assert.Equal(HttpStatusCode.OK, (await client.GetTextAsync("/insights/floor/1")).Status);
        // Sign-in happened at the seed time, so this is one second past the end of the session.
        // The same client had just been let in, so the clock alone makes the difference.
        backend.Clock.Now = BackendFixture.SeedTime + InsightsSessions.Lifetime + TimeSpan.FromSeconds(1);
        Assert.Equal(HttpStatusCode.Redirect, (await client.GetTextAsync("/insights/floor/1")).Status);
    }

    [Fact]
    public async Task An_assistant_sees_his_floor_and_his_booth_only()
    {
        using var client = await new InsightsClient(backend.Server).SignedInAsync(Assistant);

        var page = await client.GetTextAsync("/insights/floor/1");
        var csv = await client.GetTextAsync("/insights/floor/1/booths.csv?range=all");

        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.Contains("Aurora Robotics", page.Body, StringComparison.Ordinal);
        Assert.DoesNotContain("Blue Cedar Foods", page.Body, StringComparison.Ordinal);
        // Comparing the whole array proves there is a header and one row, his own booth, and
        // nothing else from the floor. The last column shows the label of the range asked for.
        Assert.Equal(["Floor,Location,Booth,Visitor-minutes,Distinct visitors,Visits,Median visit (s),Range", "1,1001,Aurora Robotics,0,0,0,0,All time"], Lines(csv.Body));
        Assert.Equal(HttpStatusCode.OK, (await client.GetTextAsync("/insights/floor/1/heatmap.png")).Status);
        Assert.Equal(HttpStatusCode.OK, (await client.GetTextAsync("/insights/floor/1?booth=1001")).Status);
        // Booth 1002 is refused with 403 even on the floor he may see, in the page as in the CSV;
        // a foreign floor is refused as a whole.
        Assert.Equal(HttpStatusCode.Forbidden, (await client.GetTextAsync("/insights/floor/1?booth=1002")).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await client.GetTextAsync("/insights/floor/1/statistics.csv?booth=1002")).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await client.GetTextAsync("/insights/floor/2")).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await client.GetTextAsync("/insights/floor/2/heatmap.png")).Status);
    }

    [Fact]
    public async Task An_administrator_sees_every_floor_and_booth()
    {
        using var client = await new InsightsClient(backend.Server).SignedInAsync(Administrator);

        var csv = await client.GetTextAsync("/insights/floor/2/booths.csv");
        var statistics = await client.GetTextAsync("/insights/floor/2?booth=2001");

        // The header plus 14 rows; places without an exhibitor are listed too, with zeros.
        Assert.Equal(15, Lines(csv.Body).Length);
        // No range was given in the address, and the row ends in "Today": that is the default.
        Assert.Contains("2,2012,Empty place 12,0,0,0,0,Today", csv.Body, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, statistics.Status);
        Assert.Contains("What visitors did at Orchid Cosmetics", statistics.Body, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.Redirect, (await client.GetTextAsync("/insights/")).Status);
    }

    /// <summary>
    /// Values must match exactly: HOUR in capitals fails, and so does a number with text after it.
    /// Booth 2001 exists but belongs to floor 2, so asking for it on floor 1 is a bad request.
    /// </summary>
    [Theory]
    [InlineData("/insights/floor/3")]
    [InlineData("/insights/floor/x")]
    [InlineData("/insights/floor/-1/heatmap.png")]
    [InlineData("/insights/floor/1?range=week")]
    [InlineData("/insights/floor/1/heatmap.png?range=1%27%20OR%201=1")]
    [InlineData("/insights/floor/1/booths.csv?range=HOUR")]
    [InlineData("/insights/floor/1?sort=name")]
    [InlineData("/insights/floor/1?sort=minutes&dir=up")]
    [InlineData("/insights/floor/1?booth=2001")]
    [InlineData("/insights/floor/1/statistics.csv?booth=1001%20OR%201")]
    public async Task Bad_floors_ranges_orders_and_booths_are_answered_400(string path)
    {
        // An administrator may see every floor, so a 403 for lack of rights can't stand in for the
        // 400 expected here.
        using var client = await new InsightsClient(backend.Server).SignedInAsync(Administrator);

        Assert.Equal(HttpStatusCode.BadRequest, (await client.GetTextAsync(path)).Status);
    }

    [Fact]
    public async Task Signing_out_ends_the_session_on_the_back_end()
    {
        using var client = await new InsightsClient(backend.Server).SignedInAsync(Administrator);
        // Taken before signing out, so the token can be sent again whatever becomes of this
        // client's own cookie.
        var cookie = client.Handler.CookieContainer.GetCookies(new Uri(backend.Server.BaseAddress + "/insights/"))[InsightsSessions.CookieName]!.Value;

        using var signOut = await client.Http.PostAsync("/insights/sign-out", null);
        // A fresh client brings the old token back. The 401 shows that the session ended on the
        // server, which clearing the cookie in the browser alone wouldn't achieve.
        using var replay = new InsightsClient(backend.Server);
        replay.Handler.CookieContainer.Add(new Uri(backend.Server.BaseAddress), new Cookie(InsightsSessions.CookieName, cookie, "/insights"));

        Assert.Equal(HttpStatusCode.Redirect, signOut.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await replay.GetTextAsync("/insights/floor/1/heatmap.png")).Status);
    }

    /// <summary>
    /// Rows end in CR LF; the empty piece after a closing line break is dropped, so "a\r\nb\r\n"
    /// counts as two lines.
    /// </summary>
    private static string[] Lines(string text) => text.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
}
