using Exhibition.Engine.Ui;

namespace Exhibition.Ui;

/// <summary>The parts of an input field built with a caption above it.</summary>
public sealed record LabelledInputField(RectTransform Root, Text Label, InputField Field, Image Background, Text Placeholder);
