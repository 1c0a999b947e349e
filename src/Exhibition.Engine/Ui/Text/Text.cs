using Exhibition.Engine.Geometry;

namespace Exhibition.Engine.Ui;

/// <summary>
/// A text label: content with optional rich-text tags (&lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=...&gt;),
/// a font id (null for the default font), size, style, alignment, line spacing, wrapping and best fit.
/// Its layout comes from the world's text measurer and is cached until something changes.
/// <see cref="IsRightToLeft"/> marks text already in visual right-to-left order (see the layout builder).
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string content = string.Empty;
    private string? font;
    private int fontSize = 14;
    private FontStyle fontStyle;
    private TextAnchor alignment;
    private float lineSpacing = 1f;
    private bool supportRichText = true;
    private HorizontalWrapMode horizontalOverflow;
    private VerticalWrapMode verticalOverflow;
    private bool bestFit;
    private int bestFitMinSize = 10;
    private int bestFitMaxSize = 40;
    private bool rightToLeft;

    private TextLayout? cachedLayout;
    private TextSettings cachedSettings;
    private ITextMeasurer? cachedMeasurer;

    /// <summary>Raised after the content changed.</summary>
    public event Action<Text>? ContentChanged;

    /// <summary>The text as set, tags included; null is stored as the empty string.</summary>
    public string Content
    {
        get => content;
        set
        {
            value ??= string.Empty;
            if (value == content)
            {
                return;
            }

            content = value;
            ContentVersion++;
            SetDirty();
            ContentChanged?.Invoke(this);
        }
    }

    /// <summary>Increases each time the content changes (fixers compare it with the version they last saw).</summary>
    public int ContentVersion { get; private set; }

    /// <summary>The font id; null for the default font.</summary>
    public string? Font
    {
        get => font;
        set => Set(ref font, value);
    }

    public int FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, Math.Max(1, value));
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => Set(ref fontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => Set(ref alignment, value);
    }

    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Set(ref lineSpacing, value > 0 ? value : 1f);
    }

    public bool SupportRichText
    {
        get => supportRichText;
        set => Set(ref supportRichText, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => Set(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => Set(ref verticalOverflow, value);
    }

    /// <summary>Picks the largest size between the two limits at which the text fits its rectangle.</summary>
    public bool ResizeTextForBestFit
    {
        get => bestFit;
        set => Set(ref bestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => bestFitMinSize;
        set => Set(ref bestFitMinSize, Math.Max(1, value));
    }

    public int ResizeTextMaxSize
    {
        get => bestFitMaxSize;
        set => Set(ref bestFitMaxSize, Math.Max(1, value));
    }

    /// <summary>The text is in visual right-to-left order; wrapped lines then fill from its end.</summary>
    public bool IsRightToLeft
    {
        get => rightToLeft;
        set => Set(ref rightToLeft, value);
    }

    /// <summary>The measurer used: the world's, or a monospace one outside a world.</summary>
    public ITextMeasurer Measurer => Ui?.TextMeasurer ?? FallbackMeasurer;

    /// <summary>The width of the longest line without wrapping.</summary>
    public float PreferredWidth => Layout(float.PositiveInfinity, float.PositiveInfinity, wrap: false).Width;

    /// <summary>The height of all lines when wrapped at the current width (unwrapped when wrapping is off).</summary>
    public float PreferredHeight => Layout(RectTransform.Rect.Width, float.PositiveInfinity, horizontalOverflow == HorizontalWrapMode.Wrap).Height;

    public float MinWidth => 0;

    public float FlexibleWidth => -1;

    public float MinHeight => 0;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>The input field showing its text through this component, if any (for caret drawing).</summary>
    public InputField? OwnerField { get; internal set; }

    private static ITextMeasurer FallbackMeasurer { get; } = new MonospaceTextMeasurer();

    /// <summary>The laid-out lines and runs for the current rectangle, as drawn.</summary>
    public TextLayout GetLayout()
    {
        var settings = Settings(RectTransform.Rect);
        var measurer = Measurer;
        if (cachedLayout is not null && cachedMeasurer == measurer && cachedSettings == settings)
        {
            return cachedLayout;
        }

        cachedLayout = TextLayoutBuilder.Build(settings, measurer);
        cachedSettings = settings;
        cachedMeasurer = measurer;
        return cachedLayout;
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Text draws glyph runs, not triangles.</summary>
    public override void PopulateMesh(UiMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
    }

    private TextLayout Layout(float width, float height, bool wrap)
    {
        var settings = Settings(new Rect(0, 0, width, height)) with
        {
            HorizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
            BestFit = false,
        };
        return TextLayoutBuilder.Build(settings, Measurer);
    }

    private TextSettings Settings(Rect rect) => new(
        content, supportRichText, font, fontSize, fontStyle, Color, alignment, lineSpacing,
        horizontalOverflow, verticalOverflow, rightToLeft, bestFit, bestFitMinSize, bestFitMaxSize, rect);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetDirty();
    }
}
