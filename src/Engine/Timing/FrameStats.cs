using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.UI;

namespace Hopscape.Engine.Timing;

/// <summary>
/// Wall-clock cost of the frames: the rate, the frame interval, and how it splits into simulation (input,
/// physics, game code), building the draw list and presenting it (which includes waiting for the frame rate).
/// Averaged over half a second; F3 shows it in a corner. Nothing here feeds back into the game.
/// </summary>
public sealed class FrameStats
{
    private const double Window = 0.5;
    // Screen pixels a font pixel: the window's screen is the art-resolution canvas, where one is already as
    // large as the heads-up text's.
    private const int Pixel = 1;

    private long frameStart, simEnd, listEnd, presentEnd, windowStart;
    private long allocatedAtStart, jitTicksAtStart;
    private double cpuAtStart, cpuInPresent;
    private long jitAtStart;
    private double simSum, listSum, presentSum;
    private int windowFrames;
    private readonly char[] line1 = new char[48], line2 = new char[64];
    private int length1, length2;

    public bool ShowOverlay { get; set; }
    public double Fps { get; private set; }
    public double FrameMs { get; private set; }
    public double SimMs { get; private set; }
    public double DrawMs { get; private set; }
    public double PresentMs { get; private set; }
    /// <summary>Frames measured and their wall-clock span, first frame start to last frame end.</summary>
    public long Frames { get; private set; }
    public double WallSeconds { get; private set; }
    /// <summary>The longest interval between two shown frames, and how many took over 20 ms (a missed refresh at
    /// 60 Hz), from frame <see cref="SteadyFrom"/> on: before it the level loads and the textures upload.</summary>
    public double LongestFrameMs { get; private set; }
    public long FramesOver20Ms { get; private set; }
    public const long SteadyFrom = 120;
    private long firstStart, lastEnd;
    private int collectionsAtStart;

    /// <summary>Where an interval between two shown frames went: outside the frame (the app's loop and the wait for
    /// the next one), simulation, building the draw list, presenting; and the garbage collections run meanwhile.</summary>
    public readonly record struct FrameCost(long Frame, double TotalMs, double GapMs, double SimMs, double DrawMs, double PresentMs, int Collections);

    /// <summary>The first long frames (over 20 ms) from <see cref="SteadyFrom"/> on, each with its split, and the longest.</summary>
    public IReadOnlyList<FrameCost> LongFrames => longFrames;
    public FrameCost Longest { get; private set; }
    public const int LongFramesKept = 40;
    private readonly List<FrameCost> longFrames = new();

    /// <summary>What a frame cost the game's own thread, whatever the display does: simulation, building the draw
    /// list, presenting it and the end of the frame (removals and scene loads), the collections run meanwhile and
    /// the bytes that thread allocated. Frames that simulate long become frame time once drawing shares the thread.</summary>
    public readonly record struct FrameWork(long Frame, double WorkMs, double SimMs, double DrawMs, double PresentMs, double EndMs, int Collections, long AllocatedBytes,
        int JitMethods, double JitMs, double PhysicsMs, double SlowestCallMs, string? SlowestCall, double CpuMs);

    /// <summary>Times every component call and the physics step of a frame, so a slow frame names its slowest call
    /// (off unless asked: it reads the clock twice a call).</summary>
    public bool TimeCalls { get; set; }
    private long callTicks, callStart, physicsTicks;
    private int callDepth, depth;
    private Type? callType, outerType;
    private string? callPhase, outerPhase;

    internal long CallStarted()
    {
        if (!TimeCalls) return 0;
        depth++;
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a call begun with <see cref="CallStarted"/>: <paramref name="phase"/> is the hook or the operation called.
    /// A call made inside another that takes most of the outer one's time is named, with the outer one beside it.</summary>
    internal void CallDone(long started, object target, string phase)
    {
        if (started == 0) return;
        depth--;
        long t = Stopwatch.GetTimestamp() - started;
        if (callType != null && callDepth > depth && callStart >= started && callTicks * 2 >= t)
        {
            outerType = target.GetType();
            outerPhase = phase;
            return;
        }
        if (t <= callTicks) return;
        callTicks = t;
        callStart = started;
        callDepth = depth;
        callType = target.GetType();
        callPhase = phase;
        outerType = null;
    }

    internal long PhysicsStarted() => TimeCalls ? Stopwatch.GetTimestamp() : 0;

    internal void PhysicsDone(long started)
    {
        if (started != 0) physicsTicks += Stopwatch.GetTimestamp() - started;
    }

    /// <summary>A frame whose work (everything but presenting) is over this counts as slow.</summary>
    public const double SlowWorkMs = 3;
    public const int SlowestKept = 20, SlowFramesKept = 200;
    private readonly List<FrameWork> slowest = new(SlowestKept + 1), slowFrames = new();
    /// <summary>The slowest frames of the run by their work, slowest first.</summary>
    public IReadOnlyList<FrameWork> Slowest => slowest;
    /// <summary>The first frames whose work took over <see cref="SlowWorkMs"/>, in order.</summary>
    public IReadOnlyList<FrameWork> SlowFrames => slowFrames;
    public long SlowFrameCount { get; private set; }
    /// <summary>Collections and game-thread allocations over the run, and from <see cref="SteadyFrom"/> on.</summary>
    public int Collections { get; private set; }
    public int SteadyCollections { get; private set; }
    public long AllocatedBytes { get; private set; }
    public long SteadyAllocatedBytes { get; private set; }

    internal void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        collectionsAtStart = GC.CollectionCount(0);
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        // The split of each frame's work is kept only when asked for: it costs some microseconds a frame, a seventh
        // of a headless frame.
        if (TimeCalls)
        {
            jitAtStart = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            jitTicksAtStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).Ticks;
            cpuAtStart = ThreadClock.Milliseconds();
        }
        callTicks = physicsTicks = 0;
        callType = outerType = null;
        depth = 0;
        if (Frames == 0) firstStart = windowStart = frameStart;
    }

    internal void SimulationDone() => simEnd = Stopwatch.GetTimestamp();
    internal void DrawListDone()
    {
        listEnd = Stopwatch.GetTimestamp();
        // Presenting may draw on this thread too; the work figure leaves it out, as it leaves out its wall time.
        if (TimeCalls) cpuInPresent = ThreadClock.Milliseconds();
    }

    internal void Presented()
    {
        long end = presentEnd = Stopwatch.GetTimestamp();
        if (TimeCalls) cpuInPresent = ThreadClock.Milliseconds() - cpuInPresent;
        Frames++;
        WallSeconds = Seconds(firstStart, end);
        if (Frames > SteadyFrom)
        {
            double interval = Seconds(lastEnd, end) * 1000;
            if (interval > 20 || interval > LongestFrameMs)
            {
                var cost = new FrameCost(Frames, interval, Seconds(lastEnd, frameStart) * 1000, Seconds(frameStart, simEnd) * 1000,
                    Seconds(simEnd, listEnd) * 1000, Seconds(listEnd, end) * 1000, GC.CollectionCount(0) - collectionsAtStart);
                if (interval > LongestFrameMs) Longest = cost;
                if (interval > 20 && longFrames.Count < LongFramesKept) longFrames.Add(cost);
            }
            if (interval > LongestFrameMs) LongestFrameMs = interval;
            if (interval > 20) FramesOver20Ms++;
        }
        lastEnd = end;
        simSum += Seconds(frameStart, simEnd);
        listSum += Seconds(simEnd, listEnd);
        presentSum += Seconds(listEnd, end);
        windowFrames++;
        double span = Seconds(windowStart, end);
        if (span < Window) return;
        Fps = windowFrames / span;
        FrameMs = span * 1000 / windowFrames;
        SimMs = simSum * 1000 / windowFrames;
        DrawMs = listSum * 1000 / windowFrames;
        PresentMs = presentSum * 1000 / windowFrames;
        windowStart = end;
        windowFrames = 0;
        simSum = listSum = presentSum = 0;
        if (ShowOverlay) Format();
    }

    /// <summary>Closes the frame's work record once its removals and scene loads are done.</summary>
    internal void FrameDone()
    {
        long done = Stopwatch.GetTimestamp();
        int collections = GC.CollectionCount(0) - collectionsAtStart;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        Collections += collections;
        AllocatedBytes += allocated;
        if (Frames > SteadyFrom)
        {
            SteadyCollections += collections;
            SteadyAllocatedBytes += allocated;
        }
        if (!TimeCalls) return;
        double present = Seconds(listEnd, presentEnd) * 1000;
        var work = new FrameWork(Frames, Seconds(frameStart, done) * 1000 - present, Seconds(frameStart, simEnd) * 1000,
            Seconds(simEnd, listEnd) * 1000, present, Seconds(presentEnd, done) * 1000, collections, allocated,
            (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitAtStart),
            (System.Runtime.JitInfo.GetCompilationTime(currentThread: true).Ticks - jitTicksAtStart) / (double)TimeSpan.TicksPerMillisecond,
            physicsTicks * 1000.0 / Stopwatch.Frequency, callTicks * 1000.0 / Stopwatch.Frequency, null,
            ThreadClock.Milliseconds() - cpuAtStart - cpuInPresent);
        bool keep = slowest.Count < SlowestKept || work.WorkMs > slowest[^1].WorkMs;
        if (!keep && work.WorkMs <= SlowWorkMs) return;
        if (callType != null)
            work = work with { SlowestCall = callType.Name + " " + callPhase + (outerType != null ? " in " + outerType.Name + " " + outerPhase : "") };
        if (work.WorkMs > SlowWorkMs)
        {
            SlowFrameCount++;
            if (slowFrames.Count < SlowFramesKept) slowFrames.Add(work);
        }
        if (!keep) return;
        int at = slowest.Count;
        while (at > 0 && slowest[at - 1].WorkMs < work.WorkMs) at--;
        slowest.Insert(at, work);
        if (slowest.Count > SlowestKept) slowest.RemoveAt(SlowestKept);
    }

    /// <summary>Puts the overlay over everything else of the frame, top left.</summary>
    internal void Emit(DrawList list)
    {
        if (!ShowOverlay) return;
        if (length1 == 0) Format();
        int px = Pixel;
        float lineH = PixelFont.LineHeight * px;
        float w = PixelFont.LineWidth(Math.Max(length1, length2)) * px + 8 * px;
        ref var back = ref list.NextUi();
        Box(ref back, new Vector2(0, 0), new Vector2(w, lineH * 2 + 4 * px));
        Text(list, line1, length1, 4 * px, 2 * px, px);
        Text(list, line2, length2, 4 * px, 2 * px + lineH, px);
    }

    private void Format()
    {
        var inv = CultureInfo.InvariantCulture;
        length1 = 0;
        Append(line1, ref length1, Fps, "0", inv);
        Append(line1, ref length1, " fps  ");
        Append(line1, ref length1, FrameMs, "0.0", inv);
        Append(line1, ref length1, " ms a frame");
        length2 = 0;
        Append(line2, ref length2, "sim ");
        Append(line2, ref length2, SimMs, "0.00", inv);
        Append(line2, ref length2, "  draw ");
        Append(line2, ref length2, DrawMs, "0.00", inv);
        Append(line2, ref length2, "  present ");
        Append(line2, ref length2, PresentMs, "0.0", inv);
        Append(line2, ref length2, " ms");
    }

    private static void Append(char[] into, ref int at, double value, string format, IFormatProvider inv)
    {
        if (value.TryFormat(into.AsSpan(at), out int n, format, inv)) at += n;
    }

    private static void Append(char[] into, ref int at, string text)
    {
        int n = Math.Min(text.Length, into.Length - at);
        text.AsSpan(0, n).CopyTo(into.AsSpan(at));
        at += n;
    }

    private static void Text(DrawList list, char[] text, int length, float x, float y, int px)
    {
        for (int i = 0; i < length; i++, x += PixelFont.Advance * px)
        {
            if (text[i] == ' ') continue;
            var cell = PixelFont.Cell(text[i]);
            ref var q = ref list.NextUi();
            float x1 = x + PixelFont.GlyphWidth * px, y1 = y + PixelFont.GlyphHeight * px;
            q.Texture = TextureIds.Font;
            q.P0 = new Vector2(x, y); q.P1 = new Vector2(x1, y); q.P2 = new Vector2(x1, y1); q.P3 = new Vector2(x, y1);
            q.T0 = cell; q.T1 = cell + new Vector2(PixelFont.GlyphWidth, 0);
            q.T2 = cell + new Vector2(PixelFont.GlyphWidth, PixelFont.GlyphHeight); q.T3 = cell + new Vector2(0, PixelFont.GlyphHeight);
            q.Color = new Color(1f, 1f, 0.6f);
            q.Source = null;
        }
    }

    private static void Box(ref DrawQuad q, Vector2 min, Vector2 max)
    {
        q.Texture = TextureIds.Solid;
        q.P0 = min; q.P1 = new Vector2(max.X, min.Y); q.P2 = max; q.P3 = new Vector2(min.X, max.Y);
        q.T0 = Vector2.Zero; q.T1 = new Vector2(1, 0); q.T2 = Vector2.One; q.T3 = new Vector2(0, 1);
        q.Color = new Color(0f, 0f, 0f, 0.6f);
        q.Source = null;
    }

    private static double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;
}
