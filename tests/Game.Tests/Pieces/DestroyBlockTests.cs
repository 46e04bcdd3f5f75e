using System.Numerics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Objects;

namespace Hopscape.Game.Tests.Pieces;

public class DestroyBlockTests
{
    // Three tiles above the ground, straight over the player's start: a jump from standing meets it.
    private const float BlockX = 4f;
    private const float BlockTileY = 9.5f;

    private static GameHarness Play(string? bonus = null, int spriteType = 2)
    {
        var map = PlayerWorld.Flat().Objects("destroyable_blocks", o =>
        {
            o.At(BlockX, BlockTileY).Prop("1", spriteType.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return bonus == null ? o : o.Prop("2", bonus);
        });
        return PlayerWorld.Play(map);
    }

    private static DestroyBlock Block(GameHarness game) => Assert.Single(game.Components<DestroyBlock>());

    /// <summary>Jumps into the block and returns once the head has met it (or the jump is over).</summary>
    private static void JumpInto(GameHarness game, Func<bool> hit)
    {
        game.Press(Key.Space);
        for (int i = 0; i < 60 && !hit(); i++) game.Step();
        game.Release(Key.Space);
    }

    /// <summary>What the relay does when the standing player's head meets the block.</summary>
    private static void Hit(GameHarness game, DestroyBlock block)
    {
        var head = game.Named("Head").Single().GetComponent<BoxCollider>()!;
        block.TriggerEnter2D(head);
    }

    [Fact]
    public void A_small_player_only_bumps_a_plain_block_and_can_do_it_again()
    {
        using var game = Play();
        var block = Block(game);
        JumpInto(game, () => game.Backend.HeadlessAudio.PlayCount("hitBlockClip") > 0);
        game.Step(120);
        JumpInto(game, () => game.Backend.HeadlessAudio.PlayCount("hitBlockClip") > 1);
        game.Step(30);

        Assert.Equal(2, game.Backend.HeadlessAudio.PlayCount("hitBlockClip"));
        Assert.Equal(0, game.Backend.HeadlessAudio.PlayCount("destroyBlockClip"));
        Assert.False(block.IsDestroyed);
        Assert.True(block.IsActive);
        Assert.Same(block.normalSprites[2], block.child!.GetComponent<Engine.Graphics.SpriteRenderer>()!.Sprite);
        Assert.Empty(game.Components<DestroyBlockTile>());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_bigger_player_shatters_a_plain_block_into_four_spinning_pieces(int lifes)
    {
        using var game = Play(spriteType: 3);
        var block = Block(game);
        game.Player().lifes = lifes;
        var at = block.GameObject.Position;
        JumpInto(game, () => game.Components<DestroyBlockTile>().Count > 0);

        var pieces = game.Components<DestroyBlockTile>().Select(t => t.GameObject).OrderByDescending(o => o.Position.Y).ThenBy(o => o.Position.X).ToList();
        Assert.Equal(4, pieces.Count);
        var expected = new (float dx, float dy, float vx, float vy, float spin)[]
        {
            (-0.5f, 0.5f, -2, 17, 70), (0.5f, 0.5f, 2, 17, -70), (-0.5f, -0.5f, -2, 14, 70), (0.5f, -0.5f, 2, 14, -70),
        };
        for (int i = 0; i < 4; i++)
        {
            var (dx, dy, vx, vy, spin) = expected[i];
            Assert.Equal(new Vector3(at.X + dx, at.Y + dy, 0), pieces[i].Position);
            var body = pieces[i].GetComponent<Rigidbody>()!;
            Assert.Equal(new Vector2(vx, vy), body.Velocity);
            Assert.Equal(spin, body.AngularVelocity);
            Assert.Same(block.destroyedSprites[3], pieces[i].GetComponent<Engine.Graphics.SpriteRenderer>()!.Sprite);
        }
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("destroyBlockClip"));
        Assert.False(block.IsActive);
        Assert.False(block.child!.GetComponent<Engine.Graphics.SpriteRenderer>()!.Enabled);

        // Gone 0.2 s later; the pieces spin as they fall and leave once below the level.
        game.Step(11);
        Assert.False(block.IsDestroyed);
        game.Step(2);
        Assert.True(block.IsDestroyed);
        game.Step(10);
        Assert.NotEqual(0f, pieces[0].LocalEulerAngles.Z);
        for (int i = 0; i < 600 && pieces.Any(p => !p.IsDestroyed); i++) game.Step();
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.Empty(game.GameErrors());
    }

    [Theory]
    [InlineData("star", 1, "Star")]
    [InlineData("star", 3, "Star")]
    [InlineData("diamond", 2, "Diamond")]
    [InlineData("mush", 1, "Mushroom")]
    [InlineData("mush", 2, "Flower")]
    [InlineData("mush", 3, "Flower")]
    public void A_block_with_a_bonus_never_shatters_and_gives_it_once(string bonus, int lifes, string item)
    {
        using var game = Play(bonus);
        var block = Block(game);
        game.Player().lifes = lifes;
        JumpInto(game, () => !block.IsActive);
        game.Step(60);

        Assert.False(block.IsDestroyed);
        Assert.False(block.IsActive);
        Assert.Empty(game.Components<DestroyBlockTile>());
        Assert.Equal(0, game.Backend.HeadlessAudio.PlayCount("destroyBlockClip"));
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("hitBlockClip"));
        Assert.Same(block.bonusSprites[2], block.child!.GetComponent<Engine.Graphics.SpriteRenderer>()!.Sprite);
        Assert.Single(game.Named(item));
        foreach (var other in new[] { "Star", "Diamond", "Mushroom", "Flower" }.Where(n => n != item))
            Assert.Empty(game.Named(other));

        // Used up: another jump only meets a solid block.
        game.Step(60);
        JumpInto(game, () => false);
        game.Step(30);
        Assert.Equal(1, game.Backend.HeadlessAudio.PlayCount("hitBlockClip"));
    }

    [Fact]
    public void A_coin_block_pays_every_hit_for_three_seconds_and_one_more_after()
    {
        using var game = Play("coin");
        var block = Block(game);
        game.Player().lifes = 2;
        int coins = game.Game.coins;
        for (int hit = 0; hit < 5; hit++)
        {
            Hit(game, block);
            game.Step(30);
        }
        Assert.Equal(coins + 5, game.Game.coins);
        Assert.True(block.IsActive);
        Assert.Same(block.normalSprites[2], block.child!.GetComponent<Engine.Graphics.SpriteRenderer>()!.Sprite);

        game.Step(40);
        Hit(game, block);
        game.Step(60);
        Assert.Equal(coins + 6, game.Game.coins);
        Assert.False(block.IsActive);
        Assert.Same(block.bonusSprites[2], block.child!.GetComponent<Engine.Graphics.SpriteRenderer>()!.Sprite);
        Hit(game, block);
        game.Step(60);
        Assert.Equal(coins + 6, game.Game.coins);
        Assert.False(block.IsDestroyed);
    }

    [Fact]
    public void A_block_with_an_unknown_bonus_word_keeps_the_template_bonus_and_never_shatters()
    {
        using var game = Play("treasure");
        var block = Block(game);
        Assert.True(block.hasBonus);
        Assert.Equal(Enums.BonusType.Coin, block.type);
        game.Player().lifes = 2;
        int coins = game.Game.coins;
        Hit(game, block);
        game.Step(30);
        Assert.Equal(coins + 1, game.Game.coins);
        Assert.False(block.IsDestroyed);
        Assert.Empty(game.Components<DestroyBlockTile>());
    }

    [Fact]
    public void A_head_moving_down_does_not_hit_the_block()
    {
        using var game = Play();
        var block = Block(game);
        game.Player().lifes = 2;
        game.Player().GetComponent<Rigidbody>()!.Velocity = new Vector2(0, -3);
        Hit(game, block);
        Assert.True(block.IsActive);
        Assert.Empty(game.Components<DestroyBlockTile>());
    }
}
