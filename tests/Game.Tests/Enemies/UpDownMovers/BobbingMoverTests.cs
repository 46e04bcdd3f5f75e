/*
 * Times enemies that move up and down on the spot: the bee, the fireball and the sea bomb. Each
 * Until call begins where the previous one ended, so the value it returns is the length of one leg
 * or one rest, and the order of the calls matters. The bee and the bomb are also killed, to check
 * what stops and what still runs after death.
 */
using Hopscape.Game.Tests.Player;

namespace Hopscape.Game.Tests.Enemies.UpDownMovers;

public class BobbingMoverTests
{
    private const float H = 7.5f;

    [Fact]
    public void A_bee_rises_a_unit_in_three_seconds_sinks_back_as_slowly_and_stops_bobbing_once_dead()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var bee = game.Spawn(game.Loader().beePrefab, 14, 0f);
        game.Until(() => bee.Started());
        // The limit is 0.999 and not 1, so a rounding error at the top cannot make the wait miss
        // it.
        Assert.InRange(game.Until(() => bee.Position.Y >= 0.999f), 2.95, 3.05);
        Assert.InRange(game.Until(() => bee.Position.Y <= 0.001f), 2.95, 3.05);
        // Half a second at a third of a unit a second is about 0.17, so passing 0.1 shows that the
        // bee has begun to rise again.
        game.Step(30);
        Assert.True(bee.Position.Y > 0.1f);

        bee.DecreaseLife();
        float y = bee.Position.Y;
        game.Step(60);
        Assert.Equal(y, bee.Position.Y);
        // The bobbing stops, the death's fade does not: the bee is gone two seconds after it died.
        Assert.InRange(game.Until(() => bee.GameObject.IsDestroyed), 0.9, 1.1);
    }

    [Fact]
    public void A_fireball_waits_below_the_view_leaps_in_a_second_falls_back_upside_down_and_rests_two_seconds()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var fireball = game.Spawn(game.Loader().fireballPrefab, 14, 0f);
        game.Step();
        // The ends are -9.375 and 5.625, a climb of 15 units. They do not depend on the spawn
        // height, which is 0 here.
        float low = -1.25f * H, high = 0.75f * H;
        Assert.Equal(low, fireball.Position.Y);
        game.Until(() => fireball.Started());
        Assert.InRange(game.Until(() => fireball.Position.Y > low), 0.0, 1.02);
        Assert.False(fireball.Render().FlipY);
        Assert.InRange(game.Until(() => fireball.Position.Y >= high), 0.97, 1.03);
        // These two frames let the flip take effect, and they belong to the fall, so the time
        // measured next may be a little under a second.
        game.Step(2);
        Assert.True(fireball.Render().FlipY);
        Assert.InRange(game.Until(() => fireball.Position.Y <= low), 0.93, 1.03);
        Assert.InRange(game.Until(() => fireball.Position.Y > low), 1.98, 2.04);
        Assert.False(fireball.Render().FlipY);
    }

    [Fact]
    public void A_sea_bomb_bobs_a_unit_each_second_without_pausing_and_its_death_explodes_once()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var bomb = game.Spawn(game.Loader().seaBombPrefab, 14, 0f);
        game.Until(() => bomb.Started());
        Assert.InRange(game.Until(() => bomb.Position.Y >= 0.999f), 0.97, 1.03);
        Assert.InRange(game.Until(() => bomb.Position.Y <= 0.001f), 0.97, 1.03);
        // Three frames at a unit a second give 0.05, so passing 0.02 leaves no room for a pause at
        // the bottom.
        game.Step(3);
        Assert.True(bomb.Position.Y > 0.02f);

        bomb.DieFlipVertical();
        // A full second is stepped so that a repeated explosion would raise the count above one.
        game.Step(60);
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("explosionClip"));
    }
}
