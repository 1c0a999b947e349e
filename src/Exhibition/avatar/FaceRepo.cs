/*
 * Applies the face at a given index to an avatar by writing that face's listed keys.
 */
using Exhibition.Avatar.Characters;

namespace Exhibition.Avatar;

/// <summary>The faces of one gender.</summary>
public sealed class FaceRepo : IAvatarChoiseRepo
{
    public List<Face> list = [];

    public int Count => list.Count;

    public void ToAvatar(CharacterAvatar avatar, int index)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        // With 3 faces, index 3 only logs a warning.
        if (RepoIndex.Check(index, Count, "face"))
        {
            list[index].SetToAvatar(avatar);
        }
    }
}
