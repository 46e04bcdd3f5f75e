/*
 * Covers levels that are refused, from a missing map or folder to coordinates and distances out of
 * range, and the notices the player gets on screen. A refused level is started through
 * GameHarness, stepped until the problem panel is up, and its reason is compared in the panel, the
 * stored load error and the log. Other tests check that a good level shows no panel and that a
 * second engine on a shared data folder warns about progress.
 */
using Hopscape.Engine.Input;
using Hopscape.Game.Interface;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Level;

/// <summary>A level that cannot be built is shown to the player, not only written to the log.</summary>
public class LevelRefusalTests
{
    /// <summary>
    /// 1e300 is a valid double but far beyond the largest float, about 3.4e38, so the reader has to
    /// refuse it before it becomes an infinite position.
    /// </summary>
    private const string HugeX =
        "<map version=\"1.10\" orientation=\"orthogonal\" width=\"4\" height=\"15\" tilewidth=\"32\" tileheight=\"32\">"
        + "<objectgroup name=\"player\"><object id=\"1\" x=\"1e300\" y=\"0\"/></objectgroup></map>";

    public static TheoryData<string, string> Refusals => new()
    {
        { "a map with a coordinate of 1e300", "attribute x=\"1e300\" is out of range" },
        { "level 131", "level 131 has no map" },
        { "a maps folder that is not there", "the maps folder \"/nonexistent-hopscape-maps\" does not exist or is not a folder" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_level_shows_the_reason_and_leads_back_to_the_menu(string what, string reason)
    {
        // The label chooses how the game is started, so the texts in Refusals and in this switch
        // must match exactly. A label that matches neither arm falls through to the map with the
        // huge coordinate.
        using var game = what switch
        {
            "level 131" => new GameHarness().Start(131),
            "a maps folder that is not there" => new GameHarness("/nonexistent-hopscape-maps").Start(1),
            _ => GameHarness.StartMap(HugeX, "hostile"),
        };
        game.Step(60);
        var panel = ProblemPanel.Find(game.Engine)!;
        Assert.True(panel.ErrorGUI!.ActiveInHierarchy, what);
        Assert.Contains(reason, panel.MessageText!.Text);
        Assert.Contains(reason, GameBoot.LevelLoadError(game.Engine));
        Assert.Contains(game.Errors, l => l.Contains(reason));
        Assert.Contains("ErrorGUI", Screens(game));

        game.Press(Key.Enter);
        game.StepUntil(() => game.Engine.Scenes.Active.Name == "MenuScene", 10);
        // Going back to the menu has to clear the stored error; otherwise the old reason would
        // still be there after the player has left the refused level.
        Assert.Null(GameBoot.LevelLoadError(game.Engine));
    }

    [Fact]
    public void A_platform_sent_beyond_the_world_stops_the_level_construction()
    {
        // 2000000000 still fits in a 32-bit int, whose limit is 2147483647, so it passes as a
        // whole number and only a separate check on the distance can stop it.
        var tmx = new FixtureMap().WithPlayer(3, 13).Objects("platform_horizontal", o => o.At(3, 8).Prop("1", "2000000000")).ToTmx();
        using var game = GameHarness.StartMap(tmx);
        Assert.Contains(game.Errors, e => e.Contains("level construction stopped") && e.Contains("a distance beyond the world"));
    }

    /// <summary>
    /// The counterpart to the refusals: without it, a panel that was always visible would pass
    /// them.
    /// </summary>
    [Fact]
    public void A_level_that_loads_shows_no_panel()
    {
        using var game = new GameHarness().Start(1);
        game.Step(5);
        Assert.False(ProblemPanel.Find(game.Engine)!.ErrorGUI!.ActiveInHierarchy);
        Assert.Null(GameBoot.LevelLoadError(game.Engine));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_on_screen_that_progress_is_not_saved()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hopscape-notice-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The order decides the roles: the engine created first holds the data folder, and the
            // second finds it taken. Both are disposed at the end of the try block, before the
            // finally block deletes the folder they use.
            using var first = new Hopscape.Engine.GameEngine(new Hopscape.Engine.Headless.HeadlessBackend(), new Hopscape.Engine.EngineOptions { DataDir = dir });
            using var second = new Hopscape.Engine.GameEngine(new Hopscape.Engine.Headless.HeadlessBackend(), new Hopscape.Engine.EngineOptions { DataDir = dir });
            var shown = ProblemPanel.Build(second).NoticeText!;
            Assert.True(shown.ActiveSelf);
            Assert.Equal("progress is not saved: another copy is running", shown.GetComponent<Hopscape.Engine.UI.Label>()!.Text);
            Assert.False(ProblemPanel.Build(first).NoticeText!.ActiveSelf);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static List<string> Screens(GameHarness game)
    {
        using var doc = game.Report();
        // ToList copies the names out before the JSON document is disposed; a lazy sequence would
        // read from it too late.
        return doc.RootElement.GetProperty("screens").EnumerateArray().Select(e => e.GetString()!).ToList();
    }
}
