using StbImageWriteSharp;

namespace Exhibition.Tests.Web;

/// <summary>Small PNG and JPEG files whose top half is red and bottom half blue.</summary>
internal static class TestPictures
{
    public const int Width = 8;
    public const int Height = 8;

    public static byte[] Png() => Write((writer, data, stream) => writer.WritePng(data, Width, Height, ColorComponents.RedGreenBlueAlpha, stream));

    public static byte[] Jpeg() => Write((writer, data, stream) => writer.WriteJpg(data, Width, Height, ColorComponents.RedGreenBlueAlpha, stream, 95));

    private static byte[] Write(Action<ImageWriter, byte[], Stream> write)
    {
        // Rows from the top down, as picture files store them.
        var data = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 4;
                var top = y < Height / 2;
                data[i] = top ? (byte)255 : (byte)0;
                data[i + 2] = top ? (byte)0 : (byte)255;
                data[i + 3] = 255;
            }
        }

        using var stream = new MemoryStream();
        write(new ImageWriter(), data, stream);
        return stream.ToArray();
    }
}
