/*
 * Checks how a run begins and what it reports. GameBoot.Start picks the first scene from the
 * optional level, and the ads and app services come up in either case. The report test starts
 * level 1 and reads the state back from JSON, whose property names follow the fields of the game
 * manager.
 */
using System.Text;
using System.Text.Json;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Tests.Core;

public class GameBootTests
{
    [Theory]
    [InlineData(null, "Start", 1)]
    [InlineData(2, "GameScene", 2)]
    public void A_run_starts_in_the_start_scene_or_straight_in_the_chosen_level_with_both_services(int? level, string scene, int expected)
    {
        using var game = new GameHarness();
        // Without a level the run opens the menu scene and CurrentLevel stays at its initial 1.
        GameBoot.Start(game.Engine, new GameBootOptions { Level = level });
        Assert.Equal((scene, expected), (game.Engine.Scenes.Active.Name, game.Game.CurrentLevel));
        game.Step(3);
        Assert.NotNull(Hopscape.Game.Services.AdsManager.Instance);
        Assert.NotNull(Hopscape.Game.Services.AppManager.Instance);
        // Straight in a level nobody is asked for consent and the level keeps running.
        if (level != null)
        {
            Assert.Null(Hopscape.Game.Services.AdsManager.Instance!.Consent!.Form);
            Assert.Equal(scene, game.Engine.Scenes.Active.Name);
        }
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
        // The player is left out of the manager's object and reported at the top level instead.
        Assert.False(gm.TryGetProperty("player", out _));
        var player = doc.RootElement.GetProperty("player");
        // Derived from the camera constant, so the expected height follows a change of it.
        Assert.Equal(GameScene.CameraHalfHeight - 11, player.GetProperty("position").GetProperty("y").GetSingle());
        Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty("screens").ValueKind);
    }
}
