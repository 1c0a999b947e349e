using Exhibition.Engine.Objects;

namespace Exhibition.Avatar.Characters;

/// <summary>
/// Makes character-system avatars: an object with an avatar component that is switched off and does not build by
/// itself, waiting for whoever made it to set it up and ask for a build.
/// </summary>
public sealed class CharacterAvatarTemplate
{
    public string Name { get; init; } = "Avatar";

    public int Layer { get; init; }

    public CharacterAvatar Instantiate(Transform parent, CharacterContext context)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var host = new SceneObject(Name) { Layer = Layer };
        var avatar = host.AddComponent(new CharacterAvatar { Context = context, BuildOnStart = false, Enabled = false });
        host.Transform.SetParent(parent, false);
        return avatar;
    }
}
