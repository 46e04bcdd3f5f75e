/*
 * Gathers map files from the arguments, or from content/maps when none are named, and passes each
 * to LevelChecker. Faults are printed as each file is checked, pictures are written if asked for,
 * and totals follow at the end. Exit code 0 means every map passed, 1 that at least one failed,
 * and 2 that an argument was no map or folder or that there was nothing to check.
 */
using System.Globalization;

namespace Hopscape.Tools.Levels;

/// <summary>Runs the level checker over maps and reports each fault with its level and place.</summary>
public sealed class CheckCommand : IToolCommand
{
    public string Name => "check";
    public string Usage => "[MAP.tmx | FOLDER ...] [--pictures DIR]   check level maps (default: all of content/maps); --pictures writes each level's picture";

    public int Run(string[] args)
    {
        string root = Program.RepoRoot();
        string content = Path.Combine(root, "content");
        string? pictures = null;
        var files = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Tested before the folder check, so the picture folder is not itself searched for
            // maps.
            if (args[i] == "--pictures" && i + 1 < args.Length) { pictures = args[++i]; continue; }
            if (Directory.Exists(args[i])) files.AddRange(LevelChecker.LevelFiles(args[i]));
            else if (File.Exists(args[i])) files.Add(args[i]);
            else
            {
                Console.Error.WriteLine($"check: no map or folder \"{args[i]}\"");
                return 2;
            }
        }
        // True for an empty argument list too. With "--pictures out", the first starts with "--"
        // and the second equals pictures, so the default maps are still checked.
        if (args.All(a => a.StartsWith("--", StringComparison.Ordinal) || a == pictures)) files.AddRange(LevelChecker.LevelFiles(Path.Combine(content, "maps")));
        if (files.Count == 0)
        {
            Console.Error.WriteLine("check: no level maps to check");
            return 2;
        }
        int failed = 0;
        var widths = new List<int>();
        var seconds = new List<float>();
        foreach (var file in files)
        {
            var report = LevelChecker.Check(file, content);
            // Both lists grow together and skip maps without an analysis, so one count guards
            // every Min and Max below.
            if (report.Analysis != null) { widths.Add(report.Width); seconds.Add(report.Analysis.MainSeconds + report.Analysis.RoomSeconds); }
            // Counts maps, not faults: a failed map with three faults adds one.
            if (!report.Ok) failed++;
            foreach (var f in report.Faults) Console.WriteLine($"{report.File}: {f}");
            if (pictures != null && report.Map != null)
                Art.Png.Write(Path.Combine(pictures, Path.ChangeExtension(report.File, ".png")), LevelPicture.Render(report.Map, report.Analysis));
        }
        var inv = CultureInfo.InvariantCulture;
        if (widths.Count > 0)
            Console.WriteLine(string.Create(inv, $"levels: width {widths.Min()} to {widths.Max()} tiles (mean {widths.Average():0}); checked walk {seconds.Min():0} to {seconds.Max():0} s of the 200 s clock"));
        Console.WriteLine($"check: {files.Count - failed} passed, {failed} failed");
        return failed > 0 ? 1 : 0;
    }
}
