/*
 * Checks that the editor project, its object types and the example map agree with what the game
 * accepts. The first test compares the project's JSON and the object types file with the keyword
 * lists kept here. The second plays the example through the game's loader, and the third exports
 * it with the Tiled editor and reads the result back. The tests share only the paths and the
 * lists, so they can run in any order.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Xml.Linq;
using Hopscape.Game.Level;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Levels;

/// <summary>The Tiled project that lets a level maker pick the game's kinds from lists, and its example map.</summary>
public class TiledProjectTests
{
    private static readonly string Maps = Path.Combine(Paths.Content, "maps");
    private static readonly string Example = Path.Combine(Maps, "example.tmx");

    /// <summary>
    /// Written out by hand, not read from the loader: a kind added to the project must be added
    /// here too, or the comparison fails.
    /// </summary>
    private static readonly string[] EnemyKinds = ["cactus", "snowman", "worm", "snail", "turtle", "frog", "hedgehog", "spider", "bird",
        "vbird", "bee", "chain", "chain2", "fireball", "saw", "ffish", "fblock", "sea_bomb", "sea_fish", "octopus", "crab", "skeleton"];
    private static readonly string[] BonusKinds = ["coin", "star", "diamond", "mush", "baloon"];

    [Fact]
    public void The_project_offers_the_loaders_keywords_and_its_object_types_use_them()
    {
        using var project = JsonDocument.Parse(File.ReadAllText(Path.Combine(Maps, "hopscape.tiled-project")));
        // A name used twice in the project makes ToDictionary throw, so duplicates fail the test
        // as well.
        var types = project.RootElement.GetProperty("propertyTypes").EnumerateArray().ToDictionary(t => t.GetProperty("name").GetString()!);
        string[] Values(string name) => types[name].GetProperty("values").EnumerateArray().Select(v => v.GetString()!).ToArray();
        // Both sides are sorted, so the order of the choices in the editor is free, but a missing,
        // extra or repeated keyword is caught.
        Assert.Equal(EnemyKinds.Order(), Values("EnemyKind").Order());
        Assert.Equal(BonusKinds.Order(), Values("BonusKind").Order());
        Assert.Equal(BonusKinds.Append("").Order(), Values("BrickBonus").Order());
        // String storage makes the map hold the keyword itself, such as "worm", and not its index
        // in the list.
        Assert.All(types.Values.Where(t => t.GetProperty("type").GetString() == "enum"),
            t => Assert.Equal("string", t.GetProperty("storageType").GetString()));

        // Tiled 1.8 takes object types from their own file; every enum they name is one of the project's.
        var objectTypes = XDocument.Load(Path.Combine(Maps, project.RootElement.GetProperty("objectTypesFile").GetString()!));
        var named = objectTypes.Root!.Elements("objecttype").ToList();
        Assert.Contains(named, t => (string?)t.Attribute("name") == "enemy");
        // A property without a propertytype is a plain value and is passed over.
        foreach (var p in named.SelectMany(t => t.Elements("property")))
            if ((string?)p.Attribute("propertytype") is { } enumName) Assert.True(types.ContainsKey(enumName), enumName);
        Assert.All(named, t => Assert.True(types.ContainsKey((string)t.Attribute("name")!), (string)t.Attribute("name")!));
    }

    [Fact]
    public void The_example_level_plays_through_the_games_own_loader()
    {
        using var game = new GameHarness();
        // The path has to be set before Start, which loads the level.
        game.Game.customLevelPath = Example;
        game.Start(1);
        Assert.Null(GameBoot.LevelLoadError(game.Engine));
        Assert.Empty(game.Errors);
        Assert.NotNull(game.Game.player);
        Assert.Single(game.WithTag("Enemy"));
    }

    [TiledFact]
    public void Tiled_opens_the_example_map_and_keeps_its_classes_and_kinds()
    {
        string json = Path.Combine(Path.GetTempPath(), "hopscape-example-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The arguments go in as a list, so paths with spaces need no quoting.
            var start = new ProcessStartInfo(TiledFactAttribute.TiledPath()!, ["--export-map", "json", Example, json])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // Qt's offscreen platform lets the editor run on a machine without a display.
            start.Environment["QT_QPA_PLATFORM"] = "offscreen";
            using var p = Process.Start(start)!;
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "tiled did not finish exporting the example");
            Assert.True(p.ExitCode == 0, $"tiled could not open the example: {err}");
            using var doc = JsonDocument.Parse(File.ReadAllText(json));
            // Layers without an "objects" entry, such as tile layers, are skipped.
            var objects = doc.RootElement.GetProperty("layers").EnumerateArray()
                .Where(l => l.TryGetProperty("objects", out _)).SelectMany(l => l.GetProperty("objects").EnumerateArray()).ToList();
            var enemy = Assert.Single(objects, o => o.GetProperty("type").GetString() == "enemy");
            // The kind is the property named "1"; Single throws unless there is exactly one.
            var kind = enemy.GetProperty("properties").EnumerateArray().Single(x => x.GetProperty("name").GetString() == "1");
            Assert.Equal("worm", kind.GetProperty("value").GetString());
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so a failed export still shows its
            // own error.
            File.Delete(json);
        }
    }
}
