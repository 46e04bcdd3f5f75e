/*
 * Drives the player's throw through a headless game and checks its price, flight, end and effect
 * on the player's frames. Each test builds a small level, steps past the start, then fires either
 * by pressing Z, as the price tests do, or by calling Shot directly, which puts the bullet in the
 * game at once. Bullets are looked up in the running game, so the number of steps between firing
 * and asserting decides what a test sees.
 */
using System.Numerics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Health;

public class ShotTests
{
    private static List<BulletController> Bullets(GameHarness game) => game.Components<BulletController>();

    /// <summary>
    /// Ends with the key up for a few steps, so that a press after it counts as a new one.
    /// </summary>
    private static void Tap(GameHarness game, Key key, int hold = 2, int after = 2)
    {
        game.Press(key);
        game.Step(hold);
        game.Release(key);
        game.Step(after);
    }

    /// <summary>
    /// Gives null when no object is named Toast, which lets one assertion cover both the refused
    /// and the paid case.
    /// </summary>
    private static string? ToastText(GameHarness game) =>
        game.Named("Toast").Select(t => t.GetComponent<ToastController>()!.text).Select(LabelText.Of).FirstOrDefault()?.Text;

    [Fact]
    public void With_the_shooting_power_every_new_press_throws_for_free()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 10));
        var p = game.Player();
        p.IncreaseLifeTo(3);
        game.Step(30);
        int coins = game.Game.coins;

        game.Press(Key.Z);
        game.Step(2);
        Assert.Same(p.shotFrames, p.currentFrameArray);
        // Z is still down here: 22 steps of holding yield one bullet, so only a new press throws
        // again.
        game.Step(20);
        Assert.Single(Bullets(game));
        Assert.Same(p.idleFrames, p.currentFrameArray);
        game.Release(Key.Z);
        game.Step(2);
        Tap(game, Key.Z);
        Assert.Equal(2, Bullets(game).Count);
        Assert.Equal(coins, game.Game.coins);
        Assert.Equal(2, game.Backend.HeadlessAudio.PlayCount("shotClip"));
    }

    /// <summary>
    /// With 12 coins two presses go 12, 7, 2 and throw twice; with 4 both are refused and the count
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 4)]
    [InlineData(12, 2, 2)]
    public void Without_the_power_each_press_costs_five_coins_while_there_are_five(int coins, int bullets, int left)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 10));
        var p = game.Player();
        game.Step(10);
        game.Game.gameMenusController!.UpdateCoinsText(coins, true);
        // The fire key is also the run key: every press starts running, paid for or not.
        game.Press(Key.Z);
        game.Step(2);
        Assert.Equal(p.moveVelocityFast, p.moveVelocity);
        game.Release(Key.Z);
        game.Step(2);
        Tap(game, Key.Z);
        Assert.Equal(bullets, Bullets(game).Count);
        Assert.Equal(left, game.Game.coins);
        Assert.Equal(StaticStrings.coinsText + "\n" + left, game.Game.gameMenusController.CoinsTextText!.Text);
        Assert.Equal(bullets == 0 ? "Need 5 coins" : null, ToastText(game));
    }

    [Fact]
    public void A_shot_to_the_left_starts_right_of_the_player_and_flies_left_through_it()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 20));
        var p = game.Player();
        p.IncreaseLifeTo(3);
        game.Step(30);
        Tap(game, Key.Left, 2, 30);
        Assert.True(p.isFlipped());
        var at = p.Position;
        // No step runs before the position checks, so they measure the spawn point itself: a
        // player at X 19 would give 19.71.
        p.Shot();
        var bullet = Assert.Single(Bullets(game));
        Assert.Equal(at.X + 0.71f, bullet.Position.X, 3);
        Assert.Equal(at.Y + 1.4f, bullet.Position.Y, 3);
        // Going from 0.71 right of the player to over 1.5 left means covering more than 2.21 units
        // in these six steps.
        game.Step(6);
        Assert.Equal(-25f, bullet.initVelocity);
        Assert.True(bullet.isActive);
        Assert.Equal(-25f, bullet.rigid!.Velocity.X, 2);
        Assert.True(bullet.Position.X < at.X - 1.5f);

        // It hops along the ground and keeps its speed, then leaves the view and is removed.
        float lowest = float.MaxValue;
        for (int i = 0; i < 20; i++) { game.Step(); lowest = MathF.Min(lowest, bullet.Position.Y); }
        Assert.True(lowest < PlayerWorld.GroundTop + 0.6f);
        Assert.True(bullet.isActive);
        game.Step(60);
        Assert.Empty(Bullets(game));
    }

    [Fact]
    public void A_shot_into_a_wall_explodes_there_and_is_removed_when_the_explosion_is_over()
    {
        // The wall's 8 rows from 5 end at 13, where the floor begins, so a shot along the ground
        // cannot pass beneath it.
        var map = new FixtureMap(80).Objects("physics", o => o.At(0, 13).Size(80, 2), o => o.At(16, 5).Size(2, 8)).WithPlayer(10, 13);
        using var game = PlayerWorld.Play(map);
        var p = game.Player();
        p.IncreaseLifeTo(3);
        game.Step(30);
        p.Shot();
        var bullet = Assert.Single(Bullets(game));
        game.Step();
        Assert.True(bullet.isActive);
        // Stops on the step the bullet turns inactive, so the checks below see the explosion
        // begin.
        for (int i = 0; i < 30 && bullet.isActive; i++) game.Step();
        Assert.False(bullet.isActive);
        Assert.True(bullet.particleStarted);
        Assert.InRange(bullet.Position.X, 15f, 16.1f);
        // The bullet outlives the impact to carry its explosion: alpha 0 hides the picture and the
        // kinematic body stays put.
        Assert.Equal(0f, bullet.render!.Color.A);
        Assert.Equal(BodyKind.Kinematic, bullet.rigid!.Kind);
        Assert.True(bullet.explodeParticle!.IsPlaying);
        var where = bullet.Position;
        game.Step(10);
        Assert.Equal(where, bullet.Position);
        game.Step(30);
        Assert.Empty(Bullets(game));
    }

    [Fact]
    public void Shooting_while_swimming_leaves_the_swim_frames_alone()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var p = game.Player();
        p.IncreaseLifeTo(3);
        game.Step(30);
        // Swimming is set by hand, so the assertions follow without a step in which the player's
        // own update could change it.
        p.isSwimming = true;
        p.setRendererSprite(p.swimFrames, 1);
        p.Shot();
        Assert.Single(Bullets(game));
        Assert.Same(p.swimFrames, p.currentFrameArray);
        Assert.False(p.IsInvoking("resumeAfterShot"));
    }
}
