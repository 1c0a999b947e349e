namespace Exhibition.Launcher.Hosting;

/// <summary>
/// What one frame of <see cref="FrameLoop"/> cost: its wall seconds, the loop's clock at its start, the main
/// thread's CPU seconds in it and the bytes the main thread allocated in it (other threads not counted).
/// </summary>
public readonly record struct FrameTiming(double WallSeconds, double Now, double CpuSeconds, long AllocatedBytes);
