using System.Numerics;
using Hopscape.Engine.Tmx;
using Hopscape.Game.Scenes;

namespace Hopscape.Tools.Levels;

/// <summary>An axis-aligned rectangle in world units (y up).</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public float Width => X1 - X0;
    public float Height => Y1 - Y0;
    public Vector2 Center => new((X0 + X1) * 0.5f, (Y0 + Y1) * 0.5f);

    /// <summary>Overlap by more than <paramref name="eps"/> on both axes; touching does not count.</summary>
    public bool Overlaps(in Box o, float eps = 0.001f) =>
        X0 < o.X1 - eps && o.X0 < X1 - eps && Y0 < o.Y1 - eps && o.Y0 < Y1 - eps;

    public static Box Around(Vector2 c, float w, float h) => new(c.X - w / 2, c.Y - h / 2, c.X + w / 2, c.Y + h / 2);
}

/// <summary>
/// A level as the checker reads it: the map's width and its objects in tiles, wherever they came from
/// (a TMX file through our reader, or a map the generator is still holding).
/// </summary>
public sealed class MapModel
{
    /// <summary>World y of the map's top edge: the camera's half-height.</summary>
    public const float TopY = Hopscape.Game.Scenes.GameScene.CameraHalfHeight;

    public MapModel(string name, int width, int height, List<MapObject> objects, Dictionary<string, string>? properties = null)
    {
        Properties = properties ?? new Dictionary<string, string>();
        Name = name;
        Width = width;
        Height = height;
        Objects = objects;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public List<MapObject> Objects { get; }
    /// <summary>The map's own properties (level, world, theme, the set pieces it was built from).</summary>
    public Dictionary<string, string> Properties { get; }

    public IEnumerable<MapObject> Layer(string name) => Objects.Where(o => o.Layer == name);

    public MapObject? Find(string layer, string kind) =>
        Objects.FirstOrDefault(o => o.Layer == layer && o.Prop("1") == kind);

    /// <summary>Where the loader puts an object: (x, top − y).</summary>
    public static Vector2 World(MapObject o) => new(o.X, TopY - o.Y);

    /// <summary>The world rectangle of a box object (top-left corner, extending right and down).</summary>
    public static Box WorldBox(MapObject o) => new(o.X, TopY - o.Y - o.H, o.X + o.W, TopY - o.Y);

    public static MapModel FromTmx(TmxMap map)
    {
        var list = new List<MapObject>();
        foreach (var layer in map.Layers.OfType<ObjectGroup>())
            foreach (var o in layer.Objects)
                list.Add(new MapObject(layer.Name, o.Name, o.X, o.Y, o.Width, o.Height, o.Shape == TmxShape.Point,
                    o.Properties.Items.Select(p => (p.Name, p.Value)).ToArray()));
        var props = new Dictionary<string, string>();
        foreach (var p in map.Properties.Items) props[p.Name] = p.Value;
        return new MapModel(map.Name, map.Width, map.Height, list, props);
    }

    public static MapModel FromLevel(LevelMap map, string name)
    {
        var list = new List<MapObject>();
        foreach (var s in map.Solids) list.Add(new MapObject("physics", "", s.Col, s.Row, s.W, s.H, false, []));
        list.AddRange(map.Objects);
        return new MapModel(name, map.Width, LevelMap.Height, list, map.Properties.GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.Last().Value));
    }
}
