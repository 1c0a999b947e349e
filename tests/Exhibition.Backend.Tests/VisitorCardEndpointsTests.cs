/*
 * Checks who can leave a visitor's card at a booth and who can read the cards, against one back
 * end shared by the class. The number after /api/v in a path selects the floor, and a booth is
 * known only on its own floor. BoothIdAsync turns a location into the booth id the requests need,
 * and LeaveAsync posts a card and checks the status. Cards and clock changes outlast a test, so
 * the tests that leave or refuse cards use different booths.
 */
using System.Net;

namespace Exhibition.Backend.Tests;

/// <summary>The visitors' cards extension with token checks on: who may leave a card and who may read them.</summary>
public sealed class VisitorCardEndpointsTests : IClassFixture<TokenBackendFixture>
{
    private const string Amira = "amira@exhibition.test";
    private const string Ben = "ben@exhibition.test";

    private readonly TokenBackendFixture backend;

    public VisitorCardEndpointsTests(TokenBackendFixture backend)
    {
        this.backend = backend;
    }

    [Fact]
    public async Task The_back_end_says_it_keeps_cards()
    {
        var extensions = await backend.GetJsonAsync("/api/v1/extensions/", bearer: await backend.TokenOfAsync(Amira));

        Assert.True(extensions.GetProperty("visitor_cards").GetBoolean());
    }

    /// <summary>
    /// Amira leaves a card at minute 0, Ben at minute 3, and Amira tries again at minute 6. The
    /// booth must have no other cards, as the full list is compared.
    /// </summary>
    [Fact]
    public async Task A_visitor_leaves_one_card_per_booth_and_its_assistant_reads_them_newest_first()
    {
        var booth = await BoothIdAsync(2, 2004);
        var amira = await backend.TokenOfAsync(Amira);
        var ben = await backend.TokenOfAsync(Ben);
        // Taken before the clock moves, since it is the time expected on Amira's card. The
        // fraction is literal text in the format, so the answer must have six zeros there whatever
        // the clock holds.
        var firstTime = backend.Clock.Now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'.000000Z'", System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal("Card left.", await LeaveAsync(2, booth, 21, amira, HttpStatusCode.OK));
        backend.Clock.Now += TimeSpan.FromMinutes(3);
        Assert.Equal("Card left.", await LeaveAsync(2, booth, 22, ben, HttpStatusCode.OK));
        backend.Clock.Now += TimeSpan.FromMinutes(3);
        // The repeat answers OK with another message. Had it added a card or renewed the time, the
        // list below would have a third entry or begin with 21.
        Assert.Equal("Card already left.", await LeaveAsync(2, booth, 21, amira, HttpStatusCode.OK));

        var cards = await backend.GetJsonAsync("/api/v2/booth/cards/" + booth, bearer: await backend.TokenOfAsync("assistant-2004@exhibition.test"));
        Assert.Equal([22, 21], cards.EnumerateArray().Select(c => c.GetProperty("user_id").GetInt32()));
        // Index 1 is the older card, Amira's, because the newest comes first.
        var first = cards[1];
        Assert.Equal("Amira Haddad", first.GetProperty("name").GetString());
        Assert.Equal("Haddad Studio", first.GetProperty("company").GetString());
        Assert.Equal(firstTime, first.GetProperty("left_at").GetString());

        // The cards are the booth's: another booth of the floor has none, another floor does not know the booth.
        Assert.Empty((await backend.GetJsonAsync("/api/v2/booth/cards/" + await BoothIdAsync(2, 2003), bearer: await backend.TokenOfAsync("admin@exhibition.test"))).EnumerateArray());
        // An administrator asks, so the 404 comes from the floor and not from missing rights.
        using var otherFloor = await backend.GetAsync("/api/v1/booth/cards/" + booth, bearer: await backend.TokenOfAsync("admin@exhibition.test"));
        Assert.Equal(HttpStatusCode.NotFound, otherFloor.StatusCode);
    }

    /// <summary>
    /// Public and static because MemberData reads it by name. The first value of a row serves only
    /// the failure message.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> Readers => new()
    {
        // who reads the cards of booth 1007, and the answer
        { "a visitor", Amira, HttpStatusCode.Forbidden },
        { "another booth's assistant", "assistant-1008@exhibition.test", HttpStatusCode.Forbidden },
        { "the booth's assistant", "assistant-1007@exhibition.test", HttpStatusCode.OK },
        { "an administrator", "admin@exhibition.test", HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task Only_the_booth_s_assistant_and_administrators_read_its_cards(string who, string reader, HttpStatusCode status)
    {
        using var response = await backend.GetAsync("/api/v1/booth/cards/" + await BoothIdAsync(1, 1007), bearer: await backend.TokenOfAsync(reader));

        // Assert.True is used instead of Assert.Equal because it takes a message, which names the
        // reader that got the wrong answer.
        Assert.True(status == response.StatusCode, who + " got " + response.StatusCode);
    }

    [Fact]
    public async Task A_card_is_left_only_by_its_owner_at_a_booth_of_the_floor()
    {
        var amira = await backend.TokenOfAsync(Amira);
        var booth = await BoothIdAsync(1, 1009);

        // Amira is user 21, so naming user 22 with her token is an attempt to leave Ben's card.
        await LeaveAsync(1, booth, 22, amira, HttpStatusCode.Forbidden);
        await LeaveAsync(1, 99999, 21, amira, HttpStatusCode.NotFound);
        // Booth 1009 exists, but on floor 1; asked through floor 2 it is as unknown as id 99999.
        await LeaveAsync(2, booth, 21, amira, HttpStatusCode.NotFound);
        // The booth_id is left out, which is a malformed request (400) rather than an unknown
        // booth (404).
        using var missing = await backend.PostFormAsync("/api/v1/booth/leave_card", [KeyValuePair.Create("user_id", "21")], bearer: amira);
        Assert.Equal(HttpStatusCode.BadRequest, missing.StatusCode);
        // Both fields are valid here and only the bearer is absent, so the 401 can have no other
        // cause.
        using var anonymous = await backend.PostFormAsync("/api/v1/booth/leave_card", [KeyValuePair.Create("user_id", "21"), KeyValuePair.Create("booth_id", booth.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
    }

    /// <summary>
    /// Returns the message of an accepted card and null for an expected refusal, whose body is not
    /// read. An unexpected status fails the test inside this method.
    /// </summary>
    private async Task<string?> LeaveAsync(int floor, int booth, int user, string token, HttpStatusCode status)
    {
        using var response = await backend.PostFormAsync(
            "/api/v" + floor + "/booth/leave_card",
            [KeyValuePair.Create("user_id", user.ToString(System.Globalization.CultureInfo.InvariantCulture)), KeyValuePair.Create("booth_id", booth.ToString(System.Globalization.CultureInfo.InvariantCulture))],
            bearer: token);
        Assert.Equal(status, response.StatusCode);
        return status == HttpStatusCode.OK ? (await BackendFixture.ReadJsonAsync(response)).GetProperty("message").GetString() : null;
    }

    /// <summary>
    /// Signs in as Amira because the booth list needs a token here. Single fails when the floor has
    /// no booth, or more than one, at the location.
    /// </summary>
    private async Task<int> BoothIdAsync(int floor, int location)
    {
        var booths = await backend.GetJsonAsync("/api/v" + floor + "/booth/", bearer: await backend.TokenOfAsync(Amira));
        return booths.EnumerateArray().Single(b => b.GetProperty("location").GetInt32() == location).GetProperty("id").GetInt32();
    }
}
