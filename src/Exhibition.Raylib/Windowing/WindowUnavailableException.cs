namespace Exhibition.Raylib.Windowing;

/// <summary>The window cannot be opened here (no display, no OpenGL 3.3, or one is already open).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message)
{
}
