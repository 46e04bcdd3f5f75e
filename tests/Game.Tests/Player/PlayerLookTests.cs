using Hopscape.Engine.Graphics;
using Hopscape.Game.Presentation;
using Hopscape.Tools.Art;

namespace Hopscape.Game.Tests.Player;

public class PlayerLookTests
{
    /// <summary>The player's picture in the last frame: its sprite, its size in art pixels and its bottom edge.</summary>
    private static (string Sprite, float W, float H, float Bottom) Drawn(Harness.GameHarness game)
    {
        var render = game.Player().render!;
        foreach (ref readonly var q in game.Backend.LastFrame!.World)
            if (ReferenceEquals(q.Source, render))
            {
                var b = Bounds2D.FromPoints(q.P0, q.P1, q.P2, q.P3);
                return (render.Sprite!.Name, b.Size.X * DisplayScaling.ArtPixelsPerUnit, b.Size.Y * DisplayScaling.ArtPixelsPerUnit, b.Min.Y);
            }
        throw new InvalidOperationException("the player drew nothing");
    }

    [Fact]
    public void Each_look_is_drawn_at_its_own_whole_art_pixels_standing_on_the_feet()
    {
        // The colliders keep their scales; the pictures must neither stretch with them nor float or sink.
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var p = game.Player();
        void Expect(string prefix, (int W, int H) size)
        {
            // Standing still on the ground, so the frame is drawn where the physics has the player.
            game.Step(60);
            var (sprite, w, h, bottom) = Drawn(game);
            Assert.StartsWith(prefix, sprite);
            Assert.Equal(size.W, w, 3);
            Assert.Equal(size.H, h, 3);
            Assert.Equal(p.Position.Y, bottom, 3);
        }
        game.Step(10);
        Expect("player_small_", PlayerArt.SmallSize);
        p.IncreaseLife();
        game.StepUntil(() => !p.growingUp, 300);
        Expect("player_idle_", PlayerArt.BigSize);
        p.IncreaseLife();
        game.StepUntil(() => !p.growingUp, 300);
        Expect("player_fire_idle_", PlayerArt.BigSize);
        p.DecreaseLife();
        game.StepUntil(() => !p.growingUp, 300);
        Expect("player_small_", PlayerArt.SmallSize);
    }
}
