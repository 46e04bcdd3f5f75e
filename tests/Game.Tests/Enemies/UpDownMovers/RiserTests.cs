/*
 * Drives a cactus and a flying fish in a headless game and checks when each moves and how long
 * every phase of its cycle lasts. Each test builds a flat map, spawns one enemy at a known height
 * and steps frames until its position shows the next phase. The seconds returned by Until are held
 * against a narrow range. Measurements run back to back, each starting on the frame where the one
 * before it ended, so their order matters.
 */
using System.Numerics;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Enemies;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Enemies.UpDownMovers;

public class RiserTests
{
    /// <summary>
    /// Changes x alone, so the player keeps the height and depth it already has.
    /// </summary>
    private static void MovePlayerTo(Harness.GameHarness game, float x)
    {
        var p = game.Player().GameObject;
        p.Position = new Vector3(x, p.Position.Y, p.Position.Z);
    }

    [Fact]
    public void A_cactus_stays_down_beside_the_player_then_rises_stays_up_and_sinks()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 6));
        var cactus = game.Spawn(game.Loader().cactusPrefab, 8, PlayerWorld.GroundTop - 0.8f);
        var kind = cactus.GetComponent<EnemyCactus>()!;
        float low = cactus.Position.Y;
        game.Until(() => cactus.Started());
        // Seven seconds is well over the 3.05 s allowed for a rise once the player is away, so a
        // cactus that ignored the player would have moved by now.
        game.Step(60 * 7);
        Assert.Equal(low, cactus.Position.Y);
        Assert.False(kind.started);

        MovePlayerTo(game, 14);
        // The wait may be anything from zero to about three seconds, depending on how far the
        // cactus is into its pause between looks.
        Assert.InRange(game.Until(() => cactus.Position.Y > low), 0.0, 3.05);
        Assert.InRange(game.Until(() => cactus.Position.Y >= kind.moveToY - 0.001f), 1.47, 1.53);
        Assert.Equal(EnemyTemplates.CactusRise, kind.moveToY - low, 3);
        Assert.InRange(game.Until(() => cactus.Position.Y < kind.moveToY), 2.98, 3.04);
        Assert.InRange(game.Until(() => cactus.Position.Y <= low + 0.001f), 1.45, 1.53);
    }

    [Fact]
    public void A_dead_cactus_does_not_rise_again()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        // A long wait before the fade keeps the dead cactus in place past its next look for the player.
        var cactus = game.Spawn(game.Loader().cactusPrefab, 10, PlayerWorld.GroundTop - 0.8f, e => e.waitSecondsToAnimateDie = 10f);
        float low = cactus.Position.Y;
        game.Until(() => cactus.Started());
        game.Step(5);
        cactus.DecreaseLifeToZero();
        // Four seconds outlasts the pause of about three seconds between looks but not the
        // ten-second wait before the fade, so the cactus still exists when its height is read.
        game.Step(60 * 4);
        Assert.False(cactus.GameObject.IsDestroyed);
        Assert.Equal(low, cactus.Position.Y);
    }

    /// <summary>
    /// 3.9 and 4.1 lie on either side of the four-unit reach; the last row is within reach but
    /// dead.
    /// </summary>
    [Theory]
    [InlineData(3.9f, false, true)]
    [InlineData(4.1f, false, false)]
    [InlineData(3.9f, true, false)]
    public void A_flying_fish_leaps_when_the_player_comes_within_four_units_even_before_its_base_wakes(float distance, bool dead, bool leaps)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        float playerX = game.Player().Position.X;
        var fish = game.Spawn(game.Loader().flyingFishPrefab, playerX + distance, -8f, e =>
        {
            // A delay of 100 s keeps Started() false through the three frames below, so a leap
            // cannot have come from the base waking.
            e.movemeneDelay = 100f;
            if (dead) e.lifes = 0;
        });
        game.Step(3);
        Assert.False(fish.Started());
        Assert.Equal(leaps ? 1 : 0, game.Backend.HeadlessAudio.PlayCount("flyingFishClip"));
        Assert.Equal(leaps, fish.Position.Y > -8f);
    }

    [Fact]
    public void A_flying_fish_leaps_hangs_falls_back_and_rests_two_seconds_before_the_next_leap()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 2));
        var fish = game.Spawn(game.Loader().flyingFishPrefab, game.Player().Position.X + 2f, -8f);
        var kind = fish.GetComponent<EnemyFlyingFish>()!;
        // The top is 0.75 * 7.5 = 5.625, which makes the leap from -8 a climb of 13.625 units;
        // moveSpeedUp is multiplied by that, so it counts seconds per unit.
        float high = 0.75f * 7.5f, height = high + 8f;
        game.Until(() => kind.started);
        Assert.InRange(game.Until(() => fish.Position.Y >= high), height * kind.moveSpeedUp - 0.03, height * kind.moveSpeedUp + 0.03);
        Assert.InRange(game.Until(() => fish.Position.Y < high), kind.delayGoDown - 0.02, kind.delayGoDown + 0.04);
        game.Until(() => fish.Position.Y <= -8f);
        Assert.False(kind.canAttack);
        Assert.InRange(game.Until(() => fish.Position.Y > -8f), 1.98, 2.06);
        Assert.Equal(2, game.Backend.HeadlessAudio.PlayCount("flyingFishClip"));
    }
}
