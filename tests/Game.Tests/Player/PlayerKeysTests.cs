/*
 * Feeds key presses to a running game and checks the motion, sounds and coins that come of them.
 * Most tests get their level from PlayerWorld.Play, which returns once gameStarted is set; the
 * load test builds its own harness, because its key must be down before Start. Press leaves a key
 * down until Release, while Hold presses, steps and releases. Pause and Resume send the same
 * Escape tap, so a test has to call them in turn, Pause first.
 */
using System.Numerics;
using Hopscape.Engine.Input;
using Hopscape.Game.Player;
using Hopscape.Game.Tests.Bonus;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Player;

/// <summary>
/// What the keys do around the edges of play: two directions held at once, keys held through a load or a
/// pause, and the fire key while the player is being moved by a script.
/// </summary>
public class PlayerKeysTests
{
    /// <summary>
    /// The step after the press lets the game see the key go down, and the one after the release
    /// lets it see the key up, so the next call counts as a new press.
    /// </summary>
    private static void Escape(GameHarness game)
    {
        game.Press(Key.Escape);
        game.Step();
        game.Release(Key.Escape);
        game.Step();
    }

    /// <summary>
    /// Asserting the menu and the zero time scale here stops a test from going on with a game that
    /// never paused.
    /// </summary>
    private static void Pause(GameHarness game)
    {
        Escape(game);
        Assert.True(game.Game.gameMenusController!.PauseGUI!.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
    }

    private static void Resume(GameHarness game)
    {
        Escape(game);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Theory]
    // Held, tapped, then the key that stays held decides.
    [InlineData(Key.Right, Key.Left, true)]
    [InlineData(Key.Left, Key.Right, false)]
    [InlineData(Key.Right, Key.Down, true)]
    public void Releasing_one_key_while_a_direction_is_still_held_walks_that_way(Key held, Key tapped, bool right)
    {
        // Starting in the middle of 80 tiles leaves ground on both sides, so one map serves the
        // rows that walk left and those that walk right.
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 40));
        var p = game.Player();
        game.Press(held);
        game.Step(15);
        // Hold ends on the release without a step, so the game first meets the released key in the
        // Step(10) that follows.
        game.Hold(tapped, 10);
        game.Step(10);

        Assert.True(p.walkActivated);
        Assert.Equal(right, p.walkRight);
        Assert.InRange(MathF.Abs(p.GetXVelocity()), 10f, 11f);
        Assert.Equal(right ? 1 : -1, MathF.Sign(p.GetXVelocity()));
    }

    [Fact]
    public void A_key_held_through_the_load_does_nothing_until_play_starts_and_then_walks()
    {
        using var game = new GameHarness();
        game.Press(Key.Right);
        game.Start(1, loader =>
        {
            loader.Maps = new List<Hopscape.Game.Level.MapDocument> { new("fixture", PlayerWorld.Flat(80, playerX: 10).ToTmx()) };
            loader.MapsPath = Paths.FixtureMaps;
        });
        float x0 = game.Player().Position.X;
        // The check follows the step, so the position must hold even in the frame that sets
        // gameStarted. If play never starts, the loop gives up after 600 frames and the walk check
        // at the end fails.
        for (int i = 0; i < 600 && !game.Game.gameStarted; i++)
        {
            game.Step();
            Assert.Equal(x0, game.Player().Position.X, 3);
        }
        game.Step(30);
        Assert.True(game.Player().Position.X > x0 + 3f);
    }

    [Fact]
    public void Keys_pressed_while_paused_jump_or_shoot_nothing_at_resume_but_a_held_direction_walks()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 10));
        var p = game.Player();
        game.Game.coins = 50;
        game.Step(10);
        Pause(game);
        game.Hold(Key.Space, 5);
        game.Hold(Key.Z, 5);
        // Space was already tapped once during the pause and is now left down, so the resume meets
        // both a press that is over and one that still lasts.
        game.Press(Key.Space);
        game.Press(Key.Right);
        game.Step(5);
        Resume(game);
        game.Step(20);

        Assert.Equal(0, game.Backend.HeadlessAudio.PlayCount("jumpNormalClip"));
        Assert.Equal(0, game.Backend.HeadlessAudio.PlayCount("shotClip"));
        Assert.Equal(50, game.Game.coins);
        Assert.Equal(PlayerWorld.GroundTop, p.Position.Y, 2);
        Assert.True(p.walkActivated && p.walkRight);
        Assert.True(p.Position.X > 12f);

        // A fresh press after the resume works as ever.
        game.Release(Key.Space);
        // Without this step the release and the next press would fall in the same frame, and the
        // game would have no frame with Space up between them.
        game.Step();
        game.Hold(Key.Space, 3);
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("jumpNormalClip"));
    }

    [Fact]
    public void The_run_key_held_through_a_pause_keeps_running()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(120, playerX: 10));
        var p = game.Player();
        game.Game.coins = 50;
        game.Press(Key.Right);
        game.Press(Key.Z);
        game.Step(10);
        Pause(game);
        Resume(game);
        game.Step(10);
        Assert.Equal(p.moveVelocityFast, p.moveVelocity);
        // Well above the 10 to 11 of a walk, so this range proves that the body really runs and
        // that moveVelocity is not just a stored number.
        Assert.InRange(p.GetXVelocity(), 16.5f, 18f);
        // Let go during a pause: back to walking at the resume.
        Pause(game);
        game.Release(Key.Z);
        // These steps run at time scale 0, so the release comes and goes wholly inside the pause
        // and the resume finds Z already up.
        game.Step(3);
        Resume(game);
        game.Step(5);
        Assert.Equal(p.moveVelocitySlow, p.moveVelocity);
    }

    [Fact]
    public void The_fire_key_during_the_pole_slide_and_castle_walk_never_shoots()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, 24).Objects("finish", o => o.At(30, 0)));
        var p = game.Player();
        game.Game.coins = 50;
        game.Press(Key.Right);
        game.StepUntil(() => p.levelFinished, 240);
        // Eight rounds of 24 frames spread the presses over 192 frames, so they land in different
        // stages of the finish sequence.
        for (int i = 0; i < 8; i++)
        {
            game.Hold(Key.Z, 4);
            game.Step(20);
        }
        Assert.Equal(0, game.Backend.HeadlessAudio.PlayCount("shotClip"));
        Assert.Equal(50, game.Game.coins);
        Assert.Empty(game.WithTag(Tags.Bullet));
    }

    [Fact]
    public void The_fire_key_in_a_pipe_never_shoots()
    {
        using var game = PlayerWorld.Play(BonusWorld.Map("under"));
        var p = game.Player();
        game.Game.coins = 50;
        game.Step(5);
        game.Press(Key.Down);
        game.StepUntil(() => p.isEnteringBonus, 60);
        game.Release(Key.Down);
        game.Hold(Key.Z, 4);
        game.Step(10);
        game.Hold(Key.Z, 4);
        // Still entering after the 18 frames of presses and waiting, so both taps of Z fell inside
        // the pipe move.
        Assert.True(p.isEnteringBonus);
        Assert.Equal(0, game.Backend.HeadlessAudio.PlayCount("shotClip"));
        Assert.Equal(50, game.Game.coins);
    }
}
