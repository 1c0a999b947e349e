/*
 * Drives the resolution panel as a user would, by picking list entries or typing a size and
 * clicking the button, and reads the result back from the test world's Display. The panel is built
 * on a UiTestScreen and stepped twice before each test, so its lists and status text are filled by
 * then. Refused input is recognised by an unchanged size together with a logged warning.
 */
using Exhibition.Engine.Logging;
using Exhibition.Engine.Platform;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class ResolutionControllerTests
{
    private readonly UiTestScreen screen = new();
    private readonly ResolutionController controller;

    public ResolutionControllerTests()
    {
        // The sizes go in unsorted, before the panel is created. The lists are expected in
        // ascending order, so index 0 is 960 x 540 and index 2 is 1920 x 1080.
        screen.World.Display.SetAvailableResolutions([new(1920, 1080), new(960, 540), new(1280, 720)]);
        controller = ResolutionPanel.Create(screen.Factory, screen.Root);
        screen.Step(2);
    }

    private Display Display => screen.World.Display;

    [Fact]
    public void The_lists_offer_the_screen_sizes_and_the_four_modes_and_show_the_current_ones()
    {
        Assert.Equal(["960 x 540", "1280 x 720", "1920 x 1080"], controller.resolutions.Options.Select(o => o.Text));
        Assert.Equal(["ExclusiveFullScreen", "FullScreenWindow", "MaximizedWindow", "Windowed"], controller.fullScreenMode.Options.Select(o => o.Text));
        Assert.Equal(0, controller.resolutions.Value);
        Assert.Equal(3, controller.fullScreenMode.Value);
        Assert.Equal("resolution : 960 x 540 , fullScreen Windowed", controller.console.Content);
    }

    [Fact]
    public void Choosing_a_size_or_a_mode_applies_both()
    {
        controller.resolutions.Value = 2;
        Assert.Equal((1920, 1080, FullScreenMode.Windowed), (Display.Width, Display.Height, Display.FullScreenMode));

        controller.fullScreenMode.Value = 1;
        // Choosing a mode must keep the size picked just before, so a change in either list
        // applies the pair.
        Assert.Equal((1920, 1080, FullScreenMode.FullScreenWindow), (Display.Width, Display.Height, Display.FullScreenMode));
        Assert.True(Display.FullScreen);

        screen.Step();
        Assert.Equal("resolution : 1920 x 1080 , fullScreen FullScreenWindow", controller.console.Content);
    }

    [Theory]
    [InlineData("1600", "900", 1600, 900)]
    [InlineData("wide", "900", 960, 540)]
    [InlineData("1600", "", 960, 540)]
    [InlineData("-5", "900", 960, 540)]
    [InlineData("0", "900", 960, 540)]
    public void The_button_applies_a_typed_size_only_when_both_are_pixel_counts(string width, string height, int expectedWidth, int expectedHeight)
    {
        using var log = Log.Capture();
        controller.widthInput.Text = width;
        controller.heightInput.Text = height;

        screen.Click(controller.applyResolution.RectTransform);

        Assert.Equal((expectedWidth, expectedHeight), (Display.Width, Display.Height));
        // A width of 960 marks the refused rows, which must log a warning; the accepted 1600 row
        // must log none.
        Assert.Equal(expectedWidth == 960, log.Messages(LogLevel.Warning).Any());
    }
}
