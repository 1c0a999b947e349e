/*
 * Checks that the follow rig trails its target with damping, settles on it, and can also follow
 * rigidly or jump. Both tests build a rig around a plain object and step once at the origin before
 * moving the target, so what they measure is the response to a move.
 */
using System.Numerics;
using Exhibition.Engine.Cameras;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Tests.Fixtures;

namespace Exhibition.Engine.Tests.Cameras;

public sealed class FollowCameraTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_rig_trails_a_moving_target_smoothly_and_settles_on_it()
    {
        var world = new World();
        var target = world.CreatePersistentObject("avatar");
        var rig = FollowCamera.CreateRig(world.CreatePersistentObject("rig"), target.Transform);
        world.Step(Frame);

        target.Transform.Position = new Vector3(0, 0, 2);
        target.Transform.EulerAngles = new Vector3(0, 90, 0);
        world.Step(Frame);

        var root = rig.Root.Transform;
        // After one frame the rig has started but covered less than half of the way: at most 1 of
        // 2 units here, and at most 45 of 90 degrees below.
        Assert.InRange(root.Position.Z, 0.01f, 1f);
        Assert.InRange(Rotations.Yaw(root.Rotation), 1f, 45f);

        // Two seconds of frames let the damping die out to within the tolerances below.
        world.StepFrames(120, Frame);
        Approx.Equal(new Vector3(0, 0, 2), root.Position, 1e-3f);
        Approx.Equal(90, Rotations.Yaw(root.Rotation), 0.05f);

        // The camera looks at the pivot from behind and above.
        var camera = rig.Camera.Transform;
        var toPivot = Vector3.Normalize(rig.Pivot.Position - camera.Position);
        Approx.Equal(toPivot, camera.Forward, 1e-3f);
        // The target at Z 2 faces +X after its turn, so 4 behind it is X -4 while Z stays 2.
        Approx.Equal(new Vector3(-4, 2.4f, 2), camera.Position, 1e-2f);
    }

    [Fact]
    public void Without_damping_it_follows_rigidly_and_snap_jumps_at_once()
    {
        var world = new World();
        var target = world.CreatePersistentObject("avatar");
        var rig = FollowCamera.CreateRig(world.CreatePersistentObject("rig"), target.Transform);
        world.Step(Frame);

        target.Transform.Position = new Vector3(5, 0, 5);
        // Snap takes effect inside the call, so the position is checked without a step.
        rig.Root.Snap();
        Assert.Equal(new Vector3(5, 0, 5), rig.Root.Transform.Position);

        rig.Root.PositionDamping = 0;
        target.Transform.Position = new Vector3(-5, 1, 0);
        world.Step(Frame);
        Approx.Equal(new Vector3(-5, 1, 0), rig.Root.Transform.Position);
    }
}
