using System.Globalization;
using System.Text;

namespace Hopscape.Game.Tests.Harness;

/// <summary>
/// Writes small TMX maps for tests: a size, and object layers of rectangles given in tiles (x, y from the
/// map's top-left, y downwards) with their string properties. No tilesets, so nothing else is needed on disk.
/// <code>new FixtureMap(40).Objects("bonus_blocks", o => o.At(5, 8).Prop("1", "coin")).ToTmx()</code>
/// </summary>
public sealed class FixtureMap
{
    private const int TilePixels = 32;
    private readonly List<(string name, List<FixtureObject> objects)> layers = new();
    private int nextId = 1;

    public FixtureMap(int width = 40, int height = 15)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Adds an object layer; each builder makes one object, in document order.</summary>
    public FixtureMap Objects(string layer, params Func<FixtureObject, FixtureObject>[] objects)
    {
        var list = new List<FixtureObject>();
        foreach (var make in objects) list.Add(make(new FixtureObject(nextId++)));
        layers.Add((layer, list));
        return this;
    }

    /// <summary>The usual player start, so enemies have a depth to take.</summary>
    public FixtureMap WithPlayer(float x = 2, float y = 10) => Objects("player", o => o.At(x, y));

    public string ToTmx()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.10\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{Width}\" height=\"{Height}\" tilewidth=\"{TilePixels}\" tileheight=\"{TilePixels}\" infinite=\"0\" nextlayerid=\"{layers.Count + 1}\" nextobjectid=\"{nextId}\">\n");
        int layerId = 1;
        foreach (var (name, objects) in layers)
        {
            sb.Append(inv, $" <objectgroup id=\"{layerId++}\" name=\"{name}\">\n");
            foreach (var o in objects) o.Write(sb);
            sb.Append(" </objectgroup>\n");
        }
        sb.Append("</map>\n");
        return sb.ToString();
    }

    public override string ToString() => ToTmx();
}

public sealed class FixtureObject
{
    private readonly List<(string name, string value)> props = new();
    private float x, y, w = 1, h = 1;

    public FixtureObject(int id) => Id = id;

    public int Id { get; }

    public FixtureObject At(float tileX, float tileY) { x = tileX; y = tileY; return this; }
    public FixtureObject Size(float tilesWide, float tilesHigh) { w = tilesWide; h = tilesHigh; return this; }
    public FixtureObject Prop(string name, string value) { props.Add((name, value)); return this; }

    internal void Write(StringBuilder sb)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"  <object id=\"{Id}\" x=\"{x * 32}\" y=\"{y * 32}\" width=\"{w * 32}\" height=\"{h * 32}\"");
        if (props.Count == 0) { sb.Append("/>\n"); return; }
        sb.Append(">\n   <properties>\n");
        foreach (var (name, value) in props)
            sb.Append(inv, $"    <property name=\"{System.Security.SecurityElement.Escape(name)}\" value=\"{System.Security.SecurityElement.Escape(value)}\"/>\n");
        sb.Append("   </properties>\n  </object>\n");
    }
}
