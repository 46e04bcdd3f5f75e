/*
 * Checks the committed level maps from several sides: against a fresh run of the generator, with
 * the level checker, in the Tiled editor, and by rules about what levels must contain. The content
 * tests share one lazily loaded list of maps, in which index 0 is level 1, and read it through a
 * helper that picks an object layer by name. Objects carry their kind in property "1" and a
 * variant in property "2". Positions and sizes are in tiles, with rows counted downwards from the
 * top, so a smaller Y is higher up.
 */
using System.Diagnostics;
using System.Text.Json;
using Hopscape.Engine.Tmx;
using Hopscape.Game.Tests.Harness;
using Hopscape.Tools.Levels;
using Xunit.Abstractions;
using Hopscape.Game.Level;

namespace Hopscape.Game.Tests.Levels;

/// <summary>The 130 committed levels: what the generator writes, what the checker says of them, what they hold.</summary>
public class LevelMapsTests
{
    /// <summary>
    /// The committed maps themselves, not a copy: tests may read here but write to temporary
    /// folders.
    /// </summary>
    private static readonly string Maps = Path.Combine(Paths.Content, "maps");
    private readonly ITestOutputHelper output;

    /// <summary>
    /// xUnit makes a new instance for each test and passes in that test's output, which is why the
    /// maps are kept in a static field instead.
    /// </summary>
    public LevelMapsTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Parsed on first use and then shared by the tests, so no test may change a map it gets from
    /// here. One unreadable file fails each test that uses the list.
    /// </summary>
    private static readonly Lazy<List<TmxMap>> All = new(() =>
        Enumerable.Range(1, LevelSpec.LevelCount).Select(l => TmxReader.Load(Path.Combine(Maps, LevelGenerator.FileName(l)))).ToList());

    /// <summary>
    /// A missing layer reads as an empty one. Checks that demand objects then fail with their own
    /// message instead of a null reference.
    /// </summary>
    private static IEnumerable<TmxObject> Layer(TmxMap map, string name) =>
        map.GetObjectLayer(name)?.Objects ?? Enumerable.Empty<TmxObject>();

    [Fact]
    public void The_committed_maps_are_exactly_what_the_generator_writes()
    {
        string temp = Path.Combine(Path.GetTempPath(), "hopscape-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The generator is given the committed tilesets, so the comparison below is about the
            // level files alone.
            LevelGenerator.WriteAll(temp, Path.Combine(Maps, "tilesets"));
            var stale = new List<string>();
            for (int level = 1; level <= LevelSpec.LevelCount; level++)
            {
                string name = LevelGenerator.FileName(level);
                string committed = Path.Combine(Maps, name);
                // Compared byte for byte, so even a change in line endings or number format makes
                // a map stale. The names are collected first, to report them together.
                if (!File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(temp, name))))
                    stale.Add(name);
            }
            Assert.True(stale.Count == 0, $"these maps differ from a fresh generation (run `dotnet run --project src/Tools -- levels`): {string.Join(", ", stale)}");
            // The loop looks only at names the generator knows. The count catches a leftover level
            // file beyond them.
            Assert.Equal(LevelSpec.LevelCount, Directory.EnumerateFiles(Maps, "level*.tmx").Count());
        }
        finally
        {
            // The folder is not created by this test, so it may not exist if the generator failed
            // early; deleting it unasked would then hide the real error.
            if (Directory.Exists(temp)) Directory.Delete(temp, true);
        }
    }

    [Fact]
    public void Every_committed_level_passes_the_checker()
    {
        var reports = LevelChecker.CheckAll(LevelChecker.LevelFiles(Maps), Paths.Content);
        // Without this count, an empty folder would give no reports, hence no faults, and pass.
        Assert.Equal(LevelSpec.LevelCount, reports.Count);
        var faults = reports.SelectMany(r => r.Faults.Select(f => $"{r.File}: {f}")).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
        // Analysis is read only after the faults are known to be none. The figures go to the test
        // output and are not checked.
        var seconds = reports.Select(r => r.Analysis!.MainSeconds + r.Analysis.RoomSeconds).ToList();
        output.WriteLine($"widths {reports.Min(r => r.Width)}..{reports.Max(r => r.Width)}, checked walks {seconds.Min():0}..{seconds.Max():0} s");
    }

    [TiledFact]
    public void Tiled_opens_every_level_and_finds_its_tilesets()
    {
        string temp = Path.Combine(Path.GetTempPath(), "hopscape-tiled-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            // One editor process a level, several at a time: each opens its map alone.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
            Parallel.ForEach(LevelChecker.LevelFiles(Maps), options, file =>
            {
                string json = Path.Combine(temp, Path.ChangeExtension(Path.GetFileName(file), ".json"));
                // Embedding the tilesets puts their data into the exported JSON, where the tile
                // counts can be read below.
                var start = new ProcessStartInfo(TiledFactAttribute.TiledPath()!, ["--embed-tilesets", "--export-map", "json", file, json])
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                };
                // Lets the Qt program run without a display, as on a build server.
                start.Environment["QT_QPA_PLATFORM"] = "offscreen";
                using var p = Process.Start(start)!;
                string err = p.StandardError.ReadToEnd();
                p.StandardOutput.ReadToEnd();
                Assert.True(p.WaitForExit(60_000), $"tiled did not finish exporting {file}");
                Assert.True(p.ExitCode == 0, $"tiled could not open {file}: {err}");
                using var doc = JsonDocument.Parse(File.ReadAllText(json));
                // Each level is 15 rows high; the check of level one's ground below relies on the
                // same number.
                Assert.Equal(15, doc.RootElement.GetProperty("height").GetInt32());
                foreach (var ts in doc.RootElement.GetProperty("tilesets").EnumerateArray())
                    Assert.True(ts.GetProperty("tilecount").GetInt32() > 0, $"tiled found no tiles in a tileset of {file}");
            });
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }

    [Fact]
    public void Every_kind_in_the_catalogue_appears_somewhere()
    {
        var maps = All.Value;
        // Gathers the kinds over all levels together; a kind needs to appear in only one of them.
        var enemyKinds = maps.SelectMany(m => Layer(m, "enemies")).Select(o => o.GetProperty("1")).ToHashSet();
        string[] catalogue = ["cactus", "snowman", "worm", "snail", "turtle", "frog", "hedgehog", "spider", "bird", "vbird", "bee",
            "chain", "chain2", "fireball", "saw", "ffish", "fblock", "sea_bomb", "sea_fish", "octopus", "crab", "skeleton"];
        // Works one way: a catalogue kind missing from the maps fails, while a kind in the maps
        // that is not listed here passes unnoticed.
        Assert.Empty(catalogue.Except(enemyKinds));
        var bosses = maps.SelectMany(m => Layer(m, "enemies")).Where(o => o.GetProperty("1") == "skeleton").Select(o => o.GetProperty("2")).ToHashSet();
        // Set equality works both ways: each of the variants 1 to 8 must appear, and no other.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => i.ToString()).ToHashSet(), bosses);
        // Layers without objects are left out, so an empty layer does not count as used.
        var layers = maps.SelectMany(m => m.Layers.OfType<ObjectGroup>().Where(g => g.Objects.Count > 0).Select(g => g.Name)).ToHashSet();
        Assert.Empty(MapLoader.LayerOrder.Except(layers));
        var bonuses = maps.SelectMany(m => Layer(m, "bonus_blocks")).Select(o => o.GetProperty("1")).ToHashSet();
        Assert.Empty(new[] { "coin", "star", "diamond", "mush", "baloon" }.Except(bonuses));
        var rooms = maps.SelectMany(m => Layer(m, "hidden_bonus_level")).Where(o => o.GetProperty("1") == "isHiddenBonus").Select(o => o.GetProperty("2")).ToHashSet();
        Assert.Equal(new HashSet<string> { "under", "water", "cloud" }, rooms);
    }

    /// <summary>
    /// A jump that rises past the top of the view lands, unseen, on whatever wall reaches up there; off the far
    /// side of a boss arena's end wall lies only the bottom of the world. Every arena's wall stands higher than a
    /// full jump from anything in the arena, and a bounce as high again off the boss on top of that.
    /// </summary>
    [Fact]
    public void No_boss_arena_wall_can_be_jumped_onto()
    {
        // Two full jumps: one from the highest footing, one more for the bounce off the boss.
        float reach = 2 * JumpModel.Default.FullJumpApex();
        foreach (var map in All.Value.Where(m => m.GetProperty("boss") is { Length: > 0 }))
        {
            var boss = Layer(map, "enemies").Single(o => o.GetProperty("1") == "skeleton");
            var solids = Layer(map, "physics").ToList();
            // The end wall is taken to be the nearest solid right of the boss whose top is at row
            // 0 or above.
            float wallX = solids.Where(o => o.X > boss.X && o.Y <= 0).Min(o => o.X);
            // The wall may be built of several solids in the same column, so the topmost counts.
            // Exact float equality works because wallX was copied from one of these objects.
            float wallTop = solids.Where(o => o.X == wallX).Min(o => o.Y);
            // Highest footing among solids that reach into the 40 columns before the wall. With
            // footing at row 9 and a wall top at row -12, the gap is 21 rows, which must exceed
            // the reach.
            float highest = solids.Where(o => o.X < wallX && o.X + o.Width > wallX - 40).Min(o => o.Y);
            Assert.True(highest - wallTop > reach, $"{map.Name}: the end wall at x {wallX} stands at row {wallTop}, within a jump of the top at row {highest}");
        }
    }

    [Fact]
    public void Every_level_has_what_its_kind_of_level_needs()
    {
        foreach (var (map, index) in All.Value.Select((m, i) => (m, i)))
        {
            int level = index + 1;
            string name = map.Name;
            // Every tenth level is a castle with exactly one boss. It skips the checks after this
            // block, so it needs no finish, checkpoint or bonus room.
            if (level % 10 == 0)
            {
                var boss = Assert.Single(Layer(map, "enemies"), o => o.GetProperty("1") == "skeleton");
                if (level == LevelSpec.LevelCount) Assert.Equal("8", boss.GetProperty("2"));
                Assert.Equal("castle", map.GetProperty("theme"));
                continue;
            }
            Assert.Single(Layer(map, "finish"));
            Assert.InRange(Layer(map, "checkpoint").Count(), 1, 2);
            Assert.Single(Layer(map, "hidden_bonus_level"), o => o.GetProperty("1") == "isHiddenBonus");
            Assert.True(Layer(map, "bonus_blocks").Any(), name + " has no bonus block");
            // Levels 1 to 3 may do without hidden blocks; from level 4 on they are required.
            Assert.True(Layer(map, "hidden_blocks").Any() || level <= 3, name + " has no hidden block");
            Assert.True(Layer(map, "destroyable_blocks").Any(), name + " has no destroyable block");
            Assert.True(Layer(map, "coins").Count() >= 20, name + " has few coins");
        }
    }

    [Fact]
    public void Every_set_piece_can_be_crossed_in_each_world_it_suits()
    {
        // Trials run in parallel and may yield several faults a piece. They are gathered into one
        // list, so a failure shows up to twenty at once.
        var faults = SetPiece.Library.AsParallel().SelectMany(p => PiecesCommand.Trial(p, Path.Combine(Maps, "tilesets"))).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
        Assert.True(SetPiece.Library.Count >= 40, $"only {SetPiece.Library.Count} set pieces");
    }

    [Fact]
    public void Bonus_rooms_of_a_kind_are_all_different_and_their_wall_stays_out_of_the_courses_view()
    {
        // Room signatures by kind: rooms are compared only with others of the same kind.
        var layouts = new Dictionary<string, HashSet<string>>();
        foreach (var map in All.Value)
        {
            var room = Layer(map, "hidden_bonus_level").FirstOrDefault(o => o.GetProperty("1") == "isHiddenBonus");
            if (room == null) continue;
            int start = (int)room.X;
            // Describes a room as sorted text, with X counted from the room's start. An object at
            // column 205 of a room starting at 200 is written as 5, so equal rooms match wherever
            // they stand and in whatever order their objects are stored.
            var parts = map.Layers.OfType<ObjectGroup>().SelectMany(g => g.Objects.Where(o => o.X >= start && g.Name != "hidden_bonus_level")
                .Select(o => $"{g.Name}:{o.GetProperty("1")}:{o.X - start}:{o.Y}:{o.Width}:{o.Height}")).Order();
            string kind = room.GetProperty("2");
            if (!layouts.TryGetValue(kind, out var set)) layouts[kind] = set = new HashSet<string>();
            // Add returns false for a signature already in the set, which is how a repeated room
            // is found.
            Assert.True(set.Add(string.Join(";", parts)), $"{map.Name} has the same {kind} room as an earlier level");
            // The course's view ends at the room's start: nothing of the room may be drawn in the two columns there.
            var ground = map.GetLayer("ground") as TileLayer;
            for (int c = start; c < start + 2; c++)
                for (int r = 0; r < map.Height; r++)
                    Assert.True(TmxGid.Id(ground!.GetGid(c, r)) == 0, $"{map.Name} draws a tile at column {c}, row {r}, where the course's view ends");
        }
        // A kind with no rooms at all gives null here, and null >= 20 is false, so it fails like a
        // kind with too few.
        Assert.All(new[] { "under", "water", "cloud" }, k => Assert.True(layouts.GetValueOrDefault(k)?.Count >= 20, $"fewer than 20 {k} rooms"));
    }

    [Theory]
    [InlineData(2, "cactus")]
    [InlineData(3, "snowman")]
    [InlineData(4, "spider")]
    [InlineData(5, "ffish")]
    [InlineData(6, "quad")]
    [InlineData(7, "fireball")]
    public void A_world_shows_its_new_thing_in_its_teaching_piece_first_and_its_two_castles_differ(int world, string novelty)
    {
        // The world's first level: with twenty levels a world, world 3 begins at level 41, which
        // is index 40 in the list.
        int first = (world - 1) * LevelSpec.LevelsPerWorld + 1;
        var map = All.Value[first - 1];
        Assert.Equal(novelty, map.GetProperty("teaches"));
        // Names that match no library piece become null and are dropped by OfType, so what remains
        // can be searched by kind.
        var pieces = map.GetProperty("pieces").Split(',').Select(n => SetPiece.Library.FirstOrDefault(p => p.Name == n)).OfType<SetPiece>().ToList();
        var with = pieces.Where(p => p.Kinds().Contains(novelty)).ToList();
        // Exactly one piece of the level may hold the novelty, and that piece must be the one
        // marked as teaching it.
        Assert.Equal(novelty, Assert.Single(with).Teaches);
        // The teaching piece comes early, right after the opening blocks.
        var layer = novelty == "quad" ? "platform_motor_big" : "enemies";
        // The quad is looked for in its own platform layer, where any object counts; the other
        // novelties are enemies and are matched by kind.
        var found = Layer(map, layer).Where(o => layer != "enemies" || o.GetProperty("1") == novelty).ToList();
        Assert.NotEmpty(found);
        Assert.True(found.Min(o => o.X) < map.Width * 0.25f, $"{map.Name} first shows {novelty} at x={found.Min(o => o.X)}");

        // A world's castles are its last level and the one ten before it. Those past the last
        // level are dropped, so a world cut short has one castle and skips the comparison. The
        // boss kind is removed because each castle has it.
        var castles = new[] { world * LevelSpec.LevelsPerWorld - 10, world * LevelSpec.LevelsPerWorld }.Where(l => l <= LevelSpec.LevelCount)
            .Select(l => Layer(All.Value[l - 1], "enemies").Select(o => o.GetProperty("1")).Where(k => k != "skeleton").ToHashSet()).ToList();
        if (castles.Count == 2) Assert.False(castles[0].SetEquals(castles[1]), $"the castles of world {world} meet the same enemies and hazards");
    }

    [Fact]
    public void Endings_vary_from_level_to_level()
    {
        // Castles are left out, which leaves 117 of the 130 levels to group by ending.
        var endings = All.Value.Where((_, i) => (i + 1) % 10 != 0).GroupBy(m => m.GetProperty("ending")).ToDictionary(g => g.Key, g => g.Count());
        Assert.True(endings.Count >= 4, "endings: " + string.Join(", ", endings.Select(e => $"{e.Key} {e.Value}")));
        Assert.All(endings, e => Assert.True(e.Value >= 10, $"only {e.Value} levels end with {e.Key}"));
    }

    [Fact]
    public void Level_one_teaches_before_it_tests()
    {
        var map = All.Value[0];
        float checkpoint = Assert.Single(Layer(map, "checkpoint")).X;
        // Ground along the bottom row without a break from the start to the first checkpoint: no pit to fall in.
        var bottom = Layer(map, "physics").Where(o => o.Y + o.Height >= 15).OrderBy(o => o.X).ToList();
        float covered = 0;
        // Walks the ground pieces from left to right and stretches the covered part while the next
        // one touches or overlaps it. With pieces 0 to 30, 30 to 50 and 55 to 90 it stays at 50,
        // the column where the pit opens.
        foreach (var g in bottom) if (g.X <= covered) covered = Math.Max(covered, g.X + g.Width);
        Assert.True(covered > checkpoint, $"a pit opens at x={covered} before the checkpoint at x={checkpoint}");
        // Enemy, bonus block and the entrance to the hidden room must all come before the
        // checkpoint, so the player meets each of them in the stretch without pits.
        Assert.Contains(Layer(map, "enemies"), o => o.X < checkpoint && o.GetProperty("1") is "worm" or "snail");
        Assert.Contains(Layer(map, "bonus_blocks"), o => o.X < checkpoint);
        Assert.Contains(Layer(map, "hidden_bonus_level"), o => o.GetProperty("1") == "enter" && o.X < checkpoint);
    }
}
