/*
 * Pins the rules of the game state and its saved values on a bare harness, with no scene started.
 * GameManager holds the running numbers, GameMenusController changes coins and score and shows
 * coins on a label, and Prefs maps typed values to string keys in the engine's store. Some tests
 * write through Prefs and then read the raw store, because saved games depend on the exact key
 * names and formats.
 */
using Hopscape.Engine.Objects;
using Hopscape.Game.Tests.Harness;
using static Hopscape.Game.Core.Enums;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;

namespace Hopscape.Game.Tests.Core;

public class CoreStateTests
{
    /// <summary>
    /// 9 and 10 sit on either side of the boundary: 9 is topped up, while 10 already meets the
    /// minimum and is left alone, along with its label.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 10)]
    [InlineData(57, 57)]
    public void Reset_ends_the_level_and_tops_coins_up_to_ten(int coins, int expected)
    {
        using var game = new GameHarness();
        var gm = game.Game;
        var menus = game.Engine.CreateObject("menus").AddComponent<GameMenusController>();
        menus.CoinsTextText = game.Engine.CreateObject("coins label").AddComponent<Hopscape.Engine.UI.Label>();
        // Marker text: if it is still there after Reset, the label was not written.
        menus.CoinsTextText.Text = "untouched";
        gm.gameMenusController = menus;
        (gm.coins, gm.score, gm.mapBoundsMin, gm.gameStarted, gm.checkpointReached) = (coins, 900, 12f, true, true);
        (gm.CurrentLevel, gm.scoreCheckpoint) = (7, 400);

        gm.Reset();

        Assert.Equal(expected, gm.coins);
        // Only a top-up refreshes the heads-up coin label.
        Assert.Equal(coins < 10 ? "Coins:\n10" : "untouched", menus.CoinsTextText.Text);
        Assert.Equal((0, 0f, false, false), (gm.score, gm.mapBoundsMin, gm.gameStarted, gm.checkpointReached));
        // What outlives a level stays.
        Assert.Equal((7, 400), (gm.CurrentLevel, gm.scoreCheckpoint));
        // Topping up is not a save: the coins reach the store with its next write.
        Assert.False(game.Engine.Prefs.HasKey("COINS"));
    }

    /// <summary>
    /// int.MaxValue + 1 would wrap to a negative number. The -10 row shows that a full purse can
    /// still be spent from, so the cap limits the result and does not freeze the value.
    /// </summary>
    [Theory]
    [InlineData("coins", int.MaxValue, 1, int.MaxValue)]
    [InlineData("coins", int.MaxValue, -10, int.MaxValue - 10)]
    [InlineData("score", int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData("maxScore", int.MaxValue - 5, 2500, int.MaxValue)]   // a level object's worth, added as the map loads
    public void Coins_and_score_stop_at_the_largest_number_instead_of_wrapping(string sum, int start, int add, int expected)
    {
        using var game = new GameHarness();
        var gm = game.Game;
        // No labels are assigned here, so the sums have to work without anything to show them on.
        var menus = game.Engine.CreateObject("menus").AddComponent<GameMenusController>();
        switch (sum)
        {
            case "coins": gm.coins = start; menus.UpdateCoinsText(add, false); Assert.Equal(expected, gm.coins); break;
            case "score": gm.score = start; menus.UpdateScoreText(add, false); Assert.Equal(expected, gm.score); break;
            case "maxScore": gm.maxScore = start; Hopscape.Game.Level.MapLoader.AddToMaxScore(gm, add); Assert.Equal(expected, gm.maxScore); break;
        }
    }

    [Fact]
    public void Reset_without_an_interface_still_tops_up()
    {
        using var game = new GameHarness();
        // No gameMenusController is set in this test, so Reset has to cope with a null one.
        game.Game.coins = 3;
        game.Game.Reset();
        Assert.Equal(10, game.Game.coins);
    }

    [Fact]
    public void Game_state_is_one_object_with_its_creation_values()
    {
        using var game = new GameHarness();
        Assert.Same(GameManager.Instance, game.Game);
        Assert.Equal((1, true, 0, 0), (game.Game.CurrentLevel, game.Game.canSlideWorlds, game.Game.coins, game.Game.score));
        Assert.Equal(BonusLevelType.Underground, game.Game.BonusLevelType);
    }

    [Fact]
    public void Per_level_keys_append_the_level_number_without_separator()
    {
        using var game = new GameHarness();
        var prefs = game.Prefs;
        prefs.SetPoints(7, 5000);
        prefs.SetStars(12, 3);
        prefs.UnlockLevel(131);
        var store = game.Engine.Prefs;
        Assert.Equal((5000, 3, 1), (store.GetInt("POINTS7"), store.GetInt("STARS12"), store.GetInt("UNLOCKED_LEVELS131")));
        Assert.Equal(new[] { "POINTS7", "STARS12", "UNLOCKED_LEVELS131" }, store.All.Select(kv => kv.Key).Order());
        // UNLOCKED_LEVELS131 begins with UNLOCKED_LEVELS13, yet level 13 stays locked: keys are
        // matched whole, not by prefix.
        Assert.Equal((5000, 3, true, false), (prefs.GetPoints(7), prefs.GetStars(12), prefs.IsLevelUnlocked(131), prefs.IsLevelUnlocked(13)));
    }

    [Fact]
    public void Player_state_is_power_semicolon_level()
    {
        using var game = new GameHarness();
        var prefs = game.Prefs;
        Assert.Equal("", prefs.PlayerState);
        Assert.False(prefs.TryGetPlayerState(out _, out _));
        prefs.SetPlayerState(2, 12);
        Assert.Equal("2;12", game.Engine.Prefs.GetString("PLAYER_STATE"));
        Assert.True(prefs.TryGetPlayerState(out int power, out int level));
        Assert.Equal((2, 12), (power, level));
    }

    /// <summary>
    /// The rows cover no text, a missing separator, a missing level, a missing power and a power
    /// that is not a number. Parsing answers false for each instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2")]
    [InlineData("2;")]
    [InlineData(";12")]
    [InlineData("big;12")]
    public void Damaged_player_state_carries_no_power(string stored)
    {
        Assert.False(Prefs.TryParsePlayerState(stored, out _, out _));
    }

    [Fact]
    public void Absent_keys_read_as_zero_and_empty()
    {
        using var game = new GameHarness();
        var prefs = game.Prefs;
        Assert.Equal((0, 0, 0, 0, 0, false, false), (prefs.Coins, prefs.GetPoints(3), prefs.GetStars(3), prefs.MaxUnlockedLevel,
            prefs.RateDialogShowCount, prefs.RateWasDone, prefs.IsLevelUnlocked(2)));
        Assert.False(prefs.HasUnlockLevel);
        // Writing 0 still creates the key, so a stored zero can be told from an absent key
        // although both read as 0.
        prefs.UnlockLevelFlag = 0;
        Assert.True(game.Engine.Prefs.HasKey("UnlockLevel"));
    }

    [Fact]
    public void Stored_enumeration_values()
    {
        // The numbers are pinned, not just the names: inserting or reordering a member would shift
        // the values after it and give stored numbers another meaning.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 },
            new[] { BonusType.Coin, BonusType.Diamond, BonusType.Star, BonusType.Mushroom, BonusType.Baloon }.Select(t => (int)t));
        Assert.Equal(new[] { 0, 1, 2 },
            new[] { BonusLevelType.Underground, BonusLevelType.Water, BonusLevelType.Clouds }.Select(t => (int)t));
    }
}
