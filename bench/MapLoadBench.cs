/*
 * Times how long the game scene takes to load a level, first a generated one and then the largest
 * level file in content/maps. GenerateLevel writes the map text, Run saves it in a temporary
 * folder under the name the game expects for level 1, and TimeLoad loads a given folder and level
 * repeatedly with a new engine each time. The chosen level and the loaded map's width pass through
 * the shared GameManager, so the loads must run one after another.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Hopscape.Engine;
using Hopscape.Engine.Headless;
using Hopscape.Game;
using Hopscape.Game.Core;
using Hopscape.Game.Level;
using Hopscape.Game.Scenes;

namespace Hopscape.Bench;

/// <summary>
/// Loading one large level: reading the document, parsing it, drawing its tile layers and spawning every
/// object of its object layers, timed as the first frame of the game scene. A generated level far busier
/// than any real one (400 tiles wide, two full tile layers, about a thousand objects) shows the headroom;
/// the largest committed level is timed too when the levels are there.
/// </summary>
public sealed class MapLoadBench : IBenchmark
{
    public string Name => "map-load";

    public void Run(Report report)
    {
        var dir = Directory.CreateTempSubdirectory("hopscape-map-load-");
        try
        {
            // The name has to match the level number given to TimeLoad below.
            string path = Path.Combine(dir.FullName, MapDocument.LevelFileName(1));
            File.WriteAllText(path, GenerateLevel(400, out int objects));
            // The reader only checks that the tileset picture exists; the headless backend never decodes it.
            File.WriteAllBytes(Path.Combine(dir.FullName, "tiles.png"), Convert.FromBase64String(
                "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg=="));
            report.Figure("objects", objects, "objects");

            var times = TimeLoad(dir.FullName, 1);
            report.Figure("median_ms", Program.Median(times), "ms");
            report.Figure("max_ms", times.Max(), "ms");

            // The largest committed level, the one a player actually waits for.
            var real = Path.Combine("content", "maps");
            // Size on disk stands for how big a level is. The path is relative to the working
            // directory, and a missing or empty folder gives null, which leaves out the real
            // figures.
            var largest = Directory.Exists(real)
                ? Directory.EnumerateFiles(real, "level*.tmx").OrderByDescending(f => new FileInfo(f).Length).FirstOrDefault()
                : null;
            // Skips the five letters of "level", so level127.tmx gives 127. NumberStyles.None
            // takes digits only, so a name with anything else after the prefix is passed over.
            if (largest != null && int.TryParse(Path.GetFileNameWithoutExtension(largest).AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int level))
            {
                // Reported because the largest file can change as levels are edited, and the times
                // compare only for the same level.
                report.Figure("real_level", level, "level");
                var realTimes = TimeLoad(real, level);
                report.Figure("real_median_ms", Program.Median(realTimes), "ms");
                report.Figure("real_max_ms", realTimes.Max(), "ms");
            }
        }
        finally { dir.Delete(true); }
    }

    /// <summary>Times the game scene's first frame (the whole load) 30 times after 5 warm-ups.</summary>
    private static List<double> TimeLoad(string mapsDir, int level)
    {
        var times = new List<double>();
        for (int i = 0; i < 35; i++)
        {
            GameManager.Instance.CurrentLevel = level;
            // A new engine for each pass keeps one load's objects out of the next. It is disposed
            // at the end of the pass, outside the timed part.
            using var engine = new GameEngine(new HeadlessBackend(), new EngineOptions { ContentRoot = "content" });
            GameBoot.Register(engine, new GameBootOptions { MapsDir = mapsDir });
            engine.Start(GameScene.Name);
            // Registration and Start come before the clock; the load itself happens in the first
            // frame.
            var sw = Stopwatch.StartNew();
            engine.RunFrame();
            sw.Stop();
            // A width above zero is the sign that the map was loaded. Throwing here, with the last
            // log lines, keeps a failed load from passing as a very fast one.
            if (GameManager.Instance.mapWidth <= 0) throw new InvalidOperationException("the level did not load: " + string.Join(" | ", engine.Log.Last(5)));
            if (i >= 5) times.Add(sw.Elapsed.TotalMilliseconds);
            // Cleared so that the next pass cannot mistake this map's width for its own.
            GameManager.Instance.mapWidth = 0;
        }
        return times;
    }

    /// <summary>
    /// Builds the map as XML text, with two tile layers followed by the object layers. The seed is
    /// fixed, so each run loads the same level. Width sizes only the tile layers; the object
    /// columns further down are constants and do not follow it.
    /// </summary>
    private static string GenerateLevel(int width, out int objectCount)
    {
        // Numbers are written the same way on every machine; a decimal comma would break the
        // values.
        var inv = CultureInfo.InvariantCulture;
        var rng = new Random(7);
        var sb = new StringBuilder();
        sb.Append(inv, $"<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.10\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{width}\" height=\"15\" tilewidth=\"32\" tileheight=\"32\" infinite=\"0\">\n");
        sb.Append(" <tileset firstgid=\"1\" name=\"tiles\" tilewidth=\"32\" tileheight=\"32\" tilecount=\"64\" columns=\"8\">\n  <image source=\"tiles.png\" width=\"256\" height=\"256\"/>\n </tileset>\n");
        foreach (var layer in new[] { "back", "ground" })
        {
            sb.Append(inv, $" <layer name=\"{layer}\" width=\"{width}\" height=\"15\">\n  <data encoding=\"csv\">\n");
            for (int row = 0; row < 15; row++)
            {
                for (int col = 0; col < width; col++)
                {
                    // Ground fills rows 13 and 14 with tiles 1 to 4 in turn, so column 6 gets 3,
                    // and leaves the rows above at 0, meaning no tile. The back layer fills about
                    // one cell in four with a random tile from 1 to 64, the range the tileset
                    // declares.
                    int gid = layer == "ground" ? (row >= 13 ? 1 + (col % 4) : 0) : rng.Next(0, 4) == 0 ? 1 + rng.Next(64) : 0;
                    sb.Append(gid.ToString(inv));
                    // A comma follows every cell except the very last, so the row ends do not
                    // produce an extra empty value.
                    if (row < 14 || col < width - 1) sb.Append(',');
                }
                sb.Append('\n');
            }
            sb.Append("  </data>\n </layer>\n");
        }
        int id = 1;
        // Writes one object layer, asking make for each object's place in tiles and multiplying by
        // 32 for pixels: the third physics block, (10, 13, 4, 2), becomes x 320, y 416, 128 x 64.
        // The id counter is shared by all layers, which keeps ids unique, and an empty property
        // text writes no property.
        void Layer(string name, int count, Func<int, (float x, float y, float w, float h, string p1, string p2)> make)
        {
            sb.Append(inv, $" <objectgroup name=\"{name}\">\n");
            for (int i = 0; i < count; i++)
            {
                var (x, y, w, h, p1, p2) = make(i);
                sb.Append(inv, $"  <object id=\"{id++}\" x=\"{x * 32}\" y=\"{y * 32}\" width=\"{w * 32}\" height=\"{h * 32}\">\n   <properties>\n");
                if (p1.Length > 0) sb.Append(inv, $"    <property name=\"1\" value=\"{p1}\"/>\n");
                if (p2.Length > 0) sb.Append(inv, $"    <property name=\"2\" value=\"{p2}\"/>\n");
                sb.Append("   </properties>\n  </object>\n");
            }
            sb.Append(" </objectgroup>\n");
        }
        string[] enemies = { "worm", "snail", "turtle", "frog", "hedgehog", "spider", "bird", "bee", "crab", "cactus", "saw", "fireball" };
        string[] bonuses = { "coin", "star", "diamond", "mush", "baloon" };
        // Blocks four tiles wide start every five tiles, leaving one-tile gaps; their top is row
        // 13, where the ground tiles begin.
        Layer("physics", 80, i => (i * 5, 13, 4, 2, "", ""));
        Layer("enemies_obstacles", 60, i => (i * 6 + 3, 12, 1, 1, "", ""));
        Layer("player", 1, _ => (2, 11, 1, 1, "", ""));
        Layer("enemies", 120, i => (10 + i * 3, 11, 1, 1, enemies[i % enemies.Length], ""));
        Layer("bonus_blocks", 60, i => (8 + i * 6, 8, 1, 1, bonuses[i % bonuses.Length], ""));
        Layer("hidden_blocks", 20, i => (11 + i * 18, 8, 1, 1, bonuses[i % bonuses.Length], ""));
        // The first property cycles through 0, 1 and 2, and every fifth block also carries a coin,
        // 20 of the 100.
        Layer("destroyable_blocks", 100, i => (9 + i * 4, 8, 1, 1, (i % 3).ToString(inv), i % 5 == 0 ? "coin" : ""));
        Layer("stand_destroy_blocks", 20, i => (30 + i * 17, 6, 1, 1, "", ""));
        Layer("coins", 400, i => (i, 5 + i % 3, 1, 1, "", ""));
        Layer("trampoline", 10, i => (40 + i * 35, 12, 1, 1, "", ""));
        Layer("trap", 20, i => (20 + i * 19, 14, 3, 1, "", ""));
        Layer("checkpoint", 2, i => (150 + i * 100, 11, 1, 1, "", ""));
        // The count must equal the number of names in the array, since i indexes it directly.
        Layer("hidden_bonus_level", 6, i => (360 + i, 2, 1, 1, new[] { "isHiddenBonus", "enter", "fall", "exit", "spawn", "clouds_finish" }[i], "under"));
        Layer("finish", 1, _ => (340, 3, 1, 1, "", ""));
        foreach (var name in new[] { "platform_motor_big", "platform_motor", "platform_zigzag", "platform_gravity", "platform_vertical", "platform_vertical_multiple" })
            Layer(name, 4, i => (60 + i * 70, 6, 3, 1, "", ""));
        Layer("platform_horizontal", 8, i => (70 + i * 40, 7, 3, 1, "6", ""));
        sb.Append("</map>\n");
        // Ids start at 1 and the counter ends one past the last, so 933 means 932 objects.
        objectCount = id - 1;
        return sb.ToString();
    }
}
