/*
 * Checks the movement parts that AvatarMovement.AddTo gives an avatar, first as they stand on any
 * avatar and then after SetUpLocalPlayer has made one the local visitor's. A small Autofac
 * container supplies the scene's input provider and camera. The parts are added before the avatar
 * joins the scene, and the scene is stepped so that they start before anything is checked.
 */
using System.Numerics;
using Autofac;
using Exhibition.App;
using Exhibition.Character;
using Exhibition.Config;
using Exhibition.Engine.Cameras;
using Exhibition.Engine.Input;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;

namespace Exhibition.Tests.Character;

public sealed class AvatarMovementTests : IDisposable
{
    private readonly MovementScene scene = new();
    private readonly IContainer container;
    private readonly ContainerUtil containerUtil;

    public AvatarMovementTests()
    {
        var builder = new ContainerBuilder();
        builder.RegisterInstance(scene.Provider);
        builder.RegisterInstance(scene.Camera);
        container = builder.Build();
        containerUtil = new ContainerUtil(scene.World, new SceneContexts(), container);
    }

    /// <summary>
    /// Only the container is released here; the scene is left to the garbage collector.
    /// </summary>
    public void Dispose() => container.Dispose();

    [Fact]
    public void Every_avatar_carries_its_movement_parts_switched_off()
    {
        var avatar = new SceneObject("Avatar");
        var parts = AvatarMovement.AddTo(avatar, containerUtil, [new CharacterGestureAnimation("wave", Key.Alpha1)]);
        scene.World.Scenes.Persistent.Add(avatar);
        scene.Step(2);

        Assert.Equal(Layers.Avatar, avatar.Layer);
        // Controller and camera rig stay off until an avatar is made the local one, so other
        // avatars neither react to the keys nor take the camera.
        Assert.False(parts.Controller.Enabled);
        Assert.False(parts.CameraRig.SceneObject.ActiveSelf);
        Assert.Same(avatar.Transform, parts.CameraRig.Transform.Parent);
        Assert.Equal(["wave"], parts.Controller.gestureAnimations.Select(static g => g.animationName));
        Assert.Null(scene.Camera.GetComponent<CameraBrain>());
    }

    [Fact]
    public void The_local_visitor_s_avatar_walks_at_the_configured_speed_with_the_scene_s_input_and_a_camera_that_follows_behind()
    {
        var constants = new Constants { moveSpeed = 3f, turnSpeed = 90f };
        var avatar = new SceneObject("Avatar");
        var parts = AvatarMovement.AddTo(avatar, containerUtil, []);
        scene.World.Scenes.Persistent.Add(avatar);
        scene.Step();

        parts.SetUpLocalPlayer(constants, scene.Camera);
        parts.Controller.Enabled = true;
        scene.Step(2);

        Assert.Same(scene.Provider, parts.Controller.input);
        Assert.Same(scene.Camera, parts.Controller.agentCamera);
        Assert.False(parts.Controller.EnableGroundTapMovement);
        Assert.Equal((3f, 90f), (parts.NavAgent.Speed, parts.NavAgent.AngularSpeed));
        // The rig leaves the avatar's hierarchy, so destroying the avatar does not take it along
        // as a child; the end of the test checks that it goes all the same.
        Assert.Null(parts.CameraRig.Transform.Parent);
        AssertCameraBehind(avatar.Transform);

        scene.Hold(50, Key.W);
        // Distance is speed times held time: 3 units a second for 50 frames, compared to two
        // decimals.
        Assert.Equal(3f * 50 * MovementScene.Frame, avatar.Transform.Position.Z, 2);
        scene.Hold(50, Key.D);
        Assert.Equal(90f * 50 * MovementScene.Frame, Rotations.Yaw(avatar.Transform.Rotation), 1);
        // These frames give the camera time to come round behind the turned avatar before its
        // offset is measured.
        scene.Step(50);
        AssertCameraBehind(avatar.Transform);

        // A tap on the ground does not walk the local visitor.
        scene.Tap(scene.ScreenPoint(avatar.Transform.Position + (avatar.Transform.Forward * 3)));
        Assert.False(parts.Controller.isNavAgentMoving);

        avatar.Destroy();
        scene.Step(2);
        Assert.True(parts.CameraRig.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Turns the offset from avatar to camera into the avatar's own axes by undoing its rotation,
    /// so the same numbers hold whichever way it faces: no sideways offset, pivot height plus rig
    /// height above, and the rig distance behind, which is negative Z. Each is compared to one
    /// decimal.
    /// </summary>
    private void AssertCameraBehind(Transform avatar)
    {
        var camera = scene.Camera.Transform.Position;
        var offset = Vector3.Transform(camera - avatar.Position, Quaternion.Inverse(avatar.Rotation));
        Assert.Equal(0, offset.X, 1);
        Assert.Equal(AvatarMovement.RigSettings.PivotHeight + AvatarMovement.RigSettings.Height, offset.Y, 1);
        Assert.Equal(-AvatarMovement.RigSettings.Distance, offset.Z, 1);
    }
}
