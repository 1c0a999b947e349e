using Exhibition.App;
using Exhibition.Engine.Objects;
using Exhibition.Networking.Components;
using Exhibition.Networking.Core;

namespace Exhibition.Net;

/// <summary>
/// The player template: the object the server spawns for each user and every client builds for it.
/// <see cref="AvatarNetwork"/> comes first (behaviour index 0), then the owner-authoritative position and
/// facing, then the animator relay.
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
        avatar.AddComponent(new NetworkAnimator());
        return avatar;
    }
}
