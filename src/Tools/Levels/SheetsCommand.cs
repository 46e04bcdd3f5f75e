/*
 * Draws a PNG contact sheet for each world from the maps in content/maps. Run reads its options,
 * has StatsCommand.Load read and check all the levels, then groups them by world and hands each
 * group to LevelSheets.
 */
using System.Globalization;

namespace Hopscape.Tools.Levels;

/// <summary>Writes one contact sheet per world: every level's picture with its checked path, small, under its number.</summary>
public sealed class SheetsCommand : IToolCommand
{
    public string Name => "level-sheets";
    public string Usage => "[--out DIR] [--scale PIXELS_PER_TILE]   a contact sheet of each world's levels (default content/levels/sheets, 3 pixels a tile)";

    public int Run(string[] args)
    {
        string outDir = Path.Combine(SetPiece.Folder, "sheets");
        int scale = 3;
        for (int i = 0; i < args.Length; i++)
        {
            // An option without a value falls through to the usage error. NumberStyles.None
            // accepts digits only, so a scale of -3 is refused too.
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--scale" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out scale)) { }
            else
            {
                Console.Error.WriteLine($"level-sheets: unexpected argument \"{args[i]}\"; usage: level-sheets {Usage}");
                return 2;
            }
        }
        var levels = StatsCommand.Load(Path.Combine(Program.RepoRoot(), "content", "maps"));
        Directory.CreateDirectory(outDir);
        // Level numbers start at 1, so 1 is subtracted before dividing; otherwise the last level
        // of each world would land in the next one's sheet.
        foreach (var world in levels.GroupBy(l => (l.Level - 1) / LevelSpec.LevelsPerWorld + 1))
        {
            string file = Path.Combine(outDir, $"world{world.Key}.png");
            Art.Png.Write(file, LevelSheets.Sheet(world.Select(l => (l.Level, l.Map, l.Analysis)).ToList(), scale));
            Console.WriteLine("wrote " + file);
        }
        return 0;
    }
}
