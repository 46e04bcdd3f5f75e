/*
 * Checks the cannon, its ball and the falling stone by position, speed, sound count and lifetime.
 * The cannon is spawned as an enemy and left to fire by itself, while the other tests launch a
 * ball or stone straight from its template at a chosen distance from the camera. Distance decides
 * whether a launch is heard. A ball goes when it leaves the view, a stone when it has dropped
 * below the level.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Enemies;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Enemies.Hazards;

public class ProjectileTests
{
    private static int Plays(GameHarness game, string clip) => game.Backend.HeadlessAudio.PlayCount(clip);

    /// <summary>
    /// Returns the bare GameObject, since these tests follow the body, the picture and the
    /// destruction and need no enemy controller.
    /// </summary>
    private static GameObject Launch(GameHarness game, Template template, float x, float y) =>
        game.Engine.Instantiate(template, new Vector3(x, y, 0));

    [Fact]
    public void A_cannon_fires_from_its_muzzle_a_ball_that_flies_left_spinning_and_hurts_the_player_without_shoving()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 4));
        var player = game.Player();
        int hearts = player.secondLifes;
        float playerX = player.Position.X;
        var cannon = game.Spawn(game.Loader().cannonPrefab, 14);
        game.Until(() => game.Components<EnemyCannonBall>().Count > 0, 600);
        var ball = game.Components<EnemyCannonBall>().Single();
        Assert.Equal(cannon.Position.X - 0.5f, ball.Position.X, 2);
        Assert.Equal(cannon.Position.Y + 0.03f, ball.Position.Y, 2);
        // The sound is counted one frame after the ball is first found, which gives the new ball a
        // frame to run.
        game.Step();
        Assert.Equal(1, Plays(game, "cannonBallClip"));

        game.Step(2);
        float z = ball.GameObject.LocalEulerAngles.Z;
        float x = ball.Position.X;
        // Six frames are a tenth of a second: at 10 units a second the ball moves 1 unit left, and
        // 30 degrees over the same frames is 5 degrees a frame.
        game.Step(6);
        Assert.Equal(z + 30f, ball.GameObject.LocalEulerAngles.Z, 2);
        Assert.Equal(x - 1f, ball.Position.X, 1);
        Assert.Equal(new Vector2(-10f, 0f), ball.GetComponent<Rigidbody>()!.Velocity);

        game.Until(() => player.secondLifes < hearts, 120);
        Assert.Equal(hearts - 1, player.secondLifes);
        // Half a second more gives a shove time to show in the player's x; the ball's unchanged
        // speed shows that the hit did not stop it.
        game.Step(30);
        Assert.Equal(playerX, player.Position.X, 1);
        Assert.Equal(-10f, ball.GetComponent<Rigidbody>()!.Velocity.X);
    }

    /// <summary>
    /// A ball lives exactly as long as its picture is in view: one launched inside the view flies out of it,
    /// one launched beyond the camera's reach is silent and gone at once.
    /// </summary>
    [Theory]
    [InlineData(8f, true)]
    [InlineData(-1f, false)]
    public void A_cannon_ball_is_heard_only_within_reach_and_goes_once_its_picture_leaves_the_view(float fromCamera, bool heard)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 4));
        var view = game.Engine.Graphics.MainCamera!.View;
        // A negative offset means just beyond reach, to the right.
        float x = fromCamera >= 0 ? game.CameraX() + fromCamera : game.CameraX() + game.Reach() + 0.5f;
        var ball = Launch(game, HazardTemplates.CannonBall(), x, 3f);
        var render = ball.GetComponent<SpriteRenderer>()!;
        bool wasSeen = false;
        int framesUnseen = 0;
        for (int i = 0; i < 300 && !ball.IsDestroyed; i++)
        {
            game.Step();
            // A ball destroyed during this step is not counted as unseen, so framesUnseen holds
            // just the frames it outlived its visibility.
            if (ball.IsDestroyed) break;
            bool seen = render.Bounds.Intersects(view);
            wasSeen |= seen;
            if (!seen) framesUnseen++;
        }
        Assert.True(ball.IsDestroyed);
        Assert.Equal(heard, wasSeen);
        // One unseen frame is allowed, because the ball may leave the view in one frame and be
        // removed in the next.
        Assert.InRange(framesUnseen, 0, 1);
        Assert.Equal(heard ? 1 : 0, Plays(game, "cannonBallClip"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stone_drops_at_fifteen_through_the_ground_and_is_removed_below_the_level(bool nearCamera)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(120, playerX: 4));
        float x = nearCamera ? game.CameraX() + 3f : game.CameraX() + game.Reach() + 10f;
        var stone = Launch(game, HazardTemplates.Stone(), x, 3f);
        game.Step(3);
        Assert.Equal(new Vector2(0f, -15f), stone.GetComponent<Rigidbody>()!.Velocity);
        // Distance from the camera changes the sound alone; the speed and the removal are the same
        // in both cases.
        Assert.Equal(nearCamera ? 1 : 0, Plays(game, "enemyStoneClip"));
        // The clock starts after the three frames already stepped, so 3/60 of a second is added
        // back below. The expected fall is 17 / 15, about 1.13 seconds, with a margin of three
        // frames either way.
        double gone = game.Until(() => stone.IsDestroyed, 120);
        // From y 3 to -14 at 15 units a second, straight through the ground two tiles thick.
        Assert.InRange(gone + 3 / 60.0, 17 / 15.0 - 0.05, 17 / 15.0 + 0.05);
    }
}
