using Exhibition.Avatar.Characters;
using Exhibition.Engine.Rendering;

namespace Exhibition.Avatar;

/// <summary>
/// Recipes for one slot that also set a shared colour, each perhaps with an extra recipe. <see cref="preIndex"/> is
/// the entry applied last by any avatar (it lives in the shared asset), so that editing one avatar removes the
/// previous entry's extra recipe before the next entry goes on.
/// </summary>
public sealed class WardropeColorRepo : IAvatarChoiseRepo
{
    public string slotName = string.Empty;
    public string colorName = string.Empty;
    public List<Wardrope> wardropes = [];
    public int preIndex;

    public int Count => wardropes.Count;

    public void ToAvatar(CharacterAvatar avatar, int index)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        if (!RepoIndex.Check(index, Count, slotName))
        {
            return;
        }

        if (preIndex >= 0 && preIndex < Count && wardropes[preIndex].Secondary is { } previous)
        {
            previous.Clear(avatar);
        }

        preIndex = index;
        var entry = wardropes[index];
        if (string.IsNullOrEmpty(entry.name))
        {
            avatar.ClearSlot(slotName);
        }
        else
        {
            avatar.SetSlot(slotName, entry.name);
        }

        avatar.SetColor(colorName, entry.color.ToColor(), new Color(0, 0, 0, 0), 0f, false);
        entry.Secondary?.ToAvatar(avatar);
    }

    /// <summary>One coloured entry.</summary>
    public sealed class Wardrope
    {
        public string name = string.Empty;
        public RgbaColor color = new(1, 1, 1, 1);
        public SecondaryWardrope? secondaryWardrope;

        /// <summary>The extra recipe, or none.</summary>
        public SecondaryWardrope? Secondary => secondaryWardrope is { IsSet: true } secondary ? secondary : null;
    }
}
