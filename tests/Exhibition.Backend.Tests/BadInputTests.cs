/*
 * Sends malformed, misdirected and oversized requests to one shared server and checks that each is
 * refused in a controlled way. The table in Requests drives the ordinary cases through HttpClient,
 * and AssertJsonErrorAsync checks the shape of the answers. Cases that HttpClient would tidy up or
 * refuse to send, such as dot segments in a path or a body shorter than its Content-Length, go out
 * as literal text through SendRawAsync.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Exhibition.Backend.Tests;

/// <summary>Malformed requests get a 4xx with a JSON error, never a 500 or a stack trace.</summary>
public sealed class BadInputTests : IClassFixture<BackendFixture>
{
    private const string Form = "application/x-www-form-urlencoded";
    /// <summary>
    /// One server serves the whole class, so whatever a test leaves behind is seen by the tests
    /// after it.
    /// </summary>
    private readonly BackendFixture backend;

    public BadInputTests(BackendFixture backend)
    {
        this.backend = backend;
    }

    /// <summary>
    /// Columns are method, path, content type, body and expected status. A malformed id gives 400
    /// and a well-formed but unknown one, such as 424242, gives 404; get-user-count differs and
    /// answers 404 for "x" too. Ids must be written in the one plain form: "+21", "021" and "21 "
    /// are refused although a lenient integer parser would read them as 21. The login with broken
    /// percent escapes expects 200, because a refused login is a normal answer with an error
    /// property.
    /// </summary>
    public static TheoryData<string, string, string?, string?, int> Requests => new()
    {
        // Unknown floors and paths.
        { "GET", "/api/v3/booth/", null, null, 404 },
        { "GET", "/api/v0/booth/", null, null, 404 },
        { "GET", "/api/v-1/booth/", null, null, 404 },
        { "GET", "/api/vone/booth/", null, null, 404 },
        { "GET", "/api/v99999999999999999999/booth/", null, null, 404 },
        { "GET", "/api/v1/nothing-here", null, null, 404 },
        { "GET", "/api/booth/", null, null, 404 },
        { "GET", "/", null, null, 404 },
        { "DELETE", "/api/v1/booth/", null, null, 405 },
        { "GET", "/api/v1/user/login", null, null, 405 },
        { "POST", "/api/v1/booth/", Form, "a=b", 405 },

        // Ids that are not numbers.
        { "GET", "/api/v1/user/get_character/abc", null, null, 400 },
        { "GET", "/api/v1/user/get_character/1.5", null, null, 400 },
        { "GET", "/api/v1/user/get_character/99999999999999", null, null, 400 },
        { "GET", "/api/v1/user/get_character/424242", null, null, 404 },
        { "GET", "/api/v1/reservations/get_my_schedule/x", null, null, 400 },
        { "GET", "/api/v1/reservations/get_my_schedule/424242", null, null, 404 },
        { "GET", "/api/v1/themes/get-user-count/x", null, null, 404 },
        { "GET", "/api/v1/themes/get-user-count/7", null, null, 404 },

        // Missing and malformed fields.
        { "POST", "/api/v1/user/login", Form, "email=amira%40exhibition.test", 400 },
        { "POST", "/api/v1/user/login", Form, "password=x", 400 },
        { "POST", "/api/v1/user/login", null, null, 400 },
        { "POST", "/api/v1/user/login", "application/json", "{\"email\":\"amira@exhibition.test\",\"password\":\"demo-only-dev\"}", 400 },
        { "POST", "/api/v1/user/login", "text/plain", "email=a&password=b", 400 },
        { "POST", "/api/v1/user/character", Form, "user_id=21", 400 },
        { "POST", "/api/v1/user/character", Form, "character_data=%7B%7D", 400 },
        { "POST", "/api/v1/user/character", Form, "user_id=abc&character_data=%7B%7D", 400 },
        { "POST", "/api/v1/user/character", Form, "user_id=424242&character_data=%7B%22gender%22%3A0%2C%22Hair%22%3A1%2C%22Face%22%3A1%2C%22FacialHair%22%3A1%2C%22Shirt%22%3A1%2C%22Pants%22%3A1%2C%22Shose%22%3A1%7D", 404 },
        { "POST", "/api/v1/reservations/meeting_join", Form, "user_id=21", 400 },
        { "POST", "/api/v1/reservations/meeting_join", Form, "user_id=21&room_reservation_id=nine", 400 },
        { "POST", "/api/v1/reservations/meeting_join", Form, "user_id=21&room_reservation_id=424242", 404 },
        { "POST", "/api/v1/themes/set_visitor", Form, "", 400 },
        { "POST", "/api/v1/themes/set_visitor", Form, "id=", 400 },
        { "POST", "/api/v1/themes/set_booth_visitor", Form, "id=21&booth_id=1", 400 },

        // Ids are plain decimal digits.
        { "GET", "/api/v1/user/get_character/+21", null, null, 400 },
        { "GET", "/api/v1/user/get_character/01997", null, null, 400 },
        { "GET", "/api/v1/user/get_character/1996%20", null, null, 400 },
        { "GET", "/api/v1/user/get_character/-21", null, null, 400 },
        { "GET", "/api/v1/reservations/get_my_schedule/%2B21", null, null, 400 },
        { "POST", "/api/v1/themes/set_visitor", Form, "id=%2B21", 400 },
        { "POST", "/api/v1/themes/set_visitor", Form, "id=021", 400 },
        { "POST", "/api/v1/themes/set_visitor", Form, "id=21%20", 400 },
        { "POST", "/api/v1/themes/set_visitor", Form, "id=%2021", 400 },
        { "POST", "/api/v1/reservations/meeting_join", Form, "user_id=21&room_reservation_id=01", 400 },
        { "POST", "/api/v1/themes/set_booth_visitor", Form, "id=21&booth_id=1&type=%2B1", 400 },
        { "GET", "/api/v01/booth/", null, null, 404 },
        { "POST", "/api/v1/themes/set-user-count/1", Form, "user_number=1e3", 400 },
        { "POST", "/api/v1/user/block/12", "application/json", "{}", 400 },
        { "POST", "/api/v1/user/login", Form, "email=%ZZ&password=%", 200 },

        // Media: nothing outside the media folder, nothing of another kind.
        { "GET", "/storage/../exhibition-backend.db", null, null, 404 },
        { "GET", "/storage/..%2fexhibition-backend.db", null, null, 404 },
        { "GET", "/storage/%2e%2e/exhibition-backend.db", null, null, 404 },
        { "GET", "/storage/users/../../exhibition-backend.db", null, null, 404 },
        { "GET", "/storage/logos/9999.png", null, null, 404 },
        { "GET", "/storage/", null, null, 404 },
        { "GET", "/exhibition-backend.db", null, null, 404 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Bad_requests_get_a_json_error_with_the_right_status(string method, string path, string? contentType, string? body, int expected)
    {
        // With the floor servers' key, so the server operations reach their input checks.
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        request.Headers.Add("x-api-key", backend.Server.ApiKey);
        if (body is not null)
        {
            // The content type is set separately so that it goes out exactly as the row has it,
            // without the charset StringContent would add. A null body leaves Content null; a row
            // with a body must also have a content type.
            request.Content = new StringContent(body, Encoding.UTF8);
            request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType!);
        }

        using var response = await backend.Http.SendAsync(request);

        Assert.Equal(expected, (int)response.StatusCode);
        // Runs for the whole table, including the login that answers 200, so that answer must
        // consist of a lone error property as well.
        await AssertJsonErrorAsync(response);
    }

    [Fact]
    public async Task A_media_file_placed_outside_the_media_folder_stays_out_of_reach()
    {
        // The file lies in the data folder, beside the storage folder, and has the extension of a
        // normal picture, so its kind alone gives no reason to refuse it.
        var secret = Path.Combine(backend.DataDirectory, "secret.png");
        await File.WriteAllBytesAsync(secret, [1, 2, 3]);

        // Sent as raw text because Uri collapses "/storage/../secret.png" to "/secret.png", and
        // the server would not see the dot segment.
        var response = await SendRawAsync("GET /storage/../secret.png HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");

        Assert.DoesNotContain("200 OK", response, StringComparison.Ordinal);
    }

    /// <summary>
    /// The size comes on top of the 1,047 characters of head, so the first row announces 66,560 +
    /// 1,047 = 67,607 bytes.
    /// </summary>
    [Theory]
    [InlineData(65 * 1024)]
    [InlineData(1024 * 1024)]
    public async Task An_oversized_body_is_refused_with_413(int size)
    {
        // Only the head of the declared body goes out: a client still writing a megabyte when the server has
        // answered and closed sees a broken pipe instead of the answer.
        var head = "email=a%40b.c&password=" + new string('x', 1024);
        // The announced length is far more than what is sent, so the 413 has to rest on the
        // Content-Length header and cannot wait for the rest of the body.
        var response = await SendRawAsync(
            "POST /api/v1/user/login HTTP/1.1\r\nHost: x\r\nContent-Type: " + Form + "\r\nContent-Length: " + (head.Length + size) +
            "\r\nConnection: close\r\n\r\n" + head);

        Assert.StartsWith("HTTP/1.1 413", response, StringComparison.Ordinal);
        // Header names are case-insensitive in HTTP, hence the comparison that ignores case.
        Assert.Contains("Content-Type: application/json", response, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("{\"error\":", response, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", response, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_oversized_chunked_body_is_refused_with_413()
    {
        // 200 KiB of "x" plus the two characters of "a=" make 204,802 bytes.
        var body = new string('x', 200 * 1024);
        using var content = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes("a=" + body)));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(Form);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/v1/themes/set_visitor") { Content = content };
        // A memory stream has a known length, which would be sent as Content-Length. Chunked
        // encoding leaves it out, so the server learns the size only while it reads.
        request.Headers.TransferEncodingChunked = true;

        using var response = await backend.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task A_form_with_too_many_fields_is_refused()
    {
        // The fields f0=1 to f499=1 take 3,389 characters with their separators, about a twentieth
        // of the smallest body in the size test, so this case is about the number of fields.
        var body = string.Join('&', Enumerable.Range(0, 500).Select(i => "f" + i + "=1"));
        using var content = new StringContent(body, Encoding.UTF8, Form);

        using var response = await backend.Http.PostAsync("/api/v1/themes/set_visitor", content);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        await AssertJsonErrorAsync(response);
    }

    [Fact]
    public async Task A_body_shorter_than_announced_fails_that_request_only()
    {
        string answer;
        try
        {
            // Announces 50 bytes, sends the 4 of "id=2" and closes the sending side, so the server
            // meets the end of the stream with 46 bytes outstanding. What did arrive looks like a
            // complete field and must not be accepted as one.
            answer = await SendRawAsync(
                "POST /api/v1/themes/set_visitor HTTP/1.1\r\nHost: x\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 50\r\nConnection: close\r\n\r\nid=2",
                closeSendSide: true);
        }
        catch (IOException)
        {
            // Kestrel may also reset a connection whose body ended early; that fails the request as well.
            answer = string.Empty;
        }

        // The spaces around the number match it as the status in the first line of the answer. An
        // empty answer after a reset passes both checks.
        Assert.DoesNotContain(" 500 ", answer, StringComparison.Ordinal);
        Assert.DoesNotContain(" 200 ", answer, StringComparison.Ordinal);
        // An ordinary request afterwards shows that the server still answers.
        using var after = await backend.Http.GetAsync("/api/v1/booth/");
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    /// <summary>
    /// Expects a JSON object whose single property is "error". The words "Exception" and " at " are
    /// what a .NET stack trace would bring into the text.
    /// </summary>
    private static async Task AssertJsonErrorAsync(HttpResponseMessage response)
    {
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var text = await response.Content.ReadAsStringAsync();
        using var document = JsonDocument.Parse(text);
        Assert.Equal(["error"], document.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.DoesNotContain("Exception", text, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes the text unchanged to a TCP connection and returns all that comes back. Reading goes
    /// on until the server closes, so the request needs "Connection: close"; otherwise the read is
    /// cancelled after 10 seconds and the test fails with an exception. The text has to be ASCII.
    /// </summary>
    private async Task<string> SendRawAsync(string request, bool closeSendSide = false)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", backend.Server.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        if (closeSendSide)
        {
            // Closes just the sending half, which signals the end of the request while the answer
            // can still be received.
            client.Client.Shutdown(SocketShutdown.Send);
        }

        using var reader = new StreamReader(stream, Encoding.ASCII);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        return await reader.ReadToEndAsync(timeout.Token);
    }
}
