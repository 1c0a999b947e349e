using System.Diagnostics;
using System.Globalization;
using Autofac;
using Exhibition.App;
using Exhibition.Bench.Shared;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Net;
using Exhibition.Networking.Transports;
using Exhibition.Stage;
using Exhibition.Ui;

namespace Exhibition.Travel.Bench;

/// <summary>
/// A full floor change by elevator, from the tap on Yes to standing on the other floor, as the program does it:
/// two floor servers and a visitor client in this process on the in-memory transport, the mock back end. The
/// visitor rides back and forth; each ride is cut into its parts (the ride up to the cover, the fade, the
/// reconnection, the stage load, the spawn of his own avatar), and for each part the time the visitor waits
/// (frames of 1/60 s) and the client's own processing time are printed as medians over the rides.
/// Usage: [rides (10)].
/// </summary>
internal static class Program
{
    private const float Frame = 1f / 60f;
    private const int FrameLimit = 20_000;

    private static readonly string[] Parts = ["ride", "fade", "reconnect", "stage load", "spawn"];

    private static int Main(string[] args)
    {
        var rides = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        Log.UseSink(new QuietSink());
        var memory = new MemoryNetwork();
        var root = Directory.CreateTempSubdirectory("exhibition-travel-bench-").FullName;
        try
        {
            using var ground = InProcessHall.StartServer(memory, root, 1);
            using var upper = InProcessHall.StartServer(memory, root, 2);
            var servers = new[] { ground, upper };
            var worlds = new List<World> { ground.World, upper.World };
            Step(worlds, () => servers.All(s => s.Resolve<AvatarNetworkManager>().IsServerActive && s.World.Scenes.ActiveScene?.Name == Scenes.Stage01));

            using var visitor = InProcessHall.StartClient(memory, root, Port(ground), 7, "Rider");
            worlds.Add(visitor.World);
            Step(worlds, () => Ready(visitor));

            var waited = Parts.ToDictionary(p => p, _ => new List<double>());
            var worked = Parts.ToDictionary(p => p, _ => new List<double>());
            for (var ride = 0; ride < rides; ride++)
            {
                var runtime = visitor.Resolve<ProjectRuntimeSetting>();
                var from = runtime.floorNumber;
                var to = servers[from == 1 ? 1 : 0];
                var scene = Scene(visitor);
                var leftStage = scene.Resolve<StageSceneManager>();
                var dialogs = scene.Resolve<ElevatorViewController>();
                var fader = visitor.Resolve<FadeController>();
                var manager = visitor.Resolve<AvatarNetworkManager>();
                dialogs.Open(scene.Resolve<StageSceneManager>().SceneObject.Scene!.FindComponents<Elevator>().Single());
                dialogs.Yes();

                var clock = new PartClock(worlds, visitor.World);
                clock.Until("ride", () => fader.fade, waited, worked);
                clock.Until("fade", () => runtime.floorNumber != from, waited, worked);

                // The in-memory transport has no addresses: the next connection goes to the other floor's server.
                manager.SetTransporter(new MemoryTransport(memory, Port(to)));
                clock.Until("reconnect", () => manager.IsClientConnected, waited, worked);
                clock.Until("stage load", () => Scene(visitor).ResolveOptional<StageSceneManager>() is { } stage && stage != leftStage && visitor.World.Scenes.ActiveScene == stage.SceneObject.Scene, waited, worked);
                clock.Until("spawn", () => Ready(visitor), waited, worked);
            }

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} floor changes, medians (the visitor waits at 60 frames per second | the client works):", rides));
            var totalWait = 0.0;
            var totalWork = 0.0;
            foreach (var part in Parts)
            {
                var wait = Median(waited[part]);
                var work = Median(worked[part]);
                totalWait += wait;
                totalWork += work;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-10} {1,7:0.000} s | {2,8:0.0} ms", part, wait, work));
            }

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-10} {1,7:0.000} s | {2,8:0.0} ms", "in all", totalWait, totalWork));
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static ushort Port(ExhibitionHost server) => (ushort)server.Resolve<AvatarNetworkManager>().ServerPort;

    private static ILifetimeScope Scene(ExhibitionHost host) => host.Resolve<ContainerUtil>().GetSceneContainer();

    private static bool Ready(ExhibitionHost visitor) =>
        visitor.Resolve<AvatarNetworkManager>().Client?.LocalPlayer?.SceneObject.GetComponent<AvatarNetwork>() is { isAvatarReady: true } avatar
        && Scene(visitor).ResolveOptional<StageSceneManager>()?.LocalPlayer == avatar;

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    private static void Step(List<World> worlds, Func<bool> condition)
    {
        for (var i = 0; i < FrameLimit && !condition(); i++)
        {
            worlds.ForEach(w => w.Step(Frame));
        }

        if (!condition())
        {
            throw new InvalidOperationException("the set-up did not finish");
        }
    }

    /// <summary>Steps every world a frame at a time until a part of the ride is over, and writes down what it took.</summary>
    private sealed class PartClock(List<World> worlds, World client)
    {
        public void Until(string part, Func<bool> done, Dictionary<string, List<double>> waited, Dictionary<string, List<double>> worked)
        {
            var frames = 0;
            var work = 0.0;
            while (!done())
            {
                if (++frames > FrameLimit)
                {
                    throw new InvalidOperationException("the " + part + " did not end");
                }

                foreach (var world in worlds)
                {
                    if (world == client)
                    {
                        var start = Stopwatch.GetTimestamp();
                        world.Step(Frame);
                        work += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    }
                    else
                    {
                        world.Step(Frame);
                    }
                }
            }

            waited[part].Add(frames * Frame);
            worked[part].Add(work);
        }
    }
}
