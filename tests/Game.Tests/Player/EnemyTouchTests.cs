/*
 * Brings the real player together with enemies made from the game's own templates and checks the
 * outcome in hearts, enemy lives and positions. Of fetches a template from the map loader, Spawn
 * places it on flat ground, and the player either walks in from the left or is set above the enemy
 * and falls. WalkInto drives the side touches, collecting the heart count after each step and the
 * largest push the enemy received. An unhurt player has three hearts, so 2 means one hit. One test
 * uses the real first level instead of a built map.
 */
using System.Numerics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Enemies;
using Hopscape.Game.Level;
using Hopscape.Game.Tests.Enemies;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Player;

/// <summary>
/// Touches between the player and the game's real enemies: every touch is decided by the contact rules
/// (hurt, stomp, kick), never by the two bodies pushing each other or one standing on the other.
/// </summary>
public class EnemyTouchTests
{
    /// <summary>
    /// A missing template throws here, so it shows up as a broken setup and not as a failed contact
    /// rule.
    /// </summary>
    private static Template Of(GameHarness game, Func<MapLoader, Template?> pick) =>
        pick(game.Loader()) ?? throw new InvalidOperationException("template missing");

    private static float X(EnemyControllerBase e) => e.GameObject.Position.X;

    /// <summary>Holds Right from the first frame of play; returns the largest step the walker made
    /// the player's way while the two were close.</summary>
    private static float WalkInto(GameHarness game, EnemyControllerBase walker, int frames, List<int> hearts)
    {
        // Starting from 0 means a walker that keeps coming left, towards the player, reports no
        // shove; only steps to the right raise the figure.
        float worstShove = 0, last = X(walker);
        game.Press(Key.Right);
        for (int i = 0; i < frames; i++)
        {
            game.Step();
            // Leaves before recording anything for a destroyed walker, and still reaches the
            // release of the key below.
            if (walker.GameObject.IsDestroyed) break;
            if (MathF.Abs(game.Player().Position.X - X(walker)) < 1.5f) worstShove = MathF.Max(worstShove, X(walker) - last);
            last = X(walker);
            hearts.Add(game.Player().secondLifes);
        }
        game.Release(Key.Right);
        return worstShove;
    }

    [Fact]
    public void Walking_into_the_first_worm_of_level_one_hurts_once_and_never_shoves_it()
    {
        using var game = new GameHarness(Path.Combine(Paths.Content, "maps")).Start(1);
        game.UntilPlaying();
        var p = game.Player();
        // The nearest enemy to the right of the start is the first one that a player holding Right
        // will meet.
        var worm = game.Components<EnemyControllerBase>()
            .Where(e => X(e) > p.Position.X).OrderBy(X).First();
        var hearts = new List<int>();
        float shove = WalkInto(game, worm, 150, hearts);

        Assert.True(shove < 0.05f, $"the worm was pushed {shove} units in one frame");
        Assert.Equal(2, p.secondLifes);
        // Being past the worm shows that it did not block the way, which the heart count alone
        // would not tell.
        Assert.True(p.Position.X > X(worm) + 1f, $"the player at {p.Position.X} did not get past the worm at {X(worm)}");
    }

    [Fact]
    public void A_walker_walked_into_costs_one_heart_and_is_passed_through()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 4));
        var worm = game.Spawn(Of(game, l => l.mushroomPrefab), 12f);
        var hearts = new List<int>();
        float shove = WalkInto(game, worm, 240, hearts);

        Assert.True(shove < 0.05f, $"the worm was pushed {shove} units in one frame");
        // The lowest count of the whole walk is compared, so a second hit would show as 1 even if
        // hearts were regained later.
        Assert.Equal(2, hearts.Min());
        Assert.True(game.Player().Position.X > X(worm) + 2f);
        Assert.Equal(1, worm.lifes);
    }

    [Theory]
    // Only the last few hundredths of the two boxes overlap sideways: still a stomp.
    [InlineData(0.83f)]
    [InlineData(-0.83f)]
    [InlineData(0f)]
    public void Falling_onto_a_walker_stomps_it_even_on_its_very_edge(float dx)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 4));
        var p = game.Player();
        // Standing still, the worm keeps the sideways offset dx exact until the player comes down.
        var worm = game.Spawn(Of(game, l => l.mushroomPrefab), 14f, tune: e => e.movementVelocity = 0);
        game.Step(5);
        p.Position = new Vector3(X(worm) + dx, PlayerWorld.GroundTop + 3f, 0);
        // Ends at whichever comes first, the stomp or a lost heart, so the rise is read while the
        // bounce is still fresh.
        game.Until(() => worm.isDead() || p.secondLifes < 3, 120);

        Assert.True(worm.isDead());
        Assert.Equal(3, p.secondLifes);
        Assert.True(p.GetYVelocity() > 10f);
    }

    [Fact]
    public void Landing_on_an_enemy_that_cannot_be_stomped_hurts_and_the_player_drops_through_to_the_ground()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 4));
        var p = game.Player();
        var hedgehog = game.Spawn(Of(game, l => l.hedgehogPrefab), 14f, tune: e => e.movementVelocity = 0);
        game.Step(5);
        p.Position = new Vector3(X(hedgehog), PlayerWorld.GroundTop + 3f, 0);
        // Long enough for the fall, the hit and the rest of the way down through the enemy to the
        // ground.
        game.Step(90);

        Assert.Equal(2, p.secondLifes);
        Assert.InRange(p.Position.Y, PlayerWorld.GroundTop - 0.05f, PlayerWorld.GroundTop + 0.05f);
        // The ground is the one contact under the feet; a count of 2 would mean that the hedgehog
        // is taken for something to stand on.
        Assert.Equal(1, p.feetContact);
    }

    [Fact]
    public void The_player_never_stands_on_a_bosss_head()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 4));
        var p = game.Player();
        var boss = game.Spawn(Of(game, l => l.boss1Prefab), 14f, PlayerWorld.GroundTop + 1.4f, e => e.movementVelocity = 0);
        // Lets the boss settle from its spawn height first, as the top of its box is read only
        // once and used for the whole test.
        game.Step(30);
        float bossTop = boss.GetComponent<BoxCollider>()!.Bounds.Max.Y;
        int lives = boss.lifes;
        p.Position = new Vector3(X(boss), bossTop + 0.5f, 0);
        // One stomp and its bounce; the player comes down through the protected boss, never to rest on its head.
        int restingOnTop = 0;
        for (int i = 0; i < 90; i++)
        {
            game.Step();
            // Needs both closeness to the top and little vertical speed, so falling past that
            // height does not count as resting there.
            if (MathF.Abs(p.Position.Y - bossTop) < 0.05f && MathF.Abs(p.GetYVelocity()) < 1f) restingOnTop++;
        }
        Assert.Equal(0, restingOnTop);
        // Exactly one life is lost, although the player meets the boss again when it comes down
        // from the bounce.
        Assert.Equal(lives - 1, boss.lifes);
        Assert.InRange(p.Position.Y, PlayerWorld.GroundTop - 0.05f, PlayerWorld.GroundTop + 0.05f);
    }

    [Fact]
    public void With_the_star_the_player_knocks_a_boss_once_and_walks_on_through_it()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 4));
        var p = game.Player();
        var boss = game.Spawn(Of(game, l => l.boss1Prefab), 12f, PlayerWorld.GroundTop + 1.4f);
        int lives = boss.lifes;
        p.StartProtectedByStar(0);
        game.Press(Key.Right);
        game.Until(() => p.Position.X > X(boss) + 3f, 300);
        game.Release(Key.Right);

        // The two overlap for many steps while the player walks through, yet the boss may lose
        // only one life.
        Assert.Equal(lives - 1, boss.lifes);
        Assert.Equal(3, p.secondLifes);
    }

    [Fact]
    public void A_stopped_shell_touched_from_the_side_is_kicked_without_harm()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 4));
        var p = game.Player();
        var snail = game.Spawn(Of(game, l => l.snailPrefab), 12f);
        game.Step(5);
        // Takes the life directly instead of by a stomp, which leaves the player on the ground and
        // still to the left of the shell.
        snail.DecreaseLife();
        game.Until(() => snail.paused, 60);
        var hearts = new List<int>();
        // The returned shove is ignored, because here the touch is meant to set the enemy moving.
        WalkInto(game, snail, 90, hearts);

        Assert.True(snail.isSliding);
        // A positive speed means that the shell slides right, away from the player who kicked it.
        Assert.True(snail.GetComponent<Rigidbody>()!.Velocity.X > 5f);
        Assert.Equal(3, hearts.Min());
    }
}
