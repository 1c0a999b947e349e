/*
 * Checks over a loopback socket that opening a picture makes the statistics client post a form
 * with the visitor, the picture and the action type. The back end is shared by the class, so the
 * constructor clears its script and its recorded requests before each test.
 */
using Exhibition.Web;

namespace Exhibition.Tests.Web;

public sealed class PictureStatisticsWebClientTests : IClassFixture<ScriptedServerFixture>
{
    private readonly ScriptedHttpServer server;

    public PictureStatisticsWebClientTests(ScriptedServerFixture fixture)
    {
        server = fixture.Server;
        server.Reset();
    }

    [Fact]
    public async Task A_picture_opened_is_posted_as_the_seventh_booth_action()
    {
        using var web = new WebClientHarness(server.Host);
        var pictures = Attach(web);
        server.Answer("/api/v1/themes/set_booth_visitor", CannedAnswer.Json("{\"message\":\"Booth action counted.\"}"));

        pictures.PictureOpened(607);
        // PendingRequests is also zero while nothing has been sent, so the recorded path is what
        // proves that a post was made.
        await web.StepUntil(() => pictures.PendingRequests == 0 && server.Requests.Any(r => r.Path == "/api/v1/themes/set_booth_visitor"), "the post");

        Assert.Equal("id=42&booth_id=607&type=7", server.Requests.Single(r => r.Path == "/api/v1/themes/set_booth_visitor").Body);
    }

    /// <summary>
    /// The harness's Settle does not count this client's requests, which is why the test waits on
    /// the client's own PendingRequests.
    /// </summary>
    private static PictureStatisticsWebClient Attach(WebClientHarness web)
    {
        var client = new PictureStatisticsWebClient(web.Urls, web.Data, web.Constants, web.Runtime, web.World.MainThread);
        web.World.CreatePersistentObject("Pictures").AddComponent(client);
        return client;
    }
}
