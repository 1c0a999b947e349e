namespace Exhibition.Host;

/// <summary>Where the client's window sits on the desktop (top-left corner, desktop pixels), for windows placed over it.</summary>
public interface IWindowPosition
{
    (int X, int Y) TopLeft { get; }
}

/// <summary>The window position when the drawing back end reports none: the desktop's corner.</summary>
public sealed class DesktopCornerWindowPosition : IWindowPosition
{
    public (int X, int Y) TopLeft => (0, 0);
}
