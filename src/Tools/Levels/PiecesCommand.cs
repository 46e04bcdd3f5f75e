using Hopscape.Engine.Tmx;

namespace Hopscape.Tools.Levels;

/// <summary>
/// Tries every set piece on its own, in a late level of each world it suits: flat ground, the piece, the
/// flag. A piece the path checks cannot cross (or whose secret they cannot reach) is named with its fault.
/// </summary>
public sealed class PiecesCommand : IToolCommand
{
    public string Name => "pieces";
    public string Usage => "[NAME ...] [--out DIR]   check that every set piece (or the one named) can be crossed in each world it suits";

    /// <summary>A level of the world late enough to have all of the world's kinds; castles use the world's second castle.</summary>
    public static int TrialLevel(int world) => world == 0 ? 120 : Math.Min(LevelSpec.LevelCount - 1, (world - 1) * LevelSpec.LevelsPerWorld + 19);

    public static List<string> Trial(SetPiece p, string tilesets, string? outDir = null)
    {
        var faults = new List<string>();
        foreach (int world in p.Worlds.Order())
        {
            var spec = LevelSpec.For(TrialLevel(world)) with { Room = RoomKind.None };
            var builder = new CourseBuilder(spec);
            var map = builder.BuildTrial(p);
            string tmx = TmxLevelWriter.Write(map, tilesets);
            if (outDir != null) File.WriteAllText(Path.Combine(outDir, $"{p.Name}-{world}.tmx"), tmx);
            var parsed = TmxReader.Parse(tmx, "trial", LevelGenerator.MapsFolderOf(tilesets), null);
            var analysis = LevelAnalysis.Run(MapModel.FromTmx(parsed));
            foreach (var f in analysis.Faults.Where(f => !f.Contains("no bonus room", StringComparison.Ordinal) && !f.Contains("has no secret", StringComparison.Ordinal)))
                faults.Add($"{p.File}:{p.Line}: piece \"{p.Name}\" in world {world}: {f}");
        }
        return faults;
    }

    public int Run(string[] args)
    {
        string tilesets = Path.Combine(Program.RepoRoot(), "content", "maps", "tilesets");
        string? outDir = null;
        int at = Array.IndexOf(args, "--out");
        if (at >= 0 && at + 1 < args.Length)
        {
            outDir = args[at + 1];
            Directory.CreateDirectory(outDir);
            args = args.Where((_, i) => i != at && i != at + 1).ToArray();
        }
        var pieces = SetPiece.Library.Where(p => args.Length == 0 || args.Contains(p.Name)).ToList();
        var faults = pieces.AsParallel().AsOrdered().SelectMany(p => Trial(p, tilesets, outDir)).ToList();
        foreach (var f in faults) Console.WriteLine(f);
        Console.WriteLine($"pieces: {pieces.Count} tried, {faults.Count} faults");
        return faults.Count > 0 ? 1 : 0;
    }
}
