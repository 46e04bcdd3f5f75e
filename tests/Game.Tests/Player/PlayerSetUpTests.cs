/*
 * Checks how stored progress and a checkpoint decide the player's lives, size, shooting and speed
 * at the start of a level. The state is written in the callback that Play runs before Start,
 * because it has to be there when the level sets up the player.
 */
using System.Numerics;
using Hopscape.Game.Core;

namespace Hopscape.Game.Tests.Player;

public class PlayerSetUpTests
{
    /// <summary>
    /// The stored text is lives;level. With "3;5" the three lives hold up to level 6, one past the
    /// stored 5, and level 7 falls back to 1; "3" has no level part and also gives 1.
    /// </summary>
    [Theory]
    [InlineData("3;5", 6, 3, true)]
    [InlineData("3;5", 5, 3, true)]
    [InlineData("3;5", 2, 3, true)]
    [InlineData("3;5", 7, 1, false)]
    [InlineData("2;5", 6, 2, true)]
    [InlineData("", 1, 1, false)]
    [InlineData("3", 1, 1, false)]
    public void Power_of_the_last_finished_level_carries_one_level_ahead(string stored, int level, int lifes, bool big)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(), g => g.Prefs.PlayerState = stored, level);
        var p = game.Player();
        Assert.Equal(lifes, p.lifes);
        Assert.Equal(big ? p.bigScale : p.smallScale, p.GameObject.LocalScale);
        Assert.Equal(lifes == 3, p.canShot);
        Assert.Equal(lifes == 3 ? 1 : 0, p.playerColor);
    }

    [Fact]
    public void Respawn_at_a_checkpoint_is_small_at_walking_speed_with_the_saved_score()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(), g =>
        {
            // Without a checkpoint this state would give three lives on level 1; the respawn gives
            // one and puts the 3 in secondLifes.
            g.Prefs.PlayerState = "3;1";
            g.Prefs.Coins = 42;
            var gm = g.Game;
            gm.checkpointReached = true;
            gm.checkpointPosition = new Vector2(20, -5.5f);
            gm.checkpointMinMapBounds = 7;
            gm.checkpointMaxMapBounds = 50;
            gm.scoreCheckpoint = 700;
        });
        var p = game.Player();
        Assert.Equal(1, p.lifes);
        Assert.Equal(3, p.secondLifes);
        Assert.Equal(p.smallScale, p.GameObject.LocalScale);
        Assert.False(p.canShot);
        Assert.Equal(11f, p.moveVelocity);
        Assert.Equal(20f, p.Position.X, 1);
        Assert.Equal(700, game.Game.score);
        Assert.Equal(42, game.Game.coins);
        Assert.Equal("Score:\n700", game.Game.gameMenusController!.ScoreTextText!.Text);
        Assert.True(game.Game.mapBoundsMin >= 7);
        Assert.Equal(7f, p.cameraCollider!.Position.X, 1);
    }
}
