/*
 * Checks that avatar JSON is accepted only with its seven whole numbers present, and that accepted
 * text is written back in one fixed form.
 */
using Exhibition.Backend.Seeding;

namespace Exhibition.Backend.Tests;

public sealed class AvatarLookTests
{
    /// <summary>
    /// The refused rows cover a missing number, a null, 2147483648 (one above the largest int), a
    /// JSON string instead of an object, and empty or cut-off text.
    /// </summary>
    [Theory]
    [InlineData("{\"gender\":1,\"Hair\":2,\"Face\":1,\"FacialHair\":0,\"Shirt\":3,\"Pants\":1,\"Shose\":0}", true)]
    [InlineData("{\"Shose\":0,\"Pants\":1,\"Shirt\":3,\"FacialHair\":0,\"Face\":1,\"Hair\":2,\"gender\":1,\"extra\":9}", true)]
    [InlineData("{\"GENDER\":1,\"hair\":2,\"face\":1,\"facialhair\":0,\"shirt\":3,\"pants\":1,\"shose\":0}", true)]
    [InlineData("{\"gender\":1,\"Hair\":2,\"Face\":1,\"FacialHair\":0,\"Shirt\":3,\"Pants\":1}", false)]
    [InlineData("{\"gender\":1,\"Hair\":null,\"Face\":1,\"FacialHair\":0,\"Shirt\":3,\"Pants\":1,\"Shose\":0}", false)]
    [InlineData("{\"gender\":1,\"Hair\":2147483648,\"Face\":1,\"FacialHair\":0,\"Shirt\":3,\"Pants\":1,\"Shose\":0}", false)]
    [InlineData("\"{}\"", false)]
    [InlineData("", false)]
    [InlineData("{", false)]
    public void Parsing_accepts_the_seven_whole_numbers_in_any_order_and_letter_case(string text, bool valid)
    {
        Assert.Equal(valid, AvatarLook.TryParse(text, out var look));
        if (valid)
        {
            // Valid rows carry the same numbers, so one expected text fits them: output restores
            // the names' casing and order and drops the extra property.
            Assert.Equal("{\"gender\":1,\"Hair\":2,\"Face\":1,\"FacialHair\":0,\"Shirt\":3,\"Pants\":1,\"Shose\":0}", look.ToJson());
        }
    }
}
