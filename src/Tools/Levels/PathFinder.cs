using System.Numerics;

namespace Hopscape.Tools.Levels;

/// <summary>
/// Finds where the player can get to: standing places sampled along every surface, linked by walking,
/// by riding a moving platform, and by replayed jumps and drops (<see cref="JumpModel"/> with its margin).
/// Costs are seconds, so the path found to a goal is also the quickest the model knows.
/// </summary>
public sealed class PathFinder
{
    private const float SampleSpacing = 0.5f;
    /// <summary>Half the player's width and a little: standing places keep clear of walls beside them.</summary>
    private const float EdgeInset = 0.42f;
    private const float RideSpeed = 6f;
    /// <summary>Worst wait for a moving platform to come round.</summary>
    private const float RideWait = 4f;
    private const int MaxSteps = 220;
    private static readonly float[] SpeedScales = [1f, 0.45f];
    private static readonly float[] Holds = [0f, 0.12f, 0.25f, 10f];

    private readonly LevelGeometry g;
    private readonly JumpModel jm;
    private readonly List<Node> nodes = new();
    private readonly List<int>[] surfaceNodes;
    private readonly int[] nodeIndex;
    private (int To, float Cost, Move How)[]?[] edges = Array.Empty<(int, float, Move)[]?>();
    private readonly float minX, maxX;

    /// <summary>A standing place: the feet's centre and the surface it is on.</summary>
    public readonly record struct Node(Vector2 Feet, int Surface);

    /// <summary>How a node was reached: the node before it and the move (for drawing the path again).</summary>
    public readonly record struct Move(int From, float Dir, float Speed, float Hold, bool Jump, Vector2 Start);

    public PathFinder(LevelGeometry geometry, JumpModel model, float minX = float.NegativeInfinity, float maxX = float.PositiveInfinity)
    {
        g = geometry;
        jm = model;
        this.minX = minX;
        this.maxX = maxX;
        surfaceNodes = new List<int>[g.Surfaces.Count];
        for (int s = 0; s < g.Surfaces.Count; s++)
        {
            surfaceNodes[s] = new List<int>();
            var sf = g.Surfaces[s];
            float a = sf.X0 + EdgeInset, b = sf.X1 - EdgeInset;
            if (sf.Platform >= 0) { a = sf.X0 + 0.5f; b = sf.X1 - 0.5f; }
            if (b < a) { a = b = (sf.X0 + sf.X1) / 2; }
            int n = (int)MathF.Ceiling((b - a) / SampleSpacing);
            for (int i = 0; i <= n; i++)
            {
                float x = n == 0 ? a : a + (b - a) * i / n;
                if (x < minX || x > maxX) continue;
                var feet = new Vector2(x, sf.Y);
                var box = PlayerBox(feet);
                if (g.InTrap(box) || (sf.Platform < 0 && g.HitSolid(box) >= 0)) continue;
                surfaceNodes[s].Add(nodes.Count);
                nodes.Add(new Node(feet, s));
            }
        }
        nodeIndex = new int[nodes.Count];
        foreach (var list in surfaceNodes)
            for (int i = 0; i < list.Count; i++) nodeIndex[list[i]] = i;
        edges = new (int, float, Move)[]?[nodes.Count];
    }

    public IReadOnlyList<Node> Nodes => nodes;

    public Box PlayerBox(Vector2 feet) => new(feet.X - jm.Width / 2, feet.Y, feet.X + jm.Width / 2, feet.Y + jm.Height);

    /// <summary>The result of one search: the cost to every reached node and how it was reached.</summary>
    public sealed class Search
    {
        public float[] Cost = Array.Empty<float>();
        public Move[] Via = Array.Empty<Move>();
        public bool Reached(int n) => n >= 0 && !float.IsPositiveInfinity(Cost[n]);
    }

    /// <summary>Drops the player from a point (a spawn, a fall position) and returns the node it lands on, or -1.</summary>
    public int Drop(Vector2 feet)
    {
        if (g.HitSolid(PlayerBox(feet)) >= 0)
        {
            // Standing exactly on a surface counts; a start inside solid ground does not.
            var up = feet + new Vector2(0, 0.02f);
            if (g.HitSolid(PlayerBox(up)) >= 0) return -1;
            feet = up;
        }
        var end = Fly(feet, new Vector2(0, 0), 0, 0, 0, false, null, out _);
        return end;
    }

    public Search Run(IEnumerable<int> starts)
    {
        var s = new Search { Cost = new float[nodes.Count], Via = new Move[nodes.Count] };
        Array.Fill(s.Cost, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        foreach (int st in starts)
        {
            if (st < 0) continue;
            s.Cost[st] = 0;
            s.Via[st] = new Move(-1, 0, 0, 0, false, nodes[st].Feet);
            queue.Enqueue(st, 0);
        }
        var done = new bool[nodes.Count];
        while (queue.TryDequeue(out int n, out float cost))
        {
            if (done[n]) continue;
            done[n] = true;
            Expand(n, cost, s, queue);
        }
        return s;
    }

    private void Expand(int n, float cost, Search s, PriorityQueue<int, float> q)
    {
        // A node's moves are replayed once and kept: every later search from another start reuses them.
        var list = edges[n] ??= Moves(n).ToArray();
        foreach (var (to, c, how) in list)
        {
            float total = cost + c;
            if (total >= s.Cost[to]) continue;
            s.Cost[to] = total;
            s.Via[to] = how;
            q.Enqueue(to, total);
        }
    }

    private List<(int To, float Cost, Move How)> Moves(int n)
    {
        var result = new List<(int, float, Move)>();
        void Relax(int from, int to, float cost, Move how)
        {
            if (to >= 0) result.Add((to, cost, how with { From = from }));
        }
        const float cost = 0f;
        var node = nodes[n];
        var surf = g.Surfaces[node.Surface];
        var list = surfaceNodes[node.Surface];
        int at = nodeIndex[n];
        float walk = jm.WalkSpeed * jm.SpeedMargin;
        // Walking along the surface.
        foreach (int k in new[] { at - 1, at + 1 })
        {
            if (k < 0 || k >= list.Count) continue;
            int m = list[k];
            float dx = MathF.Abs(nodes[m].Feet.X - node.Feet.X);
            Relax(n, m, cost + dx / walk, new Move(n, 0, 0, 0, false, node.Feet));
        }
        // Riding: a moving platform takes the player to every place it passes.
        if (surf.Platform >= 0 && g.Platforms[surf.Platform].Ride)
            for (int other = 0; other < g.Surfaces.Count; other++)
            {
                if (g.Surfaces[other].Platform != surf.Platform || other == node.Surface) continue;
                foreach (int m in surfaceNodes[other])
                {
                    float d = Vector2.Distance(nodes[m].Feet, node.Feet);
                    Relax(n, m, cost + d / RideSpeed + RideWait, new Move(n, 0, 0, 0, false, node.Feet));
                }
            }
        // Jumps in both directions at a few speeds and hold times.
        foreach (float dir in new[] { -1f, 1f })
        {
            foreach (float scale in SpeedScales)
                foreach (float hold in Holds)
                {
                    int end = Fly(node.Feet, new Vector2(0, jm.JumpSpeed), dir, walk * scale, hold, true, null, out float t);
                    if (end >= 0 && end != n) Relax(n, end, cost + t, new Move(n, dir, walk * scale, hold, true, node.Feet));
                }
            // Walking off the end of the surface.
            bool edge = dir < 0 ? at == 0 : at == list.Count - 1;
            if (!edge || surf.Platform >= 0) continue;
            var start = new Vector2(dir < 0 ? surf.X0 - jm.Width / 2 - 0.01f : surf.X1 + jm.Width / 2 + 0.01f, surf.Y);
            if (g.HitSolid(PlayerBox(start)) >= 0) continue;
            foreach (float scale in new[] { 1f, 0.3f })
            {
                int end = Fly(start, Vector2.Zero, dir, walk * scale, 0, false, null, out float t);
                float walkIn = MathF.Abs(start.X - node.Feet.X) / walk;
                if (end >= 0 && end != n) Relax(n, end, cost + t + walkIn, new Move(n, dir, walk * scale, 0, false, start));
            }
        }
        return result;
    }

    /// <summary>
    /// Replays one flight from <paramref name="feet"/> and returns the node it lands on, or -1 when it falls
    /// out, lands in a trap, leaves the search's bounds or never lands. <paramref name="trace"/> collects the feet.
    /// </summary>
    public int Fly(Vector2 feet, Vector2 v, float dir, float speed, float hold, bool jump, List<Vector2>? trace, out float time)
    {
        float y0 = feet.Y;
        time = 0;
        trace?.Add(feet);
        for (int i = 0; i < MaxSteps; i++)
        {
            bool holding = jump && time < hold;
            float drag;
            if (v.Y < 0) { drag = 0; v.Y -= jm.ExtraFallPerStep; }
            else drag = jm.RiseDrag;
            v.X = dir * speed;
            v.Y -= jm.Gravity * JumpModel.Step;
            v *= 1f / (1f + drag * JumpModel.Step);
            time += JumpModel.Step;

            var nx = feet with { X = feet.X + v.X * JumpModel.Step };
            if (g.HitSolid(PlayerBox(nx)) >= 0) nx = feet;
            var ny = nx with { Y = nx.Y + v.Y * JumpModel.Step };
            int hit = g.HitSolid(PlayerBox(ny));
            int landedSurface = -1;
            if (hit >= 0)
            {
                var b = g.Solids[hit];
                if (v.Y <= 0)
                {
                    ny = ny with { Y = b.Y1 };
                    landedSurface = g.SurfaceAt(ny.X, b.Y1);
                    if (landedSurface < 0) { feet = ny; trace?.Add(feet); return -1; }
                }
                else
                {
                    ny = ny with { Y = MathF.Min(nx.Y, b.Y0 - jm.Height - 0.001f) };
                    v.Y = 0;
                }
            }
            else if (v.Y > 0 && g.HitCeiling(PlayerBox(ny)) >= 0)
            {
                ny = nx;
                v.Y = 0;
            }
            if (landedSurface < 0 && v.Y < 0)
                landedSurface = LandOnPlatform(feet, ny);
            if (landedSurface >= 0)
            {
                var top = g.Surfaces[landedSurface];
                ny = ny with { Y = top.Y };
                trace?.Add(ny);
                if (g.InTrap(PlayerBox(ny))) return -1;
                return Nearest(landedSurface, ny.X);
            }
            feet = ny;
            trace?.Add(feet);
            if (feet.Y <= Hopscape.Game.Scenes.GameScene.FallOutY || feet.X < minX - 1 || feet.X > maxX + 1) return -1;
            if (g.InTrap(PlayerBox(feet))) return -1;
            if (holding && feet.Y - y0 < jm.BoostHeight * jm.BoostMargin && v.Y > 3f) v.Y = jm.JumpSpeed;
        }
        return -1;
    }

    /// <summary>Moving platforms are only landed on from above: the feet cross the top while falling.</summary>
    private int LandOnPlatform(Vector2 before, Vector2 after)
    {
        foreach (int i in g.PlatformSurfacesNear(after.X))
        {
            var s = g.Surfaces[i];
            if (before.Y >= s.Y - 0.001f && after.Y <= s.Y && after.X >= s.X0 - 0.35f && after.X <= s.X1 + 0.35f) return i;
        }
        return -1;
    }

    private int Nearest(int surface, float x)
    {
        int best = -1;
        float bd = float.MaxValue;
        foreach (int n in surfaceNodes[surface])
        {
            float d = MathF.Abs(nodes[n].Feet.X - x);
            if (d < bd) { bd = d; best = n; }
        }
        return best;
    }

    /// <summary>The feet's path from the search's start to <paramref name="target"/>, move by move.</summary>
    public List<Vector2> Trace(Search s, int target)
    {
        var moves = new List<(int node, Move how)>();
        for (int n = target; n >= 0 && s.Reached(n); n = s.Via[n].From)
        {
            moves.Add((n, s.Via[n]));
            if (s.Via[n].From < 0) break;
        }
        moves.Reverse();
        var points = new List<Vector2>();
        foreach (var (n, how) in moves)
        {
            if (how.From < 0) { points.Add(nodes[n].Feet); continue; }
            if (how.Speed == 0 && !how.Jump) { points.Add(nodes[n].Feet); continue; }
            if (!how.Jump) points.Add(how.Start);
            var v = how.Jump ? new Vector2(0, jm.JumpSpeed) : Vector2.Zero;
            Fly(how.Start, v, how.Dir, how.Speed, how.Hold, how.Jump, points, out _);
            points.Add(nodes[n].Feet);
        }
        return points;
    }
}
