using System.Numerics;
using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Cameras;
using Exhibition.Engine.Navigation;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Physics;
using Exhibition.Engine.Rendering;

namespace Exhibition.Character;

/// <summary>
/// The movement parts every avatar carries: the capsule mover (<c>colliderController</c>), the capsule collider
/// that remote avatars are pointed at by (<c>collider</c>), the navigation agent, the character controller (off until
/// the avatar's owner turns it on) and the camera rig (inactive unless the avatar is the local visitor's own).
/// </summary>
public sealed record AvatarMovement(CharacterControllerV2 Controller, CharacterMover Mover, CapsuleCollider Collider, NavAgent NavAgent, AvatarCameraRig CameraRig)
{
    public const float CapsuleRadius = 0.35f;
    public const float CapsuleHeight = 1.8f;
    public const string CameraRigName = "CameraRig";

    /// <summary>Where the follow camera sits: behind and above the avatar's head.</summary>
    public static readonly FollowRigSettings RigSettings = new() { PivotHeight = 1.6f, Distance = 4.2f, Height = 1.1f, FieldOfView = 55f };

    /// <summary>
    /// Adds the movement parts to an avatar whose feet are at its position, and puts it on the "avatar" layer. The
    /// controller takes the input service and the camera from the active scene's container when it starts.
    /// </summary>
    public static AvatarMovement AddTo(SceneObject avatar, ContainerUtil containerUtil, IEnumerable<CharacterGestureAnimation> gestures)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        ArgumentNullException.ThrowIfNull(gestures);
        avatar.Layer = Layers.Avatar;
        var mover = avatar.AddComponent<CharacterMover>();
        mover.Radius = CapsuleRadius;
        mover.Height = CapsuleHeight;
        mover.Center = new Vector3(0, CapsuleHeight * 0.5f, 0);
        var collider = avatar.AddComponent<CapsuleCollider>();
        collider.Radius = CapsuleRadius;
        collider.Height = CapsuleHeight;
        collider.Center = mover.Center;
        var agent = avatar.AddComponent<NavAgent>();
        agent.StoppingDistance = 0.1f;

        var controller = avatar.AddComponent(new CharacterControllerV2(containerUtil));
        controller.gestureAnimations.AddRange(gestures);
        controller.controller = mover;
        controller.navAgent = agent;
        controller.Enabled = false;

        var rigObject = new SceneObject(CameraRigName, avatar.Transform);
        var rig = FollowCamera.CreateRig(rigObject, avatar.Transform, RigSettings);
        var cameraRig = rigObject.AddComponent<AvatarCameraRig>();
        cameraRig.rig = rig;
        cameraRig.avatar = avatar.Transform;
        rigObject.SetActive(false);
        return new AvatarMovement(controller, mover, collider, agent, cameraRig);
    }

    /// <summary>
    /// The local visitor's own avatar: the camera rig comes on and drives <paramref name="sceneCamera"/>, the
    /// controller walks at the configured speeds, with keys and joystick only, and casts taps from that camera.
    /// The controller itself is switched on once the avatar's body is there.
    /// </summary>
    public void SetUpLocalPlayer(Constants constants, Camera sceneCamera)
    {
        ArgumentNullException.ThrowIfNull(constants);
        ArgumentNullException.ThrowIfNull(sceneCamera);
        if (sceneCamera.GetComponent<CameraBrain>() is null)
        {
            sceneCamera.SceneObject.AddComponent<CameraBrain>();
        }

        CameraRig.SceneObject.SetActive(true);
        Controller.ApplySpeeds(constants.moveSpeed, constants.turnSpeed);
        Controller.EnableGroundTapMovement = false;
        Controller.agentCamera = sceneCamera;
    }
}
