using System.Xml.Linq;
using Hopscape.Tools.Levels;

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
        var map = TmxWriter.Map(Width, Height, TilePixels, layers.Count + 1, nextId);
        int layerId = 1;
        foreach (var (name, objects) in layers)
            map.Add(TmxWriter.ObjectGroup(layerId++, name, objects.Select(o => o.ToElement())));
        return TmxWriter.ToText(map);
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

    internal XElement ToElement() => TmxWriter.Object(Id, null, x * 32, y * 32, w * 32, h * 32, props);
}
