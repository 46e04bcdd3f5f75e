using System.Text.Encodings.Web;
using System.Text.Json;
using Hopscape.Engine;
using Hopscape.Game;
using Hopscape.Game.Core;

namespace Hopscape.App;

/// <summary>
/// The report written at exit: one JSON object with the scene, frames, game time, the game's own state, the
/// focused button, the stored settings, the error count and the last log lines. Nothing from the wall clock goes in a
/// headless report, so two headless runs with the same seed and input write the same bytes; a window run adds
/// "window": wall-clock seconds, the measured frame rate and the start-up times.
/// </summary>
public static class RunReport
{
    public const int LogLines = 50;

    public static void Write(GameEngine engine, Stream output, string? dataDir, StartupClock? window = null, bool frameTimes = false)
    {
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using var json = new Utf8JsonWriter(output, options);
        json.WriteStartObject();
        json.WriteString("scene", engine.Scenes.Active.Name);
        json.WriteNumber("frames", engine.Time.FrameCount);
        json.WriteNumber("time", Math.Round(engine.Time.GameTime, 6));
        GameBoot.WriteReport(engine, json);
        // The button the keys and pad are on, so a script of arrow presses can be checked from the report.
        if (engine.UI.ActiveFocusScope?.Focused is { } focused) json.WriteString("focused", focused.Name);
        else json.WriteNull("focused");
        json.WriteStartObject("prefs");
        foreach (var kv in engine.Prefs.All)
        {
            if (kv.Value is int i) json.WriteNumber(kv.Key, i);
            else json.WriteString(kv.Key, kv.Value as string ?? "");
        }
        json.WriteEndObject();
        if (window != null)
        {
            var stats = engine.Stats;
            json.WriteStartObject("window");
            json.WriteNumber("wallSeconds", Math.Round(stats.WallSeconds, 3));
            json.WriteNumber("fps", Math.Round(stats.WallSeconds > 0 ? stats.Frames / stats.WallSeconds : 0, 1));
            json.WriteNumber("longestFrameMs", Math.Round(stats.LongestFrameMs, 1));
            json.WriteNumber("framesOver20Ms", stats.FramesOver20Ms);
            json.WriteNumber("windowOpenMs", Math.Round(window.WindowMs, 1));
            json.WriteNumber("firstFrameMs", Math.Round(window.FirstFrameMs, 1));
            json.WriteNumber("simMs", Math.Round(stats.SimMs, 3));
            json.WriteNumber("drawMs", Math.Round(stats.DrawMs, 3));
            json.WriteNumber("residentMb", Math.Round(Environment.WorkingSet / 1048576.0, 1));
            if (ProportionalMb() is double pss) json.WriteNumber("proportionalMb", Math.Round(pss, 1));
            json.WriteNumber("managedMb", Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1));
            json.WriteNumber("collections", GC.CollectionCount(0));
            WriteCost(json, "longestFrame", stats.Longest);
            json.WriteStartArray("longFrames");
            foreach (var cost in stats.LongFrames) WriteCost(json, null, cost);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        if (frameTimes) WriteFrameTimes(json, engine.Stats);
        json.WriteNumber("errors", engine.Log.ErrorCount);
        json.WriteStartArray("log");
        // The data folder differs between machines and runs; the report names it by a placeholder.
        string? dir = dataDir == null ? null : Path.GetFullPath(dataDir).TrimEnd(Path.DirectorySeparatorChar);
        foreach (var line in engine.Log.Last(LogLines))
            json.WriteStringValue(dir != null && dir.Length > 1 ? line.Replace(dir, "$DATA", StringComparison.Ordinal) : line);
        json.WriteEndArray();
        json.WriteEndObject();
        json.Flush();
        output.WriteByte((byte)'\n');
    }

    // Resident memory counts every page of the shared libraries mapped in (the software renderer's alone is 55 MB);
    // the proportional figure shares those out among the processes that map them. Linux only.
    private static double? ProportionalMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps_rollup"))
                if (line.StartsWith("Pss:", StringComparison.Ordinal)
                    && double.TryParse(line[4..].Trim().Split(' ')[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double kb))
                    return kb / 1024;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private static void WriteFrameTimes(Utf8JsonWriter json, Engine.Timing.FrameStats stats)
    {
        json.WriteStartObject("frameTimes");
        json.WriteNumber("collections", stats.Collections);
        json.WriteNumber("steadyCollections", stats.SteadyCollections);
        json.WriteNumber("allocatedKb", stats.AllocatedBytes / 1024);
        json.WriteNumber("steadyAllocatedKb", stats.SteadyAllocatedBytes / 1024);
        json.WriteNumber("slowFrameMs", Engine.Timing.FrameStats.SlowWorkMs);
        json.WriteNumber("slowFrameCount", stats.SlowFrameCount);
        json.WriteStartArray("slowest");
        foreach (var w in stats.Slowest) WriteWork(json, w);
        json.WriteEndArray();
        json.WriteStartArray("slowFrames");
        foreach (var w in stats.SlowFrames) WriteWork(json, w);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    // One frame's work on the game thread, in milliseconds, so a slow frame shows where its time went.
    private static void WriteWork(Utf8JsonWriter json, Engine.Timing.FrameStats.FrameWork w)
    {
        json.WriteStartObject();
        json.WriteNumber("frame", w.Frame);
        json.WriteNumber("ms", Math.Round(w.WorkMs, 2));
        json.WriteNumber("cpuMs", Math.Round(w.CpuMs, 2));
        json.WriteNumber("simMs", Math.Round(w.SimMs, 2));
        json.WriteNumber("drawMs", Math.Round(w.DrawMs, 2));
        json.WriteNumber("endMs", Math.Round(w.EndMs, 2));
        json.WriteNumber("presentMs", Math.Round(w.PresentMs, 2));
        json.WriteNumber("collections", w.Collections);
        json.WriteNumber("allocatedKb", w.AllocatedBytes / 1024);
        json.WriteNumber("jitMethods", w.JitMethods);
        json.WriteNumber("jitMs", Math.Round(w.JitMs, 2));
        json.WriteNumber("physicsMs", Math.Round(w.PhysicsMs, 2));
        if (w.SlowestCall != null)
        {
            json.WriteString("slowestCall", w.SlowestCall);
            json.WriteNumber("slowestCallMs", Math.Round(w.SlowestCallMs, 2));
        }
        json.WriteEndObject();
    }

    // One interval between shown frames, in milliseconds, so a long frame shows where its time went.
    private static void WriteCost(System.Text.Json.Utf8JsonWriter json, string? name, Hopscape.Engine.Timing.FrameStats.FrameCost c)
    {
        if (name != null) json.WriteStartObject(name); else json.WriteStartObject();
        json.WriteNumber("frame", c.Frame);
        json.WriteNumber("ms", Math.Round(c.TotalMs, 1));
        json.WriteNumber("betweenMs", Math.Round(c.GapMs, 1));
        json.WriteNumber("simMs", Math.Round(c.SimMs, 1));
        json.WriteNumber("drawMs", Math.Round(c.DrawMs, 1));
        json.WriteNumber("presentMs", Math.Round(c.PresentMs, 1));
        json.WriteNumber("collections", c.Collections);
        json.WriteEndObject();
    }
}
