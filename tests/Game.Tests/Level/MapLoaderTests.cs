/*
 * Checks how levels are listed, chosen and loaded, before and around the spawning of their
 * objects. Tests start the harness on the fixture maps, on a temporary folder or on a map given as
 * text, then look at the loader's own children, the error log and the game's values. Level numbers
 * start at 1 while the loader's index starts at 0, so the list must keep a slot for each number,
 * even one without a file.
 */
using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Tmx;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Level;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Tests.Level;

public class MapLoaderTests
{
    [Fact]
    public void Levels_are_listed_in_order_and_read_only_when_played()
    {
        using var game = new GameHarness().Start(2);
        var loader = game.Loader!;
        Assert.Equal(new[] { "level001", "level002" }, loader.Maps.Select(m => m.Name));
        // Level 2 is index 1. A listing that skipped a missing number would shift each later level
        // by one.
        Assert.Equal(1, loader.CurrentMap);
        // The map's drawn layers hang under the loader in a child named after the document.
        Assert.Equal("level002", Assert.Single(loader.GameObject.Children).Name);
        Assert.Equal(new Vector3(0, GameScene.CameraHalfHeight, 0), loader.GameObject.Position);
        Assert.Equal(GameScene.CameraHalfHeight, loader.CameraSize);
    }

    [Fact]
    public void Missing_level_folder_entry_keeps_its_slot()
    {
        var dir = Directory.CreateTempSubdirectory("hopscape-maps-");
        try
        {
            File.Copy(Path.Combine(Paths.FixtureMaps, "level002.tmx"), Path.Combine(dir.FullName, "level001.tmx"));
            File.Copy(Path.Combine(Paths.FixtureMaps, "level002.tmx"), Path.Combine(dir.FullName, "level003.tmx"));
            var docs = MapDocument.ListLevels(dir.FullName);
            // Only files 001 and 003 exist, yet 002 is listed between them, so level 3 is still
            // found at index 2. The gap shows only when level 2 is played: the load stops, names
            // level002 and leaves the width at 0.
            Assert.Equal(new[] { "level001", "level002", "level003" }, docs.Select(d => d.Name));

            using var game = new GameHarness(dir.FullName).Start(2);
            Assert.Contains(game.Errors, e => e.Contains("level load stopped") && e.Contains("level002"));
            Assert.Equal(0f, game.Game.mapWidth);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// The fixture folder holds two levels, so 3 lies just past the end and 0 just before the
    /// start. Both must end in a logged error with nothing under the loader, and the game scene has
    /// to keep running afterwards.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void Level_without_a_map_stops_the_load_and_the_game_goes_on(int level)
    {
        using var game = new GameHarness().Start(level);
        Assert.Contains(game.Errors, e => e.Contains("level load stopped") && e.Contains($"level {level} has no map"));
        Assert.Empty(game.Loader!.GameObject.Children);
        game.Step(10);
        Assert.Equal(GameScene.Name, game.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void Damaged_map_is_reported_and_nothing_is_spawned()
    {
        // Neither element is closed, so the text fails as XML before any layer is used, and the
        // log must carry the name given to the map.
        using var game = GameHarness.StartMap("<map width=\"10\"><objectgroup name=\"coins\">", "broken");
        Assert.Contains(game.Errors, e => e.Contains("broken"));
        Assert.Empty(game.WithTag("Coin"));
        Assert.Empty(game.Loader!.GameObject.Children);
    }

    [Fact]
    public void Loading_clears_what_an_earlier_map_left_under_the_loader()
    {
        // The leftovers are planted before the load. There are two children, so a clearing that
        // removed only the first would leave one behind and fail the Single check; the renderer
        // sits on the loader itself and has to go as well.
        using var game = new GameHarness().Start(2, loader =>
        {
            loader.GameObject.CreateChild("old map");
            loader.GameObject.CreateChild("old map 2");
            loader.GameObject.AddComponent<TileMeshRenderer>();
        });
        var loader = game.Loader!;
        Assert.Equal("level002", Assert.Single(loader.GameObject.Children).Name);
        Assert.Null(loader.GetComponent<TileMeshRenderer>());
    }

    [Fact]
    public void Property_names_ignore_case_but_values_do_not()
    {
        string Map(string name, string value) => new FixtureMap()
            .Objects("platform_horizontal", o => o.At(3, 8).Prop("1", "4"))
            .Objects("notes", o => o.At(1, 1).Prop(name, value)).ToTmx();
        var lower = TmxReader.Parse(Map("kind", "coin"), "a", Paths.FixtureMaps);
        var mixed = TmxReader.Parse(Map("KiNd", "Coin"), "b", Paths.FixtureMaps);
        // The lookups use a different case from the one written: "KIND" finds "kind", and below
        // "kind" finds "KiNd". The values come back as written, which is why the loader can tell
        // "Coin" from "coin".
        Assert.Equal("coin", lower.GetObjectLayer("notes")!.Objects[0].GetProperty("KIND"));
        Assert.Equal("Coin", mixed.GetObjectLayer("notes")!.Objects[0].GetProperty("kind"));
        // Layer names are exact.
        Assert.Null(lower.GetObjectLayer("Platform_horizontal"));
    }

    [Fact]
    public void Real_templates_build_the_whole_catalogue_level()
    {
        using var game = new GameHarness().Start(1);
        Assert.DoesNotContain(game.Errors, e => e.Contains("level construction stopped") || e.Contains("failed"));
        Assert.NotNull(game.Game.player);
        Assert.Equal(17500, game.Game.maxScore);
        game.Step(30);
        Assert.Equal(60f, game.Game.mapWidth);
    }
}
