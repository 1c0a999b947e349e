/*
 * Pins the wording that ChoiceTitles produces for recipes, colours, coloured garments and faces.
 * The tests are plain input and output tables and need no scene or avatar. Recipe names are split
 * at capitals, lose gender and slot prefixes and get their colour moved to the front, and coloured
 * entries put a colour name before that title.
 */
using Exhibition.Avatar;
using Exhibition.Engine.Rendering;

namespace Exhibition.Tests.Avatar.Customize;

public sealed class ChoiceTitlesTests
{
    /// <summary>
    /// A slot word is dropped at the front (ShirtStriped becomes Striped) but kept at the end,
    /// where it is the noun (Long sleeve shirt). A name that is nothing but the slot word stays
    /// whole, so the title is not blank.
    /// </summary>
    [Theory]
    [InlineData("MaleHairShort", "Hair", "Short")]
    [InlineData("FemaleHairPonytail", "Hair", "Ponytail")]
    [InlineData("", "Hair", "None")]
    [InlineData("BeardGoatee", "Beard", "Goatee")]
    [InlineData("Moustache", "Beard", "Moustache")]
    [InlineData("Hair", "Hair", "Hair")]
    [InlineData("TShirt", "Shirt", "T-shirt")]
    [InlineData("LongSleeveShirt", "Shirt", "Long sleeve shirt")]
    [InlineData("ShirtStriped", "Shirt", "Striped")]
    [InlineData("JeansBlue", "Legs", "Blue jeans")]
    [InlineData("LeatherShoesBrown", "Feet", "Brown leather shoes")]
    [InlineData("Blue", "Legs", "Blue")]
    public void Recipe_names_read_as_words_without_the_gender_and_slot(string recipe, string slot, string title) =>
        Assert.Equal(title, ChoiceTitles.Recipe(recipe, slot));

    /// <summary>
    /// Rows with a similar hue differ by brightness: the three blues have a strongest channel of
    /// 0.35, 0.56 and 0.9 and read as dark, plain and light. Nearly equal channels give grey, and a
    /// very dark colour is black despite its blue tint.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0.95f, 0.95f, "White")]
    [InlineData(0.05f, 0.05f, 0.1f, "Black")]
    [InlineData(0.5f, 0.52f, 0.55f, "Grey")]
    [InlineData(0.8f, 0.15f, 0.1f, "Red")]
    [InlineData(0.17f, 0.36f, 0.56f, "Blue")]
    [InlineData(0.15f, 0.2f, 0.35f, "Dark blue")]
    [InlineData(0.5f, 0.7f, 0.9f, "Light blue")]
    [InlineData(0.18f, 0.49f, 0.3f, "Dark green")]
    [InlineData(0.88f, 0.6f, 0.19f, "Orange")]
    [InlineData(0.85f, 0.3f, 0.6f, "Pink")]
    [InlineData(0.88f, 0.48f, 0.68f, "Light pink")]
    public void Colours_are_named_by_hue_and_shade(float r, float g, float b, string name) =>
        Assert.Equal(name, ChoiceTitles.ColorName(new Color(r, g, b)));

    [Fact]
    public void Coloured_entries_name_their_colour_and_extra_garment()
    {
        var entry = new WardropeColorRepo.Wardrope
        {
            name = "LongSleeveShirt",
            color = new RgbaColor(0.95f, 0.95f, 0.94f),
            secondaryWardrope = new SecondaryWardrope { SlotName = "Jacket", RecipeName = "Blazer" },
        };

        Assert.Equal("White long sleeve shirt + blazer", ChoiceTitles.Colored(entry, "Shirt"));
        // A secondary garment with no names set counts as none, so the plus sign disappears as
        // well.
        entry.secondaryWardrope = new SecondaryWardrope();
        Assert.Equal("White long sleeve shirt", ChoiceTitles.Colored(entry, "Shirt"));
    }

    /// <summary>
    /// The index is zero based and the title is not, so index 2 reads as Tone 3.
    /// </summary>
    [Fact]
    public void Faces_are_numbered_from_one() => Assert.Equal("Tone 3", ChoiceTitles.Of(new FaceRepo(), 2));
}
