/*
 * Plays small maps built in code, steps the simulation by a set number of frames and compares
 * platforms and player with a path worked out from the map. Play puts one or more platforms on
 * flat ground; the two tests that need a pit or a gap build their own map. A rider comes either
 * from LandOn, which drops the real player, or from passing the Feet collider straight to a
 * platform's FeetEnter. Extremes and turns are gathered step by step inside the loops and judged
 * afterwards. The bounds are lopsided because a platform turns after passing its end: it may
 * overshoot a little but must not fall short.
 */
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Xunit;
using Hopscape.Game.Objects;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Platforms;

/// <summary>
/// The moving platforms in a live level: the ground along the bottom, the player standing at its left
/// end, and platforms placed over the map by tile like the generator does (world y = 7.5 - tile y).
/// </summary>
public class PlatformTests
{
    /// <summary>
    /// The first platform is its own parameter, so a call cannot leave the layer empty; the rest
    /// are joined behind it in order. The caller owns the returned game and has to dispose it.
    /// </summary>
    private static GameHarness Play(int width, Func<FixtureObject, FixtureObject> platform, string layer, params Func<FixtureObject, FixtureObject>[] more) =>
        PlayerWorld.Play(PlayerWorld.Flat(width).Objects(layer, new[] { platform }.Concat(more).ToArray()));

    /// <summary>
    /// Fails when the level holds no feet object or more than one, so a test never goes on with the
    /// wrong collider.
    /// </summary>
    private static Collider Feet(GameHarness game) => Assert.Single(game.WithTag(Tags.PlayerFeet)).GetComponent<Collider>()!;

    /// <summary>Puts the player just above <paramref name="platform"/>'s top and lets it land there.</summary>
    private static void LandOn(GameHarness game, GameObject platform)
    {
        // The position is read once, before the fall. A platform that moves during the 20 steps
        // has to still be under the player when it comes down.
        var p = platform.Position;
        game.Player().GameObject.Position = new Vector3(p.X, p.Y + 1.4f, 0f);
        game.Step(20);
        // An object without a MovingPlatformBase gives null here and passes, so for such an object
        // this line proves no landing.
        Assert.True(platform.GetComponent<MovingPlatformBase>()?.CarriesPlayer ?? true, "the player did not land on the platform");
    }

    [Fact]
    public void HorizontalPlatformsTurnAtTheirSpanAndEachHasItsOwnSpeed()
    {
        using var game = Play(60, o => o.At(10, 8).Prop("1", "3"), "platform_horizontal", o => o.At(20, 8).Prop("1", "3"));
        // Sorting by x pairs index 0 with the platform placed at 10 and index 1 with the one at
        // 20, as in the start array.
        var platforms = game.Components<MovingPlatformHorizontal>().OrderBy(p => p.Position.X).ToList();
        float[] start = { 10, 20 };
        var min = new[] { float.MaxValue, float.MaxValue };
        var max = new[] { float.MinValue, float.MinValue };
        var turns = new int[2];
        var speed = new float[2];
        var lastVx = new float[2];
        for (int f = 0; f < 300; f++)
        {
            game.Step();
            for (int i = 0; i < 2; i++)
            {
                float x = platforms[i].Position.X, vx = platforms[i].rigid!.Velocity.X;
                min[i] = MathF.Min(min[i], x);
                max[i] = MathF.Max(max[i], x);
                // A turn counts only between two successive moving steps of opposite sign. As
                // lastVx begins at 0, setting off is not taken for a turn.
                if (vx != 0 && lastVx[i] != 0 && MathF.Sign(vx) != MathF.Sign(lastVx[i])) turns[i]++;
                // Keeps the last speed that was not zero, so a step at rest at the end of the run
                // cannot wipe out the measurement.
                if (vx != 0) speed[i] = MathF.Abs(vx);
                lastVx[i] = vx;
            }
        }
        for (int i = 0; i < 2; i++)
        {
            // For the platform at 10 with span 3, the lowest x must lie in 9.8 to 10.01 and the
            // highest in 13 to 13.2, so it reached both ends and ran at most 0.2 past them.
            Assert.InRange(min[i], start[i] - 0.2f, start[i] + 0.01f);
            Assert.InRange(max[i], start[i] + 3f, start[i] + 3.2f);
            Assert.True(turns[i] >= 4, $"platform {i} turned {turns[i]} times");
            Assert.InRange(speed[i], 6f, 8f);
        }
        // Both speeds lie in the same band of 6 to 8, so only this comparison shows that the two
        // platforms do not share one speed.
        Assert.NotEqual(speed[0], speed[1]);
    }

    /// <summary>
    /// The vertical case passes no distance because a lift's span follows from its height: tile 0
    /// is y = 7.5, already above the height of 7 where lifts turn, so nothing is left to climb.
    /// </summary>
    [Theory]
    [InlineData("platform_horizontal", "0")]
    [InlineData("platform_horizontal", "-2")]
    [InlineData("platform_vertical", null)]
    public void APlatformWithNoSpanToTravelStaysWhereTheMapPutIt(string layer, string? distance)
    {
        // Without a span the turn tests pass at once and the platform would then run off for ever.
        using var game = Play(60, o => distance == null ? o.At(10, 0) : o.At(10, 8).Prop("1", distance), layer);
        var platform = Assert.Single(game.Components<MovingPlatformBase>());
        var before = platform.Position;
        game.Step(240);
        // Without this check a platform still waiting for the camera would pass as one that has no
        // span.
        Assert.True(platform.IsStarted);
        Assert.Equal(before, platform.Position);
    }

    [Fact]
    public void APlatformWaitsForTheCameraThenMoves()
    {
        using var game = Play(120, o => o.At(90, 8).Prop("1", "4"), "platform_horizontal");
        var platform = Assert.Single(game.Components<MovingPlatformHorizontal>());
        // The platform is 90 units along, far from the player at the left end, so these 120 steps
        // must leave it waiting.
        game.Step(120);
        Assert.False(platform.IsStarted);
        Assert.Equal(90f, platform.Position.X, 3);
        var player = game.Player().GameObject;
        // Moving the player brings the camera within reach of the platform, which is what starts
        // it; keeping the old y leaves the player on the ground.
        player.Position = new Vector3(80, player.Position.Y, 0);
        game.Step(60);
        Assert.True(platform.IsStarted);
        Assert.NotEqual(90f, platform.Position.X);
    }

    [Fact]
    public void LiftRisesToItsFixedHeightAndCarriesThePlayerBothWaysWithoutLiftingOff()
    {
        using var game = Play(60, o => o.At(10, 10), "platform_vertical");
        var lift = Assert.Single(game.Components<MovingPlatformVertical>());
        // Tile 10 is y = -2.5, the low end of the ride; the high end stays at 7 wherever the map
        // places the lift.
        float initY = 7.5f - 10f;
        // Catch it on its way down so the ride covers a low turn and a top turn.
        for (int f = 0; f < 600 && (lift.goUp || lift.Position.Y > 3f); f++) game.Step();
        LandOn(game, lift.GameObject);
        var player = game.Player().GameObject;
        // Measured after the landing, so the loop checks that the gap stays constant and needs no
        // knowledge of the sizes of the two boxes.
        float rideGap = player.Position.Y - lift.Position.Y;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int f = 0; f < 240; f++)
        {
            game.Step();
            lo = MathF.Min(lo, lift.Position.Y);
            hi = MathF.Max(hi, lift.Position.Y);
            // Checked in every step, since a player who lifts off at the top turn or sinks in at
            // the low one may be back in place a few steps later.
            Assert.InRange(player.Position.Y - lift.Position.Y, rideGap - 0.1f, rideGap + 0.1f);
            Assert.InRange(player.Position.X - lift.Position.X, -0.1f, 0.1f);
        }
        Assert.InRange(lo, initY - 0.2f, initY + 0.01f);
        Assert.InRange(hi, 7f, 7.2f);
    }

    [Fact]
    public void HorizontalPlatformCarriesAStandingPlayer()
    {
        using var game = Play(60, o => o.At(12, 9).Prop("1", "8"), "platform_horizontal");
        var platform = Assert.Single(game.Components<MovingPlatformHorizontal>());
        LandOn(game, platform.GameObject);
        var player = game.Player().GameObject;
        float offset = player.Position.X - platform.Position.X;
        // Adds up step lengths without their sign, so the way back does not cancel the way out.
        float travelled = 0, lastX = platform.Position.X;
        for (int f = 0; f < 120; f++)
        {
            game.Step();
            travelled += MathF.Abs(platform.Position.X - lastX);
            lastX = platform.Position.X;
            Assert.InRange(player.Position.X - platform.Position.X, offset - 0.05f, offset + 0.05f);
        }
        // The span is 8, so covering more than that takes the ride through a turn, apart from the
        // small overshoot at an end.
        Assert.True(travelled > 8f, $"the platform travelled only {travelled}");
    }

    [Fact]
    public void ZigZagRunsItsColumnUpAndBackDownTheSamePath()
    {
        using var game = Play(60, o => o.At(10, 14), "platform_zigzag");
        var zig = Assert.Single(game.Components<MovingPlatformZigZag>());
        // The column starts half a leg left of its map tile, at x = 8 for tile 10. With four legs
        // of 4 it runs from y = -6.5 up to 9.5, and x stays between 8 and 12.
        const float D = 4f, X = 8f, Y = 7.5f - 14f;
        float lo = float.MaxValue, hi = float.MinValue, left = float.MaxValue, right = float.MinValue;
        bool cameBack = false;
        for (int f = 0; f < 420; f++)
        {
            game.Step();
            var p = zig.Position;
            lo = MathF.Min(lo, p.Y); hi = MathF.Max(hi, p.Y);
            left = MathF.Min(left, p.X); right = MathF.Max(right, p.X);
            // The running maximum remembers that the platform came within a unit of the top, so
            // being low counts as a return only after that climb.
            if (hi > Y + 15f && p.Y < Y + 0.5f) cameBack = true;
            // Legs alternate right and left, each D wide and D high.
            float h = Math.Clamp(p.Y - Y, 0f, 4 * D);
            // At the very top h is 16 and h / D is 4, which would name a fifth leg; the cap keeps
            // it on leg 3. At h = 6 the leg is 1 and along is 2, so the expected x is 8 + 4 - 2 =
            // 10.
            int leg = Math.Min(3, (int)(h / D));
            float along = h - leg * D;
            float expectedX = leg % 2 == 0 ? X + along : X + D - along;
            // A turn is noticed one step late, so near a turn the platform may be a step past it along both axes.
            Assert.True(MathF.Abs(p.X - expectedX) < 0.3f, $"frame {f}: {p} off the path at {expectedX}");
        }
        Assert.True(cameBack, "the zigzag did not come back down");
        Assert.InRange(left, X - 0.25f, X + 0.01f);
        Assert.InRange(right, X + D - 0.01f, X + D + 0.25f);
        Assert.InRange(lo, Y - 0.25f, Y + 0.01f);
        Assert.InRange(hi, Y + 4 * D - 0.01f, Y + 4 * D + 0.25f);
    }

    [Fact]
    public void SinkingColumnKeepsItsSpacingAndWrapsPlatformsToTheTop()
    {
        using var game = Play(60, o => o.At(10, 4.5f), "platform_vertical_multiple");
        var subs = game.Components<MovingPlatformVerticalMultiSub>();
        Assert.Equal(3, subs.Count);
        var main = Assert.Single(game.Components<MovingPlatformVerticalMultiMain>());
        Assert.True(main.IsStarted);
        var wrapped = new HashSet<MovingPlatformVerticalMultiSub>();
        // Holds each platform's height from the step before, which is how the loop tells a wrap
        // from sinking.
        var last = subs.ToDictionary(s => s, s => s.Position.Y);
        for (int f = 0; f < 900; f++)
        {
            game.Step();
            // Sorted anew in every step because a wrap changes which platform is lowest; the
            // spacing must hold whatever the order.
            var ys = subs.Select(s => s.Position.Y).OrderBy(y => y).ToList();
            Assert.Equal(7.8f, ys[1] - ys[0], 1);
            Assert.Equal(7.8f, ys[2] - ys[1], 1);
            // Checking the lowest and the highest is enough, as the middle one lies between them.
            Assert.InRange(ys[0], -14.2f, 14.01f);
            Assert.InRange(ys[2], -14.2f, 14.01f);
            foreach (var s in subs)
            {
                // Platforms sink, so a rise of more than 1 in a step is a wrap: the lowest goes
                // one spacing above the highest, 3 * 7.8 = 23.4 up. At that moment main.last must
                // already name it.
                if (s.Position.Y > last[s] + 1f) { wrapped.Add(s); Assert.Same(s.GameObject, main.last); }
                last[s] = s.Position.Y;
                Assert.Equal(10f, s.Position.X, 3);
            }
        }
        // The set ignores repeats, so this says that all three platforms wrapped at least once.
        Assert.Equal(3, wrapped.Count);
    }

    [Fact]
    public void TurningGroupRunsItsOctagonAndHandsItsVerticalSpeedToARiderAtSixCorners()
    {
        using var game = Play(60, o => o.At(15, 6), "platform_motor_big");
        var bigs = game.Components<Moving_Platform_Big>().OrderBy(b => b.index).ToList();
        Assert.Equal(new[] { 0, 1, 2, 3 }, bigs.Select(b => b.index));
        Assert.True(Assert.Single(game.Components<PlatformQuad>()).IsStarted);
        const float D = 6.25f, c = D * 2f / 3f;
        // Offsets from the centre of the group, numbered clockwise from the left end: 2 is the
        // top, 4 the right end and 6 the bottom. With D = 6.25 the slanted corners lie about 4.17
        // out on both axes.
        Vector2[] corners = { new(-D, 0), new(-c, c), new(0, D), new(c, c), new(D, 0), new(c, -c), new(0, -D), new(-c, -c) };

        // A stand-in rider on the first platform only: a still body whose vertical speed shows each hand-over.
        var controller = game.Player();
        // The controller would set the body's speed itself, so it is switched off before the speed
        // is used as a signal.
        controller.Enabled = false;
        var playerBody = controller.GameObject.GetComponent<Rigidbody>()!;
        playerBody.Kind = BodyKind.Kinematic;
        // Told directly that the feet arrived, the platform treats the player as its rider
        // although the body is not standing on it.
        bigs[0].FeetEnter(Feet(game));

        var visited = bigs.Select(_ => new HashSet<int>()).ToList();
        var handedAt = new HashSet<int>();
        for (int f = 0; f < 480; f++)
        {
            // Cleared before the step, so any vertical speed seen after it was handed over during
            // that very step.
            playerBody.Velocity = Vector2.Zero;
            game.Step();
            for (int i = 0; i < 4; i++)
            {
                var p = bigs[i].GameObject.LocalPosition;
                // Local position is used because the corners are relative to the group. The index
                // is -1 while the platform is between corners.
                int k = Array.FindIndex(corners, q => Vector2.Distance(q, new Vector2(p.X, p.Y)) < 0.15f);
                if (k >= 0) visited[i].Add(k);
                if (i == 0 && playerBody.Velocity.Y != 0)
                {
                    Assert.True(k >= 0, $"hand-over away from a corner at {p}");
                    Assert.Equal(bigs[0].rigid!.Velocity.Y, playerBody.Velocity.Y, 3);
                    handedAt.Add(k);
                }
            }
        }
        foreach (var v in visited) Assert.Equal(8, v.Count);
        // The lists must match exactly: a missing corner fails, and so does a hand-over at the
        // left end, 0, or at the bottom, 6.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 7 }, handedAt.OrderBy(k => k));
    }

    [Fact]
    public void FallingPlatformDropsShortlyAfterTheFeetLandAndIsGoneBelowTheLevel()
    {
        // Ground only under the player's start, so the platform falls into the pit.
        using var game = PlayerWorld.Play(new FixtureMap(60).Objects("physics", o => o.At(0, 13).Size(8, 2)).WithPlayer(4, 13)
            .Objects("platform_gravity", o => o.At(12, 9)));
        var platform = Assert.Single(game.Components<Platform_Gravity>());
        var body = platform.GameObject.GetComponent<Rigidbody>()!;
        // Without a rider the platform must stay put, so 60 idle steps come before the first
        // landing.
        game.Step(60);
        Assert.Equal(BodyKind.Kinematic, body.Kind);
        // Two landings schedule two switches; the second changes nothing.
        platform.FeetEnter(Feet(game));
        platform.FeetEnter(Feet(game));
        // Together with the next two steps this brackets the delay: still kinematic after two
        // steps, dynamic by the fourth.
        game.Step(2);
        Assert.Equal(BodyKind.Kinematic, body.Kind);
        game.Step(2);
        Assert.Equal(BodyKind.Dynamic, body.Kind);
        float y = platform.Position.Y;
        game.Step(10);
        Assert.True(platform.Position.Y < y, "the platform did not fall");
        game.Step(240);
        Assert.True(platform.GameObject.IsDestroyed);
        // Shows that neither the second scheduled switch nor the removal of the platform logged an
        // error.
        Assert.Empty(game.GameErrors());
    }

    [Fact]
    public void The_hanging_platform_tips_towards_a_player_off_its_middle_and_swings_back_level_once_left()
    {
        // A gap from 10 to 17 with the anchor over its middle; the plank hangs three units down, a unit above the ground.
        var map = new FixtureMap(40).Objects("physics", o => o.At(0, 13).Size(10, 2), o => o.At(17, 13).Size(23, 2)).WithPlayer(2, 13)
            .Objects("platform_motor", o => o.At(13.5f, 13f - 0.75f - 3f));
        using var game = PlayerWorld.Play(map);
        var joint = game.Components<JointPlatform>().Single();
        var plank = joint.GameObject;
        var anchor = joint.anchor!.Position;
        Assert.Equal(anchor.X, plank.Position.X, 3);
        Assert.Equal(anchor.Y - 3f, plank.Position.Y, 3);

        var p = game.Player();
        p.Position = new Vector3(anchor.X + 1.2f, plank.Position.Y + 1f, 0);
        // Taken before the player lands, so the later check covers any slipping during the landing
        // and the tipping too.
        float x0 = p.Position.X - plank.Position.X;
        game.Step(150);
        // Loaded right of its middle: the right end is down and the plank has swung left under the anchor.
        Assert.True(joint.CarriesPlayer, $"the player is at {p.Position}");
        Assert.InRange(joint.angle, -JointPlatform.MaxTip, -4f);
        Assert.True(plank.Position.X < anchor.X - 0.15f);
        // The plank reaches 1.5 to either side and a negative angle lowers the right end: at -10
        // degrees that end is about 0.26 below the middle.
        float rightEnd = plank.Position.Y - 1.5f * MathF.Sin(-joint.angle * MathF.PI / 180f);
        Assert.True(p.Position.Y < plank.Position.Y + 0.5f && p.Position.Y > rightEnd, $"feet at {p.Position.Y}");
        // Standing still on the slope, the player keeps its place on the plank instead of sliding off its end.
        Assert.InRange(p.Position.X - plank.Position.X, x0 - 0.1f, x0 + 0.1f);

        p.Position = new Vector3(22f, PlayerWorld.GroundTop + 0.1f, 0);
        game.Step(60);
        Assert.False(joint.CarriesPlayer);
        // Either sign of motion will do, because a swinging plank is level for a moment at its
        // fastest and stands still for a moment at its widest.
        Assert.True(MathF.Abs(joint.angle) > 0.5f || MathF.Abs(joint.angularSpeed) > 1f, "it should still be swinging");
        game.Step(300);
        Assert.InRange(joint.angle, -0.3f, 0.3f);
        Assert.InRange(plank.Position.X, anchor.X - 0.05f, anchor.X + 0.05f);
        Assert.InRange(plank.Position.Y, anchor.Y - 3.01f, anchor.Y - 2.99f);
    }
}
