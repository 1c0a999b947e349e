/*
 * Starts the client as a separate process on its loading-scene gallery page, lets it run 60 frames
 * and save a screenshot, then judges that image by single pixels and by counts of light pixels in
 * small regions. The exit code is checked before the image is loaded, so a client that failed
 * reports its own output. Screenshot and client data share one temporary folder, which Dispose
 * removes after the test.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Exhibition.Launcher.Tests;

/// <summary>The loading scene's bar, caption and percentage drawn in a real window and read back from its screenshot.</summary>
public sealed class LoadingSceneWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-loading-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, which would hide the real failure of a test
        // that ended before creating the folder.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public async Task The_bar_is_filled_as_far_as_the_progress_with_its_caption_and_percentage()
    {
        Directory.CreateDirectory(folder);
        var screenshot = Path.Combine(folder, "loading.png");

        var result = await ExhibitionProcess.RunInWindowAsync("client", "--ui-gallery", "loading-scene", "--frames", "60", "--screenshot", screenshot, "--data", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 0, result.All);
        var image = RL.LoadImage(screenshot);
        try
        {
            // Top-left origin; a 420-unit bar centred on the screen, 60 % filled.
            var filled = RL.GetImageColor(image, 400, 270);
            // On a 960-pixel-wide window the bar spans x 270 to 690, and 60 % of 420 is 252, so
            // the fill ends at 522: x 400 lies inside it and x 640 beyond it.
            Assert.True(filled.B > 200 && filled.R < 140, "the filled part is the accent blue, was " + Describe(filled));
            var empty = RL.GetImageColor(image, 640, 270);
            Assert.True(empty.B < 120 && Math.Abs(empty.R - empty.B) < 40, "the rest of the bar is not filled, was " + Describe(empty));
            var background = RL.GetImageColor(image, 100, 100);
            Assert.True(background.R < 80 && background.G < 80 && background.B < 90, "the background is dark, was " + Describe(background));
            Assert.True(CountLight(image, 380, 215, 580, 248) > 60, "no caption above the bar");
            Assert.True(CountLight(image, 440, 288, 520, 310) > 15, "no percentage below the bar");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static string Describe(Color c) => c.R + "," + c.G + "," + c.B;

    /// <summary>
    /// The right and bottom edges are excluded. All three channels must exceed 150, so accent blue
    /// with its low red is not taken for text.
    /// </summary>
    private static int CountLight(Image image, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = RL.GetImageColor(image, x, y);
                if (c.R > 150 && c.G > 150 && c.B > 150)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
