/*
 * Checks the queue that lets riders into an elevator one after another, each with a slot of 19.1
 * s. The scheduler takes its time from an action agent on the world's clock, so stepping the world
 * is what moves the queue on. Car stands in for the elevator: it records when a rider was let in
 * and when the doors closed, and it refuses riders marked as gone. The tests compare those records
 * with the expected times.
 */
using Exhibition.App;
using Exhibition.Engine;
using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage.Elevators;

public sealed class ElevatorSchedulerTests
{
    private const float Frame = 0.05f;

    private readonly World world = new();
    private readonly ElevatorScheduler scheduler;
    private readonly Car car;

    public ElevatorSchedulerTests()
    {
        // The agent lives in the same world as the car, so scheduled actions and recorded times
        // share one clock.
        var agent = world.CreatePersistentObject("ActionAgent").AddComponent(new ActionAgent(world.Clock));
        car = new Car(world);
        scheduler = new ElevatorScheduler(agent) { elevator = car };
    }

    [Theory]
    // Three riders in quick succession ride at 0, 19.1 and 38.2 s, the doors closing 4.5 s into each ride.
    [InlineData("", "a@0 b@19.1 c@38.2", "4.5 23.6 42.7")]
    // Cancelling while second in line: the third moves up.
    [InlineData("cancel b@1", "a@0 c@19.1", "4.5 23.6")]
    // Cancelling while first in line (b waits behind a's ride) removes him as well; a's ride goes on.
    [InlineData("cancel a@1 cancel b@2", "a@0 c@19.1", "4.5 23.6")]
    // A rider who leaves the floor while he waits loses his place; one who left his ride keeps the slot used.
    [InlineData("leave b@1", "a@0 c@19.1", "4.5 23.6")]
    [InlineData("leave a@1", "a@0 b@19.1 c@38.2", "4.5 23.6 42.7")]
    // A second request of the same avatar, waiting or riding, changes nothing.
    [InlineData("ask b@2 ask a@3 ask c@4", "a@0 b@19.1 c@38.2", "4.5 23.6 42.7")]
    public void Riders_are_served_first_come_one_slot_of_19_1_seconds_each(string events, string rides, string animations)
    {
        var riders = new[] { "a", "b", "c" }.ToDictionary(n => n, n => world.CreatePersistentObject(n).AddComponent<NetworkIdentity>());
        var pending = Parse(events).ToList();
        foreach (var name in new[] { "a", "b", "c" })
        {
            scheduler.Schedule(riders[name]);
        }

        // Three slots end at 57.3 s, so 60 s also shows that nobody is let in a second time.
        while (world.Clock.Time < 60)
        {
            world.Step(Frame);
            // An event runs in the first frame that reaches its time. The due ones are copied to
            // an array because the loop removes them from the list.
            foreach (var (what, who, at) in pending.Where(e => e.At <= world.Clock.Time).ToArray())
            {
                pending.Remove((what, who, at));
                switch (what)
                {
                    case "cancel":
                        scheduler.CancelSchedule(riders[who]);
                        break;
                    case "ask":
                        scheduler.Schedule(riders[who]);
                        break;
                    default:
                        // Leaving marks the rider as gone before his place is cancelled, so the
                        // car would refuse him if he were still called.
                        car.Gone.Add(riders[who]);
                        scheduler.CancelSchedule(riders[who]);
                        break;
                }
            }
        }

        // Times are rounded to a tenth, which absorbs the delay of up to a frame or so with which
        // a turn is noticed.
        Assert.Equal(rides, string.Join(" ", car.Entered.Select(e => riders.Single(r => r.Value == e.Rider).Key + "@" + Seconds(e.At))));
        Assert.Equal(animations, string.Join(" ", car.Animations.Select(Seconds)));
    }

    [Fact]
    public void A_rider_gone_when_his_turn_comes_is_logged_gets_no_animation_and_still_uses_the_slot()
    {
        using var log = Log.Capture();
        var gone = world.CreatePersistentObject("gone").AddComponent<NetworkIdentity>();
        var next = world.CreatePersistentObject("next").AddComponent<NetworkIdentity>();
        // He is marked before Schedule, because the first in line is called without waiting for a
        // slot to end.
        car.Gone.Add(gone);
        scheduler.Schedule(gone);
        scheduler.Schedule(next);

        // 25 s take in the second slot, with its ride at 19.1 and its doors at 23.6. The missing
        // 4.5 shows that the refused rider got no animation although his slot ran in full.
        world.StepFrames((int)(25 / Frame), Frame);

        Assert.True(log.Contains(LogLevel.Info, ElevatorScheduler.TargetLogout));
        Assert.Equal([next], car.Entered.Select(e => e.Rider));
        Assert.Equal(19.1, car.Entered[0].At, 1);
        Assert.Equal([23.6], car.Animations.Select(a => Math.Round(a, 1)));
    }

    [Fact]
    public void A_scheduler_whose_elevator_went_with_its_stage_calls_nobody_any_more()
    {
        var first = world.CreatePersistentObject("first").AddComponent<NetworkIdentity>();
        var second = world.CreatePersistentObject("second").AddComponent<NetworkIdentity>();
        scheduler.Schedule(first);
        scheduler.Schedule(second);

        // The first rider is already in at this point. His doors would close at 4.5 s and the
        // second would ride at 19.1 s; neither may happen in the 45 s that follow, nor may the
        // later Schedule call anyone.
        scheduler.Dispose();
        world.StepFrames((int)(45 / Frame), Frame);
        scheduler.Schedule(first);

        Assert.Single(car.Entered);
        Assert.Empty(car.Animations);
    }

    private static string Seconds(double at) => Math.Round(at, 1).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    private static IEnumerable<(string What, string Who, double At)> Parse(string events)
    {
        // Dropping empty entries makes an empty string yield no events; otherwise the words must
        // come in pairs.
        var words = events.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < words.Length; i += 2)
        {
            var target = words[i + 1].Split('@');
            yield return (words[i], target[0], double.Parse(target[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>An elevator that writes down when it called whom and when its doors closed.</summary>
    private sealed class Car(World world) : IElevatorCar
    {
        public List<(NetworkIdentity Rider, double At)> Entered { get; } = [];

        public List<double> Animations { get; } = [];

        public HashSet<NetworkIdentity> Gone { get; } = [];

        /// <summary>
        /// False tells the scheduler that the rider is gone; nothing is recorded, so refused calls
        /// do not show up in Entered.
        /// </summary>
        public bool Enter(NetworkIdentity rider)
        {
            if (Gone.Contains(rider))
            {
                return false;
            }

            Entered.Add((rider, world.Clock.Time));
            return true;
        }

        public void Animate() => Animations.Add(world.Clock.Time);
    }
}
