/*
 * Checks the translation between layer names, layer numbers and bit masks, where layer n is bit n.
 * Lookups by name answer -1 for an unknown name, while building a mask from one throws.
 */
using Exhibition.Engine.Physics;

namespace Exhibition.Engine.Tests.Physics;

public sealed class LayerMaskTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI", 5)]
    [InlineData("avatar", 8)]
    [InlineData("intractable", 10)]
    [InlineData("Intractable", -1)]
    [InlineData("", -1)]
    public void Names_map_to_layer_numbers(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // Only known names can be mapped back, since -1 is no layer.
        if (layer >= 0)
        {
            Assert.Equal(name, LayerMask.LayerToName(layer));
        }
    }

    [Fact]
    public void Masks_combine_named_layers_and_refuse_unknown_names()
    {
        var mask = LayerMask.GetMask("Default", "intractable", "avatar");

        Assert.Equal((1 << 0) | (1 << 10) | (1 << 8), mask.Value);
        Assert.True(mask.Contains(10));
        Assert.False(mask.Contains(5));
        Assert.Equal(mask, LayerMask.FromLayers(0, 8, 10));
        Assert.Equal(1 << 10, mask.Without(0).Without(8).Value);
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Default", "walls"));
        // A mask has 32 bits, so the highest layer is 31.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayers(32));
    }
}
