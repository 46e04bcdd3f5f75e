using Hopscape.Game.Templates;
namespace Hopscape.Tools.Levels;

// The segments a course is strung from. Each starts and ends on flat ground at the current height.
public sealed partial class CourseBuilder
{
    private int MaxGap => Math.Min(6, 2 + (int)MathF.Round(3 * D));

    private void Run()
    {
        int c0 = x, n = R(7, 12);
        Flat(n);
        if (WantEnemy()) Walker(c0 + n / 2, WalkerKind());
        if (D > 0.35f && WantEnemy(-0.3f)) Walker(c0 + n - 2, WalkerKind());
        if (Chance(0.5f)) CoinRow(c0 + 2, TopHere - 2, Math.Min(5, n - 3));
        if (spec.World >= 2 && Chance(0.4f))
        {
            // Turn markers keep a walker pacing a stretch of its own.
            m.Box("enemies_obstacles", "turn", c0, TopHere - 1, 1, 1);
            m.Box("enemies_obstacles", "turn", c0 + n - 1, TopHere - 1, 1, 1);
        }
    }

    /// <summary>A row of bricks and bonus blocks four tiles up, some with a second row of coins on top.</summary>
    private void BlockRow() => BlockRow(false);

    private void BlockRow(bool withHidden)
    {
        Flat(2);
        int c0 = x, n = R(4, 7);
        Flat(n + 3);
        int r = TopHere - 4;
        int mushAt = !mushPlaced ? R(1, n - 1) : -1;
        for (int i = 0; i < n; i++)
        {
            int c = c0 + 1 + i;
            if (i == mushAt) { Bonus(c, r, "mush"); mushPlaced = true; continue; }
            // Every row has at least one brick and one bonus block.
            if (i == 0) { Destroyable(c, r, ""); continue; }
            if (i == n - 1 && mushAt < 0) { Bonus(c, r, "coin"); continue; }
            double roll = rng.Value();
            if (roll < 0.35) Destroyable(c, r, "");
            else if (roll < 0.6) Bonus(c, r, "coin");
            else if (roll < 0.7) Destroyable(c, r, "coin");
            else if (roll < 0.75) Bonus(c, r, Chance(0.5f) ? "diamond" : "star");
            else if (roll < 0.8) Destroyable(c, r, Pick(new[] { "star", "diamond", "mush" }));
            else Destroyable(c, r, "");
        }
        if (Chance(0.5f)) CoinRow(c0 + 2, r - 1, n - 2);
        if (withHidden || Chance(0.35f)) Hidden(c0 + n + 1, TopHere - 4, Chance(0.3f) ? "star" : "coin");
        if (WantEnemy(-0.1f)) Walker(c0 + n / 2 + 1, WalkerKind());
        Flat(2);
    }

    private void Pit()
    {
        // A flying fish leaps out of the middle of its pit, so a pit with one stays narrow enough to clear it.
        bool fish = Hazards.Contains("ffish") && Chance(0.6f);
        int g = R(Math.Max(2, MaxGap - 2), MaxGap);
        if (fish) g = Math.Min(g, 4);
        int start = PitOf(g);
        int mid = start + g / 2;
        if (fish) Enemy("ffish", mid + 0.5f, LevelMap.Height + 0.5f);
        else if (Hazards.Contains("fireball") && Chance(0.6f)) Enemy("fireball", mid + 0.5f, TopHere - 3.5f);
        if (WantEnemy(-0.2f)) Walker(x - 1, WalkerKind());
    }

    private void Step()
    {
        int maxUp = 2 + (int)MathF.Round(2 * D);
        int dh = R(1, maxUp) * (Chance(0.55f) ? 1 : -1);
        if (h + dh < 2 || h + dh > 7) dh = -dh;
        if (h + dh < 2 || h + dh > 7) dh = 0;
        Flat(2);
        h += dh;
        int c0 = x;
        Flat(R(4, 7));
        if (WantEnemy(-0.2f)) Walker(c0 + 2, WalkerKind());
        if (Chance(0.4f)) CoinRow(c0 + 1, TopHere - 2, 3);
    }

    private void StepBy(int dh)
    {
        Flat(2);
        h = Math.Clamp(h + dh, 2, 7);
        Flat(4);
    }

    /// <summary>Block stairs up and down again, with a pit between two halves in harder levels.</summary>
    private void Stairs()
    {
        int k = R(2, Math.Min(5, 12 - h));
        Flat(2);
        for (int j = 1; j <= k; j++) { int c = x; Flat(1); Stack(c, j); }
        if (D > 0.4f && Chance(0.5f))
        {
            int g = R(2, Math.Min(4, MaxGap));
            int start = x;
            Gap(g);
            Liquid(start, g, TopHere);
        }
        else
        {
            int c = x; Flat(1); Stack(c, k);
            Coin(c, Top(c) - 2);
        }
        for (int j = k; j >= 1; j--) { int c = x; Flat(1); Stack(c, j); }
        Flat(2);
    }

    private void Pipes()
    {
        int n = R(1, 2 + (int)MathF.Round(D));
        for (int i = 0; i < n; i++)
        {
            Flat(R(3, 5));
            PipeSegment(R(2, 2 + (int)MathF.Round(2 * D)), Hazards.Contains("cactus") && Chance(0.6f));
            if (WantEnemy(-0.2f)) { int c = x; Flat(4); Walker(c + 2, WalkerKind()); }
        }
        Flat(3);
    }

    /// <summary>A plain pipe on flat ground; a cactus may hide in it.</summary>
    private int PipeSegment(int height, bool cactus, string rim = "top")
    {
        Flat(2);
        int c = x;
        Flat(2);
        Pipe(c, height, rim);
        int top = Top(c) - height;
        if (cactus) Enemy("cactus", c + 1f, TemplateProbe.HiddenMapY("cactus", top));
        Flat(2);
        return top;
    }

    /// <summary>Floating ledges with coins, over a pit once the levels get harder.</summary>
    private void Ledges()
    {
        Flat(2);
        bool overPit = D > 0.3f && Chance(0.6f);
        int n = R(2, 3);
        int groundTop = TopHere;
        int start = x;
        int c = x;
        var spans = new List<(int c, int w, int row)>();
        for (int i = 0; i < n; i++)
        {
            int w = R(3, 5);
            int row = groundTop - R(3, 4);
            spans.Add((c + 1, w, row));
            c += 1 + w + R(1, 2);
        }
        int len = c - start + 1;
        if (overPit)
        {
            Flat(1);
            int pitStart = x;
            Gap(len - 2);
            Liquid(pitStart, len - 2, groundTop);
            Flat(1);
        }
        else Flat(len);
        foreach (var (lc, w, row) in spans)
        {
            Ledge(lc, row, w, 1, LedgeMaterial);
            CoinRow(lc + 1, row - 1, w - 2);
        }
        if (spec.Flyers.Contains("bird") && Chance(0.3f)) Enemy("bird", start + len - 1.5f, groundTop - 6.5f);
        Flat(3);
    }

    private void CoinPattern()
    {
        Flat(2);
        int c0 = x, top = TopHere;
        Flat(9);
        switch (R(0, 3))
        {
            case 0: // pyramid
                for (int row = 0; row < 3; row++) CoinRow(c0 + 1 + row, top - 2 - row, 7 - 2 * row);
                break;
            case 1: // arrow pointing on
                for (int i = 0; i < 3; i++) { Coin(c0 + 2 + i, top - 2 - i); Coin(c0 + 2 + i, top - 6 + i); }
                CoinRow(c0 + 1, top - 4, 6);
                break;
            case 2: // two rows
                CoinRow(c0 + 1, top - 2, 7);
                CoinRow(c0 + 1, top - 5, 7);
                break;
            default: // a ring
                CoinRow(c0 + 3, top - 2, 3); CoinRow(c0 + 3, top - 6, 3);
                for (int r = top - 5; r <= top - 3; r++) { Coin(c0 + 2, r); Coin(c0 + 6, r); }
                break;
        }
    }

    /// <summary>A pit too wide to jump, crossed on a moving platform of the world's kinds.</summary>
    private void MovingPit(string kind)
    {
        Flat(3);
        int top = TopHere;
        int start = x;
        int g;
        switch (kind)
        {
            case "horizontal":
            {
                g = R(8, 12);
                Gap(g);
                int distance = g - 4;
                m.Point("platform_horizontal", "platform →" + distance, start + 2f, top - 0.75f, ("1", S(distance)));
                break;
            }
            case "vertical":
                g = R(6, 8);
                Gap(g);
                m.Point("platform_vertical", "lift", start + g / 2f, top + 1.5f);
                break;
            case "gravity":
            {
                g = R(7, 11);
                Gap(g);
                int count = g >= 11 ? 2 : 1;
                for (int i = 0; i < count; i++)
                    m.Point("platform_gravity", "falling platform", start + (i + 1) * g / (count + 1f), top - 0.75f);
                break;
            }
            case "zigzag":
                g = 7;
                Gap(g);
                m.Point("platform_zigzag", "zigzag", start + g / 2f, top + 0.75f);
                break;
            case "multiple":
                g = R(7, 8);
                Gap(g);
                m.Point("platform_vertical_multiple", "sinking column", start + g / 2f, 3f);
                break;
            case "quad":
                g = 14;
                Gap(g);
                m.Point("platform_motor_big", "wheel", start + g / 2f, top - 5.5f);
                break;
            default: // "motor": a platform hanging on its joint, three tiles under the anchor
                g = R(6, 7);
                Gap(g);
                m.Point("platform_motor", "hanging platform", start + g / 2f, top - 0.75f - 3f);
                break;
        }
        Liquid(start, g, top);
        CoinRow(start + 2, top - 4, Math.Max(1, g - 4));
        Flat(4);
    }

    private void TrampolineSpot()
    {
        Flat(3);
        int c = x;
        Flat(6);
        occupied[c + 2, TopHere - 1] = true;
        m.Point("trampoline", "trampoline", c + 2.5f, TopHere - 0.4f);
        for (int r = TopHere - 9; r >= Math.Max(1, TopHere - 13); r--) Coin(c + 2, r);
        Flat(2);
    }

    /// <summary>A bridge of blocks that crumble under the player's feet, over a pit.</summary>
    private void CrumbleBridge()
    {
        Flat(2);
        int top = TopHere, start = x, g = R(4, 4 + (int)MathF.Round(3 * D));
        Gap(g);
        Liquid(start, g, top);
        for (int i = 0; i < g; i++) Crumble(start + i, top);
        CoinRow(start, top - 3, g);
        Flat(3);
    }

    private void FlyerRun()
    {
        Flat(2);
        int c0 = x;
        Flat(12);
        int top = TopHere;
        string kind = Pick(spec.Flyers);
        switch (kind)
        {
            case "bird": Enemy("bird", c0 + 9.5f, top - 3.5f); break;
            case "vbird": Enemy("vbird", c0 + 6.5f, top - 3f); break;
            default: Enemy("bee", c0 + 6.5f, top - 2.5f); break;
        }
        CoinRow(c0 + 3, top - 2, 6);
        if (WantEnemy(-0.3f)) Walker(c0 + 10, WalkerKind());
    }

    /// <summary>The world's hazards: risers, hangers, saws, chains and falling blocks.</summary>
    private void HazardSpot()
    {
        string kind = Pick(Hazards);
        Flat(2);
        int c0 = x, top = TopHere;
        switch (kind)
        {
            case "cactus":
                if (Chance(0.5f)) { PipeSegment(R(2, 3), true); Flat(2); }
                else { Flat(8); Enemy("cactus", c0 + 4.5f, TemplateProbe.HiddenMapY("cactus", top)); }
                break;
            case "snowman":
            {
                Flat(3);
                int c = x; Flat(1); Stack(c, 1); int c2 = x; Flat(1); Stack(c2, 1);
                Walker(c2, "snowman");
                Flat(5);
                break;
            }
            case "spider":
                Flat(10);
                Enemy("spider", c0 + 5.5f, top - 1.6f);
                CoinRow(c0 + 2, top - 2, 2);
                break;
            case "fblock":
                Flat(10);
                Enemy("fblock", c0 + 5f, top - 7.5f);
                break;
            case "saw":
            {
                int g = R(3, Math.Max(3, MaxGap));
                int start = PitOf(g);
                Enemy("saw", start + g / 2f, LevelMap.Height - 0.3f);
                break;
            }
            case "chain":
            case "chain2":
            {
                Flat(10);
                int pr = top - 4;
                Ledge(c0 + 5, pr, 1, 1, Material.Block);
                Enemy(kind, c0 + 5.5f, pr + 0.5f);
                break;
            }
            case "fireball":
            {
                int g = R(2, Math.Max(2, MaxGap - 1));
                int start = PitOf(g);
                Enemy("fireball", start + g / 2f, TopHere - 3.5f);
                break;
            }
            case "ffish":
            {
                int g = R(3, Math.Max(3, MaxGap));
                int start = PitOf(g);
                Enemy("ffish", start + g / 2f, LevelMap.Height + 0.5f);
                break;
            }
            default:
                Flat(6);
                break;
        }
        if (spec.Castle && Chance(0.5f)) LavaPool();
    }

    /// <summary>A shallow pool of lava set into the floor: it hurts, but does not kill.</summary>
    private void LavaPool()
    {
        Flat(2);
        int start = x, w = R(2, 3), top = TopHere;
        h--;
        Flat(w);
        h++;
        for (int c = start; c < start + w; c++) m.Back[c, top] = "liquid_top";
        m.Box("trap", "lava pool", start, top + 0.3f, w, 0.7f);
        Flat(3);
    }

    private void CheckpointSpot()
    {
        Flat(2);
        int c = x;
        Flat(5);
        Occupy(c + 2, TopHere - 1);
        Occupy(c + 2, TopHere - 2);
        // The point is the foot of the post: on the surface, under the two tiles it takes.
        m.Point("checkpoint", "checkpoint", c + 2.5f, TopHere);
    }

    /// <summary>The way into the bonus room: a pipe to go down, or a block with a balloon for the clouds.</summary>
    private void BonusEntrance()
    {
        if (spec.Room == RoomKind.None) return;
        if (spec.Room == RoomKind.Clouds)
        {
            Flat(3);
            int c = x;
            Flat(8);
            Bonus(c + 4, TopHere - 4, "baloon");
            CoinRow(c + 1, TopHere - 2, 2);
            return;
        }
        Flat(2);
        int pc = x + 2;
        int ptop = PipeSegment(R(2, 3), false, "entry");
        m.Point("hidden_bonus_level", "enter", pc + 1f, ptop, ("1", "enter"));
    }

    /// <summary>Where the player comes back: the top of a pipe, or a spot on the ground after the clouds.</summary>
    private void BonusReturn()
    {
        if (spec.Room == RoomKind.None) return;
        if (spec.Room == RoomKind.Clouds)
        {
            Flat(2);
            int c = x;
            Flat(6);
            m.Point("hidden_bonus_level", "clouds_finish", c + 2.5f, TopHere, ("1", "clouds_finish"));
            return;
        }
        Flat(2);
        int pc = x + 2;
        int ptop = PipeSegment(2, false);
        m.Point("hidden_bonus_level", "spawn", pc + 1f, ptop, ("1", "spawn"));
    }

    /// <summary>The kinds of run-up to the flag pole a level may end with.</summary>
    private enum RunUp { Stairs, LastEnemy, Platform, SplitStairs }

    /// <summary>
    /// The run-up to the flag: stairs whose height varies from level to level, sometimes with a last enemy on
    /// the way, a moving platform over a pit before them, or a gap in them; then the pole on the lowest ground
    /// (the finish walks down to it) and flat ground on to the castle door. The stairs' top stays low enough
    /// that only a good jump from it reaches the top of the pole.
    /// </summary>
    private void Finish()
    {
        var options = new List<RunUp> { RunUp.Stairs, RunUp.LastEnemy, RunUp.SplitStairs };
        if (spec.Platforms.Contains("horizontal") && spec.Level > 3) options.Add(RunUp.Platform);
        var runUp = spec.Level <= 3 ? RunUp.Stairs : Pick(options);
        m.Properties.Add(("ending", runUp.ToString()));
        if (h > 5) { Flat(2); h = 4; }
        Flat(3);
        if (runUp == RunUp.LastEnemy)
        {
            int c = x;
            Flat(6);
            Walker(c + 3, WalkerKind());
        }
        else if (runUp == RunUp.Platform) MovingPit("horizontal");
        int k = R(Math.Max(2, 4 - h), Math.Min(7, FlagTop - h));
        int split = runUp == RunUp.SplitStairs && k >= 3 ? R(2, k - 1) : -1;
        for (int j = 1; j <= k; j++)
        {
            if (j == split) { int start = x; Gap(2); Liquid(start, 2, TopHere); }
            int c = x; Flat(1); Stack(c, j);
        }
        { int c = x; Flat(1); Stack(c, k); }
        h = 2;
        Flat(2);
        int pole = x;
        Flat(CastleRun);
        m.Point("finish", "finish", pole + 0.5f, 7.5f - 0.8f);
        if (spec.Room == RoomKind.None) { EndWall(); return; }
        // The view's right edge is the bonus room's start; an unseen wall there keeps the player in the course.
        m.AddSolid(x - 1, 0, 1, TopHere);
    }

    /// <summary>The highest the run-up's top may stand, in rows of ground: from there a standing player is still below the pole's best band.</summary>
    public const int FlagTop = 9;

    private void EndWall()
    {
        int c = x;
        Flat(2);
        Ledge(c, 0, 2, TopHere, spec.Castle ? Material.Brick : Material.Block);
    }

    /// <summary>Room left between the swooping boss's lowest point and its floor, in tiles.</summary>
    private const float SwoopClearance = 0.3f;

    /// <summary>
    /// The swooper rests out of a jump's reach from the floor and dives too fast to land on. Right of where it rests,
    /// where its dive never goes, a step and a high ledge beside it let the player jump up past it and come down on
    /// its head while it rests.
    /// </summary>
    private void SwooperPerch(int c, int floorRow)
    {
        Ledge(c, floorRow - 7, 3, 1, Material.Brick);
        Ledge(c + 4, floorRow - 4, 2, 4, Material.Brick);
    }

    /// <summary>
    /// Cover in the arena's near half, different from castle to castle: brick roofs to duck under when the
    /// boss throws, with room to walk beneath them and to jump from their tops.
    /// </summary>
    private void ArenaCover(int c0, int top)
    {
        switch (spec.Level / 10 % 3)
        {
            case 0:
                Ledge(c0 + 6, top - 3, 3, 1, Material.Brick);
                break;
            case 1:
                Ledge(c0 + 5, top - 3, 2, 1, Material.Brick);
                Ledge(c0 + 10, top - 3, 2, 1, Material.Brick);
                break;
            default:
                Ledge(c0 + 7, top - 4, 4, 1, Material.Brick);
                break;
        }
    }

    /// <summary>A raised floor with the boss on it and a wall behind; beating the boss ends the level.</summary>
    private void BossArena()
    {
        bool swooper = spec.Boss == Hopscape.Game.Templates.BossTemplates.SwoopingBoss;
        Flat(4);
        // The swooping boss dives eleven tiles below where it rests: its arena floor is the bottom row, so it can rest
        // inside the view and its whole dive still passes over the floor, where the player can meet it.
        if (swooper) h = 1;
        else h++;
        int c0 = x;
        Flat(30);
        int top = TopHere;
        float bossY = TemplateProbe.StandingMapY("skeleton", top, S(spec.Boss));
        if (swooper)
        {
            bossY -= Hopscape.Game.Enemies.EnemyBoss6.DiveDepth + SwoopClearance;
            SwooperPerch(c0 + 21, top);
        }
        else ArenaCover(c0, top);
        Enemy("skeleton", c0 + 20.5f, bossY, S(spec.Boss));
        CoinRow(c0 + 2, top - 2, 4);
        int wall = x;
        EndWall();
        // A full jump from the swooper's perch (or a bounce off a boss) rises past the top of the view: unseen there,
        // a player could come down on the wall's top and walk off it out of the world. The wall goes on up, out of
        // any jump's reach, where nothing shows.
        m.AddSolid(wall, -WallOverhead, 2, WallOverhead);
    }

    /// <summary>Rows the arena's end wall stands above the map's top.</summary>
    private const int WallOverhead = 9;
}
