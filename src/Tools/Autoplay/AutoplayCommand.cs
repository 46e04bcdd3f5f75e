/*
 * Plays game levels in batches, with one operating-system process for each level. The parent
 * parses the options, then a pool of threads takes levels from a shared counter, and each thread
 * starts this same command again as a child with --worker. The child plays its level through
 * LevelRun.Play and leaves the recording and a JSON result in the output folder. The parent reads
 * that JSON back, so files carry the data between the two, not the console output. Once the
 * threads have joined, the results become one table and the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hopscape.Tools.Autoplay;

/// <summary>
/// <c>autoplay [LEVELS] [--jobs N] [--out DIR] [--seed S] [--maps D]</c>: plays every chosen level in its own process,
/// several at a time, and writes the table (<c>DIR/table.md</c>), one result file a level, the recording of every
/// finish (<c>DIR/levelNNN.txt</c>, the replay format) and of every failed attempt (<c>DIR/attempts/</c>).
/// </summary>
public sealed class AutoplayCommand : IToolCommand
{
    public string Name => "autoplay";
    public string Usage => "[LEVELS] [--jobs N] [--out DIR] [--seed S] [--maps D]   play levels (1-130, 5,10-12 ...) through the player's keys; table and recordings in DIR (autoplay-out)";

    /// <summary>The recording's comment line that gives the frame the finish screen shows in.</summary>
    public const string FinishMark = "finish screen at frame";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false, IncludeFields = true };

    /// <summary>
    /// Returns 0 when all the chosen levels finished, 1 when at least one did not, and 2 for
    /// arguments that can't be read. A worker takes an early way out and never reaches the table.
    /// </summary>
    public int Run(string[] args)
    {
        string levels = "1-130", outDir = "autoplay-out";
        string? maps = null;
        // A worker value of 0 marks the parent; levels start at 1, so 0 can't be a real one.
        int jobs = Environment.ProcessorCount, seed = LevelRun.DefaultSeed, worker = 0;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index on, so the value taken is not read again as an option or
            // as the level list.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            try
            {
                switch (a)
                {
                    case "--jobs": jobs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                    case "--out": outDir = Next(); break;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--maps": maps = Next(); break;
                    case "--worker": worker = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    default:
                        // Text without a leading dash is the level list; if several are given, the
                        // last one wins.
                        if (a.StartsWith('-')) throw new ArgumentException($"unknown option {a}");
                        levels = a;
                        break;
                }
            }
            catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine($"autoplay: {ex.Message}");
                Console.Error.WriteLine($"usage: autoplay {Usage}");
                return 2;
            }
        }
        Directory.CreateDirectory(outDir);
        if (worker > 0) return RunWorker(worker, outDir, seed, maps);

        List<int> list;
        try { list = ParseLevels(levels); }
        catch (FormatException ex)
        {
            Console.Error.WriteLine($"autoplay: {ex.Message}");
            return 2;
        }
        var wall = Stopwatch.StartNew();
        // Indexed by position in the list, not by level number, so a level given twice keeps two
        // rows. Each slot is written by the one thread that drew its index, which is why no lock
        // is needed; the joins below come before the parent reads them.
        var results = new LevelResult?[list.Count];
        // Starts at -1 because Interlocked.Increment returns the new value, so the first draw is
        // index 0.
        int next = -1, done = 0;
        var threads = new List<Thread>();
        for (int j = 0; j < Math.Min(jobs, list.Count); j++)
        {
            var t = new Thread(() =>
            {
                int k;
                // With 3 levels and 2 threads the draws 0, 1 and 2 are played, and the draws 3 and
                // 4 end the two threads.
                while ((k = Interlocked.Increment(ref next)) < list.Count)
                {
                    results[k] = RunChild(list[k], outDir, seed, maps);
                    var r = results[k]!;
                    // Counts completed levels, so the printed number follows the order of
                    // finishing, not the order of the list.
                    int n = Interlocked.Increment(ref done);
                    Console.WriteLine($"[{n}/{list.Count}] level {r.Level}: {(r.Finished ? "finished" : r.End)}, {r.Deaths} deaths, {r.GameTime:0.0} s, furthest x {r.FurthestX:0.0}");
                }
            });
            t.Start();
            threads.Add(t);
        }
        foreach (var t in threads) t.Join();
        var table = Table(results.Select((r, i) => r ?? new LevelResult { Level = list[i], End = "no result" }).ToList(), wall.Elapsed.TotalSeconds, jobs);
        File.WriteAllText(Path.Combine(outDir, "table.md"), table);
        Console.WriteLine(table);
        return results.All(r => r is { Finished: true }) ? 0 : 1;
    }

    /// <summary>
    /// Turns "5,10-12" into 5, 10, 11, 12. Order and repeats are kept, empty parts between commas
    /// are dropped, and text with no parts gives an empty list.
    /// </summary>
    public static List<int> ParseLevels(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            // For a single number such as "7" both ends are the same element, so a and b are both
            // 7. NumberStyles.None allows digits only: "-5" fails on its empty first end, "5 - 7"
            // on its inner spaces, and "12-10" because it runs backwards.
            if (ends.Length is < 1 or > 2 || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
                || !int.TryParse(ends[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int b) || a < 1 || b < a)
                throw new FormatException($"\"{part}\" is not a level or a range of levels like 1-130");
            for (int l = a; l <= b; l++) list.Add(l);
        }
        return list;
    }

    /// <summary>
    /// The one place that names the result file, since the worker writes it and the parent deletes
    /// and reads it. Level 7 gives level007.result.json.
    /// </summary>
    private static string ResultPath(string outDir, int level) => Path.Combine(outDir, $"level{level:000}.result.json");

    /// <summary>
    /// Returns 0 for a lost level too; whether it was finished is told by the JSON, not by the exit
    /// code.
    /// </summary>
    private int RunWorker(int level, string outDir, int seed, string? maps)
    {
        var recording = new StringBuilder();
        var r = LevelRun.Play(level, Path.Combine(Program.RepoRoot(), "content"), maps, seed, recording);
        string name = $"level{level:000}.txt";
        string header = $"# level {level} played by the autoplayer; watch it with\n#   dotnet run --project src/App -c Release -- --level {level} --seed {seed} --input {name} --data-dir EMPTY_FOLDER\n"
            + (r.Finished ? $"# {FinishMark} {r.Frames}\n" : "");
        if (r.Finished) File.WriteAllText(Path.Combine(outDir, name), header + recording);
        else
        {
            Directory.CreateDirectory(Path.Combine(outDir, "attempts"));
            File.WriteAllText(Path.Combine(outDir, "attempts", name), header + recording);
        }
        // Written last, so a worker that dies while playing or saving the recording leaves no
        // result file, and the parent then reports a crash.
        File.WriteAllText(ResultPath(outDir, level), JsonSerializer.Serialize(ToDto(r), Json));
        return 0;
    }

    private LevelResult RunChild(int level, string outDir, int seed, string? maps)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The tools' own assembly under the dotnet host, whatever process this is (the tool, or a benchmark using it).
        string host = Environment.ProcessPath is { } running && Path.GetFileNameWithoutExtension(running) == "dotnet" ? running : "dotnet";
        psi.FileName = host;
        psi.ArgumentList.Add(typeof(AutoplayCommand).Assembly.Location);
        foreach (var a in new[] { "autoplay", "--worker", level.ToString(CultureInfo.InvariantCulture), "--out", outDir, "--seed", seed.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (maps != null) { psi.ArgumentList.Add("--maps"); psi.ArgumentList.Add(maps); }
        // Removes a result left by an earlier run in the same folder; otherwise a child that
        // crashes would be reported with the old outcome. A missing file is no error here.
        File.Delete(ResultPath(outDir, level));
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is drained. Reading them
        // one after the other could hang both processes once the child fills the pipe nobody is
        // reading.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // A missing file raises FileNotFoundException, which is an IOException, and a half-written
        // one raises JsonException, so both end up as a crashed level instead of stopping the
        // batch.
        try { return FromDto(JsonSerializer.Deserialize<ResultDto>(File.ReadAllText(ResultPath(outDir, level)), Json)!); }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            // Takes the first non-blank line of standard error, or the exit code if there is none,
            // as in "crashed: exit code 3".
            string why = err.Result.Split('\n').FirstOrDefault(l => l.Trim().Length > 0) ?? $"exit code {p.ExitCode}";
            return new LevelResult { Level = level, End = "crashed: " + why.Trim() };
        }
    }

    public static string Table(List<LevelResult> results, double wallSeconds, int jobs)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| level | finished | deaths | game time (s) | frames | furthest x | deaths at (x: cause) |");
        sb.AppendLine("|---:|:---:|---:|---:|---:|---:|:---|");
        foreach (var r in results)
        {
            string deaths = string.Join("; ", r.DeathsAt.Select(d => $"{d.X:0.0}: {d.Cause}"));
            // Endings such as a crash, a refused map or the frame limit are not visible in the
            // list of deaths, so their text is added to it. Running out of lives already shows in
            // the deaths.
            if (!r.Finished && r.End is not ("out of lives" or "time-out")) deaths = (deaths.Length > 0 ? deaths + "; " : "") + r.End;
            else if (!r.Finished && r.End == "time-out" && !deaths.Contains("time")) deaths += "; time-out";
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {r.Level} | {(r.Finished ? "yes" : "no")}{(r.Boss ? " (boss)" : "")} | {r.Deaths} | {r.GameTime:0.0} | {r.Frames} | {r.FurthestX:0.0} | {(r.Finished ? "" : deaths)} |");
        }
        int finished = results.Count(r => r.Finished);
        int bosses = results.Count(r => r.Boss), bossesBeaten = results.Count(r => r.Boss && r.Finished);
        long frames = results.Sum(r => r.Frames);
        // Adds up the seconds each level took in its own process, so levels that ran side by side
        // both count. Two levels of 3000 frames and 10 s each give 6000 / 20 = 300 frames a second
        // per process, whatever the number of jobs.
        double cpu = results.Sum(r => r.WallSeconds);
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"finished {finished} of {results.Count}; bosses beaten {bossesBeaten} of {bosses}; deaths {results.Sum(r => r.Deaths)}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"frames {frames}, game time {results.Sum(r => r.GameTime):0} s; wall {wallSeconds:0.0} s with {jobs} jobs; {(cpu > 0 ? frames / cpu : 0):0} frames a second per process");
        var slowest = results.OrderByDescending(r => r.WallSeconds).Take(5);
        sb.AppendLine("slowest: " + string.Join(", ", slowest.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Level} ({r.WallSeconds:0.0} s wall, {r.GameTime:0} s game)"))));
        return sb.ToString();
    }

    /// <summary>
    /// The form a result takes between worker and parent. Deaths are split into two lists, where
    /// entries at the same index belong together.
    /// </summary>
    private sealed class ResultDto
    {
        public int Level { get; set; }
        public bool Finished { get; set; }
        public bool Boss { get; set; }
        public int Deaths { get; set; }
        public double GameTime { get; set; }
        public long Frames { get; set; }
        public float FurthestX { get; set; }
        public string End { get; set; } = "";
        public List<float> DeathX { get; set; } = new();
        public List<string> DeathCause { get; set; } = new();
        public double WallSeconds { get; set; }
        public long Decisions { get; set; }
    }

    /// <summary>
    /// A field added to LevelResult has to be copied here and in FromDto, or it comes back to the
    /// parent with its default value.
    /// </summary>
    private static ResultDto ToDto(LevelResult r) => new()
    {
        Level = r.Level, Finished = r.Finished, Boss = r.Boss, Deaths = r.Deaths, GameTime = r.GameTime, Frames = r.Frames,
        FurthestX = r.FurthestX, End = r.End, DeathX = r.DeathsAt.Select(d => d.X).ToList(),
        DeathCause = r.DeathsAt.Select(d => d.Cause).ToList(), WallSeconds = r.WallSeconds, Decisions = r.Decisions,
    };

    private static LevelResult FromDto(ResultDto d)
    {
        var r = new LevelResult
        {
            Level = d.Level, Finished = d.Finished, Boss = d.Boss, Deaths = d.Deaths, GameTime = d.GameTime, Frames = d.Frames,
            FurthestX = d.FurthestX, End = d.End, WallSeconds = d.WallSeconds, Decisions = d.Decisions,
        };
        // Stops at the shorter list, so lists of unequal length lose the surplus instead of
        // throwing.
        for (int i = 0; i < d.DeathX.Count && i < d.DeathCause.Count; i++) r.DeathsAt.Add((d.DeathX[i], d.DeathCause[i]));
        return r;
    }
}
