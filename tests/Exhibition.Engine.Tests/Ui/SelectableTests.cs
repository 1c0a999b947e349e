/*
 * Checks that a button tints its image according to its state and that the tint fades over time.
 * Each test places an image with a button, gives it a colour block with a 0.1 s fade, then moves
 * the pointer onto it and steps frames.
 */
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class SelectableTests
{
    [Fact]
    public void The_target_graphic_takes_the_colour_of_each_state()
    {
        var ui = new UiTestWorld();
        var image = ui.Box<Image>("button", 200, 200, 100, 100);
        var button = image.SceneObject.AddComponent<Button>();
        var colors = new ColorBlock(Color.White, Color.Green, Color.Red, Color.Blue, Color.Gray, FadeDuration: 0.1f);
        button.Colors = colors;

        ui.Step();
        Assert.Equal(Color.White, image.TintColor);

        ui.MoveTo(250, 250);
        // Six frames of 1/60 s cover the whole 0.1 s fade, so the colour can be compared exactly.
        ui.Step(6);
        Assert.Equal(Color.Green, image.TintColor);

        ui.Press();
        ui.Step(6);
        Assert.Equal(Color.Red, image.TintColor);

        // The pointer is still pressed on the button, so the disabled colour has to win over the
        // pressed one.
        button.Interactable = false;
        ui.Step(6);
        Assert.Equal(Color.Gray, image.TintColor);
        Assert.Equal(Color.Gray.R, image.EffectiveColor.R);
    }

    [Fact]
    public void A_tint_fades_over_its_duration()
    {
        var ui = new UiTestWorld();
        var image = ui.Box<Image>("button", 200, 200, 100, 100);
        image.SceneObject.AddComponent<Button>().Colors = new ColorBlock(Color.White, Color.Black, Color.Black, Color.Black, Color.Black, FadeDuration: 0.1f);
        ui.Step();

        // Moving the pointer itself runs a frame, so red is at 1 − (1/60) / 0.1 ≈ 0.83.
        ui.MoveTo(250, 250);

        // One frame of 1/60 s into a 0.1 s fade.
        Assert.InRange(image.TintColor.R, 0.8f, 0.85f);
    }
}
