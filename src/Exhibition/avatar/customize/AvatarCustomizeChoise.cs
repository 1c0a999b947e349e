using Exhibition.Avatar.Characters;

namespace Exhibition.Avatar;

/// <summary>One list of choices of the customization screen: a repository and the entry chosen in it.</summary>
public sealed class AvatarCustomizeChoise
{
    public IAvatarChoiseRepo wardropeRepo;

    /// <summary>Clamped into the repository's entries on creation and by <see cref="Next"/> and <see cref="Previous"/>; the screen's setters take a selector's index as it comes.</summary>
    public int Index;

    public AvatarCustomizeChoise(IAvatarChoiseRepo wardropeRepo, int index)
    {
        ArgumentNullException.ThrowIfNull(wardropeRepo);
        this.wardropeRepo = wardropeRepo;
        Index = Clamp(index);
    }

    public void Next() => Index = Clamp(Index + 1);

    public void Previous() => Index = Clamp(Index - 1);

    public void ToAvatar(CharacterAvatar avatar) => wardropeRepo.ToAvatar(avatar, Index);

    // Stored looks made with larger repositories land on the last entry; a repository without entries keeps 0.
    private int Clamp(int index) => Math.Clamp(index, 0, Math.Max(0, wardropeRepo.Count - 1));
}
