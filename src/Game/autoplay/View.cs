using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Enemies;
using Hopscape.Game.Player;
using Hopscape.Game.Presentation;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Autoplay;

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public bool Overlaps(in Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    public Box Shift(Vector2 d) => new(X0 + d.X, Y0 + d.Y, X1 + d.X, Y1 + d.Y);
    public Box Grow(float m) => new(X0 - m, Y0 - m, X1 + m, Y1 + m);
    public float CentreX => (X0 + X1) * 0.5f;
    public float CentreY => (Y0 + Y1) * 0.5f;
}

/// <summary>Something solid the player stands on or bumps into, with the speed it was seen moving at.</summary>
public readonly record struct Solid(Box Box, Vector2 Velocity, bool Ground = true);

/// <summary>
/// Something that hurts: an enemy (its box, where it stands, how fast it was seen moving, whether its look says it
/// can be stomped) or a trap.
/// </summary>
public readonly record struct Hazard(Box Box, Vector2 Origin, Vector2 Velocity, Vector2 Acceleration, float Width, bool Stompable, bool Boss, string Name,
    Vector2[]? Remembered = null, float LeapsWithin = 0, float TurnsAt = float.NaN, bool Hangs = false)
{
    /// <summary>
    /// Where it will have moved in <paramref name="t"/> seconds: along the way it went the last time it was
    /// here, when that is remembered, else carried on as it was seen going (its turn only for a moment).
    /// </summary>
    public Vector2 Offset(float t)
    {
        if (Remembered is { Length: > 0 } path) return path[Math.Min((int)(t * 60f + 0.5f), path.Length - 1)];
        float ta = MathF.Min(t, 0.6f);
        var d = Velocity * t + Acceleration * (0.5f * ta * ta);
        // What leaps out of a pit turns (or hangs) at the height it always reaches.
        float over = Origin.Y + d.Y - TurnsAt;
        if (Velocity.Y > 0 && over > 0) d.Y -= Hangs ? over : 2 * over;
        return d;
    }
}

/// <summary>
/// What a player sees on the screen in one frame: the solids, enemies and traps inside the camera's view and a
/// little beyond its edges, and the player's own place, size and speed. Nothing outside the view and nothing
/// hidden (a block not yet found) is read. Speeds of other things are taken from how far they moved since the
/// last frame, as an eye would judge them.
/// </summary>
public sealed class View
{
    /// <summary>How fast what jumps out of a pit was seen to rise.</summary>
    public const float LurkerLeap = 11f;
    /// <summary>How far beyond the view's edges things are still noticed.</summary>
    public const float Margin = 2f;

    public readonly List<Solid> Solids = new();
    public readonly List<Hazard> Hazards = new();
    public Vector2 Player;
    public Vector2 PlayerVelocity;
    public float PlayerWidth = 0.8f, PlayerHeight = 1.07f;
    public float ViewLeft, ViewRight;
    /// <summary>Lowest solid top seen; below it lies only the bottom of the world.</summary>
    public float LowestTop;
    public bool PlayerBlinking;
    /// <summary>Where a boss was last seen, and when (in frames looked): a player remembers it while it is off the screen.</summary>
    public float LastBossX;
    public long LastBossSeen = -1000;
    public long FrameNumber => frame;
    /// <summary>Where a boss came lowest; one out of reach overhead is waited for there.</summary>
    public float LowestBossX, LowestBossY = float.PositiveInfinity;
    public bool BossHigh;
    public long LastBossMoved = -1000;
    /// <summary>Where to wait for a boss: where it comes low, while it is on the move; otherwise beside it (it starts when the view reaches it).</summary>
    public float BossGoal => BossHigh && LowestBossY < Player.Y + PlayerHeight && frame - LastBossMoved < 600 ? LowestBossX : LastBossX;

    private readonly List<Collider> found = new();
    /// <summary>Frames between the positions a speed is judged from: six frames hold exactly five physics steps.</summary>
    private const int Span = 6;
    private const int History = 2 * Span + 1;
    private readonly PathMemory bossPath = new();
    private readonly Dictionary<Collider, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> gone = new();
    private long frame;

    /// <summary>
    /// A boss's way, frame by frame, as watched: bosses pace, leap and swoop the same way again and again, so
    /// the stretch that followed the last time it was where it is now, going the way it goes now, is what comes.
    /// </summary>
    private sealed class PathMemory
    {
        private const int Keep = 3000;
        private const int Ahead = 90;
        private const float Match = 0.35f;
        private readonly List<Vector2> seen = new();
        private Vector2[]? recalled;

        public void Add(Vector2 c)
        {
            if (seen.Count == Keep) seen.RemoveRange(0, Keep / 2);
            seen.Add(c);
        }

        public Vector2[]? Recall(Vector2 now, Vector2 velocity)
        {
            int best = -1;
            float bestCost = Match;
            // The last moments are where it is now: only an earlier pass foretells.
            for (int j = Span; j + Ahead < seen.Count - 60; j++)
            {
                var v = (seen[j] - seen[j - Span]) * (60f / Span);
                float cost = Vector2.Distance(seen[j], now) + 0.05f * Vector2.Distance(v, velocity);
                if (cost < bestCost) { bestCost = cost; best = j; }
            }
            if (best < 0) return null;
            recalled ??= new Vector2[Ahead];
            for (int k = 0; k < Ahead; k++) recalled[k] = seen[best + k] - seen[best];
            return recalled;
        }
    }

    /// <summary>Where one thing was seen in the last frames, newest first.</summary>
    private sealed class Track
    {
        public readonly Vector2[] Centre = new Vector2[History];
        public int Count;
        public long Seen;

        public void Add(Vector2 c)
        {
            Array.Copy(Centre, 0, Centre, 1, History - 1);
            Centre[0] = c;
            Count = Math.Min(Count + 1, History);
        }

        public Vector2 Velocity => Count > Span ? (Centre[0] - Centre[Span]) * (60f / Span) : Count > 1 ? (Centre[0] - Centre[Count - 1]) * (60f / (Count - 1)) : Vector2.Zero;

        public Vector2 Acceleration => Count >= History ? ((Centre[0] - Centre[Span]) - (Centre[Span] - Centre[2 * Span])) * (3600f / (Span * Span)) : Vector2.Zero;
    }

    /// <summary>Reads the screen. False when there is no player or camera to look at.</summary>
    public bool Read(GameEngine engine, PlayerController player)
    {
        var gm = GameManager.Instance;
        var camera = engine.FindComponent<CameraFollowPlayer>();
        if (camera == null || player.rigid == null || player.coll == null) return false;
        float halfW = gm.cameraWidth * 0.5f;
        float cx = camera.GameObject.Position.X;
        ViewLeft = cx - halfW - Margin;
        ViewRight = cx + halfW + Margin;
        Player = new Vector2(player.Position.X, player.Position.Y);
        PlayerVelocity = player.rigid.Velocity;
        var pb = player.coll.Bounds;
        PlayerWidth = pb.Max.X - pb.Min.X;
        PlayerHeight = pb.Max.Y - pb.Min.Y;
        PlayerBlinking = player.isProtected;

        Solids.Clear();
        Hazards.Clear();
        found.Clear();
        engine.Physics.OverlapBoxAll(new Vector2(cx, 0), new Vector2(ViewRight - ViewLeft, 60), found);
        frame++;
        LowestTop = float.PositiveInfinity;
        var physics = engine.Physics;
        foreach (var c in found)
        {
            if (!c.Enabled || c.GameObject == null || c.GameObject.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            var o = c.GameObject;
            if (o == player.GameObject || IsPartOf(o, player.GameObject)) continue;
            var b = c.Bounds;
            var box = new Box(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y);
            var centre = new Vector2(box.CentreX, box.CentreY);
            if (!tracks.TryGetValue(c, out var track)) tracks[c] = track = new Track();
            track.Add(centre);
            track.Seen = frame;
            var velocity = track.Velocity;

            var enemy = FindEnemy(o);
            // A dead enemy hurts no more, but a fallen block still stands in the way.
            if ((enemy != null || o.Tag == Tags.Enemy) && !(enemy != null && enemy.isDead()))
            {
                var root = enemy?.GameObject ?? o;
                var rootBox = root.GetComponent<BoxCollider>();
                float w = rootBox != null ? rootBox.Bounds.Max.X - rootBox.Bounds.Min.X : box.X1 - box.X0;
                bool stompable = enemy != null && (enemy.canSlide || (enemy.isKillable && enemy.isKillableByStomp)) && !enemy.isProtected;
                bool boss = enemy?.isBoss ?? false;
                // Something leaping up into the feet hurts them, however it is met.
                if (!boss && velocity.Y > 1f) stompable = false;
                // Something lurking still under the bottom of the world leaps up out of it sooner or later: a player
                // who has seen one jump expects it to, straight up at the speed they leap with.
                // A fish leaps only at a player come near, and a leap that is only expected is no footing to count on.
                float leapsWithin = 0, turnsAt = float.NaN;
                bool hangs = false;
                if (root.GetComponent<EnemyFireball>() is { } fireball) turnsAt = fireball.moveTo;
                else if (root.GetComponent<EnemyFlyingFish>() is { } fish) { turnsAt = fish.moveTo; hangs = true; }
                if (box.Y1 < MoveModel.LostY + 0.5f && velocity.LengthSquared() < 0.01f)
                {
                    velocity = new Vector2(0, LurkerLeap);
                    stompable = false;
                    if (root.GetComponent<EnemyFlyingFish>() != null) leapsWithin = EnemyFlyingFish.AttackDistance;
                }
                Hazards.Add(new Hazard(box, new Vector2(root.Position.X, root.Position.Y), velocity, track.Acceleration, w, stompable, boss, root.Name,
                    boss && c == root.GetComponent<BoxCollider>() ? bossPath.Recall(centre, velocity) : null, leapsWithin, turnsAt, hangs));
                if (boss && c == root.GetComponent<BoxCollider>())
                {
                    bossPath.Add(centre);
                    LastBossX = root.Position.X;
                    LastBossSeen = frame;
                    if (box.Y0 < LowestBossY) { LowestBossY = box.Y0; LowestBossX = root.Position.X; }
                    BossHigh = box.Y0 > Player.Y + PlayerHeight + 1f;
                    if (velocity.LengthSquared() > 0.25f) LastBossMoved = frame;
                }
                continue;
            }
            if (o.Tag == Tags.Trap)
            {
                Hazards.Add(new Hazard(box, centre, Vector2.Zero, Vector2.Zero, box.X1 - box.X0, false, false, "trap"));
                continue;
            }
            // A hidden block shows nothing until it is hit; the cloud wall keeps the player in view.
            if (c.IsTrigger || o.Tag == Tags.Bonus_Block_Hidden) continue;
            if (!physics.LayersCollide(BulletTemplate.PlayerLayer, o.Layer)) continue;
            if (box.X1 - box.X0 > 200) continue;
            // Only ground pieces carry a jump: the feet count nothing else.
            Solids.Add(new Solid(box, velocity, o.Tag == Tags.Physics));
            if (box.Y1 < LowestTop) LowestTop = box.Y1;
        }
        // What has not been seen for a while is forgotten (its speed would be judged across the gap).
        gone.Clear();
        foreach (var kv in tracks)
            if (kv.Value.Seen != frame) gone.Add(kv.Key);
        foreach (var c in gone) tracks.Remove(c);
        return true;
    }

    private static bool IsPartOf(Engine.Objects.GameObject o, Engine.Objects.GameObject root)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private static EnemyControllerBase? FindEnemy(Engine.Objects.GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<EnemyControllerBase>() is { } e) return e;
        return null;
    }
}
