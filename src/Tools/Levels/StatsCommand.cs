/*
 * Gathers design figures for a folder of levels, prints their summary, and can write them into the
 * content README. Load reads and checks the maps in parallel and is also used by SheetsCommand.
 * Run may then attach play results to the figures, which must happen before the summary, curve and
 * table are made from them.
 */
using Hopscape.Engine.Tmx;

namespace Hopscape.Tools.Levels;

/// <summary>
/// Prints the level-design figures of a folder of maps: bonus-room variety, terrain, hazards, set pieces.
/// With --readme it also draws the difficulty curve and writes it and its table into content/README.md.
/// </summary>
public sealed class StatsCommand : IToolCommand
{
    public string Name => "level-stats";
    public string Usage => "[FOLDER] [--bot | --autoplay DIR] [--readme]   level-design figures of the maps in FOLDER (default content/maps); --bot has the simple bot play them, --autoplay reads the autoplayer's results from DIR; --readme writes the difficulty curve into content/README.md";

    public const string TableStart = "<!-- difficulty table: written by `level-stats --readme` -->";
    public const string TableEnd = "<!-- end of difficulty table -->";

    /// <summary>Every level map of a folder, read and checked, in level order.</summary>
    public static List<(int Level, TmxMap Map, LevelAnalysis Analysis, LevelStats Stats)> Load(string folder) =>
        LevelChecker.LevelFiles(folder).AsParallel().AsOrdered().Select((f, i) =>
        {
            var map = TmxReader.Load(f);
            var model = MapModel.FromTmx(map);
            var analysis = LevelAnalysis.Run(model);
            // The level number is the file's place in the ordered list, not read from its name;
            // AsOrdered keeps that numbering and the result in step with the list.
            return (i + 1, map, analysis, LevelStats.Of(i + 1, model, analysis));
        }).ToList();

    public int Run(string[] args)
    {
        string root = Program.RepoRoot();
        bool readme = args.Contains("--readme"), bot = args.Contains("--bot");
        int at = Array.IndexOf(args, "--autoplay");
        string? autoplay = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        // Removes the flags and the directory after --autoplay, so that directory is not taken for
        // the map folder.
        var rest = args.Where((a, i) => a is not ("--readme" or "--bot") && (at < 0 || i != at && i != at + 1)).ToList();
        string folder = rest.Count > 0 ? rest[0] : Path.Combine(root, "content", "maps");
        var levels = Load(folder);
        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"level-stats: no level maps in \"{folder}\"");
            return 2;
        }
        var stats = levels.Select(l => l.Stats).ToList();
        // When both options are given, --bot wins and the autoplay results are not read.
        if (bot)
        {
            // Plays on half the processors, but at least one, so a single-core machine does not
            // end up with 1 / 2 = 0.
            var runs = LevelBot.PlayAll(stats.Select(s => s.Level), Math.Max(1, Environment.ProcessorCount / 2)).ToDictionary(r => r.Level);
            // A level with no run gets the default value instead of stopping the command.
            stats = stats.Select(s => s with { Bot = runs.GetValueOrDefault(s.Level) }).ToList();
        }
        else if (autoplay != null)
        {
            var runs = LevelBot.ReadAutoplay(autoplay);
            stats = stats.Select(s => s with { Bot = runs.GetValueOrDefault(s.Level) }).ToList();
        }
        Console.Write(LevelStats.Summary(stats));
        if (!readme) return 0;
        string plot = Path.Combine(SetPiece.Folder, "curve.png");
        // The curve is written before the README is examined, so it stays on disk even if the
        // markers are missing and 1 is returned.
        Art.Png.Write(plot, LevelSheets.Curve(stats));
        string path = Path.Combine(root, "content", "README.md");
        string text = File.ReadAllText(path);
        int a = text.IndexOf(TableStart, StringComparison.Ordinal), b = text.IndexOf(TableEnd, StringComparison.Ordinal);
        // A missing end marker gives -1, which is below any valid start, so the second test covers
        // both that and markers in the wrong order.
        if (a < 0 || b < a)
        {
            Console.Error.WriteLine($"level-stats: content/README.md has no place for the table (the lines {TableStart} and {TableEnd})");
            return 1;
        }
        // Both markers are kept, so the next run can find and replace the same section. Two spaces
        // before a newline make Markdown keep the summary's line breaks.
        text = text[..(a + TableStart.Length)] + "\n\n" + LevelStats.Summary(stats).Replace("\n", "  \n") + "\n" + LevelSheets.Table(stats) + "\n" + text[b..];
        File.WriteAllText(path, text);
        Console.WriteLine($"wrote {plot} and the table in {path}");
        return 0;
    }
}
