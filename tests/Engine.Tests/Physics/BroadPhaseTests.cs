/*
 * Compares the physics world's answers with brute force: point, box and ray queries, and the
 * trigger pairs of each step, are worked out again by testing the colliders one by one. Both tests
 * build their scene with Scatter from a seeded Random, so a failing case can be repeated. In the
 * pair test, PairLog components write the trigger reports into one shared set, which is compared
 * with the overlaps found after the step.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Engine.Tests.Physics;

/// <summary>The broad phase may only narrow the search: every answer must match a test of every collider.</summary>
public class BroadPhaseTests
{
    /// <summary>
    /// Makes boxes without bodies, with sides from 0.05 to 3.05 and centres within spread of the
    /// origin on each axis, then adds two extreme ones. Every third box is a trigger and every
    /// fourth is turned, so box 0 and box 12 are both. The draws from rng come in a fixed order;
    /// one more or one fewer changes the whole scene for a given seed.
    /// </summary>
    private static List<Collider> Scatter(PhysicsFixture f, Random rng, int count, float spread)
    {
        var all = new List<Collider>();
        for (int i = 0; i < count; i++)
        {
            var go = f.Box($"b{i}", (float)(rng.NextDouble() * 2 - 1) * spread, (float)(rng.NextDouble() * 2 - 1) * spread,
                0.05f + (float)rng.NextDouble() * 3f, 0.05f + (float)rng.NextDouble() * 3f, trigger: i % 3 == 0);
            go.LocalEulerAngles = new Vector3(0, 0, i % 4 == 0 ? (float)rng.NextDouble() * 90 : 0);
            all.Add(go.GetComponent<BoxCollider>()!);
        }
        // One collider far larger than the grid keeps in cells, and one at the far end of the number range.
        all.Add(f.Box("huge", 0, 0, 900, 3).GetComponent<BoxCollider>()!);
        all.Add(f.Box("far", 1e6f, -1e6f, 1, 1).GetComponent<BoxCollider>()!);
        return all;
    }

    [Theory]
    [InlineData(1, 6f)]
    [InlineData(2, 40f)]
    [InlineData(3, 300f)]
    public void PointBoxAndRayQueriesMatchATestOfEveryCollider(int seed, float spread)
    {
        using var f = new PhysicsFixture();
        var rng = new Random(seed);
        var all = Scatter(f, rng, 150, spread);
        f.Steps(1);
        var physics = f.Engine.Physics;
        var found = new List<Collider>();
        for (int q = 0; q < 300; q++)
        {
            var p = new Vector2((float)(rng.NextDouble() * 2 - 1) * spread, (float)(rng.NextDouble() * 2 - 1) * spread);
            // Cell borders fall on even numbers: aim some queries right at them.
            if (q % 5 == 0) p = new Vector2(MathF.Round(p.X / 2) * 2, MathF.Round(p.Y / 2) * 2);

            found.Clear();
            physics.OverlapPointAll(p, found);
            // The lists are compared element by element in Id order, so a missing, repeated or
            // misplaced collider fails.
            Assert.Equal(all.Where(c => c.OverlapPoint(p)).OrderBy(c => c.State.Id), found);

            var size = new Vector2(0.1f + (float)rng.NextDouble() * spread * 0.3f, 0.1f + (float)rng.NextDouble() * 4);
            float angle = q % 2 == 0 ? 0 : 30;
            // The reference box is built from the same centre, size and angle that go to the
            // query; the two must be kept alike.
            var box = Quad.FromBox(Affine2.Compose(p, angle, Vector2.One, Vector2.One), Vector2.Zero, size);
            found.Clear();
            physics.OverlapBoxAll(p, size, found, angle);
            Assert.Equal(all.Where(c => c.ComputeWorldQuad().Overlaps(box)).OrderBy(c => c.State.Id), found);

            float a = (float)(rng.NextDouble() * MathF.Tau);
            // Every seventh ray runs exactly along x, a case that a random angle would hardly ever
            // give.
            var dir = q % 7 == 0 ? Vector2.UnitX : new Vector2(MathF.Cos(a), MathF.Sin(a));
            float length = (float)rng.NextDouble() * spread * 2;
            Collider? best = null;
            float bestD = 0;
            // Triggers are left out because Raycast skips them by default. Going in Id order and
            // replacing only on a strictly smaller distance lets the lowest Id win a tie, and the
            // Same check below holds the engine to that.
            foreach (var c in all.Where(c => !c.IsTrigger).OrderBy(c => c.State.Id))
                if (c.ComputeWorldQuad().Raycast(p, dir, length, out float d, out _) && (best == null || d < bestD))
                {
                    best = c;
                    bestD = d;
                }
            bool hit = physics.Raycast(p, dir, length, out var h);
            Assert.Equal(best != null, hit);
            if (hit)
            {
                Assert.Same(best, h.Collider);
                Assert.Equal(bestD, h.Distance, 1e-4f);
            }
        }
    }

    [Fact]
    public void TriggerPairsOfMovingCollidersMatchATestOfEveryPairEveryStep()
    {
        using var f = new PhysicsFixture();
        var rng = new Random(7);
        var all = Scatter(f, rng, 120, 12);
        var movers = new List<(Rigidbody Body, Vector2 Velocity)>();
        for (int i = 0; i < 40; i++)
        {
            // Kinematic boxes and triggers of several sizes, some fast enough to cross cells in one step.
            var go = f.Box($"m{i}", (float)(rng.NextDouble() * 2 - 1) * 12, (float)(rng.NextDouble() * 2 - 1) * 12,
                0.2f + (float)rng.NextDouble(), 0.2f + (float)rng.NextDouble(), BodyKind.Kinematic, trigger: i % 2 == 0);
            // Every fifth mover goes up to 60 units a second on an axis, which is 1.2 units in a
            // step of 0.02 s; the others go up to 0.12.
            var v = new Vector2((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1)) * (i % 5 == 0 ? 60 : 6);
            var rb = go.GetComponent<Rigidbody>()!;
            rb.Velocity = v;
            movers.Add((rb, v));
            all.Add(go.GetComponent<BoxCollider>()!);
        }
        var pairs = new HashSet<(string, string)>();
        foreach (var c in all) c.GameObject.AddComponent<PairLog>().Pairs = pairs;
        for (int step = 0; step < 120; step++)
        {
            foreach (var (rb, v) in movers)
            {
                // Past 14 on an axis the speed is pointed back toward the centre: at x = 15 a
                // mover with v.X = 6 gets -6. Setting the sign, rather than flipping it, keeps a
                // mover that is still outside on the next step from turning outward again.
                var p = rb.GameObject.Position;
                // Bounce inside the area so the movers keep crossing the scattered boxes.
                rb.Velocity = new Vector2(MathF.Abs(p.X) > 14 ? -MathF.Sign(p.X) * MathF.Abs(v.X) : rb.Velocity.X,
                    MathF.Abs(p.Y) > 14 ? -MathF.Sign(p.Y) * MathF.Abs(v.Y) : rb.Velocity.Y);
            }
            // Leaves just the coming step's reports in the set. Enter and stay both add a pair, so
            // a lasting overlap is put back each step.
            pairs.Clear();
            f.Steps(1);
            // Colliders that moved far are tested along their path, so only the others are exact at the end of a step.
            var slow = all.Where(c => !c.State.Swept).ToList();
            foreach (var a in slow)
            foreach (var b in slow)
            {
                // Takes each pair once, lower Id first, which is the order PairLog stores. Two
                // solid colliders are passed over, since the log holds trigger reports alone.
                if (a.State.Id >= b.State.Id || !(a.IsTrigger || b.IsTrigger)) continue;
                bool overlap = a.ComputeWorldQuad().Overlaps(b.ComputeWorldQuad());
                // Equality checks both ways, a missed overlap and a false report, and includes
                // pairs in which neither collider has a Rigidbody.
                Assert.True(overlap == pairs.Contains((a.Name, b.Name)), $"step {step}: {a.Name} and {b.Name} overlap {overlap}");
            }
        }
    }

    private sealed class PairLog : Component
    {
        public HashSet<(string, string)> Pairs = null!;

        private void Note(Collider other)
        {
            var self = GetComponent<BoxCollider>()!;
            // Either side of a pair may report it; putting the lower Id first gives the same entry
            // from both. Names can stand for colliders because they are unique in this scene.
            Pairs.Add(self.State.Id < other.State.Id ? (self.Name, other.Name) : (other.Name, self.Name));
        }

        public override void OnTriggerEnter(Collider other) => Note(other);
        public override void OnTriggerStay(Collider other) => Note(other);
    }
}
