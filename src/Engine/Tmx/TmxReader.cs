using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.Tmx;

/// <summary>
/// Reads orthogonal TMX maps with their embedded or external tilesets and object templates. Everything is
/// checked while reading, so a map that parses can be built without surprises; a bad one raises a
/// <see cref="TmxException"/> that names the file, the element and the line.
/// </summary>
public static class TmxReader
{
    // Beyond this a map is almost certainly damaged, and a grid of it would eat the memory.
    public const int MaxCells = 1 << 24;

    /// <summary>Reads a map file; the maps folder defaults to the file's folder.</summary>
    public static TmxMap Load(string path, string? mapsFolder = null)
    {
        string full = Path.GetFullPath(path);
        string name = Path.GetFileName(full);
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new TmxException(name, null, 0, "cannot read the file: " + ex.Message, ex);
        }
        return Parse(text, name, mapsFolder ?? Path.GetDirectoryName(full)!, full);
    }

    /// <summary>
    /// Reads a map from its text. Relative references resolve against the folder of <paramref name="documentPath"/>
    /// (or <paramref name="mapsFolder"/> when null) and must stay inside <paramref name="mapsFolder"/>.
    /// </summary>
    public static TmxMap Parse(string tmxText, string documentName, string mapsFolder, string? documentPath = null)
    {
        string mapsReal;
        try { mapsReal = TmxPaths.RealFolder(mapsFolder); }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
        {
            throw new TmxException(documentName, null, 0, $"the maps folder \"{mapsFolder}\" cannot be used: {ex.Message}", ex);
        }
        string baseFolder = documentPath != null ? Path.GetDirectoryName(Path.GetFullPath(documentPath))! : Path.GetFullPath(mapsFolder);
        var ctx = new Context(documentName, mapsReal);
        var doc = ctx.LoadXml(tmxText, documentName);
        var map = new TmxMap
        {
            Name = documentName,
            DocumentPath = documentPath != null ? Path.GetFullPath(documentPath) : null,
            MapsFolder = mapsReal,
        };
        ctx.Map = map;
        ctx.ReadMap(doc.Root!, new FileScope(documentName, baseFolder));
        return map;
    }

    private readonly record struct FileScope(string Label, string Folder);

    private sealed class Context
    {
        private readonly string documentName;
        private readonly string mapsReal;
        private readonly Dictionary<string, (XElement root, FileScope scope)> xmlCache = new(StringComparer.Ordinal);
        private readonly HashSet<string> templatesLoading = new(StringComparer.Ordinal);
        private TmxTileset? lastTileset;
        private int drawIndex;
        public TmxMap Map = null!;

        public Context(string documentName, string mapsReal)
        {
            this.documentName = documentName;
            this.mapsReal = mapsReal;
        }

        // ---- XML ----

        public XDocument LoadXml(string text, string label)
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
            try
            {
                using var sr = new StringReader(text);
                using var xr = XmlReader.Create(sr, settings);
                var doc = XDocument.Load(xr, LoadOptions.SetLineInfo | LoadOptions.PreserveWhitespace);
                if (doc.Root == null) throw new TmxException(label, null, 0, "the document is empty");
                return doc;
            }
            catch (XmlException ex)
            {
                throw new TmxException(label, null, ex.LineNumber, "malformed XML: " + ex.Message, ex);
            }
        }

        private (XElement root, FileScope scope) LoadReferenced(string reference, XElement at, FileScope scope, string what)
        {
            string? full;
            string? refusal;
            try { full = TmxPaths.Resolve(reference, scope.Folder, mapsReal, out refusal); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                full = null;
                refusal = $"the path \"{reference}\" cannot be followed: {ex.Message}";
            }
            if (full == null) throw Fail(at, scope, $"{what} refused: {refusal}");
            if (xmlCache.TryGetValue(full, out var cached)) return cached;
            string label = TmxPaths.Display(full, mapsReal);
            string text;
            try { text = File.ReadAllText(full); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw Fail(at, scope, $"{what} \"{reference}\" cannot be read: {ex.Message}");
            }
            var entry = (LoadXml(text, label).Root!, new FileScope(label, Path.GetDirectoryName(full)!));
            xmlCache[full] = entry;
            return entry;
        }

        private TmxImage ReadImage(XElement el, FileScope scope)
        {
            string source = el.Attribute("source")?.Value ?? "";
            if (source.Length == 0)
                throw Fail(el, scope, "images embedded in the file are not supported; refer to an image file with \"source\"");
            string? full;
            string? refusal;
            try { full = TmxPaths.Resolve(source, scope.Folder, mapsReal, out refusal); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                full = null;
                refusal = $"the path \"{source}\" cannot be followed: {ex.Message}";
            }
            if (full == null) throw Fail(el, scope, $"image refused: {refusal}");
            var img = new TmxImage
            {
                Source = source,
                Path = full,
                Width = Int(el, "width", 0, scope),
                Height = Int(el, "height", 0, scope),
            };
            var trans = el.Attribute("trans")?.Value;
            if (!string.IsNullOrEmpty(trans)) img.Trans = ParseColor(trans, el, scope, "trans");
            if (img.Width <= 0 || img.Height <= 0)
            {
                if (!TryReadPngSize(full, out int w, out int h))
                    throw Fail(el, scope, $"the image \"{source}\" has no width and height, and its size cannot be read from the file");
                img.Width = w;
                img.Height = h;
            }
            return img;
        }

        private static bool TryReadPngSize(string path, out int w, out int h)
        {
            w = h = 0;
            try
            {
                Span<byte> b = stackalloc byte[24];
                using var fs = File.OpenRead(path);
                if (fs.ReadAtLeast(b, 24, throwOnEndOfStream: false) < 24) return false;
                if (b[0] != 0x89 || b[1] != (byte)'P' || b[2] != (byte)'N' || b[3] != (byte)'G') return false;
                w = (b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19];
                h = (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23];
                return w > 0 && h > 0;
            }
            catch (IOException) { return false; }
        }

        // ---- errors and attributes ----

        public TmxException Fail(XElement? el, FileScope scope, string problem, Exception? inner = null)
        {
            string label = scope.Label == documentName ? scope.Label : $"{scope.Label}\" (used by map \"{documentName}";
            return new TmxException(label, el == null ? null : Describe(el), el is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0, problem, inner);
        }

        private static string Describe(XElement el)
        {
            string s = "<" + el.Name.LocalName;
            foreach (var key in new[] { "name", "id", "firstgid", "source" })
            {
                var a = el.Attribute(key);
                if (a != null) return s + $" {key}=\"{a.Value}\">";
            }
            return s + ">";
        }

        private static int LineOf(XElement el) => el is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

        private int Int(XElement el, string name, int fallback, FileScope scope)
        {
            var a = el.Attribute(name);
            if (a == null || a.Value.Length == 0) return fallback;
            if (int.TryParse(a.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
            // Some writers print whole numbers as "16.0"; accept those, refuse everything else.
            if (double.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d == Math.Floor(d) && Math.Abs(d) <= int.MaxValue)
                return (int)d;
            throw Fail(el, scope, $"attribute {name}=\"{a.Value}\" is not a whole number");
        }

        private double Double(XElement el, string name, double fallback, FileScope scope)
        {
            var a = el.Attribute(name);
            if (a == null || a.Value.Length == 0) return fallback;
            if (double.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)) return v;
            throw Fail(el, scope, $"attribute {name}=\"{a.Value}\" is not a number");
        }

        private uint UInt(XElement el, string name, FileScope scope)
        {
            var a = el.Attribute(name);
            if (a == null || a.Value.Length == 0) return 0;
            if (uint.TryParse(a.Value, NumberStyles.None, CultureInfo.InvariantCulture, out uint v)) return v;
            throw Fail(el, scope, $"attribute {name}=\"{a.Value}\" is not a tile id");
        }

        private bool Bool(XElement el, string name, bool fallback, FileScope scope)
        {
            var a = el.Attribute(name);
            if (a == null || a.Value.Length == 0) return fallback;
            return a.Value switch
            {
                "1" or "true" => true,
                "0" or "false" => false,
                _ => throw Fail(el, scope, $"attribute {name}=\"{a.Value}\" is not 0 or 1"),
            };
        }

        private static string Str(XElement el, string name) => el.Attribute(name)?.Value ?? "";

        private Color ParseColor(string text, XElement el, FileScope scope, string what)
        {
            var s = text.StartsWith('#') ? text.AsSpan(1) : text.AsSpan();
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            {
                // Tiled puts alpha first: #AARRGGBB.
                byte a = s.Length == 8 ? (byte)(v >> 24) : (byte)255;
                return Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v, a);
            }
            throw Fail(el, scope, $"{what} \"{text}\" is not a colour (#RRGGBB or #AARRGGBB)");
        }

        private Color? OptColor(XElement el, string name, FileScope scope)
        {
            var v = el.Attribute(name)?.Value;
            return string.IsNullOrEmpty(v) ? null : ParseColor(v, el, scope, name);
        }

        // ---- map ----

        public void ReadMap(XElement root, FileScope scope)
        {
            if (root.Name.LocalName != "map") throw Fail(root, scope, "the document is not a TMX map (its root element is not <map>)");
            Map.Version = Str(root, "version");
            Map.TiledVersion = Str(root, "tiledversion");
            Map.Orientation = root.Attribute("orientation")?.Value ?? "orthogonal";
            if (Map.Orientation != "orthogonal")
                throw Fail(root, scope, $"{Map.Orientation} maps are not supported; only orthogonal maps can be played");
            if (Bool(root, "infinite", false, scope))
                throw Fail(root, scope, "infinite maps are not supported; turn off \"Infinite\" in the map properties and save again");
            Map.RenderOrder = root.Attribute("renderorder")?.Value ?? "right-down";
            if (Map.RenderOrder is not ("right-down" or "right-up" or "left-down" or "left-up"))
                throw Fail(root, scope, $"unknown render order \"{Map.RenderOrder}\"");
            Map.Width = Int(root, "width", 0, scope);
            Map.Height = Int(root, "height", 0, scope);
            Map.TileWidth = Int(root, "tilewidth", 0, scope);
            Map.TileHeight = Int(root, "tileheight", 0, scope);
            if (Map.Width <= 0 || Map.Height <= 0) throw Fail(root, scope, $"the map size {Map.Width}x{Map.Height} is not positive");
            if (Map.TileWidth <= 0 || Map.TileHeight <= 0) throw Fail(root, scope, $"the tile size {Map.TileWidth}x{Map.TileHeight} is not positive");
            if ((long)Map.Width * Map.Height > MaxCells) throw Fail(root, scope, $"the map size {Map.Width}x{Map.Height} is too large");
            Map.NextObjectId = Int(root, "nextobjectid", 0, scope);
            Map.Class = Str(root, "class");
            Map.BackgroundColor = OptColor(root, "backgroundcolor", scope);

            // Tilesets come first in files Tiled writes, but the gids of layers need all of them.
            foreach (var el in root.Elements())
                if (el.Name.LocalName == "tileset") Map.tilesets.Add(ReadMapTileset(el, scope));
            Map.tilesets.Sort((a, b) => a.FirstGid.CompareTo(b.FirstGid));
            for (int i = 1; i < Map.tilesets.Count; i++)
                if (Map.tilesets[i].FirstGid < Map.tilesets[i - 1].EndGid)
                    throw new TmxException(documentName, "<tileset>", 0,
                        $"tilesets \"{Map.tilesets[i - 1].Name}\" and \"{Map.tilesets[i].Name}\" overlap (first gid {Map.tilesets[i].FirstGid})");

            foreach (var el in root.Elements())
            {
                switch (el.Name.LocalName)
                {
                    case "properties": Map.Properties = ReadProperties(el, scope); break;
                    case "layer" or "objectgroup" or "imagelayer" or "group":
                        ReadLayer(el, scope, null);
                        break;
                }
            }
            AssignUniqueNames();
            AssignMissingObjectIds();
        }

        // Very old maps have objects without ids; give them fresh ones the way the editor does on opening.
        private void AssignMissingObjectIds()
        {
            int max = 0;
            foreach (var l in Map.layers)
                if (l is ObjectGroup og) foreach (var o in og.objects) max = Math.Max(max, o.Id);
            int next = Math.Max(Math.Max(Map.NextObjectId, max + 1), 1);
            foreach (var l in Map.layers)
                if (l is ObjectGroup og) foreach (var o in og.objects) if (o.Id == 0) o.Id = next++;
            Map.NextObjectId = next;
        }

        private void AssignUniqueNames()
        {
            var taken = new HashSet<string>(StringComparer.Ordinal);
            foreach (var l in Map.layers) taken.Add(l.OriginalName);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var l in Map.layers)
            {
                if (seen.Add(l.OriginalName)) continue;
                for (int n = 1; ; n++)
                {
                    string candidate = l.OriginalName + n.ToString(CultureInfo.InvariantCulture);
                    if (taken.Add(candidate)) { l.Name = candidate; break; }
                }
            }
        }

        // ---- tilesets ----

        private TmxTileset ReadMapTileset(XElement el, FileScope scope)
        {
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
                ts.SourcePath = Path.GetFullPath(Path.Combine(scope.Folder, source.Replace('\\', '/')));
            }
            else ts = ReadTileset(el, scope);
            ts.FirstGid = firstGid;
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
            int tileCount = Int(el, "tilecount", -1, scope);
            if (ts.Spacing < 0 || ts.Margin < 0) throw Fail(el, scope, "spacing and margin cannot be negative");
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
                        ts.tiles[tile.Id] = tile;
                        maxId = Math.Max(maxId, tile.Id);
                        break;
                    }
                }
            }
            if (ts.Image != null)
            {
                if (ts.TileWidth <= 0 || ts.TileHeight <= 0) throw Fail(el, scope, "the tileset's tile size is not positive");
                int fitCols = (ts.Image.Width - 2 * ts.Margin + ts.Spacing) / (ts.TileWidth + ts.Spacing);
                int fitRows = (ts.Image.Height - 2 * ts.Margin + ts.Spacing) / (ts.TileHeight + ts.Spacing);
                if (ts.Columns <= 0) ts.Columns = fitCols;
                if (ts.Columns <= 0) throw Fail(el, scope, $"the image \"{ts.Image.Source}\" is narrower than one tile");
                ts.TileCount = tileCount >= 0 ? tileCount : ts.Columns * Math.Max(fitRows, 0);
                ts.IdSpan = ts.TileCount;
            }
            else
            {
                // Collections can have gaps in their ids, so the ids may reach past the tile count.
                ts.TileCount = tileCount >= 0 ? tileCount : ts.tiles.Count;
                ts.IdSpan = Math.Max(ts.TileCount, maxId + 1);
                foreach (var t in ts.tiles.Values)
                {
                    if (t.Image == null) continue;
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
            if (tile.Id < 0) throw Fail(el, scope, "a tile needs an id of 0 or more");
            foreach (var c in el.Elements())
            {
                switch (c.Name.LocalName)
                {
                    case "properties": tile.Properties = ReadProperties(c, scope); break;
                    case "image": tile.Image = ReadImage(c, scope); break;
                    case "objectgroup":
                    {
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

        // ---- layers ----

        private void ReadLayerCommon(TmxLayer layer, XElement el, FileScope scope, GroupLayer? parent)
        {
            layer.Id = Int(el, "id", 0, scope);
            layer.OriginalName = layer.Name = Str(el, "name");
            layer.Class = Str(el, "class");
            layer.Visible = Bool(el, "visible", true, scope);
            layer.Opacity = (float)Double(el, "opacity", 1, scope);
            layer.OffsetX = Double(el, "offsetx", 0, scope);
            layer.OffsetY = Double(el, "offsety", 0, scope);
            layer.TintColor = OptColor(el, "tintcolor", scope);
            layer.Parent = parent;
            layer.Line = LineOf(el);
            var props = el.Element("properties");
            if (props != null) layer.Properties = ReadProperties(props, scope);
        }

        private void ReadLayer(XElement el, FileScope scope, GroupLayer? parent)
        {
            TmxLayer layer = el.Name.LocalName switch
            {
                "layer" => new TileLayer(),
                "objectgroup" => new ObjectGroup(),
                "imagelayer" => new ImageLayer(),
                _ => new GroupLayer(),
            };
            ReadLayerCommon(layer, el, scope, parent);
            if (layer is not GroupLayer) layer.DrawIndex = drawIndex++;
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
                    if (img != null && img.Attribute("source") is { Value.Length: > 0 }) il.Image = ReadImage(img, scope);
                    break;
                case GroupLayer g:
                    foreach (var c in el.Elements())
                        if (c.Name.LocalName is "layer" or "objectgroup" or "imagelayer" or "group") ReadLayer(c, scope, g);
                    break;
            }
        }

        private void ReadTileData(TileLayer layer, XElement el, FileScope scope)
        {
            layer.Width = Int(el, "width", Map.Width, scope);
            layer.Height = Int(el, "height", Map.Height, scope);
            if (layer.Width <= 0 || layer.Height <= 0 || (long)layer.Width * layer.Height > MaxCells)
                throw Fail(el, scope, $"the layer size {layer.Width}x{layer.Height} is not usable");
            int count = layer.Width * layer.Height;
            var data = el.Element("data");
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
            for (int i = 0; i < gids.Length; i++)
            {
                uint g = gids[i];
                if (g != 0 && !GidKnown(g))
                    throw Fail(data, scope, $"the tile id {g & TmxGid.IdMask} at column {i % layer.Width}, row {i / layer.Width} belongs to no tileset");
            }
            layer.Data = gids;
        }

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

        private void ReadXmlTiles(XElement data, uint[] gids, FileScope scope)
        {
            int n = 0;
            foreach (var t in data.Elements())
            {
                if (t.Name.LocalName != "tile") continue;
                if (n >= gids.Length) throw Fail(data, scope, $"the data holds more than the {gids.Length} tiles of the layer");
                gids[n++] = UInt(t, "gid", scope);
            }
            if (n != gids.Length) throw Fail(data, scope, $"the data holds {n} tiles, the layer needs {gids.Length}");
        }

        private void ReadCsv(XElement data, uint[] gids, FileScope scope)
        {
            string s = data.Value;
            int n = 0, i = 0;
            while (i < s.Length)
            {
                while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
                if (i >= s.Length) break;
                ulong v = 0;
                int start = i;
                while (i < s.Length && s[i] >= '0' && s[i] <= '9')
                {
                    v = v * 10 + (uint)(s[i] - '0');
                    if (v > uint.MaxValue) throw Fail(data, scope, $"the value at position {n + 1} is larger than a tile id can be");
                    i++;
                }
                if (i == start) throw Fail(data, scope, $"\"{Excerpt(s, i)}\" at value {n + 1} is not a tile id");
                if (n >= gids.Length) throw Fail(data, scope, $"the data holds more than the {gids.Length} tiles of the layer");
                gids[n++] = (uint)v;
                while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
                if (i < s.Length)
                {
                    if (s[i] != ',') throw Fail(data, scope, $"\"{Excerpt(s, i)}\" at value {n + 1} is not a tile id");
                    i++;
                }
            }
            if (n != gids.Length) throw Fail(data, scope, $"the data holds {n} tiles, the layer needs {gids.Length}");
        }

        private static string Excerpt(string s, int at) => s.Substring(at, Math.Min(12, s.Length - at)).Trim();

        private void ReadBase64(XElement data, string compression, uint[] gids, FileScope scope)
        {
            byte[] raw;
            try { raw = Convert.FromBase64String(data.Value.Trim()); }
            catch (FormatException ex) { throw Fail(data, scope, "the base64 tile data is damaged", ex); }
            int expected = gids.Length * 4;
            byte[] bytes;
            switch (compression)
            {
                case "": bytes = raw; break;
                case "zlib":
                case "gzip":
                {
                    // Like the editor, trust the stream's own header over the attribute.
                    bool isGzip = raw.Length >= 2 && raw[0] == 0x1F && raw[1] == 0x8B;
                    bytes = new byte[expected];
                    int got;
                    try
                    {
                        using var ms = new MemoryStream(raw);
                        using Stream z = isGzip ? new GZipStream(ms, CompressionMode.Decompress) : new ZLibStream(ms, CompressionMode.Decompress);
                        got = z.ReadAtLeast(bytes, expected, throwOnEndOfStream: false);
                        if (got == expected && z.ReadByte() >= 0) got = expected + 1;
                    }
                    catch (InvalidDataException ex) { throw Fail(data, scope, $"the {compression} tile data is damaged", ex); }
                    if (got != expected)
                        throw Fail(data, scope, got > expected ? $"the data holds more than the {gids.Length} tiles of the layer" : $"the data holds {got / 4.0:0.##} tiles, the layer needs {gids.Length}");
                    break;
                }
                case "zstd":
                    throw Fail(data, scope, "zstd-compressed tile data is not supported; save the layer with zlib, gzip or CSV");
                default:
                    throw Fail(data, scope, $"unknown compression \"{compression}\" (known: zlib, gzip)");
            }
            if (bytes.Length != expected)
                throw Fail(data, scope, $"the data holds {bytes.Length / 4.0:0.##} tiles, the layer needs {gids.Length}");
            for (int i = 0; i < gids.Length; i++)
                gids[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4));
        }

        // ---- objects ----

        private void ReadObjects(ObjectGroup og, XElement el, FileScope scope, bool resolveTiles)
        {
            foreach (var c in el.Elements())
            {
                if (c.Name.LocalName != "object") continue;
                var o = ReadObject(c, scope, resolveTiles);
                o.Layer = og;
                og.objects.Add(o);
            }
        }

        private TmxObject ReadObject(XElement el, FileScope scope, bool resolveTiles)
        {
            // A template supplies every attribute, shape and property the instance leaves out.
            XElement? tpl = null;
            FileScope tplScope = scope;
            uint tplGid = 0;
            string template = Str(el, "template");
            if (template.Length > 0) (tpl, tplScope, tplGid) = LoadTemplate(template, el, scope);

            string? Attr(string name) => el.Attribute(name)?.Value ?? tpl?.Attribute(name)?.Value;
            double Num(string name, double fallback)
            {
                if (el.Attribute(name) != null) return Double(el, name, fallback, scope);
                return tpl != null ? Double(tpl, name, fallback, tplScope) : fallback;
            }

            var o = new TmxObject
            {
                Id = Int(el, "id", 0, scope),
                Name = Attr("name") ?? "",
                Type = Attr("type") ?? Attr("class") ?? "",
                PixelX = Num("x", 0),
                PixelY = Num("y", 0),
                PixelWidth = Num("width", 0),
                PixelHeight = Num("height", 0),
                Rotation = Num("rotation", 0),
                Template = template,
                Line = LineOf(el),
            };
            var vis = el.Attribute("visible") != null ? el : tpl;
            o.Visible = vis == null || Bool(vis, "visible", true, vis == el ? scope : tplScope);
            o.Gid = el.Attribute("gid") != null ? UInt(el, "gid", scope) : tplGid;

            var shapeSource = HasShape(el) || tpl == null ? el : tpl;
            var shapeScope = shapeSource == el ? scope : tplScope;
            o.Shape = o.Gid != 0 ? TmxShape.Tile : TmxShape.Rectangle;
            foreach (var c in shapeSource.Elements())
            {
                switch (c.Name.LocalName)
                {
                    case "ellipse": o.Shape = TmxShape.Ellipse; break;
                    case "point": o.Shape = TmxShape.Point; break;
                    case "capsule": o.Shape = TmxShape.Capsule; break;
                    case "text": o.Shape = TmxShape.Text; o.Text = c.Value; break;
                    case "polygon": o.Shape = TmxShape.Polygon; o.Points = ReadPoints(c, shapeScope); break;
                    case "polyline": o.Shape = TmxShape.Polyline; o.Points = ReadPoints(c, shapeScope); break;
                }
            }

            var own = el.Element("properties");
            var inherited = tpl?.Element("properties");
            o.Properties = inherited == null ? (own == null ? TmxProperties.Empty : ReadProperties(own, scope))
                : Merge(ReadProperties(inherited, tplScope), own == null ? TmxProperties.Empty : ReadProperties(own, scope));

            if (o.Gid != 0 && resolveTiles)
            {
                var ts = Map.FindTileset(o.Gid, out int local);
                if (ts == null) throw Fail(el, scope, $"the tile id {o.Gid & TmxGid.IdMask} of the object belongs to no tileset");
                var tile = ts.GetTile(local);
                if (tile != null) o.TileProperties = tile.Properties;
                if (o.PixelWidth == 0 && o.PixelHeight == 0 && ts.TryGetSource(local, out _, out _, out _, out int w, out int h))
                {
                    o.PixelWidth = w;
                    o.PixelHeight = h;
                }
            }
            o.X = (float)(o.PixelX / Map.TileWidth);
            o.Y = (float)(o.PixelY / Map.TileHeight);
            o.Width = (float)(o.PixelWidth / Map.TileWidth);
            o.Height = (float)(o.PixelHeight / Map.TileHeight);
            return o;
        }

        private static bool HasShape(XElement el)
        {
            foreach (var c in el.Elements())
                if (c.Name.LocalName is "ellipse" or "point" or "capsule" or "text" or "polygon" or "polyline") return true;
            return false;
        }

        private static TmxProperties Merge(TmxProperties baseProps, TmxProperties overrides)
        {
            var list = new List<TmxProperty>();
            foreach (var p in baseProps.Items)
                list.Add(overrides.Find(p.Name) ?? p);
            foreach (var p in overrides.Items)
                if (!baseProps.Contains(p.Name)) list.Add(p);
            return new TmxProperties(list);
        }

        private (XElement obj, FileScope scope, uint gid) LoadTemplate(string reference, XElement at, FileScope scope)
        {
            var (root, tplScope) = LoadReferenced(reference, at, scope, "object template");
            if (root.Name.LocalName != "template") throw Fail(root, tplScope, "the file is not an object template (its root element is not <template>)");
            var obj = root.Element("object") ?? throw Fail(root, tplScope, "the template holds no <object>");
            if (obj.Attribute("template") != null) throw Fail(obj, tplScope, "a template cannot itself use a template");
            uint gid = 0;
            if (obj.Attribute("gid") != null)
            {
                // The template's gid counts from its own tileset's first gid; find that tileset in the map.
                gid = UInt(obj, "gid", tplScope);
                var tsEl = root.Element("tileset");
                if (tsEl == null) throw Fail(obj, tplScope, "the template shows a tile but names no tileset");
                int tplFirst = Int(tsEl, "firstgid", 1, tplScope);
                var src = tsEl.Attribute("source")?.Value;
                if (src == null) throw Fail(tsEl, tplScope, "the template's tileset must be an external .tsx file");
                string full = Path.GetFullPath(Path.Combine(tplScope.Folder, src.Replace('\\', '/')));
                var ts = Map.tilesets.FirstOrDefault(t => t.SourcePath == full)
                    ?? throw Fail(at, scope, $"the template \"{reference}\" uses the tileset \"{src}\", which the map does not include");
                long local = (gid & TmxGid.IdMask) - tplFirst;
                if (local < 0) throw Fail(obj, tplScope, $"the tile id {gid & TmxGid.IdMask} is below its tileset's first gid");
                gid = (gid & TmxGid.FlagMask) | (uint)(ts.FirstGid + local);
            }
            return (obj, tplScope, gid);
        }

        private Vector2[] ReadPoints(XElement el, FileScope scope)
        {
            var text = Str(el, "points");
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var pts = new Vector2[parts.Length];
            for (int i = 0; i < parts.Length; i++)
            {
                int comma = parts[i].IndexOf(',');
                if (comma < 0
                    || !double.TryParse(parts[i].AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out double x)
                    || !double.TryParse(parts[i].AsSpan(comma + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double y))
                    throw Fail(el, scope, $"the point \"{parts[i]}\" is not \"x,y\"");
                pts[i] = new Vector2((float)x, (float)y);
            }
            return pts;
        }

        // ---- properties ----

        private TmxProperties ReadProperties(XElement el, FileScope scope)
        {
            var list = new List<TmxProperty>();
            foreach (var p in el.Elements())
            {
                if (p.Name.LocalName != "property") continue;
                string name = Str(p, "name");
                string type = p.Attribute("type")?.Value ?? "string";
                var nested = p.Element("properties");
                var members = nested != null ? ReadProperties(nested, scope) : TmxProperties.Empty;
                // Multi-line strings are written as the element's text instead of a value attribute.
                string value = p.Attribute("value")?.Value ?? (nested != null || type == "class" ? "" : p.Value);
                list.Add(new TmxProperty(name, type, value, Str(p, "propertytype"), members));
            }
            return new TmxProperties(list);
        }
    }
}
