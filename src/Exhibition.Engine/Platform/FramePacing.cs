namespace Exhibition.Engine.Platform;

/// <summary>How many frames per second the program's loop aims for (the server's tick rate, the window's refresh).</summary>
public sealed class FramePacing
{
    private int targetFrameRate = 60;

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = Math.Clamp(value, 1, 1000);
    }
}
