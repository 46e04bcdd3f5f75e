using System.Diagnostics;
using Hopscape.Engine;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Input;
using Hopscape.Game;
using Hopscape.Game.Core;
using Hopscape.Game.Scenes;

namespace Hopscape.Bench;

/// <summary>
/// A whole real level simulated headless: level 1 with the player running right and hopping now and
/// then, for 60 simulated seconds. Reports the cost of one frame of real play (game code, physics,
/// tweens, draw-list) and the garbage it leaves in steady play.
/// </summary>
public sealed class LevelSimBench : IBenchmark
{
    public string Name => "level-sim";

    private const int Frames = 3600;
    private const int WarmUpFrames = 300;

    public void Run(Report report)
    {
        GameManager.Instance.CurrentLevel = 1;
        var backend = new HeadlessBackend();
        using var engine = new GameEngine(backend, new EngineOptions { ContentRoot = "content" });
        GameBoot.Register(engine, new GameBootOptions());
        engine.Start(GameScene.Name);
        var times = new List<double>(Frames);
        int gen0Before = 0;
        long allocatedBefore = 0;
        backend.Script.Press(Key.Right);
        backend.Script.Press(Key.Z);
        for (int f = 0; f < Frames; f++)
        {
            // Hop for a quarter second every two seconds, as a player clearing small obstacles would.
            if (f % 120 == 0) backend.Script.Press(Key.Space);
            if (f % 120 == 15) backend.Script.Release(Key.Space);
            if (f == WarmUpFrames)
            {
                gen0Before = GC.CollectionCount(0);
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            }
            var sw = Stopwatch.StartNew();
            engine.RunFrame();
            sw.Stop();
            if (f >= WarmUpFrames) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        int steady = Frames - WarmUpFrames;
        report.Figure("frame_median_ms", Program.Median(times), "ms");
        report.Figure("frame_p95_ms", times.OrderBy(t => t).ElementAt((int)(times.Count * 0.95)), "ms");
        report.Figure("gen0_collections", GC.CollectionCount(0) - gen0Before, "count");
        report.Figure("allocated_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)steady, "bytes");
        report.Figure("player_x", GameManager.Instance.player?.Position.X ?? float.NaN, "units");
        report.Figure("errors", engine.Log.ErrorCount, "count");
    }
}
