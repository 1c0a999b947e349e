/*
 * Checks how applying an entry of a coloured wardrobe list changes an avatar: the recipe in its
 * slot, its shared colour and an optional second recipe in another slot. Each test applies entries
 * by index through ToAvatar and reads the worn recipes back. The repo keeps the last applied index
 * in preIndex, so what a call clears depends on the call before it.
 */
using Exhibition.Avatar;
using Exhibition.Engine.Rendering;

namespace Exhibition.Tests.Avatar;

public sealed class WardropeColorRepoTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so preIndex carries nothing from one test to the
    /// next. The entries differ in their secondary recipe: left out, a default instance, and Blazer
    /// in the Jacket slot.
    /// </summary>
    private readonly WardropeColorRepo shirts = new()
    {
        slotName = "Shirt",
        colorName = "Shirt",
        wardropes =
        [
            new WardropeColorRepo.Wardrope { name = "Tee", color = new RgbaColor(1, 0, 0) },
            new WardropeColorRepo.Wardrope { name = "Polo", color = new RgbaColor(0, 1, 0), secondaryWardrope = new SecondaryWardrope() },
            new WardropeColorRepo.Wardrope { name = "Shirt", color = new RgbaColor(0, 0, 1), secondaryWardrope = new SecondaryWardrope { SlotName = "Jacket", RecipeName = "Blazer" } },
        ],
    };

    [Fact]
    public void An_entry_sets_its_recipe_its_colour_and_its_extra_recipe()
    {
        var avatar = AvatarWorld.LooseAvatar();

        shirts.ToAvatar(avatar, 2);

        Assert.Equal("Shirt", avatar.GetWornRecipe("Shirt"));
        Assert.Equal("Blazer", avatar.GetWornRecipe("Jacket"));
        Assert.Equal(new Color(0, 0, 1), avatar.SharedColors["Shirt"].Albedo);
        Assert.Equal((Color.Clear, 0f), (avatar.SharedColors["Shirt"].Metallic, avatar.SharedColors["Shirt"].Gloss));
        Assert.Equal(2, shirts.preIndex);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_next_entry_takes_the_previous_entrys_extra_recipe_off(int next)
    {
        var avatar = AvatarWorld.LooseAvatar();
        shirts.ToAvatar(avatar, 2);

        // Both targets are tried because entry 0 leaves its secondary recipe out while entry 1 has
        // a default instance.
        shirts.ToAvatar(avatar, next);

        Assert.Null(avatar.GetWornRecipe("Jacket"));
        Assert.Equal(shirts.wardropes[next].name, avatar.GetWornRecipe("Shirt"));
        Assert.Equal(next, shirts.preIndex);
    }

    [Fact]
    public void The_entry_applied_last_is_shared_by_every_avatar()
    {
        var first = AvatarWorld.LooseAvatar();
        var second = AvatarWorld.LooseAvatar();
        second.SetSlot("Jacket", "Parka");
        shirts.ToAvatar(first, 2);

        // The previous entry is the one the first avatar applied, so its extra recipe's slot is cleared on the second.
        shirts.ToAvatar(second, 0);

        Assert.Null(second.GetWornRecipe("Jacket"));
        Assert.Equal("Blazer", first.GetWornRecipe("Jacket"));
    }
}
