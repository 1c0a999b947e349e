/*
 * Gives the insights tests their two ways into a running back end. InsightsClient keeps the
 * session cookie of a form sign-in, so SignedInAsync has to come before GetTextAsync for pages
 * that need a user. OccupancyPosts takes the floor server's side and authenticates with the API
 * key instead of a cookie.
 */
using System.Net;

namespace Exhibition.Backend.Tests.Insights;

/// <summary>A browser's view of the insights pages: its own cookie jar, redirects not followed so the tests see them.</summary>
public sealed class InsightsClient : IDisposable
{
    public InsightsClient(BackendServer server)
    {
        Handler = new HttpClientHandler { AllowAutoRedirect = false, UseCookies = true, CookieContainer = new CookieContainer() };
        Http = new HttpClient(Handler) { BaseAddress = new Uri(server.BaseAddress) };
    }

    public HttpClientHandler Handler { get; }

    public HttpClient Http { get; }

    public Task<HttpResponseMessage> SignInAsync(string email, string password = BackendOptions.DefaultDemoPassword) =>
        Http.PostAsync("/insights/sign-in", new FormUrlEncodedContent([KeyValuePair.Create("email", email), KeyValuePair.Create("password", password)]));

    /// <summary>Signs in and checks that it worked.</summary>
    public async Task<InsightsClient> SignedInAsync(string email)
    {
        // Success is recognised by the redirect, which is visible only because the handler doesn't
        // follow it. Returning the client lets a caller create it and sign it in within one using
        // declaration.
        using var response = await SignInAsync(email);
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        return this;
    }

    public async Task<(HttpStatusCode Status, string Body)> GetTextAsync(string path)
    {
        using var response = await Http.GetAsync(path);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public void Dispose()
    {
        Http.Dispose();
        Handler.Dispose();
    }
}

/// <summary>Posts occupancy minutes as a floor server does.</summary>
public static class OccupancyPosts
{
    /// <summary>
    /// The seconds are written as a literal 00, so 09:17:42 is posted as 09:17:00 and callers may
    /// pass any moment within the minute. A null apiKey means the server's own key, not a post
    /// without one. The caller disposes the response.
    /// </summary>
    public static Task<HttpResponseMessage> PostAsync(BackendRequests backend, int floor, DateTimeOffset minute, string cells, string presence = "", string visits = "", int samples = 60, string? apiKey = null) =>
        backend.PostFormAsync(
            "/api/v" + floor + "/insights/occupancy",
            [
                KeyValuePair.Create("minute", minute.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm':00Z'", System.Globalization.CultureInfo.InvariantCulture)),
                KeyValuePair.Create("samples", samples.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                KeyValuePair.Create("cells", cells),
                KeyValuePair.Create("presence", presence),
                KeyValuePair.Create("visits", visits),
            ],
            apiKey: apiKey ?? backend.Server.ApiKey);
}
