/*
 * Checks when an octopus leaps, how fast, and how it sinks between leaps. Most tests put the
 * player on a high shelf with the octopus on the floor below, and the last one varies the floor's
 * depth instead. A leap is read from the picture shown. After a leap the octopus records the
 * height it begins to sink from, and it leaps again after sinking far enough or when it is very
 * deep.
 */
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Enemies;

namespace Hopscape.Game.Tests.Enemies.JumpersAndFlyers;

public class OctopusTests
{
    /// <summary>The player stands on a shelf (its top at y = -0.5) from x = 8 to 16, high above the floor.</summary>
    private static GameHarness Shelf() => PlayerWorld.Play(new FixtureMap(40)
        .Objects("physics", o => o.At(0, 13).Size(40, 2), o => o.At(8, 8).Size(8, 1)).WithPlayer(12, 8));

    /// <summary>
    /// Compares the picture by reference with spr2, which is shown during a leap; render may still
    /// be null before the octopus has started.
    /// </summary>
    private static bool Leaping(EnemyOctopus o) => o.render != null && ReferenceEquals(o.render.Sprite, o.spr2);

    /// <summary>
    /// Offsets of 12 and -10 both give 11, which is the cap, while 3.90625 gives half of it. The
    /// sign is opposite to the offset because the octopus moves toward the player.
    /// </summary>
    [Theory]
    [InlineData(12f, -11f)]
    [InlineData(-10f, 11f)]
    [InlineData(3.90625f, -5.5f)]
    public void An_octopus_below_the_player_leaps_at_it_faster_the_farther_it_is_up_to_a_cap(float offset, float vx)
    {
        using var game = Shelf();
        var px = game.Player().Position.X;
        var octopus = game.Spawn(game.Loader().octopusPrefab, px + offset).GetComponent<EnemyOctopus>()!;
        game.Until(() => Leaping(octopus), 120);
        Assert.Equal(vx, octopus.rigid!.Velocity.X, 2);
        Assert.Equal(21f, octopus.rigid.Velocity.Y, 3);
        Assert.False(octopus.canJump);
    }

    [Fact]
    public void An_octopus_sinks_slowly_with_its_resting_picture_and_leaps_again_only_after_sinking_fifty_pixels()
    {
        using var game = Shelf();
        // At x 26 the octopus is ten units clear of the shelf's right end, so nothing blocks its
        // rise.
        var octopus = game.Spawn(game.Loader().octopusPrefab, 26).GetComponent<EnemyOctopus>()!;
        game.Until(() => Leaping(octopus), 120);
        float top = float.MinValue;
        // The condition also tracks the highest point reached, to compare with posFall once the
        // resting picture returns.
        game.Until(() =>
        {
            top = MathF.Max(top, octopus.Position.Y);
            return !Leaping(octopus);
        });
        Assert.Same(octopus.spr1, octopus.render!.Sprite);
        Assert.InRange(octopus.posFall, top - 0.2f, top);
        // A fifth of a second of free fall would be near 8 units a second; the water holds it near 4.
        game.Step(12);
        Assert.False(Leaping(octopus));
        Assert.Equal(0f, octopus.rigid!.Velocity.X, 4);
        Assert.InRange(-octopus.rigid.Velocity.Y, 2f, 6f);

        game.Until(() => Leaping(octopus), 120);
        // posFall still holds the height where the last sinking began, so the difference is the
        // depth sunk when the new leap starts; 0.2 allows for the frames in between.
        float sunk = octopus.posFall - octopus.Position.Y;
        Assert.InRange(sunk, EnemyOctopus.SinkBeforeNextLeap, EnemyOctopus.SinkBeforeNextLeap + 0.2f);
    }

    [Fact]
    public void An_octopus_leaves_a_player_alone_once_they_have_come_out_of_the_bonus_room()
    {
        using var game = Shelf();
        game.Player().exitedBonus = true;
        var octopus = game.Spawn(game.Loader().octopusPrefab, 26).GetComponent<EnemyOctopus>()!;
        // The same 120 frames are enough for a leap in the other tests, so staying down here is
        // caused by exitedBonus and not by slowness.
        game.Step(120);
        Assert.True(octopus.started);
        Assert.False(Leaping(octopus));
        game.Player().exitedBonus = false;
        game.Until(() => Leaping(octopus), 5);
    }

    /// <summary>Below three quarters of the half-height under the middle it leaps even when it may not.</summary>
    [Theory]
    [InlineData(14, true)]
    [InlineData(13, false)]
    public void An_octopus_deep_down_leaps_even_before_it_may_leap_again(int floorRow, bool leaps)
    {
        using var game = PlayerWorld.Play(new FixtureMap(40)
            .Objects("physics", o => o.At(0, 13).Size(16, 2), o => o.At(16, floorRow).Size(24, 15 - floorRow)).WithPlayer(8, 13));
        // Row 14 puts the centre at 7.5 - 14 + 0.45 = -6.05 and row 13 at -5.05. Three quarters of
        // the half-height 7.5 is 5.625, so the two cases lie on either side of the limit.
        float y = 7.5f - floorRow + 0.45f;
        // canJump is cleared before the first frame, which leaves depth as the reason for a leap.
        var octopus = game.Spawn(game.Loader().octopusPrefab, 24, y, e => e.GetComponent<EnemyOctopus>()!.canJump = false)
            .GetComponent<EnemyOctopus>()!;
        bool leapt = false;
        for (int i = 0; i < 90 && !leapt; i++)
        {
            game.Step();
            leapt = Leaping(octopus);
        }
        Assert.Equal(leaps, leapt);
    }
}
