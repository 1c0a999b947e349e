/*
 * Keeps a list of options and a chosen index, mirrors the choice into a caption, and builds the
 * open list from ordinary UI objects each time it is shown. Show puts a full-size invisible button
 * and then the list directly under the canvas; a click on either ends in Hide, which destroys
 * both. Changes of the index go through Set, which clamps it and notifies, apart from
 * ClearOptions, which resets it silently. The list is a snapshot: options or styles changed while
 * it is open appear the next time it opens.
 */
using System.Numerics;
using Exhibition.Engine.Objects;
using Exhibition.Engine.Rendering;

namespace Exhibition.Engine.Ui;

/// <summary>How the open list of a drop-down looks.</summary>
public sealed record DropdownListStyle
{
    /// <summary>
    /// In canvas units; the canvas scale is applied only when checking for room on screen.
    /// </summary>
    public float ItemHeight { get; init; } = 32f;

    /// <summary>
    /// More options than this are reached by scrolling. Values below 1 count as 1.
    /// </summary>
    public int MaxVisibleItems { get; init; } = 6;

    public string? Font { get; init; }

    public int FontSize { get; init; } = 18;

    public Color Background { get; init; } = new(0.13f, 0.15f, 0.19f, 0.96f);

    public Color Item { get; init; } = new(1, 1, 1, 0.05f);

    public Color SelectedItem { get; init; } = new(0.25f, 0.47f, 0.85f, 0.9f);

    public Color TextColor { get; init; } = new(0.93f, 0.94f, 0.96f);

    public float CornerRadius { get; init; } = 8f;

    public float TextPadding { get; init; } = 12f;
}

/// <summary>
/// A choice among options: shows the chosen one in its caption and, when clicked, opens a list below itself
/// (above when there is no room) over the rest of the canvas. Clicking an option chooses it; clicking
/// anywhere else, Escape or choosing closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    private readonly List<OptionData> options = [];
    private int value;
    /// <summary>
    /// Created and destroyed together with the list. Both live under the canvas and not under this
    /// object, so they have to be removed explicitly.
    /// </summary>
    private SceneObject? blocker;
    private SceneObject? list;

    public UiEvent<int> OnValueChanged { get; } = new();

    public IReadOnlyList<OptionData> Options => options;

    /// <summary>The index of the chosen option, kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => value;
        // Listeners are called only if the clamped index differs from the current one.
        set => Set(value, sendCallback: true);
    }

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    public DropdownListStyle ListStyle { get; set; } = new();

    /// <summary>
    /// A list destroyed from elsewhere counts as closed even though the field still refers to it.
    /// </summary>
    public bool IsExpanded => list is { IsDestroyed: false };

    /// <summary>The open list's object (null while closed), for drawing checks and tests.</summary>
    public SceneObject? ListObject => IsExpanded ? list : null;

    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        options.AddRange(texts.Select(t => new OptionData(t ?? string.Empty)));
        // The index may already point at an option that has just come into being, such as 0 in a
        // list that was empty, so the caption is refreshed although the value is unchanged.
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        options.AddRange(items);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Written directly, so listeners are not told about the reset.
        value = 0;
        RefreshShownValue();
    }

    public void SetValueWithoutNotify(int input) => Set(input, sendCallback: false);

    /// <summary>Puts the chosen option's text and image into the caption.</summary>
    public void RefreshShownValue()
    {
        // The range check matters for an empty list, where the value is 0 but there is no option;
        // the caption is then blanked.
        var option = value >= 0 && value < options.Count ? options[value] : null;
        if (CaptionText is not null)
        {
            CaptionText.Content = option?.Text ?? string.Empty;
        }

        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = option?.Image;
            // Without a picture the image is switched off instead of being drawn empty.
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == Input.MouseButton.Left)
        {
            Show();
        }
    }

    public void OnSubmit(BaseEventData eventData) => Show();

    public void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        // Opening twice would overwrite the two fields and leave the first blocker and list behind
        // with nothing to close them. The other cases have nothing to show or nowhere to show it.
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || options.Count == 0 || Canvas.Find(Transform) is not { } canvas)
        {
            return;
        }

        var root = canvas.RectTransform;
        // Made before the list so that it comes earlier among the canvas's children. It covers the
        // whole canvas and turns a click outside the list into Hide.
        blocker = root.SceneObject.CreateChild("Blocker");
        var blockerRect = blocker.GetRectTransform()!;
        blockerRect.Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        var blockerButton = blocker.AddComponent<Button>();
        blockerButton.Transition = SelectableTransition.None;
        blockerButton.TabNavigation = false;
        blockerButton.OnClick.AddListener(Hide);

        list = root.SceneObject.CreateChild("Dropdown List");
        BuildList(list, root);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // Read first, because destroying the list clears the field. Selection returns to the
        // drop-down only if a list was really open, so cancelling a closed one does not take it.
        var wasOpen = IsExpanded;
        Destroy(ref blocker);
        Destroy(ref list);
        if (wasOpen && IsActiveAndEnabled)
        {
            Select();
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        // Does not go through Hide, which could select a control that is being disabled.
        Destroy(ref blocker);
        Destroy(ref list);
        base.OnDisable();
    }

    private static void Destroy(ref SceneObject? sceneObject)
    {
        if (sceneObject is { IsDestroyed: false })
        {
            sceneObject.SetActive(false);
            sceneObject.Destroy();
        }

        // Cleared even when the object was already destroyed elsewhere, so no stale reference
        // remains.
        sceneObject = null;
    }

    private void Set(int input, bool sendCallback)
    {
        // The empty case is separate because Math.Clamp throws for a range of 0 to -1. With three
        // options, an input of 7 becomes 2.
        var clamped = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (clamped == value)
        {
            return;
        }

        // The value and caption are updated before the callback, so listeners see the new state.
        value = clamped;
        RefreshShownValue();
        if (sendCallback)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void BuildList(SceneObject listObject, RectTransform root)
    {
        var style = ListStyle;
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(corners);
        // Corners are in world space but sizes are in canvas units, hence the division: a width of
        // 240 at scale 1.5 gives 160. The lower bound prevents division by zero on a canvas scaled
        // to nothing.
        var rootScale = MathF.Max(1e-6f, root.LossyScale.X);
        var width = (corners[3].X - corners[0].X) / rootScale;
        // Ten options with the default style show 6 rows, 192 high; three options show 3 rows, 96
        // high.
        var visible = Math.Min(options.Count, Math.Max(1, style.MaxVisibleItems));
        var height = visible * style.ItemHeight;

        // Below the drop-down, or above it when the list would leave the bottom of an overlay canvas.
        var below = !canvasIsOverlay() || corners[0].Y - (height * rootScale) >= 0;
        var rect = listObject.GetRectTransform()!;
        // The pivot is the list's top left corner when it opens downwards and its bottom left when
        // it opens upwards. Placing it on the matching corner of the drop-down then makes the list
        // grow away from the control.
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), below ? new Vector2(0, 1) : Vector2.Zero, Vector2.Zero, new Vector2(width, height));
        rect.Position = below ? corners[0] : corners[1];

        var background = listObject.AddComponent<Image>();
        background.Color = style.Background;
        background.Shape = ImageShape.RoundedRectangle;
        background.CornerRadius = style.CornerRadius;

        var scroll = listObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var viewport = listObject.CreateChild("Viewport");
        viewport.GetRectTransform()!.Stretch();
        viewport.AddComponent<RectMask2D>();
        var content = viewport.CreateChild("Content");
        var contentRect = content.GetRectTransform()!;
        // As high as all options together, while the viewport shows only the visible rows; the
        // difference is what can be scrolled.
        contentRect.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, options.Count * style.ItemHeight));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        // Keeps the layout group from changing the row height set on each item below.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        scroll.Viewport = viewport.GetRectTransform();
        scroll.Content = contentRect;

        for (var i = 0; i < options.Count; i++)
        {
            // A copy for each pass, since the click handlers would otherwise share the loop
            // variable and see its final value.
            var index = i;
            var item = content.CreateChild("Item " + i + ": " + options[i].Text);
            item.GetRectTransform()!.SizeDelta = new Vector2(width, style.ItemHeight);
            var itemImage = item.AddComponent<Image>();
            itemImage.Color = i == value ? style.SelectedItem : style.Item;
            var button = item.AddComponent<Button>();
            button.TabNavigation = false;
            button.Colors = ColorBlock.Default with { Highlighted = new Color(1, 1, 1, 3f) };
            button.OnClick.AddListener(() =>
            {
                // Listeners run while the list is still open. Choosing the current option raises
                // no event and just closes the list.
                Value = index;
                Hide();
            });
            var label = item.CreateChild("Label");
            label.GetRectTransform()!.Stretch(style.TextPadding, 0, style.TextPadding, 0);
            var labelText = label.AddComponent<Text>();
            labelText.Content = options[i].Text;
            labelText.Font = style.Font;
            labelText.FontSize = style.FontSize;
            labelText.Color = style.TextColor;
            labelText.Alignment = TextAnchor.MiddleLeft;
            labelText.HorizontalOverflow = HorizontalWrapMode.Overflow;
            // Keeps the label from taking the pointer, so the click goes to the item's button.
            labelText.RaycastTarget = false;
        }

        // Show the chosen option.
        if (options.Count > visible)
        {
            // Position 1 is the top of the list. With ten options, six visible and option 2
            // chosen, the result is 1 - 2/4 = 0.5, which puts that option in the first visible
            // row.
            scroll.VerticalNormalizedPosition = 1 - (value / (float)Math.Max(1, options.Count - visible));
        }

        // A root without a canvas component is treated as an overlay. On other canvases the list
        // opens downwards without the check for room.
        bool canvasIsOverlay() => root.SceneObject.GetComponent<Canvas>()?.IsOverlay ?? true;
    }
}

/// <summary>One option of a drop-down: its text and an optional image.</summary>
public sealed record OptionData(string Text, Sprite? Image = null);
