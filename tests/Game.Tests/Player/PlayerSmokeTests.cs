/*
 * Steps a flat level for 60 frames and checks that the player rests on the ground with one foot
 * contact and no errors but those for missing art, which GameErrors drops.
 */
namespace Hopscape.Game.Tests.Player;

public class PlayerSmokeTests
{
    [Fact]
    public void Player_stands_on_flat_ground()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        game.Step(60);
        var p = game.Player();
        Assert.Empty(game.GameErrors());
        Assert.InRange(p.Position.Y, PlayerWorld.GroundTop - 0.1f, PlayerWorld.GroundTop + 0.1f);
        Assert.Equal(1, p.feetContact);
    }
}
