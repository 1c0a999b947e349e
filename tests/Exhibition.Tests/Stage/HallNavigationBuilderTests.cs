/*
 * Loads the whole stage in a harness and probes the walking grid and the colliders that come with
 * it. Points that visitors need must lie on walkable floor with a complete path from the entrance,
 * solid things must not be walkable, and rays must hit what a tap is meant to hit. The probe
 * points are worked out from the loaded layout and the scene's components, so they follow when the
 * hall is rearranged. The last test unloads the stage and expects the grid to go with it.
 */
using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Physics;
using Exhibition.Meetings;
using Exhibition.Stage;

namespace Exhibition.Tests.Stage;

public sealed class HallNavigationBuilderTests
{
    [Fact]
    public void From_the_entrance_a_visitor_can_walk_to_every_booth_its_chat_area_the_lounge_and_the_elevator()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var navigation = harness.World.Navigation;
        var layout = harness.Host.Resolve<HallLayout>();
        // Checked first, so that a grid that was not built is reported as such and not as an
        // unreachable booth.
        Assert.NotNull(navigation.Grid);
        var start = layout.startPoints[0].position.ToVector3();

        var goals = new List<(string What, Vector3 Where)>();
        foreach (var booth in scene.FindComponents<BaseBoothController>())
        {
            goals.Add(("teleport location of " + booth.Name, booth.TeleportLocation!.Position));
            goals.Add(("chat area of " + booth.Name, booth.boothChatArea!.Transform.Position));
        }

        goals.AddRange(scene.FindComponents<ThemeChatArea>().Select(a => ("theme chat area " + a.id, a.Transform.Position)));
        goals.AddRange(layout.startPoints.Select((p, i) => ("start point " + i, p.position.ToVector3())));
        // The point lies 2 units in front of the doors on the -Z side: half the elevator's depth
        // reaches its front face, then 2 more. A depth of 4 would put it 4 units from the
        // elevator's middle.
        goals.Add(("the elevator's doors", layout.elevator.Position + new Vector3(0, 0, -(layout.elevator.size.z * 0.5f) - 2f)));
        goals.Add(("the elevator's cabin", scene.FindComponent<ElevatorParts>()!.standPoint!.Position));
        goals.AddRange(scene.FindComponents<MeetingRoomController>().Select(r => ("meeting room " + r.id, r.teleportPoint!.Position)));

        // One path object is filled again for each goal, so its status must be read right after
        // the call that filled it.
        var path = new NavPath();
        foreach (var (what, where) in goals)
        {
            // A goal may lie up to 0.3 units off the walkable floor. The path is then asked for to
            // the sampled point and not to the goal itself, and it counts only if its status is
            // Complete.
            Assert.True(navigation.SamplePosition(where, out var hit, 0.3f), what + " is not on walkable floor.");
            Assert.True(navigation.CalculatePath(start, hit.Position, path) && path.Status == NavPathStatus.Complete, "No way from the entrance to " + what + ".");
        }
    }

    [Fact]
    public void Walls_booth_back_walls_rooms_and_obstacles_are_not_walkable()
    {
        using var harness = new StageHarness();
        harness.LoadStage();
        var navigation = harness.World.Navigation;
        var layout = harness.Host.Resolve<HallLayout>();

        // One point is taken inside each solid thing. A room is probed half its depth along +X
        // from its position, a booth at its back wall, against the direction it faces, and the
        // last point lies 1 unit outside the hall's lower z bound.
        var blocked = layout.obstacles.Select(o => o.position.ToVector3())
            .Concat(layout.meetingRooms.Select(r => r.position.ToVector3() + new Vector3(r.size.z * 0.5f, 0, 0)))
            .Concat(layout.booths.Select(b => b.Position - (Vector3.Transform(Vector3.UnitZ, b.Rotation) * BackWallDepth(b.type))))
            .Append(new Vector3(0, 0, layout.bounds.min.z - 1));

        foreach (var point in blocked)
        {
            // The radius is kept very small because a wider search could find the open floor
            // beside a thin wall and report the wall as walkable.
            Assert.False(navigation.SamplePosition(point, out var hit, 0.05f), "(" + point.X + ", " + point.Z + ") is walkable at " + hit.Position + ".");
        }
    }

    [Fact]
    public void Taps_find_the_elevator_and_the_doors_on_the_interactive_layer_and_chat_areas_are_triggers()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        var physics = harness.World.Physics;
        var layout = harness.Host.Resolve<HallLayout>();
        // Default is in the mask as well, so anything on that layer standing in front of a door
        // would take the ray and fail the test.
        var mask = LayerMask.GetMask("intractable", "Default");

        // From the aisle, straight at the elevator's doors and at a meeting room's door.
        var front = layout.elevator.Position + new Vector3(0, 1.6f, -6f);
        // The ray starts 6 units before the elevator's middle at a height of 1.6 and runs along
        // +Z, towards the doors.
        Assert.True(physics.Raycast(new Ray(front, Vector3.UnitZ), out var elevatorHit, 20f, mask));
        Assert.NotNull(elevatorHit.SceneObject!.GetComponent<ElevatorParts>());
        Assert.Equal(Layers.Intractable, elevatorHit.SceneObject.Layer);

        var room = scene.FindComponents<MeetingRoomController>()[0];
        var door = room.door!.Transform.Position;
        // Starts 4 units on the -X side of the door and looks along +X, so the door must be the
        // first thing hit.
        Assert.True(physics.Raycast(new Ray(door + new Vector3(-4, 0, 0), Vector3.UnitX), out var doorHit, 10f, mask));
        Assert.Same(room.door.SceneObject, doorHit.SceneObject);

        // A chat area is never hit by a tap, but its trigger covers its volume.
        var area = scene.FindComponents<BoothChatArea>()[0];
        var inside = area.GetComponent<HallVolume>()!.WorldCenter;
        // The ray starts 5 units above the middle of the area and is 4.5 long, so it ends half a
        // unit above that middle. Hitting something else on the way is allowed; only a hit on the
        // area itself fails.
        Assert.False(physics.Raycast(new Ray(inside + new Vector3(0, 5, 0), -Vector3.UnitY), out var down, 4.5f, LayerMask.Everything) && down.SceneObject == area.SceneObject);
        var found = new List<Collider>();
        // Triggers have to be asked for here, since the area's collider is one.
        physics.OverlapSphere(inside, 0.1f, found, LayerMask.Everything, includeTriggers: true);
        Assert.Contains(found, c => c.IsTrigger && c.SceneObject == area.SceneObject);
    }

    [Fact]
    public void A_stand_without_products_cannot_be_tapped()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();

        var stands = scene.FindComponents<BoothStand>();

        // The test hands the stage no booth data, so the stands are as they were loaded: the
        // collider has to exist, but stays disabled.
        Assert.All(stands, s => Assert.False(s.GetComponent<Collider>()!.Enabled));
    }

    [Fact]
    public void The_grid_goes_with_the_stage()
    {
        using var harness = new StageHarness();
        var scene = harness.LoadStage();
        // Read before the unload and checked below, so that the final null proves the grid was
        // removed and not that it was never there.
        var grid = harness.World.Navigation.Grid;

        harness.World.Scenes.UnloadSceneAsync(scene);
        // Unloading is asynchronous and needs a few steps before its effects can be checked.
        harness.Step(3);

        Assert.NotNull(grid);
        Assert.Null(harness.World.Navigation.Grid);
    }

    /// <summary>How far behind a booth's middle its back wall (the kiosk's pillar) stands.</summary>
    private static float BackWallDepth(int type) =>
        type == Exhibition.Stage.BoothTypes.Information ? 0.8f : (BoothModel.For(type).Footprint.Y * 0.5f) - 0.1f;
}
