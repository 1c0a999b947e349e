/*
 * Puts the recipe at a chosen index into one named slot of an avatar, or empties that slot; the
 * avatar's body changes only with its next build.
 */
using Exhibition.Avatar.Characters;

namespace Exhibition.Avatar;

/// <summary>Recipes for one wardrobe slot; an empty name leaves the slot empty.</summary>
public sealed class WardropeRepo : IAvatarChoiseRepo
{
    public string slotName = string.Empty;
    public List<string> wardropes = [];

    public int Count => wardropes.Count;

    public void ToAvatar(CharacterAvatar avatar, int index)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        if (!RepoIndex.Check(index, Count, slotName))
        {
            return;
        }

        var recipe = wardropes[index];
        // SetSlot throws on an empty name, so an empty entry must go to ClearSlot.
        if (string.IsNullOrEmpty(recipe))
        {
            avatar.ClearSlot(slotName);
        }
        else
        {
            avatar.SetSlot(slotName, recipe);
        }
    }
}
