/*
 * Tests released items without a block: a diamond's lifetime, and how a mushroom appears, walks,
 * turns and is removed. The items are instantiated from their templates at chosen places and
 * followed through their rigid body's velocity. Timing is counted in frames, 60 to the second, so
 * the step counts depend on one another within a test.
 */
using System.Numerics;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Objects;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Blocks;

public class BonusItemTests
{
    [Fact]
    public void A_diamond_left_alone_is_gone_eleven_seconds_after_its_release()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var diamond = game.Engine.Instantiate(ItemTemplates.Diamond, new Vector3(20, 0, 0));
        game.Step(58);
        Assert.InRange(diamond.Position.Y, 2.8f, 3.21f);
        // 58 + 595 = 653 frames, just under the 660 of eleven seconds; the ten after that reach
        // 663, so the removal is pinned to a narrow window.
        game.Step(10 * 60 - 5);
        Assert.False(diamond.IsDestroyed);
        game.Step(10);
        Assert.True(diamond.IsDestroyed);
    }

    [Fact]
    public void A_mushroom_walks_right_turns_at_a_wall_and_is_removed_when_stuck()
    {
        // A wall three tiles tall at x 12..13 stands in the mushroom's way.
        using var game = PlayerWorld.Play(new FixtureMap(60)
            .Objects("physics", o => o.At(0, 13).Size(60, 2), o => o.At(12, 10).Size(1, 3)).WithPlayer(4, 13));
        var mushroom = game.Engine.Instantiate(ItemTemplates.Mushroom, new Vector3(8, PlayerWorld.GroundTop + 0.4f, 0));
        var body = mushroom.GetComponent<Rigidbody>()!;
        game.Step(60);
        // Both must hold: the collider is off and the body is at rest, because the mushroom is
        // still appearing after one second.
        Assert.False(mushroom.GetComponent<BoxCollider>()!.Enabled || body.Velocity != Vector2.Zero);
        game.Step(20);
        Assert.Equal(5f, body.Velocity.X, 3);
        // Stops at the first frame without rightward speed, so the turn is read before anything
        // else can change it.
        for (int i = 0; i < 120 && body.Velocity.X > 0; i++) game.Step();
        Assert.Equal(-5f, body.Velocity.X, 3);
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("mushroomAppearClip"));

        // Stopping the body by hand stands for being stuck; one step is enough for the removal.
        body.Velocity = Vector2.Zero;
        game.Step();
        Assert.True(mushroom.IsDestroyed);
    }

    [Fact]
    public void The_turn_after_a_hop_follows_the_remembered_direction_not_the_motion()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var mushroom = game.Engine.Instantiate(ItemTemplates.Mushroom, new Vector3(8, 0, 0));
        var walker = mushroom.GetComponent<MushroomBonus>()!;
        var body = mushroom.GetComponent<Rigidbody>()!;
        game.Step();
        var wall = game.WithTag(Tags.Physics).First().GetComponent<Collider>()!;
        var bumped = game.Engine.CreateObject("Bumped");
        bumped.Tag = Tags.BlockTrigger;
        // To the right of the mushroom at x 8, so the hop throws it left.
        bumped.Position = new Vector3(9, 0, 0);
        var knock = bumped.AddComponent<BoxCollider>();

        body.Velocity = new Vector2(5, 0);
        walker.TriggerEnter2D(knock);
        Assert.Equal(new Vector2(-5, 9), body.Velocity);
        // The hop reversed the motion but not the remembered direction, which is still right. The
        // first wall contact therefore turns that to left and the speed stays -5; turning by the
        // motion would have given 5 already. The second contact gives 5 and keeps the upward 9.
        walker.TriggerEnter2D(wall);
        Assert.Equal(-5f, body.Velocity.X);
        walker.TriggerEnter2D(wall);
        Assert.Equal(5f, body.Velocity.X);
        Assert.Equal(9f, body.Velocity.Y);
    }
}
