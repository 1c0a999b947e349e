/*
 * Checks that the visitor card and picture statistics clients each report themselves available
 * only when the extensions answer names them. Each case scripts one answer, asks both clients and
 * steps the world until both have called back. A missing path, a server error and an unreadable
 * body must all end in a plain false, not in silence.
 */
using Exhibition.Web;

namespace Exhibition.Tests.Web;

/// <summary>The back end's optional extensions: each client offers its own only when <c>/extensions/</c> names it.</summary>
public sealed class BackendExtensionWebClientTests : IClassFixture<ScriptedServerFixture>
{
    private const string Extensions = "/api/v1/extensions/";

    private readonly ScriptedHttpServer server;

    public BackendExtensionWebClientTests(ScriptedServerFixture fixture)
    {
        server = fixture.Server;
        // The server is shared by the tests of this class, so answers and requests of the previous
        // case are cleared first.
        server.Reset();
    }

    /// <summary>
    /// The second case leaves one name out altogether: an absent name counts as a no, the same as
    /// an explicit false.
    /// </summary>
    public static TheoryData<string, int, string, bool, bool> Answers => new()
    {
        // what, status (0: the path is not there), body, cards offered, pictures counted
        { "a back end with both", 200, "{\"visitor_cards\":true,\"picture_statistics\":true}", true, true },
        { "a back end with cards only", 200, "{\"visitor_cards\":true}", true, false },
        { "a back end that says no", 200, "{\"visitor_cards\":false,\"picture_statistics\":false}", false, false },
        { "a back end without the operation", 0, string.Empty, false, false },
        { "an answer that is no such object", 200, "<html>maintenance</html>", false, false },
        { "a failing back end", 500, "{\"error\":\"boom\"}", false, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task An_extension_is_offered_only_when_the_back_end_names_it(string what, int status, string body, bool cards, bool pictures)
    {
        using var web = new WebClientHarness(server.Host);
        var cardClient = Attach(web, new VisitorCardsWebClient(web.Urls, web.Data, web.Constants, web.Runtime, web.World.MainThread));
        var pictureClient = Attach(web, new PictureStatisticsWebClient(web.Urls, web.Data, web.Constants, web.Runtime, web.World.MainThread));
        if (status != 0)
        {
            server.Answer(Extensions, CannedAnswer.Json(body, status));
        }

        // Null stands for "not called back yet", which keeps a missing callback apart from an
        // answer of false.
        bool? cardsSaid = null, picturesSaid = null;
        cardClient.CheckAvailable(a => cardsSaid = a);
        pictureClient.CheckAvailable(a => picturesSaid = a);
        await web.StepUntil(() => cardsSaid is not null && picturesSaid is not null, what);

        Assert.Equal((cards, pictures), (cardsSaid, picturesSaid));
    }

    /// <summary>
    /// The client has to be a component of an object in the world before it is used. The concrete
    /// type is returned so that the caller can reach CheckAvailable.
    /// </summary>
    private static T Attach<T>(WebClientHarness web, T client)
        where T : BaseWebRequestManager
    {
        web.World.CreatePersistentObject(typeof(T).Name).AddComponent(client);
        return client;
    }
}
