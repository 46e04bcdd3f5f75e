/*
 * Generates one map text, then parses and builds it again and again in a single headless engine,
 * destroying each result before the next. Times and allocations are recorded after five seconds of
 * warm-up, until there are 200 samples, while the very first load is reported apart as the cold
 * cost. MakeMap produces the text once from a fixed random seed, so runs work on the same input.
 * The temporary folder holds the images and the external tileset that the map refers to.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Hopscape.Engine;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Tmx;

namespace Hopscape.Bench;

/// <summary>Reading and building a level-sized map: 400 x 15 tiles, 3 tile layers, 2 tilesets, 600 objects.</summary>
public sealed class TmxBench : IBenchmark
{
    public string Name => "tmx-load";

    public void Run(Report report)
    {
        // The process id keeps two runs at the same time out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "hopscape-tmx-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            // The images are only checked to exist; their size is in the tilesets.
            File.WriteAllBytes(Path.Combine(folder, "ground.png"), new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' });
            File.WriteAllBytes(Path.Combine(folder, "items.png"), new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' });
            // 256 pixels at 32 a tile gives 8 columns and 8 rows, the 64 tiles that MakeMap counts
            // on for its item ids.
            File.WriteAllText(Path.Combine(folder, "items.tsx"),
                "<?xml version=\"1.0\"?>\n<tileset name=\"items\" tilewidth=\"32\" tileheight=\"32\" tilecount=\"64\" columns=\"8\">\n <image source=\"items.png\" width=\"256\" height=\"256\"/>\n</tileset>\n");
            // Built before the clock starts and kept in memory, so neither generating nor reading
            // the map text is timed.
            string text = MakeMap();

            var engine = new GameEngine(new HeadlessBackend());
            engine.Scenes.Register("bench", _ => { });
            engine.Start("bench");
            var parent = engine.CreateObject("loader");

            var times = new List<double>();
            var parseTimes = new List<double>();
            var bytes = new List<double>();
            int layers = 0;
            double coldMs = 0;
            // The first load runs on freshly compiled code; the figures after the warm-up show the steady cost,
            // once the runtime has recompiled the hot paths.
            var warmup = Stopwatch.StartNew();
            // Ends on the number of recorded samples, not on i, so the warm-up may take as many
            // loads as fit in five seconds.
            for (int i = 0; times.Count < 200; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                var map = TmxReader.Parse(text, "bench.tmx", folder);
                // Both times count from t0, so the later ms includes parsing. With 3 ms here and 5
                // ms there, building took 2 ms.
                double parseMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // The callback notes the layer count, which is checked once the loop is over.
                var root = TmxBuilder.Build(map, parent, 0, m => layers = m.Layers.Count);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
                // The first load is kept even though it falls in the warm-up and is not added to
                // the lists.
                if (i == 0) coldMs = ms;
                if (warmup.Elapsed.TotalSeconds >= 5)
                {
                    times.Add(ms);
                    parseTimes.Add(parseMs);
                    bytes.Add(alloc);
                }
                // Removes the built objects after the readings are taken, so clearing up is not
                // charged to the load and old maps don't pile up.
                engine.Destroy(root);
                engine.RunFrame();
            }
            report.Figure("median_ms", Program.Median(times), "ms");
            report.Figure("cold_ms", coldMs, "ms");
            report.Figure("parse_median_ms", Program.Median(parseTimes), "ms");
            report.Figure("max_ms", times.Max(), "ms");
            report.Figure("allocated_bytes", Program.Median(bytes), "bytes");
            report.Figure("text_bytes", Encoding.UTF8.GetByteCount(text), "bytes");
            // Three tile layers and three object groups make 6. This guards against timing a map
            // that was read only in part.
            if (layers != 6) throw new InvalidOperationException("the benchmark map did not build as expected");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static string MakeMap()
    {
        const int w = 400, h = 15;
        // The fixed seed makes the map repeatable. Values are drawn in sequence, so adding or
        // moving a call to rng changes the rest of the map and makes figures hard to compare with
        // earlier ones.
        var rng = new Random(7);
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        // 601 is the first free id after the 600 objects written below.
        sb.Append(CultureInfo.InvariantCulture, $"<map version=\"1.8\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{w}\" height=\"{h}\" tilewidth=\"32\" tileheight=\"32\" infinite=\"0\" nextobjectid=\"601\">\n");
        // These 128 tiles take ids 1 to 128, so the items tileset starts at 129 and its 64 tiles
        // end at 192.
        sb.Append(" <tileset firstgid=\"1\" name=\"ground\" tilewidth=\"32\" tileheight=\"32\" tilecount=\"128\" columns=\"16\">\n  <image source=\"ground.png\" width=\"512\" height=\"256\"/>\n </tileset>\n");
        sb.Append(" <tileset firstgid=\"129\" source=\"items.tsx\"/>\n");
        for (int layer = 0; layer < 3; layer++)
        {
            sb.Append(CultureInfo.InvariantCulture, $" <layer id=\"{layer + 1}\" name=\"tiles{layer}\" width=\"{w}\" height=\"{h}\">\n  <data encoding=\"csv\">\n");
            // In the first layer rows 11 to 14 are filled, 4 * 400 = 1600 tiles. The second layer
            // fills about one cell in four and the third about one in ten.
            for (int r = 0; r < h; r++)
            {
                for (int c = 0; c < w; c++)
                {
                    // Ground fills the lower rows, decoration is sparse above, items scattered.
                    uint gid = layer switch
                    {
                        0 => r >= 11 ? (uint)(1 + rng.Next(128)) : 0u,
                        1 => rng.Next(4) == 0 ? (uint)(1 + rng.Next(128)) : 0u,
                        _ => rng.Next(10) == 0 ? (uint)(129 + rng.Next(64)) | (rng.Next(2) == 0 ? TmxGid.FlipHorizontal : 0) : 0u,
                    };
                    // 0 marks an empty cell. Item ids may carry the horizontal flip bit, so about
                    // half of them exercise the reader's flag handling.
                    sb.Append(gid.ToString(CultureInfo.InvariantCulture));
                    // Leaves out the comma after the very last cell, giving 5999 commas for 6000
                    // cells. Row ends keep theirs.
                    if (r < h - 1 || c < w - 1) sb.Append(',');
                }
                sb.Append('\n');
            }
            sb.Append("  </data>\n </layer>\n");
        }
        // The order matters, because index 2, the coins, is written in another form below.
        string[] layers = { "physics", "enemies", "coins" };
        int id = 1;
        for (int l = 0; l < layers.Length; l++)
        {
            // Group ids 4 to 6 follow on from layer ids 1 to 3.
            sb.Append(CultureInfo.InvariantCulture, $" <objectgroup id=\"{4 + l}\" name=\"{layers[l]}\">\n");
            // id is not reset between groups, so they hold 1 to 200, 201 to 400 and 401 to 600.
            for (int i = 0; i < 200; i++, id++)
            {
                // Whole pixels inside the map, x up to 12799 and y up to 479.
                double x = rng.Next(w * 32), y = rng.Next(h * 32);
                // Coins are tile objects with an id from 129 to 192. The others are rectangles 32
                // to 256 wide with two properties each, so both ways of describing an object are
                // read.
                if (l == 2)
                    sb.Append(CultureInfo.InvariantCulture, $"  <object id=\"{id}\" gid=\"{129 + rng.Next(64)}\" x=\"{x}\" y=\"{y}\" width=\"32\" height=\"32\"/>\n");
                else
                    sb.Append(CultureInfo.InvariantCulture,
                        $"  <object id=\"{id}\" x=\"{x}\" y=\"{y}\" width=\"{32 * (1 + rng.Next(8))}\" height=\"32\">\n   <properties>\n    <property name=\"1\" value=\"snail\"/>\n    <property name=\"2\" value=\"{rng.Next(9)}\"/>\n   </properties>\n  </object>\n");
            }
            sb.Append(" </objectgroup>\n");
        }
        sb.Append("</map>\n");
        return sb.ToString();
    }
}
