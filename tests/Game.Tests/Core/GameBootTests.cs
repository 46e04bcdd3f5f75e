using System.Text;
using System.Text.Json;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Tests.Core;

public class GameBootTests
{
    [Theory]
    [InlineData(null, "MenuScene", 1)]
    [InlineData(2, "GameScene", 2)]
    public void A_run_starts_in_the_menu_or_straight_in_the_chosen_level(int? level, string scene, int expected)
    {
        using var game = new GameHarness();
        string first = GameBoot.FirstScene(new GameBootOptions { Level = level });
        Assert.Equal((scene, expected), (first, game.Game.CurrentLevel));
    }

    [Fact]
    public void Report_writes_the_game_state_by_field_name()
    {
        using var game = new GameHarness().Start(1);
        using var doc = game.Report();
        var gm = doc.RootElement.GetProperty("gameManager");
        Assert.Equal(17500, gm.GetProperty("maxScore").GetInt32());
        Assert.Equal("Water", gm.GetProperty("BonusLevelType").GetString());
        Assert.Equal(42, gm.GetProperty("bonusFallPosition").GetProperty("x").GetSingle());
        Assert.True(gm.GetProperty("canSlideWorlds").GetBoolean());
        Assert.False(gm.TryGetProperty("player", out _));
        var player = doc.RootElement.GetProperty("player");
        Assert.Equal(GameScene.CameraHalfHeight - 11, player.GetProperty("position").GetProperty("y").GetSingle());
        Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty("screens").ValueKind);
    }
}
