/*
 * Times how long a hall's surfaces keep their placeholder picture after a visitor connects, and
 * prints each run and the medians. Main starts one back end and one floor server for all runs;
 * Visit then builds a new client per run, connects it and polls the hall's renderers. Server and
 * client share a MemoryNetwork and have no loop of their own here: Pace steps their worlds in turn
 * on the calling thread, so each wait must be given every world that has to make progress. The
 * helpers at the end prepare the hosts and silence splash and log.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Backend;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Rendering;
using Exhibition.Net;
using Exhibition.Networking.Transports;
using Exhibition.Stage;

namespace Exhibition.Hall.Bench;

/// <summary>
/// How long a visitor entering floor 1 waits for the hall's pictures: the development back end with its seeded
/// exhibition (HTTP on the loopback), a floor server on the in-memory transport, and a visitor's client as the
/// program builds it, stepped at 60 frames per second of real time without drawing. Measured from the
/// visitor's connect until every picture within 15 m of where he arrives is shown, and until all are shown.
/// Usage: [runs (5)].
/// </summary>
internal static class Program
{
    private const float Frame = 1f / 60f;
    private const float Near = 15f;
    /// <summary>
    /// Applies to each call of Pace, not to a run or the whole program, because Pace starts its own
    /// clock.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static async Task<int> Main(string[] args)
    {
        // At least one run is needed, as the medians below index the sorted lists at runs / 2.
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        Log.UseSink(new QuietSink());
        var root = Directory.CreateTempSubdirectory("exhibition-hall-bench-").FullName;
        try
        {
            // Port 0 asks the system for a free port, so the real address is read back from
            // HostAndPort. Being declared inside the try, the back end and the server are
            // disposed, server first, before the finally block deletes the folder they use.
            await using var backend = await BackendServer.StartAsync(new BackendOptions { Port = 0, DataDirectory = Path.Combine(root, "backend") });
            var memory = new MemoryNetwork();
            using var server = StartServer(memory, root, backend.HostAndPort);
            // The server's port was also given as 0, so ServerPort is read only once the server is
            // active and its stage is loaded.
            Pace([server.World], () => server.Resolve<AvatarNetworkManager>().IsServerActive && server.World.Scenes.ActiveScene?.Name == Scenes.Stage01);
            var port = (ushort)server.Resolve<AvatarNetworkManager>().ServerPort;

            var near = new List<double>();
            var all = new List<double>();
            for (var run = 0; run < runs; run++)
            {
                var (arrived, nearTime, allTime, nearCount, allCount) = Visit(memory, root, backend.HostAndPort, port, server.World, run);
                near.Add(nearTime);
                all.Add(allTime);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "run {0}: in the hall with his avatar after {1:0.00} s; {2} pictures within {3} m shown after {4:0.00} s, all {5} after {6:0.00} s", run + 1, arrived, nearCount, Near, nearTime, allCount, allTime));
            }

            // The two lists are sorted apart, so the medians may come from different runs. With 5
            // runs index 2 is the middle one; with 4 it is the upper of the middle two.
            near.Sort();
            all.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "median of {0} runs: within {1} m {2:0.00} s, all {3:0.00} s (load average {4})", runs, Near, near[runs / 2], all[runs / 2], LoadAverage()));
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>One visitor's entry: seconds until his avatar is there, until the near pictures and until all are shown, and how many there were.</summary>
    private static (double Arrived, double Near, double All, int NearCount, int AllCount) Visit(MemoryNetwork memory, string root, string backend, ushort port, World server, int run)
    {
        using var client = StartClient(memory, root, backend, port, run);
        // Started after the client is built, so the cost of composing the host is left out, and
        // never restarted: the times returned are all counted from just before Connect.
        var clock = Stopwatch.StartNew();
        var manager = client.Resolve<AvatarNetworkManager>();
        manager.Connect();
        Pace([server, client.World], () => client.World.Scenes.ActiveScene?.Name == Scenes.Stage01 && Stage(client)?.LocalPlayer is not null);
        var stage = Stage(client)!;
        var arrived = clock.Elapsed.TotalSeconds;
        // Taken once on arrival, so the set of near surfaces stays fixed even if the avatar moves
        // later.
        var here = stage.LocalPlayer!.Transform.Position;
        var scene = client.Resolve<ContainerUtil>().GetSceneContainer();
        // A surface counts as shown once its main texture is no longer this one, so the test needs
        // no event from the code that loads pictures.
        var placeholder = scene.Resolve<HallKit>().Palette.Picture.MainTexture;

        // The surfaces waiting for a picture are known once the booth and theme lists have arrived.
        Pace([server, client.World], () => stage.boothRepo.Values.Any(b => b.Data is not null) && stage.bannerInstaller?.SceneObjects.Values.Any(b => b.data is not null) == true && stage.imagesInstaller?.SceneObjects.Values.Any(i => i.data is not null) == true);
        // Made into a list now because Surfaces is a lazy iterator: otherwise each poll would walk
        // the hall again and could take in surfaces whose records came later.
        var surfaces = Surfaces(stage).ToList();
        var nearSurfaces = surfaces.Where(s => Vector3.Distance(s.Transform.Position, here) <= Near).ToList();
        double? nearTime = null;
        Pace([server, client.World], () =>
        {
            // Checked once per frame, so times are exact to about a frame. With no surface in
            // range All holds at once, and the near time is that of the first check.
            if (nearTime is null && nearSurfaces.All(s => s.SharedMaterial?.MainTexture != placeholder))
            {
                nearTime = clock.Elapsed.TotalSeconds;
            }

            return surfaces.All(s => s.SharedMaterial?.MainTexture != placeholder);
        });
        var allTime = clock.Elapsed.TotalSeconds;
        manager.StopClient();
        // The condition holds from the start, so the minimum decides: 30 frames, half a second,
        // for both worlds to handle the departure before the client is disposed.
        Pace([server, client.World], () => true, 30);
        return (arrived, nearTime ?? allTime, allTime, nearSurfaces.Count, surfaces.Count);
    }

    /// <summary>Every surface of the hall that gets a picture from the records: frames, logos, products, banners, theme images.</summary>
    private static IEnumerable<MeshRenderer> Surfaces(StageSceneManager stage)
    {
        foreach (var booth in stage.boothRepo.Values)
        {
            // A booth without a record, or with fewer images than frames, is left out whole, logo
            // and products included. A frame with no image to wait for could keep the placeholder
            // and hold the run until the time limit.
            if (booth.Data is not { } record || record.images is null || record.images.Length < booth.FrameCount)
            {
                continue;
            }

            foreach (var frame in booth.frames.Take(booth.FrameCount))
            {
                yield return frame;
            }

            if (booth.logo is { } logo && !string.IsNullOrEmpty(record.logo))
            {
                yield return logo;
            }

            foreach (var stand in booth.SceneObject.GetComponentsInChildren<BoothStand>())
            {
                foreach (var item in stand.items)
                {
                    yield return item.image!;
                }
            }
        }

        // Records with an empty address are passed over for the same reason as a missing logo:
        // nothing would replace the placeholder.
        foreach (var banner in stage.bannerInstaller!.SceneObjects.Values.Where(b => !string.IsNullOrEmpty(b.data?.url)))
        {
            yield return banner.renderers[0];
        }

        foreach (var image in stage.imagesInstaller!.SceneObjects.Values.Where(i => !string.IsNullOrEmpty(i.data?.url)))
        {
            yield return image.front!;
        }
    }

    /// <summary>
    /// Polled while the client is still loading, so it answers null until the stage is the active
    /// scene, and also when that scene's container has no manager registered.
    /// </summary>
    private static StageSceneManager? Stage(ExhibitionHost client) =>
        client.World.Scenes.ActiveScene?.Name == Scenes.Stage01 ? client.Resolve<ContainerUtil>().GetSceneContainer().ResolveOptional<StageSceneManager>() : null;

    private static ExhibitionHost StartServer(MemoryNetwork memory, string root, string backend)
    {
        var assets = Assets(BuildType.Server, backend);
        var folder = Directory.CreateDirectory(Path.Combine(root, "server")).FullName;
        var application = new HostApplication(folder, folder, AssetsFolder);
        // Changes are made to a clone and written to the server's data folder before the host is
        // created, under the key that belongs to the splash handler.
        var settings = assets.ProjectRuntimeSetting.networkSetting.Clone();
        settings.port = 0;
        settings.tranporter = (TranporterType)5;
        settings.disconnectInactiveConnections = false;
        new IOUtil(application).Write(ServerSplashHandler.SettingsKey, settings, IOUtil.BasePath.DataPath);
        var host = ExhibitionHost.Create(assets, new World(), application, new Display());
        // The in-memory transport has to be in place before Start, since the server and its
        // clients meet only through the shared MemoryNetwork.
        host.Resolve<AvatarNetworkManager>().SetTransporter(new MemoryTransport(memory));
        host.Start();
        return host;
    }

    private static ExhibitionHost StartClient(MemoryNetwork memory, string root, string backend, ushort port, int run)
    {
        var assets = Assets(BuildType.Client, backend);
        // Each run gets its own folder, so files left by one visitor are not there for the next
        // and every visit begins with empty storage.
        var folder = Directory.CreateDirectory(Path.Combine(root, "client-" + run)).FullName;
        // The splash handler is replaced by one that does nothing, so the steps done for the
        // client follow here by hand: user, avatar, transport and settings, all before Visit calls
        // Connect.
        var host = ExhibitionHost.Create(assets, new World(), new HostApplication(folder, folder, AssetsFolder), new Display(), b =>
            b.RegisterType<QuietSplash>().As<SplashHandler>().SingleInstance());
        var userData = host.Resolve<UserData>();
        userData.SetUser(new UserInfo(21, "Amira Haddad", null, null, null, null, null, "token", (int)ClientType.Client, false, false));
        userData.avatarCustomization = new AvatarCustomization(1, 1, 0, 0, 0, 2, 2);
        var manager = host.Resolve<AvatarNetworkManager>();
        manager.SetTransporter(new MemoryTransport(memory, port));
        var settings = assets.ProjectRuntimeSetting.networkSetting.Clone();
        settings.tranporter = (TranporterType)5;
        settings.disconnectInactiveConnections = false;
        manager.LoadSettings(settings);
        return host;
    }

    private static ConfigAssets Assets(BuildType build, string backend)
    {
        // Loaded anew on each call, because the lines below change the objects: server and client
        // need different build types in the same process.
        var assets = ConfigAssets.Load(new AssetLoader(AssetsFolder), new DeploymentSettings());
        assets.Constants.buildType = build;
        assets.Constants.enableAuthentication = false;
        assets.Constants.mockNative = false;
        assets.Constants.mockWebRequest = false;
        assets.Constants.displayFps = false;
        assets.ProjectRuntimeSetting.SetSetting(0);
        // Every setting gets the local back end's address, so the choice made by SetSetting does
        // not matter for where requests go.
        Array.ForEach(assets.ProjectRuntimeSetting.settings, s => s.domain = backend);
        return assets;
    }

    private static string AssetsFolder => AssetLoader.Locate(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No assets folder above " + AppContext.BaseDirectory);

    /// <summary>Steps the worlds at 60 frames per second of real time until the condition holds (at least <paramref name="minimum"/> frames).</summary>
    private static void Pace(List<World> worlds, Func<bool> condition, int minimum = 0)
    {
        var clock = Stopwatch.StartNew();
        var next = TimeSpan.Zero;
        // During the first minimum frames the condition is not even called; after that it is
        // tested before each step, so with minimum 0 a condition that already holds costs no
        // frame.
        for (var frame = 0; frame < minimum || !condition(); frame++)
        {
            if (clock.Elapsed > Limit)
            {
                throw new TimeoutException("the hall did not get there in " + Limit.TotalSeconds + " s");
            }

            worlds.ForEach(w => w.Step(Frame));
            next += TimeSpan.FromSeconds(Frame);
            // Frames are due at fixed times from the start, not a fixed sleep apart. After a step
            // of 40 ms the next frame was due at 16.7 ms, so the wait is negative and steps follow
            // without sleep until they have caught up.
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }
    }

    private static string LoadAverage()
    {
        try
        {
            // The first field is the one-minute average. Where the file does not exist, the
            // exception is a kind of IOException, and the result line says "unknown".
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private sealed class QuietSplash : SplashHandler
    {
        public override void Run(SplashData splashData)
        {
        }
    }

    /// <summary>
    /// Drops log messages, so they neither mix with the printed results nor add console time to the
    /// runs.
    /// </summary>
    private sealed class QuietSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
