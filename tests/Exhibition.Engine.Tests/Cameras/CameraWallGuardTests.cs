/*
 * Checks that CameraWallGuard pulls a follow rig's camera in front of a wall standing between it
 * and the avatar, and lets it return when the wall is gone. The tests place an avatar and a box in
 * a PhysicsScene, build the rig with FollowCamera.CreateRig, step the world and read the camera's
 * position. The last test puts a guard on an object without parents and expects an error in the
 * log and no movement.
 */
using System.Numerics;
using Exhibition.Engine.Cameras;
using Exhibition.Engine.Logging;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Tests.Fixtures;
using Exhibition.Engine.Tests.Physics;

namespace Exhibition.Engine.Tests.Cameras;

/// <summary>An avatar at the origin facing +Z; its rig puts the camera 4 behind and 2.4 above it.</summary>
public sealed class CameraWallGuardTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// The kinds of obstacle the theory builds; of these, Solid is the one expected to move the
    /// camera.
    /// </summary>
    public enum Wall
    {
        None,
        Solid,
        AvatarLayer,
        Trigger,
        BeyondTheCamera,
    }

    [Theory]
    [InlineData(Wall.None, -4f)]
    [InlineData(Wall.Solid, -1.8f)]
    [InlineData(Wall.AvatarLayer, -4f)]
    [InlineData(Wall.Trigger, -4f)]
    [InlineData(Wall.BeyondTheCamera, -4f)]
    public void The_camera_is_pulled_in_front_of_a_wall_between_it_and_the_avatar(Wall wall, float expectedZ)
    {
        var scene = new PhysicsScene();
        var avatar = scene.Object("avatar", Vector3.Zero, 0, Layers.Avatar);
        // The avatar carries a collider of its own in every case, so the None row also shows that
        // it does not pull the camera in.
        avatar.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        switch (wall)
        {
            case Wall.Solid:
                // The box is 0.4 deep around Z -2, so its face towards the avatar lies at -2 + 0.2
                // = -1.8, the Z expected for the camera.
                scene.Box(new Vector3(0, 2, -2), new Vector3(10, 6, 0.4f), name: "wall");
                break;
            case Wall.AvatarLayer:
                scene.Box(new Vector3(0, 2, -2), new Vector3(10, 6, 0.4f), layer: Layers.Avatar, name: "wall");
                break;
            case Wall.Trigger:
                scene.Box(new Vector3(0, 2, -2), new Vector3(10, 6, 0.4f), trigger: true, name: "wall");
                break;
            case Wall.BeyondTheCamera:
                // The near face is at -4.5 + 0.2 = -4.3, behind the camera's resting place at Z
                // -4, so nothing blocks the view.
                scene.Box(new Vector3(0, 2, -4.5f), new Vector3(10, 6, 0.4f), name: "wall");
                break;
        }

        var rig = FollowCamera.CreateRig(scene.World.CreatePersistentObject("rig"), avatar.Transform);

        scene.World.StepFrames(3, Frame);

        var camera = rig.Camera.Transform.Position;
        Approx.Equal(new Vector3(0, 2.4f, expectedZ), camera, 1e-3f);
        // The offset of 4 back and 2.4 up is about 4.665 long, which makes the expected distance
        // about 3.665 whatever the wall.
        Approx.Equal(MathF.Sqrt((4 * 4) + (2.4f * 2.4f)) - 1, rig.WallGuard.distance, 1e-4f);
        Approx.Equal(new Vector3(0, 0.8f, -4), rig.WallGuard.targetPosition, 1e-4f);
    }

    [Fact]
    public void The_camera_comes_back_once_the_wall_is_gone_and_follows_a_turned_avatar()
    {
        var scene = new PhysicsScene();
        var avatar = scene.Object("avatar", Vector3.Zero, 0, Layers.Avatar);
        var wall = scene.Box(new Vector3(0, 2, -2), new Vector3(10, 6, 0.4f), name: "wall");
        // With both dampings at zero the rig reaches a moved and turned target in one step, so the
        // single step further down is enough.
        var rig = FollowCamera.CreateRig(scene.World.CreatePersistentObject("rig"), avatar.Transform, new FollowRigSettings { PositionDamping = 0, YawDamping = 0 });
        scene.World.StepFrames(2, Frame);
        Approx.Equal(-1.8f, rig.Camera.Transform.Position.Z, 1e-3f);

        wall.SceneObject.SetActive(false);
        avatar.Transform.Position = new Vector3(3, 0, 3);
        avatar.Transform.EulerAngles = new Vector3(0, 90, 0);
        scene.World.Step(Frame);

        // Facing +X, the camera sits 4 behind along -X.
        Approx.Equal(new Vector3(-1, 2.4f, 3), rig.Camera.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Without_two_parents_it_reports_and_stays_off()
    {
        using var log = Log.Capture();
        var scene = new PhysicsScene();
        var camera = scene.World.CreatePersistentObject("camera");
        camera.Transform.Position = new Vector3(1, 2, 3);
        // The object is a root with no parent at all, so the guard cannot find the two it needs.
        camera.AddComponent<CameraWallGuard>();

        scene.World.StepFrames(2, Frame);

        Assert.True(log.Contains(LogLevel.Error, CameraWallGuard.NeedsTwoParentsMessage));
        Assert.Equal(new Vector3(1, 2, 3), camera.Transform.Position);
    }
}
