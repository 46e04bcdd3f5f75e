/*
 * Checks the player's side of an enemy contact with a bare enemy, so no enemy behaviour of its own
 * disturbs the result. Enemy builds it in place, and the direction of the touch follows from where
 * the two are put: above for a stomp, beside for a hit.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Enemies;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Player;

public class PlayerEnemyContactTests
{
    /// <summary>
    /// The static body keeps the enemy where it was put, and the trigger box reports the touch
    /// without blocking the player.
    /// </summary>
    private static EnemyControllerBase Enemy(GameHarness game, Vector3 at)
    {
        var go = game.Engine.CreateObject("Enemy");
        go.Tag = Tags.Enemy;
        go.Position = at;
        go.AddComponent<Rigidbody>().Kind = BodyKind.Static;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector2(1, 1);
        box.IsTrigger = true;
        return go.AddComponent<EnemyControllerBase>();
    }

    [Fact]
    public void Falling_onto_a_stompable_enemy_bounces_at_jump_speed()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var p = game.Player();
        Enemy(game, new Vector3(10, -5f, 0));
        p.Position = new Vector3(10, -2.5f, 0);
        float best = 0;
        // Gravity slows the bounce from the first step on, so the fastest rise is kept instead of
        // the speed at the end.
        for (int i = 0; i < 30; i++) { game.Step(); best = MathF.Max(best, p.GetYVelocity()); }
        Assert.True(best > 15f, $"fastest rise {best}");
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("enemyStompClip"));
        Assert.Equal(3, p.secondLifes);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void A_side_touch_hurts_unless_protected(bool isProtected, int hearts)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var p = game.Player();
        p.isProtected = isProtected;
        // The box is 1 by 1, so it begins 0.1 right of the player's middle and at the height of
        // its feet: a touch from the side, already overlapping.
        Enemy(game, new Vector3(p.Position.X + 0.6f, p.Position.Y + 0.5f, 0));
        game.Step(3);
        Assert.Equal(hearts, p.secondLifes);
    }
}
