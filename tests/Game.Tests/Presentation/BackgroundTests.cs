/*
 * Checks which pair of pictures GameBackground shows for a level, and how a bonus room swaps that
 * pair and gives it back. back1 and back2 are the pair on show, while normalBack1 and normalBack2
 * keep the level's own. The sprites are named after their set plus 0 or 1, so "world10" is the
 * first picture of world1 and not a tenth world.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Core;
using Hopscape.Game.Presentation;

namespace Hopscape.Game.Tests.Presentation;

public class BackgroundTests
{
    private static Sprite S(string name) => new(name, "", 0, 0, 32, 32, new Vector2(0.5f, 0.5f));

    /// <summary>A holder whose every set is two sprites named after the set, started at <paramref name="level"/>.</summary>
    private static GameBackground Started(GameHarness game, int level)
    {
        // Set before the step below, in which the component picks its pair by level.
        game.Game.CurrentLevel = level;
        var holder = game.Engine.CreateObject("Backgrounds");
        var b = holder.AddComponent<GameBackground>();
        Sprite[] Pair(string n) => new[] { S(n + "0"), S(n + "1") };
        b.world1 = Pair("world1"); b.world2 = Pair("world2"); b.world3 = Pair("world3"); b.world4 = Pair("world4");
        b.world5 = Pair("world5"); b.world6 = Pair("world6"); b.world7 = Pair("world7"); b.castle = Pair("castle");
        b.bonus1 = Pair("bonus1"); b.bonus2 = Pair("bonus2"); b.bonus3 = Pair("bonus3");
        // These stand for pictures already in the scene; a level with no set of its own leaves
        // them in place, as the row for 141 shows.
        b.back1 = S("scene0"); b.back2 = S("scene1");
        game.Step();
        return b;
    }

    /// <summary>
    /// A world spans 20 levels: 21 is the first of world2, and 121 gives (121 - 1) / 20 = 6, the
    /// seventh world. Levels 10, 20 and 130, multiples of ten, show the castle instead.
    /// </summary>
    [Theory]
    [InlineData(1, "world1")]
    [InlineData(10, "castle")]
    [InlineData(20, "castle")]
    [InlineData(21, "world2")]
    [InlineData(119, "world6")]
    [InlineData(121, "world7")]
    [InlineData(130, "castle")]
    [InlineData(141, "scene")]
    public void Level_picks_its_pair(int level, string set)
    {
        using var game = new GameHarness();
        var b = Started(game, level);
        Assert.Equal(set + "0", b.back1!.Name);
        Assert.Equal(set + "1", b.back2!.Name);
        Assert.Same(b.back1, b.normalBack1);
        Assert.Same(b.back2, b.normalBack2);
    }

    [Theory]
    [InlineData(Enums.BonusLevelType.Underground, "bonus1")]
    [InlineData(Enums.BonusLevelType.Water, "bonus3")]
    [InlineData(Enums.BonusLevelType.Clouds, "bonus2")]
    public void Bonus_rooms_cross_water_and_clouds_and_reset_restores(Enums.BonusLevelType type, string set)
    {
        using var game = new GameHarness();
        var b = Started(game, 5);
        b.setBonusBackground(type);
        Assert.Equal(set + "0", b.back1!.Name);
        Assert.Equal("world10", b.normalBack1!.Name);
        b.resetBackground();
        Assert.Equal("world10", b.back1!.Name);
        Assert.Equal("world11", b.back2!.Name);
    }

    [Fact]
    public void Checkpoint_restore_inside_a_bonus_room_keeps_the_level_pair_as_normal()
    {
        using var game = new GameHarness();
        var b = Started(game, 5);
        b.setBonusBackground(Enums.BonusLevelType.Water);
        // Taken while the water pair is on show, then the background is reset, so SetSprites has
        // to bring the room back by itself.
        var saved = b.GetSprites();
        b.resetBackground();

        b.SetSprites(saved);
        Assert.Equal("bonus30", b.back1!.Name);
        // SetSprites may change only the pair on show; if it also overwrote the normal pair,
        // leaving the room would no longer bring the level's background back.
        Assert.Equal("world10", b.normalBack1!.Name);
        Assert.NotSame(saved, b.GetSprites());
    }
}
