using Exhibition.App;
using Exhibition.Avatar.Characters;
using Exhibition.Character;
using Exhibition.Engine.Objects;
using Exhibition.Networking.Components;
using Exhibition.Networking.Core;
using Exhibition.Social;

namespace Exhibition.Net;

/// <summary>
/// The player template: the object the server spawns for each user and every client builds for it.
/// <see cref="AvatarNetwork"/> comes first (behaviour index 0), then the owner-authoritative position and
/// facing, then the animator relay; the name and the two buttons float over the head, and the movement parts
/// (mover, collider, navigation agent, controller, camera rig) wait for the owner to switch them on.
/// </summary>
public sealed class AvatarTemplate(ContainerUtil containerUtil)
{
    public const string AssetId = "avatar";

    /// <summary>The gesture keys every avatar plays: the animator's gestures on the number keys.</summary>
    public static readonly IReadOnlyList<CharacterGestureAnimation> Gestures =
        [.. AvatarAnimatorController.GestureKeys.Select(g => new CharacterGestureAnimation(g.Trigger, g.Key))];

    /// <summary>
    /// The floor server's copy: the same networked behaviours in the same order, and nothing else. The server only
    /// relays where an avatar walks, so it carries no body parts, collider, mover, camera or overhead views.
    /// </summary>
    public SceneObject InstantiateForServer()
    {
        var avatar = new SceneObject("Avatar");
        avatar.AddComponent(new NetworkIdentity { AssetId = AssetId });
        avatar.AddComponent(new AvatarNetwork(containerUtil));
        avatar.AddComponent(new NetworkTransform());
        avatar.GetComponent<AvatarNetwork>()!.networkAnimator = avatar.AddComponent(new NetworkAnimator());
        return avatar;
    }

    public SceneObject Instantiate()
    {
        var avatar = new SceneObject("Avatar");
        avatar.AddComponent(new NetworkIdentity { AssetId = AssetId });
        avatar.AddComponent(new AvatarNetwork(containerUtil));
        avatar.AddComponent(new NetworkTransform());
        var network = avatar.GetComponent<AvatarNetwork>()!;
        network.networkAnimator = avatar.AddComponent(new NetworkAnimator());
        (network.nameView, network.chatButton, network.infoButton) = AvatarOverheadTemplate.AddTo(avatar);
        network.messageView = PublicMessageBubbleTemplate.AddTo(avatar, containerUtil);

        var movement = AvatarMovement.AddTo(avatar, containerUtil, Gestures);
        movement.Controller.networkAnimator = network.networkAnimator;
        network.movement = movement;
        network.characterController = movement.Controller;
        network.colliderController = movement.Mover;
        network.collider = movement.Collider;
        network.navAgent = movement.NavAgent;
        network.CameraRig = movement.CameraRig.SceneObject;
        return avatar;
    }
}
