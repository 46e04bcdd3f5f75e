/*
 * Measures what the engine spends on a frame when the components themselves do almost nothing. Run
 * registers a scene of 2,000 Busy objects, starts it, adds the tweens to its first 300 roots and
 * lets 120 frames pass before measuring 600. Time is taken per frame, while allocations and
 * collections are taken as differences across the whole stretch.
 */
using System.Diagnostics;
using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Tweens;

namespace Hopscape.Bench;

/// <summary>The engine's own cost per frame headless: 2,000 running components, 300 tweens, 300 pending scheduled calls.</summary>
public sealed class EngineBench : IBenchmark
{
    public string Name => "engine-frame";

    private sealed class Busy : Component
    {
        public float acc;
        public override void OnUpdate() => acc += Time.DeltaTime;
        public override void OnPhysicsStep() => acc -= Time.DeltaTime;
        /// <summary>
        /// Reached by name, from the scheduled calls and from the tweens' completion setting, where
        /// it is a plain string that a rename would not update.
        /// </summary>
        public void Later() => acc = 0;
    }

    public void Run(Report report)
    {
        using var engine = new GameEngine(new HeadlessBackend());
        engine.Scenes.Register("Bench", e =>
        {
            for (int i = 0; i < 2000; i++)
            {
                var go = e.CreateObject("busy" + i);
                go.LocalPosition = new Vector3(i % 100, i / 100, 0);
                var c = go.AddComponent<Busy>();
                // Far enough away that they stay pending through the whole run.
                if (i < 300) c.Invoke(nameof(Busy.Later), 1000f + i);
            }
        });
        engine.Start("Bench");
        var roots = engine.Scenes.Active.Roots;
        // Durations step from 0.5 to 3.49, so the tweens do not all turn round in the same frame.
        for (int i = 0; i < 300; i++)
            engine.Tweens.MoveY(roots[i], roots[i].Position.Y + 1, new TweenArgs(0.5f + i * 0.01f) { Loop = LoopType.PingPong, Ease = Ease.EaseInOutSine, OnComplete = "Later" });

        for (int i = 0; i < 120; i++) engine.RunFrame();

        const int frames = 600;
        // Sized up front, so the list does not grow and add its own garbage to the allocation
        // figure.
        var times = new List<double>(frames);
        int gen0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            engine.RunFrame();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Both counters are read before sorting and reporting, which may allocate. Bytes cover
        // this thread only; collections cover the process.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int collections = GC.CollectionCount(0) - gen0;
        times.Sort();

        report.Figure("median_ms", Program.Median(times), "ms");
        // Index 570 of 600 ascending times, which is why the list is sorted first.
        report.Figure("p95_ms", times[(int)(frames * 0.95)], "ms");
        report.Figure("gen0_collections", collections, "count");
        report.Figure("allocated_bytes_per_frame", allocated / (double)frames, "bytes");
        report.Figure("components", engine.ComponentCount, "count");
        report.Figure("tweens", engine.Tweens.RunningCount, "count");
        report.Figure("scheduled", engine.Scheduler.PendingCount, "count");
    }
}
