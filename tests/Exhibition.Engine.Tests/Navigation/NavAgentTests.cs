/*
 * Drives a NavAgent through World.Step on a small baked floor and checks planning, movement,
 * turning, stopping, warping and re-planning. HallWithWall places the colliders and bakes the
 * grid, and Agent then adds an agent to that scene, so a grid exists before a destination is set.
 * SetDestination only requests a path; the search runs in a later step, so tests step the world
 * before they read corners or movement. Expected distances come from speed × Frame, for example 4
 * × 0.02 = 0.08 units a step.
 */
using System.Numerics;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tests.Fixtures;
using Exhibition.Engine.Tests.Physics;

namespace Exhibition.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    private const float Frame = 0.02f;

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_an_obstacle_and_stops_at_the_stopping_distance(float stoppingDistance)
    {
        var scene = HallWithWall(out var grid);
        var agent = Agent(scene, new Vector3(-5, 0, 0), speed: 4);
        agent.StoppingDistance = stoppingDistance;
        var target = new Vector3(5, 0, 0);

        Assert.True(agent.SetDestination(target));
        Assert.True(agent.PathPending);
        // While the path is pending the distance is infinite, so a caller that compares it with
        // the stopping distance does not take an unplanned path for arrival.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        var frames = 0;
        // The cap of 2000 frames, 160 units of travel at speed 4, makes an agent that never
        // arrives fail the assertions below and not hang the test.
        for (; frames < 2000 && (agent.PathPending || agent.RemainingDistance > agent.StoppingDistance + 1e-4f); frames++)
        {
            scene.World.Step(Frame);
            Assert.True(grid.IsWalkable(agent.Transform.Position), "off the walkable grid at " + agent.Transform.Position);
        }

        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Approx.Equal(stoppingDistance, agent.RemainingDistance, 1e-3f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        // The wall ends at z = 6 and the route clears it at about 6.55, so the two legs come to 2
        // × 8.24 = 16.48 units. With a stopping distance of 1.5 that leaves about 14.98, or some
        // 187 frames of 0.08.
        var pathLength = 2 * MathF.Sqrt((5 * 5) + (6.55f * 6.55f));
        Assert.InRange(frames * Frame * 4, pathLength - stoppingDistance - 0.2f, pathLength - stoppingDistance + 0.8f);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, target), stoppingDistance - 0.01f, stoppingDistance + 0.3f);

        // The step that arrives may still have moved the agent, so Velocity is read only after
        // some idle frames. Arrival does not drop the path.
        scene.World.StepFrames(10, Frame);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void It_moves_at_its_speed_and_turns_no_faster_than_its_angular_speed()
    {
        var scene = HallWithWall(out _, wall: false);
        var agent = Agent(scene, new Vector3(-5, 0, -5), speed: 2);
        agent.AngularSpeed = 90;
        agent.SetDestination(new Vector3(5, 0, -5));

        // One step covers 2 × 0.02 = 0.04 units and turns 90 × 0.02 = 1.8 degrees. The agent moves
        // at full speed at once and does not wait until it faces its direction of travel.
        scene.World.Step(Frame);
        Approx.Equal(2 * Frame, Vector3.Distance(new Vector3(-5, 0, -5), agent.Transform.Position), 1e-4f);
        Approx.Equal(2 * Frame, agent.Velocity.Length() * Frame, 1e-4f);
        Approx.Equal(90 * Frame, Rotations.Yaw(agent.Transform.Rotation), 1e-3f);

        // With these 49 steps one second has passed: 2 units travelled, from -5 to -3, and the 90
        // degree turn just completed.
        scene.World.StepFrames(49, Frame);
        Approx.Equal(-3, agent.Transform.Position.X, 1e-3f);
        Approx.Equal(90, Rotations.Yaw(agent.Transform.Rotation), 1e-2f);
        Approx.Equal(0, agent.Transform.Position.Y);
    }

    [Fact]
    public void A_new_destination_replaces_the_path_and_reset_drops_it()
    {
        var scene = HallWithWall(out _, wall: false);
        var agent = Agent(scene, Vector3.Zero, speed: 5);
        agent.SetDestination(new Vector3(5, 0, 0));
        scene.World.StepFrames(10, Frame);

        // The agent is about 1 unit along X by now. The 100 steps that follow allow 10 units, well
        // over the roughly 5.1 to the new target.
        agent.SetDestination(new Vector3(0, 0, -5));
        scene.World.StepFrames(100, Frame);

        Approx.Equal(new Vector3(0, 0, -5), agent.Transform.Position, 1e-3f);
        agent.ResetPath();
        Assert.False(agent.HasPath);
        // With no path the distance is 0, not infinity, so 0 alone does not prove arrival; HasPath
        // tells the two apart.
        Assert.Equal(0, agent.RemainingDistance);
        scene.World.Step(Frame);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rebaked_grid_makes_the_path_stale_until_it_is_planned_again(bool autoRepath)
    {
        var scene = HallWithWall(out _, wall: false);
        var agent = Agent(scene, new Vector3(-5, 0, 0), speed: 4);
        agent.AutoRepath = autoRepath;
        agent.SetDestination(new Vector3(5, 0, 0));
        scene.World.Step(Frame);
        // Start and end only, as the floor is still open.
        Assert.Equal(2, agent.PathCorners.Count);

        // This wall crosses the planned straight line. The path becomes stale as soon as the bake
        // returns, before any step, and only an agent with AutoRepath has a new search pending.
        scene.Box(new Vector3(0, 1, -2), new Vector3(0.4f, 2, 16));
        scene.World.Navigation.Bake(HallSettings);
        Assert.True(agent.IsPathStale);
        Assert.Equal(autoRepath, agent.PathPending);
        var before = agent.Transform.Position;

        // With AutoRepath this one step both plans the detour and moves along it. Without it the
        // agent stands still and does not follow the outdated path.
        scene.World.Step(Frame);

        Assert.Equal(!autoRepath, agent.IsPathStale);
        if (autoRepath)
        {
            Assert.True(agent.PathCorners.Count > 2);
            Assert.NotEqual(before, agent.Transform.Position);
        }
        else
        {
            Assert.Equal(before, agent.Transform.Position);
        }
    }

    [Fact]
    public void Path_searches_beyond_the_frame_budget_wait_for_the_next_frame()
    {
        var scene = HallWithWall(out _, wall: false);
        // With a budget of one search, the first agent's request uses up the frame and the second
        // stays pending; the next step has a fresh budget.
        scene.World.Navigation.MaxPathSearchesPerFrame = 1;
        var first = Agent(scene, new Vector3(-5, 0, 0), speed: 1);
        var second = Agent(scene, new Vector3(-5, 0, 2), speed: 1);
        first.SetDestination(new Vector3(5, 0, 0));
        second.SetDestination(new Vector3(5, 0, 2));

        scene.World.Step(Frame);
        Assert.False(first.PathPending);
        Assert.True(second.PathPending);

        scene.World.Step(Frame);
        Assert.False(second.PathPending);
    }

    [Fact]
    public void Warp_puts_the_agent_on_walkable_ground_and_drops_its_path()
    {
        var scene = HallWithWall(out var grid);
        var agent = Agent(scene, new Vector3(-5, 0, 0), speed: 1);
        agent.BaseOffset = 0.1f;
        agent.SetDestination(new Vector3(5, 0, 0));
        scene.World.Step(Frame);

        // The target lies inside the wall, which spans x -0.2 to 0.2, so Warp has to find walkable
        // ground nearby. BaseOffset holds the object 0.1 above the floor, which is why it is
        // subtracted before the grid is asked.
        Assert.True(agent.Warp(new Vector3(0.1f, 0.4f, 0)));

        Assert.False(agent.HasPath);
        Assert.True(grid.IsWalkable(agent.Transform.Position - new Vector3(0, 0.1f, 0)));
        Approx.Equal(0.1f, agent.Transform.Position.Y);
        Assert.True(agent.IsOnNavMesh);
        // This point is 30 units past the edge of the floor, too far for Warp to find ground.
        Assert.False(agent.Warp(new Vector3(40, 0, 0)));
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_stands_still()
    {
        var scene = HallWithWall(out _, wall: false);
        var agent = Agent(scene, Vector3.Zero, speed: 1);
        agent.SetDestination(new Vector3(5, 0, 0));
        // Set before the first step, so the finite distance of 5 below shows that a stopped agent
        // still plans. Clearing the flag resumes the walk without a new SetDestination.
        agent.IsStopped = true;

        scene.World.StepFrames(5, Frame);

        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Approx.Equal(5, agent.RemainingDistance, 1e-3f);
        agent.IsStopped = false;
        scene.World.Step(Frame);
        Assert.True(agent.Transform.Position.X > 0);
    }

    [Fact]
    public void Without_moving_the_object_it_steers_whoever_does()
    {
        var scene = HallWithWall(out _);
        var agent = Agent(scene, new Vector3(-5, 0, 0), speed: 3);
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(5, 0, 0));

        for (var i = 0; i < 400 && (agent.PathPending || agent.RemainingDistance > 0.05f); i++)
        {
            scene.World.Step(Frame);
            var before = agent.Transform.Position;
            // The test does the moving here, and the agent has to steer from wherever the object
            // now is. Each step covers 0.06 units, so 400 steps allow 24 against a route of about
            // 16.5.
            agent.Transform.Position += agent.DesiredVelocity * Frame;
            Assert.True(agent.DesiredVelocity == Vector3.Zero || MathF.Abs(agent.DesiredVelocity.Length() - 3) < 1e-3f);
            Assert.True(Vector3.Distance(before, agent.Transform.Position) <= (3 * Frame) + 1e-4f);
        }

        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.1f, agent.Transform.Position.ToString());
    }

    [Fact]
    public void An_agent_without_a_grid_or_disabled_takes_no_destination()
    {
        // Nothing has been baked in this scene yet, so the first SetDestination has no grid to
        // work on.
        var scene = new PhysicsScene();
        var agent = scene.Object("agent", Vector3.Zero, 0, 0).AddComponent<NavAgent>();

        Assert.False(agent.SetDestination(Vector3.One));

        scene.World.Navigation.Bake(HallSettings);
        agent.Enabled = false;
        Assert.False(agent.SetDestination(Vector3.One));
        agent.Enabled = true;
        Assert.True(agent.SetDestination(Vector3.One));
        // Disabling the agent drops the pending request at once, without a step.
        agent.Enabled = false;
        Assert.False(agent.PathPending);
    }

    private static readonly NavBakeSettings HallSettings = new()
    {
        Floors = [new NavFloorArea(-10, -10, 10, 10, 0)],
        CellSize = 0.25f,
        AgentRadius = 0.35f,
    };

    /// <summary>The 20 × 20 hall, with a wall along x = 0 from z = -10 to 6 when asked.</summary>
    private static PhysicsScene HallWithWall(out NavGrid grid, bool wall = true)
    {
        var scene = new PhysicsScene();
        if (wall)
        {
            scene.Box(new Vector3(0, 1, -2), new Vector3(0.4f, 2, 16));
        }

        // The wall has to be in place before this call, because the grid is worked out from the
        // colliders present when it bakes.
        grid = scene.World.Navigation.Bake(HallSettings);
        return scene;
    }

    private static NavAgent Agent(PhysicsScene scene, Vector3 at, float speed)
    {
        var agent = scene.Object("agent", at, 0, 0).AddComponent<NavAgent>();
        agent.Speed = speed;
        // 720 degrees a second is 14.4 a frame, so a quarter turn is done in 7 frames. The turning
        // test lowers it.
        agent.AngularSpeed = 720;
        return agent;
    }
}
