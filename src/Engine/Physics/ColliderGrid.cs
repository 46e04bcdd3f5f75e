using System.Numerics;

namespace Hopscape.Engine.Physics;

/// <summary>
/// Our broad phase: a uniform grid of square cells, each listing the colliders whose box (widened by a margin)
/// reaches into it. A level's colliders are about a tile in size and mostly still, so a moving collider changes
/// its cells only every few steps and a lookup reads a handful of short lists. A collider spanning very many
/// cells is kept in one list that every lookup reads instead. Cells stay once made (a level is only so big), so
/// moving colliders do not allocate in steady play.
/// </summary>
internal sealed class ColliderGrid
{
    public const float CellSize = 2f;
    /// <summary>Lookups find a collider up to this far outside the box it was last stored with.</summary>
    public const float Margin = 0.1f;
    private const int MaxCells = 256;
    private const float InvCell = 1f / CellSize;
    /// <summary>Keeps cell numbers well inside int range for absurd coordinates.</summary>
    private const float Limit = 1e8f;

    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly List<Collider> wide = new();
    private int mark;

    private static int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v, -Limit, Limit) * InvCell);
    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>Stores the collider over the box, or moves it there; nothing happens while its cells stay the same.</summary>
    public void Set(Collider c, Vector2 min, Vector2 max)
    {
        min -= new Vector2(Margin); max += new Vector2(Margin);
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
        {
            SetWide(c);
            return;
        }
        int x0 = CellOf(min.X), y0 = CellOf(min.Y), x1 = CellOf(max.X), y1 = CellOf(max.Y);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCells)
        {
            SetWide(c);
            return;
        }
        if (c.State.GridState == 1 && x0 == c.State.GridX0 && y0 == c.State.GridY0 && x1 == c.State.GridX1 && y1 == c.State.GridY1) return;
        Remove(c);
        c.State.GridState = 1;
        c.State.GridX0 = x0; c.State.GridY0 = y0; c.State.GridX1 = x1; c.State.GridY1 = y1;
        int count = (x1 - x0 + 1) * (y1 - y0 + 1);
        if (c.State.GridSlots == null || c.State.GridSlots.Length < count) c.State.GridSlots = new int[Math.Max(count, 4)];
        int slot = 0;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        {
            long key = Key(x, y);
            if (!cells.TryGetValue(key, out var list))
            {
                list = new List<Collider>(16);
                cells.Add(key, list);
            }
            c.State.GridSlots[slot++] = list.Count;
            list.Add(c);
        }
    }

    // The slot of cell (x, y) in a collider's slot array: cells are stored column by column.
    private static int SlotOf(Collider c, int x, int y) => (x - c.State.GridX0) * (c.State.GridY1 - c.State.GridY0 + 1) + (y - c.State.GridY0);

    private void SetWide(Collider c)
    {
        if (c.State.GridState == 2) return;
        Remove(c);
        c.State.GridState = 2;
        wide.Add(c);
    }

    public void Remove(Collider c)
    {
        if (c.State.GridState == 2) wide.Remove(c);
        else if (c.State.GridState == 1)
        {
            // Swap with the list's last entry, whose own slot for this cell then moves: no search, so
            // thousands of colliders leaving one crowded cell (a level's spawn) cost no more than a few.
            int slot = 0;
            for (int x = c.State.GridX0; x <= c.State.GridX1; x++)
            for (int y = c.State.GridY0; y <= c.State.GridY1; y++, slot++)
            {
                if (!cells.TryGetValue(Key(x, y), out var list)) continue;
                int i = c.State.GridSlots![slot];
                int last = list.Count - 1;
                var moved = list[last];
                list[i] = moved;
                list.RemoveAt(last);
                if (moved != c) moved.State.GridSlots![SlotOf(moved, x, y)] = i;
            }
        }
        c.State.GridState = 0;
    }

    /// <summary>Adds every collider stored in a cell the box reaches, once each, in no particular order.</summary>
    public void Query(Vector2 min, Vector2 max, List<Collider> results)
    {
        int m = NextMark();
        AddWide(results, m);
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return;
        int x0 = CellOf(min.X), y0 = CellOf(min.Y), x1 = CellOf(max.X), y1 = CellOf(max.Y);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > cells.Count)
        {
            // A box larger than the stored part of the world: reading every cell is cheaper than probing each.
            foreach (var kv in cells)
            {
                int x = (int)(kv.Key >> 32), y = (int)kv.Key;
                if (x >= x0 && x <= x1 && y >= y0 && y <= y1) AddCell(kv.Value, results, m);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
            if (cells.TryGetValue(Key(x, y), out var list)) AddCell(list, results, m);
    }

    /// <summary>Adds every collider stored in a cell the segment passes through, once each.</summary>
    public void QueryRay(Vector2 origin, Vector2 dir, float length, List<Collider> results)
    {
        var end = origin + dir * length;
        if (!float.IsFinite(end.X) || !float.IsFinite(end.Y) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
        {
            Query(Vector2.Min(origin, end), Vector2.Max(origin, end), results);
            return;
        }
        int m = NextMark();
        AddWide(results, m);
        int cx = CellOf(origin.X), cy = CellOf(origin.Y);
        int ex = CellOf(end.X), ey = CellOf(end.Y);
        int sx = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0, sy = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        float tMaxX = sx != 0 ? ((cx + (sx > 0 ? 1 : 0)) * CellSize - origin.X) / dir.X : float.PositiveInfinity;
        float tMaxY = sy != 0 ? ((cy + (sy > 0 ? 1 : 0)) * CellSize - origin.Y) / dir.Y : float.PositiveInfinity;
        float dX = sx != 0 ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float dY = sy != 0 ? CellSize / MathF.Abs(dir.Y) : float.PositiveInfinity;
        // Rounding may stop the walk a cell short; the end cell is read at the end anyway.
        long steps = (long)Math.Abs((long)ex - cx) + Math.Abs((long)ey - cy);
        if (cells.TryGetValue(Key(cx, cy), out var first)) AddCell(first, results, m);
        for (long i = 0; i < steps; i++)
        {
            if (tMaxX < tMaxY) { cx += sx; tMaxX += dX; }
            else { cy += sy; tMaxY += dY; }
            if (cells.TryGetValue(Key(cx, cy), out var list)) AddCell(list, results, m);
        }
        if (cells.TryGetValue(Key(ex, ey), out var last)) AddCell(last, results, m);
    }

    private int NextMark()
    {
        if (++mark == int.MaxValue) mark = 1;
        return mark;
    }

    private void AddWide(List<Collider> results, int m)
    {
        for (int i = 0; i < wide.Count; i++) AddOne(wide[i], results, m);
    }

    private static void AddCell(List<Collider> list, List<Collider> results, int m)
    {
        for (int i = 0; i < list.Count; i++) AddOne(list[i], results, m);
    }

    private static void AddOne(Collider c, List<Collider> results, int m)
    {
        if (c.State.GridMark == m) return;
        c.State.GridMark = m;
        results.Add(c);
    }
}
