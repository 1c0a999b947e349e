namespace Exhibition.Ui;

/// <summary>
/// Watches one input field and, when its owner calls <see cref="Update"/> once a frame, re-shapes the
/// field's shown text if the value changed, so typing re-shapes at most once per frame. The value the
/// user edits stays in logical order.
/// </summary>
public sealed class InputArabicFix : IDisposable
{
    public InputArabicFix(IInputFieldTarget field)
    {
        ArgumentNullException.ThrowIfNull(field);
        text = field;
        field.ValueChanged += OnValueChanged;
    }

    /// <summary>The watched input field.</summary>
    public IInputFieldTarget text { get; }

    /// <summary>The value changed since the last fix.</summary>
    public bool updateText { get; private set; }

    /// <summary>The per-frame operation.</summary>
    public void Update()
    {
        if (!updateText)
        {
            return;
        }

        ArabicFixer.Fix(text.TextComponent);
        updateText = false;
    }

    /// <summary>Stops watching the field.</summary>
    public void Dispose() => text.ValueChanged -= OnValueChanged;

    private void OnValueChanged(string value) => updateText = true;
}
