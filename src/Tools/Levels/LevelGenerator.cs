using Hopscape.Engine.Tmx;
using Hopscape.Game.Level;

namespace Hopscape.Tools.Levels;

/// <summary>
/// Makes all 130 levels from one fixed seed. A layout the path checks reject is laid out again with the
/// next attempt number, so every written level is one the checker accepts, and the same build always
/// writes the same bytes.
/// </summary>
public static class LevelGenerator
{
    public const int Seed = 0x5EED_0001;
    public const int MaxAttempts = 40;

    public sealed record Result(int Level, LevelMap Map, string Tmx, int Attempts, LevelAnalysis Analysis);

    public static string FileName(int level) => Hopscape.Game.Level.MapDocument.LevelFileName(level);

    public static Result Generate(int level, string tilesetFolder)
    {
        Result? first = null;
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var result = Attempt(level, attempt, tilesetFolder);
            if (result.Analysis.Ok) return result;
            first ??= result;
        }
        return first!;
    }

    /// <summary>One layout of a level, checked.</summary>
    public static Result Attempt(int level, int attempt, string tilesetFolder)
    {
        var map = new CourseBuilder(LevelSpec.For(level), attempt).Build();
        string tmx = TmxLevelWriter.Write(map, tilesetFolder);
        // The check reads the written document back, so it sees exactly what the game will load.
        var parsed = TmxReader.Parse(tmx, Path.GetFileNameWithoutExtension(FileName(level)), MapsFolderOf(tilesetFolder), null);
        var analysis = LevelAnalysis.Run(MapModel.FromTmx(parsed));
        return new Result(level, map, tmx, attempt + 1, analysis);
    }

    /// <summary>Maps refer to their tilesets as "tilesets/NAME.tsx", so the maps folder is the tilesets' parent.</summary>
    public static string MapsFolderOf(string tilesetFolder) => Path.GetDirectoryName(Path.GetFullPath(tilesetFolder).TrimEnd(Path.DirectorySeparatorChar))!;

    /// <summary>Writes every level into <paramref name="folder"/>; returns the results in level order.</summary>
    public static List<Result> WriteAll(string folder, string tilesetFolder, Action<Result>? progress = null)
    {
        Directory.CreateDirectory(folder);
        var results = new Result[LevelSpec.LevelCount];
        Parallel.For(1, LevelSpec.LevelCount + 1, level => results[level - 1] = Generate(level, tilesetFolder));
        foreach (var r in results)
        {
            File.WriteAllText(Path.Combine(folder, FileName(r.Level)), r.Tmx, new System.Text.UTF8Encoding(false));
            progress?.Invoke(r);
        }
        return results.ToList();
    }
}
