/*
 * Checks how TmxBuilder turns a parsed map into a game object with tile meshes. Most tests load a
 * fixture map, build it with renderers that only record what they are given, and compare recorded
 * tiles, colours and sorting orders with values worked out by hand. One tile cell is one world
 * unit, and rows run downwards from y = 0, so row 0 covers y from -1 to 0. The last two tests
 * cover failure: Build throws, while Load reports the problem in the log and returns null.
 */
using System.Numerics;
using Hopscape.Engine.Tmx;

namespace Hopscape.Engine.Tests.Tmx;

public class TmxBuilderTests
{
    /// <summary>
    /// Replaces the real renderer, so tests can read back the tiles as plain data.
    /// </summary>
    private static readonly TmxBuildSettings Recording = new() { CreateRenderer = () => new RecordingTileMesh() };

    /// <summary>
    /// The meshes are components of the one root object, so they come back in component order, and
    /// index-based checks rely on it.
    /// </summary>
    private static List<RecordingTileMesh> Meshes(Objects.GameObject root) => root.Components.OfType<RecordingTileMesh>().ToList();

    [Fact]
    public void Builds_one_child_with_a_mesh_per_layer_and_texture_and_calls_back_once()
    {
        var (engine, parent) = Fixtures.Engine();
        // The parent gets a layer and an offset on purpose: the built child must take over the
        // layer, yet stay at local position zero and leave the offset to the parent.
        parent.Layer = 5;
        parent.LocalPosition = new Vector3(0, 7.5f, 0);
        var map = Fixtures.Load("base64.tmx");
        int calls = 0;
        TmxMap? delivered = null;
        var root = TmxBuilder.Build(map, parent, 10, m => { calls++; delivered = m; }, Recording);

        // The callback must run once and receive the same map that was passed in.
        Assert.Equal((1, map), (calls, delivered));
        Assert.Same(root, Assert.Single(parent.Children));
        Assert.Equal(("base64.tmx", Vector3.Zero, 5), (root.Name, root.LocalPosition, root.Layer));

        var meshes = Meshes(root);
        // ground: one texture; front: the two collection images and tiles.png, in the order met; things: the crate's image.
        Assert.Equal(new[] { "tiles.png", "img_a.png", "img_b.png", "tiles.png", "img_a.png" }, meshes.Select(m => Path.GetFileName(m.Texture)));
        // The base order of 10 grows by one per layer, and meshes of the same layer share a
        // number: 10 for ground, 11 for the three of front, 12 for things.
        Assert.Equal(new[] { 10, 11, 11, 11, 12 }, meshes.Select(m => m.SortingOrder));
        Assert.All(meshes, m => Assert.True(Path.IsPathRooted(m.Texture) && File.Exists(m.Texture)));

        var ground = meshes[0].Tiles;
        Assert.Equal(10, ground.Count);
        // Column 1, row 0 holds gid 2 flipped horizontally; column 3, row 0 gid 4 flipped diagonally.
        Assert.Equal(new RecordingTileMesh.Tile(32, 0, 32, 32, new Vector2(1, -1), new Vector2(2, 0), true, false, false), ground[1]);
        // Gid 4 is the fourth picture in a sheet four columns wide, so its source x is 3 * 32 =
        // 96. Column 3 of row 0 covers (3, -1) to (4, 0).
        Assert.Equal(new RecordingTileMesh.Tile(96, 0, 32, 32, new Vector2(3, -1), new Vector2(4, 0), false, false, true), ground[3]);
        // Row 1, column 2 carries the hexagonal bit, which is masked off: tile 6 is drawn.
        Assert.Contains(ground, t => t.SrcX == 32 && t.SrcY == 32 && t.Min == new Vector2(2, -2));

        // The front layer is 0.75 opaque and shifted 8 px right, 4 px up; its tall collection tile grows upwards.
        Assert.All(meshes.Skip(1).Take(3), m => Assert.Equal(0.75f, m.Color.A));
        // The 32 x 64 picture is 1 x 2 units and stands on the bottom of its cell in column 2, row
        // 0. The shift adds 8 / 32 = 0.25 to x and 4 / 32 = 0.125 to y, so it reaches from -0.875
        // up to 1.125.
        var tall = meshes[2].Tiles;
        Assert.Equal(new RecordingTileMesh.Tile(0, 0, 32, 64, new Vector2(2.25f, -0.875f), new Vector2(3.25f, 1.125f), false, false, false), tall[0]);
        Assert.True(tall[1].FlipH);

        // The crate is a tile object: its y (96 px) is its bottom edge.
        var crate = Assert.Single(meshes[4].Tiles);
        // 96 px are three cells, so the bottom is at -3 and the crate fills the cell above, up to
        // -2.
        Assert.Equal((new Vector2(1, -3), new Vector2(2, -2), true), (crate.Min, crate.Max, crate.FlipV));
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void Hidden_layers_are_built_switched_off_and_group_opacity_multiplies()
    {
        var (_, parent) = Fixtures.Engine();
        var root = TmxBuilder.Build(Fixtures.Load("csv_embedded.tmx"), parent, 0, null, Recording);
        var meshes = Meshes(root);
        // The base order is 0 here, so the sorting order alone identifies a layer. Single also
        // fails if a layer was split over several meshes.
        var decor = meshes.Single(m => m.SortingOrder == 3);
        Assert.Equal(0.25f, decor.Color.A);
        // Group offset 16 + layer offset 2 px on 32 px cells; 8 px down on 16 px cells; the tileset draws 16 px lower.
        Assert.Equal(new Vector2(1 + 18f / 32, -2 - 0.5f - 1), decor.Tiles[0].Min);
        // A hidden layer still gets its mesh, only disabled, so it can be shown later without a
        // rebuild.
        var hidden = meshes.Single(m => m.SortingOrder == 5);
        Assert.False(hidden.Enabled);
        Assert.True(decor.Enabled);
        // The ground layer's tint reaches the mesh colour.
        var tint = meshes.Single(m => m.SortingOrder == 0).Color;
        Assert.Equal((1f, 128 / 255f, 64 / 255f, 1f), (tint.R, tint.G, tint.B, tint.A));
        // Rectangles, ellipses and the rest draw nothing; the one tile object does.
        var shapes = meshes.Single(m => m.SortingOrder == 2);
        Assert.Single(shapes.Tiles);
    }

    [Fact]
    public void A_quarter_turned_tile_object_turns_round_its_bottom_left_corner()
    {
        var (_, parent) = Fixtures.Engine();
        var root = TmxBuilder.Build(Fixtures.Load("xml_external.tmx"), parent, 0, null, Recording);
        // Only the tall picture has a source height of 64, which singles out the turned object.
        // Upright it is 1 x 2 units; turned it covers 2 x 1, from (3, -4) to (5, -3), and the turn
        // is recorded as horizontal plus diagonal flip, not as an angle.
        var turned = Meshes(root).Where(m => m.SortingOrder == 1).SelectMany(m => m.Tiles).Single(t => t.SrcH == 64);
        Assert.Equal(new RecordingTileMesh.Tile(0, 0, 32, 64, new Vector2(3, -4), new Vector2(5, -3), true, false, true), turned);
    }

    [Fact]
    public void A_failing_build_leaves_nothing_logs_and_throws()
    {
        var (engine, parent) = Fixtures.Engine();
        int made = 0, calls = 0;
        // The third renderer fails. This map needs five, so the build breaks off when two meshes
        // already exist and there is something to clean up.
        var settings = new TmxBuildSettings { CreateRenderer = () => ++made < 3 ? new RecordingTileMesh() : throw new InvalidOperationException("no more meshes") };
        var ex = Assert.Throws<TmxException>(() => TmxBuilder.Build(Fixtures.Load("base64.tmx"), parent, 0, _ => calls++, settings));
        Assert.Contains("no more meshes", ex.Message);
        // The half-built child must be gone at once, not only at the end of the frame; the second
        // check after RunFrame shows that nothing comes back.
        Assert.Empty(parent.Children);
        // The completion callback is not called, and the failure is logged once in addition to the
        // exception.
        Assert.Equal((0, 1), (calls, engine.Log.ErrorCount));
        engine.RunFrame();
        Assert.Empty(parent.Children);
    }

    [Fact]
    public void Load_reads_a_document_under_the_content_folder_and_reports_a_bad_one()
    {
        // The content root is the folder above the fixtures, so the "Fixtures" passed to Load is
        // resolved against it.
        var engine = new GameEngine(new Headless.HeadlessBackend(), new EngineOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "Tmx") });
        engine.Scenes.Register("t", _ => { });
        engine.Start("t");
        var parent = engine.CreateObject("loader");
        var good = new TmxDocument("level1", File.ReadAllText(Fixtures.PathOf("xml_external.tmx")));
        int calls = 0;
        var root = TmxBuilder.Load(good, "Fixtures", parent, 0, _ => calls++);
        // The root takes the document's name here, since the text does not come from a map file.
        Assert.Equal(("level1", 1), (root?.Name, calls));

        // Gid 99 belongs to no tileset of the map. If the replaced text were missing from the
        // fixture, the document would stay valid and the null check below would fail.
        var bad = new TmxDocument("level2", good.Text.Replace("<tile gid=\"12\"/>", "<tile gid=\"99\"/>"));
        Assert.Null(TmxBuilder.Load(bad, "Fixtures", parent, 0, _ => calls++));
        Assert.Equal(1, calls);
        // Only the first document's child remains; the refused one leaves no object behind.
        Assert.Single(parent.Children);
        Assert.Equal(1, engine.Log.ErrorCount);
        // The log entry has to name the document and the offending tile, since the caller gets
        // nothing but null.
        Assert.True(engine.Log.Contains("\"level2\""), string.Join("\n", engine.Log.Recent));
        Assert.True(engine.Log.Contains("tile id 99"));
    }
}
