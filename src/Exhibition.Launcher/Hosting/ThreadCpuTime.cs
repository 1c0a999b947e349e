using System.Runtime.InteropServices;

namespace Exhibition.Launcher.Hosting;

/// <summary>
/// The CPU time the calling thread has used, in seconds (Linux; NaN elsewhere). On a busy machine a frame's wall
/// time includes the waits for a free core; its CPU time is what the frame itself cost.
/// </summary>
public static partial class ThreadCpuTime
{
    private const int ThreadClock = 3;

    public static double Seconds
    {
        get
        {
            if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadClock, out var value) != 0)
            {
                return double.NaN;
            }

            return value.Seconds + (value.Nanoseconds / 1e9);
        }
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeValue value);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeValue
    {
        public nint Seconds;
        public nint Nanoseconds;
    }
}
