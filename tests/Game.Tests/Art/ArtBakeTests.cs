/*
 * Guards the baked art in the content folder, and the code that draws it, against drift and
 * visible flaws. Some tests read the committed atlases, tilesets and PNG files; others call the
 * drawing code directly and inspect the pixels in memory. The fresh bake ties the two together:
 * while it matches the committed files, what holds for one holds for the other. Sizes are in
 * texels, and Shapes.ArtScale texels make the side of one art pixel in the drawn pictures, a ratio
 * that several checks rest on.
 */
using System.Xml.Linq;
using Hopscape.Tools;
using Hopscape.Tools.Art;

namespace Hopscape.Game.Tests.Art;

public class ArtBakeTests
{
    /// <summary>
    /// The committed content in the repository, not a copy beside the test binaries, so a rebake is
    /// seen without a rebuild.
    /// </summary>
    static readonly string Content = Path.Combine(Program.RepoRoot(), "content");

    [Fact]
    public void FreshBakeMatchesTheCommittedFilesByteForByte()
    {
        // A new folder for each run keeps leftovers of an earlier bake out of the comparison.
        var dir = Path.Combine(Path.GetTempPath(), "hopscape-bake-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = Baker.Bake(dir);
            Assert.NotEmpty(files);
            // Bake returns paths relative to its output folder, so the same name finds both the
            // fresh and the committed file. A file missing from the content folder counts as out
            // of date too, and the full list is gathered so that one failure names them together.
            var stale = files.Where(f =>
            {
                var committed = Path.Combine(Content, f);
                return !File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, f)));
            }).ToList();
            Assert.True(stale.Count == 0, "run `dotnet run --project src/Tools -- bake`; out of date: " + string.Join(", ", stale));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_castle_wall_behind_the_play_carries_no_torch_of_its_own()
    {
        // Flame colours belong to the floor torches of the tiles; the scrolling wall must not repeat them behind.
        var flames = new[] { Palette.C('o'), Palette.C('y') };
        // The match is on the exact colour, over each pixel of both layers.
        foreach (var layer in new[] { BackgroundArt.Far(Theme.Get("castle")), BackgroundArt.Near(Theme.Get("castle")) })
            for (int y = 0; y < layer.H; y++)
                for (int x = 0; x < layer.W; x++)
                    Assert.DoesNotContain(layer[x, y], flames);
    }

    /// <summary>
    /// GetFiles promises no order; the ordinal sort makes failures come out the same on each
    /// machine.
    /// </summary>
    static IEnumerable<string> Manifests() => Directory.GetFiles(Path.Combine(Content, "art"), "*.atlas").Order(StringComparer.Ordinal);

    [Fact]
    public void EveryManifestParsesAndEveryRectLiesInsideItsImage()
    {
        // Shared by all the manifests, so a sprite name must be unique across atlases and not just
        // within its own.
        var names = new HashSet<string>();
        Assert.NotEmpty(Manifests());
        foreach (var path in Manifests())
        {
            var (image, w, h, entries) = Atlas.Parse(File.ReadAllText(path));
            var png = Png.Decode(File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(path)!, image)));
            Assert.Equal((w, h), (png.W, png.H));
            Assert.NotEmpty(entries);
            foreach (var e in entries)
            {
                Assert.True(names.Add(e.Name), $"{e.Name} appears twice");
                // The right and bottom edges are exclusive: in an image 64 wide, a sprite at x =
                // 48 may be 16 wide but not 17.
                Assert.True(e.X >= 0 && e.Y >= 0 && e.W > 0 && e.H > 0 && e.X + e.W <= w && e.Y + e.H <= h, $"{e.Name} lies outside {image}");
                Assert.InRange(e.PivotX, 0f, 1f);
                Assert.InRange(e.PivotY, 0f, 1f);
            }
        }
    }

    /// <summary>The names of pictures (or tiles) with a 2 x 2 block of texels that is not one colour: finer than an art pixel.</summary>
    static List<string> OffGrid(Image png, IEnumerable<(string Name, int X, int Y, int W, int H)> regions)
    {
        var off = new List<string>();
        foreach (var (name, x0, y0, w, h) in regions)
        {
            // A size that is not a whole number of art pixels is reported at once and skipped; its
            // last block would reach past the region into a neighbour or off the image.
            if (w % Shapes.ArtScale != 0 || h % Shapes.ArtScale != 0) { off.Add($"{name} ({w}x{h})"); continue; }
            bool whole = true;
            // Blocks are counted from the region's own corner, not the image's, so a sprite may
            // sit at an odd position in its atlas. Each texel is compared with the top left one of
            // its block, and the first mismatch ends all four loops through the whole flag.
            for (int y = y0; y < y0 + h && whole; y += Shapes.ArtScale)
                for (int x = x0; x < x0 + w && whole; x += Shapes.ArtScale)
                    for (int dy = 0; dy < Shapes.ArtScale && whole; dy++)
                        for (int dx = 0; dx < Shapes.ArtScale && whole; dx++)
                            whole = png[x + dx, y + dy] == png[x, y];
            if (!whole) off.Add(name);
        }
        return off;
    }

    [Fact]
    public void EverySpriteAndTileIsDrawnInWholeArtPixels()
    {
        // The window draws at one art pixel (2 x 2 texels) to a sixteenth of a unit; finer detail would be lost unevenly.
        var off = new List<string>();
        foreach (var path in Manifests())
        {
            // The interface atlas holds one texel an art pixel: nothing in it can be finer.
            if (Path.GetFileNameWithoutExtension(path) == "ui") continue;
            var (image, _, _, perUnit, entries) = Atlas.ParseWithDensity(File.ReadAllText(path));
            // So does an atlas of 16 texels a unit (the world's).
            if (perUnit != Atlas.DefaultTexelsPerUnit) continue;
            var png = Png.Decode(File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(path)!, image)));
            off.AddRange(OffGrid(png, entries.Select(e => (e.Name, e.X, e.Y, e.W, e.H))));
        }
        foreach (var tsx in Directory.GetFiles(Path.Combine(Content, "maps", "tilesets"), "*.tsx").Order(StringComparer.Ordinal))
        {
            var set = XDocument.Load(tsx).Root!;
            // An absent attribute reads as 0, which suits margin and spacing: the tileset format
            // leaves them out when they are zero.
            int Attr(XElement e, string n) => (int?)e.Attribute(n) ?? 0;
            int tw = Attr(set, "tilewidth"), th = Attr(set, "tileheight"), margin = Attr(set, "margin"), spacing = Attr(set, "spacing");
            int columns = Attr(set, "columns"), count = Attr(set, "tilecount");
            var png = Png.Decode(File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(tsx)!, (string)set.Element("image")!.Attribute("source")!)));
            // Tiles are numbered row by row. With 4 columns, margin 1, spacing 2 and 32-texel
            // tiles, tile 5 is in column 1 of row 1 and starts at 1 + 1 * 34 = 35 both ways.
            off.AddRange(OffGrid(png, Enumerable.Range(0, count).Select(i =>
                ($"{Path.GetFileNameWithoutExtension(tsx)} tile {i}", margin + i % columns * (tw + spacing), margin + i / columns * (th + spacing), tw, th))));
        }
        Assert.True(off.Count == 0, "finer than an art pixel: " + string.Join(", ", off));
    }

    [Fact]
    public void The_world_atlases_hold_one_texel_an_art_pixel_and_enlarge_back_to_the_drawn_pictures()
    {
        // Keyed by name over all the drawn atlases, so a duplicate name throws here, and a
        // committed sprite that is no longer drawn throws at the lookup below.
        var drawn = ArtBook.Build().Atlases.SelectMany(a => a.Sprites).ToDictionary(s => s.Name);
        var world = new[] { "player", "enemies", "bosses", "objects", "bg_world1", "bg_castle" };
        foreach (var atlas in world)
        {
            var (image, _, _, perUnit, entries) = Atlas.ParseWithDensity(File.ReadAllText(Path.Combine(Content, "art", atlas + ".atlas")));
            Assert.Equal(Atlas.DefaultTexelsPerUnit / Shapes.ArtScale, perUnit);
            var png = Png.Decode(File.ReadAllBytes(Path.Combine(Content, "art", image)));
            // Enlarging the stored sprite must give back exactly the pixels of the drawing, which
            // proves that storing it at the smaller size lost nothing.
            foreach (var e in entries)
                Assert.True(png.Crop(e.X, e.Y, e.W, e.H).Scale(Shapes.ArtScale).Px.SequenceEqual(drawn[e.Name].Image.Px), $"{e.Name} differs from its drawing");
        }
    }

    [Fact]
    public void BothPlayerLooksHaveTheSameFrameSetsAndTheWalkCycleIsLongEnough()
    {
        var (_, _, _, entries) = Atlas.Parse(File.ReadAllText(Path.Combine(Content, "art", "player.atlas")));
        // The rest of the name after the set must be a whole number: "player_walk_3" counts for
        // player_walk, while "player_fire_walk_3" counts for player_fire_walk alone.
        int Count(string set) => entries.Count(e => e.Name.StartsWith(set + "_") && int.TryParse(e.Name[(set.Length + 1)..], out _));
        foreach (var set in new[] { "idle", "jump", "squat", "shot", "die", "walk", "swim" })
        {
            Assert.True(Count($"player_{set}") >= 1, $"no player_{set} frames");
            Assert.Equal(Count($"player_{set}"), Count($"player_fire_{set}"));
        }
        Assert.True(Count("player_walk") >= 5);
    }

    [Fact]
    public void BackgroundsWrapWithoutASeam()
    {
        // Across the wrap the last column must continue into the first as smoothly as any two neighbours do.
        foreach (var layer in new[] { "far", "near" })
            foreach (var t in Theme.All)
            {
                var img = layer == "far" ? BackgroundArt.Far(t) : BackgroundArt.Near(t);
                // The number of rows in which two columns differ visibly, as judged by Close.
                int Diff(int a, int b) => Enumerable.Range(0, img.H).Count(y => !Close(img[a, y], img[b, y]));
                // The roughest pair of neighbours inside the picture sets the limit, so a busy
                // background may differ more at its wrap than a plain one.
                int worstInside = Enumerable.Range(0, img.W - 1).Max(x => Diff(x, x + 1));
                Assert.True(Diff(img.W - 1, 0) <= worstInside, $"bg_{t.Name}_{layer} shows a seam");
            }
    }

    [Fact]
    public void Deep_water_and_lava_stack_without_a_seam_between_rows_of_tiles()
    {
        // A pool is a surface tile over rows of the same body tile: any shading down a tile starts afresh in
        // each row and draws a line every tile, so each four-art-pixel band (one dither period) must weigh the same.
        foreach (var t in Theme.All)
        {
            var png = TilesetArt.Build(t).Png;
            // The mean of R + G + B over one band of a tile. A band is 8 texel rows, four art
            // pixels of two texels each, so bands 0 to 3 span rows 0 to 31. The tile's place in
            // the sheet follows from its index in Kinds.
            double Band(string kind, int band)
            {
                int i = Array.IndexOf(TilesetArt.Kinds, kind);
                int x0 = TilesetArt.Margin + i % TilesetArt.Columns * (TilesetArt.Tile + TilesetArt.Spacing);
                int y0 = TilesetArt.Margin + i / TilesetArt.Columns * (TilesetArt.Tile + TilesetArt.Spacing);
                double sum = 0;
                for (int y = band * 8; y < band * 8 + 8; y++)
                    for (int x = 0; x < TilesetArt.Tile; x++)
                    {
                        var c = png[x0 + x, y0 + y];
                        sum += c.R + c.G + c.B;
                    }
                return sum / (8 * TilesetArt.Tile);
            }
            double body = Band("liquid", 0);
            for (int band = 1; band < 4; band++) Assert.True(Math.Abs(Band("liquid", band) - body) < 1, $"{t.Name} liquid band {band}");
            // The lowest band of the surface tile touches the first body tile, so it must match
            // the body's brightness as well.
            Assert.True(Math.Abs(Band("liquid_top", 3) - body) < 1, $"{t.Name} liquid_top meets the body with a step");
        }
    }

    /// <summary>
    /// The four channel differences are added up, so 15 in each makes 60 and is already too far
    /// apart.
    /// </summary>
    static bool Close(Rgba a, Rgba b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) + Math.Abs(a.A - b.A) < 60;

    [Fact]
    public void EveryTilesetNamesItsImageRightAndGivesEveryTileAKind()
    {
        var tsx = Directory.GetFiles(Path.Combine(Content, "maps", "tilesets"), "*.tsx");
        // One tileset for each theme: adding a theme without baking its tileset fails here.
        Assert.Equal(Theme.All.Length, tsx.Length);
        foreach (var path in tsx)
        {
            var root = XDocument.Load(path).Root!;
            var image = root.Element("image")!;
            var png = Png.Decode(File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(path)!, (string)image.Attribute("source")!)));
            Assert.Equal(((int)image.Attribute("width")!, (int)image.Attribute("height")!), (png.W, png.H));
            int count = (int)root.Attribute("tilecount")!, columns = (int)root.Attribute("columns")!;
            int margin = (int)root.Attribute("margin")!, spacing = (int)root.Attribute("spacing")!, tile = (int)root.Attribute("tilewidth")!;
            // Rounds up so that a part-filled last row counts: 10 tiles in 4 columns give 13 / 4 =
            // 3 rows.
            int rows = (count + columns - 1) / columns;
            // Spacing lies between tiles only, so the one after the last column or row is taken
            // off.
            Assert.True(margin + columns * (tile + spacing) - spacing <= png.W && margin + rows * (tile + spacing) - spacing <= png.H);
            // Single throws if a tile has no "kind" property or more than one. The two checks
            // below then require an entry for each tile and no kind used twice.
            var kinds = root.Elements("tile").Select(e => e.Descendants("property").Single(p => (string)p.Attribute("name")! == "kind").Attribute("value")!.Value).ToList();
            Assert.Equal(count, kinds.Count);
            Assert.Equal(kinds.Count, kinds.Distinct().Count());
        }
    }

    [Fact]
    public void PngEncoderWritesStandardChecksumsAndReadsBackTheSamePixels()
    {
        // 0xCBF43926 is the standard check value of CRC-32 for these nine digits.
        Assert.Equal(0xCBF43926u, Png.Crc32("123456789"u8));
        var img = new Image(5, 3);
        // Varied colours and two alpha values, so that swapped channels, lost transparency or
        // misplaced pixels would show up after the round trip.
        for (int i = 0; i < img.Px.Length; i++) img.Px[i] = new Rgba((byte)(i * 17), (byte)(255 - i * 9), (byte)(i * 3), (byte)(i % 2 == 0 ? 255 : 40));
        var bytes = Png.Encode(img);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);
        Assert.Equal(img.Px, Png.Decode(bytes).Px);
        // Encoding must be repeatable, since the bake test compares PNG files byte for byte.
        Assert.Equal(bytes, Png.Encode(img));
    }
}
