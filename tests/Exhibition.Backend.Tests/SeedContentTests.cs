/*
 * Pins down the seeded exhibition by reading it back, mostly through the API and, for user records
 * and avatars, through a UserStore on the same data directory. Locations encode the floor, as in
 * 2003 for place 3 of floor 2, and much of the arithmetic here rests on that. Several counts
 * depend on each other, such as booths and assistants, so a change to the seed data usually
 * touches more than one test. The tests only read from the fixture's back end.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Exhibition.Backend.Seeding;
using Exhibition.Backend.Storage;
using SkiaSharp;

namespace Exhibition.Backend.Tests;

/// <summary>The shape of the seeded exhibition, read through the API as the client and the hall see it.</summary>
public sealed class SeedContentTests : IClassFixture<BackendFixture>
{
    private readonly BackendFixture backend;

    public SeedContentTests(BackendFixture backend)
    {
        this.backend = backend;
    }

    /// <summary>
    /// The four lists belong to booth types 3, 2, 1 and 4 in that order. Floor 1 has 14 booths and
    /// floor 2 has 12, since it lacks places 12 and 14.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2 }, new[] { 3, 4, 5, 6 }, new[] { 7, 8, 9, 10, 11, 12 }, new[] { 13, 14 })]
    [InlineData(2, new[] { 1, 2 }, new[] { 3, 4, 5, 6 }, new[] { 7, 8, 9, 10, 11 }, new[] { 13 })]
    public async Task Booths_stand_at_their_places_by_type(int floor, int[] gold, int[] silver, int[] bronze, int[] information)
    {
        var booths = await Booths(floor);

        // Turns locations into places: 2003 on floor 2 becomes 2003 - 2000 = 3. Sorting makes the
        // comparison independent of the order in which the API lists booths.
        int[] PlacesOf(int type) => booths.Where(b => b.GetProperty("booth_type_id").GetInt32() == type)
            .Select(b => b.GetProperty("location").GetInt32() - (floor * 1000)).Order().ToArray();
        Assert.Equal(gold, PlacesOf(3));
        Assert.Equal(silver, PlacesOf(2));
        Assert.Equal(bronze, PlacesOf(1));
        Assert.Equal(information, PlacesOf(4));
        // Titles must be unique within the floor.
        Assert.Equal(booths.Count, booths.Select(b => b.GetProperty("title").GetString()).Distinct().Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task Each_booth_has_the_pictures_screen_and_stands_of_its_type(int floor)
    {
        foreach (var booth in await Booths(floor))
        {
            var type = booth.GetProperty("booth_type_id").GetInt32();
            var location = booth.GetProperty("location").GetInt32();
            var pictures = booth.GetProperty("images").GetArrayLength();
            // Booth 1006 is deliberately checked against 5, although its type 1 would otherwise
            // call for 9.
            var expectedPictures = location == 1006 ? 5 : type switch { 3 => 11, 2 => 14, 1 => 9, _ => 4 };
            Assert.True(expectedPictures == pictures, "booth " + location + " has " + pictures + " pictures");

            var videos = booth.GetProperty("videos").EnumerateArray().ToList();
            Assert.Equal(type is 2 or 3 ? 1 : 0, videos.Count);
            Assert.All(videos, v => Assert.False(string.IsNullOrEmpty(v.GetProperty("thumbnail_url").GetString())));

            var drawers = booth.GetProperty("product_placements").EnumerateArray().Select(p => p.GetProperty("drawer_number").GetInt32()).ToList();
            var stands = type switch { 3 => 4, 2 => 2, 1 => 1, _ => 0 };
            // Drawers must come in order with three products each: a type 2 booth with two stands
            // gives 1, 1, 1, 2, 2, 2. Type 4 has no stands, so its list is empty.
            Assert.Equal(Enumerable.Range(1, stands).SelectMany(d => Enumerable.Repeat(d, 3)), drawers);

            foreach (var key in new[] { "title", "description", "website", "logo" })
            {
                Assert.False(string.IsNullOrEmpty(booth.GetProperty(key).GetString()), key + " of booth " + location);
            }
        }
    }

    [Fact]
    public async Task Only_the_first_floors_place_6_is_short_of_pictures()
    {
        var shortOf = new List<int>();
        foreach (var floor in new[] { 1, 2 })
        {
            foreach (var booth in await Booths(floor))
            {
                // The same needs per type as in the test above, but without the exception for
                // 1006, so that booth has to turn up in the result. Only a shortage counts here;
                // extra pictures wouldn't.
                var needed = booth.GetProperty("booth_type_id").GetInt32() switch { 3 => 11, 2 => 14, 1 => 9, _ => 4 };
                if (booth.GetProperty("images").GetArrayLength() < needed)
                {
                    shortOf.Add(booth.GetProperty("location").GetInt32());
                }
            }
        }

        Assert.Equal([1006], shortOf);
    }

    [Fact]
    public async Task Every_booth_has_its_own_assistant_user()
    {
        // Opened directly on the server's data directory to look up each assistant's role and
        // company by user id.
        var users = new UserStore(new BackendDatabase(backend.DataDirectory), TimeProvider.System);
        var assistants = new List<int>();
        foreach (var floor in new[] { 1, 2 })
        {
            foreach (var booth in await Booths(floor))
            {
                var id = booth.GetProperty("assistance_id").GetInt32();
                // The booth gives its assistant under two keys, and both must hold the same id.
                Assert.Equal(id, booth.GetProperty("user_id").GetInt32());
                var user = await users.FindByIdAsync(id);
                Assert.NotNull(user);
                Assert.Equal(3, user.RoleId);
                Assert.Equal(booth.GetProperty("title").GetString(), user.Company);
                assistants.Add(id);
            }
        }

        // One assistant for each of the 14 + 12 booths; a user shared by two booths would lower
        // the distinct count.
        Assert.Equal(26, assistants.Distinct().Count());
    }

    [Theory]
    [InlineData("/themes/banners/", 6)]
    [InlineData("/themes/images/", 6)]
    [InlineData("/themes/videos/", 3)]
    [InlineData("/meetingroom/", 3)]
    public async Task Theme_props_and_rooms_fill_places_1_to_n_on_every_floor(string path, int count)
    {
        foreach (var floor in new[] { 1, 2 })
        {
            var locations = (await backend.GetJsonAsync("/api/v" + floor + path)).EnumerateArray().Select(r => r.GetProperty("location").GetInt32());

            // The order matters as well as the set: three rooms on floor 2 must be listed as 2001,
            // 2002, 2003.
            Assert.Equal(Enumerable.Range(1, count).Select(p => (floor * 1000) + p), locations);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task Reservations_span_an_hour_ago_to_six_hours_ahead_with_exactly_one_running(int floor)
    {
        // The seed time cut to its whole minute. The reservations must therefore reach from 08:17
        // to 15:17.
        var anchor = new DateTime(2030, 3, 10, 9, 17, 0);
        var now = BackendFixture.SeedTime.UtcDateTime;
        // Maps room ids to locations, so that each reservation's own location can be checked
        // against its room; ToDictionary throws if two rooms share an id.
        var rooms = (await backend.GetJsonAsync("/api/v" + floor + "/meetingroom/")).EnumerateArray()
            .ToDictionary(r => r.GetProperty("id").GetInt32(), r => r.GetProperty("location").GetInt32());
        var reservations = (await backend.GetJsonAsync("/api/v" + floor + "/reservations/meeting_reservations")).EnumerateArray().ToList();

        var times = reservations.Select(r => (From: Parse(r, "date_from"), To: Parse(r, "date_to"))).ToList();
        Assert.Equal(9, reservations.Count);
        Assert.Equal(anchor.AddHours(-1), times.Min(t => t.From));
        Assert.Equal(anchor.AddHours(6), times.Max(t => t.To));
        // The start is included and the end is not, so a meeting that ends at this moment no
        // longer counts and back-to-back meetings can't both be running.
        Assert.Single(times, t => t.From <= now && now < t.To);
        Assert.Contains(times, t => t.To <= now);
        Assert.All(reservations, r => Assert.Equal(rooms[r.GetProperty("room_id").GetInt32()], r.GetProperty("location").GetInt32()));
        // Cuts off the last character and compares the rest, so a link must end in the location, a
        // hyphen and exactly one more character. A longer ending would fail here.
        Assert.All(reservations, r => Assert.Equal(
            "http://" + backend.Server.HostAndPort + "/meet/" + r.GetProperty("location").GetInt32() + "-",
            r.GetProperty("zoom_link").GetString()![..^1]));
    }

    [Fact]
    public async Task A_seeded_meeting_s_link_opens_a_page_that_names_it_and_an_unknown_one_is_not_found()
    {
        var meeting = (await backend.GetJsonAsync("/api/v1/reservations/meeting_reservations")).EnumerateArray().First();
        var link = new Uri(meeting.GetProperty("zoom_link").GetString()!);

        using var page = await backend.Http.GetAsync(link);
        // Combining the link with a rooted path keeps its host and port and replaces only the
        // path, so the unknown meeting is asked of the same server.
        using var unknown = await backend.Http.GetAsync(new Uri(link, "/meet/9999-9"));

        Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        // The title is encoded before the search because the page holds it as HTML: an ampersand
        // in it would appear as an entity.
        Assert.Contains(System.Net.WebUtility.HtmlEncode(meeting.GetProperty("title").GetString()!), await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, unknown.StatusCode);
    }

    [Fact]
    public async Task The_users_cover_every_role_and_case()
    {
        var store = new UserStore(new BackendDatabase(backend.DataDirectory), TimeProvider.System);
        var named = new List<UserRecord>();
        // Goes by the listed demo accounts, so the counts below leave out the load-test users.
        foreach (var id in backend.Server.DemoAccounts.Select(a => a.UserId))
        {
            named.Add((await store.FindByIdAsync(id))!);
        }

        // Ids 2 and 12 are the clients of the mock database, which have a test of their own;
        // leaving them out means the ordinary visitors must cover the cases by themselves.
        var visitors = named.Where(u => u.RoleId == 2 && !u.IsBlocked && u.Id is not (2 or 12)).ToList();
        Assert.True(visitors.Count >= 8);
        Assert.Contains(visitors, v => v.HideInfo);
        Assert.Contains(visitors, v => v.IsGuest);
        Assert.Contains(visitors, v => !v.HideInfo && !v.IsGuest);
        Assert.Equal(2, named.Count(u => u.RoleId == 1));
        // Assert.Single returns the one match, so this checks both that a single account is
        // blocked and that it is number 31.
        Assert.Equal(31, Assert.Single(named, u => u.IsBlocked).Id);
        Assert.Equal(26, named.Count(u => u.RoleId == 3));

        var withoutAvatar = new List<int>();
        foreach (var user in named)
        {
            if (await store.GetCharacterAsync(user.Id) is null)
            {
                withoutAvatar.Add(user.Id);
            }
        }

        // These three accounts are the seeded cases of a user without a saved avatar; every other
        // listed account must have one.
        Assert.Equal([2, 29, 30], withoutAvatar.Order());
    }

    [Fact]
    public async Task The_load_test_accounts_all_have_saved_avatars_within_the_wardrobe()
    {
        var store = new UserStore(new BackendDatabase(backend.DataDirectory), TimeProvider.System);
        var looks = new List<AvatarLook>();
        // The numbering starts at 1 and includes Count.
        for (var n = 1; n <= LoadTestAccounts.Count; n++)
        {
            var user = await store.FindByIdAsync(LoadTestAccounts.UserId(n));
            Assert.Equal(LoadTestAccounts.Email(n), user!.Email);
            // The saved text must parse as a look, so a missing or malformed avatar fails here
            // before the ranges are checked.
            Assert.True(AvatarLook.TryParse(await store.GetCharacterAsync(user.Id), out var look));
            looks.Add(look);
        }

        Assert.All(looks, l =>
        {
            Assert.InRange(l.Gender, 0, 1);
            Assert.InRange(l.Hair, 0, 5);
            Assert.InRange(l.Face, 0, 3);
            // The upper limit depends on Gender: with 1 only 0 is allowed, otherwise 0 to 3.
            Assert.InRange(l.FacialHair, 0, l.Gender == 1 ? 0 : 3);
            Assert.InRange(l.Shirt, 0, 7);
            Assert.InRange(l.Pants, 0, 3);
            Assert.InRange(l.Shose, 0, 3);
        });
        // The range checks would pass if all accounts looked alike, so variety is checked apart.
        // Together with the ranges, 6 hair values and 8 shirt values mean that each allowed one is
        // worn by somebody.
        Assert.True(looks.Distinct().Count() > 500);
        Assert.Equal(6, looks.Select(l => l.Hair).Distinct().Count());
        Assert.Equal(8, looks.Select(l => l.Shirt).Distinct().Count());
    }

    [Fact]
    public async Task The_mock_data_base_clients_are_seeded_with_their_ids_names_and_tokens()
    {
        using var asset = JsonDocument.Parse(await File.ReadAllTextAsync(RepositoryFiles.Path("assets/MockServerDataBase.json")));
        // Each entry is a string that itself holds JSON, hence the second parse. Clone gives an
        // element that doesn't depend on the lifetime of its document.
        var clients = asset.RootElement.GetProperty("ClientsInfos").EnumerateArray().Select(c => JsonDocument.Parse(c.GetString()!).RootElement.Clone()).ToList();

        // The order is part of the check: client 12 comes first, then 2. The assistant entry below
        // reuses id 12.
        Assert.Equal([12, 2], clients.Select(c => c.GetProperty("id").GetInt32()));
        Assert.Equal(12, JsonDocument.Parse(asset.RootElement.GetProperty("AssistantInfos")[0].GetString()!).RootElement.GetProperty("id").GetInt32());
        foreach (var client in clients)
        {
            Assert.Equal(1, client.GetProperty("hide_info").GetInt32());
            Assert.Equal(2, client.GetProperty("role_id").GetInt32());
            // The path names no user, so the token alone decides whose profile comes back. This
            // proves that the asset's tokens were seeded for the right ids.
            var profile = await backend.GetJsonAsync("/api/v1/profile", bearer: client.GetProperty("api_token").GetString());
            Assert.Equal(client.GetProperty("id").GetInt32(), profile.GetProperty("id").GetInt32());
            Assert.Equal(client.GetProperty("name").GetString(), profile.GetProperty("name").GetString());
        }
    }

    [Fact]
    public async Task Every_media_path_of_the_records_is_served_as_a_readable_picture_or_video()
    {
        // Gathers the paths of both floors first and fetches them afterwards. Records store paths
        // in different forms: some are complete below /storage/, others are bare names that need
        // their folder put in front.
        var paths = new List<(string Path, string Type)>();
        foreach (var floor in new[] { 1, 2 })
        {
            foreach (var booth in await Booths(floor))
            {
                paths.Add((booth.GetProperty("logo").GetString()!, "image/png"));
                paths.AddRange(booth.GetProperty("images").EnumerateArray().Select(i => ("booth-images/images/" + i.GetProperty("image").GetString(), "image/png")));
                foreach (var video in booth.GetProperty("videos").EnumerateArray())
                {
                    paths.Add(("booth-videos/videos/" + video.GetProperty("video").GetString(), "video/mp4"));
                    // The thumbnail is resolved against booth-videos/, one folder above the one
                    // used for the video file.
                    paths.Add(("booth-videos/" + video.GetProperty("thumbnail_url").GetString(), "image/png"));
                }

                paths.AddRange(booth.GetProperty("product_placements").EnumerateArray().Select(p => (p.GetProperty("image").GetString()!, "image/png")));
            }

            paths.AddRange((await backend.GetJsonAsync("/api/v" + floor + "/themes/banners/")).EnumerateArray().Select(b => (b.GetProperty("banner").GetString()!, "image/png")));
            paths.AddRange((await backend.GetJsonAsync("/api/v" + floor + "/themes/images/")).EnumerateArray().Select(b => (b.GetProperty("image").GetString()!, "image/png")));
            foreach (var video in (await backend.GetJsonAsync("/api/v" + floor + "/themes/videos/")).EnumerateArray())
            {
                paths.Add((video.GetProperty("video").GetString()!, "video/mp4"));
                paths.Add(("public-videos/" + video.GetProperty("thumbnail_url").GetString(), "image/png"));
            }
        }

        // These two user pictures are named by hand because no record read above leads to them.
        paths.Add(("users/21.png", "image/png"));
        paths.Add(("users/12.png", "image/png"));

        foreach (var (path, type) in paths)
        {
            using var response = await backend.Http.GetAsync("/storage/" + path);
            Assert.True(response.StatusCode == HttpStatusCode.OK, path);
            Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
            if (type == "image/png")
            {
                // Decode gives null for bytes it can't read, and the pattern then fails with the
                // path as its message. Videos are checked by status and media type only.
                using var bitmap = SKBitmap.Decode(await response.Content.ReadAsByteArrayAsync());
                Assert.True(bitmap is { Width: >= 256, Height: >= 256 }, path);
            }
        }
    }

    [Fact]
    public async Task A_poster_shows_its_company_colours_not_a_blank_page()
    {
        using var response = await backend.Http.GetAsync("/storage/booth-images/images/1003-01.png");
        using var bitmap = SKBitmap.Decode(await response.Content.ReadAsByteArrayAsync());

        var colours = new HashSet<SKColor>();
        // Looks at every eighth pixel in both directions, about one in 64, which is enough to tell
        // a drawn poster from a blank one. More than 20 different colours must turn up.
        for (var y = 0; y < bitmap.Height; y += 8)
        {
            for (var x = 0; x < bitmap.Width; x += 8)
            {
                colours.Add(bitmap.GetPixel(x, y));
            }
        }

        Assert.True(colours.Count > 20, "a poster of " + colours.Count + " colours");
    }

    [Fact]
    public void The_demo_accounts_are_listed_with_the_demo_password_and_printed_at_start()
    {
        var accounts = backend.Server.DemoAccounts;

        Assert.All(accounts, a => Assert.Equal(BackendOptions.DefaultDemoPassword, a.Password));
        Assert.Contains(accounts, a => a.Email == "admin@exhibition.test");
        Assert.DoesNotContain(accounts, a => a.Email.StartsWith("bot-", StringComparison.Ordinal));
        // The server's output can grow while it runs, and a list that changes during enumeration
        // throws, so the lines are read under the lock.
        lock (backend.Output)
        {
            Assert.All(accounts, a => Assert.Contains(backend.Output, line => line.Contains(a.Email, StringComparison.Ordinal)));
            // The load-test accounts are missing from the list above, but the output must name the
            // first of them and their password on the same line.
            Assert.Contains(backend.Output, line => line.Contains("bot-0001@exhibition.test", StringComparison.Ordinal) && line.Contains(BackendOptions.DefaultLoadTestPassword, StringComparison.Ordinal));
        }
    }

    private async Task<List<JsonElement>> Booths(int floor) => (await backend.GetJsonAsync("/api/v" + floor + "/booth/")).EnumerateArray().ToList();

    /// <summary>
    /// Accepts this one format and throws on anything else. The result carries no time zone, so
    /// callers compare it with UTC values as it stands.
    /// </summary>
    private static DateTime Parse(JsonElement record, string key) =>
        DateTime.ParseExact(record.GetProperty(key).GetString()!, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
