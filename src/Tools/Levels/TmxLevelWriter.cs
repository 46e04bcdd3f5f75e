using System.Globalization;
using System.Security;
using System.Text;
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
        int roomFirstGid = 1 + main.TileCount;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var groups = ObjectLayers.Where(l => l == "physics" || map.Objects.Any(o => o.Layer == l)).ToList();
        int objectCount = map.Solids.Count + map.Objects.Count;
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append(inv, $"<map version=\"1.10\" tiledversion=\"1.10.2\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{map.Width}\" height=\"{LevelMap.Height}\" tilewidth=\"{Px}\" tileheight=\"{Px}\" infinite=\"0\" nextlayerid=\"{groups.Count + 3}\" nextobjectid=\"{objectCount + 1}\">\n");
        sb.Append(" <properties>\n");
        foreach (var (k, v) in map.Properties) sb.Append(inv, $"  <property name=\"{Esc(k)}\" value=\"{Esc(v)}\"/>\n");
        sb.Append(" </properties>\n");
        sb.Append(inv, $" <tileset firstgid=\"1\" source=\"tilesets/{main.Name}.tsx\"/>\n");
        if (room != null) sb.Append(inv, $" <tileset firstgid=\"{roomFirstGid}\" source=\"tilesets/{room.Name}.tsx\"/>\n");

        uint Gid(int c, string? kind)
        {
            if (kind == null) return 0;
            bool inRoom = room != null && map.RoomStart >= 0 && c >= map.RoomStart;
            return inRoom ? (uint)(roomFirstGid + room!.Id(kind)) : (uint)(1 + main.Id(kind));
        }
        TileLayer(sb, 1, "background", map, (c, r) => Gid(c, map.Back[c, r]));
        TileLayer(sb, 2, "ground", map, (c, r) => Gid(c, map.Ground[c, r]));

        int layerId = 3, objectId = 1;
        foreach (var layer in groups)
        {
            sb.Append(inv, $" <objectgroup id=\"{layerId++}\" name=\"{layer}\">\n");
            if (layer == "physics")
                foreach (var s in map.Solids)
                    sb.Append(inv, $"  <object id=\"{objectId++}\" x=\"{s.Col * Px}\" y=\"{s.Row * Px}\" width=\"{s.W * Px}\" height=\"{s.H * Px}\"/>\n");
            foreach (var o in map.Objects.Where(o => o.Layer == layer))
                WriteObject(sb, objectId++, o);
            sb.Append(" </objectgroup>\n");
        }
        sb.Append("</map>\n");
        return sb.ToString();
    }

    private static void TileLayer(StringBuilder sb, int id, string name, LevelMap map, Func<int, int, uint> gid)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $" <layer id=\"{id}\" name=\"{name}\" width=\"{map.Width}\" height=\"{LevelMap.Height}\">\n");
        sb.Append("  <data encoding=\"csv\">\n");
        for (int r = 0; r < LevelMap.Height; r++)
        {
            for (int c = 0; c < map.Width; c++)
            {
                sb.Append(gid(c, r).ToString(inv));
                if (c < map.Width - 1 || r < LevelMap.Height - 1) sb.Append(',');
            }
            sb.Append('\n');
        }
        sb.Append("</data>\n");
        sb.Append(" </layer>\n");
    }

    private static void WriteObject(StringBuilder sb, int id, MapObject o)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"  <object id=\"{id}\"");
        if (o.Name.Length > 0) sb.Append(inv, $" name=\"{Esc(o.Name)}\"");
        sb.Append(inv, $" x=\"{Pixels(o.X)}\" y=\"{Pixels(o.Y)}\"");
        if (!o.IsPoint) sb.Append(inv, $" width=\"{Pixels(o.W)}\" height=\"{Pixels(o.H)}\"");
        if (o.Props.Length == 0 && !o.IsPoint)
        {
            sb.Append("/>\n");
            return;
        }
        sb.Append(">\n");
        if (o.Props.Length > 0)
        {
            sb.Append("   <properties>\n");
            foreach (var (k, v) in o.Props) sb.Append(inv, $"    <property name=\"{Esc(k)}\" value=\"{Esc(v)}\"/>\n");
            sb.Append("   </properties>\n");
        }
        if (o.IsPoint) sb.Append("   <point/>\n");
        sb.Append("  </object>\n");
    }

    private static string Pixels(float tiles) => (MathF.Round(tiles * Px * 100f) / 100f).ToString("0.##", CultureInfo.InvariantCulture);

    private static string Esc(string s) => SecurityElement.Escape(s) ?? "";
}
