/*
 * Runs a server, an observing client and many walker clients in one process over an in-memory
 * network, and times the observer's frames alone. Main waits for the server, lets the walkers
 * join, connects the observer and steps until the remote bodies exist; Measure then does the
 * timing, once or twice. Each world advances only when this code steps it, by a fixed 1/60 s, so
 * simulated time is independent of how long a step takes. The hosts share a temporary folder that
 * is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Bench.Shared;
using Exhibition.Config;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Platform;
using Exhibition.Net;
using Exhibition.Networking.Components;
using Exhibition.Networking.Core;
using Exhibition.Networking.Transports;

namespace Exhibition.Presence.Bench;

/// <summary>
/// The frame cost of a visitor's client, without drawing, with many other visitors walking in view: a floor
/// server and the observing client as the program builds them, and the walkers as bare owner clients that
/// move their avatars every frame. Only the observer's frames are timed, once every remote body is built.
/// With "map" as third argument the same frames are timed again with the observer's map open, whose icons
/// follow every walker and whose tracker casts each frame: the difference is what the map's markers cost.
/// Usage: [walkers (200)] [measured frames (600)] [map].
/// </summary>
internal static class Program
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// A bound on waiting, so that a set-up that never completes ends in an exception: 200,000
    /// frames are about 3,333 simulated seconds.
    /// </summary>
    private const int SetupFrameLimit = 200_000;

    private static int Main(string[] args)
    {
        var walkers = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        var withMap = args.Length > 2 && args[2] == "map";
        Log.UseSink(new QuietSink());
        var memory = new MemoryNetwork();
        // A fresh folder for each run, so that runs share no files in it.
        var root = Directory.CreateTempSubdirectory("exhibition-presence-bench-").FullName;
        try
        {
            using var server = InProcessHall.StartServer(memory, root);
            // The port is read on the next line, so the server must be listening by then, with its
            // stage as the active scene.
            Until(() => server.Resolve<AvatarNetworkManager>().IsServerActive && server.World.Scenes.ActiveScene?.Name == Scenes.Stage01, server.World);
            var port = (ushort)server.Resolve<AvatarNetworkManager>().ServerPort;

            // ToList creates the walkers here, once; left lazy, each later pass over the sequence
            // would build and connect new clients. Their ids start at 1000, clear of the
            // observer's 1.
            var owners = Enumerable.Range(0, walkers).Select(i => new Walker(memory, port, 1000 + i)).ToList();
            using var observer = InProcessHall.StartClient(memory, root, port, 1, "Observer", connect: false);
            var worlds = new List<World> { server.World, observer.World };
            worlds.AddRange(owners.Select(o => o.World));

            // The walkers join first; then the observer enters a floor where all of them already are.
            Step(worlds, () => owners.All(o => o.HasAvatar));
            // The observer was started with connect: false and has been stepped along with the
            // others, so its own start-up is not part of the entering time.
            observer.Resolve<AvatarNetworkManager>().Connect();
            var observerManager = observer.Resolve<AvatarNetworkManager>();
            var entering = Stopwatch.GetTimestamp();
            // An avatar counts only when it is ready and has its body's animator. The client may
            // still be null just after Connect; the comparison is then false and stepping goes on.
            var enteringFrames = Step(worlds, () => observerManager.Client?.Spawned.Values.Count(i => i.SceneObject.GetComponent<AvatarNetwork>() is { isAvatarReady: true, bodyAnimator: not null }) >= walkers);
            // Two different times: the frames at 60 a second are what a visitor would wait, for
            // example 180 frames are 3.0 s, while the wall time also holds the work of the server
            // and the walkers.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "entering: every one of {0} remote avatars has its body after {1} frames ({2:0.0} s at 60 frames a second; {3:0.0} s of wall time here)",
                walkers, enteringFrames, enteringFrames / 60.0, Stopwatch.GetElapsedTime(entering).TotalSeconds));

            var (median, p99) = Measure(frames, owners, server, observer);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "observer frame with {0} walking remote avatars: median {1:0.000} ms, p99 {2:0.000} ms over {3} frames",
                walkers, median, p99, frames));
            if (withMap)
            {
                // The map belongs to the scene's container, not the host's, so it can be resolved
                // only once the stage is there. It is opened after the first measurement, which is
                // the baseline for the difference printed below.
                var map = observer.Resolve<ContainerUtil>().GetSceneContainer().Resolve<Stage.MapViewController>();
                map.OpenMap();
                var (openMedian, openP99) = Measure(frames, owners, server, observer);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "the same with the map open ({0} avatar icons): median {1:0.000} ms, p99 {2:0.000} ms; the markers cost {3:0.000} ms of the median",
                    map.dynamicMarker.Count, openMedian, openP99, openMedian - median));
            }

            // The walkers go first; on return the using declarations dispose the observer and then
            // the server, and only after that does the finally block delete the folder they were
            // given.
            owners.ForEach(o => o.Dispose());
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The observer's frame times after 120 warm-up frames: median and 99th percentile, in ms.</summary>
    private static (double Median, double P99) Measure(int frames, List<Walker> owners, ExhibitionHost server, ExhibitionHost observer)
    {
        var times = new double[frames];
        for (var f = 0; f < 120 + frames; f++)
        {
            // The walkers and the server finish their frame before the clock starts, so only the
            // observer's step lies between the two timestamps.
            owners.ForEach(o => o.Walk(Frame));
            server.World.Step(Frame);
            owners.ForEach(o => o.World.Step(Frame));
            var start = Stopwatch.GetTimestamp();
            observer.World.Step(Frame);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The warm-up frames run the same steps but are not stored; frame 120 becomes
            // times[0].
            if (f >= 120)
            {
                times[f - 120] = elapsed;
            }
        }

        Array.Sort(times);
        // For 600 frames the median is times[300], and the 99th percentile is times[593], the
        // 594th smallest. The Min keeps the index within the array.
        return (times[frames / 2], times[(int)Math.Min(frames - 1, Math.Ceiling(frames * 0.99) - 1)]);
    }

    /// <summary>
    /// Steps one world only, for the time before the clients exist. The condition is tested before
    /// each step, so one that already holds costs no frame.
    /// </summary>
    private static void Until(Func<bool> condition, World world)
    {
        for (var i = 0; i < SetupFrameLimit && !condition(); i++)
        {
            world.Step(Frame);
        }

        if (!condition())
        {
            throw new InvalidOperationException("the set-up did not finish");
        }
    }

    /// <summary>Steps every world until the condition holds; the frames it took.</summary>
    private static int Step(List<World> worlds, Func<bool> condition)
    {
        var frames = 0;
        for (; frames < SetupFrameLimit && !condition(); frames++)
        {
            worlds.ForEach(w => w.Step(Frame));
        }

        // The loop also ends at the limit, so the condition is asked once more to tell success
        // from giving up.
        if (!condition())
        {
            throw new InvalidOperationException("the set-up did not finish");
        }

        return frames;
    }

    /// <summary>An owner without a hall: a client that takes its avatar and walks it on a circle of its own.</summary>
    private sealed class Walker : IDisposable
    {
        /// <summary>
        /// Set once in the constructor, like the circle's centre and radius; only the angle changes
        /// as the walker moves.
        /// </summary>
        private readonly NetworkClient client;
        private readonly Vector2 centre;
        private readonly float radius;
        private float angle;

        public Walker(MemoryNetwork memory, ushort port, int userId)
        {
            World = new World();
            // The user id is the seed, so a walker has the same circle, starting angle and looks
            // in each run.
            var random = new Random(userId);
            // Centres lie within 25 m of the origin in x and 18 m in z, and the radius is from 2
            // to 5 m. The vector's Y holds z.
            centre = new Vector2((random.NextSingle() * 50) - 25, (random.NextSingle() * 36) - 18);
            radius = 2 + (random.NextSingle() * 3);
            angle = random.NextSingle() * MathF.Tau;
            var containerUtil = new ContainerUtil(World, new SceneContexts(), new ContainerBuilder().Build());
            client = new NetworkClient(World, new MemoryTransport(memory, port).CreateClient());
            // Spawned avatars, the walker's own and those of others, become bare objects here, so
            // a walker's client builds no bodies.
            client.RegisterSpawnHandler(AvatarTemplate.AssetId, _ => Bare(containerUtil));
            var record = new NetworkUserData(new AvatarCustomization(random.Next(2), random.Next(6), random.Next(4), random.Next(4), random.Next(8), random.Next(4), random.Next(4)),
                new UserInfo(userId, "Walker " + userId, null, null, null, null, null, null, (int)ClientType.Client, false, false));
            // Subscribed before Connect, so that the event cannot be missed. Ready goes out before
            // the user's record.
            client.Connected += () =>
            {
                client.Ready();
                client.Send(record);
            };
            client.Connect("localhost");
        }

        public World World { get; }

        /// <summary>
        /// Main waits for this on each walker before the observer connects.
        /// </summary>
        public bool HasAvatar => client.LocalPlayer is not null;

        public void Walk(float seconds)
        {
            // Without an avatar there is nothing to move, and the angle stays where it is.
            if (client.LocalPlayer is not { } player)
            {
                return;
            }

            // Dividing by the radius gives the same 1.2 m/s on any circle: at radius 3 the angle
            // grows by 0.4 rad a second, about 2 cm of path per frame.
            angle += seconds * 1.2f / radius;
            var position = new Vector3(centre.X + (MathF.Cos(angle) * radius), 0, centre.Y + (MathF.Sin(angle) * radius));
            // The derivative of the position by the angle, so the avatar faces the way it moves:
            // at angle 0 it stands at +x of the centre and looks along +z.
            var heading = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle));
            player.Transform.SetPositionAndRotation(position, Rotations.LookRotation(heading, Vector3.UnitY));
            player.SceneObject.GetComponent<NetworkAnimator>()?.SetInteger("state", 1);
        }

        public void Dispose() => client.Dispose();

        private static SceneObject Bare(ContainerUtil containerUtil)
        {
            var avatar = new SceneObject("Avatar");
            avatar.AddComponent(new NetworkIdentity { AssetId = AvatarTemplate.AssetId });
            // showsBody is cleared in the initializer, so it is already false when the component
            // joins the object.
            avatar.AddComponent(new AvatarNetwork(containerUtil) { showsBody = false });
            avatar.AddComponent(new NetworkTransform());
            avatar.AddComponent(new NetworkAnimator());
            return avatar;
        }
    }
}
