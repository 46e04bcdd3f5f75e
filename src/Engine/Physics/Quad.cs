/*
 * Builds the world-space parallelogram of a transformed box and answers geometric questions about
 * it: point containment, overlap with another quad, ray entry and thickness. FromBox sets the
 * corner order and the bounds together, and the other members rely on both. Contains and Raycast
 * need the counter-clockwise order to tell inside from outside, while Overlaps tries the bounds
 * first and then looks for a separating axis through Separates and Project.
 */
using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Physics;

/// <summary>A box after its world transform: a convex parallelogram with its corners counter-clockwise.</summary>
internal struct Quad
{
    public Vector2 P0, P1, P2, P3;
    /// <summary>
    /// Axis-aligned bounds of the four corners. Overlaps rejects on them before any other test, so
    /// whatever moves a corner must move these too.
    /// </summary>
    public Vector2 Min, Max;

    public static Quad FromBox(in Affine2 m, Vector2 offset, Vector2 size)
    {
        // A negative size would reverse the winding by itself, and the determinant check below
        // could not see it.
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        var a = m.Transform(offset + new Vector2(-h.X, -h.Y));
        var b = m.Transform(offset + new Vector2(h.X, -h.Y));
        var c = m.Transform(offset + new Vector2(h.X, h.Y));
        var d = m.Transform(offset + new Vector2(-h.X, h.Y));
        var q = new Quad();
        // A mirrored transform turns the winding round.
        if (m.Determinant < 0) { q.P0 = a; q.P1 = d; q.P2 = c; q.P3 = b; }
        else { q.P0 = a; q.P1 = b; q.P2 = c; q.P3 = d; }
        q.Min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        q.Max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return q;
    }

    /// <summary>
    /// The diagonals of a parallelogram bisect each other, so one opposite pair is enough in either
    /// winding.
    /// </summary>
    public readonly Vector2 Center => (P0 + P2) * 0.5f;

    public readonly Vector2 this[int i] => i switch { 0 => P0, 1 => P1, 2 => P2, _ => P3 };

    /// <summary>The distance between opposite faces, the smaller of the two.</summary>
    public readonly float MinWidth
    {
        get
        {
            var e1 = P1 - P0; var e2 = P3 - P0;
            float area = MathF.Abs(Cross(e1, e2));
            float l1 = e1.Length(), l2 = e2.Length();
            if (l1 < 1e-9f || l2 < 1e-9f) return 0;
            // Area over a side is the height above that side: sides (2,0) and (1,1) give area 2,
            // heights 1 and about 1.41, so 1.
            return MathF.Min(area / l1, area / l2);
        }
    }

    public readonly Quad Translated(Vector2 d)
    {
        var q = this;
        q.P0 += d; q.P1 += d; q.P2 += d; q.P3 += d; q.Min += d; q.Max += d;
        return q;
    }

    public readonly bool Contains(Vector2 p) =>
        Cross(P1 - P0, p - P0) >= 0 && Cross(P2 - P1, p - P1) >= 0 &&
        Cross(P3 - P2, p - P2) >= 0 && Cross(P0 - P3, p - P3) >= 0;

    /// <summary>Strict overlap: boxes that only touch along an edge do not overlap.</summary>
    public readonly bool Overlaps(in Quad o)
    {
        if (Min.X >= o.Max.X || o.Min.X >= Max.X || Min.Y >= o.Max.Y || o.Min.Y >= Max.Y) return false;
        // Opposite sides are parallel, so two edge normals from each quad cover every candidate
        // axis.
        return !Separates(Perp(P1 - P0), o) && !Separates(Perp(P2 - P1), o) &&
               !o.Separates(Perp(o.P1 - o.P0), this) && !o.Separates(Perp(o.P2 - o.P1), this);
    }

    private readonly bool Separates(Vector2 axis, in Quad o)
    {
        // A collapsed edge gives no direction, so it cannot prove a gap.
        if (axis.LengthSquared() < 1e-18f) return false;
        Project(axis, out float a0, out float a1);
        o.Project(axis, out float b0, out float b1);
        // A tiny tolerance keeps edge-to-edge neighbours from counting as overlapping through rounding.
        float eps = 1e-5f * axis.Length();
        return a1 <= b0 + eps || b1 <= a0 + eps;
    }

    private readonly void Project(Vector2 axis, out float min, out float max)
    {
        float d0 = Vector2.Dot(P0, axis), d1 = Vector2.Dot(P1, axis), d2 = Vector2.Dot(P2, axis), d3 = Vector2.Dot(P3, axis);
        min = MathF.Min(MathF.Min(d0, d1), MathF.Min(d2, d3));
        max = MathF.Max(MathF.Max(d0, d1), MathF.Max(d2, d3));
    }

    /// <summary>Entry distance of a ray (unit direction) into the quad, or false when it misses within maxDistance
    /// or starts inside.</summary>
    public readonly bool Raycast(Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        normal = default;
        distance = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = this[i]; var b = this[(i + 1) & 3];
            var e = b - a;
            float len = e.Length();
            if (len < 1e-9f) continue;
            // With counter-clockwise corners this normal points outward, so a negative denom below
            // means the ray is entering through this side.
            var n = new Vector2(e.Y, -e.X) / len;
            float denom = Vector2.Dot(n, dir);
            float num = Vector2.Dot(n, a - origin);
            if (MathF.Abs(denom) < 1e-12f)
            {
                // The ray runs parallel to this side; a negative num puts the origin outside it,
                // so it can never get in.
                if (num < 0) return false;
                continue;
            }
            float t = num / denom;
            if (denom < 0) { if (t > tEnter) { tEnter = t; normal = n; } }
            else if (t < tExit) tExit = t;
        }
        // The last entry must come before the first exit. For a unit square at the origin, a ray
        // from (-2,0) along +X enters at 1.5 and exits at 2.5. An origin inside makes every entry
        // negative.
        if (tEnter > tExit || tEnter < 0 || tEnter > maxDistance) return false;
        distance = tEnter;
        return true;
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);
}
