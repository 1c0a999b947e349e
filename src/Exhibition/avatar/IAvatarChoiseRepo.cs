using Exhibition.Avatar.Characters;

namespace Exhibition.Avatar;

/// <summary>A list of choices that can be applied to an avatar one entry at a time (the customization screen steps through these).</summary>
public interface IAvatarChoiseRepo
{
    int Count { get; }

    void ToAvatar(CharacterAvatar avatar, int index);
}
