namespace Exhibition.Ui;

/// <summary>
/// A text input field as the right-to-left fix sees it: the user edits the value in logical order and
/// the field writes that value into its text component on every change, so the component can be shaped
/// for display without touching the value.
/// </summary>
public interface IInputFieldTarget
{
    ITextTarget TextComponent { get; }

    /// <summary>Raised with the new value whenever the user changes it.</summary>
    event Action<string>? ValueChanged;
}
