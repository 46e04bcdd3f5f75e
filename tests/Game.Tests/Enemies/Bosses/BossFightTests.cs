using System.Numerics;
using Hopscape.Engine.Input;
using Hopscape.Game.Enemies;
using Hopscape.Game.Player;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;

namespace Hopscape.Game.Tests.Enemies.Bosses;

/// <summary>
/// Every boss on the first level it guards, fought by a small player with nothing bought: the player only walks
/// and jumps, stomping the boss whenever it can be reached, and must win without losing its life.
/// </summary>
public class BossFightTests
{
    [Theory]
    [InlineData(10, 1)]
    [InlineData(20, 2)]
    [InlineData(30, 3)]
    [InlineData(40, 4)]
    [InlineData(50, 5)]
    [InlineData(60, 6)]
    [InlineData(70, 7)]
    [InlineData(130, 8)]
    public void A_small_player_who_only_jumps_beats_every_boss(int level, int number)
    {
        using var game = PlayerWorld.PlayShipped(level);
        var boss = game.Components<EnemyBossBase>().Single();
        var e = boss.GetComponent<EnemyControllerBase>()!;
        Assert.Equal(number == 8, boss.isFinalBoss);
        var p = game.Player();
        Assert.Equal(1, p.lifes);
        // Dropped in at the arena's left end, where the course arrives.
        p.Position = new Vector3(e.Position.X - 18f, 6f, 0f);
        int lives = e.lifes;
        var bot = new StompBot(game, p, e);
        if (number == 6) bot.ClimbThePerch();
        float lowest = float.MaxValue;
        for (int i = 0; i < 60 * 90 && !e.isDead(); i++)
        {
            if (number == 6) bot.StompFromThePerch();
            else bot.Step();
            lowest = MathF.Min(lowest, e.GetComponent<Hopscape.Engine.Physics.BoxCollider>()!.Bounds.Min.Y);
        }
        // Every dive of the swooper passes over its floor, the bottom row of the map.
        if (number == 6) Assert.True(lowest > 7.5f - 14f, $"the swooper dived to {lowest}");
        bot.Release();
        Assert.True(e.isDead(), $"boss {number} still has {e.lifes} of {lives} lives; player {(p.GetDead() ? "dead" : "alive")} with {p.secondLifes} hearts");
        Assert.False(p.GetDead());
        game.Until(() => p.isLevelFinished() || game.Log.Any(l => l.Contains("oss killed", StringComparison.Ordinal)), 400);
        game.Step(200);
        Assert.True(game.Game.gameMenusController!.LevelFinishGUI!.ActiveSelf);
        Assert.Empty(game.GameErrors());
    }

    /// <summary>
    /// Walks to the boss and jumps at it whenever it is close and low enough to land on, or when it (or one of its
    /// fireballs) will be at the player within half a second; in the air it steers over the boss.
    /// </summary>
    private sealed class StompBot(GameHarness game, PlayerController p, EnemyControllerBase boss)
    {
        private const float JumpLead = 0.5f, CloseRange = 3.5f, Reach = 4.5f;
        private Key held = Key.None;
        private int jumpFrames;
        private Vector3 last = boss.Position;

        public void Step()
        {
            var b = boss.Position;
            var me = p.Position;
            float dx = b.X - me.X, vx = (b.X - last.X) * 60f;
            last = b;
            bool grounded = p.feetContact >= 1 && MathF.Abs(p.rigid!.Velocity.Y) < 0.1f;
            bool reachable = b.Y - me.Y < Reach;
            bool coming = reachable && dx * vx < 0f && MathF.Abs(dx) < MathF.Abs(vx) * JumpLead;
            bool shot = game.Components<EnemyBossShot>().Any(s =>
            {
                float sx = s.Position.X - me.X, sv = s.rigid?.Velocity.X ?? 0f;
                return sx * sv < 0f && MathF.Abs(sx) < 2.5f && s.Position.Y - me.Y < 1.5f;
            });
            Key want = !reachable || MathF.Abs(dx) < 0.3f ? Key.None : dx > 0 ? Key.Right : Key.Left;
            if (grounded && jumpFrames == 0 && ((reachable && MathF.Abs(dx) < CloseRange) || coming || shot))
            {
                game.Press(Key.Space);
                jumpFrames = 20;
            }
            if (jumpFrames > 0 && --jumpFrames == 0) game.Release(Key.Space);
            if (want != held)
            {
                if (held != Key.None) game.Release(held);
                if (want != Key.None) game.Press(want);
                held = want;
            }
            game.Step();
        }

        private readonly Vector3 rest = boss.Position;
        private int restingFor;
        private float PerchX => rest.X + 1.9f;
        private bool Grounded => p.feetContact >= 1 && MathF.Abs(p.rigid!.Velocity.Y) < 0.1f;

        private void Hold(Key direction, bool jump)
        {
            if (direction != held)
            {
                if (held != Key.None) game.Release(held);
                if (direction != Key.None) game.Press(direction);
                held = direction;
            }
            if (jump && jumpFrames == 0 && Grounded)
            {
                game.Press(Key.Space);
                jumpFrames = 20;
            }
            if (jumpFrames > 0 && --jumpFrames == 0) game.Release(Key.Space);
            game.Step();
        }

        /// <summary>Up the step right of the ledge, then onto the ledge beside the swooper's resting place.</summary>
        public void ClimbThePerch()
        {
            // The ledge is built under where the map puts the boss, which may be higher than where it comes to rest.
            var placed = game.Loader().LoadedMap!.GetObjectLayer("enemies")!.Objects.Single(o => o.Name == "skeleton");
            float stepX = rest.X + 5.5f, ledgeTop = Hopscape.Game.Scenes.GameScene.CameraHalfHeight - placed.Y - 5.4f;
            for (int i = 0; i < 600 && !(Grounded && p.Position.Y > ledgeTop - 4f && p.Position.X >= stepX - 0.2f); i++)
                Hold(Key.Right, p.Position.X > stepX - 3.5f);
            for (int i = 0; i < 600 && !(Grounded && p.Position.Y > ledgeTop - 1f && p.Position.X <= PerchX); i++)
                Hold(p.Position.X > PerchX && (p.Position.Y > ledgeTop + 0.3f || Grounded && p.Position.Y > ledgeTop - 1f) ? Key.Left : Key.None,
                    p.Position.Y < ledgeTop - 1f);
            Assert.True(p.Position.Y > ledgeTop - 1f, $"the perch was not reached: player at {p.Position}");
        }

        /// <summary>While the swooper rests beside the ledge: jump up past it, steer over it, come down on its head.</summary>
        public void StompFromThePerch()
        {
            var b = boss.Position;
            bool resting = MathF.Abs(b.X - rest.X) < 0.05f && MathF.Abs(b.Y - rest.Y) < 0.05f;
            restingFor = resting ? restingFor + 1 : 0;
            // A stomp from the ledge takes about a second: no jump that the boss would leave before it comes down.
            bool inTime = restingFor < (EnemyBoss6.RestSeconds - 1f) * 60f;
            float top = boss.GetComponent<Hopscape.Engine.Physics.BoxCollider>()!.Bounds.Max.Y;
            Key steer = Key.None;
            if (!Grounded && resting && p.Position.Y > top + 0.2f) steer = p.Position.X > b.X + 0.3f ? Key.Left : Key.None;
            else if (!Grounded && p.Position.Y < top && p.Position.X < PerchX) steer = Key.Right;
            else if (Grounded && MathF.Abs(p.Position.X - PerchX) > 0.3f) steer = p.Position.X > PerchX ? Key.Left : Key.Right;
            Hold(steer, resting && inTime && !boss.isProtected && MathF.Abs(p.Position.X - PerchX) <= 0.3f);
        }

        public void Release()
        {
            if (held != Key.None) game.Release(held);
            game.Release(Key.Space);
        }
    }
}
