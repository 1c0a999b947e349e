/*
 * Checks the visitor card client over a loopback socket: whether cards are offered, leaving a
 * card, and reading a booth's cards. Each test attaches its own client to the harness's world and
 * steps frames until the callbacks have run. The constructor clears the shared back end, so a path
 * left unscripted answers 404.
 */
using Exhibition.Web;

namespace Exhibition.Tests.Web;

public sealed class VisitorCardsWebClientTests : IClassFixture<ScriptedServerFixture>
{
    private const string Extensions = "/api/v1/extensions/";

    private readonly ScriptedHttpServer server;

    public VisitorCardsWebClientTests(ScriptedServerFixture fixture)
    {
        server = fixture.Server;
        server.Reset();
    }

    public static TheoryData<string, int, string, bool> Answers => new()
    {
        // what, status (0: the path is not there), body, offered
        { "a back end with cards", 200, "{\"visitor_cards\":true}", true },
        { "a back end that says no", 200, "{\"visitor_cards\":false}", false },
        { "a back end without the operation", 0, string.Empty, false },
        { "an answer that is no such object", 200, "<html>maintenance</html>", false },
        { "a failing back end", 500, "{\"error\":\"boom\"}", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Cards_are_offered_only_when_the_back_end_says_it_keeps_them(string what, int status, string body, bool available)
    {
        using var web = new WebClientHarness(server.Host);
        var cards = Attach(web);
        // With status 0 nothing is scripted, so the client meets a plain 404 with an HTML body.
        if (status != 0)
        {
            server.Answer(Extensions, CannedAnswer.Json(body, status));
        }

        // Starting from null keeps "not answered yet" apart from "answered false", which the wait
        // below depends on.
        bool? said = null;
        cards.CheckAvailable(a => said = a);
        await web.StepUntil(() => said is not null, what);

        Assert.Equal(available, said);
    }

    [Fact]
    public async Task Leaving_a_card_posts_the_visitor_and_the_booth_and_reading_them_takes_the_list()
    {
        using var web = new WebClientHarness(server.Host);
        var cards = Attach(web);
        server.Answer("/api/v1/booth/leave_card", CannedAnswer.Json("{\"message\":\"Card left.\"}"));
        server.Answer("/api/v1/booth/cards/7", CannedAnswer.Json("[{\"user_id\":21,\"name\":\"Amira Haddad\",\"company\":\"Haddad Studio\",\"left_at\":\"2030-03-10T09:20:05.000000Z\"}]"));
        var results = new List<bool>();
        List<VisitorCardData>? list = null;
        var unread = false;

        cards.LeaveCard(7, results.Add);
        cards.RequestCards(7, l => list = l);
        // Booth 8 has no script and answers 404, so its callback must receive null; unread would
        // stay false if a list came instead.
        cards.RequestCards(8, l => unread = l is null);
        // All three answers must be in before the card path is scripted again, or the first post
        // could meet the 500 meant for the second.
        await web.StepUntil(() => results.Count == 1 && list is not null && unread, "the answers");
        server.Answer("/api/v1/booth/leave_card", CannedAnswer.Json("{\"error\":\"boom\"}", 500));
        cards.LeaveCard(8, results.Add);
        await web.StepUntil(() => results.Count == 2, "the failed card");

        // Two posts to this path are recorded by now, so First picks the one for booth 7. The
        // user_id 42 is the harness's default visitor.
        Assert.Equal("user_id=42&booth_id=7", server.Requests.First(r => r.Path == "/api/v1/booth/leave_card").Body);
        Assert.Equal([true, false], results);
        Assert.Equal(("Amira Haddad", "Haddad Studio", "2030-03-10T09:20:05.000000Z"), (list![0].name, list[0].company, list[0].left_at));
    }

    /// <summary>
    /// The client shares the harness's main-thread queue, but Settle does not count its requests,
    /// so tests wait with StepUntil on their own results.
    /// </summary>
    private static VisitorCardsWebClient Attach(WebClientHarness web)
    {
        var client = new VisitorCardsWebClient(web.Urls, web.Data, web.Constants, web.Runtime, web.World.MainThread);
        web.World.CreatePersistentObject("Cards").AddComponent(client);
        return client;
    }
}
