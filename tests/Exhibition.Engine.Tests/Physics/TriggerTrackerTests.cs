/*
 * Checks which enter, stay and exit calls trigger volumes produce as colliders move, change shape,
 * switch on or off, or are destroyed. A test changes the scene and then steps the world, and the
 * calls delivered in that step land as text in one shared list, whose order and counts are
 * compared. Loggers may sit on the volume, on the visitor or on both, since either object can hear
 * about the pair. The number of pairs still tracked is read where a leftover would otherwise go
 * unnoticed.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;

namespace Exhibition.Engine.Tests.Physics;

public sealed class TriggerTrackerTests
{
    // One physics step per frame.
    private const float Frame = 0.02f;

    [Fact]
    public void A_mover_walking_through_a_volume_enters_once_stays_and_exits_once()
    {
        var scene = new PhysicsScene();
        var calls = new List<string>();
        var area = scene.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "area");
        area.SceneObject.AddComponent(new TriggerLog(calls, "area"));
        // The extra 0.05 keeps the positions off the limits at ±1.5, where rounding could decide
        // whether the two touch.
        var mover = scene.Mover(new Vector3(-3.05f, 0, 0), "walker");
        mover.SceneObject.AddComponent(new TriggerLog(calls, "walker"));

        for (var i = 0; i < 60; i++)
        {
            // The mover is moved before the step, so each step judges the new position. It ends at
            // x = 2.95, clear of the volume.
            mover.Move(new Vector3(0.1f, 0, 0));
            scene.World.Step(Frame);
        }

        var entered = calls.IndexOf("area.Enter(walker)");
        var exited = calls.IndexOf("area.Exit(walker)");
        Assert.Equal(1, calls.Count(c => c == "area.Enter(walker)"));
        Assert.Equal(1, calls.Count(c => c == "walker.Enter(area)"));
        Assert.Equal(1, calls.Count(c => c == "walker.Exit(area)"));
        Assert.True(entered >= 0 && exited > entered);
        Assert.Contains("area.Stay(walker)", calls.Skip(entered).Take(exited - entered));
        // A stay may not come before its enter.
        Assert.DoesNotContain(calls.Take(entered), c => c.Contains("Stay", StringComparison.Ordinal));

        // Inside while |x| <= 1.5 (box half width plus radius): x = -1.45 .. 1.45 is 30 steps, the first of them the enter.
        Assert.Equal(29, calls.Count(c => c == "area.Stay(walker)"));
    }

    public enum Ending
    {
        DisableMover,
        DeactivateMoverObject,
        DestroyMoverObject,
        DisableTrigger,
        DestroyTriggerObject,
    }

    /// <summary>
    /// Disabling just the mover or the trigger leaves its object active, so the logger there still
    /// hears the exit. Deactivating or destroying the object silences its own logger, and only the
    /// other side is told.
    /// </summary>
    [Theory]
    [InlineData(Ending.DisableMover, "area.Exit(walker),walker.Exit(area)")]
    [InlineData(Ending.DeactivateMoverObject, "area.Exit(walker)")]
    [InlineData(Ending.DestroyMoverObject, "area.Exit(walker)")]
    [InlineData(Ending.DisableTrigger, "area.Exit(walker),walker.Exit(area)")]
    [InlineData(Ending.DestroyTriggerObject, "walker.Exit(area)")]
    public void Disabling_or_destroying_either_side_ends_the_pair_for_the_side_still_live(Ending ending, string expected)
    {
        var scene = new PhysicsScene();
        var calls = new List<string>();
        var area = scene.Box(new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true, name: "area");
        area.SceneObject.AddComponent(new TriggerLog(calls, "area"));
        var mover = scene.Mover(Vector3.Zero, "walker");
        mover.SceneObject.AddComponent(new TriggerLog(calls, "walker"));
        scene.World.Step(Frame);
        // Both sides hear of the pair in the same step, the trigger's object first.
        Assert.Equal(["area.Enter(walker)", "walker.Enter(area)"], calls);
        calls.Clear();

        switch (ending)
        {
            case Ending.DisableMover:
                mover.Enabled = false;
                break;
            case Ending.DeactivateMoverObject:
                mover.SceneObject.SetActive(false);
                break;
            case Ending.DestroyMoverObject:
                mover.SceneObject.Destroy();
                break;
            case Ending.DisableTrigger:
                area.Enabled = false;
                break;
            default:
                area.SceneObject.Destroy();
                break;
        }

        // The second step shows that the exit is not repeated.
        scene.World.Step(Frame);
        scene.World.Step(Frame);

        // Stays are left out, so the comparison rests on the exits alone.
        Assert.Equal(expected, string.Join(",", calls.Where(c => !c.Contains("Stay", StringComparison.Ordinal))));
        Assert.Equal(0, scene.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_moving_volume_sweeping_over_a_resting_collider_enters_and_exits_it()
    {
        var scene = new PhysicsScene();
        var calls = new List<string>();
        var cabin = scene.Box(new Vector3(-5, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "cabin");
        cabin.SceneObject.AddComponent(new TriggerLog(calls, "cabin"));
        scene.Sphere(new Vector3(0, 1, 0), 0.5f, name: "ball");

        // The cabin travels from x = -5 to 5 and touches the ball while within 1.5 of it. The ball
        // never moves, so the pair must be found from the trigger's movement.
        for (var i = 0; i < 100; i++)
        {
            cabin.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.World.Step(Frame);
        }

        Assert.Equal(["cabin.Enter(ball)", "cabin.Exit(ball)"], calls.Where(c => !c.Contains("Stay", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_collider_riding_inside_a_moving_volume_stays_in_it_with_one_call_per_step()
    {
        var scene = new PhysicsScene();
        var calls = new List<string>();
        var cabin = scene.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "cabin");
        cabin.SceneObject.AddComponent(new TriggerLog(calls, "cabin"));
        var rider = scene.Sphere(new Vector3(0, 1, 0), 0.5f, name: "rider");
        scene.World.Step(Frame);

        for (var i = 0; i < 10; i++)
        {
            cabin.Transform.Position += new Vector3(0, 0.5f, 0);
            rider.Transform.Position += new Vector3(0, 0.5f, 0);
            scene.World.Step(Frame);
        }

        Assert.Equal("cabin.Enter(rider)", calls[0]);
        Assert.Equal(10, calls.Count(c => c == "cabin.Stay(rider)"));
        // One enter and ten stays make up all the calls, so moving both together caused no exit
        // and no second enter.
        Assert.Equal(11, calls.Count);
        Assert.Equal(1, scene.Physics.TriggerPairCount);
    }

    [Fact]
    public void Growing_a_volume_over_a_collider_enters_it()
    {
        var scene = new PhysicsScene();
        var calls = new List<string>();
        var area = scene.Box(new Vector3(0, 1, 0), Vector3.One, trigger: true, name: "area");
        area.SceneObject.AddComponent(new TriggerLog(calls, "area"));
        scene.Sphere(new Vector3(2, 1, 0), 0.5f, name: "ball");
        scene.World.Step(Frame);
        Assert.Empty(calls);

        // The half width grows from 0.5 to 2 and passes the ball's near side at 1.5. The transform
        // does not change, so the new size alone must bring about the enter.
        area.Size = new Vector3(4, 2, 2);
        scene.World.Step(Frame);

        Assert.Equal(["area.Enter(ball)"], calls);
    }

    [Fact]
    public void Enabling_a_collider_inside_a_volume_enters_at_the_next_step()
    {
        var scene = new PhysicsScene();
        var calls = new List<string>();
        var area = scene.Box(new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true, name: "area");
        area.SceneObject.AddComponent(new TriggerLog(calls, "area"));
        var mover = scene.Mover(Vector3.Zero, "walker");
        mover.Enabled = false;
        scene.World.Step(Frame);
        Assert.Empty(calls);

        mover.Enabled = true;
        // Enabling by itself calls no handler; the enter waits for the step.
        Assert.Empty(calls);
        scene.World.Step(Frame);

        Assert.Equal(["area.Enter(walker)"], calls);
    }

    [Fact]
    public void Only_trigger_and_solid_pairs_of_different_objects_count()
    {
        var scene = new PhysicsScene();
        var calls = new List<string>();
        var area = scene.Box(new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true, name: "area");
        area.SceneObject.AddComponent(new TriggerLog(calls, "area"));
        // A solid collider on the volume's own object, which must not form a pair with it.
        area.SceneObject.AddComponent<SphereCollider>();
        // Overlaps the area, but two triggers do not make a pair.
        scene.Box(new Vector3(1.5f, 1, 0), Vector3.One, trigger: true, name: "other trigger");
        scene.Sphere(new Vector3(-1, 1, 0), 0.5f, name: "ball");

        scene.World.Step(Frame);

        Assert.Equal(["area.Enter(ball)"], calls);
        Assert.Equal(1, scene.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_collider_that_stops_being_a_trigger_ends_its_pairs_at_the_next_step()
    {
        var scene = new PhysicsScene();
        var calls = new List<string>();
        var area = scene.Box(new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true, name: "area");
        area.SceneObject.AddComponent(new TriggerLog(calls, "area"));
        scene.Sphere(new Vector3(0, 1, 0), 0.5f, name: "ball");
        scene.World.Step(Frame);

        // The area is solid by the time of the step, yet it must still be told that its pair has
        // ended.
        area.IsTrigger = false;
        scene.World.Step(Frame);

        Assert.Equal(["area.Enter(ball)", "area.Exit(ball)"], calls);
    }

    [Fact]
    public void A_handler_that_removes_another_collider_never_sees_a_stale_enter()
    {
        var scene = new PhysicsScene();
        var calls = new List<string>();
        var area = scene.Box(new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true, name: "area");
        var log = area.SceneObject.AddComponent(new TriggerLog(calls, "area"));
        var first = scene.Sphere(new Vector3(-1, 1, 0), 0.5f, name: "first");
        var second = scene.Sphere(new Vector3(1, 1, 0), 0.5f, name: "second");
        // Both spheres begin to overlap in the same step and the first is reported first. Its
        // handler disables the second, whose enter is then due in that step but must be dropped,
        // as the pair no longer holds.
        log.OnEnter = other =>
        {
            if (other == first)
            {
                second.Enabled = false;
            }
        };

        scene.World.Step(Frame);

        Assert.Equal(["area.Enter(first)"], calls);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        // Opened before the step so that the error logged there is caught.
        using var capture = Logging.Log.Capture();
        var scene = new PhysicsScene();
        var calls = new List<string>();
        var area = scene.Box(new Vector3(0, 1, 0), new Vector3(4, 4, 4), trigger: true, name: "area");
        // Added before the working logger on the same object, so its exception comes first and
        // must not keep the next handler from being called.
        var failing = area.SceneObject.AddComponent(new TriggerLog(calls, "failing"));
        failing.OnEnter = _ => throw new InvalidOperationException("boom");
        area.SceneObject.AddComponent(new TriggerLog(calls, "area"));
        scene.Sphere(new Vector3(0, 1, 0), 0.5f, name: "ball");

        scene.World.Step(Frame);

        Assert.Equal(["failing.Enter(ball)", "area.Enter(ball)"], calls);
        Assert.Contains(capture.Messages(Logging.LogLevel.Error), m => m.StartsWith("TriggerLog failed in a trigger call", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes each call as "id.Event(name of the other object)", so one list shared by several
    /// loggers shows who heard what and in which order.
    /// </summary>
    private sealed class TriggerLog(List<string> calls, string id) : Component, ITriggerHandler
    {
        /// <summary>
        /// Runs after the enter has been written to the list, so the entry is there even when the
        /// action throws. Null means that entering is only logged.
        /// </summary>
        public Action<Collider>? OnEnter { get; set; }

        public void OnTriggerEnter(Collider other)
        {
            calls.Add(id + ".Enter(" + other.SceneObject.Name + ")");
            OnEnter?.Invoke(other);
        }

        public void OnTriggerStay(Collider other) => calls.Add(id + ".Stay(" + other.SceneObject.Name + ")");

        public void OnTriggerExit(Collider other) => calls.Add(id + ".Exit(" + other.SceneObject.Name + ")");
    }
}
