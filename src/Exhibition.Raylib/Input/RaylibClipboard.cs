using System.Runtime.InteropServices;
using Exhibition.Engine.Ui;

namespace Exhibition.Raylib.Input;

/// <summary>The system clipboard through the window; an empty or foreign clipboard reads as empty text.</summary>
internal sealed unsafe class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        var text = RL.GetClipboardText();
        return text is null ? string.Empty : Marshal.PtrToStringUTF8((nint)text) ?? string.Empty;
    }

    public void SetText(string text) => RL.SetClipboardText(text ?? string.Empty);
}
