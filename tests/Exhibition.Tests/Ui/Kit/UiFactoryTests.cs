/*
 * Checks widgets made by UiFactory on a live test screen: button tints, canvas scaling, password
 * masking and modal windows. Most tests create a widget under the screen's root, feed it scripted
 * input and step frames before reading its state, because input and fades take effect as frames
 * pass.
 */
using System.Numerics;
using Exhibition.Engine.Input;
using Exhibition.Engine.Ui;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui.Kit;

public sealed class UiFactoryTests
{
    private readonly UiTestScreen screen = new();

    private UiTheme Theme => screen.Factory.Theme;

    [Fact]
    public void A_button_shows_the_accent_then_the_hover_then_the_pressed_tint()
    {
        var button = screen.Factory.Button(screen.Root, "Login", "Login", new Vector2(200, 48));
        var background = (Image)button.TargetGraphic!;
        // Several frames pass before each comparison, so the tint has settled on its final colour.
        screen.Step(10);
        Assert.Equal(Theme.Accent, background.TintColor);
        Assert.Equal(ImageShape.RoundedRectangle, background.Shape);

        screen.MoveTo(UiTestScreen.Centre(button.RectTransform));
        screen.Step(10);
        Assert.Equal(Theme.AccentHover, background.TintColor);

        // The button is held and not released, which keeps the pressed state while the frames run.
        screen.Input.Hold(MouseButton.Left);
        screen.Step(10);
        Assert.Equal(Theme.AccentPressed, background.TintColor);
    }

    [Theory]
    [InlineData(960, 540, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void Canvases_keep_unit_sizes_on_small_screens_and_grow_with_tall_ones(int width, int height, float scale)
    {
        screen.World.Display.SetResolution(width, height, false);
        screen.Step();

        Assert.Equal(scale, screen.Canvas.ScaleFactor);
        // At 1920 x 1080 the scale of 1.5 leaves a root of 1280 x 720 units; the two smaller
        // screens keep one unit per pixel.
        Assert.Equal(new Vector2(width, height) / scale, screen.Root.Rect.Size);
    }

    [Fact]
    public void A_password_field_hides_what_is_typed_and_shows_its_placeholder_while_empty()
    {
        var field = screen.Factory.InputField(screen.Root, "Password", "Password", "your password", 320, password: true);
        screen.Step();

        Assert.Equal(InputType.Password, field.Field.InputType);
        Assert.Equal("Password", field.Label.Content);
        Assert.Same(field.Placeholder, field.Field.Placeholder);

        screen.Click(field.Field.RectTransform);
        screen.Input.Type("secret");
        screen.Step();

        Assert.Equal("secret", field.Field.Text);
        // The field's Text keeps the real value, while TextComponent holds what is drawn and must
        // not reveal it.
        Assert.DoesNotContain("secret", field.Field.TextComponent!.Content, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData("No", 2)]
    public void A_modal_window_has_one_or_two_buttons_and_starts_closed(string? cancel, int buttons)
    {
        var window = screen.Factory.ModalWindow(screen.Root, "Window", "Yes", cancel, new Vector2(500, 260));

        Assert.False(window.SceneObject.ActiveSelf);
        // The window is still closed, so its buttons are found only when inactive objects are
        // included.
        Assert.Equal(buttons, window.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Count);

        window.OpenWindow();
        screen.Step(30);
        Assert.Equal(1f, window.group!.Alpha, 3);
        var backdrop = window.backdrop!.GetWorldCorners();
        // Corner 0 is the lower left and corner 2 the upper right; together they must enclose the
        // 960 x 540 screen.
        Assert.True(backdrop[0].X <= 0 && backdrop[0].Y <= 0 && backdrop[2].X >= 960 && backdrop[2].Y >= 540, "the dimming covers the screen");
    }
}
