/*
 * Keeps a string with two character indices, the caret and the selection's fixed end, and turns
 * keyboard, pointer and selection events into changes to them. Typing, pasting and deleting build
 * a new string and pass it to Replace, while values assigned from code go through SetText, which
 * filters the whole value. Both store the text and clamp the indices, then refresh the label and
 * scroll, and raise OnValueChanged last. ActivateInputField and DeactivateInputField switch the
 * editing state, which is separate from being selected: Return ends editing but leaves the field
 * selected. Caret drawing, clicks and vertical movement read the text component's layout, so the
 * label must be current before they run.
 */
using System.Numerics;
using Exhibition.Engine.Geometry;
using Exhibition.Engine.Input;

namespace Exhibition.Engine.Ui;

/// <summary>
/// An editable text box. Selecting it (a click, Tab, code) activates it for typing; typed characters go in at
/// the caret through the content type's validation and the character limit. The arrows, Home and End move the
/// caret (with Shift they extend the selection, with Ctrl they jump words), Backspace and Delete remove,
/// Ctrl+A, C, X and V select all, copy, cut and paste through the world's clipboard (no copy or cut of
/// passwords), a click places the caret and a drag selects. Return ends editing (a new line in multi-line
/// fields), Escape ends it and restores the text it had when editing began, Tab ends it and moves on.
/// <see cref="OnEndEdit"/> is raised whenever editing ends, also when the field loses the selection.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISubmitHandler
{
    /// <summary>
    /// Wait before a held key first repeats; after that RepeatInterval spaces the repeats, so 0.04
    /// allows at most 25 a second.
    /// </summary>
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.04f;

    /// <summary>
    /// Keys pressed in the same update are handled in this order, and the last of them becomes the
    /// one that repeats.
    /// </summary>
    private static readonly Key[] RepeatingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down];

    private string text = string.Empty;
    private Text? textComponent;
    private ContentType contentType;
    private LineType lineType;
    private int characterLimit;
    /// <summary>
    /// Both indices name gaps between characters and stay within 0 to text.Length. In "abc", 0 is
    /// before the a and 3 after the c; equal values mean no selection.
    /// </summary>
    private int caret;
    private int anchor;
    private bool focused;
    private bool wasCanceled;
    /// <summary>
    /// Taken once when editing begins; activating again during editing must not overwrite it, or
    /// Escape would restore a half-edited text.
    /// </summary>
    private string originalText = string.Empty;
    private double blinkStart;
    /// <summary>
    /// The one held key that may repeat, or Key.None.
    /// </summary>
    private Key repeatKey;
    private double nextRepeat;
    private bool dragSelecting;

    /// <summary>Raised with the new text after every change of the text.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when editing ends (Return, Escape, Tab, loss of the selection).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Return ends editing of a single-line or submitting multi-line field.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Raised with the text when the field becomes selected.</summary>
    public UiEvent<string> OnSelected { get; } = new();

    /// <summary>Raised with the text when the field loses the selection.</summary>
    public UiEvent<string> OnDeselected { get; } = new();

    /// <summary>The component that shows the text (rich text off; single-line fields do not wrap).</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            // Releases the old component if this field still owns it; another field may have
            // claimed it since, and that link must survive.
            if (textComponent is not null && textComponent.OwnerField == this)
            {
                textComponent.OwnerField = null;
            }

            textComponent = value;
            if (value is not null)
            {
                value.OwnerField = this;
                // Typed tags have to appear as plain characters, and caret indices must count the
                // same characters as the text.
                value.SupportRichText = false;
                ApplyWrapping();
            }

            UpdateLabel();
        }
    }

    /// <summary>Shown instead of the text while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public string Text
    {
        get => text;
        // The stored value can differ from the assigned one: "a\tb" becomes "ab" in a single-line
        // field.
        set => SetText(value, sendCallback: true);
    }

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            // A negative limit becomes 0, which means no limit. Lowering the limit cuts text
            // already held: 3 turns "hello" into "hel" and raises OnValueChanged.
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit)
            {
                SetText(text[..characterLimit], sendCallback: true);
            }
        }
    }

    public ContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            EnforceContentType();
        }
    }

    public LineType LineType
    {
        get => lineType;
        set
        {
            lineType = value;
            // The other content types dictate a single line, so choosing a line type by hand turns
            // them into Custom. Input type and validation stay: IntegerNumber set to
            // MultiLineSubmit still accepts integer characters.
            if (contentType is not (ContentType.Standard or ContentType.Autocorrected))
            {
                contentType = ContentType.Custom;
            }

            ApplyWrapping();
        }
    }

    public InputType InputType { get; set; }

    public CharacterValidation CharacterValidation { get; set; }

    public bool MultiLine => lineType != LineType.SingleLine;

    public char AsteriskChar { get; set; } = '*';

    /// <summary>Whether the text can be selected and copied but not changed.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Whether activation selects the whole text.</summary>
    public bool OnFocusSelectAll { get; set; } = true;

    /// <summary>Whether Tab ends editing and moves to the next control.</summary>
    public bool TabMovesFocus { get; set; } = true;

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public float CaretWidth { get; set; } = 1f;

    /// <summary>The caret's colour; the text's colour when null.</summary>
    public Rendering.Color? CaretColor { get; set; }

    public Rendering.Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public bool IsFocused => focused;

    /// <summary>
    /// Stays set after Escape until the next activation, so a handler of OnEndEdit can tell a
    /// cancelled edit from a finished one.
    /// </summary>
    public bool WasCanceled => wasCanceled;

    /// <summary>The caret's character index (the moving end of the selection).</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            // Bringing the anchor along drops the selection; SelectionFocusPosition moves the
            // caret without it and so extends the selection.
            anchor = caret;
            CaretMoved();
        }
    }

    /// <summary>The fixed end of the selection.</summary>
    public int SelectionAnchorPosition
    {
        get => anchor;
        set
        {
            anchor = Math.Clamp(value, 0, text.Length);
            CaretMoved();
        }
    }

    /// <summary>The moving end of the selection (the caret).</summary>
    public int SelectionFocusPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            CaretMoved();
        }
    }

    public bool HasSelectedText => caret != anchor;

    public string SelectedText => HasSelectedText ? text[SelectionStart..SelectionEnd] : string.Empty;

    /// <summary>What the text component shows: the text, or a row of asterisks for passwords.</summary>
    public string DisplayText => InputType == InputType.Password ? new string(AsteriskChar, text.Length) : text;

    /// <summary>How far a single-line text is shifted left so that the caret stays in view.</summary>
    public float TextScrollX { get; private set; }

    /// <summary>Whether the caret should be drawn now (focused, no selection, in the visible half of a blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!focused || HasSelectedText || !IsActiveAndEnabled)
            {
                return false;
            }

            if (CaretBlinkRate <= 0)
            {
                return true;
            }

            // Time since the last caret move, counted in blinks; the fraction below one half is
            // the visible part. At 0.85 blinks a second, 0.5 seconds gives 0.425 (shown) and 1
            // second gives 0.85 (hidden).
            var phase = (World.Clock.UnscaledTime - blinkStart) * CaretBlinkRate;
            return phase - Math.Floor(phase) < 0.5;
        }
    }

    private int SelectionStart => Math.Min(caret, anchor);

    private int SelectionEnd => Math.Max(caret, anchor);

    public void SetTextWithoutNotify(string value) => SetText(value, sendCallback: false);

    /// <summary>Starts editing: remembers the text for Escape, selects all or puts the caret at the end, and takes the selection.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        // Selecting can lead back here through OnSelect, and that inner call then completes the
        // activation. This is why focused is tested after this step; AlreadySelecting avoids
        // starting a selection within another one.
        if (EventSystem is { } eventSystem && eventSystem.CurrentSelected != SceneObject && !eventSystem.AlreadySelecting)
        {
            eventSystem.SetSelectedGameObject(SceneObject);
        }

        if (focused)
        {
            return;
        }

        focused = true;
        wasCanceled = false;
        originalText = text;
        // With select-all the anchor goes to the start and the caret to the end; otherwise both
        // stand at the end and nothing is selected.
        anchor = OnFocusSelectAll ? 0 : text.Length;
        caret = text.Length;
        CaretMoved();
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/> (after Escape the text first returns to what it was).</summary>
    public void DeactivateInputField()
    {
        // Makes repeated calls harmless: when Return has ended editing and the field is later
        // deselected, OnEndEdit is not raised a second time.
        if (!focused)
        {
            return;
        }

        // Cleared before any event is raised, so a handler that deselects or disables the field
        // does not end the same edit again.
        focused = false;
        dragSelecting = false;
        repeatKey = Key.None;
        if (wasCanceled)
        {
            // Raises OnValueChanged if the text really changes back, ahead of OnEndEdit, so
            // listeners that mirror the text follow the restore.
            SetText(originalText, sendCallback: true);
        }

        anchor = caret;
        UpdateLabel();
        OnEndEdit.Invoke(text);
    }

    public override void Select()
    {
        base.Select();
        ActivateInputField();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        // Does nothing if the selection came from ActivateInputField's own later stages; editing
        // has begun by the time OnSelected is raised.
        ActivateInputField();
        OnSelected.Invoke(text);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        // Editing ends first, so OnEndEdit comes before OnDeselected and both carry the final
        // text.
        DeactivateInputField();
        base.OnDeselect(eventData);
        OnDeselected.Invoke(text);
    }

    void ISubmitHandler.OnSubmit(BaseEventData eventData)
    {
        if (!focused)
        {
            ActivateInputField();
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Must be read before the base call, which can select the field and so start editing;
        // afterwards a first click would look like a later one.
        var hadFocus = focused;
        base.OnPointerDown(eventData);
        if (eventData.Button != MouseButton.Left)
        {
            return;
        }

        // Return ends editing but leaves the field selected; a click on it then starts editing again.
        if (!focused && EventSystem?.CurrentSelected == SceneObject)
        {
            ActivateInputField();
        }

        if (!focused)
        {
            return;
        }

        // The first click only activates (and selects all); later clicks place the caret.
        if (!hadFocus && OnFocusSelectAll)
        {
            return;
        }

        var index = IndexAtScreenPoint(eventData.Position);
        // A double click selects the word, with the caret at its end: index 7 in "hello world"
        // gives anchor 6 and caret 11.
        if (eventData.ClickCount >= 2)
        {
            (anchor, caret) = WordAround(index);
        }
        else
        {
            caret = index;
            // With Shift the anchor stays put, so the click extends the selection from there to
            // the clicked index.
            if (!Shift)
            {
                anchor = index;
            }
        }

        CaretMoved();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // The anchor is left where the pointer press put it; OnDrag moves the caret alone, and the
        // distance between them is the selection.
        dragSelecting = focused && eventData.Button == MouseButton.Left;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!dragSelecting || !focused)
        {
            return;
        }

        caret = IndexAtScreenPoint(eventData.Position);
        CaretMoved();
    }

    public void OnEndDrag(PointerEventData eventData) => dragSelecting = false;

    public void OnUpdateSelected(BaseEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!focused)
        {
            return;
        }

        // Marks the event used on each update while editing, even if no key was pressed.
        eventData.Use();
        var input = World.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            // The newline case goes on to the keys below. In the other line types editing ends
            // first, so OnEndEdit precedes OnSubmit, and the return keeps the remaining input of
            // this update out of the finished text.
            if (lineType == LineType.MultiLineNewline)
            {
                Insert("\n");
            }
            else
            {
                DeactivateInputField();
                OnSubmit.Invoke(text);
                return;
            }
        }

        if (input.GetKeyDown(Key.Escape))
        {
            // Has to be set before deactivation, which reads it to decide whether to restore the
            // text.
            wasCanceled = true;
            DeactivateInputField();
            return;
        }

        if (input.GetKeyDown(Key.Tab) && TabMovesFocus)
        {
            // Editing ends before the focus moves, so the deselection that follows finds nothing
            // left to end. Shift is passed on to choose the direction.
            DeactivateInputField();
            EventSystem?.MoveFocus(Shift);
            return;
        }

        if (Control)
        {
            if (input.GetKeyDown(Key.A))
            {
                anchor = 0;
                caret = text.Length;
                CaretMoved();
            }

            if (input.GetKeyDown(Key.C))
            {
                Copy();
            }

            if (input.GetKeyDown(Key.X))
            {
                Copy();
                // Copy has its own password check, but the deletion needs one too, or cutting a
                // password would remove it without placing it on the clipboard.
                if (!ReadOnly && InputType != InputType.Password)
                {
                    DeleteSelection();
                }
            }

            if (input.GetKeyDown(Key.V))
            {
                // Pasted text passes the same limit and validation as typing; an empty clipboard
                // inserts nothing.
                Insert(World.Ui.Clipboard.GetText() ?? string.Empty);
            }
        }

        if (input.GetKeyDown(Key.Home))
        {
            MoveTo(MultiLine ? LineEdge(end: false) : 0);
        }

        if (input.GetKeyDown(Key.End))
        {
            MoveTo(MultiLine ? LineEdge(end: true) : text.Length);
        }

        ProcessRepeatingKeys(input);

        // While Ctrl or a Super key is held, typed characters are ignored so that a shortcut does
        // not also enter its letter.
        if (!Control)
        {
            foreach (var ch in input.TypedText)
            {
                // Return, Backspace and Tab are handled as keys above; their control characters
                // would otherwise act twice.
                if (!char.IsControl(ch))
                {
                    Insert(ch.ToString());
                }
            }
        }
    }

    /// <summary>The caret rectangle in the text component's local space (shifted by <see cref="TextScrollX"/>).</summary>
    public Rect GetCaretLocalRect()
    {
        if (textComponent is null)
        {
            return default;
        }

        var layout = textComponent.GetLayout();
        var rect = textComponent.RectTransform.Rect;
        var (line, x) = layout.GetCaretPosition(caret);
        // No laid-out line holds the caret, so it is placed at the top left of the component, one
        // line of the font high.
        if (line < 0)
        {
            var height = textComponent.Measurer.LineHeight(textComponent.Font, textComponent.FontSize);
            return new Rect(rect.XMin - TextScrollX, rect.YMax - height, CaretWidth, height);
        }

        var l = layout.Lines[line];
        // The y axis points up, so the rectangle's lower edge is the line's top minus its height.
        return new Rect(x - TextScrollX, l.Top - l.Height, CaretWidth, l.Height);
    }

    /// <summary>The selection's rectangles in the text component's local space (shifted by <see cref="TextScrollX"/>).</summary>
    public List<Rect> GetSelectionLocalRects()
    {
        if (textComponent is null || !HasSelectedText)
        {
            return [];
        }

        return textComponent.GetLayout().GetSelectionRects(SelectionStart, SelectionEnd)
            .Select(r => r with { X = r.X - TextScrollX })
            .ToList();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Picks up a placeholder, input type or asterisk character assigned earlier, since those
        // properties do not refresh the label themselves.
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Disabling counts as the end of editing and raises OnEndEdit if the field was being
        // edited.
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>
    /// False while the object is in no world, so code that moves the caret can ask without a check
    /// of its own.
    /// </summary>
    private bool Shift => SceneObject.World is { } world && (world.Input.GetKey(Key.LeftShift) || world.Input.GetKey(Key.RightShift));

    private bool Control => SceneObject.World is { } world
        && (world.Input.GetKey(Key.LeftControl) || world.Input.GetKey(Key.RightControl) || world.Input.GetKey(Key.LeftSuper) || world.Input.GetKey(Key.RightSuper));

    /// <summary>
    /// A press acts at once and then repeats while held: pressed at 10.0, the key acts again from
    /// 10.5 and then at least 0.04 apart. It acts at most once per update, so a slow frame causes
    /// no burst. A newly pressed key takes over the repeat from the one held before.
    /// </summary>
    private void ProcessRepeatingKeys(IInputDevice input)
    {
        var now = World.Clock.UnscaledTime;
        if (repeatKey != Key.None && !input.GetKey(repeatKey))
        {
            repeatKey = Key.None;
        }

        foreach (var key in RepeatingKeys)
        {
            if (input.GetKeyDown(key))
            {
                HandleKey(key);
                repeatKey = key;
                nextRepeat = now + RepeatDelay;
            }
            else if (key == repeatKey && now >= nextRepeat)
            {
                HandleKey(key);
                nextRepeat = now + RepeatInterval;
            }
        }
    }

    private void HandleKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                if (HasSelectedText)
                {
                    DeleteSelection();
                }
                else if (caret > 0 && !ReadOnly)
                {
                    // Selects what is to go and lets DeleteSelection remove it: Ctrl+Backspace at
                    // the end of "ab cd" puts the anchor at 3 and leaves "ab ". The ReadOnly test
                    // above comes first, because otherwise the moved anchor would remain as a
                    // selection.
                    anchor = Control ? PreviousWordStart(caret) : caret - 1;
                    DeleteSelection();
                }

                break;
            case Key.Delete:
                if (HasSelectedText)
                {
                    DeleteSelection();
                }
                else if (caret < text.Length && !ReadOnly)
                {
                    // The mirror of Backspace, to the right of the caret: Ctrl+Delete at the start
                    // of "ab cd" removes three characters and leaves "cd".
                    anchor = Control ? NextWordStart(caret) : caret + 1;
                    DeleteSelection();
                }

                break;
            case Key.Left:
                // Without Shift, an arrow drops the selection and goes to its edge on that side
                // instead of stepping one character.
                if (HasSelectedText && !Shift)
                {
                    MoveTo(SelectionStart);
                }
                else
                {
                    // May yield -1 at the start of the text, and the Right key one past the end;
                    // MoveTo clamps both.
                    MoveTo(Control ? PreviousWordStart(caret) : caret - 1);
                }

                break;
            case Key.Right:
                if (HasSelectedText && !Shift)
                {
                    MoveTo(SelectionEnd);
                }
                else
                {
                    MoveTo(Control ? NextWordStart(caret) : caret + 1);
                }

                break;
            case Key.Up:
                MoveTo(MultiLine ? VerticalNeighbour(-1) : 0);
                break;
            case Key.Down:
                MoveTo(MultiLine ? VerticalNeighbour(1) : text.Length);
                break;
        }
    }

    /// <summary>Moves the caret, extending the selection while Shift is held.</summary>
    private void MoveTo(int index)
    {
        caret = Math.Clamp(index, 0, text.Length);
        if (!Shift)
        {
            anchor = caret;
        }

        CaretMoved();
    }

    private void Copy()
    {
        if (InputType != InputType.Password && HasSelectedText)
        {
            World.Ui.Clipboard.SetText(SelectedText);
        }
    }

    private void DeleteSelection()
    {
        if (ReadOnly || !HasSelectedText)
        {
            return;
        }

        var start = SelectionStart;
        var updated = text.Remove(start, SelectionEnd - start);
        // Set after the removal has been computed, because SelectionStart and SelectionEnd are
        // derived from these two fields.
        caret = anchor = start;
        Replace(updated);
    }

    /// <summary>
    /// Replaces the selection with the accepted characters. The selection is taken out first, so
    /// its length is free under the limit: with limit 5, pasting "abcd" over the "ell" of "hello"
    /// starts from "ho", accepts a, b and c, and gives "habco" with the caret at 4.
    /// </summary>
    private void Insert(string input)
    {
        if (ReadOnly || string.IsNullOrEmpty(input))
        {
            return;
        }

        var start = SelectionStart;
        var updated = text.Remove(start, SelectionEnd - start);
        var position = start;
        foreach (var raw in input)
        {
            var ch = raw == '\r' ? '\n' : raw;
            if (characterLimit > 0 && updated.Length >= characterLimit)
            {
                break;
            }

            // Skips the character and not the rest, so pasting "a\nb" into a single-line field
            // gives "ab".
            if ((ch == '\n' || ch == '\t') && !MultiLine)
            {
                continue;
            }

            if (ch == '\0')
            {
                continue;
            }

            // Validation sees the text as built so far, so earlier pasted characters count: with
            // Decimal, "1,2.3" becomes "1.23", as the comma turns into a point and the second
            // separator is refused.
            var validated = InputValidation.Validate(CharacterValidation, updated, position, ch);
            if (validated == '\0')
            {
                continue;
            }

            updated = updated.Insert(position, validated.ToString());
            position++;
        }

        // Nothing was accepted and nothing was selected, so the caret's blink is left undisturbed.
        if (updated == text && position == start && !HasSelectedText)
        {
            return;
        }

        caret = anchor = position;
        Replace(updated);
    }

    private void Replace(string updated)
    {
        // Replacing a selection with the same characters still moves the caret but raises no
        // event.
        var changed = updated != text;
        text = updated;
        caret = Math.Clamp(caret, 0, text.Length);
        anchor = Math.Clamp(anchor, 0, text.Length);
        // The label goes first, because CaretMoved computes the scroll from the component's
        // layout, which must already hold the new text.
        UpdateLabel();
        CaretMoved();
        if (changed)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void SetText(string? value, bool sendCallback)
    {
        value ??= string.Empty;
        // Validation uses '\0' to mean refused, so that character cannot be part of the text.
        value = value.Replace("\0", string.Empty, StringComparison.Ordinal);
        if (!MultiLine)
        {
            value = value.Replace("\n", string.Empty, StringComparison.Ordinal).Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\t", string.Empty, StringComparison.Ordinal);
        }

        string result;
        if (CharacterValidation != CharacterValidation.None)
        {
            var builder = new System.Text.StringBuilder();
            foreach (var ch in value)
            {
                if (characterLimit > 0 && builder.Length >= characterLimit)
                {
                    break;
                }

                // Rebuilds the value as if typed from the start, each character judged against
                // those already kept. With Integer, "12-3" becomes "123"; with Name, "john smith"
                // becomes "John Smith".
                var validated = InputValidation.Validate(CharacterValidation, builder.ToString(), builder.Length, ch);
                if (validated != '\0')
                {
                    builder.Append(validated);
                }
            }

            result = builder.ToString();
        }
        else
        {
            result = characterLimit > 0 && value.Length > characterLimit ? value[..characterLimit] : value;
        }

        // An assignment that changes nothing leaves the caret and selection alone and raises no
        // event.
        if (result == text)
        {
            return;
        }

        text = result;
        caret = Math.Clamp(caret, 0, text.Length);
        anchor = Math.Clamp(anchor, 0, text.Length);
        UpdateLabel();
        // Scrolls without restarting the blink, since this change did not come from moving the
        // caret.
        UpdateScroll();
        if (sendCallback)
        {
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>
    /// Standard and Autocorrected keep the current line type, the number, name, email and password
    /// types force a single line, and Custom has no case, so its settings stay as they were.
    /// </summary>
    private void EnforceContentType()
    {
        switch (contentType)
        {
            case ContentType.Standard:
                InputType = InputType.Standard;
                CharacterValidation = CharacterValidation.None;
                break;
            case ContentType.Autocorrected:
                InputType = InputType.AutoCorrect;
                CharacterValidation = CharacterValidation.None;
                break;
            case ContentType.IntegerNumber:
                SetSingleLine(InputType.Standard, CharacterValidation.Integer);
                break;
            case ContentType.DecimalNumber:
                SetSingleLine(InputType.Standard, CharacterValidation.Decimal);
                break;
            case ContentType.Alphanumeric:
                SetSingleLine(InputType.Standard, CharacterValidation.Alphanumeric);
                break;
            case ContentType.Name:
                SetSingleLine(InputType.Standard, CharacterValidation.Name);
                break;
            case ContentType.EmailAddress:
                SetSingleLine(InputType.Standard, CharacterValidation.EmailAddress);
                break;
            case ContentType.Password:
                SetSingleLine(InputType.Password, CharacterValidation.None);
                break;
            case ContentType.Pin:
                SetSingleLine(InputType.Password, CharacterValidation.Integer);
                break;
        }

        UpdateLabel();
    }

    private void SetSingleLine(InputType inputType, CharacterValidation validation)
    {
        // Writes the field directly, because the LineType property would turn the content type
        // just chosen into Custom.
        lineType = LineType.SingleLine;
        InputType = inputType;
        CharacterValidation = validation;
        ApplyWrapping();
    }

    private void ApplyWrapping()
    {
        if (textComponent is not null)
        {
            textComponent.HorizontalOverflow = MultiLine ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        }
    }

    private void UpdateLabel()
    {
        if (textComponent is not null)
        {
            textComponent.Content = DisplayText;
        }

        if (Placeholder is not null)
        {
            // Decided by the text's length alone, so an empty field shows its placeholder during
            // editing too.
            Placeholder.Enabled = text.Length == 0;
        }
    }

    private void CaretMoved()
    {
        if (SceneObject.World is { } world)
        {
            // Restarts the blink, so the caret is visible right after each move and does not
            // vanish while keys are pressed.
            blinkStart = world.Clock.UnscaledTime;
        }

        UpdateScroll();
    }

    /// <summary>Keeps the caret of a single-line field inside the text rectangle.</summary>
    private void UpdateScroll()
    {
        // Multi-line text wraps to the component's width and needs no sideways shift.
        if (textComponent is null || MultiLine)
        {
            TextScrollX = 0;
            return;
        }

        var layout = textComponent.GetLayout();
        var rect = textComponent.RectTransform.Rect;
        var (_, x) = layout.GetCaretPosition(caret);
        var caretOffset = x - rect.XMin;
        var scroll = TextScrollX;
        // Shifts just far enough to bring the caret to the nearer edge. With width 100, a caret at
        // 130 gives scroll 30; moving it back to 10 then gives scroll 10.
        if (caretOffset - scroll > rect.Width)
        {
            scroll = caretOffset - rect.Width;
        }

        if (caretOffset - scroll < 0)
        {
            scroll = caretOffset;
        }

        var textEnd = layout.Width - rect.Width;
        // Keeps the shift within the text that overflows: if deletion shortens a text to 110 in a
        // rectangle 100 wide, scroll 30 falls to 10, and text that fits gets 0.
        scroll = Math.Max(0, Math.Min(scroll, Math.Max(0, textEnd)));
        TextScrollX = scroll;
    }

    private int IndexAtScreenPoint(Vector2 screenPoint)
    {
        if (textComponent is null)
        {
            return text.Length;
        }

        var canvas = Canvas.Find(Transform);
        var ray = UiRaycaster.RayFor(canvas, screenPoint);
        // If the pointer's ray gives no point on the component, the caret stays where it is.
        if (!UiRaycaster.TryGetLocalPoint(textComponent.Transform, ray, canvas?.EventCamera is null, out var local, out _))
        {
            return caret;
        }

        // The drawn text is shifted left by TextScrollX, so that amount is added back to reach
        // layout coordinates: a point at 20 with scroll 30 reads the layout at 50.
        return Math.Clamp(textComponent.GetLayout().GetIndexAt(local + new Vector2(TextScrollX, 0)), 0, text.Length);
    }

    /// <summary>
    /// Start or end index of the caret's laid-out line, where wrapping counts as a line break.
    /// Without a component or a line it falls back to the ends of the whole text.
    /// </summary>
    private int LineEdge(bool end)
    {
        if (textComponent is null)
        {
            return end ? text.Length : 0;
        }

        var layout = textComponent.GetLayout();
        var (line, _) = layout.GetCaretPosition(caret);
        if (line < 0)
        {
            return end ? text.Length : 0;
        }

        return end ? layout.Lines[line].SourceEnd : layout.Lines[line].SourceStart;
    }

    private int VerticalNeighbour(int direction)
    {
        if (textComponent is null)
        {
            return caret;
        }

        var layout = textComponent.GetLayout();
        var (line, x) = layout.GetCaretPosition(caret);
        var target = line + direction;
        // Going up from the first line leads to the start of the text, and going down from the
        // last line to its end.
        if (line < 0 || target < 0)
        {
            return 0;
        }

        if (target >= layout.Lines.Count)
        {
            return text.Length;
        }

        var l = layout.Lines[target];
        // Aims at the target line's middle height and the caret's current x, so the caret lands on
        // the character nearest its old column.
        return layout.GetIndexAt(new Vector2(x, l.Top - (l.Height * 0.5f)));
    }

    /// <summary>
    /// Widens from the index in both directions up to whitespace. With whitespace on both sides, as
    /// at index 2 of "a  b", the range is empty and just places the caret.
    /// </summary>
    private (int Start, int End) WordAround(int index)
    {
        var start = index;
        while (start > 0 && !char.IsWhiteSpace(text[start - 1]))
        {
            start--;
        }

        var end = index;
        while (end < text.Length && !char.IsWhiteSpace(text[end]))
        {
            end++;
        }

        return (start, end);
    }

    /// <summary>
    /// Skips whitespace first and then the word before it, so from the end of "ab cd " it goes from
    /// 6 to 5 and on to 3.
    /// </summary>
    private int PreviousWordStart(int index)
    {
        var i = Math.Clamp(index, 0, text.Length);
        while (i > 0 && char.IsWhiteSpace(text[i - 1]))
        {
            i--;
        }

        while (i > 0 && !char.IsWhiteSpace(text[i - 1]))
        {
            i--;
        }

        return i;
    }

    /// <summary>
    /// Skips the rest of the word and then the whitespace after it: from 0 in "ab cd" it stops at
    /// 3. In the last word it returns the text's length.
    /// </summary>
    private int NextWordStart(int index)
    {
        var i = Math.Clamp(index, 0, text.Length);
        while (i < text.Length && !char.IsWhiteSpace(text[i]))
        {
            i++;
        }

        while (i < text.Length && char.IsWhiteSpace(text[i]))
        {
            i++;
        }

        return i;
    }
}
