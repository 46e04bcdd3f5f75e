using System.Diagnostics;

namespace Hopscape.App;

/// <summary>
/// Milliseconds since the process started, for the start-up figures of a window run's report (how long the
/// window took to open and the first frame to be drawn). Headless runs never read it: their reports hold
/// nothing from the wall clock.
/// </summary>
public sealed class StartupClock
{
    private readonly double startedBefore;
    private readonly Stopwatch since = Stopwatch.StartNew();

    public StartupClock()
    {
        using var self = Process.GetCurrentProcess();
        startedBefore = Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
    }

    public double Now => startedBefore + since.Elapsed.TotalMilliseconds;
    public double WindowMs { get; private set; }
    public double FirstFrameMs { get; private set; }

    public void WindowOpen() => WindowMs = Now;
    public void FrameDrawn()
    {
        if (FirstFrameMs == 0) FirstFrameMs = Now;
    }
}
