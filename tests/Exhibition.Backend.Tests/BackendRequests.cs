/*
 * Sends HTTP requests to one running back end and reads its JSON answers, as a base for the test
 * classes and fixtures that need a server. Attach has to run first, because Server and Http stay
 * null until then. The request methods build their message in Request, which adds the body and the
 * credentials, and send it through the shared Http client. GetJsonAsync and LoginAsync also assert
 * a 200 before they hand out a detached JSON element.
 */
using System.Net.Http.Headers;
using System.Text.Json;

namespace Exhibition.Backend.Tests;

/// <summary>Requests to a running back end as the clients send them: GET, form POST, bearer token, x-api-key.</summary>
public abstract class BackendRequests
{
    public BackendServer Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    protected void Attach(BackendServer server)
    {
        Server = server;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
    }

    public Task<HttpResponseMessage> GetAsync(string path, string? bearer = null, string? apiKey = null) =>
        Http.SendAsync(Request(HttpMethod.Get, path, null, bearer, apiKey));

    /// <summary>
    /// Null fields send no content at all, so the request has no Content-Type; an empty sequence
    /// still sends an empty form with its content type.
    /// </summary>
    public Task<HttpResponseMessage> PostFormAsync(string path, IEnumerable<KeyValuePair<string, string>>? fields, string? bearer = null, string? apiKey = null) =>
        Http.SendAsync(Request(HttpMethod.Post, path, fields is null ? null : new FormUrlEncodedContent(fields), bearer, apiKey));

    /// <summary>A POST without body, as the block call sends it.</summary>
    public Task<HttpResponseMessage> PostEmptyAsync(string path, string? bearer = null, string? apiKey = null) =>
        Http.SendAsync(Request(HttpMethod.Post, path, null, bearer, apiKey));

    /// <summary>A GET when <paramref name="form"/> is null, else a POST of that encoded form text (empty for the block call).</summary>
    public Task<HttpResponseMessage> SendAsync(string path, string? form, string? bearer, string? apiKey) =>
        Http.SendAsync(Request(
            form is null ? HttpMethod.Get : HttpMethod.Post,
            path,
            form is null ? null : new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"),
            bearer,
            apiKey));

    public Task<HttpResponseMessage> PostFormAsync(string path, params (string Key, string Value)[] fields) =>
        PostFormAsync(path, fields.Select(f => KeyValuePair.Create(f.Key, f.Value)));

    /// <summary>
    /// Fails the test on any status but 200, so a caller that expects an error has to use GetAsync
    /// and check the response itself.
    /// </summary>
    public async Task<JsonElement> GetJsonAsync(string path, string? bearer = null, string? apiKey = null)
    {
        using var response = await GetAsync(path, bearer, apiKey);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return await ReadJsonAsync(response);
    }

    /// <summary>Signs in and returns the user record of the answer.</summary>
    public async Task<JsonElement> LoginAsync(string email, string password)
    {
        using var response = await PostFormAsync("/api/v1/user/login", ("email", email), ("password", password));
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        // A refused login also answers 200 but has no "user" property, so wrong credentials
        // surface here as a KeyNotFoundException and not at the status check.
        return (await ReadJsonAsync(response)).GetProperty("user");
    }

    /// <summary>
    /// Works for accounts that carry the default demo password; a server started with another
    /// DemoPassword needs LoginAsync.
    /// </summary>
    public async Task<string> TokenOfAsync(string email) => (await LoginAsync(email, BackendOptions.DefaultDemoPassword)).GetProperty("api_token").GetString()!;

    public static async Task<JsonElement> ReadJsonAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        using var document = JsonDocument.Parse(text);
        // The clone outlives the document, whose memory is given back when this method returns;
        // the bare RootElement would throw on its next use.
        return document.RootElement.Clone();
    }

    private static HttpRequestMessage Request(HttpMethod method, string path, HttpContent? content, string? bearer, string? apiKey)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }

        if (apiKey is not null)
        {
            request.Headers.Add("x-api-key", apiKey);
        }

        return request;
    }
}
