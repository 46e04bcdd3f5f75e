/*
 * Walks the player into pickups, a trap, a checkpoint and a pipe marker on a flat level and checks
 * what each contact changes. WalkRightUntil holds Right until the contact shows in the game state,
 * then the test reads score, coins, hearts, sounds or flags. The walk gives up quietly after its
 * frame limit, so tests assert the awaited condition again afterwards.
 */
using System.Numerics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Core;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Player;

public class PlayerContactTests
{
    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no walking, only
    /// the closing step.
    /// </summary>
    private static void WalkRightUntil(GameHarness game, Func<bool> done, int maxFrames = 240)
    {
        game.Press(Key.Right);
        for (int i = 0; i < maxFrames && !done(); i++) game.Step();
        game.Release(Key.Right);
        // Runs one step with the key up, so the player has seen the release before the test goes
        // on.
        game.Step();
    }

    [Fact]
    public void A_coin_gives_a_coin_and_fifty_points_at_once()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat().Objects("coins", o => o.At(9, 12)));
        // Coins are compared with the count at the start, while the score is expected to begin at
        // 0.
        int coins = game.Game.coins;
        WalkRightUntil(game, () => game.WithTag("Coin").Count == 0);
        Assert.Empty(game.WithTag("Coin"));
        Assert.Equal(coins + 1, game.Game.coins);
        Assert.Equal(50, game.Game.score);
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("coinClip"));
    }

    [Fact]
    public void A_diamond_gives_points_and_no_coin()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var diamond = game.Engine.CreateObject("Diamond");
        diamond.Tag = Tags.Diamond;
        diamond.Position = new Vector3(9, -5, 0);
        // The tag, a body and a trigger box are enough for the pickup; the static body keeps the
        // diamond hanging at walking height.
        diamond.AddComponent<Rigidbody>().Kind = BodyKind.Static;
        diamond.AddComponent<BoxCollider>().IsTrigger = true;
        int coins = game.Game.coins;
        WalkRightUntil(game, () => diamond.IsDestroyed);
        Assert.True(diamond.IsDestroyed);
        Assert.Equal(350, game.Game.score);
        Assert.Equal(coins, game.Game.coins);
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("DiamondClip"));
    }

    [Fact]
    public void A_trap_hurts_only_once_protection_is_over()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat().Objects("trap", o => o.At(9, 11).Size(4, 2)));
        var p = game.Player();
        // Set before the walk, so the first touch of the trap already finds the player protected.
        p.isProtected = true;
        WalkRightUntil(game, () => p.collidesWithTrap);
        game.Step(30);
        Assert.True(p.collidesWithTrap);
        Assert.Equal(3, p.secondLifes);

        p.isProtected = false;
        // The player has not moved, so the hit comes from still being in the trap and not from
        // entering it again.
        game.Step(2);
        Assert.Equal(2, p.secondLifes);
        // The hit starts protection anew, which keeps the trap from taking another heart in the
        // next step.
        Assert.True(p.isProtected);
        Assert.Equal(2, game.Game.gameMenusController!.heart.Count(h => h!.ActiveSelf));
    }

    [Fact]
    public void A_checkpoint_is_taken_once_and_a_restart_respawns_there_with_its_score()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80).Objects("checkpoint", o => o.At(12, 12)));
        var gm = game.Game;
        // Score and coins get values that cannot be mistaken for a fresh start, so it is clear
        // later which ones were brought back.
        gm.gameMenusController!.UpdateScoreText(450, true);
        gm.coins = 23;
        WalkRightUntil(game, () => gm.checkpointReached);
        Assert.True(gm.checkpointReached);
        Assert.Empty(game.WithTag("Checkpoint"));
        Assert.Equal(12f, gm.checkpointPosition.X, 2);
        Assert.Equal(450, gm.scoreCheckpoint);
        Assert.Equal(23, game.Prefs.Coins);
        Assert.False(gm.checkpointIsSwimming);
        Assert.Equal(2, gm.checkpointBackgroundSprites.Length);

        // Raised after the checkpoint; the restart must drop this score and return to 450.
        gm.gameMenusController.UpdateScoreText(1000, false);
        gm.gameMenusController.RestartLevel();
        game.Step(3);
        // Fetched only after the restart, so that the checks look at the player of the reloaded
        // level.
        var p = game.Player();
        Assert.Equal(12f, p.Position.X, 1);
        Assert.Equal(450, gm.score);
        Assert.Equal(23, gm.coins);
        // The reloaded map has its checkpoint object again, although the first one was removed
        // when taken.
        Assert.Single(game.WithTag("Checkpoint"));
    }

    [Fact]
    public void Pipe_marker_flag_is_set_on_entry_and_cleared_on_exit()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80).Objects("hidden_bonus_level", o => o.At(10, 13).Prop("1", "enter")));
        var p = game.Player();
        WalkRightUntil(game, () => p.collidesWithBonusEnter);
        Assert.True(p.collidesWithBonusEnter);
        Assert.Equal(10f, p.bonusEnterXPos, 2);
        WalkRightUntil(game, () => p.Position.X > 16);
        Assert.False(p.collidesWithBonusEnter);
        // Leaving clears the flag but keeps the stored x, so the flag alone tells whether the
        // player is at the pipe.
        Assert.Equal(10f, p.bonusEnterXPos, 2);

        // Down must do nothing here, in spite of the x value that is still stored.
        game.Hold(Key.Down, 5);
        Assert.False(p.isEnteringBonus);
    }
}
