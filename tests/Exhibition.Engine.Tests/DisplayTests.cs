/*
 * Checks the Display settings object: how a resolution request changes size, mode and full-screen
 * flag, which requests are ignored, and how the list of offered sizes is tidied. Each test works
 * on a fresh Display and reads its properties back.
 */
using Exhibition.Engine.Platform;

namespace Exhibition.Engine.Tests;

public sealed class DisplayTests
{
    [Theory]
    [InlineData(FullScreenMode.ExclusiveFullScreen, true)]
    [InlineData(FullScreenMode.FullScreenWindow, true)]
    [InlineData(FullScreenMode.MaximizedWindow, false)]
    [InlineData(FullScreenMode.Windowed, false)]
    public void A_mode_sets_the_full_screen_flag_and_reports_the_change(FullScreenMode mode, bool fullScreen)
    {
        var display = new Display();
        var changes = 0;
        display.Changed += () => changes++;

        // The size equals the default 960 by 540, so the mode alone can cause a change.
        display.SetResolution(960, 540, mode);

        Assert.Equal((mode, fullScreen), (display.FullScreenMode, display.FullScreen));
        // A new display is already windowed, so asking for Windowed changes nothing and raises no
        // event.
        Assert.Equal(mode == FullScreenMode.Windowed ? 0 : 1, changes);
    }

    [Theory]
    [InlineData(true, FullScreenMode.FullScreenWindow)]
    [InlineData(false, FullScreenMode.Windowed)]
    public void The_flag_form_picks_the_full_screen_window_or_the_window(bool fullScreen, FullScreenMode mode)
    {
        var display = new Display();

        display.SetResolution(1280, 720, fullScreen);

        Assert.Equal((1280, 720, mode, fullScreen), (display.Width, display.Height, display.FullScreenMode, display.FullScreen));
    }

    [Fact]
    public void Unknown_modes_and_sizes_that_are_not_positive_are_ignored()
    {
        var display = new Display();

        // The value 9 is not a defined mode, and the whole request is dropped, including its valid
        // size.
        display.SetResolution(1280, 720, (FullScreenMode)9);
        // A width of 0 rejects the call as a whole, so the height of 720 is not taken either.
        display.SetResolution(0, 720, FullScreenMode.Windowed);

        Assert.Equal((960, 540, FullScreenMode.Windowed), (display.Width, display.Height, display.FullScreenMode));
    }

    [Fact]
    public void The_offered_sizes_are_sorted_without_repeats_and_default_to_the_current_size()
    {
        var display = new Display(1024, 600);
        // Before a list is supplied, the current size is the one entry offered.
        Assert.Equal([new Resolution(1024, 600)], display.Resolutions);

        // Five entries become three: the repeated 1920 by 1080 and the negative width drop out,
        // and equal widths are ordered by height, so 800 by 480 precedes 800 by 600.
        display.SetAvailableResolutions([new(1920, 1080), new(800, 600), new(1920, 1080), new(-1, 5), new(800, 480)]);

        Assert.Equal([new Resolution(800, 480), new Resolution(800, 600), new Resolution(1920, 1080)], display.Resolutions);
    }
}
