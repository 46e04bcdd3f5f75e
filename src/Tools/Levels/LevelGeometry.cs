/*
 * Turns the objects of a map into collision boxes, platform positions and standable stretches, and
 * answers overlap and footing queries on them. From sorts the objects by layer, then Index and
 * BuildSurfaces file the results per tile column, so a query looks only at the few columns it
 * touches. The columns hold indices into the public lists, which is why those lists must stay as
 * they are once From has returned. World y grows upwards, and a query result of -1 means nothing
 * was found.
 */
using System.Numerics;
using Hopscape.Game.Templates;

namespace Hopscape.Tools.Levels;

/// <summary>
/// What the player can stand on and bump into, in world units: solid boxes (ground, pipes, blocks,
/// trampolines), ceilings that only stop a rise (hidden blocks), traps, and the moving platforms as the
/// places each one passes through. Built from the map's objects the way the loader spawns them.
/// </summary>
public sealed class LevelGeometry
{
    /// <summary>
    /// Platform positions are centres, so the surface a rider stands on lies half of
    /// PlatformHeight, 0.25, above each one.
    /// </summary>
    public const float PlatformWidth = 3f, PlatformHeight = 0.5f;
    /// <summary>Room a standing player needs above a surface: the small player's height and a little.</summary>
    public const float Headroom = 1.1f;

    /// <summary>
    /// HitSolid returns indices into this list, and BuildSurfaces compares its boxes with one
    /// another.
    /// </summary>
    public readonly List<Box> Solids = new();
    public readonly List<Box> Ceilings = new();
    public readonly List<Box> Traps = new();
    /// <summary>Each moving platform: the centres it passes through, and whether riding links them.</summary>
    public readonly List<(string Kind, List<Vector2> Centres, bool Ride)> Platforms = new();
    /// <summary>
    /// Stretches on solids come first, with Platform -1; platform samples follow, with Platform as
    /// their index in Platforms.
    /// </summary>
    public readonly List<Surface> Surfaces = new();
    private List<int>[] columns = Array.Empty<List<int>>();
    private List<int>[] ceilingColumns = Array.Empty<List<int>>();
    private List<int>[] trapColumns = Array.Empty<List<int>>();

    /// <summary>A stretch of top surface the player can stand on; platform samples are surfaces too.</summary>
    public sealed record Surface(float Y, float X0, float X1, int Platform);

    public int Width { get; private set; }
    /// <summary>
    /// Both hold indices into Surfaces, kept apart so that SurfaceAt finds only solid ground and
    /// PlatformSurfacesNear only platforms.
    /// </summary>
    private List<int>[] surfaceColumns = Array.Empty<List<int>>();
    private List<int>[] platformColumns = Array.Empty<List<int>>();
    /// <summary>
    /// Shared by all geometries as the answer for an x outside the columns, so callers must not add
    /// to it.
    /// </summary>
    private static readonly List<int> None = new();

    /// <summary>Platform surfaces whose ends could be under a player at x.</summary>
    public List<int> PlatformSurfacesNear(float x)
    {
        // Floor rather than a plain cast, which would turn -0.5 into column 0 instead of -1.
        int c = (int)MathF.Floor(x);
        return c >= 0 && c < platformColumns.Length ? platformColumns[c] : None;
    }

    /// <summary>
    /// The lists have to be complete before Index and BuildSurfaces run at the end, because neither
    /// is updated afterwards. Layers without a case add nothing.
    /// </summary>
    public static LevelGeometry From(MapModel map)
    {
        var g = new LevelGeometry { Width = map.Width };
        foreach (var o in map.Objects)
        {
            var p = MapModel.World(o);
            switch (o.Layer)
            {
                case "physics": g.Solids.Add(MapModel.WorldBox(o)); break;
                case "bonus_blocks":
                case "destroyable_blocks":
                case "stand_destroy_blocks": g.Solids.Add(Box.Around(p, 1, 1)); break;
                case "hidden_blocks": g.Ceilings.Add(Box.Around(p, 1, 1)); break;
                case "trampoline": g.Solids.Add(Box.Around(p, 1, 0.8f)); break;
                case "trap": g.Traps.Add(MapModel.WorldBox(o)); break;
                // This one counts as fixed ground three units below its map position, not as a
                // moving platform.
                case "platform_motor": g.Solids.Add(Box.Around(p + new Vector2(0, -3), PlatformWidth, PlatformHeight)); break;
                case "platform_horizontal":
                {
                    // Property "1" is the distance travelled to the right; text that does not
                    // parse leaves 0, and negative values count as 0. Steps are at most 1.5, half
                    // a platform's width, so neighbouring samples overlap: a distance of 4 gives 3
                    // steps and centres at 0, 1.33, 2.67 and 4.
                    int.TryParse(o.Prop("1"), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int d);
                    var list = new List<Vector2>();
                    int n = Math.Max(1, (int)MathF.Ceiling(Math.Max(0, d) / 1.5f));
                    for (int i = 0; i <= n; i++) list.Add(p + new Vector2(Math.Max(0, d) * i / (float)n, 0));
                    g.Platforms.Add((o.Layer, list, true));
                    break;
                }
                case "platform_vertical":
                {
                    // Rises in steps of 1 and ends exactly at 7: a start at 4.5 gives 4.5, 5.5,
                    // 6.5 and 7. A start above 7 skips the loop and keeps its own height as the
                    // single centre.
                    var list = new List<Vector2>();
                    for (float y = p.Y; y <= 7f; y += 1f) list.Add(new Vector2(p.X, y));
                    list.Add(new Vector2(p.X, MathF.Max(p.Y, 7f)));
                    g.Platforms.Add((o.Layer, list, true));
                    break;
                }
                case "platform_zigzag":
                {
                    // Four legs up, each 4 wide and 4 high, from half a leg left of the map position.
                    var list = new List<Vector2>();
                    var start = p - new Vector2(2, 0);
                    for (int leg = 0; leg < 4; leg++)
                        for (int k = 0; k < 4; k++)
                        {
                            // Even legs run right and odd legs run left while the height keeps
                            // growing, so leg 0 starts at offset (0, 0) and leg 1 at (4, 4).
                            // Samples above y = 8 are dropped.
                            float t = k / 4f;
                            float lx = leg % 2 == 0 ? t : 1 - t;
                            var q = start + new Vector2(lx * 4, (leg + t) * 4);
                            if (q.Y <= 8) list.Add(q);
                        }
                    g.Platforms.Add((o.Layer, list, true));
                    break;
                }
                case "platform_vertical_multiple":
                {
                    // Only the x of the map object matters here; the 15 centres cover the whole
                    // run from -7 to 7.
                    var list = new List<Vector2>();
                    for (float y = -7f; y <= 7f; y += 1f) list.Add(new Vector2(p.X, y));
                    g.Platforms.Add((o.Layer, list, true));
                    break;
                }
                case "platform_motor_big":
                {
                    // The round trip is an octagon about the map position, beginning at its left
                    // corner and going up first. Three samples per edge stop short of the next
                    // corner, which the next edge adds, so the 24 centres hold no duplicates.
                    const float r = 6.25f, c = r * 2 / 3;
                    Vector2[] corners = [new(-r, 0), new(-c, c), new(0, r), new(c, c), new(r, 0), new(c, -c), new(0, -r), new(-c, -c)];
                    var list = new List<Vector2>();
                    for (int i = 0; i < 8; i++)
                        for (int k = 0; k < 3; k++)
                            list.Add(p + Vector2.Lerp(corners[i], corners[(i + 1) % 8], k / 3f));
                    g.Platforms.Add((o.Layer, list, true));
                    break;
                }
                case "platform_gravity":
                    // A single centre leaves nothing for riding to link, hence false.
                    g.Platforms.Add((o.Layer, [p], false));
                    break;
            }
        }
        g.Index();
        g.BuildSurfaces();
        return g;
    }

    private void Index()
    {
        // Eight spare columns take what reaches past the right edge, and the minimum of 1 keeps
        // the upper bound of the clamps from going below zero.
        int n = Math.Max(1, Width + 8);
        columns = Bucket(Solids, n);
        ceilingColumns = Bucket(Ceilings, n);
        trapColumns = Bucket(Traps, n);
    }

    /// <summary>
    /// Files each box under every column it covers and one more on both sides. A box from 3.2 to
    /// 5.0 goes into columns 2 to 6; one outside the range ends up in the edge column.
    /// </summary>
    private static List<int>[] Bucket(List<Box> boxes, int n)
    {
        var cols = new List<int>[n];
        for (int i = 0; i < n; i++) cols[i] = new List<int>();
        for (int i = 0; i < boxes.Count; i++)
        {
            int a = Math.Clamp((int)MathF.Floor(boxes[i].X0) - 1, 0, n - 1), b = Math.Clamp((int)MathF.Floor(boxes[i].X1) + 1, 0, n - 1);
            for (int c = a; c <= b; c++) cols[c].Add(i);
        }
        return cols;
    }

    /// <summary>The first solid the box overlaps, or -1.</summary>
    public int HitSolid(in Box b) => Hit(Solids, columns, b);

    public int HitCeiling(in Box b) => Hit(Ceilings, ceilingColumns, b);

    public bool InTrap(in Box b) => Hit(Traps, trapColumns, b) >= 0;

    /// <summary>
    /// Clamps the columns as Bucket does, so a box beyond the map still meets what was filed at the
    /// edge. A candidate can come up in several columns, which costs a repeated test but does not
    /// change the answer. "First" means leftmost column, then list order.
    /// </summary>
    private static int Hit(List<Box> boxes, List<int>[] cols, in Box b)
    {
        if (cols.Length == 0) return -1;
        int a = Math.Clamp((int)MathF.Floor(b.X0), 0, cols.Length - 1), e = Math.Clamp((int)MathF.Floor(b.X1), 0, cols.Length - 1);
        for (int c = a; c <= e; c++)
            foreach (int i in cols[c])
                if (boxes[i].Overlaps(b)) return i;
        return -1;
    }

    /// <summary>
    /// Top surfaces of the solids, less the parts something sits on or hangs too low over; touching
    /// stretches at one height join. Then one short surface per place a moving platform passes.
    /// </summary>
    private void BuildSurfaces()
    {
        var raw = new List<(float y, float x0, float x1)>();
        foreach (var s in Solids)
        {
            // Starts with the whole top and cuts away what each other solid blocks.
            var parts = new List<(float a, float b)> { (s.X0, s.X1) };
            foreach (var t in Solids)
            {
                if (t == s) continue;
                // A solid blocks when it reaches above this top and begins less than Headroom over
                // it. With the top at 0, a block from 1 to 2 blocks and one from 2 to 3 does not.
                // Merely touching sides do not count.
                bool blocks = t.Y0 < s.Y1 + Headroom && t.Y1 > s.Y1 + 0.001f && t.X0 < s.X1 && t.X1 > s.X0;
                if (!blocks) continue;
                var next = new List<(float a, float b)>();
                foreach (var (a, b) in parts)
                {
                    // Cutting 4 to 5 out of a stretch from 0 to 10 leaves 0 to 4 and 5 to 10; a
                    // cut covering the whole stretch leaves nothing.
                    if (t.X1 <= a || t.X0 >= b) { next.Add((a, b)); continue; }
                    if (t.X0 > a) next.Add((a, t.X0));
                    if (t.X1 < b) next.Add((t.X1, b));
                }
                parts = next;
            }
            foreach (var (a, b) in parts) if (b - a > 0.05f) raw.Add((s.Y1, a, b));
        }
        // Sorting by height and then by left end puts stretches that can join next to each other,
        // which the single pass below relies on.
        raw.Sort((p, q) => p.y != q.y ? p.y.CompareTo(q.y) : p.x0.CompareTo(q.x0));
        for (int i = 0; i < raw.Count; i++)
        {
            var (y, x0, x1) = raw[i];
            while (i + 1 < raw.Count && MathF.Abs(raw[i + 1].y - y) < 0.001f && raw[i + 1].x0 <= x1 + 0.001f)
            {
                // The maximum is needed because the next stretch may end inside the current one.
                x1 = MathF.Max(x1, raw[i + 1].x1);
                i++;
            }
            Surfaces.Add(new Surface(y, x0, x1, -1));
        }
        // Platform samples are neither cut by solids nor joined, so each centre keeps its own
        // surface.
        for (int p = 0; p < Platforms.Count; p++)
            foreach (var c in Platforms[p].Centres)
                Surfaces.Add(new Surface(c.Y + PlatformHeight / 2, c.X - PlatformWidth / 2, c.X + PlatformWidth / 2, p));
        int n = Math.Max(1, Width + 8);
        surfaceColumns = new List<int>[n];
        platformColumns = new List<int>[n];
        for (int i = 0; i < n; i++) { surfaceColumns[i] = new List<int>(); platformColumns[i] = new List<int>(); }
        for (int i = 0; i < Surfaces.Count; i++)
        {
            var s = Surfaces[i];
            // One unit of margin on both sides lets a lookup just past an end still find the
            // surface.
            int a = Math.Clamp((int)MathF.Floor(s.X0 - 1), 0, n - 1), b = Math.Clamp((int)MathF.Floor(s.X1 + 1), 0, n - 1);
            for (int c = a; c <= b; c++) (s.Platform >= 0 ? platformColumns : surfaceColumns)[c].Add(i);
        }
    }

    /// <summary>The surface a player landing on the top of a solid at (x, y) stands on.</summary>
    public int SurfaceAt(float x, float y)
    {
        // Picks the nearest stretch at this height, allowing x to hang up to 0.45 past an end. For
        // a stretch from 2 to 6, x = 6.3 is accepted and 6.5 gives -1.
        int best = -1;
        float bestDist = float.MaxValue;
        int col = (int)MathF.Floor(x);
        if (col < 0 || col >= surfaceColumns.Length) return -1;
        foreach (int i in surfaceColumns[col])
        {
            var s = Surfaces[i];
            if (MathF.Abs(s.Y - y) > 0.01f) continue;
            float d = x < s.X0 ? s.X0 - x : x > s.X1 ? x - s.X1 : 0;
            if (d < bestDist && d <= 0.45f) { bestDist = d; best = i; }
        }
        return best;
    }
}
