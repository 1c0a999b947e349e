/*
 * Calls the client operations over HTTP and checks both the values and the exact JSON keys of the
 * answers. All tests share the fixture's server and its database, so changes made by one stay for
 * the next. They keep apart by working on different users and by comparing counters before and
 * after instead of expecting fixed totals. Paths with v1 and v2 address the two floors: meetings
 * and booths belong to a floor, while accounts and avatars are reached through either.
 */
using System.Net;
using System.Text.Json;

namespace Exhibition.Backend.Tests;

/// <summary>The client operations with token checks off, as the visitor client calls them.</summary>
public sealed class ClientEndpointsTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture backend;

    public ClientEndpointsTests(BackendFixture backend)
    {
        this.backend = backend;
    }

    [Fact]
    public async Task Login_answers_the_user_record_under_user_with_a_token_the_profile_accepts()
    {
        var user = await backend.LoginAsync("amira@exhibition.test", BackendOptions.DefaultDemoPassword);

        Assert.Equal(21, user.GetProperty("id").GetInt32());
        Assert.Equal("Amira Haddad", user.GetProperty("name").GetString());
        Assert.Equal(2, user.GetProperty("role_id").GetInt32());
        Assert.Equal(0, user.GetProperty("hide_info").GetInt32());
        Assert.Equal("users/21.png", user.GetProperty("avatar").GetString());
        var token = user.GetProperty("api_token").GetString();
        Assert.False(string.IsNullOrEmpty(token));

        // Uses the token right away as a bearer token; the profile has to lead back to user 21,
        // not merely accept the token.
        var profile = await backend.GetJsonAsync("/api/v1/profile", bearer: token);
        Assert.Equal(21, profile.GetProperty("id").GetInt32());
    }

    /// <summary>
    /// The rows show that the e-mail address ignores case, that bot accounts have the load-test
    /// password and not the demo one, and that the admin account does not accept the load-test
    /// password. The blocked user is refused even with the right password.
    /// </summary>
    [Theory]
    [InlineData("AMIRA@exhibition.test", BackendOptions.DefaultDemoPassword, true)]
    [InlineData("amira@exhibition.test", "wrong", false)]
    [InlineData("nobody@exhibition.test", BackendOptions.DefaultDemoPassword, false)]
    [InlineData("blocked@exhibition.test", BackendOptions.DefaultDemoPassword, false)]
    [InlineData("bot-0001@exhibition.test", BackendOptions.DefaultLoadTestPassword, true)]
    [InlineData("bot-1000@exhibition.test", BackendOptions.DefaultLoadTestPassword, true)]
    [InlineData("bot-0002@exhibition.test", BackendOptions.DefaultDemoPassword, false)]
    [InlineData("admin@exhibition.test", BackendOptions.DefaultLoadTestPassword, false)]
    public async Task Login_checks_the_password_and_refuses_blocked_users(string email, string password, bool accepted)
    {
        using var response = await backend.PostFormAsync("/api/v1/user/login", ("email", email), ("password", password));

        // A refusal is an answer without a user record, so the client can say so at once.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = await BackendFixture.ReadJsonAsync(response);
        Assert.Equal(accepted, body.TryGetProperty("user", out _));
        // Together with the check above, this demands exactly one of "user" and "error" in the
        // answer.
        Assert.Equal(!accepted, body.TryGetProperty("error", out _));
    }

    [Fact]
    public async Task Every_listed_demo_account_signs_in_except_the_blocked_one()
    {
        // Signs all accounts in at the same time and through the second floor's path, so the
        // logins must also bear running in parallel.
        var results = await Task.WhenAll(backend.Server.DemoAccounts.Select(async account =>
        {
            using var response = await backend.PostFormAsync("/api/v2/user/login", ("email", account.Email), ("password", account.Password));
            var body = await BackendFixture.ReadJsonAsync(response);
            return (account, signedIn: body.TryGetProperty("user", out _));
        }));

        // User 31 is the blocked account. The comparison works in both directions: 31 must be
        // refused and all others must be let in.
        Assert.All(results, r => Assert.Equal(r.account.UserId != 31, r.signedIn));
    }

    [Fact]
    public async Task A_saved_avatar_reads_back_and_replaces_the_previous_one()
    {
        var before = await backend.GetJsonAsync("/api/v1/user/get_character/24");
        // User 24 must already have an avatar, or the save below would create one instead of
        // replacing it.
        Assert.Equal(JsonValueKind.Object, before.GetProperty("character_data").ValueKind);

        const string look = "{\"gender\":1,\"Hair\":5,\"Face\":3,\"FacialHair\":0,\"Shirt\":7,\"Pants\":3,\"Shose\":3}";
        using var save = await backend.PostFormAsync("/api/v1/user/character", ("user_id", "24"), ("character_data", look));
        Assert.Equal(HttpStatusCode.OK, save.StatusCode);

        // Saved through v1 and read through v2, because an avatar belongs to the user and not to a
        // floor.
        var after = await backend.GetJsonAsync("/api/v2/user/get_character/24");
        // Compares raw text, so key order and spacing must come back as they were sent, not just
        // the same values.
        Assert.Equal(look, after.GetProperty("character_data").GetRawText());
    }

    /// <summary>
    /// These users exist, so the answer is a 200 that simply lacks character_data; an unknown id
    /// would give 404. No test on this shared server may save an avatar for them.
    /// </summary>
    [Theory]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(2)]
    public async Task Users_without_a_saved_avatar_get_an_object_without_character_data(int userId)
    {
        var answer = await backend.GetJsonAsync("/api/v1/user/get_character/" + userId);

        Assert.Equal(userId, answer.GetProperty("user_id").GetInt32());
        Assert.False(answer.TryGetProperty("character_data", out _));
    }

    /// <summary>
    /// In order: a gender outside 0 and 1, a negative part number, a missing key, a number given as
    /// a string, a fraction, an array in place of an object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"gender\":2,\"Hair\":0,\"Face\":0,\"FacialHair\":0,\"Shirt\":0,\"Pants\":0,\"Shose\":0}")]
    [InlineData("{\"gender\":0,\"Hair\":-1,\"Face\":0,\"FacialHair\":0,\"Shirt\":0,\"Pants\":0,\"Shose\":0}")]
    [InlineData("{\"gender\":0,\"Hair\":0,\"Face\":0,\"FacialHair\":0,\"Shirt\":0,\"Pants\":0}")]
    [InlineData("{\"gender\":0,\"Hair\":\"1\",\"Face\":0,\"FacialHair\":0,\"Shirt\":0,\"Pants\":0,\"Shose\":0}")]
    [InlineData("{\"gender\":0,\"Hair\":1.5,\"Face\":0,\"FacialHair\":0,\"Shirt\":0,\"Pants\":0,\"Shose\":0}")]
    [InlineData("[1,2,3]")]
    [InlineData("not json")]
    public async Task A_malformed_avatar_is_refused_and_the_saved_one_kept(string characterData)
    {
        // User 27 needs a seeded avatar, which is read before and after the refused save to show
        // that nothing was overwritten.
        var before = (await backend.GetJsonAsync("/api/v1/user/get_character/27")).GetProperty("character_data").GetRawText();

        using var save = await backend.PostFormAsync("/api/v1/user/character", ("user_id", "27"), ("character_data", characterData));

        Assert.Equal(HttpStatusCode.BadRequest, save.StatusCode);
        Assert.Equal(before, (await backend.GetJsonAsync("/api/v1/user/get_character/27")).GetProperty("character_data").GetRawText());
    }

    [Fact]
    public async Task Joining_a_meeting_puts_it_on_the_schedule_once()
    {
        var reservations = await backend.GetJsonAsync("/api/v2/reservations/meeting_reservations");
        // Takes the id from the list instead of a constant, so the test does not depend on how
        // many meetings are seeded.
        var last = reservations.EnumerateArray().Last();
        var id = last.GetProperty("id").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);

        using var first = await backend.PostFormAsync("/api/v2/reservations/meeting_join", ("user_id", "30"), ("room_reservation_id", id));
        // Repeating a join is not an error: it answers 200 again, and the single entry checked
        // below shows that it added nothing.
        using var second = await backend.PostFormAsync("/api/v2/reservations/meeting_join", ("user_id", "30"), ("room_reservation_id", id));
        // The same id through the first floor's path gives 404, since a reservation is known on
        // its own floor only.
        using var otherFloor = await backend.PostFormAsync("/api/v1/reservations/meeting_join", ("user_id", "30"), ("room_reservation_id", id));

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, otherFloor.StatusCode);
        var schedule = (await backend.GetJsonAsync("/api/v2/reservations/get_my_schedule/30")).EnumerateArray().ToList();
        // Holds only while user 30 has no other meeting on the second floor, so other tests in
        // this class must not join one for that user.
        var entry = Assert.Single(schedule);
        Assert.Equal(last.GetProperty("id").GetInt32(), entry.GetProperty("id").GetInt32());
        // The schedule uses other names than the reservation list: the meeting's title arrives as
        // "name" and its description as "title".
        Assert.Equal(last.GetProperty("title").GetString(), entry.GetProperty("name").GetString());
        Assert.Equal(last.GetProperty("description").GetString(), entry.GetProperty("title").GetString());
        Assert.Equal(last.GetProperty("date_from").GetString(), entry.GetProperty("date_from").GetString());
        Assert.Empty((await backend.GetJsonAsync("/api/v1/reservations/get_my_schedule/30")).EnumerateArray());
    }

    [Fact]
    public async Task Seeded_joins_show_on_the_first_floor_schedule_in_start_order()
    {
        var schedule = (await backend.GetJsonAsync("/api/v1/reservations/get_my_schedule/21")).EnumerateArray()
            .Select(m => m.GetProperty("date_from").GetString()!)
            .ToList();

        Assert.Equal(2, schedule.Count);
        // The dates are written as yyyy-MM-dd HH:mm:ss, so ordinal text order is also time order.
        Assert.Equal(schedule.Order(StringComparer.Ordinal), schedule);
    }

    [Fact]
    public async Task Statistics_are_counted()
    {
        // Other tests may have counted visits on the shared server, so only the difference
        // matters. The tests of one class run one after another, which keeps the two readings free
        // of their requests.
        var before = await StatisticsStoreCounts();
        var booth = (await backend.GetJsonAsync("/api/v1/booth/"))[0].GetProperty("booth_id").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);

        using var visit = await backend.PostFormAsync("/api/v1/themes/set_visitor", ("id", "23"));
        // Type 6 is the upper end of the accepted range; 0 and 7 are refused in the next test.
        using var action = await backend.PostFormAsync("/api/v1/themes/set_booth_visitor", ("id", "23"), ("booth_id", booth), ("type", "6"));

        Assert.Equal(HttpStatusCode.OK, visit.StatusCode);
        Assert.Equal(HttpStatusCode.OK, action.StatusCode);
        var after = await StatisticsStoreCounts();
        // Compares the tuples by value: each of the two requests must raise its own counter by one
        // and leave the other alone.
        Assert.Equal((before.Visits + 1, before.BoothActions + 1), after);
    }

    /// <summary>
    /// A booth or user that does not exist gives 404 and an action type outside 1 to 6 gives 400.
    /// The last row asks for booth 1 through the second floor, which does not know it.
    /// </summary>
    [Theory]
    [InlineData("/api/v1/themes/set_booth_visitor", "id=23&booth_id=999999&type=1", HttpStatusCode.NotFound)]
    [InlineData("/api/v1/themes/set_booth_visitor", "id=23&booth_id=1&type=0", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/themes/set_booth_visitor", "id=23&booth_id=1&type=7", HttpStatusCode.BadRequest)]
    [InlineData("/api/v1/themes/set_booth_visitor", "id=424242&booth_id=1&type=1", HttpStatusCode.NotFound)]
    [InlineData("/api/v1/themes/set_visitor", "id=424242", HttpStatusCode.NotFound)]
    [InlineData("/api/v2/themes/set_booth_visitor", "id=23&booth_id=1&type=1", HttpStatusCode.NotFound)]
    public async Task Statistics_of_unknown_users_booths_or_actions_are_refused(string path, string form, HttpStatusCode expected)
    {
        var before = await StatisticsStoreCounts();
        using var content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");

        using var response = await backend.Http.PostAsync(path, content);

        Assert.Equal(expected, response.StatusCode);
        // Neither counter may change, so a request has to be checked in full before anything is
        // recorded.
        Assert.Equal(before, await StatisticsStoreCounts());
    }

    [Fact]
    public async Task The_user_count_is_available_below_the_capacity()
    {
        // The floor counted is the 2 at the end of the path; the v1 in front does not limit the
        // question to the first floor.
        async Task<JsonElement> Count() => await backend.GetJsonAsync("/api/v1/themes/get-user-count/2");

        Assert.Equal("available", (await Count()).GetProperty("message").GetString());

        // Setting the count is an operation of the floor servers, so it carries their key. With a
        // capacity of 100, a count of 99 still leaves room and 100 is full.
        using (await backend.PostFormAsync("/api/v2/themes/set-user-count/2", [KeyValuePair.Create("user_number", "99")], apiKey: backend.Server.ApiKey))
        {
            var below = await Count();
            Assert.Equal("available", below.GetProperty("message").GetString());
            Assert.Equal(99, below.GetProperty("user_count").GetInt32());
        }

        using (await backend.PostFormAsync("/api/v2/themes/set-user-count/2", [KeyValuePair.Create("user_number", "100")], apiKey: backend.Server.ApiKey))
        {
            Assert.Equal("full", (await Count()).GetProperty("message").GetString());
        }

        // Shows that a full floor opens again, and puts the count back for the tests that share
        // this server.
        using (await backend.PostFormAsync("/api/v2/themes/set-user-count/2", [KeyValuePair.Create("user_number", "0")], apiKey: backend.Server.ApiKey))
        {
            Assert.Equal("available", (await Count()).GetProperty("message").GetString());
        }

        Assert.Equal("available", (await backend.GetJsonAsync("/api/v1/themes/get-user-count/1")).GetProperty("message").GetString());
    }

    /// <summary>
    /// The keys are compared as a sequence, so their order and spelling count, including the
    /// capital in "Speaker"; an added, missing or moved key fails the test.
    /// </summary>
    [Theory]
    [InlineData("/meetingroom/", new[] { "id", "title", "description", "Speaker", "location" })]
    [InlineData("/reservations/meeting_reservations", new[] { "id", "room_id", "date_from", "date_to", "title", "description", "zoom_link", "location" })]
    [InlineData("/themes/images/", new[] { "id", "location", "image", "link" })]
    [InlineData("/themes/videos/", new[] { "id", "video", "location", "thumbnail_url" })]
    [InlineData("/themes/banners/", new[] { "id", "banner", "location", "theme_id", "created_at", "updated_at", "deleted_at", "link", "image" })]
    [InlineData("/booth/", new[] { "id", "booth_id", "theme_id", "booth_type_id", "location", "dimension", "title", "description", "website", "email", "tel_no", "mobile_no", "logo", "jitsi_room_name", "user_id", "assistance_id", "images", "videos", "product_placements" })]
    public async Task List_reads_answer_arrays_of_records_with_the_client_keys(string path, string[] keys)
    {
        foreach (var floor in new[] { 1, 2 })
        {
            var list = await backend.GetJsonAsync("/api/v" + floor + path);

            Assert.Equal(JsonValueKind.Array, list.ValueKind);
            // Assert.All passes on an empty list, so without this line a floor with no records
            // would go unnoticed.
            Assert.NotEmpty(list.EnumerateArray());
            Assert.All(list.EnumerateArray(), record => Assert.Equal(keys, record.EnumerateObject().Select(p => p.Name)));
        }
    }

    [Fact]
    public async Task Booth_parts_carry_the_client_keys()
    {
        // Takes the first booth of type 3. It must have at least one image, video and product
        // placement, because indexing an empty array with [0] throws.
        var gold = (await backend.GetJsonAsync("/api/v1/booth/")).EnumerateArray().First(b => b.GetProperty("booth_type_id").GetInt32() == 3);

        Assert.Equal(["id", "reservation_id", "image"], gold.GetProperty("images")[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(["id", "reservation_id", "video", "thumbnail_url"], gold.GetProperty("videos")[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(["id", "reservation_id", "drawer_number", "image", "url", "description"], gold.GetProperty("product_placements")[0].EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// Reads the counters from the database in the fixture's data folder, past the HTTP interface,
    /// while the server is running. A new store is opened for each call, so the numbers come from
    /// what the server has written there.
    /// </summary>
    private Task<(int Visits, int BoothActions)> StatisticsStoreCounts() =>
        new Storage.StatisticsStore(new Storage.BackendDatabase(backend.DataDirectory), TimeProvider.System).CountsAsync();
}
