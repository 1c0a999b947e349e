using System.Numerics;
using Exhibition.Engine.Platform;

namespace Exhibition.Ui;

/// <summary>
/// The pixel positions of the screen's anchor points, origin at the bottom left; halves use integer division,
/// so every point is a whole pixel. Each world has its own display, so the display is passed in.
/// </summary>
public static class ScreenUtil
{
    public static Vector2 Middle(Display display) => new(Width(display) / 2, Height(display) / 2);

    public static Vector2 size(Display display) => new(Width(display), Height(display));

    public static Vector2 Top(Display display) => new(Width(display) / 2, Height(display));

    public static Vector2 Bottom(Display display) => new(Width(display) / 2, 0);

    public static Vector2 Left(Display display) => new(0, Height(display) / 2);

    public static Vector2 Right(Display display) => new(Width(display), Height(display) / 2);

    public static Vector2 TopRight(Display display) => new(Width(display), Height(display));

    public static Vector2 BottomLeft(Display display) => Vector2.Zero;

    public static Vector2 TopLeft(Display display) => new(0, Height(display));

    public static Vector2 BottomRight(Display display) => new(Width(display), 0);

    private static int Width(Display display) => (display ?? throw new ArgumentNullException(nameof(display))).Width;

    private static int Height(Display display) => (display ?? throw new ArgumentNullException(nameof(display))).Height;
}
