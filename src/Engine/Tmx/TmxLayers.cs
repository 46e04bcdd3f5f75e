using System.Numerics;
using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.Tmx;

/// <summary>What every layer has. Offsets are in pixels; the effective values include every enclosing group.</summary>
public abstract class TmxLayer
{
    public int Id { get; internal set; }
    /// <summary>The unique name: a later layer repeating an earlier name gets a number appended.</summary>
    public string Name { get; internal set; } = "";
    /// <summary>The name as written in the file.</summary>
    public string OriginalName { get; internal set; } = "";
    public string Class { get; internal set; } = "";
    public bool Visible { get; internal set; } = true;
    public float Opacity { get; internal set; } = 1;
    public double OffsetX { get; internal set; }
    public double OffsetY { get; internal set; }
    public Color? TintColor { get; internal set; }
    public GroupLayer? Parent { get; internal set; }
    /// <summary>Position among the drawn layers (groups not counted), in drawing order from the back.</summary>
    public int DrawIndex { get; internal set; }
    /// <summary>1-based line of the layer element in its file.</summary>
    public int Line { get; internal set; }
    public TmxProperties Properties { get; internal set; } = TmxProperties.Empty;

    public string GetProperty(string name) => Properties.Get(name);

    public bool EffectiveVisible => Visible && (Parent == null || Parent.EffectiveVisible);
    public float EffectiveOpacity => Opacity * (Parent?.EffectiveOpacity ?? 1f);
    public double EffectiveOffsetX => OffsetX + (Parent?.EffectiveOffsetX ?? 0);
    public double EffectiveOffsetY => OffsetY + (Parent?.EffectiveOffsetY ?? 0);

    /// <summary>The tint of the layer multiplied through its groups (white when none is set).</summary>
    public Color EffectiveTint
    {
        get
        {
            var own = TintColor ?? Color.White;
            if (Parent == null) return own;
            var p = Parent.EffectiveTint;
            return new Color(own.R * p.R, own.G * p.G, own.B * p.B, own.A * p.A);
        }
    }
}

/// <summary>A grid of global tile ids, row by row from the top-left, flip bits kept.</summary>
public sealed class TileLayer : TmxLayer
{
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>"csv", "base64" or "xml" (tile elements).</summary>
    public string Encoding { get; internal set; } = "xml";
    /// <summary>"", "zlib" or "gzip".</summary>
    public string Compression { get; internal set; } = "";
    public uint[] Data { get; internal set; } = Array.Empty<uint>();

    /// <summary>The raw gid (flip bits included) at column <paramref name="col"/>, row <paramref name="row"/> from the top.</summary>
    public uint GetGid(int col, int row) => Data[row * Width + col];
}

public sealed class ObjectGroup : TmxLayer
{
    internal readonly List<TmxObject> objects = new();

    /// <summary>The objects in document order.</summary>
    public IReadOnlyList<TmxObject> Objects => objects;
    public string DrawOrder { get; internal set; } = "topdown";
    public Color? Color { get; internal set; }
}

public sealed class ImageLayer : TmxLayer
{
    public TmxImage? Image { get; internal set; }
    public bool RepeatX { get; internal set; }
    public bool RepeatY { get; internal set; }
}

public sealed class GroupLayer : TmxLayer
{
    internal readonly List<TmxLayer> children = new();
    public IReadOnlyList<TmxLayer> Layers => children;
}

public enum TmxShape { Rectangle, Ellipse, Point, Polygon, Polyline, Tile, Text, Capsule }

/// <summary>
/// A map object. <see cref="X"/>, <see cref="Y"/>, <see cref="Width"/>, <see cref="Height"/> are the file's pixel values
/// divided by the map's tile width and height, y downwards from the map's top edge, for every shape alike. For a
/// rectangle or ellipse (x, y) is the top-left corner; for a tile object it is the bottom-left corner, as Tiled writes
/// it (<see cref="TopY"/> gives its top edge). The pixel values stay available unchanged for tools.
/// </summary>
public sealed class TmxObject
{
    internal static readonly Vector2[] NoPoints = Array.Empty<Vector2>();

    public int Id { get; internal set; }
    public string Name { get; internal set; } = "";
    /// <summary>The object's class as written ("type", or "class" in files of Tiled 1.9).</summary>
    public string Type { get; internal set; } = "";
    public TmxShape Shape { get; internal set; }
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public double PixelX { get; internal set; }
    public double PixelY { get; internal set; }
    public double PixelWidth { get; internal set; }
    public double PixelHeight { get; internal set; }
    /// <summary>Degrees clockwise around (x, y).</summary>
    public double Rotation { get; internal set; }
    /// <summary>The global tile id with its flip bits, 0 for objects that show no tile.</summary>
    public uint Gid { get; internal set; }
    public bool Visible { get; internal set; } = true;
    /// <summary>Polygon or polyline points in pixels, relative to (<see cref="PixelX"/>, <see cref="PixelY"/>), unrotated.</summary>
    public IReadOnlyList<Vector2> Points { get; internal set; } = NoPoints;
    /// <summary>The text of a text object.</summary>
    public string Text { get; internal set; } = "";
    /// <summary>The template file the object was made from, as written, or "".</summary>
    public string Template { get; internal set; } = "";
    public ObjectGroup? Layer { get; internal set; }
    public int Line { get; internal set; }
    /// <summary>The object's own properties (those of its template merged in).</summary>
    public TmxProperties Properties { get; internal set; } = TmxProperties.Empty;
    /// <summary>The properties of the tile a tile object shows, read when the object itself lacks a property.</summary>
    public TmxProperties TileProperties { get; internal set; } = TmxProperties.Empty;

    /// <summary>Top edge in tile units: <see cref="Y"/> minus the height for tile objects, <see cref="Y"/> otherwise.</summary>
    public float TopY => Shape == TmxShape.Tile ? Y - Height : Y;

    /// <summary>A property's value exactly as written (the tile's own for tile objects that lack it); "" when missing.</summary>
    public string GetProperty(string name)
    {
        var p = Properties.Find(name) ?? TileProperties.Find(name);
        return p?.Value ?? "";
    }

    /// <summary>
    /// The outline in tile units (y downwards, rotation applied): rectangle and tile corners, an ellipse as
    /// <paramref name="ellipseSegments"/> points, polygon or polyline points, the single point of a point object.
    /// </summary>
    public Vector2[] GetOutline(TmxMap map, int ellipseSegments = 16)
    {
        double tw = map.TileWidth, th = map.TileHeight;
        Vector2[] pts;
        switch (Shape)
        {
            case TmxShape.Point:
                return new[] { new Vector2(X, Y) };
            case TmxShape.Polygon:
            case TmxShape.Polyline:
                pts = new Vector2[Points.Count];
                for (int i = 0; i < pts.Length; i++) pts[i] = Points[i];
                break;
            case TmxShape.Ellipse:
            {
                int n = Math.Max(3, ellipseSegments);
                pts = new Vector2[n];
                double rx = PixelWidth / 2, ry = PixelHeight / 2;
                for (int i = 0; i < n; i++)
                {
                    double a = 2 * Math.PI * i / n;
                    pts[i] = new Vector2((float)(rx + rx * Math.Cos(a)), (float)(ry + ry * Math.Sin(a)));
                }
                break;
            }
            case TmxShape.Tile:
                pts = new[] { new Vector2(0, (float)-PixelHeight), new Vector2((float)PixelWidth, (float)-PixelHeight), new Vector2((float)PixelWidth, 0), Vector2.Zero };
                break;
            default:
                pts = new[] { Vector2.Zero, new Vector2((float)PixelWidth, 0), new Vector2((float)PixelWidth, (float)PixelHeight), new Vector2(0, (float)PixelHeight) };
                break;
        }
        double rad = Rotation * Math.PI / 180, c = Math.Cos(rad), s = Math.Sin(rad);
        for (int i = 0; i < pts.Length; i++)
        {
            double px = pts[i].X, py = pts[i].Y;
            double rx = px * c - py * s, ry = px * s + py * c;
            pts[i] = new Vector2((float)((PixelX + rx) / tw), (float)((PixelY + ry) / th));
        }
        return pts;
    }

    public override string ToString() => $"object {Id} \"{Name}\" ({Shape}) at {X}, {Y}";
}
