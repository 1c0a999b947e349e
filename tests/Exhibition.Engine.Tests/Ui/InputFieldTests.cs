/*
 * Drives an InputField with typed text, key taps, clicks and drags, and checks its text, caret,
 * selection, events and clipboard use. The Field helpers build a field of known position and font
 * size, so pointer coordinates and scroll distances can be worked out by hand. Run plays a compact
 * script of steps against the world. A field takes typing only while it is being edited, so tests
 * first call Select or click on it.
 */
using Exhibition.Engine.Input;
using Exhibition.Engine.Ui;

namespace Exhibition.Engine.Tests.Ui;

public sealed class InputFieldTests
{
    /// <summary>Steps: plain text is typed; &lt;Key&gt; taps a key; S- and C- hold Shift and Ctrl for it.</summary>
    [Theory]
    [InlineData("insert in the middle", "hello|<Left>|<Left>|X", "helXlo", 4, 4)]
    [InlineData("shift selects, typing replaces", "hello|<S-Left>|<S-Left>|Y", "helY", 4, 4)]
    [InlineData("ctrl jumps words", "hello world|<C-Left>", "hello world", 6, 6)]
    [InlineData("ctrl shift selects words", "hello world|<C-Left>|<C-S-Left>", "hello world", 0, 6)]
    [InlineData("home then delete", "abc|<Home>|<Delete>", "bc", 0, 0)]
    [InlineData("select all then backspace", "abc|<C-A>|<Backspace>", "", 0, 0)]
    [InlineData("arrow collapses a selection", "abc|<S-Home>|<Right>", "abc", 3, 3)]
    [InlineData("ctrl backspace removes a word", "one two|<C-Backspace>", "one ", 4, 4)]
    [InlineData("up and down go to the ends of a single line", "abc|<Up>|Z|<Down>|Q", "ZabcQ", 5, 5)]
    [InlineData("caret cannot leave the text", "ab|<Right>|<Right>|<Home>|<Left>|<Backspace>", "ab", 0, 0)]
    public void Editing_keys_move_the_caret_and_change_the_text(string name, string steps, string text, int caret, int anchor)
    {
        var (ui, field) = Field();
        field.Select();

        // For example, "hello" leaves the caret at 5, two Lefts take it to 3, and typing X gives
        // "helXlo" with the caret at 4. Caret and anchor are equal when nothing is selected.
        Run(ui, steps);

        // Assert.True with a message puts the case name and the actual text into the failure.
        Assert.True(text == field.Text, name + ": text " + field.Text);
        Assert.True(caret == field.CaretPosition && anchor == field.SelectionAnchorPosition, name + ": caret " + field.CaretPosition + ", anchor " + field.SelectionAnchorPosition);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard()
    {
        var (ui, field) = Field();
        field.Select();
        // End drops the selection before the paste; otherwise the paste would replace "abc" and
        // not add to it.
        Run(ui, "abc|<C-A>|<C-C>|<End>|<C-V>");
        Assert.Equal("abcabc", field.Text);

        Run(ui, "<C-A>|<C-X>");
        Assert.Equal(string.Empty, field.Text);
        Assert.Equal("abcabc", ui.World.Ui.Clipboard.GetText());
    }

    [Fact]
    public void A_password_shows_asterisks_and_is_never_copied()
    {
        var (ui, field) = Field();
        field.ContentType = ContentType.Password;
        ui.World.Ui.Clipboard.SetText("before");
        field.Select();

        // Cut is tried as well as copy: it has to leave both the clipboard and the text as they
        // were.
        Run(ui, "s3cret|<C-A>|<C-C>|<C-X>");

        Assert.Equal("s3cret", field.Text);
        Assert.Equal("******", field.TextComponent!.Content);
        Assert.Equal("before", ui.World.Ui.Clipboard.GetText());
    }

    [Fact]
    public void The_character_limit_holds_for_typing_pasting_and_setting()
    {
        var (ui, field) = Field();
        field.CharacterLimit = 5;
        field.Select();

        Run(ui, "abcdefg");
        Assert.Equal("abcde", field.Text);

        ui.World.Ui.Clipboard.SetText("XYZ");
        // The caret goes from 5 to 3 and Backspace removes c, leaving "abde". One place is free,
        // so only X of the pasted text fits.
        Run(ui, "<Left>|<Left>|<Backspace>|<C-V>");
        Assert.Equal("abXde", field.Text);

        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
    }

    /// <summary>
    /// A refused character is dropped and typing goes on. A minus counts only at the start of an
    /// integer, a decimal takes one point, and an address takes one @ and no two dots in a row.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a3-", "-123")]
    [InlineData(ContentType.DecimalNumber, "1.2.3", "1.23")]
    [InlineData(ContentType.EmailAddress, "a@b@c..d e", "a@bc.de")]
    [InlineData(ContentType.Alphanumeric, "a b-c1", "abc1")]
    [InlineData(ContentType.Pin, "12ab", "12")]
    [InlineData(ContentType.Standard, "any thing!", "any thing!")]
    public void Content_types_filter_what_is_typed(ContentType type, string typed, string expected)
    {
        var (ui, field) = Field();
        field.ContentType = type;
        field.Select();

        ui.Type(typed);

        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Return_ends_editing_and_submits_once()
    {
        var (ui, field) = Field();
        var ended = new List<string>();
        var submitted = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.OnSubmit.AddListener(submitted.Add);
        field.Select();

        Run(ui, "name|<Enter>");

        Assert.Equal(["name"], ended);
        Assert.Equal(["name"], submitted);
        // Editing and selection are separate states: Return ends the first and leaves the second.
        Assert.False(field.IsFocused);
        Assert.Same(field.SceneObject, ui.EventSystem.CurrentSelected);

        // The field stays selected; a click on it starts editing again.
        ui.Click(150, 120);
        Assert.True(field.IsFocused);
        // End puts the caret after the last letter whatever the click selected, so Backspace
        // removes just the e.
        Run(ui, "<End>|<Backspace>|d");
        Assert.Equal("namd", field.Text);
    }

    [Fact]
    public void Losing_the_selection_ends_editing()
    {
        var (ui, field) = Field();
        ui.Box<Image>("elsewhere", 600, 400, 100, 100);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.Select();
        ui.Type("abc");

        // The image there has no control, so the click clears the selection, and that is what ends
        // the editing.
        ui.Click(650, 450);

        Assert.Equal(["abc"], ended);
        Assert.False(field.IsFocused);
        Assert.Null(ui.EventSystem.CurrentSelected);
    }

    [Fact]
    public void Escape_restores_the_text_from_before_editing()
    {
        var (ui, field) = Field();
        field.Text = "kept";
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.Select();

        // End makes the typed text follow "kept", so there is a real change for Escape to undo.
        Run(ui, "<End>|changed|<Escape>");

        Assert.Equal("kept", field.Text);
        // The end-of-edit event still comes, carrying the restored text; WasCanceled is what tells
        // it from a normal end.
        Assert.Equal(["kept"], ended);
        Assert.True(field.WasCanceled);
    }

    [Fact]
    public void Clicks_place_the_caret_and_drags_select()
    {
        var (ui, field) = Field();
        field.Text = "abcdefgh";

        // The text starts at x = 110 and each character is 10 wide at size 20. Pauses keep clicks apart.
        ui.Click(142, 120);
        Assert.True(field.IsFocused);
        // The first click on an unfocused field selects the whole text and places no caret.
        Assert.Equal((0, 8), (field.SelectionAnchorPosition, field.CaretPosition));

        ui.Step(30);
        ui.Click(142, 120);
        // (142 - 110) / 10 is 3.2, which goes to the nearest gap between characters, 3.
        Assert.Equal((3, 3), (field.SelectionAnchorPosition, field.CaretPosition));

        ui.Step(30);
        // The press at 121 falls at gap 1 and the last move to 171 at gap 6, so the selection
        // holds characters 1 to 5.
        ui.MoveTo(121, 120);
        ui.Press();
        ui.MoveTo(135, 120);
        ui.MoveTo(171, 120);
        ui.Release();
        Assert.Equal((1, 6), (field.SelectionAnchorPosition, field.CaretPosition));
        Assert.Equal("bcdef", field.SelectedText);

        ui.Step(30);
        field.Text = "ab cd ef";
        ui.Click(142, 120);
        // No pause before this one, so the two make a double click, which selects the word at gap
        // 3.
        ui.Click(142, 120);
        Assert.Equal("cd", field.SelectedText);
    }

    [Fact]
    public void Tab_ends_editing_and_moves_to_the_next_field()
    {
        var (ui, first) = Field();
        // Starts at x = 300 on the same row as the first field, which makes it the next one in Tab
        // order.
        var second = Field(ui, "second", 300);
        var ended = 0;
        first.OnEndEdit.AddListener(_ => ended++);
        first.Select();

        ui.Tap(Key.Tab);

        Assert.Equal(1, ended);
        Assert.False(first.IsFocused);
        // Tab does more than select the second field: it also starts editing there.
        Assert.True(second.IsFocused);
        Assert.Same(second.SceneObject, ui.EventSystem.CurrentSelected);
    }

    [Fact]
    public void A_multi_line_field_takes_return_as_a_new_line()
    {
        var (ui, field) = Field();
        field.LineType = LineType.MultiLineNewline;
        field.Select();

        // In this line type Return goes into the text, so the editing goes on and "two" lands in
        // the same field.
        Run(ui, "one|<Enter>|two");

        Assert.Equal("one\ntwo", field.Text);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void The_placeholder_shows_only_while_empty_and_the_caret_follows_the_text()
    {
        var (ui, field) = Field();
        var placeholder = field.SceneObject.CreateChild("placeholder").AddComponent<Text>();
        field.Placeholder = placeholder;
        field.Select();
        // Focus alone does not hide the placeholder; only text does.
        Assert.True(placeholder.Enabled);

        ui.Type("abc");

        Assert.False(placeholder.Enabled);
        var caret = field.GetCaretLocalRect();
        // Three characters of 10 put the caret 30 from the text's left edge; one line at size 20
        // is 25 high.
        Assert.Equal(field.TextComponent!.RectTransform.Rect.XMin + 30, caret.X, 3);
        Assert.Equal(25, caret.Height, 3);
    }

    [Fact]
    public void A_long_single_line_scrolls_to_keep_the_caret_in_view()
    {
        var (ui, field) = Field();
        field.Select();

        ui.Type(new string('x', 30));

        // 300 wide text in a 180 wide text box.
        Assert.Equal(120, field.TextScrollX, 3);
        Run(ui, "<Home>");
        Assert.Equal(0, field.TextScrollX, 3);
    }

    private static (UiTestWorld Ui, InputField Field) Field()
    {
        var ui = new UiTestWorld();
        return (ui, Field(ui, "field", 100));
    }

    /// <summary>A 200 × 40 field at (x, 100) whose text has 10 units of padding on each side.</summary>
    private static InputField Field(UiTestWorld ui, string name, float x)
    {
        var box = ui.Box(name, x, 100, 200, 40);
        box.AddComponent<Image>();
        var field = box.AddComponent<InputField>();
        var label = box.CreateChild("Text").AddComponent<Text>();
        // Leaves the text a 180 × 30 area starting at x = 110, the origin for the click positions
        // used above.
        label.RectTransform.Stretch(10, 5, 10, 5);
        label.FontSize = 20;
        label.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = label;
        return field;
    }

    /// <summary>
    /// Plays the steps in order. Since | separates steps and a leading &lt; marks a key, neither
    /// can be typed as text in those places.
    /// </summary>
    private static void Run(UiTestWorld ui, string steps)
    {
        foreach (var step in steps.Split('|'))
        {
            if (!step.StartsWith('<'))
            {
                ui.Type(step);
                continue;
            }

            var name = step[1..^1];
            var modifiers = new List<Key>();
            // Peels prefixes off one by one: "C-S-Left" gives Ctrl, then Shift, and leaves "Left".
            // Any prefix letter other than S counts as Ctrl.
            while (name.Length > 2 && name[1] == '-')
            {
                modifiers.Add(name[0] == 'S' ? Key.LeftShift : Key.LeftControl);
                name = name[2..];
            }

            foreach (var modifier in modifiers)
            {
                ui.Input.Hold(modifier);
            }

            // Names have to match Key members exactly, including case; an unknown one throws and
            // fails the test.
            ui.Tap(Enum.Parse<Key>(name));
            foreach (var modifier in modifiers)
            {
                // Released after the tap so that a modifier does not carry over into the next
                // step.
                ui.Input.Release(modifier);
            }
        }
    }
}
