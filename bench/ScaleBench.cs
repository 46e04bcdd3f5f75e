/*
 * Holds two stress benchmarks for level loading. ScaleBench writes a long map to a temporary
 * folder for each kind of object, boots the real game on it without a display and times the
 * loading and the play frames. HostileMapsBench builds map texts in memory and hands them straight
 * to TmxReader, recording whether each was loaded or refused, how long that took and the process's
 * peak memory. ScaleBench reads the tilesets through a relative "content" path, so it must be
 * started from the folder that holds it.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Hopscape.Engine;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Tmx;
using Hopscape.Game;
using Hopscape.Game.Core;
using Hopscape.Game.Scenes;

namespace Hopscape.Bench;

/// <summary>
/// Levels of 10,000 objects of one kind (enemies, static boxes, coins) spread along a long map, simulated
/// headless: the cost of building the level and of a frame of play. A step that grows faster than the
/// number of objects shows here long before a real level gets that big.
/// </summary>
public sealed class ScaleBench : IBenchmark
{
    public string Name => "scale";

    private const int Objects = 10_000;
    private const int Frames = 240;

    public void Run(Report report)
    {
        foreach (var kind in new[] { "enemies", "boxes", "coins" })
        {
            string folder = Path.Combine(Path.GetTempPath(), "hopscape-scale-" + Guid.NewGuid().ToString("N"));
            try
            {
                WriteLevel(folder, kind);
                // The sub-report puts the kind into the names, as in scale.coins.load_ms.
                RunLevel(folder, report.Sub(kind));
            }
            finally { Directory.Delete(folder, true); }
        }
    }

    private static void RunLevel(string folder, Report report)
    {
        // Shared state of the game, set before the scene starts. Level 1 goes with the file name
        // level001.tmx that WriteLevel uses.
        GameManager.Instance.CurrentLevel = 1;
        using var engine = new GameEngine(new HeadlessBackend(), new EngineOptions { ContentRoot = "content" });
        GameBoot.Register(engine, new GameBootOptions { MapsDir = folder });
        engine.Start(GameScene.Name);
        // The clock starts after Start returns, so load_ms is the cost of the first two frames.
        // Those frames are kept out of the play figures below.
        var sw = Stopwatch.StartNew();
        engine.RunFrame();
        engine.RunFrame();
        report.Figure("load_ms", sw.Elapsed.TotalMilliseconds, "ms");
        var times = new List<double>(Frames);
        for (int f = 0; f < Frames; f++)
        {
            sw.Restart();
            engine.RunFrame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        double median = Program.Median(times);
        report.Figure("frame_median_ms", median, "ms");
        // Uses the mean, so slow frames count here though they barely move the median. A mean of 4
        // ms gives 250.
        report.Figure("frames_per_second", 1000 / times.Average(), "fps");
        report.Figure("errors", engine.Log.ErrorCount, "count");
    }

    /// <summary>
    /// Writes a map with the same ground and player each time and fills just one group with
    /// objects, so the kinds can be compared.
    /// </summary>
    private static void WriteLevel(string folder, string kind)
    {
        CopyTree(Path.Combine("content", "maps", "tilesets"), Path.Combine(folder, "tilesets"));
        // Objects stand two tiles apart from tile 20, so the last is at tile 9999 * 2 + 20 = 20018
        // of 20040.
        int width = Objects * 2 + 40;
        var sb = new StringBuilder();
        sb.Append($"<map version=\"1.10\" orientation=\"orthogonal\" width=\"{width}\" height=\"15\" tilewidth=\"32\" tileheight=\"32\">\n");
        sb.Append(" <properties><property name=\"level\" value=\"1\"/><property name=\"world\" value=\"1\"/><property name=\"theme\" value=\"world1\"/></properties>\n");
        sb.Append(" <tileset firstgid=\"1\" source=\"tilesets/world1.tsx\"/>\n");
        int id = 1;
        sb.Append(" <objectgroup name=\"physics\">\n");
        // The ground starts at 13 * 32 = 416 and is 64 high, which fills the bottom two of the 15
        // rows. The id counter runs on through the groups to keep object ids unique.
        sb.Append($"  <object id=\"{id++}\" x=\"0\" y=\"416\" width=\"{width * 32}\" height=\"64\"/>\n");
        // Box tops cycle through y 384, 352 and 320. The first of these rests on the ground at
        // 416.
        if (kind == "boxes")
            for (int i = 0; i < Objects; i++) sb.Append($"  <object id=\"{id++}\" x=\"{(i * 2 + 20) * 32}\" y=\"{384 - i % 3 * 32}\" width=\"32\" height=\"32\"/>\n");
        sb.Append(" </objectgroup>\n");
        // x 112 is well left of the first object at 20 * 32 = 640.
        sb.Append($" <objectgroup name=\"player\"><object id=\"{id++}\" name=\"player\" x=\"112\" y=\"416\"><point/></object></objectgroup>\n");
        sb.Append(" <objectgroup name=\"enemies\">\n");
        // The added 16 puts each point in the middle of its tile.
        if (kind == "enemies")
            for (int i = 0; i < Objects; i++)
                sb.Append($"  <object id=\"{id++}\" name=\"worm\" x=\"{(i * 2 + 20) * 32 + 16}\" y=\"400\"><properties><property name=\"1\" value=\"worm\"/></properties><point/></object>\n");
        sb.Append(" </objectgroup>\n <objectgroup name=\"coins\">\n");
        // Coins cycle through four heights, y 368, 336, 304 and 272.
        if (kind == "coins")
            for (int i = 0; i < Objects; i++) sb.Append($"  <object id=\"{id++}\" name=\"coin\" x=\"{(i * 2 + 20) * 32 + 16}\" y=\"{368 - i % 4 * 32}\"><point/></object>\n");
        sb.Append(" </objectgroup>\n</map>\n");
        File.WriteAllText(Path.Combine(folder, "level001.tmx"), sb.ToString());
    }

    /// <summary>
    /// Copies the files directly in the folder, without subfolders. The map names its tileset by a
    /// relative path, so the copy has to sit beside it.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}

/// <summary>
/// Maps made to hurt, each just under 10 MB: how long the reader takes to refuse them (or, for the
/// largest legal map, to read it) and the memory it needed on the way.
/// </summary>
public sealed class HostileMapsBench : IBenchmark
{
    public string Name => "hostile-maps";

    /// <summary>
    /// The largest_legal case replaces the width and height text in here, so the two strings must
    /// stay identical, or that case would keep the 4 x 4 size.
    /// </summary>
    private const string Head = "<map version=\"1.10\" orientation=\"orthogonal\" width=\"4\" height=\"4\" tilewidth=\"32\" tileheight=\"32\">\n";

    public void Run(Report report)
    {
        // One 256 x 256 layer of four-byte tile ids, 262,144 bytes before compression. The
        // many_layers case repeats it 20,000 times, so a small text stands for about 5.2 GB of
        // tile data.
        string zeros = Zlib(new byte[256 * 256 * 4]);
        // Each text is made by a function, so it is built when its turn comes and the large
        // strings need not be held together.
        var cases = new (string Name, Func<string> Text)[]
        {
            ("nested_groups", () => Head + Repeat("<group>", 700_000) + Repeat("</group>", 700_000) + "</map>"),
            ("nested_unknown", () => Head + Repeat("<x>", 1_200_000) + Repeat("</x>", 1_200_000) + "</map>"),
            ("many_elements", () => Head + Repeat("<x/>", 2_400_000) + "</map>"),
            ("many_layers", () => Head + string.Concat(Enumerable.Range(1, 20_000).Select(i => $"<layer id=\"{i}\" name=\"l{i}\" width=\"256\" height=\"256\"><data encoding=\"base64\" compression=\"zlib\">{zeros}</data></layer>\n")) + "</map>"),
            ("largest_legal", () => Head.Replace("width=\"4\" height=\"4\"", "width=\"2048\" height=\"1024\"")
                + $"<layer id=\"1\" name=\"g\"><data encoding=\"base64\" compression=\"zlib\">{Zlib(new byte[2048 * 1024 * 4])}</data></layer>"
                + "<objectgroup name=\"o\">" + string.Concat(Enumerable.Range(1, 50_000).Select(i => $"<object id=\"{i}\" x=\"{i * 8}\" y=\"0\" width=\"32\" height=\"32\"/>")) + "</objectgroup></map>"),
        };
        foreach (var (name, make) in cases)
        {
            string text = make();
            // Clears garbage from building the text, so that collecting it is less likely to fall
            // into the timed parse.
            GC.Collect();
            var sw = Stopwatch.StartNew();
            string outcome = "loaded";
            // TmxException alone counts as a refusal. Another exception ends the benchmark, so a
            // crash is not reported as a result.
            try { TmxReader.Parse(text, name + ".tmx", Path.GetTempPath()); }
            catch (TmxException) { outcome = "refused"; }
            sw.Stop();
            var r = report.Sub(name);
            // The texts are plain ASCII, so the number of characters is also the file size in
            // bytes.
            r.Figure("file_mb", text.Length / 1048576.0, "MB");
            // The outcome is part of the metric name, refused_ms or loaded_ms, so a change of
            // behaviour shows as a different figure.
            r.Figure(outcome + "_ms", sw.Elapsed.TotalMilliseconds, "ms");
            // This is the highest mark since the process started, so it can rise or stay level
            // from case to case but not fall.
            r.Figure("peak_process_mb", Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0, "MB");
        }
    }

    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    private static string Zlib(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The compressor must be disposed before ms is read, as that writes the last block and
        // checksum. The true argument keeps ms open afterwards.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, true)) z.Write(raw);
        return Convert.ToBase64String(ms.ToArray());
    }
}
