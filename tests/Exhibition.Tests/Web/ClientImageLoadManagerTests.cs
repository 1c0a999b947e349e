/*
 * Exercises the client's picture queue: which waiting request is downloaded next, what happens
 * when a download or its receiver fails, and what becomes of the pictures when the queue is
 * discarded. Most tests build a queue on FakeWebRequestManager, a movable avatar position and
 * Constants, then answer downloads by hand. Answering one makes the queue pick and start the next
 * within the same call, so no waiting is needed between steps. One test runs the real stage
 * through StageHarness instead, and one checks that the server's loader ignores requests.
 */
using System.Numerics;
using Exhibition.Config;
using Exhibition.Engine.Rendering;
using Exhibition.Web;
using Autofac;
using Exhibition.App;
using Exhibition.Net;
using Exhibition.Stage;

namespace Exhibition.Tests.Web;

public sealed class ClientImageLoadManagerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so these collaborators and the
    /// delivered list start fresh each time. Queue() hands the first three to the manager, and a
    /// test steers the queue by changing them.
    /// </summary>
    private readonly FakeWebRequestManager web = new();
    private readonly MovablePlayer player = new();
    private readonly Constants constants = new();
    private readonly List<string> delivered = [];

    /// <summary>
    /// Each row holds the avatar's position, the requests as X coordinate and priority, and the
    /// expected order. The lowest product of distance and priority goes first, so a larger priority
    /// number pushes a picture back.
    /// </summary>
    public static TheoryData<Vector3?, (float X, int Priority)[], string[]> Orders => new()
    {
        // Distances 10 (priority 1) and 3 (priority 5): 10 against 15.
        { Vector3.Zero, [(10, 1), (3, 5)], ["r0", "r1"] },

        // Priority 0 goes before any positive priority; among several, the earliest.
        { Vector3.Zero, [(1, 1), (50, 0), (40, 0)], ["r1", "r2", "r0"] },

        // Equal products: the earlier request wins.
        { Vector3.Zero, [(6, 1), (3, 2), (2, 3)], ["r0", "r1", "r2"] },

        // Nearest first, with the avatar away from the origin.
        { new Vector3(100, 0, 0), [(0, 1), (90, 1), (120, 1)], ["r1", "r2", "r0"] },

        // No avatar yet: strictly arrival order.
        { null, [(30, 1), (1, 1), (2, 0)], ["r0", "r1", "r2"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_next_download_is_the_nearest_by_distance_times_priority(Vector3? avatar, (float X, int Priority)[] requests, string[] order)
    {
        var queue = Queue();
        // The position is set before any request because the queue reads it when it picks. A null
        // makes TryGetPosition return false, which is the case of the last row.
        player.Position = avatar;

        // The first request starts at once, alone; the order applies to the others.
        queue.RequestImage(new Vector3(1000, 0, 0), "first", URLPrefix.Base, _ => { }, 1, null);
        for (var i = 0; i < requests.Length; i++)
        {
            queue.RequestImage(new Vector3(requests[i].X, 0, 0), "r" + i, URLPrefix.Base, _ => { }, requests[i].Priority, null);
        }

        var started = new List<string>();
        while (web.Downloads.Count > 0)
        {
            // Finish removes the entry and runs its answer, during which the queue starts its next
            // pick. Index 0 therefore holds a new download on each pass, and the loop ends once
            // nothing is waiting.
            started.Add(web.Downloads[0].Url);
            web.Finish(Picture());
        }

        Assert.Equal(["first", .. order], started);
    }

    [Fact]
    public void One_download_is_in_flight_and_the_order_follows_the_avatar_as_it_walks()
    {
        var queue = Queue();
        player.Position = Vector3.Zero;
        queue.RequestImage(new Vector3(5, 0, 0), "a", URLPrefix.BoothImage, Deliver("a"), 1, "frame a");
        queue.RequestImage(new Vector3(-50, 0, 0), "west", URLPrefix.BoothImage, Deliver("west"), 1, null);
        queue.RequestImage(new Vector3(40, 0, 0), "east", URLPrefix.BoothImage, Deliver("east"), 1, null);

        // Only the first request reached the web client; the other two wait in Requests, which
        // does not count the one in process.
        Assert.Equal(["a"], web.Urls);
        Assert.Equal("a", queue.InProcess!.url);
        Assert.Equal(2, queue.Requests.Count);

        // Seen from 45, east is 5 away and west 95. The choice is made when the download of a
        // ends, so the avatar has to move before Finish is called.
        player.Position = new Vector3(45, 0, 0);
        web.Finish(Picture());

        Assert.Equal(["east"], web.Urls);
        Assert.Equal(URLPrefix.BoothImage, web.Downloads[0].Prefix);
        Assert.Equal(["a"], delivered);
    }

    [Fact]
    public void In_the_hall_the_pictures_nearest_to_the_visitor_come_first_and_follow_him_to_the_back()
    {
        using var harness = new Stage.StageHarness();
        var scene = harness.LoadStage();
        var container = harness.Host.Resolve<ContainerUtil>().GetSceneContainer();
        var visitor = scene.CreateObject("Visitor");
        visitor.Transform.Position = new Vector3(0, 0, -24);
        // The local player is in place before the booths are answered, since the answer sets off
        // the picture requests and the picks that follow depend on where the visitor stands.
        container.Resolve<StageSceneManager>().LocalPlayer = visitor.AddComponent(new AvatarNetwork(harness.Host.Resolve<ContainerUtil>()));
        var hall = harness.Host.Resolve<HallLayout>();
        harness.Web.AnswerBooths([.. hall.booths.Select(b => Stage.BoothRecords.Seeded(1, b.place, b.type, "Company " + b.place))]);

        // The first request leaves at once, alone. Then, at the entrance, the information kiosks' pictures, then those of
        // the booths in the front half of the hall (gold and bronze), none of the silver booths further in.
        var atEntrance = Places(harness.Web, 31).Skip(1).ToList();
        // At the back: after the download already under way, the two silver booths there.
        visitor.Transform.Position = new Vector3(0, 0, 20);
        var atTheBack = Places(harness.Web, 29).Skip(1).ToList();

        // Places 13 and 14 are the information kiosks and must fill the first eight picks. The
        // remaining 22 may come from any of the listed front booths, so only membership is
        // checked, not order.
        Assert.Equal([13, 14], atEntrance.Take(8).Distinct().Order());
        Assert.Subset(new HashSet<int> { 1, 2, 7, 8, 10, 11 }, atEntrance.Skip(8).ToHashSet());
        Assert.Equal([4, 6], atTheBack.Distinct().Order());
    }

    /// <summary>The booth places of the next <paramref name="count"/> downloads, answered one by one.</summary>
    private static List<int> Places(FakeWebRequestManager web, int count)
    {
        var places = new List<int>();
        for (var i = 0; i < count; i++)
        {
            // Frames are named location-number, products products/location-stand-number; the location's last digits are the place.
            var name = Path.GetFileName(web.Downloads[0].Url);
            places.Add(int.Parse(name[..name.IndexOf('-', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture) % 1000);
            // Each answer gets its own texture, because the queue keeps what it receives and
            // destroys it when discarded.
            web.Finish(new Texture2D(2, 2));
        }

        return places;
    }

    [Fact]
    public void A_failed_download_calls_nothing_back_and_the_next_starts_at_once()
    {
        var queue = Queue();
        queue.RequestImage(Vector3.Zero, "broken", URLPrefix.Base, Deliver("broken"), 1, null);
        queue.RequestImage(Vector3.Zero, "fine", URLPrefix.Base, Deliver("fine"), 1, null);

        // A null texture stands for a failed download. The receiver of broken is not told, and the
        // next request starts within this call.
        web.Finish(null);

        Assert.Equal(["fine"], web.Urls);
        web.Finish(Picture());
        Assert.Equal(["fine"], delivered);
        Assert.Null(queue.InProcess);
        // Only the successful picture is kept; the failed one leaves no entry in Textures.
        Assert.Single(queue.Textures);
    }

    [Fact]
    public void A_receiver_that_throws_does_not_stop_the_queue()
    {
        var queue = Queue();
        queue.RequestImage(Vector3.Zero, "bad receiver", URLPrefix.Base, _ => throw new InvalidOperationException("boom"), 1, null);
        queue.RequestImage(Vector3.Zero, "next", URLPrefix.Base, Deliver("next"), 1, null);

        web.Finish(Picture());
        web.Finish(Picture());

        Assert.Equal(["next"], delivered);
        // The picture whose receiver threw is still held by the queue, so it will be destroyed
        // along with the other one.
        Assert.Equal(2, queue.Textures.Count);
    }

    [Fact]
    public void In_load_test_mode_no_download_starts()
    {
        constants.loadTest = true;
        var queue = Queue();

        queue.RequestImage(Vector3.Zero, "a", URLPrefix.Base, Deliver("a"), 1, null);

        // The request is dropped rather than postponed: it is neither started, nor waiting, nor in
        // process.
        Assert.Empty(web.Downloads);
        Assert.Empty(queue.Requests);
        Assert.Null(queue.InProcess);
    }

    [Fact]
    public void Discarding_the_queue_destroys_its_pictures_and_whatever_arrives_later()
    {
        var queue = Queue();
        var shown = Picture();
        queue.RequestImage(Vector3.Zero, "shown", URLPrefix.Base, Deliver("shown"), 1, null);
        queue.RequestImage(Vector3.Zero, "late", URLPrefix.Base, Deliver("late"), 1, null);
        queue.RequestImage(Vector3.Zero, "waiting", URLPrefix.Base, Deliver("waiting"), 1, null);
        // With shown answered, late is now in flight and waiting is still queued, because equal
        // products go in arrival order. Disposal thus meets a request in each of the three states.
        web.Finish(shown);

        queue.Dispose();
        var late = Picture();
        // The web client still answers a download begun before disposal. The queue must then
        // destroy the picture itself, since no receiver gets it and nobody else would release it.
        web.Finish(late);
        queue.RequestImage(Vector3.Zero, "after", URLPrefix.Base, Deliver("after"), 1, null);

        Assert.Equal(["shown"], delivered);
        Assert.False(shown.HasPixels);
        Assert.False(late.HasPixels);
        // Neither the request that was waiting nor the one made after disposal may start a
        // download.
        Assert.Empty(web.Downloads);
        Assert.Empty(queue.Textures);
    }

    [Fact]
    public void The_server_queue_ignores_every_request()
    {
        var calls = 0;

        new ServerImageLoadManager().RequestImage(Vector3.Zero, "a", URLPrefix.Base, _ => calls++, 1, null);

        Assert.Equal(0, calls);
    }

    private static Texture2D Picture() => new(1, 1);

    private ClientImageLoadManager Queue() => new(web, player, constants);

    private Action<Texture2D> Deliver(string name) => _ => delivered.Add(name);

    private sealed class MovablePlayer : ILocalPlayerPosition
    {
        public Vector3? Position { get; set; }

        /// <summary>
        /// Returns false with a default vector when there is no avatar, so a caller has to look at
        /// the result before using the position.
        /// </summary>
        public bool TryGetPosition(out Vector3 position)
        {
            position = Position ?? default;
            return Position.HasValue;
        }
    }
}
