using Exhibition.Engine.Rendering;
using StbImageSharp;

namespace Exhibition.Web;

/// <summary>Turns a downloaded PNG or JPEG file into a texture. Runs off the main thread.</summary>
internal static class PictureDecoder
{
    public const string UnsupportedFormat = "the answer is neither a PNG nor a JPEG picture";

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    /// <summary>Raises <see cref="InvalidDataException"/> when the bytes are not a readable PNG or JPEG.</summary>
    public static Texture2D Decode(byte[] file)
    {
        if (!file.AsSpan().StartsWith(PngSignature) && !file.AsSpan().StartsWith(JpegSignature))
        {
            throw new InvalidDataException(UnsupportedFormat);
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new InvalidDataException("the picture cannot be read: " + e.Message, e);
        }

        // The decoder gives RGBA32 rows from the top of the picture down; Texture2D keeps rows from the
        // bottom up (pixel (0, 0) is the bottom-left corner), so the rows are turned over here.
        var pixels = image.Data;
        var stride = image.Width * 4;
        var row = new byte[stride];
        for (int top = 0, bottom = image.Height - 1; top < bottom; top++, bottom--)
        {
            var upper = pixels.AsSpan(top * stride, stride);
            var lower = pixels.AsSpan(bottom * stride, stride);
            upper.CopyTo(row);
            lower.CopyTo(upper);
            row.CopyTo(lower);
        }

        return new Texture2D(image.Width, image.Height, pixels);
    }
}
