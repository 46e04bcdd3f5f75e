using Hopscape.Engine.Tmx;

namespace Hopscape.Tools.Levels;

/// <summary>Prints the level-design figures of a folder of maps: bonus-room variety, terrain, hazards, set pieces.</summary>
public sealed class StatsCommand : IToolCommand
{
    public string Name => "level-stats";
    public string Usage => "[FOLDER]   level-design figures of the maps in FOLDER (default content/maps)";

    public int Run(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : Path.Combine(Program.RepoRoot(), "content", "maps");
        var files = LevelChecker.LevelFiles(folder);
        if (files.Count == 0)
        {
            Console.Error.WriteLine($"level-stats: no level maps in \"{folder}\"");
            return 2;
        }
        var stats = files.AsParallel().AsOrdered().Select((f, i) =>
        {
            var model = MapModel.FromTmx(TmxReader.Load(f));
            return LevelStats.Of(i + 1, model, LevelAnalysis.Run(model));
        }).ToList();
        Console.Write(LevelStats.Summary(stats));
        return 0;
    }
}
