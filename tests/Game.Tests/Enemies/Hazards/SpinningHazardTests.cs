/*
 * Measures how saws and chains turn by comparing their z angle before and after a known number of
 * frames. Speeds and senses are set through the spawn's tune callback, which runs before the first
 * frame, or left for the chain to draw itself. Saws are checked by degrees per frame and chains by
 * degrees per second. Chains are tested both far from the camera, where they hang still, and near
 * it, where they turn.
 */
using System.Numerics;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Enemies;

namespace Hopscape.Game.Tests.Enemies.Hazards;

public class SpinningHazardTests
{
    private static float Z(EnemyControllerBase e) => e.GameObject.LocalEulerAngles.Z;

    [Fact]
    public void A_saw_turns_its_step_every_frame_and_holds_while_the_game_is_frozen()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var saw = game.Spawn(game.Loader().sawPrefab, 10, 0, e => e.GetComponent<EnemySaw>()!.rotateAngle = 2f);
        game.Step();
        float z0 = Z(saw);
        game.Step(30);
        // Thirty frames at 2 degrees each make 60.
        Assert.Equal(z0 + 60f, Z(saw), 2);
        Assert.Equal(Vector3.Zero with { Z = Z(saw) }, saw.GameObject.LocalEulerAngles);

        // Frames are still stepped with the time scale at zero, so a turn counted per frame has to
        // stop by itself for the angle to hold.
        game.Engine.Time.TimeScale = 0f;
        game.Step(20);
        Assert.Equal(z0 + 60f, Z(saw), 2);
    }

    [Fact]
    public void Chains_draw_a_whole_speed_of_50_to_79_and_a_sense_of_their_own_and_wait_for_the_camera()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(200, playerX: 2));
        // Forty chains stand at x 120 to 159, far from a player at 2, so they have started and
        // drawn their values but are not yet turning.
        var chains = Enumerable.Range(0, 40).Select(i => game.Spawn(game.Loader().chainPrefab, 120 + i, 0)).ToList();
        game.Step(30);
        var drawn = chains.Select(c => c.GetComponent<EnemyChain>()!).ToList();
        Assert.All(drawn, c =>
        {
            Assert.InRange(c.rotateAngle, 50f, 79f);
            Assert.Equal(MathF.Round(c.rotateAngle), c.rotateAngle);
            Assert.Contains(c.direction, new[] { -1, 1 });
        });
        // The draws are random, and forty samples make it extremely unlikely that one sense is
        // missing or that fewer than ten of the thirty possible speeds turn up.
        Assert.Contains(drawn, c => c.direction == 1);
        Assert.Contains(drawn, c => c.direction == -1);
        Assert.True(drawn.Select(c => c.rotateAngle).Distinct().Count() >= 10);
        // Beyond the camera's reach every chain still hangs as placed.
        Assert.All(chains, c => Assert.Equal(0f, Z(c)));
    }

    /// <summary>
    /// With its own speed kept, a chain turns at the template's rate: clockwise (angle falling) unless the
    /// template says -1. Its ball, two units out, goes round with it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_chain_that_keeps_its_speed_turns_the_templates_way_and_carries_its_ball_round(int direction)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var chain = game.Spawn(game.Loader().chainPrefab, 12, 0, e =>
        {
            var c = e.GetComponent<EnemyChain>()!;
            // StaticSpeed keeps the values set here; without it the chain would draw its own speed
            // and sense.
            c.StaticSpeed = true;
            c.rotateAngle = 90f;
            c.direction = direction;
        });
        game.Until(chain.Started);
        game.Step();
        float z0 = Z(chain);
        // Sixty frames are one second, so 90 degrees a second gives a quarter turn: down from z0
        // for direction 1, up for -1.
        game.Step(60);
        Assert.Equal(z0 - 90f * direction, Z(chain), 1);
        Assert.Equal(90f, chain.GetComponent<EnemyChain>()!.rotateAngle);

        // The ball is the chain's box, expected on a circle of radius 2 around the anchor at x 12.
        // After a quarter turn from level it is nearly straight above or below, which is why its
        // height must differ by more than 1.9.
        float a = Z(chain) * MathF.PI / 180f;
        var ball = chain.GetComponent<BoxCollider>()!.Bounds.Center;
        Assert.Equal(12f + 2f * MathF.Cos(a), ball.X, 1);
        Assert.Equal(chain.Position.Y + 2f * MathF.Sin(a), ball.Y, 1);
        Assert.True(MathF.Abs(ball.Y - chain.Position.Y) > 1.9f);
    }
}
