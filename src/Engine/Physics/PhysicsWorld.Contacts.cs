using System.Numerics;
using Hopscape.Engine.Objects;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Hopscape.Engine.Physics;

/// <summary>
/// Contact and trigger reports. Each step produces, in this order: solid exits, solid enters, trigger exits,
/// trigger enters, trigger stays; within each group pairs go by the creation order of their colliders, so the
/// same game gives the same sequence. A report reaches a side while that side's collider is still in the world
/// when its turn comes; a collider that leaves (disabled, deactivated, destroyed) gives the other side an exit,
/// delivered after the reports already queued, and gets nothing itself.
/// </summary>
public sealed partial class PhysicsWorld
{
    private enum ReportKind : byte { CollisionEnter, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }
    private static readonly string[] ReportNames = ["collision enter", "collision exit", "trigger enter", "trigger stay", "trigger exit"];

    private struct Report
    {
        public Collider A, B;
        public ReportKind Kind;
        /// <summary>1: A hears it, 2: B hears it.</summary>
        public byte Sides;
        /// <summary>From A towards B.</summary>
        public Vector2 Normal;
        public Vector2 Point;
    }

    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public int Seen;
        public bool Fresh;
        public Vector2 Normal, Point;
    }

    /// <summary>Live pairs of one kind, kept sorted by key for a stable report order.</summary>
    private sealed class PairSet
    {
        public readonly Dictionary<long, Pair> Map = new();
        public readonly List<Pair> Active = new();
        private readonly Stack<Pair> pool = new();
        private static readonly Comparer<Pair> byKey = Comparer<Pair>.Create((x, y) => x.Key.CompareTo(y.Key));

        public Pair Add(Collider a, Collider b, long key, int stamp)
        {
            var p = pool.Count > 0 ? pool.Pop() : new Pair();
            p.A = a; p.B = b; p.Key = key; p.Seen = stamp; p.Fresh = true;
            Map.Add(key, p);
            int i = Active.BinarySearch(p, byKey);
            Active.Insert(i < 0 ? ~i : i, p);
            return p;
        }

        public void Recycle(Pair p)
        {
            Map.Remove(p.Key);
            p.A = p.B = null!;
            pool.Push(p);
        }
    }

    private readonly PairSet solidPairs = new();
    private readonly PairSet triggerPairs = new();
    private readonly List<Report> reports = new();
    private readonly List<Report> pendingExits = new();
    private readonly Collision collisionReport = new();
    private bool dispatching;
    private int stamp;

    private static long KeyOf(Collider a, Collider b) =>
        a.State.Id < b.State.Id ? ((long)a.State.Id << 32) | (uint)b.State.Id : ((long)b.State.Id << 32) | (uint)a.State.Id;

    private void FindSolidContacts()
    {
        int s = ++stamp;
        var head = world.ContactList;
        for (var ct = head.Next; ct != null && ct != head; ct = ct.Next)
        {
            if (!ct.IsTouching || !ct.Enabled) continue;
            if (ct.FixtureA.Tag is not Collider ca || ct.FixtureB.Tag is not Collider cb) continue;
            long key = KeyOf(ca, cb);
            if (solidPairs.Map.TryGetValue(key, out var known)) { known.Seen = s; continue; }
            var (a, b) = ca.State.Id < cb.State.Id ? (ca, cb) : (cb, ca);
            var p = solidPairs.Add(a, b, key, s);
            ct.GetWorldManifold(out var n, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> pts);
            var normal = ToN(n);
            p.Normal = a == ca ? normal : -normal;
            p.Point = ToN(pts[0]);
        }
        var active = solidPairs.Active;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var p = active[i];
            if (p.Seen != s)
            {
                reports.Add(new Report { A = p.A, B = p.B, Kind = ReportKind.CollisionExit, Sides = 3, Normal = p.Normal, Point = p.Point });
                solidPairs.Recycle(p);
                continue;
            }
            active[w++] = p;
        }
        active.RemoveRange(w, active.Count - w);
        for (int i = 0; i < active.Count; i++)
        {
            var p = active[i];
            if (!p.Fresh) continue;
            p.Fresh = false;
            reports.Add(new Report { A = p.A, B = p.B, Kind = ReportKind.CollisionEnter, Sides = 3, Normal = p.Normal, Point = p.Point });
        }
    }

    /// <summary>
    /// Only colliders that moved or changed since the last pass look for partners: a trigger among all colliders,
    /// a solid among the triggers. A pair whose two sides are both unchanged overlaps exactly as it did, so it is
    /// kept without a test; in a level that is nearly every static pair.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        int s = ++stamp;
        for (int i = 0; i < passDirty.Count; i++)
        {
            var c = passDirty[i];
            if (!c.State.InWorld) continue;
            var min = c.State.Shape.Min; var max = c.State.Shape.Max;
            if (c.State.Swept) { min = Vector2.Min(min, c.State.PrevShape.Min); max = Vector2.Max(max, c.State.PrevShape.Max); }
            candidates.Clear();
            grid.Query(min, max, candidates);
            if (c.IsTrigger)
                for (int k = 0; k < candidates.Count; k++) PairWithTrigger(c, candidates[k]);
            else
                for (int k = 0; k < candidates.Count; k++) PairWithSolid(c, candidates[k]);
        }
        candidates.Clear();
        var active = triggerPairs.Active;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var p = active[i];
            if (p.Seen != s && (p.A.State.PassDirty || p.B.State.PassDirty))
            {
                reports.Add(new Report { A = p.A, B = p.B, Kind = ReportKind.TriggerExit, Sides = 3 });
                triggerPairs.Recycle(p);
                continue;
            }
            p.Seen = s;
            active[w++] = p;
        }
        active.RemoveRange(w, active.Count - w);
        for (int i = 0; i < passDirty.Count; i++) passDirty[i].State.PassDirty = false;
        passDirty.Clear();
        for (int i = 0; i < active.Count; i++)
        {
            var p = active[i];
            if (!p.Fresh) continue;
            reports.Add(new Report { A = p.A, B = p.B, Kind = ReportKind.TriggerEnter, Sides = 3 });
        }
        for (int i = 0; i < active.Count; i++)
        {
            var p = active[i];
            if (p.Fresh) { p.Fresh = false; continue; }
            reports.Add(new Report { A = p.A, B = p.B, Kind = ReportKind.TriggerStay, Sides = 3 });
        }
    }

    /// <summary>A changed trigger <paramref name="t"/> against any collider near it.</summary>
    private void PairWithTrigger(Collider t, Collider o)
    {
        if (o == t) return;
        // Two changed triggers find each other twice; the older one keeps the pair.
        if (o.IsTrigger && o.State.PassDirty && o.State.Id < t.State.Id) return;
        if (t.State.Body != null && t.State.Body == o.State.Body) return;
        if (!Overlapping(t, o)) return;
        AddTriggerPair(t, o);
    }

    /// <summary>A changed solid <paramref name="o"/> against the unchanged triggers near it.</summary>
    private void PairWithSolid(Collider o, Collider t)
    {
        if (!t.State.InTriggerSet) return;
        // A changed trigger searches for itself.
        if (t.State.PassDirty || !t.IsTrigger) return;
        if (t.State.Body != null && t.State.Body == o.State.Body) return;
        if (!Overlapping(t, o)) return;
        AddTriggerPair(t, o);
    }

    private void AddTriggerPair(Collider t, Collider o)
    {
        long key = KeyOf(t, o);
        if (triggerPairs.Map.TryGetValue(key, out var known)) { known.Seen = stamp; return; }
        var (a, b) = t.State.Id < o.State.Id ? (t, o) : (o, t);
        triggerPairs.Add(a, b, key, stamp);
    }

    /// <summary>Overlap now, or at some point along this step's motion for colliders that moved far.</summary>
    private static bool Overlapping(Collider a, Collider b)
    {
        if (a.State.Shape.Overlaps(b.State.Shape)) return true;
        if (!a.State.Swept && !b.State.Swept) return false;
        var da = a.State.PrevShape.Center - a.State.Shape.Center;
        var db = b.State.PrevShape.Center - b.State.Shape.Center;
        float wa = MathF.Max(a.State.Shape.MinWidth, 0.05f), wb = MathF.Max(b.State.Shape.MinWidth, 0.05f);
        int n = (int)MathF.Ceiling(MathF.Max(da.Length() / wa, db.Length() / wb) * 2f);
        n = Math.Clamp(n, 2, 16);
        for (int k = 1; k < n; k++)
        {
            float f = (float)k / n;
            var qa = a.State.Shape.Translated(da * f);
            var qb = b.State.Shape.Translated(db * f);
            if (qa.Overlaps(qb)) return true;
        }
        return false;
    }

    private void RemovePairsOf(Collider c)
    {
        var target = dispatching ? reports : pendingExits;
        RemovePairsOf(c, solidPairs, ReportKind.CollisionExit, target);
        RemovePairsOf(c, triggerPairs, ReportKind.TriggerExit, target);
    }

    private static void RemovePairsOf(Collider c, PairSet set, ReportKind kind, List<Report> target)
    {
        var active = set.Active;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var p = active[i];
            if (p.A != c && p.B != c) { active[w++] = p; continue; }
            // A pair whose enter has not gone out yet ends silently.
            if (!p.Fresh)
                target.Add(new Report { A = p.A, B = p.B, Kind = kind, Sides = (byte)(p.A == c ? 2 : 1), Normal = p.Normal, Point = p.Point });
            set.Recycle(p);
        }
        active.RemoveRange(w, active.Count - w);
    }

    internal void DispatchReports()
    {
        if (dispatching) return;
        dispatching = true;
        try
        {
            if (pendingExits.Count > 0)
            {
                reports.InsertRange(0, pendingExits);
                pendingExits.Clear();
            }
            // Handlers may add exits while this runs; they land at the end and go out in the same pass.
            for (int i = 0; i < reports.Count; i++)
            {
                var r = reports[i];
                if ((r.Sides & 1) != 0 && r.A.State.InWorld) Deliver(r.A, r.B, r.Kind, -r.Normal, r.Point);
                if ((r.Sides & 2) != 0 && r.B.State.InWorld) Deliver(r.B, r.A, r.Kind, r.Normal, r.Point);
            }
        }
        finally
        {
            reports.Clear();
            dispatching = false;
        }
    }

    private void Deliver(Collider self, Collider other, ReportKind kind, Vector2 normal, Vector2 point)
    {
        var comps = self.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!self.State.InWorld) return;
            var comp = comps[i];
            if (comp.IsDestroyed || !comp.Enabled) continue;
            long started = engine.Stats.CallStarted();
            try
            {
                switch (kind)
                {
                    case ReportKind.TriggerEnter: comp.OnTriggerEnter(other); break;
                    case ReportKind.TriggerStay: comp.OnTriggerStay(other); break;
                    case ReportKind.TriggerExit: comp.OnTriggerExit(other); break;
                    default:
                        collisionReport.Collider = other;
                        collisionReport.Normal = normal;
                        collisionReport.Point = point;
                        if (kind == ReportKind.CollisionEnter) comp.OnCollisionEnter(collisionReport);
                        else comp.OnCollisionExit(collisionReport);
                        break;
                }
            }
            catch (Exception ex)
            {
                engine.Log.Error($"{kind} of {comp.GetType().Name} on \"{self.GameObject.Name}\" failed: {ex}");
            }
            engine.Stats.CallDone(started, comp, ReportNames[(int)kind]);
        }
    }

    /// <summary>A contact normal with a vertical part below this is a wall: no friction there.</summary>
    private const float WallNormalY = 0.5f;
    /// <summary>Only contacts this close to the end of a face can be seams. It is also the deepest a body
    /// may sink into the ground and still be treated at a seam.</summary>
    private const float SeamBand = 0.3f;
    /// <summary>A neighbour must cover the face to within this of its corner to count as flush with it.</summary>
    private const float SeamEdge = 0.03f;
    /// <summary>How far beyond the face we look for the neighbour that would hide it.</summary>
    private const float SeamProbe = 0.05f;

    /// <summary>Bumped whenever a static solid appears, leaves or moves; seam answers older than it are redone.</summary>
    private int staticVersion;

    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        var fa = contact.FixtureA; var fb = contact.FixtureB;
        if (fa.Tag is not Collider ca || fb.Tag is not Collider cb) return;
        contact.GetWorldManifold(out var an, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> pts);
        var n = ToN(an);
        float friction = MathF.Sqrt(fa.Friction * fb.Friction);
        if (MathF.Abs(n.Y) < WallNormalY) friction = 0;
        contact.Friction = friction;

        bool da = fa.Body.BodyType == BodyType.Dynamic, db = fb.Body.BodyType == BodyType.Dynamic;
        if (da == db) return;
        var still = da ? cb : ca;
        var moving = da ? ca : cb;
        // n points from A to B; we want it pointing out of the non-dynamic side.
        var outward = da ? -n : n;
        int count = contact.Manifold.PointCount;
        if (count > 0 && IsSeam(still, moving, outward, ref pts, count)) contact.Enabled = false;
    }

    /// <summary>
    /// A contact near the end of a static box's face that another static box covers flush from outside is a
    /// seam between boxes laid edge to edge: the corner of a sunk box catches it and gets a sideways push that no
    /// real surface gives. Such contacts are switched off for the step; the neighbour's own contact holds the body.
    /// </summary>
    private bool IsSeam(Collider still, Collider moving, Vector2 outward, ref FixedArray2<nkast.Aether.Physics2D.Common.Vector2> pts, int count)
    {
        if (still.State.Body != null && still.State.Body.Kind != BodyKind.Static) return false;
        ref readonly var q = ref still.State.Shape;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i]; var e = q[(i + 1) & 3] - a;
            float len = e.Length();
            if (len < 2 * SeamBand) continue;
            var normal = new Vector2(e.Y, -e.X) / len;
            if (Vector2.Dot(normal, outward) < 0.98f) continue;
            var tangent = e / len;
            int end = 0;
            for (int k = 0; k < count; k++)
            {
                float t = Vector2.Dot(ToN(pts[k]) - a, tangent);
                if (t > SeamBand && t < len - SeamBand) return false;
                int kEnd = t < len * 0.5f ? 0 : 1;
                if (k > 0 && kEnd != end) return false;
                end = kEnd;
            }
            // Whether a face end is covered only changes with the static layout, so it is worked out once.
            int bit = 1 << (i * 2 + end);
            if (still.State.SeamVersion != staticVersion)
            {
                still.State.SeamVersion = staticVersion;
                still.State.SeamKnown = still.State.SeamCovered = 0;
            }
            if ((still.State.SeamKnown & bit) == 0)
            {
                var corner = end == 0 ? a : a + e;
                var inward = end == 0 ? tangent : -tangent;
                // Covered right up to the corner and as deep as a contact can be: flush, not a lower step.
                bool covered = SolidAt(corner + inward * SeamEdge + normal * SeamProbe, still) &&
                               SolidAt(corner + inward * SeamBand + normal * SeamProbe, still);
                still.State.SeamKnown |= bit;
                if (covered) still.State.SeamCovered |= bit;
            }
            return (still.State.SeamCovered & bit) != 0;
        }
        return false;
    }

    private bool SolidAt(Vector2 point, Collider exclude)
    {
        var list = probeCandidates;
        list.Clear();
        grid.Query(point, point, list);
        bool hit = false;
        for (int i = 0; i < list.Count && !hit; i++)
        {
            var o = list[i];
            if (o == exclude || o.IsTrigger || o.State.Fixture == null) continue;
            if (o.State.Body != null && o.State.Body.Kind != BodyKind.Static) continue;
            if (!LayersCollide(o.State.AppliedLayer, exclude.State.AppliedLayer)) continue;
            hit = o.State.Shape.Contains(point);
        }
        list.Clear();
        return hit;
    }
}
