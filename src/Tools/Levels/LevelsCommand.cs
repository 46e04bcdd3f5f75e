/*
 * Regenerates the level maps from the command line. Run reads the options, then either passes a
 * single level to One or has LevelGenerator write the whole set. Both routes print path-check
 * faults to standard error and a summary to standard output. The exit code is 0 when the checks
 * pass, 1 when a level keeps faults or writing the set fails, and 2 for bad arguments.
 */
using System.Globalization;

namespace Hopscape.Tools.Levels;

/// <summary>Writes content/maps/level001.tmx to level130.tmx from the fixed seed.</summary>
public sealed class LevelsCommand : IToolCommand
{
    public string Name => "levels";
    public string Usage => "[--out FOLDER] [--only N [--attempt K]]   generate the 130 level maps (default content/maps), or just level N";

    /// <summary>
    /// A negative attempt lets the generator choose; zero or more builds exactly that attempt.
    /// </summary>
    private static int One(int level, int attempt, string outDir, string tilesets)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var r = attempt >= 0 ? LevelGenerator.Attempt(level, attempt, tilesets) : LevelGenerator.Generate(level, tilesets);
        Directory.CreateDirectory(outDir);
        // Written before the faults are reported, so a failing map is still there to inspect. The
        // encoding omits the byte order mark.
        File.WriteAllText(Path.Combine(outDir, LevelGenerator.FileName(level)), r.Tmx, new System.Text.UTF8Encoding(false));
        foreach (var f in r.Analysis.Faults) Console.Error.WriteLine($"{LevelGenerator.FileName(level)}: {f}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: width {r.Map.Width}, {r.Attempts} attempt(s), walk {r.Analysis.MainSeconds:0.0} s + room {r.Analysis.RoomSeconds:0.0} s, {watch.ElapsedMilliseconds} ms"));
        return r.Analysis.Ok ? 0 : 1;
    }

    public int Run(string[] args)
    {
        string root = Program.RepoRoot();
        string tilesets = Path.Combine(root, "content", "maps", "tilesets");
        string outDir = Path.Combine(root, "content", "maps");
        // The defaults mean "all levels" and "no fixed attempt"; attempt only matters together
        // with --only.
        int only = 0, attempt = -1;
        for (int i = 0; i < args.Length; i++)
        {
            // An option without a value falls through to the usage error. NumberStyles.None takes
            // digits only, so signs and spaces are refused.
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--attempt" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out attempt)) { }
            else if (args[i] == "--only" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out only)) { }
            else
            {
                Console.Error.WriteLine($"levels: unexpected argument \"{args[i]}\"; usage: levels {Usage}");
                return 2;
            }
        }
        if (only > 0) return One(only, attempt, outDir, tilesets);
        List<LevelGenerator.Result> results;
        // These exception types become a one-line message and exit code 1; others pass through.
        try { results = LevelGenerator.WriteAll(outDir, tilesets); }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or InvalidDataException)
        {
            Console.Error.WriteLine("levels: " + ex.Message);
            return 1;
        }
        int bad = 0;
        foreach (var r in results)
        {
            if (r.Analysis.Ok) continue;
            bad++;
            foreach (var f in r.Analysis.Faults) Console.Error.WriteLine($"{LevelGenerator.FileName(r.Level)}: {f}");
        }
        var widths = results.Select(r => r.Map.Width).ToList();
        var inv = CultureInfo.InvariantCulture;
        // The first attempt is not a redo: attempts of 1, 3 and 2 count as 3 layouts redone.
        Console.WriteLine(string.Create(inv, $"wrote {results.Count} levels to {outDir}: width {widths.Min()} to {widths.Max()} tiles (mean {widths.Average():0}), {results.Sum(r => r.Attempts - 1)} layouts redone"));
        if (bad > 0) Console.Error.WriteLine($"{bad} levels still fail the path checks after {LevelGenerator.MaxAttempts} attempts");
        return bad > 0 ? 1 : 0;
    }
}
