/*
 * Renders one map to a PNG with its checked path, optionally cut to a range of columns. Run
 * separates options from the two file names, loads the map, has LevelAnalysis check it, and passes
 * both to LevelPicture. Wrong usage returns 2 and a map that fails to load returns 1.
 */
using Hopscape.Engine.Tmx;
using Hopscape.Game.Interface;

namespace Hopscape.Tools.Levels;

/// <summary>Draws one level, scaled down, with the path the checker found.</summary>
public sealed class RenderMapCommand : IToolCommand
{
    public string Name => "render-map";
    public string Usage => "MAP.tmx OUT.png [--scale PIXELS_PER_TILE] [--columns FROM:TO]   picture of a whole level and its checked path (a bare name is looked up in content/maps)";

    public int Run(string[] args)
    {
        var positional = new List<string>();
        int scale = LevelPicture.DefaultTilePixels, from = 0, to = int.MaxValue;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scale" && i + 1 < args.Length && int.TryParse(args[++i], out scale)) continue;
            if (args[i] == "--columns" && i + 1 < args.Length && args[i + 1].Split(':') is [var a, var b]
                && int.TryParse(a, out from) && int.TryParse(b, out to)) { i++; continue; }
            positional.Add(args[i]);
        }
        if (positional.Count != 2)
        {
            Console.Error.WriteLine($"usage: render-map {Usage}");
            return 2;
        }
        string path = positional[0];
        // The path as given wins; the content folder is tried only for a relative path that does
        // not exist.
        if (!File.Exists(path) && !Path.IsPathRooted(path))
        {
            string inContent = Path.Combine(Program.RepoRoot(), "content", "maps", path);
            if (File.Exists(inContent)) path = inContent;
        }
        TmxMap map;
        try { map = TmxReader.Load(path); }
        catch (Exception ex) when (ex is TmxException or IOException)
        {
            Console.Error.WriteLine("render-map: " + ex.Message);
            return 1;
        }
        var analysis = LevelAnalysis.Run(MapModel.FromTmx(map));
        var picture = LevelPicture.Render(map, analysis, scale);
        // The end column is exclusive, and clamping keeps at least one column: on a map 200 wide,
        // 500:600 becomes 199 to 200. The default end, int.MaxValue, becomes the map's width.
        from = Math.Clamp(from, 0, map.Width - 1);
        to = Math.Clamp(to, from + 1, map.Width);
        if (from > 0 || to < map.Width) picture = picture.Crop(from * scale, 0, (to - from) * scale, picture.H);
        Art.Png.Write(positional[1], picture);
        // Faults are reported but do not change the exit code, since the picture was still
        // written.
        foreach (var f in analysis.Faults) Console.Error.WriteLine($"{map.Name}: {f}");
        Console.WriteLine($"wrote {positional[1]} ({map.Width} x {map.Height} tiles)");
        return 0;
    }
}
