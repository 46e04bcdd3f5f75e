/*
 * Plays a custom level from a temporary folder, rewrites its map or tileset on disk and checks how
 * the running game reacts. Start writes the files and launches the level, Save changes a file and
 * waits until the level's MapWatcher has heard of it, and StepUntilRestarted runs frames until
 * another watcher has replaced the old one. A test must therefore take hold of the current watcher
 * before it saves, since that is what a restart is measured against. Good saves have to restart
 * the level within the frame budget, while broken ones leave it running with the error panel up.
 */
using System.Numerics;
using Hopscape.Game.Interface;
using Hopscape.Game.Level;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Menus;

namespace Hopscape.Game.Tests.Level;

/// <summary>Saving a level's files while it is played restarts it; a broken save is shown until a good one.</summary>
public sealed class LiveReloadTests : IDisposable
{
    /// <summary>300 ms of frames at 60 a second: the longest a save may take to show.</summary>
    private const int Budget = 18;
    /// <summary>
    /// Real time, not frames: file notifications come from the operating system and do not follow
    /// the game's steps. It bounds a failing test and is no part of the 300 ms budget.
    /// </summary>
    private static readonly TimeSpan WatcherWait = TimeSpan.FromSeconds(5);

    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("hopscape-reload-");
    private string MapFile => Path.Combine(root.FullName, "levels", "mine.tmx");
    private string TilesetFile => Path.Combine(root.FullName, "levels", "plain.tsx");

    /// <summary>
    /// Runs after the test body, whose using declaration has by then disposed the game, so the data
    /// folder under root is no longer in use when it is deleted.
    /// </summary>
    public void Dispose() => root.Delete(recursive: true);

    /// <summary>A playable map using one external tileset, the player at column <paramref name="startX"/>, a checkpoint or not.</summary>
    private static string Map(float startX, bool checkpoint)
    {
        var map = new FixtureMap(40)
            .Objects("physics", o => o.At(0, 13).Size(40, 2))
            .WithPlayer(startX, 12)
            .Objects("finish", o => o.At(36, 10));
        if (checkpoint) map.Objects("checkpoint", o => o.At(10, 12));
        var tmx = map.ToTmx();
        // Finds the end of the line that opens the map element, so the tileset goes in as its
        // first child, ahead of the object layers. This relies on ToTmx ending that line with a
        // line break.
        int afterMap = tmx.IndexOf('\n', tmx.IndexOf("<map", StringComparison.Ordinal)) + 1;
        return tmx.Insert(afterMap, " <tileset firstgid=\"1\" source=\"plain.tsx\"/>\n");
    }

    private const string Tileset = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<tileset version=\"1.10\" name=\"plain\" tilewidth=\"32\" tileheight=\"32\" tilecount=\"0\" columns=\"0\">\n</tileset>\n";

    private GameHarness Start(string tmx)
    {
        // The files must exist and customLevelPath must be set before Start, which loads the level
        // at once. The load error is checked here so that a bad fixture fails at this point and
        // not later as a missing restart.
        Directory.CreateDirectory(Path.GetDirectoryName(MapFile)!);
        File.WriteAllText(TilesetFile, Tileset);
        File.WriteAllText(MapFile, tmx);
        var game = new GameHarness(dataDir: Path.Combine(root.FullName, "data"));
        game.Game.customLevelPath = MapFile;
        game.Start(1);
        Assert.Null(GameBoot.LevelLoadError(game.Engine));
        return game;
    }

    private static MapWatcher Watcher(GameHarness game) => game.Engine.FindComponent<MapWatcher>()!;

    /// <summary>Writes a file as an editor would, and waits (bounded) until the watcher has heard of it.</summary>
    private static void Save(GameHarness game, string path, string text)
    {
        var watcher = Watcher(game);
        // The watcher is told to expect a save before the file is written. The other way round, a
        // notification that came at once could be missed and the wait would run out.
        watcher.ExpectSave();
        File.WriteAllText(path, text);
        Assert.True(watcher.WaitForSave(WatcherWait), $"no save of {Path.GetFileName(path)} reported");
    }

    /// <summary>Steps until the level has restarted (a new watcher came with the new scene); the frames it took.</summary>
    private static int StepUntilRestarted(GameHarness game, MapWatcher before, bool panelUp = false)
    {
        for (int frames = 1; frames <= 120; frames++)
        {
            game.Step();
            // After a good save the panel must stay hidden in every frame up to the restart.
            // Callers that begin with the panel up from a broken save pass panelUp, because it is
            // cleared only by the restart.
            if (!panelUp) Assert.False(ProblemPanel.Find(game.Engine)!.ErrorGUI!.ActiveInHierarchy, "a good save showed the error panel");
            // A new watcher counts only once it has its MapPath, so a scene that is still being
            // set up is not taken for a finished restart.
            if (game.Engine.FindComponent<MapWatcher>() is { MapPath: not null } now && now != before) return frames;
        }
        throw new Xunit.Sdk.XunitException("the level did not restart");
    }

    [Fact]
    public void Good_then_broken_then_good_saves_restart_show_the_error_and_clear_it()
    {
        using var game = Start(Map(2, checkpoint: false));
        // The tileset is a separate file that the map only refers to, so the watcher has to follow
        // the reference for the last save of this test to be noticed.
        Assert.Contains(TilesetFile, Watcher(game).Watched);

        var before = Watcher(game);
        Save(game, MapFile, Map(6, checkpoint: false));
        Assert.InRange(StepUntilRestarted(game, before), 1, Budget);
        game.Step();
        Assert.Equal(6f, game.Game.player!.Position.X, 0.01f);

        before = Watcher(game);
        // Without its closing tag the map stays malformed however often it is read, so a retry
        // cannot save it and the error has to be shown.
        string broken = Map(6, checkpoint: false).Replace("</map>", "");
        Save(game, MapFile, broken);
        game.Step(Budget);
        var panel = ProblemPanel.Find(game.Engine)!;
        Assert.True(panel.ErrorGUI!.ActiveInHierarchy);
        Assert.Contains("mine", panel.MessageText!.Text);
        Assert.Contains("line", panel.MessageText.Text);
        // The same watcher means that no restart took place: the level being played is kept when
        // the saved map cannot be read. It also means that before is still the right reference for
        // the next save.
        Assert.Same(before, Watcher(game));
        Assert.Contains(game.Errors, l => l.Contains("the saved map cannot be played"));

        Save(game, MapFile, Map(4, checkpoint: false));
        Assert.InRange(StepUntilRestarted(game, before, panelUp: true), 1, Budget);
        Assert.False(ProblemPanel.Find(game.Engine)!.ErrorGUI!.ActiveInHierarchy);

        // A tileset saved on its own restarts the level too.
        before = Watcher(game);
        // Only the name inside the tileset changes, from "plain" to "plain " with a space, so the
        // file differs while the map remains playable.
        Save(game, TilesetFile, Tileset.Replace("plain", "plain "));
        Assert.InRange(StepUntilRestarted(game, before), 1, Budget);
    }

    [Fact]
    public void A_save_caught_half_written_is_read_again_and_never_shown_as_broken()
    {
        using var game = Start(Map(2, checkpoint: false));
        var before = Watcher(game);
        string full = Map(8, checkpoint: false);
        Save(game, MapFile, full[..(full.Length / 2)]);
        // The first read fails; the editor finishes writing before the retry.
        game.Step((int)(MapWatcher.QuietSeconds * 60) + 1);
        Assert.Same(before, Watcher(game));
        Assert.False(ProblemPanel.Find(game.Engine)!.ErrorGUI!.ActiveInHierarchy);
        // This second save has to arrive before the retry gives up on the half file. Adding steps
        // ahead of it could let the error panel appear and fail the test.
        Save(game, MapFile, full);
        Assert.InRange(StepUntilRestarted(game, before), 1, Budget);
        game.Step();
        Assert.Equal(8f, game.Game.player!.Position.X, 0.01f);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 2f)]
    public void The_restart_puts_the_player_at_the_checkpoint_passed_while_the_map_still_has_it(bool stillThere, float expectedX)
    {
        using var game = Start(Map(2, checkpoint: true));
        game.Game.checkpointReached = true;
        // The checkpoint is marked as passed by hand, at the point where the map draws it: column
        // 10, and row 12 turned into world Y as 7.5 - 12 = -4.5. If the saved map still has it,
        // the player restarts at X 10; if not, at the start column 2 with the flag cleared.
        game.Game.checkpointPosition = new Vector2(10, 7.5f - 12);
        var before = Watcher(game);
        Save(game, MapFile, Map(2, checkpoint: stillThere));
        StepUntilRestarted(game, before);
        game.Step();
        Assert.Equal(expectedX, game.Game.player!.Position.X, 0.01f);
        Assert.Equal(stillThere, game.Game.checkpointReached);
    }
}
