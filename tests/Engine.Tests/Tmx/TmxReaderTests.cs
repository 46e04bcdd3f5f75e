/*
 * Tests TmxReader on fixture maps, on small maps written inline and on file references, and
 * TmxBuilder.Turn on flip flags. The fixture tests load a stored map and check the values the
 * model gives for objects, layers, groups, templates and tilesets. The inline tests join Head, a
 * body and the closing tag through Map, then call TmxReader.Parse with a file name for messages
 * and a folder for references. The reference tests work in a temporary copy of the fixtures,
 * because they add links and files beside the maps, and delete it afterwards.
 */
using Hopscape.Engine.Tmx;

namespace Hopscape.Engine.Tests.Tmx;

public class TmxReaderTests
{
    [Fact]
    public void Objects_give_tile_unit_bounds_and_properties_as_written()
    {
        // 32 x 16 pixel cells, so x and y scale differently.
        var map = Fixtures.Load("csv_embedded.tmx");
        var physics = map.GetObjectLayer("physics")!;
        var floor = physics.Objects[0];
        // Bounds are pixels divided by the cell size on each axis: y 32 / 16 = 2, width 128 / 32 =
        // 4, height 16 / 16 = 1.
        Assert.Equal((0f, 2f, 4f, 1f), (floor.X, floor.Y, floor.Width, floor.Height));
        Assert.Equal("solid", floor.Type);
        Assert.Equal(TmxShape.Rectangle, floor.Shape);
        Assert.Equal(45, physics.Objects[1].Rotation);
        Assert.Equal("Coin", physics.Objects[1].GetProperty("1"));

        var shapes = map.GetObjectLayer("shapes")!.Objects;
        Assert.Equal(new[] { TmxShape.Ellipse, TmxShape.Point, TmxShape.Polygon, TmxShape.Polyline, TmxShape.Tile, TmxShape.Text, TmxShape.Rectangle },
            shapes.Select(o => o.Shape).ToArray());
        Assert.Equal((64.25f / 32, 20.5f / 16), (shapes[1].X, shapes[1].Y));
        // Unlike X and Y, polygon points stay in pixels and are relative to the object, so a
        // negative coordinate is normal.
        Assert.Equal(new System.Numerics.Vector2(15, -8.5f), shapes[2].Points[2]);

        // A tile object's y is its bottom edge in the file and stays so; TopY gives the top.
        var coin = shapes[4];
        Assert.Equal((3f, 3f, 2f, 1f), (coin.X, coin.Y, coin.Height, coin.TopY));
        // This is tile 5 with the horizontal flip bit set. Gid keeps its flag bits, so it can't be
        // used as a plain tile number.
        Assert.Equal(0x80000005u, coin.Gid);
        Assert.Equal("50", coin.GetProperty("POINTS"));

        var props = shapes[6];
        Assert.Equal("first line\nsecond line", props.GetProperty("note"));
        Assert.Equal(("false", "-12", "0.125", "#ff336699", "sub/collection.tsx", "4"),
            (props.GetProperty("flag"), props.GetProperty("Count"), props.GetProperty("ratio"), props.GetProperty("tint"), props.GetProperty("script"), props.GetProperty("target")));
        // A property with an empty value and a missing one both read as "", so GetProperty can't
        // tell them apart.
        Assert.Equal("", props.GetProperty("empty"));
        Assert.Equal("", props.GetProperty("no such property"));
        Assert.Equal("9.5", map.GetProperty("Gravity"));
    }

    [Fact]
    public void Layer_lookup_is_exact_finds_only_object_layers_and_renames_repeats()
    {
        var map = Fixtures.Load("csv_embedded.tmx");
        // The first layer of a name keeps it; the repeat, id 7, gets a number appended and stays
        // reachable as "physics1", with the name from the file in OriginalName.
        Assert.Equal(2, map.GetObjectLayer("physics")!.Id);
        Assert.Equal(7, map.GetObjectLayer("physics1")!.Id);
        Assert.Equal("physics", map.GetObjectLayer("physics1")!.OriginalName);
        // Null is the answer for a name in the wrong case, for a layer of another kind, and for a
        // name that isn't there.
        Assert.Null(map.GetObjectLayer("Physics"));
        Assert.Null(map.GetObjectLayer("ground"));
        // Tile layers are renamed on repeat too. This one lies inside a group, yet Layers finds
        // it, because that list holds nested layers as well.
        Assert.Equal("ground1", map.Layers.Single(l => l.Id == 5).Name);
        Assert.Null(map.GetObjectLayer("nothing"));
        Assert.Equal(4, map.Width);
        Assert.Contains("csv_embedded.tmx", map.Summary);
        Assert.Contains("4x3 tiles", map.Summary);
    }

    [Fact]
    public void Groups_compose_offsets_opacity_and_visibility()
    {
        var map = Fixtures.Load("csv_embedded.tmx");
        var inGroup = (TileLayer)map.GetLayer("ground1")!;
        Assert.Equal("decor", inGroup.Parent!.Name);
        // Effective values take in the enclosing group; the layer's own offset, opacity and
        // visibility are kept apart from them.
        Assert.Equal((18.0, 8.0, 0.25f, true), (inGroup.EffectiveOffsetX, inGroup.EffectiveOffsetY, inGroup.EffectiveOpacity, inGroup.EffectiveVisible));
        var hidden = map.GetObjectLayer("physics1")!;
        // The layer's own flag says visible, but a group above it is hidden, and that decides the
        // effective value.
        Assert.True(hidden.Visible);
        Assert.False(hidden.EffectiveVisible);
        Assert.Equal(12.0, hidden.EffectiveOffsetY);
        // RootLayers holds the top level only, in file order, so the layers inside "decor" are
        // absent.
        Assert.Equal(new[] { "ground", "physics", "shapes", "decor" }, map.RootLayers.Select(l => l.Name));
    }

    [Fact]
    public void Templates_fill_in_what_the_instance_leaves_out()
    {
        var map = Fixtures.Load("xml_external.tmx");
        var objs = map.GetObjectLayer("enemies")!.Objects;
        // The template numbers its tile from its own tileset's first gid (1); the map has that tileset at 9.
        Assert.Equal(("spike", "hazard", 9u, "1", "spike"), (objs[0].Name, objs[0].Type, objs[0].Gid, objs[0].GetProperty("damage"), objs[0].GetProperty("kind")));
        // An instance overrides single values: this object has its own name and damage, while its
        // kind is the same as that of the first object.
        Assert.Equal(("bigspike", 2f, "3", "spike"), (objs[1].Name, objs[1].Width, objs[1].GetProperty("damage"), objs[1].GetProperty("kind")));
        Assert.Equal(("block", "solid", 2f, "coin"), (objs[4].Name, objs[4].Type, objs[4].Width, objs[4].GetProperty("1")));
        Assert.Equal(TmxShape.Rectangle, objs[4].Shape);
    }

    [Fact]
    public void Tilesets_resolve_gids_and_source_rectangles()
    {
        var map = Fixtures.Load("xml_external.tmx");
        // The flip bit is dropped before the lookup: 6 minus the tileset's first gid 1 gives local
        // id 5. On a sheet four tiles wide that is column 1, row 1, so the source starts at 32,
        // 32.
        var ts = map.FindTileset(0x80000006, out int local)!;
        Assert.Equal(("tiles", 5), (ts.Name, local));
        Assert.True(ts.TryGetSource(local, out var img, out int x, out int y, out int w, out int h));
        Assert.Equal(("tiles.png", 32, 32, 32, 32), (Path.GetFileName(img.Path), x, y, w, h));
        // In an image collection each tile has its own image, so the source size is that of the
        // picture and can differ from tile to tile.
        var coll = map.FindTileset(12, out local)!;
        Assert.True(coll.TryGetSource(local, out img, out _, out _, out w, out h));
        Assert.Equal(("img_b.png", 32, 64), (Path.GetFileName(img.Path), w, h));
        Assert.Null(map.FindTileset(10, out _)); // a gap in the image collection
        // Gid 0 marks an empty cell and belongs to no tileset.
        Assert.Null(map.FindTileset(0, out _));
    }

    private const string Head = "<?xml version=\"1.0\"?>\n<map orientation=\"orthogonal\" width=\"2\" height=\"2\" tilewidth=\"32\" tileheight=\"32\"{0}>\n" +
                                " <tileset firstgid=\"1\" name=\"t\" tilewidth=\"32\" tileheight=\"32\" tilecount=\"8\" columns=\"4\">\n" +
                                "  <image source=\"tiles.png\" width=\"128\" height=\"64\"/>\n </tileset>\n";

    private static string Map(string body, string attrs = "") => string.Format(Head, attrs) + body + "\n</map>";
    /// <summary>
    /// The layer is 2 x 2, so the data must hold four gids.
    /// </summary>
    private static string Layer(string data) => $" <layer id=\"1\" name=\"g\" width=\"2\" height=\"2\">\n  {data}\n </layer>";

    /// <summary>
    /// Each row gives a body, part of the expected message and the element to be named. Layers
    /// without a size take the map's 2 x 2, hence "needs 4". Positions count from zero: in
    /// "1,2,3,99" the bad id has index 3, which is column 3 % 2 = 1, row 3 / 2 = 1. The "1,5" row
    /// shows that a decimal comma is refused whatever the machine's culture.
    /// </summary>
    [Theory]
    [InlineData("<layer><data></layer>", "malformed XML", null)]
    [InlineData("<layer id=\"1\" name=\"g\"><data encoding=\"hex\">01</data></layer>", "unknown tile data encoding \"hex\"", "<data>")]
    [InlineData("<layer id=\"1\" name=\"g\"><data encoding=\"base64\" compression=\"lzma\">AAAA</data></layer>", "unknown compression \"lzma\"", "<data>")]
    [InlineData("<layer id=\"1\" name=\"g\"><data encoding=\"base64\" compression=\"zstd\">AAAA</data></layer>", "zstd", "<data>")]
    [InlineData("<layer id=\"1\" name=\"g\"><data encoding=\"csv\">1,2,3</data></layer>", "holds 3 tiles, the layer needs 4", "<data>")]
    [InlineData("<layer id=\"1\" name=\"g\"><data encoding=\"csv\">1,2,x,4</data></layer>", "\"x,4\" at value 3 is not a tile id", "<data>")]
    [InlineData("<layer id=\"1\" name=\"g\"><data encoding=\"csv\">1,2,3,99</data></layer>", "tile id 99 at column 1, row 1 belongs to no tileset", "<data>")]
    [InlineData("<layer id=\"1\" name=\"g\"><data encoding=\"base64\">AQAAAAIAAAA=</data></layer>", "holds 2 tiles, the layer needs 4", "<data>")]
    [InlineData("<layer id=\"1\" name=\"g\"><data encoding=\"base64\" compression=\"zlib\">AAAAAAAA</data></layer>", "the zlib tile data is damaged", "<data>")]
    [InlineData("<layer id=\"1\" name=\"g\"><data encoding=\"base64\">@@@</data></layer>", "base64 tile data is damaged", "<data>")]
    [InlineData("<layer id=\"1\" name=\"g\"><data><tile gid=\"1\"/><tile gid=\"-3\"/><tile/><tile/></data></layer>", "gid=\"-3\" is not a tile id", "<tile>")]
    [InlineData("<layer id=\"1\" name=\"g\" width=\"two\"><data/></layer>", "width=\"two\" is not a whole number", "<layer name=\"g\">")]
    [InlineData("<objectgroup name=\"o\"><object id=\"3\" x=\"1,5\" y=\"0\"/></objectgroup>", "x=\"1,5\" is not a number", "<object id=\"3\">")]
    [InlineData("<objectgroup name=\"o\"><object id=\"4\" gid=\"40\" x=\"0\" y=\"0\"/></objectgroup>", "tile id 40 of the object belongs to no tileset", "<object id=\"4\">")]
    [InlineData("<tileset firstgid=\"20\" source=\"nothere.tsx\"/>", "the file \"nothere.tsx\" does not exist", "<tileset firstgid=\"20\">")]
    [InlineData("<tileset firstgid=\"20\" name=\"u\" tilewidth=\"32\" tileheight=\"32\"><image source=\"none.png\" width=\"32\" height=\"32\"/></tileset>", "the file \"none.png\" does not exist", "<image source=\"none.png\">")]
    [InlineData("<objectgroup name=\"o\"><object id=\"5\" template=\"none.tx\"/></objectgroup>", "object template refused: the file \"none.tx\" does not exist", "<object id=\"5\">")]
    public void Bad_map_is_refused_naming_file_element_and_line(string body, string problem, string? element)
    {
        var ex = Assert.Throws<TmxException>(() => TmxReader.Parse(Map(body), "bad.tmx", Fixtures.Folder));
        Assert.Contains(problem, ex.Message);
        Assert.Contains("\"bad.tmx\"", ex.Message);
        // The bound only proves that the error points past the opening lines of Head and not at
        // the map or tileset start.
        Assert.True(ex.Line >= 5, $"line {ex.Line} in: {ex.Message}");
        // The closing ">" is cut off, so "<data" also matches an element reported with its
        // attributes. Malformed XML has no element to name, so that row passes null.
        if (element != null) Assert.StartsWith(element[..^1], ex.Element);
    }

    [Theory]
    [InlineData(" infinite=\"1\"", "infinite maps are not supported")]
    [InlineData(" orientation=\"isometric\"", "isometric maps are not supported")]
    public void Unsupported_map_kinds_are_refused(string attrs, string problem)
    {
        // The orthogonal attribute is removed before the new one goes in; two orientation
        // attributes on one element would be malformed XML, and the test would see that error
        // instead.
        string text = Map(Layer("<data encoding=\"csv\">1,1,1,1</data>")).Replace(" orientation=\"orthogonal\"", "").Replace("<map ", "<map" + attrs + " ");
        var ex = Assert.Throws<TmxException>(() => TmxReader.Parse(text, "bad.tmx", Fixtures.Folder));
        Assert.Contains(problem, ex.Message);
        Assert.Equal(2, ex.Line);
    }

    [Theory]
    [InlineData("xml", "")]
    [InlineData("csv", "")]
    [InlineData("base64", "")]
    [InlineData("base64", "zlib")]
    [InlineData("base64", "gzip")]
    public void Every_encoding_keeps_the_flip_bits(string encoding, string compression)
    {
        // Between them the gids carry the horizontal, vertical, diagonal and hex rotation flags,
        // plus an empty cell. With the top bit set a gid is larger than int.MaxValue, so the text
        // forms must be read as unsigned.
        uint[] gids = { 1 | TmxGid.FlipHorizontal, 2 | TmxGid.FlipVertical | TmxGid.FlipDiagonal, 0, 3 | TmxGid.RotateHex120 };
        // The xml form writes gid 0 as a tile with no gid attribute, which must read back as 0.
        // Line breaks and spaces around the csv and base64 text are there to show that the reader
        // ignores them.
        string data = encoding switch
        {
            "xml" => "<data>" + string.Concat(gids.Select(g => g == 0 ? "<tile/>" : $"<tile gid=\"{g}\"/>")) + "</data>",
            "csv" => "<data encoding=\"csv\">\n" + string.Join(",\n", gids) + "\n</data>",
            _ => $"<data encoding=\"base64\"{(compression.Length > 0 ? $" compression=\"{compression}\"" : "")}>\n   {Encode(gids, compression)}\n  </data>",
        };
        var layer = (TileLayer)TmxReader.Parse(Map(Layer(data)), "enc.tmx", Fixtures.Folder).Layers[0];
        Assert.Equal(gids, layer.Data);
    }

    /// <summary>
    /// Packs each gid into four bytes, compresses them if a compression is named, and returns
    /// base64, as the data element stores it.
    /// </summary>
    private static string Encode(uint[] gids, string compression)
    {
        var raw = gids.SelectMany(BitConverter.GetBytes).ToArray();
        if (compression.Length == 0) return Convert.ToBase64String(raw);
        using var ms = new MemoryStream();
        // The compressor must be disposed before ToArray, because it writes its last block and
        // trailer only then. The final argument leaves the memory stream open past that point.
        using (Stream z = compression == "gzip"
                   ? new System.IO.Compression.GZipStream(ms, System.IO.Compression.CompressionLevel.Optimal, true)
                   : new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Optimal, true))
            z.Write(raw);
        return Convert.ToBase64String(ms.ToArray());
    }

    /// <summary>
    /// The rows climb out directly, climb out after first entering a subfolder, use an absolute
    /// path, and go through a linked file and a linked folder. The mark {out} stands for the
    /// outside folder, whose name is known only at run time.
    /// </summary>
    [Theory]
    [InlineData("../{out}/outside.tsx", "leads out of the maps folder")]
    [InlineData("sub/../../{out}/outside.tsx", "leads out of the maps folder")]
    [InlineData("/etc/hostname", "is absolute")]
    [InlineData("linked.tsx", "is a link that leads out of the maps folder")]
    [InlineData("linkdir/outside.tsx", "is a link that leads out of the maps folder")]
    public void References_must_stay_inside_the_maps_folder(string source, string problem)
    {
        string maps = Fixtures.CopyToTemp();
        // The outside folder is a sibling whose path begins with the whole path of the maps
        // folder, so a check that compared path prefixes without a separator would wrongly let it
        // in.
        string outside = maps + "-outside";
        try
        {
            Directory.CreateDirectory(outside);
            // The target and its image really exist outside, so the refusal can't come from a
            // missing file.
            File.Copy(Path.Combine(maps, "tiles.tsx"), Path.Combine(outside, "outside.tsx"));
            File.Copy(Path.Combine(maps, "tiles.png"), Path.Combine(outside, "tiles.png"));
            File.CreateSymbolicLink(Path.Combine(maps, "linked.tsx"), Path.Combine(outside, "outside.tsx"));
            Directory.CreateSymbolicLink(Path.Combine(maps, "linkdir"), outside);
            source = source.Replace("{out}", Path.GetFileName(outside));
            var ex = Assert.Throws<TmxException>(() =>
                TmxReader.Parse(Map($"<tileset firstgid=\"20\" source=\"{source}\"/>"), "paths.tmx", maps));
            Assert.Contains(problem, ex.Message);
            Assert.Contains("paths.tmx", ex.Message);
            Assert.Contains(source, ex.Message);
        }
        finally
        {
            // A recursive delete removes the links themselves and doesn't follow them, so the
            // outside folder is still there for the next line.
            Directory.Delete(maps, true);
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void A_link_that_stays_inside_the_maps_folder_is_followed()
    {
        string maps = Fixtures.CopyToTemp();
        try
        {
            File.CreateSymbolicLink(Path.Combine(maps, "alias.tsx"), Path.Combine(maps, "tiles.tsx"));
            var map = TmxReader.Parse(Map("<tileset firstgid=\"20\" source=\"alias.tsx\"/>"), "paths.tmx", maps);
            // Index 0 is the inline tileset from Head, so the linked one comes second, with the
            // name read from its file.
            Assert.Equal("tiles", map.Tilesets[1].Name);
        }
        finally { Directory.Delete(maps, true); }
    }

    /// <summary>
    /// Columns are the starting flags, the number of quarter turns and the expected H, V and D. One
    /// turn from nothing gives H with D, so the last row starts one turn in and three more complete
    /// the circle, leaving no flag. Two turns toggle H and V, so a tile already flipped in H ends
    /// with V alone.
    /// </summary>
    [Theory]
    [InlineData(0u, 1, true, false, true)]
    [InlineData(0u, 2, true, true, false)]
    [InlineData(0u, 3, false, true, true)]
    [InlineData(TmxGid.FlipHorizontal, 2, false, true, false)]
    [InlineData(TmxGid.FlipHorizontal | TmxGid.FlipDiagonal, 3, false, false, false)]
    public void Quarter_turns_become_flip_flags(uint flags, int quarters, bool h, bool v, bool d)
    {
        Assert.Equal((h, v, d), TmxBuilder.Turn(TmxGid.IsFlippedH(flags), TmxGid.IsFlippedV(flags), TmxGid.IsFlippedD(flags), quarters));
    }
}
