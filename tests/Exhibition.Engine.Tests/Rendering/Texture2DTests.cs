/*
 * Checks that releasing a texture's pixels drops them unless it is marked readable, comparing
 * HasPixels with an actual GetPixel.
 */
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Tests.Rendering;

public sealed class Texture2DTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ReleasePixels_keeps_them_only_for_readable_textures(bool readable, bool keeps)
    {
        var texture = Texture2D.Solid(2, 2, Color.Red);
        texture.IsReadable = readable;

        texture.ReleasePixels();

        Assert.Equal(keeps, texture.HasPixels);
        if (keeps)
        {
            Assert.Equal(Color.Red, texture.GetPixel(1, 1));
        }
        else
        {
            // Reading after the release must throw rather than return some colour.
            Assert.Throws<InvalidOperationException>(() => texture.GetPixel(1, 1));
        }
    }
}
