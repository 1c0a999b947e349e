namespace Exhibition.Host;

/// <summary>A rectangle on the desktop in pixels, top-left origin.</summary>
public readonly record struct PageWindowRect(int X, int Y, int Width, int Height);
