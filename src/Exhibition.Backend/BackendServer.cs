/*
 * Starts, describes and stops one run of the back end. StartAsync is the way in: it checks the
 * options, probes the port, prepares the data folder, seeds the database and media, wires the
 * stores and endpoints together, and returns an instance once the web application listens. The
 * order matters, since the cheap checks come before anything on disk is changed, and the floors
 * must be loaded before the media and account lists are worked out from them. The instance owns
 * the application and the database until DisposeAsync lets both go. Failures the code foresees
 * surface as BackendStartException with a message fit for the person starting the program.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Exhibition.Backend.Api;
using Exhibition.Backend.Hosting;
using Exhibition.Backend.Insights;
using Exhibition.Backend.Media;
using Exhibition.Backend.Security;
using Exhibition.Backend.Seeding;
using Exhibition.Backend.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Exhibition.Backend;

/// <summary>
/// The development web back end: the exhibition's JSON API for every floor under /api/v{floor} and its
/// media under /storage/, on SQLite in the data folder, seeded with a demo exhibition on first start.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// Kept after start-up so that DisposeAsync can release the pooled connections once the
    /// application has stopped.
    /// </summary>
    private readonly BackendDatabase database;
    /// <summary>
    /// Set before the application is stopped, so a later StopAsync, such as the one DisposeAsync
    /// makes, returns at once.
    /// </summary>
    private bool stopped;

    /// <summary>
    /// Receives the port that was really bound, which differs from options.Port when that is 0;
    /// HostAndPort is therefore built from the parameter and not from the options.
    /// </summary>
    private BackendServer(WebApplication app, BackendDatabase database, BackendOptions options, int port, string apiKey, IReadOnlyList<DemoAccount> accounts, SeedReport seed, int mediaWritten, TimeSpan mediaTime, TimeSpan startTime)
    {
        this.app = app;
        this.database = database;
        Options = options;
        Port = port;
        ApiKey = apiKey;
        DemoAccounts = accounts;
        Seed = seed;
        MediaFilesWritten = mediaWritten;
        MediaTime = mediaTime;
        StartTime = startTime;
        HostAndPort = HostText(options.Host) + ":" + port.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The options as adjusted by StartAsync: the data folder is a full path and UseToken is true
    /// on an exposed address. Port may still be 0 and ApiKey empty here, so read the properties of
    /// this class for the values in use.
    /// </summary>
    public BackendOptions Options { get; }

    public int Port { get; }

    /// <summary>"127.0.0.1:PORT": the value of a floor preset's domain that points a client at this back end.</summary>
    public string HostAndPort { get; }

    public string BaseAddress => "http://" + HostAndPort;

    /// <summary>The x-api-key floor servers must send (given, or made for this run).</summary>
    public string ApiKey { get; }

    /// <summary>Whether other machines can reach this back end: then tokens are always checked and the public development tokens refused.</summary>
    public bool Exposed => !IPAddress.IsLoopback(ParseHost(Options.Host));

    public IReadOnlyList<DemoAccount> DemoAccounts { get; }

    public SeedReport Seed { get; }

    public int MediaFilesWritten { get; }

    /// <summary>Whether the seeded videos are real clips (ffmpeg was there to make them).</summary>
    public bool VideoClipsMade { get; private init; }

    /// <summary>Why the videos are seeded as thumbnails only, or null.</summary>
    public string? VideoClipProblem { get; private init; }

    /// <summary>Time spent checking and drawing the media at this start.</summary>
    public TimeSpan MediaTime { get; }

    /// <summary>From the call of <see cref="StartAsync"/> until the server listened.</summary>
    public TimeSpan StartTime { get; }

    public string DataDirectory => Options.DataDirectory;

    public string MediaDirectory => BackendApp.StorageRoot(Options.DataDirectory);

    /// <summary>
    /// The local options variable is replaced twice on the way, so code that needs the final token
    /// setting or data path must come after both replacements. Dependencies are built by hand, in
    /// the order in which they need each other.
    /// </summary>
    public static async Task<BackendServer> StartAsync(BackendOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Time is measured with the options' clock, so a replaced TimeProvider governs the
        // reported durations too.
        var started = options.Clock.GetTimestamp();
        Validate(options);
        var output = options.Output ?? (_ => { });
        var address = ParseHost(options.Host);
        // Comes before the reset below, so a start on a port already taken fails without deleting
        // stored data.
        EnsurePortFree(address, options);

        // Other machines can reach this address: the seeded accounts and the public mock tokens must not open it.
        var exposed = !IPAddress.IsLoopback(address);
        // Overrides a UseToken of false. The same exposed flag later sets RefusePublicTokens, so
        // both protections follow from the address and not from a setting.
        if (exposed)
        {
            options = options with { UseToken = true };
        }

        // Made absolute once, so that a later change of the current directory does not move the
        // database or the media.
        var dataDirectory = Path.GetFullPath(options.DataDirectory);
        options = options with { DataDirectory = dataDirectory };

        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BackendStartException("The data folder " + dataDirectory + " cannot be created: " + e.Message, e);
        }

        var database = new BackendDatabase(dataDirectory);
        var storageRoot = BackendApp.StorageRoot(dataDirectory);
        // Database and media are removed together, so seeding starts from neither. Other files in
        // the data folder stay.
        if (options.Reset)
        {
            database.Delete();
            if (Directory.Exists(storageRoot))
            {
                Directory.Delete(storageRoot, recursive: true);
            }
        }

        var hasher = new PasswordHasher();
        var floors = new FloorStore(database, options.Clock);
        var clips = VideoClipMaker.Find(options.Ffmpeg);
        string? clipProblem = null;
        // Seeding and media writing are synchronous work, so they run on a pool thread and leave
        // the caller's thread free. The token given to Task.Run only prevents a start; the calls
        // that receive ct are what can end the work once it runs.
        var (seed, mediaWritten, mediaTime) = await Task.Run(
            async () =>
            {
                var report = new DemoSeeder(database, hasher, options).Run();
                // Must follow the seeder and precede the uses of floors.Known, which supplies the
                // floors for the media plan here and for the account list later.
                await floors.LoadAsync(ct).ConfigureAwait(false);
                await floors.ResetCountsAsync(ct).ConfigureAwait(false);
                var mediaStarted = options.Clock.GetTimestamp();
                // Media is planned for the floors the store knows, in ascending order, and not for
                // options.Floors. With no known floor the plan is empty and the users are asked
                // for with a highest floor of 0.
                var planned = floors.Known.Order().Select(DemoPlan.Floor).ToList();
                var generator = new MediaGenerator(storageRoot, clips);
                var written = generator.WriteMissing(planned, DemoPlan.Users(floors.Known.Count == 0 ? 0 : floors.Known.Max()), ct);
                // Read after WriteMissing, as a problem with the clips can only show while they
                // are written. The outer variable carries it out of the lambda, and the await
                // makes it visible below.
                clipProblem = generator.ClipProblem;
                return (report, written, options.Clock.GetElapsedTime(mediaStarted));
            },
            ct).ConfigureAwait(false);

        var apiKey = options.ApiKey;
        // Remembers that the key was made here, because StartupLines is told whether it was given
        // or generated.
        var generatedKey = false;
        if (string.IsNullOrEmpty(apiKey))
        {
            apiKey = SecretTokens.NewApiKey();
            generatedKey = true;
        }

        var tokens = new TokenPolicy { Lifetime = options.TokenLifetime, MaxLivePerUser = options.MaxTokensPerUser, RefusePublicTokens = exposed };
        var users = new UserStore(database, options.Clock, tokens);
        // Runs before the server listens, so expired tokens are cleared at each start.
        await users.DeleteExpiredTokensAsync(ct).ConfigureAwait(false);
        var access = new RequestAccess(options, apiKey, users, floors);
        var client = new ClientEndpoints(options, users, new ContentStore(database), new MeetingStore(database, options.Clock), new StatisticsStore(database, options.Clock), floors, hasher);
        var server = new ServerEndpoints(users, floors);
        var cards = new VisitorCardEndpoints(users, new VisitorCardStore(database, options.Clock));
        var insightsStore = new InsightsStore(database);
        var plan = LoadHallPlan(options, output);
        var insights = new InsightsEndpoints(insightsStore, new InsightsSessions(database, users, options.Clock), users, floors, hasher, plan, options.Clock);
        var app = BackendApp.Build(options, address, storageRoot, access, client, server, cards, insights, new OccupancyEndpoint(insightsStore, options.Clock), output);

        try
        {
            // Returns once the server listens; from here on requests can arrive, before the
            // BackendServer object exists.
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch (Exception e) when (IsAddressInUse(e))
        {
            // No BackendServer exists yet to own the application, so it is disposed here before
            // the exception leaves. This handler stands before the IOException one because a taken
            // port can arrive wrapped in an IOException.
            await app.DisposeAsync().ConfigureAwait(false);
            throw PortInUse(options, e);
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw new BackendStartException("The back end cannot listen on " + options.Host + ":" + options.Port.ToString(CultureInfo.InvariantCulture) + ": " + e.Message, e);
        }

        // Can be asked only after StartAsync, when a port of 0 has been replaced by the one the
        // system chose.
        var port = BoundPort(app);
        var accounts = Accounts(options, floors.Known);
        // Clips count as made when ffmpeg was found and the generator reported no problem.
        // Otherwise the reason is either the missing program or the generator's own message, so
        // exactly one of the two properties tells the outcome.
        var backend = new BackendServer(app, database, options, port, apiKey, accounts, seed, mediaWritten, mediaTime, options.Clock.GetElapsedTime(started))
        {
            VideoClipsMade = clips is not null && clipProblem is null,
            VideoClipProblem = clips is null ? VideoClipMaker.NoFfmpeg : clipProblem,
        };
        // Written after listening succeeded, so a failed start prints none of these lines.
        foreach (var line in StartupLines.For(backend, generatedKey))
        {
            output(line);
        }

        return backend;
    }

    /// <summary>The insights address, where assistants and administrators sign in.</summary>
    public string InsightsAddress => BaseAddress + InsightsEndpoints.Root;

    public async Task StopAsync()
    {
        if (stopped)
        {
            return;
        }

        stopped = true;
        await app.StopAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// The application goes first, so that requests still running can finish with the database
    /// before its pooled connections are released.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        database.ReleasePooledConnections();
    }

    /// <summary>The floor plan of the heatmap; without the layout file the heatmap still works, over a bare floor.</summary>
    private static HallPlan LoadHallPlan(BackendOptions options, Action<string> output)
    {
        // A path given in the options wins, even if it cannot be read; the search from the
        // program's folder happens only when none is given.
        var path = options.HallFile ?? HallPlan.Locate(AppContext.BaseDirectory);
        if (path is null)
        {
            output("Insights: no assets/hall.json found; the heatmap is drawn without the floor plan.");
            return HallPlan.Empty;
        }

        try
        {
            // Unreadable files, broken JSON and JSON of an unexpected shape all end in the empty
            // plan, as the layout is decoration and must not stop the start. Other exceptions pass
            // through.
            return HallPlan.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            output("Insights: the hall layout " + path + " could not be read (" + e.Message + "); the heatmap is drawn without the floor plan.");
            return HallPlan.Empty;
        }
    }

    /// <summary>
    /// Stops at the first broken rule, before the port or the disk is touched. Settings from flags
    /// and from the environment both pass through here.
    /// </summary>
    private static void Validate(BackendOptions options)
    {
        if (options.Port is < 0 or > 65535)
        {
            throw new BackendStartException("The port must be from 0 to 65535 (0 picks a free port); it is " + options.Port.ToString(CultureInfo.InvariantCulture) + ".");
        }

        if (options.Floors is < 1 or > DemoPlan.MaxFloors)
        {
            throw new BackendStartException("Floors must be from 1 to " + DemoPlan.MaxFloors.ToString(CultureInfo.InvariantCulture) + ".");
        }

        if (options.FloorCapacity < 1)
        {
            throw new BackendStartException("The floor capacity must be at least 1.");
        }

        if (string.IsNullOrWhiteSpace(options.DataDirectory))
        {
            throw new BackendStartException("A data folder is needed (--data).");
        }

        if (string.IsNullOrEmpty(options.LoadTestPassword) || string.IsNullOrEmpty(options.DemoPassword))
        {
            throw new BackendStartException("The demo and load-test passwords must not be empty.");
        }

        if (options.TokenLifetime <= TimeSpan.Zero || options.MaxTokensPerUser < 1)
        {
            throw new BackendStartException("Sign-in tokens need a lifetime above zero and at least one token per user.");
        }

        if (options.MaxRequestBodyBytes < 1024)
        {
            throw new BackendStartException("The largest request body must be at least 1024 bytes.");
        }
    }

    /// <summary>Fails at once, before any seeding, when the chosen port is taken; the real bind still checks again.</summary>
    private static void EnsurePortFree(IPAddress address, BackendOptions options)
    {
        // With 0 the system picks a free port at the real bind, so there is nothing to probe.
        if (options.Port == 0)
        {
            return;
        }

        // Binds without listening; the using closes the socket on return, which gives the port
        // back before Kestrel takes it.
        using var probe = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            probe.Bind(new IPEndPoint(address, options.Port));
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            throw PortInUse(options, e);
        }
        catch (SocketException e)
        {
            throw new BackendStartException("The back end cannot listen on " + options.Host + ":" + options.Port.ToString(CultureInfo.InvariantCulture) + ": " + e.Message, e);
        }
    }

    /// <summary>
    /// The suggested port is ten higher while that stays within 65535: 8080 gives 8090 and 65525
    /// gives 65535, but 65530 falls back to 8090.
    /// </summary>
    private static BackendStartException PortInUse(BackendOptions options, Exception e) => new(
        "Port " + options.Port.ToString(CultureInfo.InvariantCulture) + " on " + options.Host + " is already in use. "
        + "Choose another with --port, for example --port " + (options.Port is > 0 and <= 65525 ? options.Port + 10 : 8090).ToString(CultureInfo.InvariantCulture) + " (0 picks a free one).",
        e);

    /// <summary>
    /// Host names other than localhost are refused without a DNS lookup. StartAsync calls this
    /// before creating an instance, so Exposed can parse the same text again later.
    /// </summary>
    private static IPAddress ParseHost(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return IPAddress.Loopback;
        }

        return IPAddress.TryParse(host, out var address)
            ? address
            : throw new BackendStartException("The host must be an IP address or localhost; it is \"" + host + "\".");
    }

    /// <summary>
    /// Turns the listening address into one a client can connect to. "localhost" does not parse as
    /// an address and the any-addresses are no destination, so they become 127.0.0.1. Other IPv6
    /// addresses get brackets, without which their colons would run into the port's.
    /// </summary>
    private static string HostText(string host)
    {
        if (!IPAddress.TryParse(host, out var address) || address.Equals(IPAddress.Any) || IPAddress.IsLoopback(address) && address.AddressFamily == AddressFamily.InterNetwork)
        {
            return "127.0.0.1";
        }

        if (address.Equals(IPAddress.IPv6Any))
        {
            return "127.0.0.1";
        }

        return address.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + address + "]" : address.ToString();
    }

    /// <summary>
    /// Walks down the inner exceptions, since the server may wrap the socket error. One exception
    /// type is matched by its name, so no reference to that type is needed.
    /// </summary>
    private static bool IsAddressInUse(Exception e)
    {
        for (var current = e; current is not null; current = current.InnerException)
        {
            if (current is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }
                || current.GetType().Name == "AddressInUseException")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Takes the first reported address, which is enough because Build listens on a single one.
    /// </summary>
    private static int BoundPort(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new BackendStartException("The back end started but reports no address.");
        return new Uri(first).Port;
    }

    /// <summary>
    /// Lists the accounts of the Demo password group only, so load-test accounts do not appear. The
    /// highest known floor decides which users the plan yields.
    /// </summary>
    private static List<DemoAccount> Accounts(BackendOptions options, IReadOnlySet<int> floors)
    {
        var highest = floors.Count == 0 ? 0 : floors.Max();
        return DemoPlan.Users(highest)
            .Where(u => u.PasswordGroup == PasswordGroup.Demo)
            .Select(u => new DemoAccount(u.Email, options.DemoPassword, u.Description, u.Name, u.Id))
            .ToList();
    }
}
