/*
 * Reads tilesets, embedded in the map or in files of their own, with their tiles and images.
 * ReadMapTileset finds the element that holds the definition, lets ReadTileset fill it, and then
 * places it in the map's range of tile ids. A tileset is either one image cut into a grid or a
 * collection with an image per tile, and the two derive their counts differently. Images go
 * through ReadImage, which gives them a resolved path and a positive size.
 */
using Hopscape.Engine.Graphics;
using System.Xml.Linq;

namespace Hopscape.Engine.Tmx;

public static partial class TmxReader
{
    private sealed partial class Context
    {
        private TmxTileset ReadMapTileset(XElement el, FileScope scope)
        {
            // Read from the map's element even for an external tileset, since the same file can
            // start at a different id in each map. The fallback of 0 makes a missing value fail
            // the next check.
            int firstGid = Int(el, "firstgid", 0, scope);
            if (firstGid < 1) throw Fail(el, scope, "a tileset needs a firstgid of at least 1");
            var source = el.Attribute("source")?.Value;
            TmxTileset ts;
            if (source != null)
            {
                var (root, tsxScope) = LoadReferenced(source, el, scope, "tileset");
                if (root.Name.LocalName != "tileset") throw Fail(root, tsxScope, "the file is not a tileset (its root element is not <tileset>)");
                ts = ReadTileset(root, tsxScope);
                ts.Source = source;
                // LoadTemplate finds the tileset by comparing this path, so both places must build
                // it alike.
                ts.SourcePath = Path.GetFullPath(Path.Combine(scope.Folder, source.Replace('\\', '/')));
            }
            else ts = ReadTileset(el, scope);
            ts.FirstGid = firstGid;
            // The first id past the tileset, computed as a long so the sum cannot wrap: a first
            // gid of 101 and a span of 50 give 151, and ids 101 to 150 belong to it.
            ts.EndGid = firstGid + (long)ts.IdSpan;
            return ts;
        }

        private TmxTileset ReadTileset(XElement el, FileScope scope)
        {
            var ts = new TmxTileset
            {
                Name = Str(el, "name"),
                Class = Str(el, "class"),
                TileWidth = Int(el, "tilewidth", 0, scope),
                TileHeight = Int(el, "tileheight", 0, scope),
                Spacing = Int(el, "spacing", 0, scope),
                Margin = Int(el, "margin", 0, scope),
                Columns = Int(el, "columns", 0, scope),
                ObjectAlignment = el.Attribute("objectalignment")?.Value ?? "unspecified",
            };
            // -1 marks a missing count, which is then worked out below; a stated 0 is kept.
            int tileCount = Int(el, "tilecount", -1, scope);
            if (ts.Spacing < 0 || ts.Margin < 0) throw Fail(el, scope, "spacing and margin cannot be negative");
            if (ts.TileWidth > MaxTileSize || ts.TileHeight > MaxTileSize || ts.Spacing > MaxTileSize || ts.Margin > MaxTileSize)
                throw Fail(el, scope, $"the tile size, spacing or margin is larger than {MaxTileSize} pixels");
            int maxId = -1;
            foreach (var c in el.Elements())
            {
                switch (c.Name.LocalName)
                {
                    case "image": ts.Image = ReadImage(c, scope); break;
                    case "tileoffset":
                        ts.TileOffsetX = Int(c, "x", 0, scope);
                        ts.TileOffsetY = Int(c, "y", 0, scope);
                        break;
                    case "properties": ts.Properties = ReadProperties(c, scope); break;
                    case "tile":
                    {
                        var tile = ReadTile(c, scope);
                        // A later tile with the same id replaces the earlier one.
                        ts.tiles[tile.Id] = tile;
                        maxId = Math.Max(maxId, tile.Id);
                        break;
                    }
                }
            }
            if (ts.Image != null)
            {
                // Together with the check for negative spacing, this keeps the divisors below
                // above zero.
                if (ts.TileWidth <= 0 || ts.TileHeight <= 0) throw Fail(el, scope, "the tileset's tile size is not positive");
                // The last column has no spacing after it, so one spacing is added before
                // dividing. An image 72 wide with margin 1, spacing 2 and tiles of 16 gives (72 -
                // 2 + 2) / 18 = 4 columns.
                int fitCols = (ts.Image.Width - 2 * ts.Margin + ts.Spacing) / (ts.TileWidth + ts.Spacing);
                int fitRows = (ts.Image.Height - 2 * ts.Margin + ts.Spacing) / (ts.TileHeight + ts.Spacing);
                if (ts.Columns <= 0) ts.Columns = fitCols;
                if (ts.Columns <= 0) throw Fail(el, scope, $"the image \"{ts.Image.Source}\" is narrower than one tile");
                // Stated columns and count take precedence over what fits. A margin larger than
                // the image can make fitRows negative, hence the floor of 0.
                ts.TileCount = tileCount >= 0 ? tileCount : ts.Columns * Math.Max(fitRows, 0);
                ts.IdSpan = ts.TileCount;
            }
            else
            {
                // Collections can have gaps in their ids, so the ids may reach past the tile count.
                ts.TileCount = tileCount >= 0 ? tileCount : ts.tiles.Count;
                // Three tiles with ids 0, 1 and 7 have a count of 3 but a span of 8, so that id 7
                // still falls within the tileset's range.
                ts.IdSpan = Math.Max(ts.TileCount, maxId + 1);
                foreach (var t in ts.tiles.Values)
                {
                    if (t.Image == null) continue;
                    // The first tile seen with an image supplies a missing size; after that the
                    // value is positive and later tiles leave it alone.
                    if (ts.TileWidth <= 0) ts.TileWidth = t.Image.Width;
                    if (ts.TileHeight <= 0) ts.TileHeight = t.Image.Height;
                }
            }
            return ts;
        }

        private TmxTile ReadTile(XElement el, FileScope scope)
        {
            var tile = new TmxTile
            {
                Id = Int(el, "id", -1, scope),
                Type = el.Attribute("type")?.Value ?? el.Attribute("class")?.Value ?? "",
                Probability = Double(el, "probability", 1, scope),
                SubX = Int(el, "x", 0, scope),
                SubY = Int(el, "y", 0, scope),
                SubWidth = Int(el, "width", 0, scope),
                SubHeight = Int(el, "height", 0, scope),
            };
            // The fallback of -1 makes a missing id fail here too, before the tile can be stored
            // under it.
            if (tile.Id < 0) throw Fail(el, scope, "a tile needs an id of 0 or more");
            foreach (var c in el.Elements())
            {
                switch (c.Name.LocalName)
                {
                    case "properties": tile.Properties = ReadProperties(c, scope); break;
                    case "image": tile.Image = ReadImage(c, scope); break;
                    case "objectgroup":
                    {
                        // This group belongs to the tile alone: it skips ReadLayer and so gets no
                        // draw index. Its offsets are still checked against the map's tile size,
                        // which must be set before tilesets are read.
                        var og = new ObjectGroup { Line = LineOf(c) };
                        ReadLayerCommon(og, c, scope, null);
                        ReadObjects(og, c, scope, resolveTiles: false);
                        tile.ObjectGroup = og;
                        break;
                    }
                    case "animation":
                    {
                        var frames = new List<TmxFrame>();
                        foreach (var f in c.Elements())
                            if (f.Name.LocalName == "frame") frames.Add(new TmxFrame(Int(f, "tileid", 0, scope), Int(f, "duration", 0, scope)));
                        tile.Animation = frames;
                        break;
                    }
                }
            }
            return tile;
        }


        private TmxImage ReadImage(XElement el, FileScope scope)
        {
            string source = el.Attribute("source")?.Value ?? "";
            if (source.Length == 0)
                throw Fail(el, scope, "images embedded in the file are not supported; refer to an image file with \"source\"");
            // Resolved before anything else, since the size may have to be read from the file at
            // this path.
            string full = ResolveReference(source, el, scope, "image");
            var img = new TmxImage
            {
                Source = source,
                Path = full,
                Width = Int(el, "width", 0, scope),
                Height = Int(el, "height", 0, scope),
            };
            var trans = el.Attribute("trans")?.Value;
            if (!string.IsNullOrEmpty(trans)) img.Trans = ParseColor(trans, el, scope, "trans");
            // If either side is missing, both are taken from the file, so the pair always comes
            // from one source.
            if (img.Width <= 0 || img.Height <= 0)
            {
                if (!PngDecoder.TryReadSize(full, out int w, out int h))
                    throw Fail(el, scope, $"the image \"{source}\" has no width and height, and its size cannot be read from the file");
                img.Width = w;
                img.Height = h;
            }
            // Applies to stated sizes as well as to those read from the file.
            if (img.Width > PngDecoder.MaxSide || img.Height > PngDecoder.MaxSide)
                throw Fail(el, scope, $"the image \"{source}\" is {img.Width}x{img.Height}, larger than {PngDecoder.MaxSide} pixels a side");
            return img;
        }
    }
}
