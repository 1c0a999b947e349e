/*
 * Checks that Arabic typed into an input field is reshaped for display by a fix that listens to
 * the field and does its work in Update. Typing only raises a flag, and the next Update rewrites
 * the shown text once, leaving the field's own value as typed. The nested fake field drives this
 * without an engine, and its text component counts writes.
 */
using Exhibition.Ui;

namespace Exhibition.Tests.Ui;

public sealed class InputArabicFixTests
{
    [Fact]
    public void Reshapes_the_shown_text_once_per_frame_after_changes()
    {
        var field = new FakeInputField();
        var fix = new InputArabicFix(field);

        field.Type("س");
        field.Type("سل");
        field.Type("سلا");
        Assert.True(fix.updateText);
        Assert.Equal("سلا", field.TextComponent.Text); // nothing happens until the frame's operation

        fix.Update();
        Assert.False(fix.updateText);
        // Three typed letters become two characters in visual order: the lam-alef ligature comes
        // first, then the initial form of seen.
        Assert.Equal("\uFEFC\uFEB3", field.TextComponent.Text);
        Assert.True(field.TextComponent.IsRightToLeft);
        Assert.Equal("سلا", field.Value);
        var writes = field.TextComponent.Writes;

        fix.Update();
        Assert.Equal(writes, field.TextComponent.Writes);
    }

    [Fact]
    public void Stops_watching_when_disposed()
    {
        var field = new FakeInputField();
        var fix = new InputArabicFix(field);
        fix.Dispose();

        field.Type("سلام");
        fix.Update();

        Assert.False(fix.updateText);
        Assert.Equal("سلام", field.TextComponent.Text);
    }

    private sealed class FakeInputField : IInputFieldTarget
    {
        private readonly FakeText shown = new();

        public event Action<string>? ValueChanged;

        public string Value { get; private set; } = string.Empty;

        public FakeText TextComponent => shown;

        ITextTarget IInputFieldTarget.TextComponent => shown;

        /// <summary>
        /// The raw text is written before the event is raised, so a listener finds it already
        /// shown.
        /// </summary>
        public void Type(string value)
        {
            Value = value;
            shown.Text = value;
            ValueChanged?.Invoke(value);
        }
    }
}
