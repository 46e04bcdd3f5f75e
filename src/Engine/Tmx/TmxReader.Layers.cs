/*
 * Builds the layers of a map, with tile grids checked against the tilesets. ReadLayer creates a
 * layer, fills the shared attributes, adds it to the map's flat list and to the tree, then reads
 * what its kind holds; groups call it again for their children. Counters and the last matching
 * tileset live in the Context and carry over from layer to layer. The map's size, tile size and
 * tilesets must be in place first, because offsets, grid sizes and tile ids are judged by them.
 */
using System.Xml.Linq;

namespace Hopscape.Engine.Tmx;

public static partial class TmxReader
{
    private sealed partial class Context
    {
        /// <summary>
        /// Also serves the object group inside a tileset tile, which passes a null parent and is
        /// never added to the map's layers.
        /// </summary>
        private void ReadLayerCommon(TmxLayer layer, XElement el, FileScope scope, GroupLayer? parent)
        {
            layer.Id = Int(el, "id", 0, scope);
            layer.OriginalName = layer.Name = Str(el, "name");
            layer.Class = Str(el, "class");
            layer.Visible = Bool(el, "visible", true, scope);
            layer.Opacity = (float)Double(el, "opacity", 1, scope);
            // Each offset is limited by the tile size along its own axis, since tiles need not be
            // square.
            layer.OffsetX = Coordinate(el, "offsetx", 0, scope, Map.TileWidth);
            layer.OffsetY = Coordinate(el, "offsety", 0, scope, Map.TileHeight);
            layer.TintColor = OptColor(el, "tintcolor", scope);
            layer.Parent = parent;
            layer.Line = LineOf(el);
            var props = el.Element("properties");
            if (props != null) layer.Properties = ReadProperties(props, scope);
        }

        private void ReadLayer(XElement el, FileScope scope, GroupLayer? parent, int groupDepth = 0)
        {
            // Bounds the recursion, because a stack overflow in .NET cannot be caught and would
            // end the process. The depth counts enclosing groups, so a plain layer inside too many
            // of them is refused too.
            if (groupDepth > MaxGroupDepth) throw Fail(el, scope, $"group layers are nested more than {MaxGroupDepth} deep");
            // Any other element name would become a group, so callers must pass only the four
            // layer elements, as the recursive call below does.
            TmxLayer layer = el.Name.LocalName switch
            {
                "layer" => new TileLayer(),
                "objectgroup" => new ObjectGroup(),
                "imagelayer" => new ImageLayer(),
                _ => new GroupLayer(),
            };
            ReadLayerCommon(layer, el, scope, parent);
            // Groups take no number, so drawable layers are numbered without gaps across group
            // borders: a layer, a group of two and an image layer get n, n+1, n+2 and n+3.
            if (layer is not GroupLayer) layer.DrawIndex = drawIndex++;
            // Added before its contents are read, which puts a group ahead of its children in the
            // flat list and keeps document order.
            Map.layers.Add(layer);
            if (parent != null) parent.children.Add(layer);
            else Map.rootLayers.Add(layer);
            switch (layer)
            {
                case TileLayer tl: ReadTileData(tl, el, scope); break;
                case ObjectGroup og:
                    og.DrawOrder = el.Attribute("draworder")?.Value ?? "topdown";
                    og.Color = OptColor(el, "color", scope);
                    ReadObjects(og, el, scope, resolveTiles: true);
                    break;
                case ImageLayer il:
                    il.RepeatX = Bool(el, "repeatx", false, scope);
                    il.RepeatY = Bool(el, "repeaty", false, scope);
                    var img = el.Element("image");
                    // An image layer without a usable source is left without an image, whereas
                    // ReadImage would refuse it.
                    if (img != null && img.Attribute("source") is { Value.Length: > 0 }) il.Image = ReadImage(img, scope);
                    break;
                case GroupLayer g:
                    foreach (var c in el.Elements())
                        if (c.Name.LocalName is "layer" or "objectgroup" or "imagelayer" or "group") ReadLayer(c, scope, g, groupDepth + 1);
                    break;
            }
        }

        private void ReadTileData(TileLayer layer, XElement el, FileScope scope)
        {
            layer.Width = Int(el, "width", Map.Width, scope);
            layer.Height = Int(el, "height", Map.Height, scope);
            // The product is taken as a long: 65536x65536 wraps to 0 as an int and would pass the
            // limit.
            if (layer.Width <= 0 || layer.Height <= 0 || (long)layer.Width * layer.Height > MaxCells)
                throw Fail(el, scope, $"the layer size {layer.Width}x{layer.Height} is not usable");
            int count = layer.Width * layer.Height;
            // Checked before the grid is allocated: many layers of a legal size must not add up to gigabytes.
            cellsRead += count;
            if (cellsRead > MaxCells)
                throw Fail(el, scope, $"the map's tile layers hold more than {MaxCells} cells together");
            var data = el.Element("data");
            // A layer without data is a grid of empty cells. It has already been counted towards
            // the total above.
            if (data == null) { layer.Data = new uint[count]; return; }
            if (data.Element("chunk") != null) throw Fail(data, scope, "chunked layer data belongs to infinite maps, which are not supported");
            string encoding = data.Attribute("encoding")?.Value ?? "";
            string compression = data.Attribute("compression")?.Value ?? "";
            var gids = new uint[count];
            switch (encoding)
            {
                case "":
                    if (compression.Length > 0) throw Fail(data, scope, $"compression \"{compression}\" needs base64 encoding");
                    layer.Encoding = "xml";
                    ReadXmlTiles(data, gids, scope);
                    break;
                case "csv":
                    if (compression.Length > 0) throw Fail(data, scope, $"compression \"{compression}\" needs base64 encoding");
                    layer.Encoding = "csv";
                    ReadCsv(data, gids, scope);
                    break;
                case "base64":
                    layer.Encoding = "base64";
                    ReadBase64(data, compression, gids, scope);
                    break;
                default:
                    throw Fail(data, scope, $"unknown tile data encoding \"{encoding}\" (known: csv, base64, or none for <tile> elements)");
            }
            layer.Compression = compression;
            // The index runs row by row: in a layer 10 wide, index 25 is column 5, row 2. Zero is
            // an empty cell and needs no tileset.
            for (int i = 0; i < gids.Length; i++)
            {
                uint g = gids[i];
                if (g != 0 && !GidKnown(g))
                    throw Fail(data, scope, $"the tile id {g & TmxGid.IdMask} at column {i % layer.Width}, row {i / layer.Width} belongs to no tileset");
            }
            layer.Data = gids;
        }

        /// <summary>
        /// Tries the tileset that matched last before searching the map, as neighbouring cells
        /// often share one. With a first gid of 101, id 105 is local tile 4. An image collection
        /// may have gaps in its ids, so there the range alone does not prove that the tile exists.
        /// Only a successful search replaces the remembered tileset.
        /// </summary>
        private bool GidKnown(uint gid)
        {
            uint id = gid & TmxGid.IdMask;
            var t = lastTileset;
            if (t != null && id >= (uint)t.FirstGid && id < t.EndGid && (!t.IsImageCollection || t.HasTile((int)(id - (uint)t.FirstGid))))
                return true;
            t = Map.FindTileset(id, out _);
            if (t == null) return false;
            lastTileset = t;
            return true;
        }
    }
}
