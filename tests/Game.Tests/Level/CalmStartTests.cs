using Hopscape.Engine.Input;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;

namespace Hopscape.Game.Tests.Level;

/// <summary>What a player meets at the start of a level and at its checkpoints without doing anything special.</summary>
public class CalmStartTests
{
    /// <summary>A frog hops over a low turn marker: in level 18 one used to reach a player standing still, later than the
    /// catalogue's ten seconds of standing still in every level look.</summary>
    [Fact]
    public void A_player_who_stands_still_at_the_start_is_not_hopped_into_by_a_frog()
    {
        using var game = PlayerWorld.PlayShipped(18);
        int hearts = game.Player().secondLifes;
        game.Step(1200);
        Assert.False(game.Player().isDead);
        Assert.Equal(hearts, game.Player().secondLifes);
    }

    [Fact]
    public void A_checkpoint_passed_high_in_a_jump_is_reached()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40).Objects("checkpoint", o => o.At(9, 13)));
        game.Press(Key.Right);
        game.Press(Key.Space);
        game.StepUntil(() => game.Player().Position.X > 10, 120);
        Assert.True(game.Game.checkpointReached);
    }
}
