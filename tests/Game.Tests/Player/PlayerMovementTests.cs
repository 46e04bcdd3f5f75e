/*
 * Steps small levels and reads speed, height, foot contact and sprite back from the player to
 * check jumps, turns, edges, swimming and the walk animation. Step counts frames while physics
 * advances in fixed steps of 0.02 s, so the two do not match one to one; the tests therefore use
 * ranges or count the fixed steps. Each test plays its own level and lets the player settle or
 * reach speed before it measures.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Input;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Player;

namespace Hopscape.Game.Tests.Player;

public class PlayerMovementTests
{
    [Fact]
    public void Held_jump_keeps_its_speed_to_the_boost_height_and_a_tap_does_not()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var p = game.Player();
        game.Step(10);
        float start = p.Position.Y;
        game.Press(Key.Space);
        game.Step();
        Assert.Equal(20f, p.GetYVelocity(), 2);
        int boosted = 0;
        // At 20 units per second and about 60 frames per second, 4.9 units take some 15 frames,
        // hence the range of 10 to 20 below. The limit of 60 turns a failed jump into a failed
        // test instead of an endless loop.
        while (p.Position.Y - start < 4.9f)
        {
            Assert.True(boosted < 60, "the jump never rose 4.9 units");
            game.Step();
            Assert.Equal(20f, p.GetYVelocity(), 2);
            boosted++;
        }
        Assert.InRange(boosted, 10, 20);
        // Space is still down here, so the loss of speed comes from the height reached and not
        // from letting go.
        game.Step(6);
        Assert.True(p.GetYVelocity() < 19f);
        game.Release(Key.Space);
        // Long enough to land again, since the next line takes the resting height as the base for
        // the tap.
        game.Step(120);

        float ground = p.Position.Y;
        game.Press(Key.Space);
        game.Step();
        game.Release(Key.Space);
        game.Step(3);
        Assert.True(p.GetYVelocity() < 19f);
        float top = ground;
        for (int i = 0; i < 60; i++) { game.Step(); top = MathF.Max(top, p.Position.Y); }
        Assert.True(top - ground < 4f, $"a tap rose {top - ground}");
    }

    [Fact]
    public void Pressing_the_other_way_reverses_at_once_and_the_same_way_changes_nothing()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(80, playerX: 20));
        var p = game.Player();
        game.Press(Key.Right);
        game.Step(20);
        // Walking speed is set before each step; the ground drag of that step takes a little off it.
        Assert.InRange(p.GetXVelocity(), 10f, 11f);
        game.Press(Key.Left);
        // Two frames are too few for a gradual slowdown from +10 to -10, so passing means the
        // speed was set outright.
        game.Step(2);
        Assert.InRange(p.GetXVelocity(), -11f, -10f);
        Assert.True(p.isFlipped());

        int frame = p.currentFrame;
        // The player already walks left, and this repeated call must neither restart the animation
        // frame nor change the direction.
        p.StartWalk(true);
        Assert.Equal(frame, p.currentFrame);
        Assert.False(p.walkRight);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Running_off_an_edge_hops_and_walking_off_drops(bool run)
    {
        // The ground ends at x = 20 on a map 60 wide, so a player starting at 4 has 16 units to
        // reach full speed before the edge.
        var map = new FixtureMap(60).Objects("physics", o => o.At(0, 13).Size(20, 2)).WithPlayer(4, 13);
        using var game = PlayerWorld.Play(map);
        var p = game.Player();
        game.Press(Key.Right);
        if (run) game.Press(Key.Z);
        game.StepUntil(() => p.feetContact == 0);
        float lift = 0, y0 = p.Position.Y;
        for (int i = 0; i < 10; i++) { game.Step(); lift = MathF.Max(lift, p.Position.Y - y0); }
        // Lift starts at 0 and only grows through Max, so an exact 0 for the walk means the player
        // never rose above the height at which the feet lost contact.
        if (run) Assert.InRange(lift, 0.05f, 0.3f);
        else Assert.Equal(0f, lift);
    }

    [Fact]
    public void Strokes_work_in_mid_water_with_a_bubble_ahead_and_no_extra_fall()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var p = game.Player();
        // The flag is set by hand on a dry map, and y = 2 is 7.5 units above the ground, so the
        // stroke cannot lean on foot contact.
        p.isSwimming = true;
        p.Position = new Vector3(10, 2, 0);
        game.Step(3);
        Assert.Equal(0, p.feetContact);

        game.Press(Key.Space);
        game.Step();
        game.Release(Key.Space);
        Assert.Equal(17f, p.GetYVelocity(), 2);
        var bubble = Assert.Single(game.Named("Bubble"));
        Assert.Equal(p.Position.X + 1f, bubble.Position.X, 1);
        Assert.Equal(p.Position.Y + 1.4f, bubble.Position.Y, 1);

        game.StepUntil(() => p.GetYVelocity() < 0);
        double t0 = game.Engine.Time.FixedTime;
        float v0 = p.GetYVelocity();
        game.Step(6);
        // Six frames of about 1/60 s make 0.1 s, or about five physics steps; counting them from
        // FixedTime keeps the expected fall right whichever way the frames line up. Gravity alone
        // must explain the change in speed.
        int steps = (int)Math.Round((game.Engine.Time.FixedTime - t0) / 0.02);
        float perStep = 9.81f * p.rigid!.GravityScale * 0.02f;
        Assert.Equal(v0 - steps * perStep, p.GetYVelocity(), 1);

        // Swimming ignores running, and letting go of Z still sets the walking speed.
        game.Press(Key.Z);
        game.Step();
        game.Release(Key.Z);
        game.Step();
        Assert.Equal(11f, p.moveVelocity);
    }

    [Fact]
    public void A_walk_set_of_n_sprites_cycles_through_n_minus_one()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(200));
        var p = game.Player();
        var set = new[] { 0, 1, 2, 3 }.Select(i => new Sprite("walk" + i, "", 0, 0, 32, 64, new Vector2(0.5f, 0))).ToArray();
        // Both entries get the same four sprites, so the result does not depend on which one the
        // walk uses.
        p.walkFrames = new[] { new ArraySprite2D(set), new ArraySprite2D(set) };
        var seen = new HashSet<string>();
        game.Press(Key.Right);
        for (int i = 0; i < 90; i++) { game.Step(); if (p.render!.Sprite is { } s) seen.Add(s.Name); }
        Assert.Contains("walk0", seen);
        Assert.Contains("walk1", seen);
        Assert.Contains("walk2", seen);
        Assert.DoesNotContain("walk3", seen);
    }
}
