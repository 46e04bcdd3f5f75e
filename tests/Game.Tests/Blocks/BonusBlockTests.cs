/*
 * Tests what bonus blocks release, how they bump and when a hit counts, for visible and hidden
 * blocks. WithBlock puts one block over flat ground, in the column where the tests jump. Some
 * tests go through the whole path with a real jump; others pass the player's head collider
 * straight to the block's TriggerEnter2D, so that the speed or state at the moment of contact is
 * exactly known. Results are read from the score, the sounds played, the released objects and the
 * block's picture, which is a child object moving apart from the block.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Enemies;
using Hopscape.Game.Interface;
using Hopscape.Game.Objects;
using Hopscape.Game.Player;

namespace Hopscape.Game.Tests.Blocks;

/// <summary>Blocks one tile above the small player's head on flat ground, hit by jumping straight up.</summary>
public class BonusBlockTests
{
    private const float BlockX = 4f;
    /// <summary>The block's centre is 2.5 above the ground: its bottom is within the small player's jump.</summary>
    private const float BlockY = PlayerWorld.GroundTop + 2.5f;

    /// <summary>
    /// Map y grows downward and world y is 7.5 minus map y, so the height is turned round here.
    /// With the ground top at -5.5 the block's centre is at -3, which is map y 10.5.
    /// </summary>
    private static FixtureMap WithBlock(string layer, string kind) =>
        PlayerWorld.Flat().Objects(layer, o => o.At(BlockX, 7.5f - BlockY).Prop("1", kind));

    /// <summary>
    /// Holds the jump key for ten frames, then runs on so the hit and what follows can play out. A
    /// small count leaves the released item near the start of its movement.
    /// </summary>
    private static void Jump(GameHarness game, int frames = 50)
    {
        game.Hold(Key.Space, 10);
        game.Step(frames);
    }

    /// <summary>
    /// The two block types each have their own child field, so the cast picks the right one;
    /// another component type would throw.
    /// </summary>
    private static GameObject Picture(GameHarness game, Component block) =>
        (block is Block_Bonus b ? b.child : ((Block_Bonus_Hidden)block).child)!;

    [Fact]
    public void A_coin_block_pays_once_and_then_shows_the_used_picture()
    {
        using var game = PlayerWorld.Play(WithBlock("bonus_blocks", "coin"));
        var block = Assert.Single(game.Components<Block_Bonus>());
        var picture = Picture(game, block);
        int coins = game.Game.coins;
        float topSeen = picture.Position.Y;
        game.Hold(Key.Space, 10);
        // The highest point is gathered frame by frame because the picture is back at BlockY by
        // the end; a single look after the loop would miss the bump.
        for (int i = 0; i < 60; i++) { game.Step(); topSeen = MathF.Max(topSeen, picture.Position.Y); }

        Assert.Equal(50, game.Game.score);
        Assert.Equal(coins + 1, game.Game.coins);
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("hitBlockClip"));
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("coinClip"));
        Assert.InRange(topSeen - BlockY, 0.2f, 0.31f);
        Assert.Equal(BlockY, picture.Position.Y, 3);
        Assert.Equal("bonus_block_used_0", picture.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.False(picture.GetComponent<SpriteAnimator>()!.Enabled);
        // The coin that pops out must have removed itself within these frames.
        Assert.Empty(game.Components<Coin_Bonus_Block>());

        // A second hit on the used block: score and hit sound stay at their first values, so it
        // neither pays nor counts as a hit again.
        Jump(game);
        Assert.Equal(50, game.Game.score);
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("hitBlockClip"));
        Assert.Empty(game.PlayerErrors());
    }

    [Theory]
    [InlineData(1, "Mushroom")]
    [InlineData(2, "Flower")]
    [InlineData(3, "Flower")]
    public void A_mush_block_gives_the_small_player_a_mushroom_and_a_grown_one_a_flower(int lifes, string item)
    {
        using var game = PlayerWorld.Play(WithBlock("bonus_blocks", "mush"));
        var block = Assert.Single(game.Components<Block_Bonus>());
        // Set after the map has built the block, so the item has to be chosen at the hit and not
        // when the level loads.
        game.Player().lifes = lifes;
        // A head arriving from below with no vertical speed still counts for a visible block.
        game.Player().GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        block.TriggerEnter2D(Head(game));
        game.Step();
        var released = Assert.Single(game.Named(item));
        Assert.Equal(new Vector3(BlockX, BlockY, 0), released.Position);
    }

    [Fact]
    public void A_dead_player_hits_nothing()
    {
        using var game = PlayerWorld.Play(WithBlock("bonus_blocks", "coin"));
        game.Player().isDead = true;
        // The same direct call releases an item for a living player, so the missing sound here
        // comes from isDead alone.
        Assert.Single(game.Components<Block_Bonus>()).TriggerEnter2D(Head(game));
        game.Step();
        Assert.Equal(0, game.Backend.HeadlessAudio.PlayCount("hitBlockClip"));
    }

    [Fact]
    public void A_balloon_floats_down_from_high_above_and_can_be_caught_only_at_the_end()
    {
        using var game = PlayerWorld.Play(WithBlock("bonus_blocks", "baloon"));
        // Two frames after the key hold are enough for the hit and leave the balloon still near
        // the top of its way down.
        Jump(game, 2);
        var balloon = Assert.Single(game.WithTag(Tags.BonusBaloon));
        Assert.Equal(BlockX, balloon.Position.X);
        Assert.True(balloon.Position.Y > 13f);
        var box = balloon.GetComponent<BoxCollider>()!;
        // The collider is off after these 100 frames and on 25 frames later, when the balloon
        // rests 6 above the block: from -3 that is y 3. Changing the float time moves both checks.
        game.Step(100);
        Assert.False(box.Enabled);
        game.Step(25);
        Assert.True(box.Enabled);
        Assert.Equal(BlockY + 6f, balloon.Position.Y, 3);
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("baloonClip"));
    }

    [Fact]
    public void A_hidden_block_needs_a_rising_player_and_appears_in_place()
    {
        using var game = PlayerWorld.Play(WithBlock("hidden_blocks", "coin"));
        var block = Assert.Single(game.Components<Block_Bonus_Hidden>());
        var render = Picture(game, block).GetComponent<SpriteRenderer>()!;
        int coins = game.Game.coins;
        // Without upward speed the contact is ignored: the picture stays unseen and the edges stay
        // inactive, unlike a visible block, which accepts the same call.
        game.Player().GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        block.TriggerEnter2D(Head(game));
        Assert.False(render.Enabled);
        Assert.False(block.edges!.ActiveSelf);

        game.Hold(Key.Space, 10);
        bool moved = false;
        // One displaced frame is enough to set the flag, so a bump that has already settled back
        // would still be caught.
        for (int i = 0; i < 50; i++) { game.Step(); moved |= Picture(game, block).Position.Y != BlockY; }
        Assert.True(render.Enabled);
        Assert.False(moved);
        Assert.True(block.edges.ActiveSelf);
        Assert.True(block.nearDetectors!.ActiveSelf);
        Assert.Equal("bonus_block_used_0", render.Sprite!.Name);
        Assert.Equal(coins + 1, game.Game.coins);
    }

    [Fact]
    public void A_hidden_block_already_shown_bumps_like_a_normal_one()
    {
        using var game = PlayerWorld.Play(WithBlock("hidden_blocks", "diamond"));
        var block = Assert.Single(game.Components<Block_Bonus_Hidden>());
        // Turning the renderer on by hand puts the block in its shown state without a first hit,
        // which would also have used up its content.
        Picture(game, block).GetComponent<SpriteRenderer>()!.Enabled = true;
        game.Player().GetComponent<Rigidbody>()!.Velocity = new Vector2(0, 3);
        block.TriggerEnter2D(Head(game));
        // Five frames in, the picture is still on its way, so its height shows the bump directly.
        game.Step(5);
        Assert.True(Picture(game, block).Position.Y > BlockY + 0.05f);
        Assert.Single(game.WithTag(Tags.Diamond));
    }

    [Fact]
    public void An_enemy_standing_on_a_block_is_knocked_off_by_the_bump()
    {
        // The snail starts six units to the side and is then moved onto the block with its walking
        // speed at zero, so it stays in place until the jump.
        var map = WithBlock("bonus_blocks", "coin").Objects("enemies", o => o.At(BlockX + 6, 10).Prop("1", "snail"));
        using var game = PlayerWorld.Play(map);
        var enemy = Assert.Single(game.Components<EnemyControllerBase>());
        enemy.movementVelocity = 0f;
        enemy.Position = new Vector3(BlockX, BlockY + 1f, enemy.Position.Z);
        enemy.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        // Lets the snail settle and proves it survives standing there; otherwise its death below
        // could have come from the landing and not from the bump.
        game.Step(30);
        Assert.False(enemy.isDead());
        Assert.True(enemy.Position.Y > BlockY);
        Jump(game, 30);
        Assert.True(enemy.isDead());
    }

    /// <summary>
    /// The head is a child object with its own box, and it is this collider, not the body's, that
    /// the tests hand to the block.
    /// </summary>
    private static Collider Head(GameHarness game) =>
        game.Player().GameObject.FindChild("Head")!.GetComponent<BoxCollider>()!;
}

internal static class BlockTestErrors
{
    /// <summary>
    /// Passes on GameErrors unchanged; nothing is filtered down to the player.
    /// </summary>
    public static List<string> PlayerErrors(this GameHarness game) => game.GameErrors();
}
