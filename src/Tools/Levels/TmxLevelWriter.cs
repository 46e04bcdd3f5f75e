/*
 * Turns a level map measured in tiles into the text of a TMX document. TilesetKinds reads a baked
 * .tsx file and maps kind strings to tile ids; Write loads one or two of these, places them end to
 * end in a single gid range, and hands TmxWriter the properties, tileset references, two tile
 * layers and object layers in that order. Layer and object ids come from counters that run during
 * the same pass, so the next ids given to the map header beforehand have to agree with them.
 */
using System.Globalization;
using System.Xml.Linq;
using Hopscape.Game.Level;

namespace Hopscape.Tools.Levels;

/// <summary>The tiles of one baked tileset, looked up by their "kind" property.</summary>
public sealed class TilesetKinds
{
    private readonly Dictionary<string, int> ids;

    private TilesetKinds(string name, Dictionary<string, int> ids, int count)
    {
        Name = name;
        this.ids = ids;
        TileCount = count;
    }

    public string Name { get; }
    public int TileCount { get; }

    /// <summary>
    /// The id is local to this tileset, so the caller must add the tileset's first gid. An unknown
    /// kind throws instead of yielding a wrong tile.
    /// </summary>
    public int Id(string kind) => ids.TryGetValue(kind, out int id)
        ? id
        : throw new InvalidOperationException($"tileset \"{Name}\" has no tile of kind \"{kind}\"");

    public static TilesetKinds Load(string folder, string name)
    {
        string path = Path.Combine(folder, name + ".tsx");
        if (!File.Exists(path)) throw new FileNotFoundException($"tileset \"{name}\" is missing: {path} (bake the art first)", path);
        var doc = XDocument.Load(path);
        var root = doc.Root ?? throw new InvalidDataException($"{path} is empty");
        var ids = new Dictionary<string, int>();
        foreach (var tile in root.Elements("tile"))
        {
            int id = int.Parse((string?)tile.Attribute("id") ?? "-1", CultureInfo.InvariantCulture);
            // When several tiles share a kind, the first in file order wins, because TryAdd leaves
            // an existing entry alone.
            foreach (var prop in tile.Elements("properties").Elements("property"))
                if ((string?)prop.Attribute("name") == "kind" && (string?)prop.Attribute("value") is { } kind)
                    ids.TryAdd(kind, id);
        }
        int count = int.Parse((string?)root.Attribute("tilecount") ?? "0", CultureInfo.InvariantCulture);
        return new TilesetKinds(name, ids, count);
    }
}

/// <summary>
/// Writes a <see cref="LevelMap"/> as a TMX document Tiled opens: external tilesets, CSV tile layers,
/// and the object layers in the order the game's loader reads them. The same map always gives the same bytes.
/// </summary>
public static class TmxLevelWriter
{
    private const int Px = 32;

    /// <summary>The object layers, in the order the loader processes them.</summary>
    public static readonly string[] ObjectLayers = Hopscape.Game.Level.MapLoader.LayerOrder;

    public static string Write(LevelMap map, string tilesetFolder)
    {
        var main = TilesetKinds.Load(tilesetFolder, map.Theme);
        var room = map.RoomTheme != null ? TilesetKinds.Load(tilesetFolder, map.RoomTheme) : null;
        // Gid 0 means an empty cell, so the main tileset starts at 1 and the room tileset follows
        // directly: with 40 main tiles the room's begin at 41.
        int roomFirstGid = 1 + main.TileCount;
        // The physics layer is kept even without objects, because the solids are written into it.
        var groups = ObjectLayers.Where(l => l == "physics" || map.Objects.Any(o => o.Layer == l)).ToList();
        int objectCount = map.Solids.Count + map.Objects.Count;
        // Layer ids 1 and 2 go to the tile layers and the groups start at 3, so with 4 groups the
        // last is 6 and the next free id is 7.
        var doc = TmxWriter.Map(map.Width, LevelMap.Height, Px, groups.Count + 3, objectCount + 1, tiledVersion: "1.10.2");
        doc.Add(TmxWriter.Properties(map.Properties.Select(p => (p.Key, p.Value))));
        doc.Add(TmxWriter.TilesetRef(1, $"tilesets/{main.Name}.tsx"));
        if (room != null) doc.Add(TmxWriter.TilesetRef(roomFirstGid, $"tilesets/{room.Name}.tsx"));

        // Columns from RoomStart onwards draw on the room tileset if one is loaded. With 40 main
        // tiles, local id 5 becomes gid 6 in the main part and 46 in the room.
        uint Gid(int c, string? kind)
        {
            if (kind == null) return 0;
            bool inRoom = room != null && map.RoomStart >= 0 && c >= map.RoomStart;
            return inRoom ? (uint)(roomFirstGid + room!.Id(kind)) : (uint)(1 + main.Id(kind));
        }
        doc.Add(TmxWriter.TileLayer(1, "background", map.Width, LevelMap.Height, (c, r) => Gid(c, map.Back[c, r])));
        doc.Add(TmxWriter.TileLayer(2, "ground", map.Width, LevelMap.Height, (c, r) => Gid(c, map.Ground[c, r])));

        int layerId = 3, objectId = 1;
        var none = Array.Empty<(string, string)>();
        foreach (var layer in groups)
        {
            var objects = new List<System.Xml.Linq.XElement>();
            // Solids come first in their layer and share the id counter with the named objects,
            // which keeps ids unique across layers.
            if (layer == "physics")
                foreach (var s in map.Solids)
                    objects.Add(TmxWriter.Object(objectId++, null, s.Col * Px, s.Row * Px, s.W * Px, s.H * Px, none));
            foreach (var o in map.Objects.Where(o => o.Layer == layer))
                objects.Add(TmxWriter.Object(objectId++, o.Name, o.X * Px, o.Y * Px, o.W * Px, o.H * Px,
                    o.Props.Select(p => (p.Item1, p.Item2)), point: o.IsPoint));
            doc.Add(TmxWriter.ObjectGroup(layerId++, layer, objects));
        }
        return TmxWriter.ToText(doc);
    }
}
