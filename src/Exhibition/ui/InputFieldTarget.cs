using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>
/// An engine input field as the right-to-left fix sees it. Ending an edit rewrites the field's text component
/// too, so it counts as a change that needs the fix again.
/// </summary>
public sealed class InputFieldTarget : IInputFieldTarget
{
    public InputFieldTarget(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var shown = field.TextComponent ?? throw new ArgumentException("The input field " + field.Name + " has no text component.", nameof(field));
        TextComponent = new TextTarget(shown);
        field.OnValueChanged.AddListener(value => ValueChanged?.Invoke(value));
        field.OnEndEdit.AddListener(value => ValueChanged?.Invoke(value));
    }

    public ITextTarget TextComponent { get; }

    public event Action<string>? ValueChanged;
}
