using System.Runtime;
using Autofac;
using Exhibition.App;
using Exhibition.Backend.Seeding;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Timing;
using Exhibition.Launcher.Hosting;
using Exhibition.Web;

namespace Exhibition.Launcher.Bots;

/// <summary>
/// N headless clients, each a client build with its own world and container, stepped together on one
/// thread at a fixed frame rate: they join at a steady rate, walk for the given time once every avatar in the
/// hall has started walking (or the join grace has run out), and the run ends
/// with the server's user count as the back end reports it.
/// </summary>
public sealed class BotSwarm : IDisposable
{
    /// <summary>How long joining may take beyond the join rate before the walk starts anyway.</summary>
    public const double JoinGrace = 60;

    private readonly List<(ExhibitionHost Host, Bot Bot)> bots = [];
    private readonly BotsOptions options;
    private readonly ITimeSource time;
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "exhibition-bots-" + Environment.ProcessId);

    public BotSwarm(ProgramContext context, BotsOptions options, ITimeSource time)
    {
        this.options = options;
        this.time = time;
        Directory.CreateDirectory(scratch);
        for (var i = 0; i < options.Count; i++)
        {
            var number = options.FirstAccount + i;
            var assets = context.LoadAssets();
            var settings = Prepare(assets, options);
            var application = new HostApplication(scratch, scratch, context.AssetsFolder);
            var host = ExhibitionHost.Create(assets, new World(), application, new Display(), builder =>
            {
                builder.RegisterType<BotSplashHandler>().As<SplashHandler>().AsSelf().SingleInstance();
                builder.RegisterInstance(time).As<ITimeSource>();
            });
            bots.Add((host, new Bot(host, LoadTestAccounts.Email(number), options.Password, settings, number, options.Rejoin)));
        }
    }

    /// <summary>
    /// Joining built every bot's hall, with its scratch, and let go of the pictures' pixels: large blocks the collector
    /// does not move by itself, so a process of bots would keep hundreds of megabytes of holes. One compacting
    /// collection, before the walk is measured, gives them back to the system.
    /// </summary>
    private static void GiveBackJoiningMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Runs the swarm; <paramref name="progress"/> shows how far joining and walking have come.</summary>
    public BotSummary Run(CancellationToken cancellation, ProgressLine? progress = null)
    {
        var origin = time.Seconds;
        var last = 0.0;
        var started = 0;
        var joinDeadline = (options.Count / (double)Math.Max(1, options.JoinRate)) + JoinGrace;
        double? walkStart = null;
        long updatesAtWalkStart = 0;
        long sentAtWalkStart = 0;
        var pingsAtWalkStart = new int[bots.Count];
        GetUserModel? count = null;
        var countAsked = false;
        double? countDeadline = null;

        while (!cancellation.IsCancellationRequested)
        {
            var now = time.Seconds - origin;
            while (started < bots.Count && started < (now * options.JoinRate) + 1)
            {
                bots[started++].Bot.Start();
            }

            var dt = (float)(now - last);
            last = now;
            foreach (var (host, bot) in bots)
            {
                host.Step(dt);
                bot.Update();
            }

            if (walkStart is null && started == bots.Count && (bots.All(b => b.Bot.IsSettled) || now > joinDeadline))
            {
                walkStart = now;
                updatesAtWalkStart = bots.Sum(b => b.Bot.PositionUpdatesReceived);
                sentAtWalkStart = bots.Sum(b => b.Bot.SamplesSent);

                // The ping is the walk's too: while others join, each bot building its hall holds up every bot's frame.
                for (var i = 0; i < bots.Count; i++)
                {
                    pingsAtWalkStart[i] = bots[i].Bot.RoundTrips.Count;
                }

                GiveBackJoiningMemory();
            }

            progress?.Show(Progress(now - (walkStart ?? now), walkStart is not null), now);

            if (walkStart is { } walking && now - walking >= options.Seconds)
            {
                if (!countAsked)
                {
                    countAsked = true;
                    countDeadline = now + Bot.RequestTimeout;
                    var asker = bots.FirstOrDefault(b => b.Bot.Outcome == BotOutcome.Spawned).Bot ?? bots[0].Bot;
                    asker.Web.GetUserCount(options.Floor, answer => count = answer ?? new GetUserModel { count = -1 });
                }

                if (count is not null || now > countDeadline)
                {
                    progress?.Show(Progress(options.Seconds, walking: true), now, now: true);
                    return Summarize(count, bots.Sum(b => b.Bot.PositionUpdatesReceived) - updatesAtWalkStart, bots.Sum(b => b.Bot.SamplesSent) - sentAtWalkStart, now - walking, pingsAtWalkStart);
                }
            }

            FrameLoop.WaitUntil(time, origin + now + (1.0 / options.FrameRate), cancellation, spin: false);
        }

        return Summarize(count, 0, 0, 0, new int[bots.Count]);
    }

    /// <summary>Leaves the floor: every bot disconnects, and a few frames let the closes go out.</summary>
    public void Stop()
    {
        foreach (var (_, bot) in bots)
        {
            bot.Stop();
        }

        for (var i = 0; i < 5; i++)
        {
            foreach (var (host, _) in bots)
            {
                host.Step(1f / options.FrameRate);
            }
        }
    }

    private string Progress(double walked, bool walking)
    {
        var inHall = bots.Count(b => b.Bot.Outcome == BotOutcome.Spawned);
        var failed = bots.Count(b => b.Bot.Outcome is BotOutcome.Refused or BotOutcome.Failed);
        var lost = failed > 0 ? ", " + failed + " failed" : string.Empty;
        return walking
            ? "walking for " + options.Seconds + " s: " + inHall + " of " + bots.Count + " bots in the hall" + lost + ", " + Math.Min(walked, options.Seconds).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s so far"
            : "joining: " + inHall + " of " + bots.Count + " bots in the hall" + lost;
    }

    public void Dispose()
    {
        foreach (var (host, _) in bots)
        {
            host.Dispose();
        }

        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Client build on the chosen floor, real web clients, and the floor's network preset with the overrides.</summary>
    internal static NetworkSettings Prepare(ConfigAssets assets, BotsOptions options)
    {
        assets.Constants.buildType = BuildType.Client;
        assets.Constants.mockNative = false;
        assets.Constants.mockWebRequest = false;
        assets.Constants.loadTest = true;
        assets.Constants.defaultRuntimeSettings = options.Floor - 1;
        var runtime = assets.ProjectRuntimeSetting;
        runtime.SetSetting(options.Floor - 1);
        if (options.Backend is { } backend)
        {
            foreach (var floor in runtime.settings)
            {
                floor.domain = backend;
            }
        }

        var settings = runtime.networkSetting.Clone();

        // Bots give no input: the hall would send them away as idle visitors after the preset's time-out.
        settings.disconnectInactiveConnections = false;
        settings.ip = options.Address ?? settings.ip;
        settings.port = options.Port ?? settings.port;
        return settings;
    }

    private BotSummary Summarize(GetUserModel? count, long updates, long sent, double seconds, int[] pingsFrom)
    {
        var walking = bots.Count(b => b.Bot.Outcome == BotOutcome.Spawned);
        var pings = bots.SelectMany((b, i) => b.Bot.RoundTrips.Skip(pingsFrom[i])).Select(s => s * 1000).Order().ToList();
        return new BotSummary(
            bots.Count,
            bots.Count(b => b.Bot.HasConnected),
            bots.Count(b => b.Bot.HasSpawned),
            bots.Count(b => b.Bot.Outcome == BotOutcome.Refused),
            bots.Count(b => b.Bot.Outcome == BotOutcome.Failed),
            BotSummary.Percentile(pings, 0.5),
            BotSummary.Percentile(pings, 0.99),
            count is { count: >= 0 } known ? known.count : null,
            updates,
            seconds,
            bots.Sum(b => b.Bot.Walked),
            walking > 0 && seconds > 0 ? sent / seconds / walking : null,
            options.Rejoin ? bots.Sum(b => b.Bot.Rejoins) : null);
    }
}
