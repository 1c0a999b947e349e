using Exhibition.Engine.Rendering;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// The one look of the client: palette, type scale, spacing, corner radius, panel translucency, the states
/// of controls and the fade time. Every view is built from a theme, so changing the look is changing this.
/// Sizes are in UI units; <see cref="ScaleFor"/> turns them into pixels for a screen height.
/// </summary>
public sealed record UiTheme
{
    /// <summary>The screen height the unit sizes are drawn for pixel for pixel.</summary>
    public const int BaseScreenHeight = 720;

    public static UiTheme Default { get; } = new();

    // Palette: a dark blue-grey surface, one blue accent, light text.
    public Color Surface { get; init; } = Color.FromBytes(0x1C, 0x22, 0x2E);

    public Color SurfaceRaised { get; init; } = Color.FromBytes(0x28, 0x30, 0x3F);

    public Color Field { get; init; } = Color.FromBytes(0x12, 0x17, 0x20);

    public Color Stroke { get; init; } = Color.FromBytes(0xFF, 0xFF, 0xFF, 0x1F);

    public Color Accent { get; init; } = Color.FromBytes(0x3D, 0x8B, 0xFD);

    public Color AccentHover { get; init; } = Color.FromBytes(0x63, 0xA2, 0xFF);

    public Color AccentPressed { get; init; } = Color.FromBytes(0x2A, 0x6C, 0xD4);

    public Color Secondary { get; init; } = Color.FromBytes(0x3A, 0x44, 0x55);

    public Color SecondaryHover { get; init; } = Color.FromBytes(0x4A, 0x56, 0x6B);

    public Color SecondaryPressed { get; init; } = Color.FromBytes(0x2E, 0x36, 0x44);

    public Color Disabled { get; init; } = Color.FromBytes(0x55, 0x5C, 0x68, 0x99);

    public Color Text { get; init; } = Color.FromBytes(0xF2, 0xF4, 0xF8);

    public Color TextMuted { get; init; } = Color.FromBytes(0xA9, 0xB3, 0xC4);

    public Color Success { get; init; } = Color.FromBytes(0x2F, 0xC4, 0x6E);

    public Color Warning { get; init; } = Color.FromBytes(0xF5, 0xA5, 0x24);

    public Color Danger { get; init; } = Color.FromBytes(0xE5, 0x48, 0x4D);

    /// <summary>The dimming behind modal windows and under loading notices.</summary>
    public Color Blocker { get; init; } = new(0, 0, 0, 0.45f);

    /// <summary>The screen cover between scenes.</summary>
    public Color FadeCover { get; init; } = Color.Black;

    // Type scale.
    public int CaptionSize { get; init; } = 16;

    public int BodySize { get; init; } = 20;

    public int ButtonSize { get; init; } = 20;

    public int TitleSize { get; init; } = 26;

    public int HeadlineSize { get; init; } = 34;

    /// <summary>Hints at the pointer.</summary>
    public int TooltipSize { get; init; } = 22;

    /// <summary>One-word captions at the pointer ("Avatar", "Map").</summary>
    public int TooltipCaptionSize { get; init; } = 32;

    // Spacing steps.
    public float SpaceXs { get; init; } = 4;

    public float SpaceS { get; init; } = 8;

    public float SpaceM { get; init; } = 16;

    public float SpaceL { get; init; } = 24;

    public float SpaceXl { get; init; } = 32;

    public float PanelRadius { get; init; } = 14;

    public float ControlRadius { get; init; } = 9;

    /// <summary>Opacity of panel backgrounds: the hall shows through a little.</summary>
    public float PanelAlpha { get; init; } = 0.92f;

    public float ControlHeight { get; init; } = 48;

    /// <summary>Seconds for showing and hiding panels.</summary>
    public float FadeTime { get; init; } = 0.3f;

    /// <summary>Seconds for a control to move between its normal, hover and pressed tints.</summary>
    public float StateFadeTime { get; init; } = 0.08f;

    public Color PanelColor => Surface.WithAlpha(PanelAlpha);

    /// <summary>UI units to pixels: 1 up to the base height (small windows stay readable), growing with taller screens.</summary>
    public static float ScaleFor(int screenHeight) => screenHeight <= BaseScreenHeight ? 1f : screenHeight / (float)BaseScreenHeight;

    /// <summary>Tints of a filled button in the accent colour.</summary>
    public ColorBlock PrimaryStates => States(Accent, AccentHover, AccentPressed);

    /// <summary>Tints of a quieter button (cancel, previous and next).</summary>
    public ColorBlock SecondaryStates => States(Secondary, SecondaryHover, SecondaryPressed);

    /// <summary>Tints of an input field's background.</summary>
    public ColorBlock FieldStates => States(Field, Field with { R = Field.R + 0.04f, G = Field.G + 0.04f, B = Field.B + 0.05f }, Field, Field with { R = Field.R + 0.03f, G = Field.G + 0.05f, B = Field.B + 0.09f });

    private ColorBlock States(Color normal, Color hover, Color pressed) => States(normal, hover, pressed, normal);

    private ColorBlock States(Color normal, Color hover, Color pressed, Color selected) =>
        new(normal, hover, pressed, selected, Disabled, 1f, StateFadeTime);
}
