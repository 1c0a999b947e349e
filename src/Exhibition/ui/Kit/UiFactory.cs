using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;
using Exhibition.Engine.Scenes;
using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// Builds views in code from the theme: canvases, panels, labels, buttons, input fields, modal windows,
/// tooltip panels, selectors, toggle groups and notification cards. Sizes are UI units; each method places
/// its result centred on its parent, to be moved by the caller.
/// </summary>
public sealed class UiFactory(UiTheme theme)
{
    /// <summary>A small downward triangle.</summary>
    public const string DropdownArrow = "\u25BE";

    private static readonly Vector2 Centre = new(0.5f);

    public UiFactory()
        : this(UiTheme.Default)
    {
    }

    public UiTheme Theme => theme;

    /// <summary>A screen-overlay canvas at the theme's scale that takes the pointer, as a new root object.</summary>
    public Canvas CreateCanvas(Scene scene, string name, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return MakeCanvas(scene.CreateUiObject(name), sortingOrder);
    }

    /// <summary>Makes an existing object a screen-overlay canvas at the theme's scale.</summary>
    public Canvas MakeCanvas(SceneObject host, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.AddRectTransform();
        var canvas = host.GetComponent<Canvas>() ?? host.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (host.GetComponent<GraphicRaycaster>() is null)
        {
            host.AddComponent<GraphicRaycaster>();
        }

        if (host.GetComponent<ThemeCanvasScale>() is null)
        {
            host.AddComponent<ThemeCanvasScale>();
        }

        return canvas;
    }

    /// <summary>A rounded, slightly translucent panel of the given size.</summary>
    public Image Panel(Transform parent, string name, Vector2 size) => Rounded(Child(parent, name, size), theme.PanelColor, theme.PanelRadius);

    /// <summary>Gives an object a rounded background of a colour.</summary>
    public Image Rounded(SceneObject target, Color color, float radius)
    {
        ArgumentNullException.ThrowIfNull(target);
        var image = target.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = radius;
        image.Color = color;
        return image;
    }

    /// <summary>A full-parent image in the blocker colour that catches every click.</summary>
    public Image Blocker(Transform parent, string name)
    {
        var blocker = Stretched(parent, name).AddComponent<Image>();
        blocker.Color = theme.Blocker;
        return blocker;
    }

    /// <summary>A text filling its parent with the given insets.</summary>
    public Text Label(Transform parent, string name, string content, int fontSize, TextAnchor alignment = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal, Color? color = null)
    {
        var text = Stretched(parent, name).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.FontStyle = style;
        text.Alignment = alignment;
        text.Color = color ?? theme.Text;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a centred caption: filled with the accent colour, or quieter when not primary.</summary>
    public Button Button(Transform parent, string name, string caption, Vector2 size, bool primary = true)
    {
        var root = Child(parent, name, size);
        var background = Rounded(root, Color.White, theme.ControlRadius);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Colors = primary ? theme.PrimaryStates : theme.SecondaryStates;
        var label = Label(root.Transform, "Caption", caption, theme.ButtonSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        root.AddComponent(new DisabledCaption { control = button, caption = label });
        return button;
    }

    /// <summary>An input field with a caption above it and a placeholder inside.</summary>
    public LabelledInputField InputField(Transform parent, string name, string caption, string placeholder, float width, bool password = false)
    {
        var captionHeight = theme.CaptionSize * 1.5f;
        var root = Child(parent, name, new Vector2(width, captionHeight + theme.SpaceXs + theme.ControlHeight));
        var rootRect = root.GetRectTransform()!;

        var label = Label(root.Transform, "Caption", caption, theme.CaptionSize, TextAnchor.LowerLeft, FontStyle.Bold, theme.TextMuted);
        label.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, captionHeight));

        var box = root.CreateChild("Field");
        box.GetRectTransform()!.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, theme.ControlHeight));
        var background = Rounded(box, Color.White, theme.ControlRadius);

        var inset = theme.SpaceM * 0.75f;
        var placeholderText = Label(box.Transform, "Placeholder", placeholder, theme.BodySize, TextAnchor.MiddleLeft, FontStyle.Italic, theme.TextMuted.WithAlpha(0.7f));
        placeholderText.RectTransform.Stretch(inset, 0, inset, 0);
        var text = Label(box.Transform, "Text", string.Empty, theme.BodySize);
        text.RectTransform.Stretch(inset, 0, inset, 0);

        var field = box.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.Colors = theme.FieldStates;
        field.TextComponent = text;
        field.Placeholder = placeholderText;
        field.CaretColor = theme.Text;
        field.CaretWidth = 2f;
        field.SelectionColor = theme.Accent.WithAlpha(0.45f);
        if (password)
        {
            field.ContentType = ContentType.Password;
            field.AsteriskChar = '•';
        }

        return new LabelledInputField(rootRect, label, field, background, placeholderText);
    }

    /// <summary>
    /// A modal window: a dimmed backdrop, a panel with a title, a text and a confirm button, and a cancel
    /// button beside it when <paramref name="cancelCaption"/> is given. The window starts closed (inactive).
    /// </summary>
    public ModalWindow ModalWindow(Transform parent, string name, string confirmCaption, string? cancelCaption, Vector2 size)
    {
        var root = Child(parent, name, size);
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;

        var backdrop = Child(root.Transform, "Backdrop", size).AddComponent<Image>();
        backdrop.Color = theme.Blocker;

        // Solid, unlike other panels: a modal window often stands over other text (a loading line, a form).
        Rounded(Child(root.Transform, "Panel", Vector2.Zero), theme.Surface, theme.PanelRadius).RectTransform.Stretch();

        var pad = theme.SpaceL;
        var title = Label(root.Transform, "Title", string.Empty, theme.TitleSize, TextAnchor.UpperLeft, FontStyle.Bold);
        title.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -pad), new Vector2(-2 * pad, theme.TitleSize * 1.4f));
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var buttonRow = theme.ControlHeight + pad;
        var description = Label(root.Transform, "Description", string.Empty, theme.BodySize, TextAnchor.UpperLeft, FontStyle.Normal, theme.TextMuted);
        description.RectTransform.Stretch(pad, buttonRow + theme.SpaceS, pad, pad + (theme.TitleSize * 1.4f) + theme.SpaceM);
        description.LineSpacing = 1.1f;
        description.ResizeTextForBestFit = true;
        description.ResizeTextMinSize = theme.CaptionSize - 2;
        description.ResizeTextMaxSize = theme.BodySize;

        var buttonSize = new Vector2(MathF.Min(180, (size.X - (3 * pad)) / 2), theme.ControlHeight);
        var confirm = Button(root.Transform, "Confirm", confirmCaption, buttonSize);
        Anchor(confirm.RectTransform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-pad, pad));
        Button? cancel = null;
        if (cancelCaption is not null)
        {
            cancel = Button(root.Transform, "Cancel", cancelCaption, buttonSize, primary: false);
            Anchor(cancel.RectTransform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-pad - buttonSize.X - theme.SpaceM, pad));
        }

        var window = root.AddComponent(new ModalWindow
        {
            titleText = title,
            descriptionText = description,
            confirmButton = confirm,
            cancelButton = cancel,
            backdrop = backdrop.RectTransform,
            group = group,
            animationTime = theme.FadeTime,
        });
        confirm.OnClick.AddListener(window.Confirm);
        cancel?.OnClick.AddListener(window.Cancel);
        root.SetActive(false);
        return window;
    }

    /// <summary>A hint panel with one text that fits itself to the text; hidden until its animator plays "In".</summary>
    public TooltipPanel TooltipPanel(Transform parent, string name)
    {
        var root = Child(parent, name, new Vector2(200, 48));
        var rect = root.GetRectTransform()!;
        rect.Pivot = new Vector2(0, 1);
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        Rounded(root, theme.SurfaceRaised.WithAlpha(0.96f), theme.ControlRadius).RaycastTarget = false;

        var padding = theme.SpaceM * 0.75f;
        var description = Label(root.Transform, "Description", string.Empty, theme.TooltipSize, TextAnchor.MiddleLeft);
        description.RectTransform.Stretch(padding, padding, padding, padding);
        description.VerticalOverflow = VerticalWrapMode.Overflow;

        root.AddComponent(new PanelAnimator { group = group, duration = theme.FadeTime * 0.5f });
        return root.AddComponent(new TooltipPanel { description = description, padding = padding });
    }

    /// <summary>Previous and next buttons around the current item's title and a position counter.</summary>
    public HorizontalSelector HorizontalSelector(Transform parent, string name, float width)
    {
        var height = theme.ControlHeight;
        var root = Child(parent, name, new Vector2(width, height));
        Rounded(root, theme.Field.WithAlpha(0.85f), theme.ControlRadius);

        var arrow = new Vector2(height, height);
        var previous = Button(root.Transform, "Previous", "<", arrow, primary: false);
        Anchor(previous.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero);
        var next = Button(root.Transform, "Next", ">", arrow, primary: false);
        Anchor(next.RectTransform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero);

        var label = Label(root.Transform, "Label", string.Empty, theme.BodySize, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.RectTransform.Stretch(height + theme.SpaceS, height * 0.3f, height + theme.SpaceS, 0);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var counter = Label(root.Transform, "Counter", string.Empty, theme.CaptionSize - 4, TextAnchor.LowerCenter, FontStyle.Normal, theme.TextMuted);
        counter.RectTransform.Stretch(height, 2, height, 0);

        var selector = root.AddComponent(new HorizontalSelector { label = label, counter = counter, previousButton = previous, nextButton = next });
        previous.OnClick.AddListener(selector.PreviousClick);
        next.OnClick.AddListener(selector.ForwardClick);
        selector.UpdateUI();
        return selector;
    }

    /// <summary>A segmented row of toggles, one per caption, in one group; the first is on.</summary>
    public ToggleGroupView ToggleGroup(Transform parent, string name, IReadOnlyList<string> captions, Vector2 toggleSize)
    {
        ArgumentNullException.ThrowIfNull(captions);
        var gap = theme.SpaceXs;
        var width = (captions.Count * toggleSize.X) + (Math.Max(0, captions.Count - 1) * gap);
        var root = Child(parent, name, new Vector2(width, toggleSize.Y));
        var group = root.AddComponent<ToggleGroup>();
        for (var i = 0; i < captions.Count; i++)
        {
            var item = Child(root.Transform, captions[i], toggleSize);
            Anchor(item.GetRectTransform()!, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(i * (toggleSize.X + gap), 0));
            var background = Rounded(item, Color.White, theme.ControlRadius);

            var check = Child(item.Transform, "Checkmark", Vector2.Zero);
            check.GetRectTransform()!.Stretch();
            var fill = Rounded(check, theme.Accent, theme.ControlRadius);
            fill.RaycastTarget = false;
            Label(item.Transform, "Caption", captions[i], theme.ButtonSize, TextAnchor.MiddleCenter, FontStyle.Bold);

            var toggle = item.AddComponent<Toggle>();
            toggle.TargetGraphic = background;
            toggle.Colors = theme.SecondaryStates;
            toggle.Graphic = fill;
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.Group = group;
        }

        return root.AddComponent(new ToggleGroupView { toggleGroup = group });
    }

    /// <summary>
    /// A notification card: rounded panel, an accent strip, a bold title over a description (or only the
    /// description when <paramref name="titleHeight"/> is 0), hidden until opened.
    /// </summary>
    public NotificationPanel NotificationPanel(Transform parent, string name, Vector2 size, float titleHeight, float leftInset, Color accent)
    {
        var root = Child(parent, name, size);
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        Rounded(root, theme.PanelColor, theme.PanelRadius);

        var strip = Child(root.Transform, "Accent", new Vector2(5, 0));
        strip.GetRectTransform()!.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(theme.SpaceS, 0), new Vector2(5, -2 * theme.SpaceM));
        Rounded(strip, accent, 2.5f).RaycastTarget = false;

        var pad = theme.SpaceM;
        var left = pad + leftInset + theme.SpaceS;
        var title = Label(root.Transform, "Title", string.Empty, theme.BodySize + 2, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2((left - pad) / 2, -pad * 0.75f), new Vector2(-left - pad, titleHeight));
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var description = Label(root.Transform, "Description", string.Empty, theme.BodySize, TextAnchor.MiddleLeft, FontStyle.Normal, titleHeight > 0 ? theme.TextMuted : theme.Text);
        description.RectTransform.Stretch(left, pad * 0.75f, pad, (pad * 0.75f) + titleHeight);
        description.VerticalOverflow = VerticalWrapMode.Overflow;

        return root.AddComponent(new NotificationPanel { titleText = title, descriptionText = description, group = group, animationTime = theme.FadeTime });
    }

    /// <summary>A drop-down list in the field style with the theme's list colours.</summary>
    public Dropdown Dropdown(Transform parent, string name, float width)
    {
        var root = Child(parent, name, new Vector2(width, theme.ControlHeight));
        var background = Rounded(root, Color.White, theme.ControlRadius);
        var inset = theme.SpaceM * 0.75f;
        var caption = Label(root.Transform, "Caption", string.Empty, theme.BodySize);
        caption.RectTransform.Stretch(inset, 0, inset + 24, 0);
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var arrow = Label(root.Transform, "Arrow", DropdownArrow, theme.BodySize, TextAnchor.MiddleRight, FontStyle.Normal, theme.TextMuted);
        arrow.RectTransform.Stretch(0, 0, inset, 0);

        var dropdown = root.AddComponent<Dropdown>();
        dropdown.TargetGraphic = background;
        dropdown.Colors = theme.FieldStates;
        dropdown.CaptionText = caption;
        dropdown.ListStyle = new DropdownListStyle
        {
            ItemHeight = theme.ControlHeight * 0.8f,
            FontSize = theme.BodySize,
            Background = theme.SurfaceRaised.WithAlpha(0.98f),
            SelectedItem = theme.Accent,
            TextColor = theme.Text,
            CornerRadius = theme.ControlRadius,
            TextPadding = inset,
        };
        return dropdown;
    }

    /// <summary>A turning accent arc over a faint ring, for loading notices; it turns about its centre.</summary>
    public Spinner Spinner(Transform parent, string name, float diameter)
    {
        var root = Child(parent, name, new Vector2(diameter));
        var ring = RingSprite.Create((int)MathF.Ceiling(diameter), Math.Max(3, diameter / 8));
        var track = Stretched(root.Transform, "Track").AddComponent<Image>();
        track.Sprite = ring;
        track.Color = theme.Stroke;
        track.RaycastTarget = false;

        var arc = Stretched(root.Transform, "Arc").AddComponent<Image>();
        arc.Sprite = ring;
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillAmount = 0.3f;
        arc.FillOrigin = 2;
        arc.Color = theme.Accent;
        arc.RaycastTarget = false;
        return root.AddComponent<Spinner>();
    }

    /// <summary>A child of the given size, centred on the parent.</summary>
    public static SceneObject Child(Transform parent, string name, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = parent.SceneObject.CreateChild(name);
        child.GetRectTransform()!.Set(Centre, Centre, Centre, Vector2.Zero, size);
        return child;
    }

    /// <summary>A child stretched over the whole parent.</summary>
    public static SceneObject Stretched(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = parent.SceneObject.CreateChild(name);
        child.GetRectTransform()!.Stretch();
        return child;
    }

    /// <summary>
    /// A vertical scroll area over the parent inside <paramref name="inset"/>: a clipping viewport and, pinned to
    /// its top, a content object of no height that the caller fills and lays out.
    /// </summary>
    public static ScrollRect VerticalScroll(Transform parent, string name, float inset)
    {
        var viewport = Stretched(parent, name);
        var viewportRect = viewport.GetRectTransform()!;
        viewportRect.Stretch(inset, inset, inset, inset);
        viewport.AddComponent<RectMask2D>();
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        scroll.Inertia = false;
        var content = viewport.CreateChild("Content").GetRectTransform()!;
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        scroll.Content = content;
        scroll.Viewport = viewportRect;
        return scroll;
    }

    /// <summary>Pins a rectangle to a point of its parent (anchor) by a point of its own (pivot), keeping its size.</summary>
    public static void Anchor(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var size = rect.Rect.Size;
        rect.Set(anchor, anchor, pivot, position, size);
    }
}
