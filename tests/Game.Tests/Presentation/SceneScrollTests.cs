/*
 * Runs the player right through a flat level for 600 steps, then walks it left for 120. On every
 * step of the run it checks that the left bound only grows and that both background layers reach
 * past the two edges of the camera's view. The run comes first because the walk back needs a bound
 * that has left its start.
 */
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Input;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Presentation;

namespace Hopscape.Game.Tests.Presentation;

/// <summary>The real game scene scrolling: the camera wall, the left bound, and the background pieces leapfrogging.</summary>
public class SceneScrollTests
{
    [Fact]
    public void The_view_never_scrolls_back_and_the_backgrounds_always_cover_it()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(300));
        var p = game.Player();
        var cam = game.Engine.Graphics.MainCamera!;
        var pieces = game.Components<BackgroundSpriteMove>();
        Assert.Equal(4, pieces.Count);

        game.Press(Key.Right);
        game.Press(Key.Z);
        float lastBound = 0;
        for (int i = 0; i < 600; i++)
        {
            game.Step();
            Assert.True(game.Game.mapBoundsMin >= lastBound);
            lastBound = game.Game.mapBoundsMin;
            var view = cam.View;
            foreach (bool far in new[] { false, true })
            {
                // With far false this keeps the pieces whose isForeground is true, with far true
                // the others; the layer's outermost edges are then compared with the view.
                var layer = pieces.Where(m => m.isForeground != far).Select(m => m.GetComponent<SpriteRenderer>()!.Bounds).ToList();
                Assert.True(layer.Min(b => b.Min.X) <= view.Min.X && layer.Max(b => b.Max.X) >= view.Max.X,
                    $"frame {i}: a {(far ? "far" : "near")} layer leaves the view uncovered");
            }
        }
        // A player that never moved would pass the loop too, so the bound must really have
        // advanced.
        Assert.True(lastBound > 100);
        game.Release(Key.Z);
        game.Release(Key.Right);

        // The camera wall stands on the left bound: walking back stops at the edge of the view.
        game.Press(Key.Left);
        game.Step(120);
        Assert.True(p.Position.X > game.Game.mapBoundsMin, $"player at {p.Position.X}, bound {game.Game.mapBoundsMin}");
        Assert.True(p.Position.X < game.Game.mapBoundsMin + 1.5f);
        Assert.Equal(game.Game.mapBoundsMin + game.Game.cameraWidth / 2, cam.GameObject.Position.X, 2);
    }
}
