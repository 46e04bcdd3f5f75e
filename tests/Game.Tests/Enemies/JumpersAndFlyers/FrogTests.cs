/*
 * Times the frog's jumps and checks its flight, landing, rebound and death on the ground of a
 * small map. A jump is recognised by TakeOff and a landing by the controller reporting that it is
 * paused, so the tests alternate between the two. The interval runs from take-off to take-off,
 * with flight and rest both inside it.
 */
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Enemies;

namespace Hopscape.Game.Tests.Enemies.JumpersAndFlyers;

public class FrogTests
{
    /// <summary>
    /// Steps until the frog is rising and its controller has the jump's speed again, and returns
    /// the seconds waited. The null check comes first because the body may not be set before the
    /// frog has started. Landing sets the controller's speed to 0, so a call made on the ground
    /// waits for the next jump.
    /// </summary>
    private static double TakeOff(GameHarness game, EnemyFrog frog) =>
        game.Until(() => frog.rigid != null && frog.rigid.Velocity.Y > 1f && frog.baseScript!.movementVelocity == frog.xVel);

    [Fact]
    public void A_frog_jumps_every_three_seconds_and_stops_dead_on_the_ground_showing_its_resting_frame()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 2));
        var e = game.Spawn(game.Loader().frogPrefab, 20);
        var frog = e.GetComponent<EnemyFrog>()!;
        game.Until(() => e.Started());
        double first = TakeOff(game, frog);
        double firstAt = game.Engine.Time.GameTime;
        Assert.InRange(first, 2.98, 3.05);
        Assert.Equal(-frog.xVel, frog.rigid!.Velocity.X, 3);
        Assert.False(e.isPaused());
        Assert.Same(frog.jumpSprites[0], e.Render().Sprite);

        game.Until(() => e.isPaused());
        Assert.Equal(0f, e.movementVelocity);
        float landedX = e.Position.X;
        Assert.True(landedX < 19f, $"landed at {landedX}");
        // Twenty frames without any change in x show that the frog does not slide after landing.
        game.Step(20);
        Assert.Equal(landedX, e.Position.X, 3);
        Assert.InRange(e.Position.Y, EnemyWorld.StandY - 0.05f, EnemyWorld.StandY + 0.02f);
        Assert.Same(e.walkSprites[0], e.Render().Sprite);

        TakeOff(game, frog);
        Assert.InRange(game.Engine.Time.GameTime - firstAt, 2.98, 3.02);
    }

    [Fact]
    public void A_wall_in_the_air_sends_the_frog_back_at_its_jump_speed_and_it_next_jumps_that_way()
    {
        // The wall fills columns 18 to 19 and stands three tiles high on the ground, in the path
        // of a frog that jumps left from 20.
        var map = new FixtureMap(40).Objects("physics", o => o.At(0, 13).Size(40, 2), o => o.At(18, 10).Size(1, 3)).WithPlayer(2, 13);
        using var game = PlayerWorld.Play(map);
        var e = game.Spawn(game.Loader().frogPrefab, 20);
        var frog = e.GetComponent<EnemyFrog>()!;
        TakeOff(game, frog);
        game.Until(() => frog.rigid!.Velocity.X > 0f, 60);
        Assert.Equal(frog.xVel, frog.rigid!.Velocity.X, 3);
        Assert.True(e.isFlipped());
        game.Until(() => e.isPaused());
        // The second jump starts from rest, so moving right again shows that the new direction
        // outlasted the landing.
        TakeOff(game, frog);
        Assert.Equal(frog.xVel, frog.rigid.Velocity.X, 3);
    }

    [Fact]
    public void A_dead_frog_jumps_no_more()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 2));
        var e = game.Spawn(game.Loader().frogPrefab, 20);
        var frog = e.GetComponent<EnemyFrog>()!;
        game.Until(() => frog.started);
        // The next jump is a pending timed call; death has to cancel it, which is checked one
        // frame later.
        Assert.True(frog.IsInvoking(nameof(EnemyFrog.Jump)));
        e.DecreaseLife();
        game.Step();
        Assert.False(frog.IsInvoking(nameof(EnemyFrog.Jump)));
        float y = e.Position.Y;
        game.Step(100);
        Assert.Equal(y, e.Position.Y, 3);
    }
}
