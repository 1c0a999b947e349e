using Exhibition.Avatar.Characters;

namespace Exhibition.Avatar;

/// <summary>An extra recipe worn together with a coloured entry, in a slot of its own (a jacket over a shirt).</summary>
public sealed class SecondaryWardrope
{
    public string SlotName = string.Empty;
    public string RecipeName = string.Empty;

    /// <summary>The assets write an absent extra recipe as one with no slot.</summary>
    public bool IsSet => !string.IsNullOrEmpty(SlotName);

    public void ToAvatar(CharacterAvatar avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        if (string.IsNullOrEmpty(RecipeName))
        {
            Clear(avatar);
            return;
        }

        avatar.SetSlot(SlotName, RecipeName);
    }

    public void Clear(CharacterAvatar avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        avatar.ClearSlot(SlotName);
    }
}
