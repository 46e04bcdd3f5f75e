using System.Numerics;
using Hopscape.Engine.Objects;
using nkast.Aether.Physics2D.Collision;
using Vector2 = System.Numerics.Vector2;

namespace Hopscape.Engine.Physics;

/// <summary>
/// Queries against the colliders in the world. The broad phase holds each collider where the last physics
/// step (or its activation) left it, widened by a margin; the exact test uses the object's current transform.
/// When several colliders match, the oldest comes first.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly BroadPhaseQueryCallback pointQuery;
    private readonly BroadPhaseQueryCallback boxQuery;
    private readonly BroadPhaseRayCastCallback rayQuery;
    private List<Collider>? queryResults;
    private Collider? queryBest;
    private bool queryTriggers;
    private Quad queryBox;
    private Vector2 rayOrigin, rayDir;
    private float rayLength;
    private RaycastHit rayBest;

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

    /// <summary>The oldest collider overlapping the box (centre, size, rotation in degrees), or null.</summary>
    public Collider? OverlapBox(Vector2 centre, Vector2 size, float angleDegrees = 0, bool includeTriggers = true)
    {
        queryResults = null;
        QueryBox(centre, size, angleDegrees, includeTriggers);
        return queryBest;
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
        rayOrigin = origin;
        rayDir = Vector2.Normalize(direction);
        rayLength = distance;
        queryTriggers = includeTriggers;
        queryBest = null;
        var input = new RayCastInput { Point1 = ToA(origin), Point2 = ToA(origin + rayDir * distance), MaxFraction = 1f };
        tree.RayCast(rayQuery, ref input);
        if (queryBest == null) return false;
        hit = rayBest;
        queryBest = null;
        return true;
    }

    private void QueryPoint(Vector2 point, bool includeTriggers)
    {
        queryBest = null;
        queryTriggers = includeTriggers;
        probePoint = point;
        var aabb = ToAabb(point, point);
        tree.Query(pointQuery, ref aabb);
    }

    private void QueryBox(Vector2 centre, Vector2 size, float angleDegrees, bool includeTriggers)
    {
        queryBest = null;
        queryTriggers = includeTriggers;
        var m = Affine2.Compose(centre, angleDegrees, Vector2.One, Vector2.One);
        queryBox = Quad.FromBox(m, Vector2.Zero, size);
        var aabb = ToAabb(queryBox.Min, queryBox.Max);
        tree.Query(boxQuery, ref aabb);
    }

    private bool OnPointQuery(int proxy)
    {
        var c = tree.GetUserData(proxy);
        if (!queryTriggers && c.IsTrigger) return true;
        if (c.ComputeWorldQuad().Contains(probePoint)) Found(c);
        return true;
    }

    private bool OnBoxQuery(int proxy)
    {
        var c = tree.GetUserData(proxy);
        if (!queryTriggers && c.IsTrigger) return true;
        if (c.ComputeWorldQuad().Overlaps(queryBox)) Found(c);
        return true;
    }

    private float OnRayQuery(ref RayCastInput input, int proxy)
    {
        var c = tree.GetUserData(proxy);
        if (!queryTriggers && c.IsTrigger) return -1;
        if (!c.ComputeWorldQuad().Raycast(rayOrigin, rayDir, rayLength, out float d, out var n)) return -1;
        if (queryBest != null && (d > rayBest.Distance || (d == rayBest.Distance && c.Id > queryBest.Id))) return -1;
        queryBest = c;
        rayBest = new RaycastHit(c, rayOrigin + rayDir * d, n, d);
        return d / rayLength;
    }

    private void Found(Collider c)
    {
        if (queryResults != null) queryResults.Add(c);
        if (queryBest == null || c.Id < queryBest.Id) queryBest = c;
    }

    private static readonly Comparer<Collider> byId = Comparer<Collider>.Create((a, b) => a.Id.CompareTo(b.Id));

    private static void SortById(List<Collider> list, int from)
    {
        if (list.Count - from > 1) list.Sort(from, list.Count - from, byId);
    }
}
