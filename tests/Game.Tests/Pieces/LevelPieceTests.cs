using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Objects;

namespace Hopscape.Game.Tests.Pieces;

public class LevelPieceTests
{
    private const float PieceX = 12f;

    /// <summary>Puts the player at rest just above (x, y) and lets it land there.</summary>
    private static void DropAt(GameHarness game, float x, float y)
    {
        game.Game.player!.Position = new Vector3(x, y + 0.05f, 0);
        game.Game.player.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
    }

    private static void MoveAway(GameHarness game) => DropAt(game, 4f, PlayerWorld.GroundTop);

    private static int Frame(SpriteRenderer r, List<Sprite> sprites) => sprites.IndexOf(r.Sprite!);

    // The trampoline stands on the ground; its centre is 0.4 above the ground's top.
    private static (GameHarness game, Trampoline t, SpriteRenderer r, BoxCollider box) TrampolineWorld()
    {
        var game = PlayerWorld.Play(PlayerWorld.Flat().Objects("trampoline", o => o.At(PieceX, 7.5f - (PlayerWorld.GroundTop + 0.4f))));
        var t = Assert.Single(game.Components<Trampoline>());
        return (game, t, t.GetComponent<SpriteRenderer>()!, t.GetComponent<BoxCollider>()!);
    }

    [Fact]
    public void A_trampoline_sinks_with_the_player_frame_by_frame_then_launches_it_straight_up()
    {
        var (game, t, render, box) = TrampolineWorld();
        using var _ = game;
        Assert.Equal(4, t.sprites.Count);
        float rest = box.Offset.Y;
        float top = t.GameObject.Position.Y + 0.4f;
        DropAt(game, PieceX, top);
        var audio = game.Backend.HeadlessAudio;
        for (int i = 0; i < 30 && audio.PlayCount("trampoline1Clip") == 0; i++) game.Step();
        Assert.Equal(1, audio.PlayCount("trampoline1Clip"));

        // Each frame change comes 0.1 s (six frames) after the last, and lowers the surface and the player by 0.3.
        var changes = new List<(int frame, int sprite, float playerY, float offset)>();
        int last = 0;
        float y = game.Game.player!.Position.Y;
        for (int f = 1; f <= 40 && changes.Count < 4; f++)
        {
            game.Step();
            int shown = Frame(render, t.sprites);
            if (shown != last)
            {
                changes.Add((f, shown, game.Game.player.Position.Y - y, box.Offset.Y - rest));
                last = shown;
                y = game.Game.player.Position.Y;
                if (shown == 0)
                {
                    Assert.Equal(new Vector2(0f, 60f), game.Game.player.GetComponent<Rigidbody>()!.Velocity);
                    Assert.Equal(1, audio.PlayCount("trampoline2Clip"));
                }
            }
        }
        Assert.Equal(new[] { 1, 2, 3, 0 }, changes.Select(c => c.sprite));
        for (int i = 0; i < 4; i++) Assert.InRange(changes[i].frame - (i == 0 ? 0 : changes[i - 1].frame), 5, 7);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(-0.3f * (i + 1), changes[i].offset, 3);
            Assert.Equal(-0.3f, changes[i].playerY, 1);
        }
        Assert.Equal(0f, box.Offset.Y - rest, 4);
        game.Step(20);
        Assert.True(game.Game.player.Position.Y > top + 3f);
        // The surface springing back under the rising player starts nothing.
        Assert.Equal(1, audio.PlayCount("trampoline1Clip"));
        Assert.Equal(0, Frame(render, t.sprites));
    }

    [Fact]
    public void A_player_who_steps_off_during_the_compression_is_not_launched()
    {
        var (game, t, render, box) = TrampolineWorld();
        using var _ = game;
        float rest = box.Offset.Y;
        DropAt(game, PieceX, t.GameObject.Position.Y + 0.4f);
        var audio = game.Backend.HeadlessAudio;
        for (int i = 0; i < 30 && Frame(render, t.sprites) != 1; i++) game.Step();
        MoveAway(game);
        game.Step(40);

        Assert.Equal(0, audio.PlayCount("trampoline2Clip"));
        Assert.Equal(0, Frame(render, t.sprites));
        Assert.Equal(rest, box.Offset.Y);
        Assert.True(game.Game.player!.Position.Y < PlayerWorld.GroundTop + 0.5f);

        // At rest again, it takes the next player.
        DropAt(game, PieceX, t.GameObject.Position.Y + 0.4f);
        game.Step(40);
        Assert.Equal(2, audio.PlayCount("trampoline1Clip"));
        Assert.Equal(1, audio.PlayCount("trampoline2Clip"));
    }

    // The crumbling block is part of the floor: the ground stops at x = PieceX and goes on one tile later,
    // so a player at the seam stands on both.
    private static (GameHarness game, Stand_Destroy_Block block, SpriteRenderer r) CrumbleWorld()
    {
        var map = new FixtureMap(60)
            .Objects("physics", o => o.At(0, 13).Size(PieceX, 2), o => o.At(PieceX + 1, 13).Size(40, 2))
            .Objects("stand_destroy_blocks", o => o.At(PieceX + 0.5f, 13.5f))
            .WithPlayer(4, 13);
        var game = PlayerWorld.Play(map);
        var block = Assert.Single(game.Components<Stand_Destroy_Block>());
        return (game, block, block.spriteObject!.GetComponent<SpriteRenderer>()!);
    }

    [Fact]
    public void A_crumbling_block_stood_on_goes_stage_by_stage_and_the_player_loses_only_it_as_ground()
    {
        var (game, block, render) = CrumbleWorld();
        using var _ = game;
        Assert.Equal(4, block.sprites.Count);
        var player = game.Player();
        // Half on the block, half on the ground before it.
        DropAt(game, PieceX, PlayerWorld.GroundTop);
        int contact = -1, destroyed = -1;
        var changes = new List<(int frame, int sprite)>();
        int last = 0;
        for (int f = 0; f < 120 && destroyed < 0; f++)
        {
            game.Step();
            if (contact < 0 && block.CurrentFrame == 1 && player.feetContact == 2) contact = f;
            if (block.IsDestroyed) { destroyed = f; break; }
            int shown = Frame(render, block.sprites);
            if (shown != last) { changes.Add((f, shown)); last = shown; }
        }
        Assert.True(contact >= 0 && destroyed > 0);
        Assert.Equal(new[] { 1, 2, 3 }, changes.Select(c => c.sprite));
        Assert.InRange(changes[0].frame - contact, 16, 19);
        Assert.InRange(changes[1].frame - changes[0].frame, 17, 19);
        Assert.InRange(changes[2].frame - changes[1].frame, 17, 19);
        Assert.InRange(destroyed - changes[2].frame, 17, 19);
        Assert.Equal(3, game.Backend.HeadlessAudio.PlayCount("iceBlockClip"));

        // The block's contact is gone and the ground's is kept: the player still stands.
        game.Step();
        Assert.Equal(1, player.feetContact);
        game.Step(30);
        Assert.Equal(PlayerWorld.GroundTop, player.GameObject.Position.Y, 1);
    }

    [Fact]
    public void Each_short_visit_to_a_crumbling_block_advances_it_by_one_stage()
    {
        var (game, block, render) = CrumbleWorld();
        using var _ = game;
        for (int visit = 1; visit <= 3; visit++)
        {
            DropAt(game, PieceX + 0.5f, PlayerWorld.GroundTop);
            game.Step(4);
            MoveAway(game);
            game.Step(60);
            Assert.Equal(visit, Frame(render, block.sprites));
            Assert.Equal(visit + 1, block.CurrentFrame);
            Assert.False(block.IsDestroyed);
        }
        // The last stage is shown; one more stay ends the block.
        DropAt(game, PieceX + 0.5f, PlayerWorld.GroundTop);
        game.Step(25);
        Assert.True(block.IsDestroyed);
        game.Step(60);
        Assert.True(game.Game.player!.Position.Y < PlayerWorld.GroundTop - 2f);
    }

    [Fact]
    public void A_swim_bubble_rises_ten_units_a_second_to_the_top_and_is_gone()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var bubble = game.Engine.Instantiate(game.Player().bubble!, new Vector3(3, 5, 0));
        game.Step(31);
        Assert.Equal(10f, bubble.Position.Y, 0);
        Assert.Equal(3f, bubble.Position.X);
        game.Step(28);
        Assert.False(bubble.IsDestroyed);
        game.Step(3);
        Assert.True(bubble.IsDestroyed);
        // Its end is called by name on every component of the bubble; the picture has no such operation of its own.
        Assert.Empty(game.GameErrors());
    }
}
