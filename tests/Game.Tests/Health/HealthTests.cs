/*
 * Checks what hits, mushrooms, stars and deaths do to the player, and how long each change takes.
 * Two counters matter throughout: lifes is the size stage from 1 to 3, and secondLifes is the
 * number of hearts. Most tests call the player's methods directly and step until a flag such as
 * growingUp or isProtected clears, because the final size, body kind and colour are only settled
 * then. The trap and fall tests go on to the end screen.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Enemies;
using Hopscape.Game.Interface;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Tests.Health;

public class HealthTests
{
    /// <summary>
    /// Null slots are skipped, and a lost heart is counted by its inactive object.
    /// </summary>
    private static int HeartsShown(GameHarness game) =>
        game.Game.gameMenusController!.heart.Count(h => h != null && h.ActiveSelf);

    /// <summary>
    /// The game-over message appears on the TimeoutGUI panel, so the tests check its text as well.
    /// </summary>
    private static bool EndScreenShown(GameHarness game) => game.Game.gameMenusController!.TimeoutGUI!.ActiveSelf;

    private static string EndScreenText(GameHarness game) =>
        LabelText.Of(game.Game.gameMenusController!.TimeoutText)!.Text;

    /// <summary>Steps until <paramref name="done"/> holds and returns the game seconds it took.</summary>
    private static double StepUntil(GameHarness game, Func<bool> done, int maxFrames = 3000)
    {
        double t0 = game.Engine.Time.GameTime;
        // The condition is tested before each step, so one that already holds returns zero
        // seconds.
        for (int i = 0; i < maxFrames && !done(); i++) game.Step();
        Assert.True(done(), "the condition never came");
        return game.Engine.Time.GameTime - t0;
    }

    [Fact]
    public void A_small_player_standing_in_a_trap_loses_two_hearts_a_blink_apart_and_dies_at_the_third_hit()
    {
        // Standing in the trap hurts again every time the post-hit protection runs out.
        var map = PlayerWorld.Flat().Objects("trap", o => o.At(20, 12).Size(3, 1));
        using var game = PlayerWorld.Play(map);
        var p = game.Player();
        // Filled in beforehand, so that the empty value checked after the death shows it was
        // cleared.
        game.Prefs.PlayerState = "2;1";
        Assert.Equal(3, HeartsShown(game));
        // The trap covers columns 20 to 23, and 21.5 is its middle.
        p.Position = new Vector3(21.5f, -5.5f, 0);

        StepUntil(game, () => p.secondLifes == 2, 30);
        Assert.Equal(2, HeartsShown(game));
        Assert.True(p.isProtected);
        Assert.True(p.growingUp);
        // The body is held still while the flicker runs, for a hit as for a mushroom.
        Assert.Equal(BodyKind.Kinematic, p.rigid!.Kind);

        double second = StepUntil(game, () => p.secondLifes == 1);
        Assert.InRange(second, 1.6, 1.7);
        Assert.Equal(1, HeartsShown(game));
        Assert.False(p.isDead);

        double third = StepUntil(game, () => p.isDead);
        Assert.InRange(third, 1.6, 1.7);
        Assert.Equal(0, p.lifes);
        Assert.Equal("", game.Prefs.PlayerState);
        Assert.False(game.Game.gameMenusController!.MainGUI!.ActiveSelf);

        // The toss comes after 0.8 s, the game-over screen 2 s after that.
        double screen = StepUntil(game, () => EndScreenShown(game));
        // 0.8 s and 2 s make 2.8 s, with about a frame allowed on either side.
        Assert.InRange(screen, 2.78, 2.84);
        Assert.Equal(StaticStrings.gameOverText, EndScreenText(game));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        // The toss leaves the collider a trigger, so the body can pass through the ground; a fall
        // out of the level, which has no toss, leaves it solid.
        Assert.True(p.coll!.IsTrigger);
    }

    [Fact]
    public void Falling_out_shows_the_game_over_screen_after_one_and_a_half_seconds_without_a_toss()
    {
        // The ground ends at column 10, so there is nothing under the player at x = 30.
        var map = new FixtureMap(60).Objects("physics", o => o.At(0, 13).Size(10, 2)).WithPlayer(4, 13);
        using var game = PlayerWorld.Play(map);
        var p = game.Player();
        p.Position = new Vector3(30, 0, 0);
        StepUntil(game, () => p.isDead, 300);
        float y = p.Position.Y;
        Assert.True(y <= GameScene.FallOutY + 0.5f);
        double screen = StepUntil(game, () => EndScreenShown(game));
        Assert.InRange(screen, 1.48, 1.54);
        Assert.Equal(StaticStrings.gameOverText, EndScreenText(game));
        Assert.False(p.coll!.IsTrigger);
        // The body stays at the height where it died instead of falling on.
        Assert.Equal(y, p.Position.Y, 2);
    }

    [Fact]
    public void A_side_hit_during_the_blink_does_nothing_and_one_after_it_hurts()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 10));
        var p = game.Player();
        game.Step(20);
        p.DecreaseLife();
        Assert.Equal(2, p.secondLifes);
        // Half a second is well inside the blink, which lasts about 1.6 s.
        game.Step(30);

        var enemy = Enemy(game, new Vector3(40, -4.5f, 0));
        // At 0.6 units the one-unit box reaches to within 0.1 of the player's centre, so the two
        // overlap from the side.
        enemy.Position = new Vector3(p.Position.X + 0.6f, -4.5f, 0);
        game.Step(3);
        Assert.Equal(2, p.secondLifes);

        // Taken away while the blink runs out, so the touch that follows is a new one on an
        // unprotected player.
        enemy.Position = new Vector3(40, -4.5f, 0);
        StepUntil(game, () => !p.isProtected);
        game.Step(2);
        enemy.Position = new Vector3(p.Position.X + 0.6f, -4.5f, 0);
        game.Step(3);
        Assert.Equal(1, p.secondLifes);
    }

    /// <summary>A plain walking enemy box that the player's body trigger meets; no behaviour of its own.</summary>
    private static GameObject Enemy(GameHarness game, Vector3 at)
    {
        var o = game.Engine.CreateObject("TestEnemy");
        o.Tag = Tags.Enemy;
        o.Position = at;
        var body = o.AddComponent<Rigidbody>();
        // A kinematic body stays where it is put, and as a trigger its box reports the touch
        // without pushing the player aside.
        body.Kind = BodyKind.Kinematic;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector2(1, 1);
        box.IsTrigger = true;
        o.AddComponent<EnemyControllerBase>();
        return o;
    }

    [Fact]
    public void Mushrooms_raise_small_to_big_to_shooting_and_a_further_one_replays_the_flicker()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var p = game.Player();
        game.Step(10);

        p.IncreaseLife();
        Assert.Equal(2, p.lifes);
        Assert.True(p.growingUp);
        double grow = StepUntil(game, () => !p.growingUp);
        Assert.InRange(grow, 0.29, 0.34);
        Assert.Equal(p.bigScale, p.GameObject.LocalScale);
        Assert.False(p.canShot);
        Assert.False(p.isProtected);
        Assert.Equal(BodyKind.Dynamic, p.rigid!.Kind);

        p.IncreaseLife();
        StepUntil(game, () => !p.growingUp);
        Assert.Equal(3, p.lifes);
        Assert.True(p.canShot);
        Assert.Equal(1, p.playerColor);

        p.IncreaseLife();
        Assert.True(p.growingUp);
        StepUntil(game, () => !p.growingUp);
        // Three is the top stage: the flicker plays, but neither the stage nor the colour goes
        // further.
        Assert.Equal(3, p.lifes);
        Assert.Equal(1, p.playerColor);

        // A hit takes everything back to small, with the blink after the shrink.
        p.DecreaseLife();
        StepUntil(game, () => !p.growingUp);
        Assert.Equal(1, p.lifes);
        Assert.Equal(p.smallScale, p.GameObject.LocalScale);
        Assert.False(p.canShot);
        Assert.Equal(0, p.playerColor);
        Assert.True(p.isProtected);
        // A hit on a grown player costs the size and no heart.
        Assert.Equal(3, p.secondLifes);
    }

    [Fact]
    public void Star_protection_ends_at_the_star_musics_length_and_a_second_star_does_not_extend_it()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var p = game.Player();
        var music = game.Game.MusicManager!;
        double length = music.StarMusic!.Length;
        Assert.Equal(10.0, length, 3);

        // The store's shield starts it the same way as a star: with step 0.
        p.StartProtectedByStar(0);
        double t0 = game.Engine.Time.GameTime;
        Assert.True(p.isProtectedByStar);
        Assert.Same(music.StarMusic, music.audioSource!.Clip);
        // 2.5 s into the star, so a second one that restarted the time would end at 12.5 s instead
        // of 10.
        game.Step(150);
        p.StartProtectedByStar(0);

        // Stops on the first frame at or after 9.98 s; the two frames stepped later add 0.033 s
        // and so pass the 10 s mark.
        game.StepUntil(() => game.Engine.Time.GameTime - t0 >= length - 0.02);
        Assert.True(p.isProtectedByStar);
        Assert.True(p.isProtected);
        game.Step(2);
        Assert.False(p.isProtectedByStar);
        Assert.False(p.isProtected);
        Assert.Equal(new Hopscape.Engine.Graphics.Color(1, 1, 1, 1), p.render!.Color);

        // The flashing stops with it: nothing tints the player afterwards.
        game.Step(30);
        Assert.Equal(new Hopscape.Engine.Graphics.Color(1, 1, 1, 1), p.render.Color);
        Assert.False(game.Engine.Tweens.IsTweening(p.GameObject, "StarFlash"));
    }

    [Fact]
    public void A_death_during_the_grow_flicker_keeps_the_die_frame_and_the_still_body()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var p = game.Player();
        game.Step(10);
        p.IncreaseLife();
        // Three frames are 0.05 s, well within the flicker of about 0.3 s.
        game.Step(3);
        p.StartRoutine(p.Die(true));
        // Twenty more frames go past the moment the flicker would have ended, yet stay before the
        // toss at 0.8 s.
        game.Step(20);
        Assert.False(p.growingUp);
        Assert.Same(p.dieFrames, p.currentFrameArray);
        // A flicker that had run to its end would have made the body Dynamic again.
        Assert.Equal(BodyKind.Kinematic, p.rigid!.Kind);
    }
}
