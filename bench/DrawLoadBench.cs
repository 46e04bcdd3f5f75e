/*
 * Measures how much drawing the menu and level 1 ask for, without opening a window. Run plays each
 * scene for 600 headless frames, then takes the backend's last draw list and passes every quad to
 * Add, which uses Area and Inside to split it into on-screen and off-screen parts. World quads are
 * converted to screen coordinates first, while interface quads are used as they are. The 1280 by
 * 720 size is repeated in the backend, the clipping and the final division, so these must change
 * together.
 */
using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Headless;
using Hopscape.Game;
using Hopscape.Game.Core;
using Hopscape.Game.Scenes;

namespace Hopscape.Bench;

/// <summary>
/// What a frame asks the rasteriser for, menu against level, in a 1280x720 window: quads, and the screen area
/// they cover in multiples of the window (overdraw). With software rendering that area is most of a frame's cost.
/// </summary>
public sealed class DrawLoadBench : IBenchmark
{
    public string Name => "draw-load";

    public void Run(Report report)
    {
        foreach (var (name, scene, level) in new[] { ("menu", MenuScene.Name, 0), ("level1", GameScene.Name, 1) })
        {
            // The level sits in a shared singleton, so it is set before the scene starts; the menu
            // gets 0.
            GameManager.Instance.CurrentLevel = level;
            var backend = new HeadlessBackend(new Vector2(1280, 720));
            using var engine = new GameEngine(backend, new EngineOptions { ContentRoot = "content" });
            GameBoot.Register(engine, new GameBootOptions());
            engine.Start(scene);
            for (int f = 0; f < 600; f++) engine.RunFrame();
            var list = backend.LastFrame!;
            double world = 0, ui = 0, offscreen = 0;
            int offQuads = 0;
            void Add(Vector2 a, Vector2 b, Vector2 c, Vector2 d, ref double sum)
            {
                double area = Area(a, b, c, d), inside = Inside(a, b, c, d);
                sum += inside;
                offscreen += area - inside;
                // A quad lying wholly outside the window counts here, and so does one with no
                // area.
                if (inside <= 0) offQuads++;
            }
            foreach (var q in list.World) Add(list.WorldToScreen(q.P0), list.WorldToScreen(q.P1), list.WorldToScreen(q.P2), list.WorldToScreen(q.P3), ref world);
            foreach (var q in list.Ui) Add(q.P0, q.P1, q.P2, q.P3, ref ui);
            // With DRAWLOAD_TOP=1 the eight object names covering most interface area are printed
            // too; quads without a source are grouped under "?".
            if (Environment.GetEnvironmentVariable("DRAWLOAD_TOP") == "1")
                foreach (var g in list.Ui.ToArray().GroupBy(q => q.Source?.GameObject.Name ?? "?").Select(g => (g.Key, g.Count(), g.Sum(q => Inside(q.P0, q.P1, q.P2, q.P3)) / (1280.0 * 720))).OrderByDescending(g => g.Item3).Take(8))
                    Console.WriteLine($"  {g.Key}: {g.Item2} quads, {g.Item3:0.00} screens");
            double screen = 1280.0 * 720.0;
            report.Figure($"{name}.world_quads", list.WorldCount, "count");
            report.Figure($"{name}.ui_quads", list.UiCount, "count");
            report.Figure($"{name}.world_cover", world / screen, "screens");
            report.Figure($"{name}.ui_cover", ui / screen, "screens");
            report.Figure($"{name}.offscreen_quads", offQuads, "count");
            report.Figure($"{name}.offscreen_cover", offscreen / screen, "screens");
        }
    }

    // The part of a quad's bounding box on the screen: the quads drawn here are upright rectangles.
    private static double Inside(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float x0 = Math.Max(0, Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X))), x1 = Math.Min(1280, Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)));
        float y0 = Math.Max(0, Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y))), y1 = Math.Min(720, Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)));
        // The check does more than skip empty overlaps: a quad outside on both axes would give two
        // negative lengths and a positive product. A 100 x 50 quad starting at x = -40 and within
        // the height keeps 60 x 50 = 3000.
        return x1 > x0 && y1 > y0 ? (x1 - x0) * (double)(y1 - y0) : 0;
    }

    /// <summary>
    /// Shoelace formula, so the corners must come in order around the quad; Abs makes either
    /// direction work. Corners (0,0), (100,0), (100,50), (0,50) sum to 10000, halved to 5000.
    /// </summary>
    private static double Area(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Math.Abs((a.X * b.Y - b.X * a.Y) + (b.X * c.Y - c.X * b.Y) + (c.X * d.Y - d.X * c.Y) + (d.X * a.Y - a.X * d.Y)) / 2;
}
