/*
 * Bakes grids from small collider scenes and checks which cells are walkable, where sampling
 * lands, and which paths and random points come out. Colliders are placed before the bake, and
 * variants of the settings are made from Hall using with expressions. Cell centres lie at odd
 * multiples of 0.125, so results can differ from the exact geometry by up to a cell and the
 * tolerances allow for that. Most grids are baked from a physics world; one test bakes from the
 * components of a scene that is still being built and compares the two.
 */
using System.Numerics;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Tests.Fixtures;
using Exhibition.Engine.Tests.Physics;

namespace Exhibition.Engine.Tests.Navigation;

/// <summary>A 20 × 20 floor at height 0 from (-10, -10) to (10, 10), cells of 0.25, agents of radius 0.35.</summary>
public sealed class NavGridTests
{
    private static readonly NavBakeSettings Hall = new()
    {
        Floors = [new NavFloorArea(-10, -10, 10, 10, 0)],
        CellSize = 0.25f,
        AgentRadius = 0.35f,
        AgentHeight = 1.8f,
        StepHeight = 0.3f,
    };

    public enum Obstacle
    {
        Solid,
        Trigger,
        AvatarLayer,
        Mover,
        LowSlab,
        HighBeam,
    }

    [Theory]
    [InlineData(Obstacle.Solid, false)]
    [InlineData(Obstacle.Trigger, true)]
    [InlineData(Obstacle.AvatarLayer, true)]
    [InlineData(Obstacle.Mover, true)]
    [InlineData(Obstacle.LowSlab, true)]
    [InlineData(Obstacle.HighBeam, true)]
    public void Only_solid_obstacles_within_the_agents_height_block_cells(Obstacle obstacle, bool walkable)
    {
        var scene = new PhysicsScene();
        scene.Floor();
        // This is the centre of a cell, and each obstacle is placed on it, so the cell asked about
        // lies well within the obstacle's footprint.
        var at = new Vector3(0.125f, 0, 0.125f);
        switch (obstacle)
        {
            case Obstacle.Solid:
                scene.Box(at + new Vector3(0, 1, 0), new Vector3(1, 2, 1));
                break;
            case Obstacle.Trigger:
                scene.Box(at + new Vector3(0, 1, 0), new Vector3(1, 2, 1), trigger: true);
                break;
            case Obstacle.AvatarLayer:
                scene.Box(at + new Vector3(0, 1, 0), new Vector3(1, 2, 1), layer: Layers.Avatar);
                break;
            case Obstacle.Mover:
                scene.Mover(at);
                break;
            case Obstacle.LowSlab:
                // The slab's top is at 0.2, below the StepHeight of 0.3, so agents can step onto
                // it.
                scene.Box(at + new Vector3(0, 0.1f, 0), new Vector3(1, 0.2f, 1));
                break;
            // This is HighBeam. Its underside is at 2.5 - 0.25 = 2.25, above the AgentHeight of
            // 1.8, so agents pass beneath.
            default:
                scene.Box(at + new Vector3(0, 2.5f, 0), new Vector3(1, 0.5f, 1));
                break;
        }

        var grid = NavGrid.Bake(scene.Physics, Hall);

        Assert.Equal(walkable, grid.IsWalkable(at));
        // A distant cell must stay open in each case, so a blocked result cannot come from a grid
        // that has no walkable cells at all.
        Assert.True(grid.IsWalkable(new Vector3(5, 0, 5)));
    }

    [Theory]
    [InlineData(0.5f + 0.35f + 0.15f, true)]
    [InlineData(0.5f + 0.35f - 0.15f, false)]
    [InlineData(0.3f, false)]
    public void Obstacles_are_inflated_by_the_agent_radius(float distanceFromCentre, bool walkable)
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, 1, 0), new Vector3(1, 2, 1));

        var grid = NavGrid.Bake(scene.Physics, Hall);

        // Cell centres sit at odd multiples of 0.125; take the one nearest the asked distance.
        var x = (MathF.Floor(distanceFromCentre / 0.25f) * 0.25f) + 0.125f;
        // Blocking reaches 0.85 from the centre: half the box, 0.5, plus the radius, 0.35. The
        // asked distance 0.7 becomes the cell centre 0.625, which is inside that limit; 0.3
        // becomes 0.375, inside the box itself.
        Assert.Equal(walkable, grid.IsWalkable(new Vector3(x, 0, 0.125f)));
        Assert.Equal(walkable, grid.IsWalkable(new Vector3(0.125f, 0, -x)));
    }

    /// <summary>
    /// The second row starts inside the box and is moved out to about 0.75, while the third fails
    /// because 0.5 does not reach past the 0.85 of blocked ground. Height counts towards the
    /// distance: from y = 1.5 a limit of 2 succeeds and a limit of 1 fails. In the last row the
    /// floor ends at x = 10, 2 units from the query.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 3f, 1f, true, 3f, 3f, 0f)]
    [InlineData(0.3f, 0f, 0.125f, 2f, true, 0.75f, 0.125f, 0.45f)]
    [InlineData(0f, 0f, 0f, 0.5f, false, 0f, 0f, 0f)]
    [InlineData(3f, 1.5f, 3f, 2f, true, 3f, 3f, 1.5f)]
    [InlineData(3f, 1.5f, 3f, 1f, false, 0f, 0f, 0f)]
    [InlineData(12f, 0f, 0f, 2.5f, true, 10f, 0f, 2f)]
    public void Sampling_finds_the_nearest_walkable_point_within_the_distance(
        float x, float y, float z, float maxDistance, bool found, float expectedX, float expectedZ, float expectedDistance)
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        var grid = NavGrid.Bake(scene.Physics, Hall);

        Assert.Equal(found, grid.SamplePosition(new Vector3(x, y, z), maxDistance, out var hit));

        if (found)
        {
            // The obstacle's ring of blocked cells ends between cell centres: allow one cell of slack.
            Assert.True(MathF.Abs(hit.Position.X - expectedX) <= 0.26f && MathF.Abs(hit.Position.Z - expectedZ) <= 0.26f, hit.ToString());
            Approx.Equal(0, hit.Position.Y);
            Assert.InRange(hit.Distance, expectedDistance - 0.26f, expectedDistance + 0.26f);
            Assert.True(grid.IsWalkable(hit.Position));
        }
    }

    [Fact]
    public void Sampling_takes_the_nearer_floor_and_honours_the_area_mask()
    {
        var scene = new PhysicsScene();
        var grid = NavGrid.Bake(scene.Physics, Hall with
        {
            Floors = [new NavFloorArea(-10, -10, 10, 10, 0), new NavFloorArea(-2, -2, 2, 2, 4)],
        });

        // 3.5 is 0.5 below the upper floor and 3.5 above the lower one. Further down, 1.5 is 2.5
        // from the upper and 1.5 from the lower, so the answer switches.
        Assert.True(grid.SamplePosition(new Vector3(0, 3.5f, 0), 5, out var upper));
        Approx.Equal(4, upper.Position.Y);
        Assert.True(grid.SamplePosition(new Vector3(0, 1.5f, 0), 5, out var lower));
        Approx.Equal(0, lower.Position.Y);
        // The mask admits only area 3, to which neither floor belongs, so nothing is found even at
        // distance zero.
        Assert.False(grid.SamplePosition(new Vector3(0, 0, 0), 5, out _, areaMask: 1 << 3));
    }

    [Fact]
    public void A_path_goes_round_a_wall_through_its_gap_with_few_corners()
    {
        var scene = new PhysicsScene();

        // A wall along x = 0 from z = -10 to z = 6, leaving a gap at z 6 .. 10.
        scene.Box(new Vector3(0, 1, -2), new Vector3(0.4f, 2, 16));
        var grid = NavGrid.Bake(scene.Physics, Hall);
        var path = new NavPath();

        Assert.True(grid.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Approx.Equal(new Vector3(-5, 0, 0), path.Corners[0], 0.01f);
        Approx.Equal(new Vector3(5, 0, 0), path.Corners[^1], 0.01f);
        // Start, end and at least one bend; a second bend is allowed because the wall has
        // thickness.
        Assert.InRange(path.Corners.Count, 3, 4);
        for (var i = 1; i < path.Corners.Count; i++)
        {
            // Each leg must be walkable in a straight line, since the corners are all that a
            // follower is given.
            Assert.True(grid.LineOfSight(path.Corners[i - 1], path.Corners[i]), "corner " + i + " is out of sight of the one before");
        }

        // Round the wall's end at (0, 6) plus the clearance: about 2 × √(5² + 6.55²).
        var shortest = 2 * MathF.Sqrt((5 * 5) + (6.55f * 6.55f));
        // The shortest route is about 16.48, so the accepted range is roughly 16.38 to 17.08.
        Assert.InRange(path.Length, shortest - 0.1f, shortest + 0.6f);
        Assert.All(path.Corners, c => Assert.True(c.Z > 6.2f || MathF.Abs(c.X) > 0.5f, c.ToString()));
    }

    [Fact]
    public void A_path_over_open_floor_is_one_straight_segment()
    {
        var grid = NavGrid.Bake(new PhysicsScene().Physics, Hall);
        var path = new NavPath();

        // Neither end is on a cell centre and the direction is not a multiple of 45 degrees, so a
        // raw cell-by-cell route would bend. Two corners show that it has been straightened.
        Assert.True(grid.CalculatePath(new Vector3(-7.3f, 0, -6.1f), new Vector3(8.2f, 0, 5.4f), path));

        Assert.Equal(2, path.Corners.Count);
    }

    [Fact]
    public void An_enclosed_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var scene = new PhysicsScene();
        // The four boxes overlap at their corners and close off a square room centred on (5, 5).
        scene.Box(new Vector3(5, 1, 3), new Vector3(4, 2, 0.4f));
        scene.Box(new Vector3(5, 1, 7), new Vector3(4, 2, 0.4f));
        scene.Box(new Vector3(3, 1, 5), new Vector3(0.4f, 2, 4));
        scene.Box(new Vector3(7, 1, 5), new Vector3(0.4f, 2, 4));
        var grid = NavGrid.Bake(scene.Physics, Hall);
        var path = new NavPath();

        // A partial path also returns true, so callers have to read Status to know whether the
        // destination is reached.
        Assert.True(grid.CalculatePath(new Vector3(-5, 0, 5), new Vector3(5, 0, 5), path));

        // It ends just outside one of the walls, as near the destination as the walls and the clearance allow.
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        Assert.True(grid.IsWalkable(end));
        Assert.False(end.X > 3 && end.X < 7 && end.Z > 3 && end.Z < 7, end.ToString());
        // The walls' outer faces are 2 + 0.2 = 2.2 from the centre, and the agent radius adds
        // 0.35, which puts the nearest reachable ground about 2.55 away.
        Assert.InRange(Vector3.Distance(end, new Vector3(5, 0, 5)), 2.4f, 2.8f);
    }

    [Fact]
    public void Ends_off_the_grid_give_no_path()
    {
        var grid = NavGrid.Bake(new PhysicsScene().Physics, Hall);
        var path = new NavPath();

        // Either end 20 units outside the floor is enough to fail. Unlike an enclosed destination,
        // it yields no partial path.
        Assert.False(grid.CalculatePath(new Vector3(30, 0, 0), Vector3.Zero, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.False(grid.CalculatePath(Vector3.Zero, new Vector3(30, 0, 0), path));
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void Random_points_are_walkable_within_the_radius_and_repeat_with_the_seed()
    {
        var scene = new PhysicsScene();
        scene.Box(new Vector3(0, 1, 0), new Vector3(3, 2, 3));
        var grid = NavGrid.Bake(scene.Physics, Hall);
        var first = new List<Vector3>();
        var second = new List<Vector3>();
        // Two generators with the same seed are used in turn. The lists match only if RandomPoint
        // draws from nothing but the generator it is given.
        var a = new Random(3);
        var b = new Random(3);

        for (var i = 0; i < 50; i++)
        {
            Assert.True(grid.RandomPoint(a, Vector3.Zero, 4, out var p));
            Assert.True(grid.RandomPoint(b, Vector3.Zero, 4, out var q));
            first.Add(p);
            second.Add(q);
        }

        Assert.Equal(first, second);
        // The radius is measured on the ground plane, without height.
        Assert.All(first, p => Assert.True(grid.IsWalkable(p) && new Vector2(p.X, p.Z).Length() <= 4, p.ToString()));
        // Guards against a result that repeats but hardly varies, such as the same point each
        // time.
        Assert.True(first.Distinct().Count() > 40);
    }

    [Fact]
    public void A_scene_being_built_bakes_from_its_colliders_as_the_live_world_does()
    {
        var world = new World();
        NavGrid? duringBuild = null;
        // The callback runs while the scene is being built. Its colliders are not yet in the
        // physics world, as the count of 0 shows, so the bake has to take them from the scene's
        // components.
        world.LoadNow("hall", scene =>
        {
            var wall = scene.CreateObject("wall");
            wall.Transform.Position = new Vector3(0, 1, -2);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 2, 16);
            var hidden = scene.CreateObject("hidden");
            hidden.AddComponent<BoxCollider>().Size = new Vector3(3, 2, 3);
            hidden.Transform.Position = new Vector3(5, 1, 5);
            // The inactive box must not block cells. If it did, the point tested inside it at the
            // end would not be walkable and the two cell counts would differ.
            hidden.SetActive(false);
            Assert.Equal(0, world.Physics.ColliderCount);
            duringBuild = NavGrid.Bake(scene.FindComponents<Collider>(), Hall);
        });

        // LoadNow has returned with the scene live, so the physics world now holds its colliders
        // and can be baked directly.
        var live = NavGrid.Bake(world.Physics, Hall);

        Assert.Equal(live.WalkableCellCount, duringBuild!.WalkableCellCount);
        Assert.False(duringBuild.IsWalkable(new Vector3(0.125f, 0, 0.125f)));
        Assert.True(duringBuild.IsWalkable(new Vector3(5.125f, 0, 5.125f)));
    }

    [Fact]
    public void Settings_that_cannot_be_baked_are_refused()
    {
        var physics = new PhysicsScene().Physics;

        Assert.Throws<ArgumentException>(() => NavGrid.Bake(physics, Hall with { CellSize = 0 }));
        Assert.Throws<ArgumentException>(() => NavGrid.Bake(physics, Hall with { Floors = [] }));
        // This floor has no width, as both of its x limits are 0.
        Assert.Throws<ArgumentException>(() => NavGrid.Bake(physics, Hall with { Floors = [new NavFloorArea(0, 0, 0, 5, 0)] }));
        // 5000 / 0.1 is 50,000 cells a side, or 2.5 billion in all, more than an int can count.
        Assert.Throws<ArgumentException>(() => NavGrid.Bake(physics, Hall with { Floors = [new NavFloorArea(0, 0, 5000, 5000, 0)], CellSize = 0.1f }));
    }
}
