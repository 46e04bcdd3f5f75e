using Hopscape.Engine.Platform;

namespace Hopscape.Tools.Levels;

/// <summary>
/// Lays out one level column by column: the main course from the player's start to the flag (or the boss
/// arena), then the bonus room to its right. Every piece is placed in tiles with the map's rows counted
/// from the top; the ground's surface row is 15 minus its height.
/// </summary>
public sealed partial class CourseBuilder
{
    private const int MaxWidth = 1200;
    /// <summary>The widest a bonus room gets: its entry, three pieces, the prize and the exit.</summary>
    private const int RoomWidthMax = 80;
    /// <summary>The flag needs this much flat ground after it: the castle stands 14.6 units to its right.</summary>
    private const int CastleRun = 22;

    private readonly LevelSpec spec;
    private readonly SeededRandom rng;
    private readonly LevelMap m;
    private readonly int[] baseH = new int[MaxWidth];
    private readonly int[] stack = new int[MaxWidth];
    private readonly bool[,] occupied = new bool[MaxWidth, LevelMap.Height];
    private readonly Material[,] mat = new Material[MaxWidth, LevelMap.Height];
    private readonly List<(int Col, int Row, int Height, string Rim)> pipes = new();
    private int x;
    private int h = 2;
    private int enemies;
    private bool mushPlaced;

    private enum Material : byte { None, Ground, Block, Brick, Pipe, Cloud }

    public CourseBuilder(LevelSpec spec, int attempt = 0)
    {
        this.spec = spec;
        rng = new SeededRandom(unchecked(LevelGenerator.Seed * 31 + spec.Level * 7919 + attempt * 104729));
        m = new LevelMap(spec.Level, MaxWidth, spec.Theme, RoomTheme(spec.Room));
    }

    private static string? RoomTheme(RoomKind k) => k switch
    {
        RoomKind.Underground => "underground",
        RoomKind.Water => "water",
        RoomKind.Clouds => "clouds",
        _ => null,
    };

    private float D => spec.Difficulty;

    /// <summary>The world's hazards and platforms the course may use on its own; in a world's first level its new thing waits for its teaching piece.</summary>
    private string[] Hazards => spec.Hazards.Where(k => !(spec.Index == 0 && k == spec.Novelty)).ToArray();
    private string[] Platforms => spec.Platforms.Where(k => !(spec.Index == 0 && k == spec.Novelty)).ToArray();
    private int R(int min, int maxInclusive) => rng.Range(min, maxInclusive + 1);
    private bool Chance(float p) => rng.Value() < p;
    private T Pick<T>(IReadOnlyList<T> list) => list[rng.Range(0, list.Count)];

    /// <summary>Surface row of column c (15 for a pit).</summary>
    private int Top(int c) => LevelMap.Height - baseH[c] - stack[c];
    private int TopHere => LevelMap.Height - h;

    public LevelMap Build()
    {
        m.Properties.Add(("level", spec.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        m.Properties.Add(("world", spec.World.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        m.Properties.Add(("theme", spec.Theme));
        if (spec.Room != RoomKind.None) m.Properties.Add(("bonusRoom", spec.Room.ToString().ToLowerInvariant()));
        if (spec.Castle) m.Properties.Add(("boss", spec.Boss.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        Start();
        if (spec.Level <= 3) TutorialCourse();
        else RandomCourse();
        // Arenas are built for the boss fights on low ground with level ground before them, where a charging
        // boss that gets past its arena's edge still finds a floor.
        if (spec.Castle)
        {
            h = 2;
            Flat(4);
            // A boss that chases the player out of its arena turns back here, before the course's pits.
            m.Box("enemies_obstacles", "arena approach", x - 1, TopHere - 3, 1, 3);
            Flat(16);
            BossArena();
        }
        else Finish();
        if (spec.Room != RoomKind.None) BonusRoom();
        Materialise();
        Decorate();
        if (usedPieces.Count > 0) m.Properties.Add(("pieces", string.Join(",", usedPieces)));
        return Crop();
    }

    /// <summary>A flat, quiet start with the player three tiles in.</summary>
    private void Start()
    {
        Flat(14);
        m.Point("player", "player", 3.5f, Top(3));
        Back(6, Top(6) - 1, "sign");
        // Walkers coming in from the right turn here, short of the spawn point: a player who has not moved yet is
        // left alone, and one that walked through a blinking player cannot turn at the map's edge and hit again.
        // Four tiles tall, so a hopping frog meets it too.
        m.Box("enemies_obstacles", "start guard", StartGuardColumn, TopHere - 4, 1, 4);
    }

    /// <summary>Six tiles right of the spawn point: out of reach of a player standing there, inside the first view.</summary>
    public const int StartGuardColumn = 9;

    private void RandomCourse()
    {
        int length = 190 + (int)(170 * D) + R(0, 40);
        int bonusAt = (int)(length * (0.28f + 0.1f * rng.Value()));
        int returnAt = (int)(length * 0.6f);
        int checkpointAt = (int)(length * 0.45f);
        int checkpoint2At = length > 280 ? (int)(length * 0.78f) : int.MaxValue;
        int secretAt = (int)(length * (0.15f + 0.5f * rng.Value()));
        bool secretDone = spec.Level < LevelAnalysis.FirstLevelWithSecret;
        bool bonusDone = spec.Room == RoomKind.None, returnDone = bonusDone, cp1 = false, cp2 = checkpoint2At == int.MaxValue;
        // Every level opens with a row of blocks, so each has bricks, a bonus block and a hidden one.
        BlockRow(true);
        Flat(R(2, 4));
        if (spec.Introducing) { IntroPiece(); Join(); }
        while (x < length)
        {
            if (!bonusDone && x >= bonusAt) { BonusEntrance(); bonusDone = true; }
            else if (!cp1 && x >= checkpointAt) { CheckpointSpot(); cp1 = true; }
            else if (!returnDone && x >= returnAt) { BonusReturn(); returnDone = true; }
            else if (!cp2 && x >= checkpoint2At) { CheckpointSpot(); cp2 = true; }
            else if (!secretDone && x >= secretAt) secretDone = SecretSpot();
            else if (!(Chance(PieceShare) && TryPiece())) RandomSegment();
            Join();
        }
        if (!bonusDone) BonusEntrance();
        if (!secretDone) SecretSpot();
        if (!cp1) CheckpointSpot();
        if (!returnDone) BonusReturn();
    }

    /// <summary>
    /// Flat ground between two stretches, often with a step up or down on the way, so the ground line rolls
    /// instead of running level from start to flag.
    /// </summary>
    private void Join()
    {
        Flat(R(2, 3));
        if (!Chance(0.55f)) return;
        int dh = R(1, D > 0.4f ? 3 : 2) * (Chance(0.5f) ? 1 : -1);
        if (h + dh < 2 || h + dh > 7) dh = -dh;
        if (h + dh < 2 || h + dh > 7) return;
        h += dh;
        Flat(R(3, 5));
    }

    /// <summary>Share of a course's stretches taken from the hand-written set pieces; the rest are made on the spot.</summary>
    private const float PieceShare = 0.7f;

    private void RandomSegment()
    {
        var options = new List<(Action act, float weight)>
        {
            (Run, 2f),
            (BlockRow, 1.6f),
            (Pit, 1.2f + 1.5f * D),
            (Step, 1f),
            (Stairs, 0.7f),
            (Pipes, 0.9f),
            (Ledges, 0.8f + D),
            (CoinPattern, 0.6f),
        };
        if (Platforms.Length > 0) options.Add((() => MovingPit(Pick(Platforms)), 0.7f + 1.6f * D));
        if (spec.Trampolines) options.Add((TrampolineSpot, 0.4f));
        if (spec.Crumbles) options.Add((CrumbleBridge, 0.5f));
        if (Hazards.Length > 0) options.Add((HazardSpot, 1f + 1.5f * D));
        if (spec.Flyers.Length > 0) options.Add((FlyerRun, 0.6f + D));
        float total = options.Sum(o => o.weight);
        float pick = rng.Value() * total;
        foreach (var (act, weight) in options)
        {
            pick -= weight;
            if (pick <= 0) { act(); return; }
        }
        options[^1].act();
    }

    /// <summary>
    /// The first levels teach one thing at a time: walkers on safe ground, a bonus block, a pipe, then the
    /// bonus room, a checkpoint, and only after it the first pits.
    /// </summary>
    private void TutorialCourse()
    {
        if (spec.Level == 1)
        {
            Flat(4);
            int c = x; Flat(10);
            Bonus(c + 4, TopHere - 4, "coin");
            Walker(c + 8, "worm");
            Flat(4);
            PipeSegment(2, cactus: false);
            Flat(6);
            c = x; Flat(10);
            Destroyable(c + 3, TopHere - 4, "");
            Bonus(c + 4, TopHere - 4, "mush");
            mushPlaced = true;
            Destroyable(c + 5, TopHere - 4, "");
            Hidden(c + 8, TopHere - 4, "coin");
            Walker(c + 7, "worm");
            Flat(3);
            CoinRow(x, TopHere - 2, 5); Flat(6);
            BonusEntrance();
            Flat(3);
            c = x; Flat(8); Walker(c + 4, "snail");
            StepBy(1); Flat(5); StepBy(-1);
            Flat(3);
            CheckpointSpot();
            Flat(3);
            PitOf(2);
            Flat(4);
            c = x; Flat(10); Walker(c + 3, "worm"); Walker(c + 7, "worm");
            BlockRow();
            Flat(3);
            BonusReturn();
            Flat(3);
            PitOf(3);
            Stairs();
            Flat(3);
            Run();
            Flat(3);
            return;
        }
        if (spec.Level == 2)
        {
            Run(); Flat(3); BlockRow(); Flat(3); PitOf(2); Flat(3); Pipes(); Flat(3);
            BonusEntrance(); Flat(3); Step(); Flat(3); Ledges(); Flat(3); CheckpointSpot(); Flat(3);
            PitOf(3); Flat(3); Run(); Flat(3); BonusReturn(); Flat(3); Stairs(); Flat(3); BlockRow(); Flat(3);
            PitOf(3); Flat(3); Run(); Flat(3);
            return;
        }
        Run(); Flat(3); Pipes(); Flat(3); PitOf(3); Flat(3); BlockRow(); Flat(3); BonusEntrance(); Flat(3);
        Ledges(); Flat(3); CoinPattern(); Flat(3); CheckpointSpot(); Flat(3); SecretSpot(); Flat(3); Stairs(); Flat(3); PitOf(3); Flat(3);
        BonusReturn(); Flat(3); Run(); Flat(3); Step(); Flat(3); BlockRow(); Flat(3); PitOf(4); Flat(3); Run(); Flat(3);
    }

    /// <summary>The ground is cut out of the buffer once the level's width is known.</summary>
    private LevelMap Crop()
    {
        var outMap = new LevelMap(spec.Level, x, spec.Theme, m.RoomTheme) { RoomStart = m.RoomStart };
        for (int c = 0; c < x; c++)
            for (int r = 0; r < LevelMap.Height; r++)
            {
                outMap.Back[c, r] = m.Back[c, r];
                outMap.Ground[c, r] = m.Ground[c, r];
                outMap.SolidCells[c, r] = m.SolidCells[c, r];
            }
        outMap.Solids.AddRange(m.Solids);
        outMap.Objects.AddRange(m.Objects);
        outMap.Properties.AddRange(m.Properties);
        return outMap;
    }
}
