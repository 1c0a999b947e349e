/*
 * Lays out the window settings controls on a themed panel and hands them to a
 * ResolutionController, which does all the work at run time. Create places the title, two
 * dropdowns, a row with two number fields and a button, and a status line, moving a vertical
 * offset down row by row. Field assembles one number input, and Top pins a control at the current
 * offset. Nothing is kept here between calls.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The desktop window settings panel, built from the theme around a <see cref="ResolutionController"/>.</summary>
public static class ResolutionPanel
{
    public const string Title = "Window";

    public static ResolutionController Create(UiFactory factory, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var theme = factory.Theme;
        var width = 440f;
        var pad = theme.SpaceL;
        var inner = width - (2 * pad);
        var row = theme.ControlHeight + theme.SpaceM;
        // Must grow with the content: two paddings, the title line, three control rows and room
        // for the status line. Adding a row below means raising the factor 3.
        var height = (pad * 2) + (theme.TitleSize * 1.4f) + (row * 3) + theme.CaptionSize * 2;
        var panel = factory.Panel(parent, "Resolution Panel", new Vector2(width, height));
        var root = panel.RectTransform;

        var title = factory.Label(root, "Title", Title, theme.TitleSize, TextAnchor.UpperLeft, FontStyle.Bold);
        title.RectTransform.Stretch(pad, height - pad - (theme.TitleSize * 1.4f), pad, pad);

        // Offsets are negative because they run down from the panel's top edge; each placed row
        // subtracts one control height plus its gap.
        var y = -pad - (theme.TitleSize * 1.4f) - theme.SpaceM;
        var resolutions = factory.Dropdown(root, "Resolutions", inner);
        Top(resolutions.RectTransform, y);
        y -= row;
        var modes = factory.Dropdown(root, "Full Screen Mode", inner);
        Top(modes.RectTransform, y);
        y -= row;

        // The 120 is the button's width, repeated in its size and position below. With inner 400
        // and SpaceS 8, each field is 136 wide: the second starts 140 past the padding and ends at
        // 276, and the button starts at 280, so both gaps are half of SpaceS.
        var fieldWidth = (inner - theme.SpaceS - 120) / 2;
        var widthInput = Field(factory, root, "Width", fieldWidth);
        var heightInput = Field(factory, root, "Height", fieldWidth);
        var apply = factory.Button(root, "Apply", "Apply", new Vector2(120, theme.ControlHeight));
        Top(widthInput.RectTransform, y, pad);
        Top(heightInput.RectTransform, y, pad + fieldWidth + (theme.SpaceS / 2));
        Top(apply.RectTransform, y, width - pad - 120);
        y -= row;

        var console = factory.Label(root, "Console", string.Empty, theme.CaptionSize, TextAnchor.UpperLeft, FontStyle.Normal, theme.TextMuted);
        // The anchors span the panel's width, so the negative width is relative to it and leaves
        // one padding free on each side.
        console.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(-2 * pad, theme.CaptionSize * 1.6f));

        // The controls are assigned before the component is added, because its Start fills the
        // dropdowns and subscribes to their events.
        return panel.SceneObject.AddComponent(new ResolutionController
        {
            resolutions = resolutions,
            fullScreenMode = modes,
            widthInput = widthInput,
            heightInput = heightInput,
            applyResolution = apply,
            console = console,
        });
    }

    private static InputField Field(UiFactory factory, Transform parent, string placeholder, float width)
    {
        var theme = factory.Theme;
        var root = UiFactory.Child(parent, placeholder, new Vector2(width, theme.ControlHeight));
        var background = factory.Rounded(root, Engine.Rendering.Color.White, theme.ControlRadius);
        var inset = theme.SpaceM * 0.75f;
        var hint = factory.Label(root.Transform, "Placeholder", placeholder, theme.BodySize, TextAnchor.MiddleLeft, FontStyle.Italic, theme.TextMuted.WithAlpha(0.7f));
        // Hint and typed text share the same insets, so both begin at the same place.
        hint.RectTransform.Stretch(inset, 0, inset, 0);
        var text = factory.Label(root.Transform, "Text", string.Empty, theme.BodySize);
        text.RectTransform.Stretch(inset, 0, inset, 0);
        var field = root.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.Colors = theme.FieldStates;
        field.TextComponent = text;
        field.Placeholder = hint;
        // The controller still parses the text itself and rejects an empty field or zero.
        field.ContentType = ContentType.IntegerNumber;
        field.CaretColor = theme.Text;
        return field;
    }

    /// <summary>Pins a control's top-left corner at a height below the parent's top and a distance from its left.</summary>
    private static void Top(RectTransform rect, float y, float? x = null)
    {
        // The existing size is passed back unchanged, so a control must have its size before it is
        // pinned.
        var size = rect.Rect.Size;
        if (x is { } left)
        {
            rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(left, y), size);
        }
        else
        {
            // Without a left distance the control is centred horizontally, as the full-width
            // dropdowns are.
            rect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), size);
        }
    }
}
