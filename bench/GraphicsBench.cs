/*
 * Measures drawing one fixed scene in two ways: as draw-list building with no window, and as
 * complete frames in a real window. GraphicsBenchScene.Build fills an engine with the same sprites
 * and interface elements for both, so their figures can be set side by side. DrawListBench calls
 * the graphics system directly and then runs whole headless frames. WindowFrameBench makes a
 * temporary content folder, runs the scene once for each entry in its size table, and removes the
 * folder at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Headless;
using Hopscape.Engine.RaylibBackend;
using RaylibBackend = Hopscape.Engine.RaylibBackend.RaylibBackend;
using Hopscape.Engine.UI;

namespace Hopscape.Bench;

/// <summary>The scene both graphics benchmarks draw: 2,000 sprites of one atlas in view and 200 interface elements.</summary>
internal static class GraphicsBenchScene
{
    public const int Sprites = 2000;
    public const int UiElements = 200;

    /// <summary>
    /// Expects an engine without this scene in it. The content root matters only where the atlas
    /// picture is really loaded, as in the window benchmark.
    /// </summary>
    public static void Build(GameEngine engine)
    {
        var cam = engine.CreateObject("Main Camera").AddComponent<Camera>();
        // The view is 15 units high and 15 x 19 / 11, about 25.9, wide. Centred on x = 12.95 it
        // spans about 0 to 25.9, the same ranges the sprite positions are drawn from below.
        cam.OrthographicSize = 7.5f;
        cam.SetFixedAspect(19f / 11f);
        cam.GameObject.LocalPosition = new Vector3(12.95f, 0, -10);
        var frames = new Sprite[16];
        // Cuts a 128 x 128 atlas into four rows of four 32-pixel cells: i = 6 is column 2, row 1,
        // so x = 64, y = 32. The picture generated in RunAt must keep that size.
        for (int i = 0; i < frames.Length; i++)
            frames[i] = new Sprite("bench_" + i, "art/bench.png", i % 4 * 32, i / 4 * 32, 32, 32, new Vector2(0.5f, 0f));
        // The fixed seed gives the same scene on every run. Adding or reordering calls to it moves
        // the sprites and makes new figures hard to compare with old ones.
        var rnd = new Random(7);
        for (int i = 0; i < Sprites; i++)
        {
            var r = engine.CreateObject("s" + i).AddComponent<SpriteRenderer>();
            r.Sprite = frames[i % frames.Length];
            // Orders 0 to 7 are spread at random, so creation order is not already drawing order.
            r.SortingOrder = rnd.Next(0, 8);
            r.FlipX = (i & 1) == 0;
            r.GameObject.LocalPosition = new Vector3((float)rnd.NextDouble() * 25.9f, (float)rnd.NextDouble() * 15f - 7.5f, 0);
        }
        var canvas = engine.CreateObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < UiElements; i++)
        {
            var go = engine.CreateObject("ui" + i, canvas.GameObject);
            UiElement el;
            if (i % 2 == 0)
            {
                var img = go.AddComponent<Image>();
                img.Sprite = frames[i % frames.Length];
                el = img;
            }
            else
            {
                var label = go.AddComponent<Label>();
                label.Text = "Score:\n" + (i * 37);
                label.FontSize = 20;
                el = label;
            }
            // Twenty columns 40 apart and ten rows 48 apart, roughly centred: i = 45 is column 5,
            // row 2, at (-180, -124).
            el.AnchoredPosition = new Vector2(i % 20 * 40 - 380, i / 20 * 48 - 220);
            el.SizeDelta = new Vector2(36, 40);
        }
    }
}

/// <summary>
/// Separates the cost of building the draw list from the rest of a frame, using the headless
/// backend so that no rasterising is included.
/// </summary>
public sealed class DrawListBench : IBenchmark
{
    public string Name => "draw-list";

    public void Run(Report report)
    {
        var backend = new HeadlessBackend(new Vector2(1280, 720));
        using var engine = new GameEngine(backend);
        GraphicsBenchScene.Build(engine);
        for (int i = 0; i < 60; i++) engine.RunFrame();
        // Repeated untimed builds get first-use work out of the way before allocations are
        // counted.
        for (int i = 0; i < 200; i++) engine.Graphics.BuildDrawList();

        const int runs = 1000;
        var times = new List<double>(runs);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        DrawList list = null!;
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            // No frame runs between builds, so the scene stands still and the last list's quad
            // counts describe the measured work.
            list = engine.Graphics.BuildDrawList();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        times.Sort();
        report.Figure("median_ms", Program.Median(times), "ms");
        report.Figure("p95_ms", times[(int)(runs * 0.95)], "ms");
        report.Figure("alloc_per_build", allocated / (double)runs, "bytes");
        report.Figure("world_quads", list.WorldCount, "quads");
        report.Figure("ui_quads", list.UiCount, "quads");

        // A whole headless frame of the same scene, for scale.
        var frames = new List<double>();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            sw.Restart();
            engine.RunFrame();
            sw.Stop();
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        report.Figure("frame_median_ms", Program.Median(frames), "ms");
        report.Figure("frame_alloc", (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0, "bytes");
    }
}

/// <summary>
/// Times real frames, drawing included, so it needs a display; without one it prints the reason and
/// reports no figures.
/// </summary>
public sealed class WindowFrameBench : IBenchmark
{
    public string Name => "window-frame";

    /// <summary>The windows measured: the default one and a full-HD one, where filling pixels costs most; full HD
    /// also filled (4.5 window pixels an art pixel), as 1280 x 720 is a whole 3 either way.</summary>
    private static readonly (int W, int H, PictureScaling Scaling)[] sizes =
        { (1280, 720, PictureScaling.PixelPerfect), (1920, 1080, PictureScaling.PixelPerfect), (1920, 1080, PictureScaling.Fill) };

    public void Run(Report report)
    {
        string? problem = RaylibBackend.DisplayProblem();
        if (problem != null)
        {
            Console.WriteLine($"{Name}: skipped, {problem}");
            return;
        }
        // The process id keeps two benchmark runs at the same time out of each other's folder.
        string root = Path.Combine(Path.GetTempPath(), "hopscape-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(root, "art"));
        try
        {
            foreach (var (w, h, scaling) in sizes) RunAt(report, root, w, h, scaling);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static void RunAt(Report report, string root, int w, int h, PictureScaling scaling)
    {
        // With VSync off, a frame's time is not padded by waiting for the screen to refresh. The
        // engine, declared later, is disposed before this backend.
        using var backend = new RaylibBackend(new RaylibOptions { Width = w, Height = h, VSync = false, TargetFps = -1, Scaling = scaling });
        string pic = Path.Combine(root, "art", "bench.png");
        // Only the first size creates the picture; later ones find it on disk. It must exist
        // before the scene is drawn, and the image is native memory, so it is unloaded by hand.
        if (!File.Exists(pic))
        {
            var img = Raylib_cs.Raylib.GenImageChecked(128, 128, 32, 32, new Raylib_cs.Color(200, 80, 40, 255), new Raylib_cs.Color(40, 120, 200, 255));
            Raylib_cs.Raylib.ExportImage(img, pic);
            Raylib_cs.Raylib.UnloadImage(img);
        }

        using var engine = new GameEngine(backend, new EngineOptions { ContentRoot = root });
        GraphicsBenchScene.Build(engine);
        for (int i = 0; i < 60; i++) engine.RunFrame();
        var times = new List<double>();
        var sw = new Stopwatch();
        var cpu = Process.GetCurrentProcess();
        var cpuBefore = cpu.TotalProcessorTime;
        for (int i = 0; i < 300; i++)
        {
            sw.Restart();
            engine.RunFrame();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Process can cache its values, so it is refreshed before the second reading. The time
        // sums all threads, so CPU per frame can exceed the wall time: 1200 ms over 300 frames is
        // 4 ms each.
        cpu.Refresh();
        double cpuMs = (cpu.TotalProcessorTime - cpuBefore).TotalMilliseconds / times.Count;
        times.Sort();
        double median = Program.Median(times);
        // Full HD is measured twice, so the filled run needs a suffix to keep its figures apart.
        var size = report.Sub(scaling == PictureScaling.Fill ? $"{w}x{h}-fill" : $"{w}x{h}");
        size.Figure("median_ms", median, "ms");
        size.Figure("p95_ms", times[(int)(times.Count * 0.95)], "ms");
        size.Figure("fps", 1000.0 / median, "fps");
        size.Figure("cpu_ms_per_frame", cpuMs, "ms");
        // Share of frames done within 16.67 ms: 285 of 300 gives 95%.
        size.Figure("frames_within_60hz", times.Count(t => t <= 1000.0 / 60) * 100.0 / times.Count, "%");
    }
}
