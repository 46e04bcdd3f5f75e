using System.Globalization;
using Hopscape.Engine;
using Hopscape.Engine.Tmx;
using Hopscape.Game.Core;

namespace Hopscape.Game.Level;

/// <summary>One player-made map on the level select's Custom page.</summary>
public sealed record CustomLevel(string Name, string Path)
{
    /// <summary>The file name the level's own best score and stars are kept under ("castle run.tmx").</summary>
    public string FileName => System.IO.Path.GetFileName(Path);
}

/// <summary>
/// Player-made levels: the data folder's "levels" folder (made on first start, with a README saying what
/// goes in it) and the --maps folder when one was given. Their best scores and stars live under keys of
/// their own, by file name, apart from the 130 levels' progress.
/// </summary>
public static class CustomLevels
{
    public const string FolderName = "levels";
    public const string ReadmeName = "README.txt";
    public const string PointsKey = "CUSTOM_POINTS:";
    public const string StarsKey = "CUSTOM_STARS:";
    /// <summary>Entries on one Custom page.</summary>
    public const int PerPage = 8;

    public const string ReadmeText =
        "Your own Hopscape levels go in this folder.\n" +
        "\n" +
        "Put Tiled maps (.tmx) here, with the tilesets (.tsx) and pictures (.png) they use beside them or in\n" +
        "folders under this one. Each map shows by its file name on the \"Custom\" page after the last world\n" +
        "of the level select. Saving a map (or one of its tilesets) while its level is played restarts the\n" +
        "level at once.\n" +
        "\n" +
        "A map follows the game's level-file convention: object layers \"physics\" (solid ground), \"player\"\n" +
        "(where the player starts), \"finish\" and the rest. The game's own maps and\n" +
        "content/maps/hopscape.tiled-project show the way; content/README.md has a section on making levels.\n" +
        "A map the game cannot play is named on screen with the reason, and nothing is lost.\n";

    /// <summary>The data folder's levels folder, or null for a run without a data folder.</summary>
    public static string? LevelsFolder(GameEngine engine) =>
        engine.Options.DataDir == null ? null : System.IO.Path.Combine(engine.Options.DataDir, FolderName);

    /// <summary>The --maps folder of this run, listed on the Custom page beside the levels folder.</summary>
    public static string? ExtraFolder { get; set; }

    /// <summary>Makes the levels folder and its README when they are missing; a failure is logged, never thrown.</summary>
    public static void EnsureFolder(GameEngine engine)
    {
        var folder = LevelsFolder(engine);
        if (folder == null) return;
        try
        {
            Directory.CreateDirectory(folder);
            var readme = System.IO.Path.Combine(folder, ReadmeName);
            if (!File.Exists(readme)) File.WriteAllText(readme, ReadmeText);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"could not make the custom levels folder \"{folder}\": {ex.Message}");
        }
    }

    /// <summary>Every .tmx map of the levels folder and of the --maps folder, sorted by name (then folder).</summary>
    public static List<CustomLevel> List(GameEngine engine)
    {
        var found = new List<CustomLevel>();
        foreach (var folder in new[] { LevelsFolder(engine), ExtraFolder })
        {
            if (folder == null || !Directory.Exists(folder)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*.tmx"))
                    // The pattern also matches "x.tmxy" on some systems; only the real extension counts.
                    if (string.Equals(System.IO.Path.GetExtension(file), ".tmx", StringComparison.OrdinalIgnoreCase))
                        found.Add(new CustomLevel(System.IO.Path.GetFileNameWithoutExtension(file), System.IO.Path.GetFullPath(file)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                engine.Log.Error($"could not list the custom levels in \"{folder}\": {ex.Message}");
            }
        }
        found.Sort((a, b) =>
        {
            int c = string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase);
            if (c == 0) c = string.CompareOrdinal(a.Name, b.Name);
            return c != 0 ? c : string.CompareOrdinal(a.Path, b.Path);
        });
        return found;
    }

    public static int PageCount(int levels) => Math.Max(1, (levels + PerPage - 1) / PerPage);

    public static int GetPoints(Prefs prefs, string fileName) => prefs.Store.GetInt(PointsKey + fileName);
    public static int GetStars(Prefs prefs, string fileName) => prefs.Store.GetInt(StarsKey + fileName);

    /// <summary>Keeps a finish of a custom level when it beats the stored best; true when it did.</summary>
    public static bool RecordFinish(Prefs prefs, string fileName, int score, int stars)
    {
        if (score <= GetPoints(prefs, fileName)) return false;
        prefs.Store.SetInt(PointsKey + fileName, score);
        prefs.Store.SetInt(StarsKey + fileName, stars);
        return true;
    }

    /// <summary>
    /// What the game's checker refuses in a map the reader accepted: a level nobody could start, stand in or
    /// finish. Null when the map can be played. The message names the file, the element and the line.
    /// </summary>
    public static string? Problem(TmxMap map)
    {
        var player = map.GetObjectLayer("player");
        if (player == null)
            return Refusal(map, "<map>", 1, "there is no object layer named \"player\"; it holds one object where the player starts");
        if (player.Objects.Count == 0)
            return Refusal(map, "<objectgroup name=\"player\">", player.Line, "the \"player\" layer has no object; put one where the player starts");
        var start = player.Objects[0];
        if (start.X < 0 || start.X > map.Width || start.Y < 0 || start.Y > map.Height)
            return Refusal(map, $"<object id=\"{start.Id}\">", start.Line,
                $"the player starts at tile ({Num(start.X)}, {Num(start.Y)}), outside the {map.Width} x {map.Height} map");
        var ground = map.GetObjectLayer("physics");
        if (ground == null || ground.Objects.Count == 0)
            return Refusal(map, ground == null ? "<map>" : "<objectgroup name=\"physics\">", ground?.Line ?? 1,
                "there is nothing to stand on: solid ground is the rectangles of an object layer named \"physics\"");
        var finish = map.GetObjectLayer("finish");
        if (finish == null || finish.Objects.Count == 0)
            return Refusal(map, finish == null ? "<map>" : "<objectgroup name=\"finish\">", finish?.Line ?? 1,
                "the level has no end: put one object in an object layer named \"finish\" where the flag stands");
        return null;
    }

    private static string Refusal(TmxMap map, string element, int line, string problem) =>
        new TmxException(System.IO.Path.GetFileName(map.DocumentPath ?? map.Name), element, line, problem).Message;

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
