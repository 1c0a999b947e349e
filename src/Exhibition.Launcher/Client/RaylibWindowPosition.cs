using Exhibition.Host;
using Exhibition.Raylib.Windowing;

namespace Exhibition.Launcher.Client;

/// <summary>The client window's place on the desktop, for page windows placed over it.</summary>
public sealed class RaylibWindowPosition(RaylibWindow window) : IWindowPosition
{
    public (int X, int Y) TopLeft => window.Position;
}
