using System.Runtime.InteropServices;

namespace Hopscape.Engine.Timing;

/// <summary>
/// The processor time the calling thread has used, in milliseconds: unlike the wall clock it leaves out the time the
/// thread waited, for the disk or for a core on a busy machine, so a frame's own cost shows apart from the load
/// around it. Linux only; elsewhere it reads 0.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3;
    private static bool unavailable = !OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double Milliseconds()
    {
        if (unavailable) return 0;
        try
        {
            if (ClockGetTime(ThreadCpuTime, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        unavailable = true;
        return 0;
    }
}
