/*
 * Follows birds and sea fish frame by frame and compares the extremes of their paths with the
 * limits they should keep. Most are spawned from loader templates, but the blue bird comes from a
 * map object, so its placement by the loader is tested too. Measuring starts once a bird has
 * started. The fish tests move the start of the bonus room to choose where the fish is removed.
 */
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Enemies;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Enemies.JumpersAndFlyers;

public class FlyerTests
{
    [Fact]
    public void A_bird_patrols_the_stretch_left_of_its_spawn_turning_at_both_ends()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 2));
        var bird = game.Spawn(game.Loader().birdPrefab, 20, 0f);
        var patrol = bird.GetComponent<EnemyBird>()!;
        game.Until(() => bird.Started());
        float min = float.MaxValue, max = float.MinValue;
        int turns = 0;
        bool facing = bird.isFlipped();
        for (int i = 0; i < 600; i++)
        {
            game.Step();
            min = MathF.Min(min, bird.Position.X);
            max = MathF.Max(max, bird.Position.X);
            // A turn is counted when the picture's flip changes, so a bird that jittered at an end
            // would raise the count above four.
            if (bird.isFlipped() != facing) { turns++; facing = bird.isFlipped(); }
        }
        Assert.Equal(20f, patrol.initX, 3);
        // The bird turns after it has reached an end, so it may overshoot slightly; at 2.5 units a
        // second one frame is about 0.04, well inside the 0.1 allowed.
        Assert.InRange(min, 20f - patrol.changeDirectionAfterDistance - 0.1f, 20f - patrol.changeDirectionAfterDistance);
        Assert.InRange(max, 20f, 20.1f);
        Assert.Equal(0f, bird.Position.Y, 3);
        // Ten seconds at 2.5 units a second over a 5-unit stretch: five legs, each ended by a single turn.
        Assert.Equal(4, turns);
    }

    [Fact]
    public void The_blue_bird_flies_up_and_down_from_low_over_the_ground_to_high_above_where_the_map_put_it()
    {
        // Drawn three tiles over the ground, as the levels place it.
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 2).Objects("enemies", o => o.At(20, 10).Prop("1", "vbird")));
        // The loader made this bird, so it is looked up by its EnemyBee component, which must
        // match exactly one enemy.
        var bird = game.Components<EnemyControllerBase>().Single(e => e.GetComponent<EnemyBee>() != null);
        // Map rows count down from y 7.5, so row 10 lies at -2.5; the dip and the rise are then
        // added to that height.
        float placed = 7.5f - 10f, low = placed + EnemyTemplates.VerticalBirdDip, high = low + EnemyTemplates.VerticalBirdRise;
        game.Until(() => bird.Started());
        float min = float.MaxValue, max = float.MinValue;
        // Covers two full cycles of two legs at 60 frames a second: a leg of 2 seconds, for
        // example, would give 480 frames.
        for (int i = 0; i < 2 * 60 * 2 * (int)EnemyTemplates.VerticalBirdLegSeconds; i++)
        {
            game.Step();
            min = MathF.Min(min, bird.Position.Y);
            max = MathF.Max(max, bird.Position.Y);
            Assert.Equal(20f, bird.Position.X, 3);
        }
        Assert.Equal(low, min, 2);
        Assert.Equal(high, max, 2);
        // At its lowest a walking player meets it; at its highest a big player walks under it.
        Assert.True(low - 0.5f < PlayerWorld.GroundTop + 1f && high - 0.5f > PlayerWorld.GroundTop + 2.2f);
    }

    [Fact]
    public void A_sea_fish_swims_left_and_vanishes_four_units_short_of_the_bonus_room()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 2));
        // With the room starting at 10, the fish should vanish at 10 + 4 = 14.
        game.Game.bonusMapPosition = 10f;
        var fish = game.Spawn(game.Loader().seaFishPrefab, 20, 0f);
        float lastX = 20f, vx = 0f;
        // The condition also records the fish's position and speed while it exists, so the last
        // values before its removal remain to be checked.
        game.Until(() =>
        {
            if (fish.GameObject.IsDestroyed) return true;
            lastX = fish.Position.X;
            vx = fish.Vx();
            return false;
        });
        Assert.Equal(-EnemyTemplates.SeaFishSpeed, vx, 3);
        Assert.InRange(lastX, 14f, 14.1f);
    }

    [Fact]
    public void A_dying_sea_fish_is_still_removed_at_the_edge_of_the_room()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(60, playerX: 2));
        // The room is put far to the left so that the edge, at -96, cannot remove the fish while
        // it starts to die.
        game.Game.bonusMapPosition = -100f;
        var fish = game.Spawn(game.Loader().seaFishPrefab, 20, 0f);
        game.Until(() => fish.Started());
        fish.DecreaseLife();
        game.Step(10);
        Assert.False(fish.GameObject.IsDestroyed);
        // This puts the edge exactly at the dying fish, so the very next frame must remove it and
        // not wait for its death to finish.
        game.Game.bonusMapPosition = fish.Position.X - 4f;
        game.Step();
        Assert.True(fish.GameObject.IsDestroyed);
    }
}
