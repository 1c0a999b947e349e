namespace Exhibition.Engine.Platform;

/// <summary>How the window fills the screen.</summary>
public enum FullScreenMode
{
    ExclusiveFullScreen = 0,
    FullScreenWindow = 1,
    MaximizedWindow = 2,
    Windowed = 3,
}

/// <summary>A screen size in pixels.</summary>
public readonly record struct Resolution(int Width, int Height)
{
    public override string ToString() => Width + " x " + Height;
}
