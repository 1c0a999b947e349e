/*
 * Pins down value equality and the hash of the avatar record, field by field. The hash is compared
 * with numbers computed apart from the code, so a change in field order, constants or overflow
 * handling shows at once.
 */
using Exhibition.Net;

namespace Exhibition.Tests.Net;

public sealed class AvatarCustomizationTests
{
    // Expected values worked out separately: h = 523363577, then h = h * -1521134295 + field, wrapping at 32 bits.
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0, -842319983)]
    [InlineData(1, 2, 3, 4, 5, 6, 7, 23551469)]
    [InlineData(0, 1, 0, 0, 0, 0, 0, -966077478)]
    [InlineData(-1, int.MaxValue, int.MinValue, 0, 9, 8, 7, -567982849)]
    public void The_hash_folds_the_fields_in_order_with_the_fixed_constants(int gender, int hair, int face, int facialHair, int shirt, int pants, int shose, int expected)
    {
        // The second and third cases catch fields folded in the wrong order, while the extreme
        // values in the last one make the 32-bit wrapping matter.
        var customization = new AvatarCustomization(gender, hair, face, facialHair, shirt, pants, shose);

        Assert.Equal(expected, customization.GetHashCode());
    }

    [Fact]
    public void Records_with_equal_fields_are_equal_and_share_a_hash()
    {
        var a = new AvatarCustomization(1, 0, 2, 0, 3, 0, 4);
        var b = new AvatarCustomization(1, 0, 2, 0, 3, 0, 4);

        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // A derived instance with the same fields counts as equal, so Equals must not demand the
        // exact runtime type.
        Assert.True(a.Equals(new DerivedCustomization(1, 0, 2, 0, 3, 0, 4)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_difference_in_any_field_breaks_equality(int field)
    {
        // Starts as seven zeros, so each case sets just one field to 1 and a field left out of
        // Equals makes its own case fail.
        var values = new int[7];
        values[field] = 1;

        Assert.False(AvatarCustomization.Default.Equals(new AvatarCustomization(values[0], values[1], values[2], values[3], values[4], values[5], values[6])));
    }

    [Fact]
    public void A_record_never_equals_another_type_or_nothing()
    {
        Assert.False(AvatarCustomization.Default.Equals(null));
        Assert.False(AvatarCustomization.Default.Equals(0));
        // The text resembles a record with all fields zero, yet a string must never compare equal.
        Assert.False(AvatarCustomization.Default.Equals("(0, 0, 0, 0, 0, 0, 0)"));
    }

    private sealed class DerivedCustomization(int gender, int hair, int face, int facialHair, int shirt, int pants, int shose)
        : AvatarCustomization(gender, hair, face, facialHair, shirt, pants, shose);
}
