using Exhibition.Web;

namespace Exhibition.Tests.Web;

public sealed class PictureStatisticsWebClientTests : IClassFixture<ScriptedServerFixture>
{
    private const string Extensions = "/api/v1/extensions/";

    private readonly ScriptedHttpServer server;

    public PictureStatisticsWebClientTests(ScriptedServerFixture fixture)
    {
        server = fixture.Server;
        server.Reset();
    }

    public static TheoryData<string, int, string, bool> Answers => new()
    {
        // what, status (0: the path is not there), body, counted
        { "a back end that counts pictures", 200, "{\"visitor_cards\":true,\"picture_statistics\":true}", true },
        { "a back end that keeps only cards", 200, "{\"visitor_cards\":true}", false },
        { "a back end without extensions", 0, string.Empty, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Pictures_are_counted_only_when_the_back_end_names_the_extension(string what, int status, string body, bool counted)
    {
        using var web = new WebClientHarness(server.Host);
        var pictures = Attach(web);
        if (status != 0)
        {
            server.Answer(Extensions, CannedAnswer.Json(body, status));
        }

        bool? said = null;
        pictures.CheckAvailable(a => said = a);
        await web.StepUntil(() => said is not null, what);

        Assert.Equal(counted, said);
    }

    [Fact]
    public async Task A_picture_opened_is_posted_as_the_seventh_booth_action()
    {
        using var web = new WebClientHarness(server.Host);
        var pictures = Attach(web);
        server.Answer("/api/v1/themes/set_booth_visitor", CannedAnswer.Json("{\"message\":\"Booth action counted.\"}"));

        pictures.PictureOpened(607);
        await web.StepUntil(() => pictures.PendingRequests == 0 && server.Requests.Any(r => r.Path == "/api/v1/themes/set_booth_visitor"), "the post");

        Assert.Equal("id=42&booth_id=607&type=7", server.Requests.Single(r => r.Path == "/api/v1/themes/set_booth_visitor").Body);
    }

    private static PictureStatisticsWebClient Attach(WebClientHarness web)
    {
        var client = new PictureStatisticsWebClient(web.Urls, web.Data, web.Constants, web.Runtime, web.World.MainThread);
        web.World.CreatePersistentObject("Pictures").AddComponent(client);
        return client;
    }
}
