using System.Text.Json;
using Hopscape.Tools.Autoplay;

namespace Hopscape.Bench;

/// <summary>
/// The autoplayer at work: a plain level, a castle with its boss and a later level, each played in its own
/// process one after another (one core), as <c>autoplay --jobs 1</c> plays them. Reports frames simulated per
/// second of wall time inside the playing process (its start-up left out), which is what decides how long the
/// whole table takes on a machine: frames of all levels / (this x cores).
/// </summary>
public sealed class AutoplayBench : IBenchmark
{
    public string Name => "autoplay";

    private static readonly int[] Levels = { 1, 10, 21 };

    public void Run(Report report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "hopscape-bench-autoplay-" + Environment.ProcessId);
        var stdout = Console.Out;
        Console.SetOut(TextWriter.Null);
        try { new AutoplayCommand().Run(new[] { string.Join(",", Levels), "--jobs", "1", "--out", dir }); }
        finally { Console.SetOut(stdout); }

        long frames = 0, decisions = 0;
        double seconds = 0;
        foreach (int level in Levels)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, $"level{level:000}.result.json")));
            var r = json.RootElement;
            frames += r.GetProperty("Frames").GetInt64();
            decisions += r.GetProperty("Decisions").GetInt64();
            seconds += r.GetProperty("WallSeconds").GetDouble();
            report.Sub("level" + level).Figure("frames_per_second", r.GetProperty("Frames").GetInt64() / r.GetProperty("WallSeconds").GetDouble(), "frames/s");
        }
        Directory.Delete(dir, true);
        report.Figure("frames_per_second_per_core", frames / seconds, "frames/s");
        report.Figure("ms_per_frame", seconds * 1000 / frames, "ms");
        report.Figure("ms_per_decision", seconds * 1000 / Math.Max(1, decisions), "ms");
    }
}
