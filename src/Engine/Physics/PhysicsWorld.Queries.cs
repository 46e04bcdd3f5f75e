using System.Numerics;
using Hopscape.Engine.Objects;
using Vector2 = System.Numerics.Vector2;

namespace Hopscape.Engine.Physics;

/// <summary>
/// Queries against the colliders in the world. The broad phase holds each collider where the last physics
/// step (or its activation) left it, widened by a margin; the exact test uses the object's current transform.
/// When several colliders match, the oldest comes first.
/// </summary>
public sealed partial class PhysicsWorld
{
    private List<Collider>? queryResults;
    private Collider? queryBest;

    /// <summary>The oldest collider containing the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, bool includeTriggers = true)
    {
        queryResults = null;
        QueryPoint(point, includeTriggers);
        return queryBest;
    }

    /// <summary>Adds every collider containing the point to <paramref name="results"/> (oldest first); returns how many.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider> results, bool includeTriggers = true)
    {
        int before = results.Count;
        queryResults = results;
        QueryPoint(point, includeTriggers);
        queryResults = null;
        SortById(results, before);
        return results.Count - before;
    }

    public int OverlapBoxAll(Vector2 centre, Vector2 size, List<Collider> results, float angleDegrees = 0, bool includeTriggers = true)
    {
        int before = results.Count;
        queryResults = results;
        QueryBox(centre, size, angleDegrees, includeTriggers);
        queryResults = null;
        SortById(results, before);
        return results.Count - before;
    }

    /// <summary>The nearest collider a ray from <paramref name="origin"/> enters within <paramref name="distance"/>;
    /// colliders that contain the origin are not hit.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || distance <= 0) return false;
        var dir = Vector2.Normalize(direction);
        var list = TakeCandidates();
        grid.QueryRay(origin, dir, distance, list);
        Collider? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (!c.ComputeWorldQuad().Raycast(origin, dir, distance, out float d, out var n)) continue;
            if (best != null && (d > hit.Distance || (d == hit.Distance && c.State.Id > best.State.Id))) continue;
            best = c;
            hit = new RaycastHit(c, origin + dir * d, n, d);
        }
        GiveBack(list);
        return best != null;
    }

    private void QueryPoint(Vector2 point, bool includeTriggers)
    {
        queryBest = null;
        var list = TakeCandidates();
        grid.Query(point, point, list);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (c.ComputeWorldQuad().Contains(point)) Found(c);
        }
        GiveBack(list);
    }

    private void QueryBox(Vector2 centre, Vector2 size, float angleDegrees, bool includeTriggers)
    {
        queryBest = null;
        var m = Affine2.Compose(centre, angleDegrees, Vector2.One, Vector2.One);
        var box = Quad.FromBox(m, Vector2.Zero, size);
        var list = TakeCandidates();
        grid.Query(box.Min, box.Max, list);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (c.ComputeWorldQuad().Overlaps(box)) Found(c);
        }
        GiveBack(list);
    }

    /// <summary>A query may run from a handler while another list is in use, so lists are lent out.</summary>
    private List<Collider> TakeCandidates() => spareCandidates.Count > 0 ? spareCandidates.Pop() : new List<Collider>();

    private void GiveBack(List<Collider> list)
    {
        list.Clear();
        spareCandidates.Push(list);
    }

    private readonly Stack<List<Collider>> spareCandidates = new();

    private void Found(Collider c)
    {
        if (queryResults != null) queryResults.Add(c);
        if (queryBest == null || c.State.Id < queryBest.State.Id) queryBest = c;
    }

    private static readonly Comparer<Collider> byId = Comparer<Collider>.Create((a, b) => a.State.Id.CompareTo(b.State.Id));

    private static void SortById(List<Collider> list, int from)
    {
        if (list.Count - from > 1) list.Sort(from, list.Count - from, byId);
    }
}
