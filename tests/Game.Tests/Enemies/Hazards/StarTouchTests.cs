using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Game.Level;
using Hopscape.Game.Tests.Player;

namespace Hopscape.Game.Tests.Enemies.Hazards;

public class StarTouchTests
{
    /// <summary>
    /// A star player runs through what the map puts in the way. Hazards that cannot die (blades, fire, chains) stay where they are and are worth nothing; a creature is knocked out for its points.
    /// </summary>
    [Theory]
    [InlineData("saw", false)]
    [InlineData("fireball", false)]
    [InlineData("chain", false)]
    [InlineData("worm", true)]
    public void A_star_player_knocks_out_creatures_but_not_hazards_that_cannot_die(string kind, bool dies)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 4));
        var p = game.Player();
        Template pick(MapLoader l) => (kind switch
        {
            "saw" => l.sawPrefab,
            "fireball" => l.fireballPrefab,
            "chain" => l.chainPrefab,
            _ => l.mushroomPrefab,
        })!;
        var hazard = game.Spawn(pick(game.Loader()), 10f, PlayerWorld.GroundTop + 0.5f, e =>
        {
            e.movementVelocity = 0f;
            // A chain held still, its ball two units to the right of its anchor, across the player's path.
            if (e.GetComponent<Hopscape.Game.Enemies.EnemyChain>() is { } chain)
            {
                chain.StaticSpeed = true;
                chain.rotateAngle = 0f;
            }
        });
        p.StartProtectedByStar(0);
        int score = game.Game.score;
        game.Press(Key.Right);
        game.Until(() => p.Position.X > 16f, 300);
        game.Release(Key.Right);

        Assert.Equal(dies, hazard.isDead() || hazard.GameObject.IsDestroyed);
        Assert.Equal(dies ? score + 100 : score, game.Game.score);
        Assert.Equal(3, p.secondLifes);
    }
}
