/*
 * Checks the shared request code of the web clients against a scripted local server: reads of
 * lists, objects and pictures, form posts, credentials, cancelling, and the thread that callbacks
 * run on. A test scripts an answer for a path, starts requests through the harness's probe client,
 * and then settles the harness so that answers arrive and their callbacks run. The Answer enum
 * ties the two sides together, because Canned builds what the server sends and BodyOf gives the
 * text expected in logs and callbacks. The server is shared within the class and reset before each
 * test.
 */
using System.Globalization;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Rendering;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

public sealed class BaseWebRequestManagerTests : IClassFixture<ScriptedServerFixture>
{
    /// <summary>
    /// Given as a relative address, this reaches ProbePath under the preset in force at the start.
    /// Log lines quote the address as the caller gave it, so tests expect either Sub or the full
    /// URL.
    /// </summary>
    private const string Sub = "/probe";
    private const string ProbePath = "/api/v1/probe";
    private const string Html = "<!DOCTYPE html><html><head><title>502 Bad Gateway</title></head><body><h1>Bad Gateway</h1></body></html>";

    private readonly ScriptedHttpServer server;

    public BaseWebRequestManagerTests(ScriptedServerFixture fixture)
    {
        server = fixture.Server;
        server.Reset();
    }

    /// <summary>
    /// Ways for an answer to go wrong. The first four fail the request itself; the others arrive as
    /// successful answers whose body does not fit what was asked for.
    /// </summary>
    public enum Answer
    {
        NotFound,
        ServerError,
        Dropped,
        Slow,
        NotJson,
        Empty,
        HtmlPage,
        ObjectForArray,
        ArrayForObject,
        WrongType,
    }

    /// <summary>
    /// A null error means the wording is not compared, only that a line was logged.
    /// </summary>
    [Theory]
    [InlineData(Answer.NotFound, "HTTP/1.1 404 Not Found")]
    [InlineData(Answer.ServerError, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(Answer.Slow, HttpExchange.RequestTimeout)]
    [InlineData(Answer.Dropped, null)]
    public async Task A_failed_read_logs_one_line_and_never_calls_back(Answer answer, string? error)
    {
        using var log = Log.Capture();
        using var web = Harness(answer);
        server.Answer(ProbePath, Canned(answer));
        var calls = 0;

        // One read uses the relative address and the other the full one, so their two log lines
        // can be told apart by how they begin.
        web.Probe.ReadArray(Sub, _ => calls++);
        web.Probe.ReadObject("http://" + server.Host + ProbePath, _ => calls++);
        await web.Settle();

        Assert.Equal(0, calls);
        var lines = log.Messages(LogLevel.Info).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith(Sub + " ", lines.Single(l => l.StartsWith(Sub, StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith("http://" + server.Host + ProbePath + " ", StringComparison.Ordinal));
        if (error is not null)
        {
            Assert.All(lines, l => Assert.EndsWith(" " + error, l));
        }

        // A failed read is logged at info level and the caller hears nothing, unlike a body that
        // cannot be parsed.
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Here the request succeeds and only the parsing fails, so the callback does run, once, with
    /// null. Valid JSON of the wrong shape, an object in place of a list, is treated like plain
    /// text.
    /// </summary>
    [Theory]
    [InlineData(Answer.NotJson)]
    [InlineData(Answer.Empty)]
    [InlineData(Answer.HtmlPage)]
    [InlineData(Answer.ObjectForArray)]
    public async Task An_unreadable_list_answer_logs_the_body_and_calls_back_with_null(Answer answer)
    {
        using var log = Log.Capture();
        using var web = Harness(answer);
        server.Answer(ProbePath, Canned(answer));
        var results = new List<List<ProbeRecord>?>();

        web.Probe.ReadArray(Sub, results.Add);
        await web.Settle();

        Assert.Null(Assert.Single(results));
        Assert.Equal([Format(JsonUtil.CantParseJsonFormat, Sub, BodyOf(answer))], log.Messages(LogLevel.Error));
    }

    [Fact]
    public async Task A_list_with_a_wrong_typed_element_keeps_the_good_ones()
    {
        using var log = Log.Capture();
        using var web = Harness(Answer.WrongType);
        // The second element has text where a number belongs. It alone is dropped and logged with
        // its own JSON, while a null string in the third is accepted, leaving 1 and 3.
        server.Answer(ProbePath, CannedAnswer.Json("[{\"n\":1},{\"n\":\"many\"},{\"n\":3,\"s\":null}]"));
        List<ProbeRecord>? result = null;

        web.Probe.ReadArray(Sub, list => result = list);
        await web.Settle();

        Assert.Equal([1, 3], result!.Select(r => r.n));
        Assert.Equal(["can't parse json for ProbeRecord : {\"n\":\"many\"}"], log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// An empty body gives null without a log line. This differs from the list read, where an empty
    /// body is logged as an error.
    /// </summary>
    [Theory]
    [InlineData(Answer.NotJson, true)]
    [InlineData(Answer.HtmlPage, true)]
    [InlineData(Answer.ArrayForObject, true)]
    [InlineData(Answer.WrongType, true)]
    [InlineData(Answer.Empty, false)]
    public async Task An_unreadable_object_answer_calls_back_with_null(Answer answer, bool logged)
    {
        using var log = Log.Capture();
        using var web = Harness(answer);
        server.Answer(ProbePath, Canned(answer));
        var url = "http://" + server.Host + ProbePath;
        var results = new List<ProbeRecord?>();

        web.Probe.ReadObject(url, results.Add);
        await web.Settle();

        Assert.Null(Assert.Single(results));
        Assert.Equal(logged ? [Format(JsonUtil.CantParseJsonFormat, url, BodyOf(answer))] : [], log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(Answer.NotFound, "HTTP/1.1 404 Not Found")]
    [InlineData(Answer.Slow, HttpExchange.RequestTimeout)]
    [InlineData(Answer.Dropped, null)]
    public async Task A_failed_post_reports_the_error_text_with_or_without_a_completion(Answer answer, string? error)
    {
        using var web = Harness(answer);
        server.Answer(ProbePath, Canned(answer));
        var errors = new List<string>();
        var completions = 0;

        web.Probe.PostForm(Sub, new FormFields { { "a", "1" } }, errors.Add, _ => completions++);
        // Without a completion callback a failure must still reach the error callback, so two
        // errors are expected from the two posts.
        web.Probe.PostForm(Sub, new FormFields { { "a", "2" } }, errors.Add, null);
        await web.Settle();

        Assert.Equal(0, completions);
        Assert.Equal(2, errors.Count);
        // Where no wording is given, the text is compared with itself and passes; the next check
        // then still demands that it is not empty.
        Assert.All(errors, e => Assert.Equal(error ?? e, e));
        Assert.All(errors, e => Assert.NotEmpty(e));
    }

    /// <summary>
    /// Posts do not look into the body: a successful status is enough for the completion callback,
    /// even with an HTML page, and parsing is left to the caller.
    /// </summary>
    [Theory]
    [InlineData(Answer.NotJson)]
    [InlineData(Answer.Empty)]
    [InlineData(Answer.HtmlPage)]
    public async Task A_post_hands_over_the_raw_answer_unparsed(Answer answer)
    {
        using var web = Harness(answer);
        server.Answer(ProbePath, Canned(answer));
        var answers = new List<string>();
        var errors = 0;

        web.Probe.PostForm(Sub, new FormFields(), _ => errors++, answers.Add);
        await web.Settle();

        Assert.Equal(0, errors);
        Assert.Equal([BodyOf(answer)], answers);
    }

    [Fact]
    public async Task A_form_is_url_encoded_in_insertion_order()
    {
        using var web = Harness(Answer.Empty);
        server.Answer(ProbePath, CannedAnswer.Json("ok"));
        // The keys are out of alphabetical order to show that insertion order is kept. In the
        // values a space becomes +, the characters & = / ? become %26, %3D, %2F and %3F, and é
        // becomes its two UTF-8 bytes, %C3%A9.
        var form = new FormFields { { "zeta", "1" }, { "alpha", "a b&c=d" }, { "mid", "é/?" } };

        web.Probe.PostForm(Sub, form, _ => { }, null);
        await web.Settle();

        var seen = server.Single(ProbePath);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/x-www-form-urlencoded", seen.ContentType);
        Assert.Equal("zeta=1&alpha=a+b%26c%3Dd&mid=%C3%A9%2F%3F", seen.Body);
    }

    /// <summary>
    /// The switch for tokens affects only the client and admin builds. The server build sends its
    /// key with or without it, and never a bearer token.
    /// </summary>
    [Theory]
    [InlineData(BuildType.Client, false, null, null)]
    [InlineData(BuildType.Admin, false, null, null)]
    [InlineData(BuildType.Server, false, null, "KEY0123456789abc")]
    [InlineData(BuildType.Client, true, "Bearer tok-42", null)]
    [InlineData(BuildType.Admin, true, "Bearer tok-42", null)]
    [InlineData(BuildType.Server, true, null, "KEY0123456789abc")]
    public async Task Reads_and_posts_carry_a_clients_token_only_when_tokens_are_on_and_the_servers_key_always(BuildType build, bool useToken, string? authorization, string? apiKey)
    {
        using var web = new WebClientHarness(server.Host, build, useToken);
        server.Answer(ProbePath, CannedAnswer.Json("[]"));
        // The picture is served from a storage path outside the API. Its request must carry
        // neither credential, whatever the build.
        server.Answer("/storage/booth-images/images/a.png", new CannedAnswer(200, TestPictures.Png(), "image/png"));

        web.Probe.ReadArray(Sub, _ => { });
        web.Probe.PostForm(Sub, new FormFields(), _ => { }, null);
        web.Probe.ReadPicture("a.png", URLPrefix.BoothImage, _ => { });
        await web.Settle();

        foreach (var seen in server.Requests.Where(r => r.Path == ProbePath))
        {
            Assert.Equal(authorization, seen.Header(BaseWebRequestManager.AuthorizationHeader));
            Assert.Equal(apiKey, seen.Header(BaseWebRequestManager.ApiKeyField));
        }

        var picture = server.Single("/storage/booth-images/images/a.png");
        Assert.Null(picture.Header(BaseWebRequestManager.AuthorizationHeader));
        Assert.Null(picture.Header(BaseWebRequestManager.ApiKeyField));
    }

    [Fact]
    public async Task A_client_with_an_empty_token_still_sends_the_bearer_scheme()
    {
        using var web = new WebClientHarness(server.Host, BuildType.Client, useToken: true);
        // The token is changed after the harness is built and still takes effect, because the
        // header is made when a request starts.
        web.Data.token = string.Empty;
        server.Answer(ProbePath, CannedAnswer.Json("[]"));

        web.Probe.ReadArray(Sub, _ => { });
        await web.Settle();

        // "Bearer " goes out; the server trims the trailing space of a header value.
        Assert.Equal("Bearer", server.Single(ProbePath).Header(BaseWebRequestManager.AuthorizationHeader));
    }

    /// <summary>
    /// The comparison includes order: the key comes before the caller's own fields. The token
    /// setting makes no difference to the form.
    /// </summary>
    [Theory]
    [InlineData(BuildType.Server, true, new[] { "x-api-key", "user_id" })]
    [InlineData(BuildType.Client, true, new[] { "user_id" })]
    [InlineData(BuildType.Admin, true, new[] { "user_id" })]
    [InlineData(BuildType.Server, false, new[] { "x-api-key", "user_id" })]
    public void Only_the_server_puts_its_api_key_into_a_form(BuildType build, bool useToken, string[] keys)
    {
        using var web = new WebClientHarness(server.Host, build, useToken);

        var form = web.Probe.FormWithCredential(("user_id", "42"));

        Assert.Equal(keys, form.Select(f => f.Key));
    }

    /// <summary>
    /// Each case spoils the credential which that build really sends: the token for a client, the
    /// key for the server.
    /// </summary>
    [Theory]
    [InlineData(BuildType.Client, "tok\r\nX-Injected: yes", "KEY")]
    [InlineData(BuildType.Server, "tok", "KEY\nX-Injected: yes")]
    public async Task A_credential_with_a_line_break_fails_the_request_instead_of_adding_a_header(BuildType build, string token, string apiKey)
    {
        using var web = new WebClientHarness(server.Host, build, useToken: true);
        web.Data.token = token;
        web.Urls.apiKey = apiKey;
        server.Answer(ProbePath, CannedAnswer.Json("[]"));
        var errors = new List<string>();

        web.Probe.PostForm(Sub, new FormFields(), errors.Add, null);
        await web.Settle();

        Assert.StartsWith(BaseWebRequestManager.UnsafeHeaderValue, Assert.Single(errors));
        // The failure happens before anything is sent, so the server has seen no request, yet the
        // caller gets it through the usual error callback.
        Assert.Empty(server.Requests);
    }

    [Fact]
    public async Task The_address_is_taken_from_the_preset_selected_when_the_request_starts()
    {
        using var web = Harness(Answer.Empty);
        server.Answer(ProbePath, CannedAnswer.Json("[]"));
        server.Answer("/api/v3/probe", CannedAnswer.Json("[]"));

        web.Probe.ReadArray(Sub, _ => { });
        // Setting 2 leads to the /api/v3 address. The first read has already started and keeps
        // /api/v1, even if its answer is still to come.
        web.Runtime.SetSetting(2);
        web.Probe.ReadArray(Sub, _ => { });
        await web.Settle();

        // Sorted, because two requests under way together may reach the server in either order.
        Assert.Equal([ProbePath, "/api/v3/probe"], server.Requests.Select(r => r.Path).Order());
    }

    [Fact]
    public async Task Answers_wait_in_the_main_thread_queue_until_a_frame_runs_them_on_the_stepping_thread()
    {
        using var web = Harness(Answer.Empty);
        server.Answer(ProbePath, CannedAnswer.Json("[{\"n\":1}]"));
        var calls = 0;
        // True only while the world is being stepped, so the callback can record whether it ran
        // inside a frame.
        var inFrame = false;
        var calledInFrame = false;
        var callbackThread = -1;

        web.Probe.ReadArray(Sub, _ =>
        {
            calls++;
            calledInFrame = inFrame;
            callbackThread = Environment.CurrentManagedThreadId;
        });
        await web.WaitForQueuedAnswer();
        // Leaves a callback that did not wait for a frame some time to show itself; the count is
        // then taken before the step.
        await Task.Delay(50);
        var beforeStep = calls;
        inFrame = true;
        // Read after the last await, since the test may continue on another thread than the one it
        // began on.
        var steppingThread = Environment.CurrentManagedThreadId;
        web.World.Step(WebClientHarness.FrameSeconds);
        inFrame = false;

        Assert.Equal(0, beforeStep);
        Assert.Equal(1, calls);
        Assert.True(calledInFrame);
        Assert.Equal(steppingThread, callbackThread);
    }

    [Fact]
    public async Task Stopping_cancels_requests_in_flight_and_none_of_them_calls_back()
    {
        using var web = Harness(Answer.Empty);
        // The long delay keeps the requests open, so that stopping finds them in flight and not
        // already answered.
        server.Answer(ProbePath, CannedAnswer.Json("[]") with { Delay = TimeSpan.FromSeconds(30) });
        server.Answer("/api/v1/other", CannedAnswer.Json("[]"));
        var calls = 0;

        web.Probe.ReadArray(Sub, _ => calls++);
        web.Probe.PostForm(Sub, new FormFields(), _ => calls++, _ => calls++);
        web.Probe.ReadPicture("http://" + server.Host + ProbePath, URLPrefix.None, _ => calls++);
        // Waits until the server holds all three. If the stop came earlier, a request might never
        // arrive and there would be no abort to observe.
        await web.StepUntil(() => server.Requests.Count(r => r.Path == ProbePath) == 3, "the requests to reach the server");
        web.Probe.StopAllRequest();

        // The limit of 20 seconds lies below the 30 second delay, so a request that is not
        // cancelled fails the test by timeout before its answer could come.
        var aborted = await Task.WhenAll(server.Requests.Select(r => r.Aborted.Task.WaitAsync(TimeSpan.FromSeconds(20))));
        web.World.StepFrames(10, WebClientHarness.FrameSeconds);

        Assert.All(aborted, Assert.True);
        // Both callbacks of the post are counted too: cancelling is not reported to the caller as
        // an error.
        Assert.Equal(0, calls);
        Assert.Equal(0, web.Probe.PendingRequests);
    }

    [Fact]
    public async Task Stopping_drops_answers_already_waiting_for_the_next_frame_but_not_other_clients_or_later_requests()
    {
        using var web = Harness(Answer.Empty);
        server.Answer(ProbePath, CannedAnswer.Json("[]"));
        var stopped = 0;
        var later = 0;

        web.Probe.ReadArray(Sub, _ => stopped++);
        // The answer has arrived and is queued, but no frame has delivered it. Stopping must
        // therefore also discard queued callbacks, not only cancel open connections.
        await web.WaitForQueuedAnswer();
        web.Probe.StopAllRequest();
        web.World.StepFrames(3, WebClientHarness.FrameSeconds);
        web.Probe.ReadArray(Sub, _ => later++);
        web.Client.RequestMeetingRooms(_ => later++);
        server.Answer("/api/v1/meetingroom/", CannedAnswer.Json("[]"));
        await web.Settle();

        Assert.Equal(0, stopped);
        // One call comes from the stopped client's new request and one from another client, so
        // stopping neither disables a client for good nor reaches beyond it.
        Assert.Equal(2, later);
    }

    /// <summary>
    /// Pictures differ from other reads: a failed request is logged as an error and the callback
    /// still runs, with null. An HTML page arrives successfully and fails only when it is decoded.
    /// </summary>
    [Theory]
    [InlineData(Answer.NotFound, "HTTP/1.1 404 Not Found")]
    [InlineData(Answer.Slow, HttpExchange.RequestTimeout)]
    [InlineData(Answer.HtmlPage, PictureDecoder.UnsupportedFormat)]
    [InlineData(Answer.Empty, PictureDecoder.UnsupportedFormat)]
    public async Task A_picture_that_does_not_come_logs_an_error_and_calls_back_with_null(Answer answer, string error)
    {
        using var log = Log.Capture();
        using var web = Harness(answer);
        server.Answer("/storage/booth-images/images/a.png", Canned(answer));
        var results = new List<Texture2D?>();

        web.Probe.ReadPicture("a.png", URLPrefix.BoothImage, results.Add);
        await web.Settle();

        Assert.Null(Assert.Single(results));
        // The error text and the word subDomain join without a space, and the line ends with one;
        // the comparison is exact.
        Assert.Equal([error + "subDomain a.png , urlPrefix BoothImage "], log.Messages(LogLevel.Error));
    }

    [Fact]
    public async Task A_picture_that_is_not_quite_a_png_fails_like_any_other_bad_picture()
    {
        using var log = Log.Capture();
        using var web = Harness(Answer.Empty);
        // Twenty bytes hold the 8 byte PNG signature, the length and type of the first chunk, and
        // its width field. The data is thus recognisable as PNG but breaks off inside the header.
        var truncated = TestPictures.Png()[..20];
        server.Answer("/x.png", new CannedAnswer(200, truncated, "image/png"));
        var results = new List<Texture2D?>();

        web.Probe.ReadPicture("http://" + server.Host + "/x.png", URLPrefix.None, results.Add);
        await web.Settle();

        Assert.Null(Assert.Single(results));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("png", "/storage/booth-images/images/poster.png", "poster.png", URLPrefix.BoothImage)]
    [InlineData("jpeg", "/media/shot.jpg", "/media/shot.jpg", URLPrefix.None)]
    public async Task A_picture_becomes_a_texture_with_its_rows_from_the_bottom_up(string kind, string path, string subDomain, URLPrefix prefix)
    {
        using var web = Harness(Answer.Empty);
        var file = kind == "png" ? TestPictures.Png() : TestPictures.Jpeg();
        server.Answer(path, new CannedAnswer(200, file, "image/" + kind));
        // With the booth prefix a bare file name is expanded to the storage path; without a prefix
        // the caller has to pass the full address.
        var address = prefix == URLPrefix.None ? "http://" + server.Host + subDomain : subDomain;
        Texture2D? texture = null;

        web.Probe.ReadPicture(address, prefix, t => texture = t);
        await web.Settle();

        Assert.NotNull(texture);
        Assert.Equal((TestPictures.Width, TestPictures.Height), (texture.Width, texture.Height));
        // Row 0 of the texture is the bottom of the picture, which is blue, and the last row is
        // the red top. The loose limits of 0.8 and 0.2 leave room for JPEG loss.
        var bottom = texture.GetPixel(0, 0);
        var top = texture.GetPixel(0, TestPictures.Height - 1);
        Assert.True(bottom.B > 0.8f && bottom.R < 0.2f, "bottom row " + bottom);
        Assert.True(top.R > 0.8f && top.B < 0.2f, "top row " + top);
    }

    /// <summary>
    /// Only the slow answer gets the short timeout, so that the test need not wait long; null
    /// leaves the harness's own default in force.
    /// </summary>
    private WebClientHarness Harness(Answer answer) =>
        new(server.Host, timeout: answer == Answer.Slow ? WebClientHarness.ShortTimeout : null);

    private static string Format(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);

    /// <summary>
    /// The slow answer is held back for 30 seconds so that the client's timeout comes first. Cases
    /// without an arm of their own send the text from BodyOf, which keeps the body sent and the
    /// body expected in the log the same.
    /// </summary>
    private static CannedAnswer Canned(Answer answer) => answer switch
    {
        Answer.NotFound => CannedAnswer.Text(Html, "text/html", 404),
        Answer.ServerError => CannedAnswer.Json("{\"error\":\"boom\"}", 500),
        Answer.Dropped => CannedAnswer.Json("[]") with { Drop = true },
        Answer.Slow => CannedAnswer.Json("[]") with { Delay = TimeSpan.FromSeconds(30) },
        Answer.HtmlPage => CannedAnswer.Text(Html, "text/html"),
        _ => CannedAnswer.Json(BodyOf(answer)),
    };

    /// <summary>
    /// Two of the bodies are valid JSON of the wrong shape, and WrongType has the right shape with
    /// text in a number field. The last arm covers the failed requests, whose body is not compared.
    /// </summary>
    private static string BodyOf(Answer answer) => answer switch
    {
        Answer.NotJson => "plain words, no JSON",
        Answer.Empty => string.Empty,
        Answer.HtmlPage => Html,
        Answer.ObjectForArray => "{\"n\":1}",
        Answer.ArrayForObject => "[{\"n\":1}]",
        Answer.WrongType => "{\"n\":\"many\"}",
        _ => string.Empty,
    };
}
