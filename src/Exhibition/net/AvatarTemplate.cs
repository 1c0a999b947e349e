using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Networking.Components;
using Exhibition.Networking.Core;
using Exhibition.Social;

namespace Exhibition.Net;

/// <summary>
/// The player template: the object the server spawns for each user and every client builds for it.
/// <see cref="AvatarNetwork"/> comes first (behaviour index 0), then the owner-authoritative position and
/// facing, then the animator relay; the name and the two buttons float over the head.
/// </summary>
public sealed class AvatarTemplate(ContainerUtil containerUtil)
{
    public const string AssetId = "avatar";

    public SceneObject Instantiate()
    {
        var avatar = new SceneObject("Avatar");
        avatar.AddComponent(new NetworkIdentity { AssetId = AssetId });
        avatar.AddComponent(new AvatarNetwork(containerUtil));
        avatar.AddComponent(new NetworkTransform());
        var network = avatar.GetComponent<AvatarNetwork>()!;
        network.networkAnimator = avatar.AddComponent(new NetworkAnimator());
        (network.nameView, network.chatButton, network.infoButton) = AvatarOverheadTemplate.AddTo(avatar);
        return avatar;
    }
}
