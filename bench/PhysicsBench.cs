/*
 * Builds a fixed crowd of colliders in an empty scene and times the physics engine directly,
 * without running whole frames. Drive sets the walkers' velocities before each step, then Step and
 * DispatchReports run as a pair. The first 300 steps are not recorded, and the next 1000 give the
 * time and allocation figures.
 */
using System.Diagnostics;
using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Bench;

/// <summary>One physics step with the trigger pass and report delivery: 300 walking dynamic bodies, 2,000 static
/// boxes (ground tiles laid edge to edge and rows of blocks) and 500 trigger volumes (coins and feet sensors).</summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics-step";

    public void Run(Report report)
    {
        using var engine = new GameEngine(new HeadlessBackend());
        engine.Scenes.Register("bench", _ => { });
        engine.Start("bench");
        // Tile centres lie at half units and y -0.5, so the tiles cover x from 0 to 1000 with
        // their top at y 0.
        for (int i = 0; i < 1000; i++) Box(engine, $"tile{i}", i + 0.5f, -0.5f, 1, 1, false);
        // Makes two rows of 500 with a gap of one unit between blocks. Block 499 is in the row at
        // y 3.5, and block 500 starts the one at 6.5.
        for (int i = 0; i < 1000; i++) Box(engine, $"block{i}", (i % 500) * 2 + 0.5f, 3.5f + (i / 500) * 3, 1, 1, false);
        for (int i = 0; i < 300; i++) Box(engine, $"coin{i}", i * 3.3f + 1.7f, 1.6f, 0.6f, 0.6f, true);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 300; i++)
        {
            // The last walker starts at 299 * 3.3 + 1 = 987.7, still above the ground.
            var go = Box(engine, $"walker{i}", i * 3.3f + 1, 0.5f, 0.9f, 0.9f, false);
            var rb = go.AddComponent<Rigidbody>();
            rb.FixedRotation = true;
            rb.GravityScale = 3;
            // Neighbours start in opposite directions, so they run into each other.
            rb.Velocity = new Vector2(i % 2 == 0 ? 3.5f : -3.5f, 0);
            bodies.Add(rb);
            // 200 sensors and the 300 coins make up the 500 triggers.
            if (i < 200)
            {
                var feet = engine.CreateObject("feet", go);
                // The walker is 0.9 high, so -0.45 is its lower edge, and the sensor reaches 0.1
                // above and below it.
                feet.LocalPosition = new Vector3(0, -0.45f, 0);
                var fc = feet.AddComponent<BoxCollider>();
                fc.Size = new Vector2(0.8f, 0.2f);
                fc.IsTrigger = true;
            }
        }
        var physics = engine.Physics;
        float dt = engine.Time.FixedDeltaTime;
        // Keeps each walker's intended speed outside the body, because a collision can set the
        // velocity to 0 and the direction would be lost.
        var speeds = new float[bodies.Count];
        for (int i = 0; i < speeds.Length; i++) speeds[i] = bodies[i].Velocity.X;

        void Drive()
        {
            // The walking rule of the game's enemies: keep the speed, turn round when stopped or far out.
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                float x = rb.GameObject.Position.X;
                // Past an end the sign is fixed by the side, so a walker at x 0.8 gets 3.5 however
                // often this runs. A walker stopped elsewhere flips, from 3.5 to -3.5.
                if (rb.Velocity.X == 0 || x < 1 || x > 999) speeds[i] = x < 1 ? 3.5f : x > 999 ? -3.5f : -speeds[i];
                rb.Velocity = new Vector2(speeds[i], rb.Velocity.Y);
            }
        }

        // Lets the bodies settle and the code warm up before measuring.
        for (int i = 0; i < 300; i++) { Drive(); physics.Step(dt); physics.DispatchReports(); }

        const int samples = 1000;
        var times = new List<double>(samples);
        long allocated = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < samples; i++)
        {
            Drive();
            // Taken after Drive, so neither the allocation nor the time includes steering.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            physics.Step(dt);
            physics.DispatchReports();
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(sw.Elapsed.TotalMilliseconds);
        }

        report.Figure("median_ms", Program.Median(times), "ms");
        times.Sort();
        // Needs the sorted list. Index 950 of 1000 leaves 49 slower steps above it.
        report.Figure("p95_ms", times[(int)(samples * 0.95)], "ms");
        report.Figure("allocated_bytes_per_step", (double)allocated / samples, "B");
        report.Figure("colliders", physics.ColliderCount, "");
        report.Figure("bodies", physics.BodyCount, "");
    }

    private static GameObject Box(GameEngine engine, string name, float x, float y, float w, float h, bool trigger)
    {
        var go = engine.CreateObject(name);
        go.LocalPosition = new Vector3(x, y, 0);
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector2(w, h);
        c.IsTrigger = trigger;
        return go;
    }
}
