/*
 * Plays the falling block in a simulated level on flat ground and follows it from hanging to rest.
 * Each test spawns the loader's block near the player's x, steps frames, then reads the block's
 * state, tag, body kind, picture and sound count. The release depends on horizontal distance, and
 * the outcome depends on what the block comes down on: level ground turns it into ground, while
 * another body leaves it an enemy.
 */
using System.Numerics;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Enemies;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Tests.Enemies.Hazards;

public class FallingBlockTests
{
    private static EnemyFallingBlock Block(EnemyControllerBase e) => e.GetComponent<EnemyFallingBlock>()!;

    [Fact]
    public void A_hanging_block_lets_go_when_the_players_x_comes_within_four_units_however_high_it_hangs()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 4));
        float px = game.Player().Position.X;
        var e = game.Spawn(game.Loader().fallingBlockPrefab, px + 4.1f, 5f);
        // A second of waiting at 4.1 units shows that a block just outside the four-unit range
        // stays up.
        game.Step(60);
        Assert.False(Block(e).started);
        Assert.Equal(5f, e.Position.Y, 3);
        Assert.Equal("fblock_hang_0", e.Render().Sprite!.Name);
        Assert.Equal("fblock_landed_0", Block(e).feltDownSprite!.Name);

        // Moving the block instead of the player brings the distance to 3.95 while the height
        // stays at 5, so x alone causes the release.
        e.Position = new Vector3(px + 3.95f, 5f, e.Position.Z);
        game.Step();
        Assert.True(Block(e).started);
        Assert.Equal(BodyKind.Dynamic, e.GetComponent<Rigidbody>()!.Kind);
        Assert.Equal(0.1f, e.animationSpeed);
        game.Step(3);
        // Only four frames have passed since the release, about 0.07 seconds, so the block must be
        // thrown down at speed and not gather it slowly from rest.
        Assert.True(e.GetComponent<Rigidbody>()!.Velocity.Y < -19f);
    }

    [Fact]
    public void A_block_that_lands_on_the_ground_becomes_ground_the_player_stands_on_unharmed()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 4));
        var player = game.Player();
        int hearts = player.secondLifes;
        var e = game.Spawn(game.Loader().fallingBlockPrefab, player.Position.X + 3f, 3f);
        // The reference is taken while the block still hangs, because the trigger is destroyed on
        // landing and the test checks that very object afterwards.
        var trigger = Block(e).trigger;
        Assert.NotNull(trigger);
        // The change of tag marks the landing; the body kind, layer and death flag must already
        // have changed in the same frame.
        game.Until(() => e.Tag == Tags.Physics, 120);
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("fallingBlockClip"));
        Assert.Equal(BodyKind.Static, e.GetComponent<Rigidbody>()!.Kind);
        Assert.Equal(0, e.GameObject.Layer);
        Assert.True(e.isDead());
        game.Step();
        Assert.True(trigger!.IsDestroyed);
        Assert.Equal("fblock_landed_0", e.Render().Sprite!.Name);
        float top = e.GetComponent<BoxCollider>()!.Bounds.Max.Y;
        Assert.Equal(PlayerWorld.GroundTop + 0.9f, top, 1);

        // The landed block is a step: the player is dropped onto it and stays there.
        player.GameObject.Position = new Vector3(e.Position.X, top + 1.5f, player.Position.Z);
        game.Step(90);
        Assert.Equal(hearts, player.secondLifes);
        Assert.False(player.GetDead());
        Assert.True(player.GetComponent<BoxCollider>()!.Bounds.Min.Y > top - 0.1f);
        // Still one play: the player dropping onto the block must not count as a second landing.
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("fallingBlockClip"));
    }

    [Fact]
    public void A_block_that_comes_to_rest_on_anything_but_ground_stays_a_harmful_block()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(40, playerX: 4));
        float bx = game.Player().Position.X + 3f;
        // The shelf is given a static body but no tag. It is one unit tall around y 0, so its top
        // is at 0.5 and a block 0.9 tall rests with its centre at 0.5 + 0.45 = 0.95.
        var shelf = game.Engine.CreateObject("Shelf");
        shelf.Position = new Vector3(bx, 0f, 0f);
        shelf.AddComponent<Rigidbody>().Kind = BodyKind.Static;
        shelf.AddComponent<BoxCollider>().Size = new Vector2(3f, 1f);
        var e = game.Spawn(game.Loader().fallingBlockPrefab, bx, 4f);
        game.Step(90);
        Assert.True(Block(e).started);
        Assert.Equal(0.95f, e.Position.Y, 1);
        Assert.Equal(Tags.Enemy, e.Tag);
        Assert.Equal(BodyKind.Dynamic, e.GetComponent<Rigidbody>()!.Kind);
        Assert.False(e.isDead());
        Assert.Equal("fblock_hang_0", e.Render().Sprite!.Name);
        Assert.Equal(0, game.Backend.HeadlessAudio.PlayCount("fallingBlockClip"));
    }
}
