/*
 * Exercises sign-in, floor data, avatars, pictures and the floor server's calls end to end, with
 * the back end checking tokens and the key. A test usually builds a harness with Client, signs in
 * through SignIn so that later requests carry that visitor's token, queues requests and settles
 * before asserting. One back end and its data serve the whole class, so what a test saves or
 * reports stays visible to the others.
 */
using Exhibition.App;
using Exhibition.Backend;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Rendering;
using Exhibition.Net;
using Exhibition.Web;

namespace Exhibition.Tests.Web;

/// <summary>The development back end with token checks on, shared by the tests of one class.</summary>
public sealed class DevelopmentBackendFixture : IAsyncLifetime
{
    /// <summary>
    /// Must equal the key WebClientHarness puts into its URLs, or the floor server's requests would
    /// be refused.
    /// </summary>
    public const string ApiKey = "KEY0123456789abc";

    /// <summary>
    /// The GUID gives each fixture a folder of its own, so saved avatars and counts do not carry
    /// over between runs.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-web-backend-" + Guid.NewGuid().ToString("N"));

    public BackendServer Server { get; private set; } = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port; tests take the resulting address from HostAndPort.
    /// </summary>
    public async Task InitializeAsync() =>
        Server = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataDirectory = folder, UseToken = true, ApiKey = ApiKey });

    public async Task DisposeAsync()
    {
        // The server stops before its data directory is deleted, since removing files it still has
        // open could fail.
        await Server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>The real web clients against the development back end over loopback.</summary>
public sealed class WebClientsBackendTests(DevelopmentBackendFixture backend) : IClassFixture<DevelopmentBackendFixture>
{
    private const string Password = BackendOptions.DefaultDemoPassword;

    [Fact]
    public async Task A_visitor_signs_in_and_reads_the_floor_with_its_token()
    {
        using var web = Client();
        var user = await SignIn(web, "amira@exhibition.test");
        List<BoothData>? booths = null;
        List<ThemBannerData>? banners = null;
        List<Exhibition.Meetings.MeetingReservationData>? reservations = null;
        AvatarCustomization? avatar = null;
        GetUserModel? count = null;

        web.Client.RequestBooths(b => booths = b);
        web.Client.RequestThemeBanner(b => banners = b);
        web.Client.RequestMeetingReservations(r => reservations = r);
        web.Client.RequestAvatarData(a => avatar = a);
        web.Client.GetUserCount(1, c => count = c);
        await web.Settle();

        Assert.Equal(21, user.userID);
        Assert.NotEmpty(booths!);
        // Integer division takes the thousands of the booth id: 1003 gives 1 and passes, 2003
        // gives 2 and fails. The harness has its first floor selected here.
        Assert.All(booths!, b => Assert.Equal(1, b.id / 1000));
        Assert.Contains(booths!, b => b.boothType == 3 && b.images!.Length >= 11);
        Assert.Contains(booths!, b => b.userID > 0);
        Assert.NotEmpty(banners!);
        Assert.NotEmpty(reservations!);
        Assert.NotNull(avatar);
        Assert.True(count!.isAvailable);
    }

    /// <summary>
    /// The first read must give null, so no other test on this shared back end may save an avatar
    /// for this visitor.
    /// </summary>
    [Fact]
    public async Task A_saved_avatar_is_read_back()
    {
        using var web = Client();
        await SignIn(web, "julia@exhibition.test");
        var answers = new List<AvatarCustomization?>();

        web.Client.RequestAvatarData(answers.Add);
        await web.Settle();
        web.Data.avatarCustomization = new AvatarCustomization(1, 2, 1, 0, 3, 1, 2);
        web.Client.SaveAvatarData();
        // SaveAvatarData takes no callback, so settling is how the test knows the save has ended.
        // Without it the second read could overtake the save and return null again.
        await web.Settle();
        web.Client.RequestAvatarData(answers.Add);
        await web.Settle();

        Assert.Equal([null, new AvatarCustomization(1, 2, 1, 0, 3, 1, 2)], answers);
    }

    [Fact]
    public async Task Booth_pictures_and_products_arrive_as_textures()
    {
        using var web = Client();
        await SignIn(web, "diego@exhibition.test");
        List<BoothData>? booths = null;
        web.Client.RequestBooths(b => booths = b);
        await web.Settle();
        // The booth needs at least one picture and one product, because the first of each is
        // fetched below.
        var booth = booths!.First(b => b.images is { Length: > 0 } && b.standItems is { Length: > 0 });
        var textures = new List<Texture2D?>();

        // The two addresses are resolved differently: booth pictures with the BoothImage prefix,
        // product pictures with Base.
        web.Client.GetImage(booth.images![0].url!, URLPrefix.BoothImage, textures.Add);
        web.Client.GetImage(booth.standItems![0].image_url!, URLPrefix.Base, textures.Add);
        await web.Settle();

        Assert.Equal(2, textures.Count);
        // The pattern also fails on null, so a download that calls back without a texture is
        // caught here.
        Assert.All(textures, t => Assert.True(t is { Width: > 1, Height: > 1, HasPixels: true }));
    }

    [Fact]
    public async Task A_wrong_password_answers_without_a_user_record()
    {
        using var log = Log.Capture();
        using var web = Client();
        var answers = new List<UserInfo?>();
        var errors = 0;

        web.Client.Login("amira@exhibition.test", "not the password", answers.Add, _ => errors++);
        await web.Settle();

        // A rejected sign-in comes through the normal callback as a null user, not through the
        // error callback, so callers have to check for null.
        Assert.Equal([null], answers);
        Assert.Equal(0, errors);
    }

    [Fact]
    public async Task Without_a_valid_token_a_list_read_fails_and_the_avatar_read_answers_nothing()
    {
        using var web = Client();
        // Replaces the token of the harness's default visitor, so both requests go out with one
        // the back end does not know.
        web.Data.token = "not-a-token";
        var lists = 0;
        var avatars = new List<AvatarCustomization?>();

        web.Client.RequestBooths(_ => lists++);
        web.Client.RequestAvatarData(avatars.Add);
        await web.Settle();

        // The two reads fail differently: the list read never calls back, while the avatar read
        // calls back once with null. Code waiting for a list cannot rely on its callback alone.
        Assert.Equal(0, lists);
        Assert.Null(Assert.Single(avatars));
    }

    [Fact]
    public async Task The_floor_server_lists_users_reads_profiles_and_reports_its_count()
    {
        using var server = new WebClientHarness(backend.Server.HostAndPort, BuildType.Server, useToken: true);
        // Index 1 is the second preset, with floorNumber 2, which is why the visitor asks for the
        // count of floor 2 below.
        server.Runtime.SetSetting(1);
        using var visitor = Client();
        await SignIn(visitor, "george@exhibition.test");
        List<ServerUserData>? users = null;
        var known = new List<UserProfile?>();
        var unknown = new List<UserProfile?>();
        GetUserModel? count = null;

        server.Server.RequestAllUsers(u => users = u);
        server.Server.RequestUserProfile("dev-mock-client-12-token", known.Add);
        server.Server.RequestUserProfile("unknown-token", unknown.Add);
        server.Server.SetUserCount(100);
        // The count must have reached the back end before the visitor's harness asks for it, as
        // the two harnesses settle separately.
        await server.Settle();
        visitor.Client.GetUserCount(2, c => count = c);
        await visitor.Settle();
        // Puts the shared back end's count back to zero for the other tests. The assertions on
        // count still hold, because that answer was read before the reset.
        server.Server.SetUserCount(0);
        await server.Settle();

        Assert.Contains(users!, u => u.id == 12);
        Assert.Contains(users!, u => u.id == 2);
        Assert.Equal("Mona Mock", Assert.Single(known)?.name);
        Assert.Null(Assert.Single(unknown));
        Assert.False(count!.isAvailable);
        Assert.Equal(100, count.count);
    }

    [Fact]
    public async Task A_server_without_the_key_is_refused()
    {
        using var log = Log.Capture();
        using var server = new WebClientHarness(backend.Server.HostAndPort, BuildType.Server, useToken: true);
        // The key is changed after the harness is built and still takes effect, as the refusals
        // below show.
        server.Urls.apiKey = "WRONG0123456789x";
        var calls = 0;

        server.Server.RequestAllUsers(_ => calls++);
        server.Server.SetUserCount(3);
        await server.Settle();

        Assert.Equal(0, calls);
        // Both requests are refused, yet only the count post logs an error; the failed list read
        // leaves neither a callback nor a message at that level.
        Assert.Equal([ServerWebRequestManager.UserCountError + "HTTP/1.1 401 Unauthorized"], log.Messages(LogLevel.Error));
    }

    private WebClientHarness Client() => new(backend.Server.HostAndPort, BuildType.Client, useToken: true);

    /// <summary>
    /// Signs in with the demo password and stores the user in the harness's data, replacing the
    /// default visitor, so that later requests use the new token. Settling first is required, since
    /// the user arrives by callback.
    /// </summary>
    private static async Task<UserInfo> SignIn(WebClientHarness web, string email)
    {
        UserInfo? user = null;
        web.Client.Login(email, Password, u => user = u, null);
        await web.Settle();
        Assert.NotNull(user);
        Assert.False(string.IsNullOrEmpty(user.apiToken));
        web.Data.SetUser(user);
        return user;
    }
}
