/*
 * Checks that a plain wardrobe list puts the indexed recipe in its slot, clears the slot for an
 * empty entry and skips an index outside the list with a warning.
 */
using Exhibition.Avatar;
using Exhibition.Engine.Logging;

namespace Exhibition.Tests.Avatar;

public sealed class WardropeRepoTests
{
    private readonly WardropeRepo hair = new() { slotName = "Hair", wardropes = ["Short", "", "Long"] };

    [Theory]
    [InlineData(0, "Short")]
    [InlineData(1, null)]
    [InlineData(2, "Long")]
    public void An_entry_puts_its_recipe_in_the_slot_and_an_empty_one_clears_it(int index, string? expected)
    {
        var avatar = AvatarWorld.LooseAvatar();
        // Wearing Bun first tells a cleared slot from one that was never touched.
        avatar.SetSlot("Hair", "Bun");

        hair.ToAvatar(avatar, index);

        Assert.Equal(expected, avatar.GetWornRecipe("Hair"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_index_outside_the_entries_is_skipped(int index)
    {
        // Capture has to begin before ToAvatar, or the warning would be missed.
        using var log = Log.Capture();
        var avatar = AvatarWorld.LooseAvatar();
        avatar.SetSlot("Hair", "Bun");

        hair.ToAvatar(avatar, index);

        Assert.Equal("Bun", avatar.GetWornRecipe("Hair"));
        Assert.True(log.Contains(LogLevel.Warning, "The Hair index " + index + " is outside its 3 entries and was skipped."));
        Assert.Equal(3, hair.Count);
    }
}
