using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Exhibition.Launcher.Tests;

/// <summary>The client's first screen on a desktop without host, drawn in a real window and read back from its screenshot.</summary>
public sealed class LoginScreenWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-login-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public async Task The_sign_in_screen_shows_its_card_fields_button_and_links()
    {
        Directory.CreateDirectory(folder);
        var screenshot = Path.Combine(folder, "login.png");

        var result = await ExhibitionProcess.RunInWindowAsync("client", "--frames", "150", "--screenshot", screenshot, "--data", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 0, result.All);
        Assert.Contains("scene Login loaded", result.Output);
        var image = RL.LoadImage(screenshot);
        try
        {
            Assert.Equal((960, 540), (image.Width, image.Height));

            // Top-left origin. The quiet background, the raised card, the dark fields, the accent button, the links
            // (the card stands high enough for the notices at the bottom to pass below the links).
            AssertNear(image, 100, 300, 0x1C, 0x22, 0x2E, "background");
            AssertNear(image, 680, 80, 0x27, 0x2F, 0x3E, "card");
            AssertNear(image, 600, 180, 0x12, 0x17, 0x20, "e-mail field");
            AssertNear(image, 600, 272, 0x12, 0x17, 0x20, "password field");
            var button = RL.GetImageColor(image, 300, 344);
            Assert.True(button.B > 200 && button.R < 140, "the login button is the accent blue, was " + button.R + "," + button.G + "," + button.B);
            AssertNear(image, 268, 410, 0x3A, 0x44, 0x55, "about link", 24);

            // Light text pixels: the title, the button's caption, the link captions.
            Assert.True(CountLight(image, 284, 48, 390, 76) > 80, "no title text");
            Assert.True(CountLight(image, 440, 334, 520, 356) > 40, "no button caption");
            Assert.True(CountLight(image, 290, 410, 370, 434) > 40, "no link caption");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static void AssertNear(Image image, int x, int y, int r, int g, int b, string what, int tolerance = 12)
    {
        var c = RL.GetImageColor(image, x, y);
        Assert.True(
            Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance,
            what + " at (" + x + ", " + y + "): expected about " + r + "," + g + "," + b + ", was " + c.R + "," + c.G + "," + c.B);
    }

    private static int CountLight(Image image, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = RL.GetImageColor(image, x, y);
                if (c.R > 200 && c.G > 200 && c.B > 200)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
