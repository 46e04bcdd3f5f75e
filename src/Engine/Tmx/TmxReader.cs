using System.Globalization;
using System.Xml.Linq;

namespace Hopscape.Engine.Tmx;

/// <summary>
/// Reads orthogonal TMX maps with their embedded or external tilesets and object templates. Everything is
/// checked while reading, so a map that parses can be built without surprises; a bad one raises a
/// <see cref="TmxException"/> that names the file, the element and the line.
/// </summary>
public static partial class TmxReader
{
    // Maps can come from strangers. These limits sit far above any level anyone would make, and keep the
    // worst file under them to well under a second of reading and a few hundred megabytes.

    /// <summary>Tile cells of the whole map, every tile layer together (one layer may hold them all).</summary>
    public const int MaxCells = 1 << 21;
    /// <summary>Size of a map, tileset or template file.</summary>
    public const int MaxDocumentBytes = 16 * 1024 * 1024;
    /// <summary>Elements of one document, whatever they are.</summary>
    public const int MaxElements = 1_000_000;
    /// <summary>Element nesting of one document.</summary>
    public const int MaxDepth = 128;
    /// <summary>Group layers inside group layers.</summary>
    public const int MaxGroupDepth = 64;
    /// <summary>Objects of the whole map.</summary>
    public const int MaxObjects = 100_000;
    /// <summary>Pixels of a tile's side, in the map and in tilesets.</summary>
    public const int MaxTileSize = 4096;
    /// <summary>Positions, sizes and offsets, in tiles either way from the origin.</summary>
    public const double MaxCoordinate = 1e6;

    /// <summary>Reads a map file; the maps folder defaults to the file's folder.</summary>
    public static TmxMap Load(string path, string? mapsFolder = null)
    {
        string full = Path.GetFullPath(path);
        string name = Path.GetFileName(full);
        string text;
        try { text = ReadDocument(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new TmxException(name, null, 0, "cannot read the file: " + ex.Message, ex);
        }
        return Parse(text, name, mapsFolder ?? Path.GetDirectoryName(full)!, full);
    }

    /// <summary>The text of a map, tileset or template file, refused when it is not a regular file or is too large.</summary>
    public static string ReadDocument(string path) => Storage.SafeFile.ReadText(path, MaxDocumentBytes);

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
        string baseFolder;
        try { baseFolder = documentPath != null ? TmxPaths.RealFolder(Path.GetDirectoryName(Path.GetFullPath(documentPath))!) : mapsReal; }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
        {
            throw new TmxException(documentName, null, 0, $"the map's folder cannot be used: {ex.Message}", ex);
        }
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

    private sealed partial class Context
    {
        private readonly string documentName;
        private readonly string mapsReal;
        private readonly Dictionary<string, (XElement root, FileScope scope)> xmlCache = new(StringComparer.Ordinal);
        private TmxTileset? lastTileset;
        private int drawIndex;
        private long cellsRead;
        private int objectsRead;
        public TmxMap Map = null!;

        public Context(string documentName, string mapsReal)
        {
            this.documentName = documentName;
            this.mapsReal = mapsReal;
        }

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
            if (Map.TileWidth > MaxTileSize || Map.TileHeight > MaxTileSize) throw Fail(root, scope, $"the tile size {Map.TileWidth}x{Map.TileHeight} is larger than {MaxTileSize} pixels");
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
    }
}
