/*
 * Checks that AvatarRandomMover sends its avatar on a new walk when no walk is under way, and
 * leaves it alone otherwise. Both tests put an avatar at the origin of a MovementScene, add the
 * mover, step frames and read the destination of the navigation agent. The random source has a
 * fixed seed, so the points chosen do not depend on chance.
 */
using System.Numerics;
using Exhibition.Avatar;
using Exhibition.Character;
using Exhibition.Tests.Character;

namespace Exhibition.Tests.Avatar.Crowd;

public sealed class AvatarRandomMoverTests
{
    [Fact]
    public void While_not_walking_the_avatar_walks_to_a_grid_point_the_move_radius_away_and_again_after_arriving()
    {
        var scene = new MovementScene();
        var controller = scene.Avatar(Vector3.Zero);
        var mover = controller.SceneObject.AddComponent(new AvatarRandomMover { characterController = controller, moveRadius = 4, Random = new Random(2) });

        scene.Step();
        Assert.True(controller.isNavAgentMoving);
        var first = controller.navAgent!.Destination;
        // The target is a grid point near the circle of radius 4, so the distance may be off by up
        // to half a unit.
        Assert.InRange(new Vector2(first.X, first.Z).Length(), 3.5f, 4.5f);
        Assert.True(scene.World.Navigation.Grid!.IsWalkable(first));

        // Each new walk starts where the last one ended, in the frame the avatar arrives.
        var walks = 1;
        var destination = first;
        // The first walk is already counted, so two more are needed. The cap of 1500 frames lets a
        // stalled avatar fail at the count below.
        for (var frame = 0; frame < 1500 && walks < 3; frame++)
        {
            // Taken before the step, because the step that picks a new destination may also move
            // the avatar.
            var before = controller.Transform.Position;
            scene.Step();
            if (controller.navAgent.Destination != destination)
            {
                Assert.True(Vector3.Distance(before, destination) < 0.5f, "a new walk began at " + before + ", short of " + destination);
                destination = controller.navAgent.Destination;
                Assert.InRange(Vector3.Distance(before, destination), 3.5f, 4.5f);
                walks++;
            }
        }

        Assert.Equal(3, walks);
        Assert.True(controller.isNavAgentMoving);
        Assert.Same(controller, mover.characterController);
    }

    [Fact]
    public void A_switched_off_controller_or_a_walk_under_way_is_left_alone()
    {
        var scene = new MovementScene();
        var controller = scene.Avatar(Vector3.Zero);
        controller.SceneObject.AddComponent(new AvatarRandomMover { characterController = controller, Random = new Random(2) });
        // Switched off before the first step, so the mover has had no chance to start a walk.
        controller.Enabled = false;
        scene.Step(5);
        Assert.False(controller.isNavAgentMoving);

        controller.Enabled = true;
        var target = new Vector3(-6, 0, 2);
        // The walk begins before the next frame, so the mover finds it under way and must keep its
        // destination.
        controller.MoveTo(target);
        scene.Step(5);
        Assert.True(controller.isNavAgentMoving);
        Assert.Equal(target, controller.navAgent!.Destination);
    }
}
