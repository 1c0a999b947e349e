using Exhibition.Engine.Objects;
using Exhibition.Ui;

namespace Exhibition.Tests.Ui;

/// <summary>A text component that counts how often its text is written.</summary>
internal sealed class FakeText : Component, ITextTarget
{
    private string? text;

    public int Writes { get; private set; }

    public string? Text
    {
        get => text;
        set
        {
            text = value;
            Writes++;
        }
    }

    public object? Font { get; set; }

    public bool IsRightToLeft { get; set; }
}
