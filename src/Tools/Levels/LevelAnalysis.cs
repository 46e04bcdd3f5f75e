using System.Globalization;
using System.Numerics;

namespace Hopscape.Tools.Levels;

/// <summary>
/// The path checks of one level, on its objects alone: a way from the player's start to the flag (or the
/// boss), past every checkpoint; into the bonus room, through it to its exit, and from the way back on to
/// the flag; and enough time on the clock to walk it. Every fault names the place it is about.
/// </summary>
public sealed class LevelAnalysis
{
    /// <summary>The walk found may use at most this share of the level clock; the rest is for enemies and hesitation.</summary>
    public const float ClockShare = 0.5f;
    public const float LevelSeconds = 200f;
    /// <summary>Objects whose name starts so are a level's secrets: the checker proves each one reachable and left.</summary>
    public const string SecretPrefix = "secret";

    public List<string> Faults { get; } = new();
    public List<Vector2> MainPath { get; } = new();
    public List<Vector2> RoomPath { get; } = new();
    /// <summary>Every standing place the search reached from the start (for the level picture).</summary>
    public List<Vector2> Reached { get; } = new();
    public float MainSeconds { get; private set; }
    public float RoomSeconds { get; private set; }
    public float GoalX { get; private set; } = float.NaN;

    public bool Ok => Faults.Count == 0;

    private static string At(Vector2 p) => $"at x={p.X.ToString("0.#", CultureInfo.InvariantCulture)}, y={p.Y.ToString("0.#", CultureInfo.InvariantCulture)} (column {(int)MathF.Floor(p.X)}, row {(int)MathF.Floor(MapModel.TopY - p.Y)})";

    public static LevelAnalysis Run(MapModel map, JumpModel? model = null)
    {
        var a = new LevelAnalysis();
        a.Check(map, model ?? JumpModel.Default);
        return a;
    }

    private void Check(MapModel map, JumpModel jm)
    {
        var geometry = LevelGeometry.From(map);
        var bonus = map.Find("hidden_bonus_level", "isHiddenBonus");
        float roomStart = bonus != null ? bonus.X : float.PositiveInfinity;
        var main = new PathFinder(geometry, jm, float.NegativeInfinity, roomStart);

        var playerObj = map.Layer("player").FirstOrDefault();
        if (playerObj == null) { Faults.Add("the map has no player start"); return; }
        var startFeet = MapModel.World(playerObj);
        int start = main.Drop(startFeet);
        if (start < 0) { Faults.Add($"the player start {At(startFeet)} does not land on ground"); return; }
        var fromStart = main.Run([start]);
        for (int i = 0; i < main.Nodes.Count; i++) if (fromStart.Reached(i)) Reached.Add(main.Nodes[i].Feet);

        // The goal: the flag pole, or close enough to the boss for its fight to begin.
        var finish = map.Layer("finish").FirstOrDefault();
        var boss = map.Layer("enemies").FirstOrDefault(o => o.Prop("1") == "skeleton");
        Func<PathFinder.Node, bool> atGoal;
        string goalName;
        if (finish != null)
        {
            GoalX = finish.X;
            atGoal = n => n.Feet.X >= finish.X - 0.65f;
            goalName = "the flag";
        }
        else if (boss != null)
        {
            GoalX = boss.X;
            atGoal = n => n.Feet.X >= boss.X - 10f;
            goalName = "the boss arena";
        }
        else
        {
            Faults.Add("the map has no finish (no \"finish\" object and no boss)");
            return;
        }
        int goal = Best(main, fromStart, atGoal);
        if (goal < 0)
        {
            Faults.Add($"no path from the start to {goalName}: the furthest the jump envelope gets is {At(Furthest(main, fromStart))}");
        }
        else
        {
            MainSeconds = fromStart.Cost[goal];
            MainPath.AddRange(main.Trace(fromStart, goal));
        }

        if (finish != null && goal >= 0) CheckFlagBonus(main, fromStart, finish.X, jm);

        foreach (var cp in map.Layer("checkpoint"))
        {
            var c = MapModel.World(cp);
            int n = Best(main, fromStart, q => MathF.Abs(q.Feet.X - c.X) <= 0.9f && q.Feet.Y >= c.Y - 1.3f && q.Feet.Y <= c.Y + 0.3f);
            if (n < 0) { Faults.Add($"checkpoint {At(c)} is not on the path from the start"); continue; }
            var after = main.Run([n]);
            if (goal >= 0 && Best(main, after, atGoal) < 0) Faults.Add($"from checkpoint {At(c)} there is no way on to {goalName}");
        }

        if (bonus != null) CheckRoom(map, geometry, jm, main, fromStart, roomStart, atGoal, goalName);
        else if (finish != null) Faults.Add("the level has no bonus room (no \"isHiddenBonus\" object)");
        CheckSecrets(map, jm, main, fromStart, roomStart, atGoal, goalName);

        float seconds = MainSeconds + RoomSeconds;
        if (seconds > LevelSeconds * ClockShare)
            Faults.Add($"the walk through the level takes {seconds:0} s, more than {ClockShare:P0} of the {LevelSeconds:0} s clock");
    }

    private void CheckRoom(MapModel map, LevelGeometry geometry, JumpModel jm, PathFinder main, PathFinder.Search fromStart,
        float roomStart, Func<PathFinder.Node, bool> atGoal, string goalName)
    {
        var kind = map.Find("hidden_bonus_level", "isHiddenBonus")!.Prop("2");
        var room = new PathFinder(geometry, jm, roomStart, float.PositiveInfinity);

        // The way in.
        if (kind == "cloud")
        {
            var balloon = map.Layer("bonus_blocks").Concat(map.Layer("destroyable_blocks"))
                .FirstOrDefault(o => (o.Layer == "bonus_blocks" ? o.Prop("1") : o.Prop("2")) == "baloon");
            if (balloon == null) Faults.Add("the clouds room has no balloon block to reach it by");
            else
            {
                var blockAt = MapModel.World(balloon);
                var ride = blockAt + new Vector2(0, 6);
                float reach = jm.FullJumpApex() + jm.SmallHeight;
                bool ok = false;
                for (int i = 0; i < main.Nodes.Count && !ok; i++)
                {
                    var f = main.Nodes[i].Feet;
                    ok = fromStart.Reached(i) && MathF.Abs(f.X - ride.X) <= 2.5f && f.Y + reach >= ride.Y - 0.4f && f.Y < ride.Y;
                }
                if (!ok) Faults.Add($"the balloon of the block {At(blockAt)} floats where no jump reaches it ({At(ride)})");
            }
        }
        else
        {
            var enter = map.Find("hidden_bonus_level", "enter");
            if (enter == null) Faults.Add("the bonus room has no entrance (\"enter\" marker)");
            else
            {
                var e = MapModel.World(enter);
                if (Best(main, fromStart, n => OnMarker(n, e)) < 0) Faults.Add($"the bonus room's entrance pipe {At(e)} cannot be reached");
            }
        }

        // Through the room.
        var fall = map.Find("hidden_bonus_level", kind == "cloud" ? "clouds_enter" : "fall")
            ?? map.Find("hidden_bonus_level", kind == "cloud" ? "fall" : "clouds_enter");
        if (fall == null) { Faults.Add("the bonus room has no \"fall\" position to drop the player at"); return; }
        var fallAt = MapModel.World(fall);
        if (fallAt.X < roomStart) Faults.Add($"the bonus room's fall position {At(fallAt)} is left of the room's start x={roomStart:0.#}");
        if (kind == "water") CheckWaterRoom(map, geometry, jm, fallAt, roomStart);
        else
        {
            int landing = room.Drop(fallAt);
            if (landing < 0) { Faults.Add($"the player dropped into the bonus room {At(fallAt)} lands nowhere"); return; }
            var inRoom = room.Run([landing]);
            int exit;
            if (kind == "cloud")
            {
                var area = map.Find("hidden_bonus_level", "clouds_exit");
                if (area == null) { Faults.Add("the clouds room has no exit (\"clouds_exit\" area)"); return; }
                var b = MapModel.WorldBox(area);
                exit = Best(room, inRoom, n => n.Feet.X + 0.4f >= b.X0 && n.Feet.X - 0.4f <= b.X1 && n.Feet.Y + jm.SmallHeight >= b.Y0 && n.Feet.Y <= b.Y1);
                if (exit < 0) Faults.Add($"the clouds room's exit area {At(b.Center)} cannot be reached from {At(fallAt)}");
            }
            else
            {
                var exitMarker = map.Find("hidden_bonus_level", "exit");
                if (exitMarker == null) { Faults.Add("the bonus room has no exit (\"exit\" marker)"); return; }
                var e = MapModel.World(exitMarker);
                exit = Best(room, inRoom, n => OnMarker(n, e));
                if (exit < 0) Faults.Add($"the bonus room's exit pipe {At(e)} cannot be reached from {At(fallAt)}");
            }
            if (exit >= 0)
            {
                RoomSeconds = inRoom.Cost[exit];
                RoomPath.AddRange(room.Trace(inRoom, exit));
            }
        }

        // The way back, and on to the goal from there.
        var back = map.Find("hidden_bonus_level", kind == "cloud" ? "clouds_finish" : "spawn");
        if (back == null) { Faults.Add($"the bonus room has no way back into the level (\"{(kind == "cloud" ? "clouds_finish" : "spawn")}\")"); return; }
        var backAt = MapModel.World(back);
        if (backAt.X >= roomStart) { Faults.Add($"the way back from the bonus room {At(backAt)} is inside the room"); return; }
        int backNode = main.Drop(backAt);
        if (backNode < 0) { Faults.Add($"the player put back {At(backAt)} lands nowhere"); return; }
        var afterRoom = main.Run([backNode]);
        if (Best(main, afterRoom, atGoal) < 0) Faults.Add($"from the way back out of the bonus room {At(backAt)} there is no path to {goalName}");
    }

    /// <summary>
    /// Feet height (world y) above which touching the pole gives the best flag bonus: the bonus goes by the
    /// player's height over the finish's foot at world y 0.8, and the player's origin stands about half a
    /// tile over its feet.
    /// </summary>
    public const float BestBandFeet = 1.8f;

    /// <summary>The best flag bonus must take a jump from the run-up: within reach of one, out of reach of standing.</summary>
    private void CheckFlagBonus(PathFinder main, PathFinder.Search fromStart, float poleX, JumpModel jm)
    {
        float best = float.NegativeInfinity;
        for (int i = 0; i < main.Nodes.Count; i++)
        {
            var f = main.Nodes[i].Feet;
            if (fromStart.Reached(i) && f.X >= poleX - 12f && f.X < poleX - 0.65f) best = MathF.Max(best, f.Y);
        }
        var pole = new Vector2(poleX, best);
        if (best + jm.FullJumpApex() < BestBandFeet) Faults.Add($"no jump from the run-up to the flag reaches the pole's best band (highest ground near it {At(pole)})");
        if (best >= BestBandFeet) Faults.Add($"the run-up to the flag stands as high as the pole's best band, so no jump is needed ({At(pole)})");
    }

    /// <summary>Levels from this one on must hide a secret.</summary>
    public const int FirstLevelWithSecret = 3;

    /// <summary>
    /// Every secret of the main course must be reached and left again. Hidden blocks only become ground once
    /// a jump from below has hit them, and bricks only break under a big player's jump, so the search is run
    /// again after each round of blocks the last search could hit, until nothing more changes. The search
    /// covers the stretch around the secrets, entered where the main search got to and left on its far side.
    /// </summary>
    private void CheckSecrets(MapModel map, JumpModel jm, PathFinder main, PathFinder.Search fromStart, float roomStart,
        Func<PathFinder.Node, bool> atGoal, string goalName)
    {
        var secrets = map.Objects.Where(o => o.Name.StartsWith(SecretPrefix, StringComparison.Ordinal) && o.X < roomStart).ToList();
        if (secrets.Count == 0)
        {
            if (map.Properties.TryGetValue("level", out var l) && int.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out int level) && level >= FirstLevelWithSecret)
                Faults.Add($"level {level} has no secret (an object named \"{SecretPrefix} ...\")");
            return;
        }
        float hi = MathF.Min(secrets.Max(o => o.X) + SecretReach, roomStart);
        float lo = secrets.Min(o => o.X) - SecretReach;
        var entries = new List<Vector2>();
        for (; entries.Count == 0 && lo > -SecretReach * 4; lo -= 10)
            for (int i = 0; i < main.Nodes.Count; i++)
                if (fromStart.Reached(i) && main.Nodes[i].Feet.X >= lo && main.Nodes[i].Feet.X <= lo + 8) entries.Add(main.Nodes[i].Feet);
        bool goalInside = !float.IsNaN(GoalX) && GoalX <= hi;
        var revealed = new HashSet<MapObject>();
        var broken = new HashSet<MapObject>();
        var reachedBy = new Dictionary<MapObject, Vector2>();
        PathFinder pf;
        PathFinder.Search search;
        while (true)
        {
            var objects = map.Objects.Where(o => !broken.Contains(o))
                .Select(o => revealed.Contains(o) ? o with { Layer = "bonus_blocks" } : o).ToList();
            pf = new PathFinder(LevelGeometry.From(new MapModel(map.Name, map.Width, map.Height, objects)), jm, lo - 1, goalInside ? roomStart : hi + 1);
            search = pf.Run(entries.Select(pf.Drop));
            bool changed = false;
            foreach (var o in map.Objects)
            {
                bool hidden = o.Layer == "hidden_blocks" && !revealed.Contains(o), brick = o.Layer == "destroyable_blocks" && !broken.Contains(o);
                if ((!hidden && !brick) || o.X < lo || o.X > hi) continue;
                // A small player's head has to reach a hidden block; only a big one breaks bricks.
                if (HitFromBelow(pf, search, Box.Around(MapModel.World(o), 1, 1), hidden ? jm.SmallHeight : jm.Height, jm) is not { } from) continue;
                (hidden ? revealed : broken).Add(o);
                reachedBy[o] = from;
                changed = true;
            }
            if (!changed) break;
        }
        foreach (var s in secrets)
        {
            var at = MapModel.World(s);
            Vector2? from = s.Layer == "hidden_blocks" ? (reachedBy.TryGetValue(s, out var f) ? f : null) : Touch(pf, search, Box.Around(at, 0.6f, 0.6f), jm);
            if (from == null) { Faults.Add($"the {s.Name} {At(at)} cannot be reached"); continue; }
            int n = pf.Drop(from.Value);
            bool onward = n >= 0 && Best(pf, pf.Run([n]), q => goalInside ? atGoal(q) : q.Feet.X >= hi - 6) >= 0;
            if (!onward) Faults.Add($"from the {s.Name} {At(at)} there is no way on to {goalName}");
        }
    }

    /// <summary>How far either side of its secrets a secret's stretch is searched.</summary>
    private const float SecretReach = 24f;

    /// <summary>The feet of a reached standing place whose straight jump hits the underside of <paramref name="block"/>.</summary>
    private static Vector2? HitFromBelow(PathFinder pf, PathFinder.Search s, Box block, float height, JumpModel jm)
    {
        float apex = jm.FullJumpApex();
        for (int i = 0; i < pf.Nodes.Count; i++)
        {
            var feet = pf.Nodes[i].Feet;
            if (!s.Reached(i) || MathF.Abs(feet.X - block.Center.X) > 0.45f || feet.Y >= block.Y0) continue;
            var trace = new List<Vector2>();
            pf.Fly(feet, new Vector2(0, jm.JumpSpeed), 0, 0, 10f, true, trace, out _);
            // The replayed flight is the big player's and stops a step short of the block; the free rise says
            // whether a head of this height gets there.
            if (trace.Max(p => p.Y) + jm.Height >= block.Y0 - 0.45f && feet.Y + apex + height >= block.Y0) return feet;
        }
        return null;
    }

    /// <summary>The feet of a reached standing place from which the player touches the box, standing or in a straight jump.</summary>
    private static Vector2? Touch(PathFinder pf, PathFinder.Search s, Box target, JumpModel jm)
    {
        for (int i = 0; i < pf.Nodes.Count; i++)
        {
            var feet = pf.Nodes[i].Feet;
            if (!s.Reached(i) || MathF.Abs(feet.X - target.Center.X) > 0.9f) continue;
            if (pf.PlayerBox(feet).Overlaps(target)) return feet;
            var trace = new List<Vector2>();
            pf.Fly(feet, new Vector2(0, jm.JumpSpeed), 0, 0, 10f, true, trace, out _);
            if (trace.Any(p => pf.PlayerBox(p).Overlaps(target))) return feet;
        }
        return null;
    }

    /// <summary>In the water room the player swims: anywhere the big player fits is reachable from the fall point.</summary>
    private void CheckWaterRoom(MapModel map, LevelGeometry g, JumpModel jm, Vector2 fallAt, float roomStart)
    {
        var exitMarker = map.Find("hidden_bonus_level", "exit");
        if (exitMarker == null) { Faults.Add("the bonus room has no exit (\"exit\" marker)"); return; }
        var e = MapModel.World(exitMarker);
        const float cell = 0.5f;
        int cols = (int)MathF.Ceiling((map.Width - roomStart) / cell) + 1, rows = (int)(map.Height / cell) + 1;
        Vector2 P(int i, int j) => new(roomStart + i * cell, -MapModel.TopY + j * cell);
        bool Fits(Vector2 f) => g.HitSolid(new Box(f.X - jm.Width / 2, f.Y, f.X + jm.Width / 2, f.Y + jm.Height)) < 0;
        var seen = new int[cols, rows];
        var q = new Queue<(int, int)>();
        int si = (int)MathF.Round((fallAt.X - roomStart) / cell), sj = (int)MathF.Round((fallAt.Y + MapModel.TopY) / cell);
        if (si < 0 || si >= cols || sj < 0 || sj >= rows || !Fits(P(si, sj))) { Faults.Add($"the water room's fall position {At(fallAt)} is inside a wall"); return; }
        const int startMark = 9;
        seen[si, sj] = startMark;
        q.Enqueue((si, sj));
        (int, int) found = (-1, -1);
        while (q.Count > 0)
        {
            var (i, j) = q.Dequeue();
            var f = P(i, j);
            if (MathF.Abs(f.X - e.X) <= 0.5f && MathF.Abs(f.Y - e.Y) <= 0.3f) { found = (i, j); break; }
            foreach (var (di, dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int ni = i + di, nj = j + dj;
                if (ni < 0 || nj < 0 || ni >= cols || nj >= rows || seen[ni, nj] != 0 || !Fits(P(ni, nj))) continue;
                // Remembers the step taken, to walk the path back: 1 came from the left, 2 the right, 3 below, 4 above.
                seen[ni, nj] = di == 1 ? 1 : di == -1 ? 2 : dj == 1 ? 3 : 4;
                q.Enqueue((ni, nj));
            }
        }
        if (found.Item1 < 0) { Faults.Add($"the water room's exit pipe {At(e)} cannot be reached by swimming from {At(fallAt)}"); return; }
        var path = new List<Vector2>();
        var (pi, pj) = found;
        while (true)
        {
            path.Add(P(pi, pj));
            int how = seen[pi, pj];
            if (how == startMark) break;
            (pi, pj) = how switch { 1 => (pi - 1, pj), 2 => (pi + 1, pj), 3 => (pi, pj - 1), _ => (pi, pj + 1) };
        }
        path.Reverse();
        RoomPath.AddRange(path);
        RoomSeconds = path.Count * cell / 8f;
    }

    private static bool OnMarker(PathFinder.Node n, Vector2 marker) =>
        MathF.Abs(n.Feet.X - marker.X) <= 0.75f && MathF.Abs(n.Feet.Y - marker.Y) <= 0.1f;

    private static int Best(PathFinder pf, PathFinder.Search s, Func<PathFinder.Node, bool> want)
    {
        int best = -1;
        for (int i = 0; i < pf.Nodes.Count; i++)
            if (s.Reached(i) && want(pf.Nodes[i]) && (best < 0 || s.Cost[i] < s.Cost[best])) best = i;
        return best;
    }

    private static Vector2 Furthest(PathFinder pf, PathFinder.Search s)
    {
        var best = new Vector2(float.NegativeInfinity, 0);
        for (int i = 0; i < pf.Nodes.Count; i++)
            if (s.Reached(i) && pf.Nodes[i].Feet.X > best.X) best = pf.Nodes[i].Feet;
        return best;
    }
}
