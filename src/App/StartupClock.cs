using System.Diagnostics;

namespace Hopscape.App;

/// <summary>
/// Milliseconds since the process started, for the start-up figures of a window run's report (how long the
/// window took to open and the first frame to be drawn). The process's start time is looked up only when the
/// figures are read, at exit, so measuring costs the start-up nothing. Headless runs never use it: their
/// reports hold nothing from the wall clock.
/// </summary>
public sealed class StartupClock
{
    private readonly DateTime created = DateTime.Now;
    private readonly Stopwatch since = Stopwatch.StartNew();
    private double window, firstFrame;
    private double? startedBefore;

    public double WindowMs => window + StartedBefore;
    public double FirstFrameMs => firstFrame + StartedBefore;

    public void WindowOpen() => window = since.Elapsed.TotalMilliseconds;

    public void FrameDrawn()
    {
        if (firstFrame == 0) firstFrame = since.Elapsed.TotalMilliseconds;
    }

    private double StartedBefore
    {
        get
        {
            if (startedBefore is double known) return known;
            using var self = Process.GetCurrentProcess();
            startedBefore = Math.Max(0, (created - self.StartTime).TotalMilliseconds);
            return startedBefore.Value;
        }
    }
}
