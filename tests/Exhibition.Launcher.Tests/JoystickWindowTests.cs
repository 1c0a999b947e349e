using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Exhibition.Launcher.Tests;

/// <summary>The hall's on-screen joystick drawn in a real window, its knob held up and to the right.</summary>
public sealed class JoystickWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "exhibition-joystick-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public async Task The_joystick_sits_in_the_lower_left_corner_with_its_knob_where_it_is_held()
    {
        Directory.CreateDirectory(folder);
        var screenshot = Path.Combine(folder, "joystick.png");

        var result = await ExhibitionProcess.RunInWindowAsync("client", "--ui-gallery", "joystick", "--frames", "40", "--screenshot", screenshot, "--data", Path.Combine(folder, "data"));

        Assert.True(result.ExitCode == 0, result.All);
        var image = RL.LoadImage(screenshot);
        try
        {
            // Top-left origin on a 960 × 540 window: the base's centre is 126 pixels from the left and bottom edges,
            // the knob 0.6 of the base's radius along the held deflection (0.45, 0.6).
            var knob = RL.GetImageColor(image, 126 + 24, 540 - 126 - 32);
            Assert.True(knob.B > 200 && knob.R < 120, "the knob is the accent blue, was " + Describe(knob));
            var onBase = RL.GetImageColor(image, 126, 470);
            var floor = RL.GetImageColor(image, 320, 470);
            Assert.True(Sum(onBase) + 30 < Sum(floor), "the base darkens the floor behind it: " + Describe(onBase) + " against " + Describe(floor));
            var rim = RL.GetImageColor(image, 126 - 88, 540 - 126);
            Assert.True(Sum(rim) > Sum(floor) + 40, "the rim is lighter than the floor, was " + Describe(rim));
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static int Sum(Color c) => c.R + c.G + c.B;

    private static string Describe(Color c) => c.R + "," + c.G + "," + c.B;
}
