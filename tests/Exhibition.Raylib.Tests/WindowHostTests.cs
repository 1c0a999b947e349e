/*
 * Covers what passes between a world and its window: resolution requests, screenshots and texture
 * uploads. Each test builds a fresh world but draws in the window held by the shared fixture, so a
 * change to the window itself outlasts the test and has to be undone. Window.Render draws a world
 * and returns the image, while window.Run gives access to the host.
 */
using System.Buffers.Binary;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;
using Exhibition.Raylib.Tests.Fixtures;
using static Exhibition.Raylib.Tests.Fixtures.TestScenes;

namespace Exhibition.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowHostTests(WindowFixture window)
{
    [WindowFact]
    public void A_resolution_asked_of_the_display_is_applied_to_the_window_and_reported_back()
    {
        var world = WindowFixture.NewWorld();
        Camera(world, Color.Blue);
        try
        {
            var image = window.Render(world, "window-resized", frames: 6, beforeFrames: w => w.Display.SetResolution(800, 600, false));

            // The rendered image, the world's display and the window itself must agree on the new
            // size.
            Assert.Equal((800, 600), (image.Width, image.Height));
            Assert.Equal((800, 600), (world.Display.Width, world.Display.Height));
            Assert.Equal((800, 600), window.Run(h => (h.Window.Width, h.Window.Height)));
        }
        finally
        {
            // Other tests count on the fixture's size for their pixel positions, so the window is
            // set back even when an assertion above fails.
            window.Render(world, "window-restored", frames: 6, beforeFrames: w => w.Display.SetResolution(WindowFixture.Width, WindowFixture.Height, false));
        }
    }

    [WindowFact]
    public void A_screenshot_is_a_png_of_the_window_size()
    {
        var world = WindowFixture.NewWorld();
        Camera(world, Color.Green);
        // The test does not create the "nested" folder, so saving must cope with a folder that may
        // not exist yet.
        var path = Path.Combine(WindowFixture.ScreenshotFolder, "nested", "shot-" + Guid.NewGuid().ToString("N") + ".png");

        window.Render(world, "window-screenshot", beforeFrames: _ => { });
        window.Run(h => h.RunFrame(_ => world.Step(WindowFixture.Frame), w => w.SaveScreenshot(path)));

        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, which puts the big-endian width at offset 16 and the height at 20.
        Assert.Equal(WindowFixture.Width, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4)));
        Assert.Equal(WindowFixture.Height, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4)));
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Texture_pixels_are_dropped_after_upload_unless_the_texture_is_readable(bool readable)
    {
        var world = WindowFixture.NewWorld();
        Camera(world, Color.Black);
        var texture = Texture2D.Solid(4, 4, Color.Red);
        // Set before the first render, because that is when the pixels are uploaded and then kept
        // or dropped.
        texture.IsReadable = readable;
        var picture = Rect(Overlay(world).SceneObject, 0, 0, 100, 100).AddComponent<RawImage>();
        picture.Texture = texture;

        var image = window.Render(world, "window-texture-" + readable);

        Assert.True(Pixels.IsRed(image.GetPixel(50, 50)));
        Assert.Equal(readable, texture.HasPixels);
    }

    [WindowFact]
    public void A_replaced_texture_is_uploaded_again()
    {
        var world = WindowFixture.NewWorld();
        Camera(world, Color.Black);
        var texture = Texture2D.Solid(4, 4, Color.Red);
        var picture = Rect(Overlay(world).SceneObject, 0, 0, 100, 100).AddComponent<RawImage>();
        picture.Texture = texture;
        var before = window.Render(world, "window-texture-before");

        // The texture object stays the same while its size and pixels change, so a renderer that
        // recognised uploads by object alone would still show red.
        texture.Replace(2, 2, Texture2D.Solid(2, 2, Color.Blue).Pixels);
        var after = window.Render(world, "window-texture-after");

        Assert.True(Pixels.IsRed(before.GetPixel(50, 50)));
        Assert.True(Pixels.IsBlue(after.GetPixel(50, 50)));
    }
}
