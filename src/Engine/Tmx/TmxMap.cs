using System.Globalization;
using Hopscape.Engine.Graphics;

namespace Hopscape.Engine.Tmx;

/// <summary>
/// A map as read from a TMX document: size, tilesets and layers in document order. Object bounds are
/// offered in tile units (pixels divided by the map's tile size, y downwards from the map's top edge).
/// </summary>
public sealed class TmxMap
{
    internal readonly List<TmxLayer> layers = new();
    internal readonly List<TmxLayer> rootLayers = new();
    internal readonly List<TmxTileset> tilesets = new();

    /// <summary>The map document's name; the built map object carries it.</summary>
    public string Name { get; internal set; } = "";
    /// <summary>Full path of the document on disk, or null when the text came from elsewhere.</summary>
    public string? DocumentPath { get; internal set; }
    /// <summary>The folder every referenced file must stay inside.</summary>
    public string MapsFolder { get; internal set; } = "";
    public string Version { get; internal set; } = "";
    public string TiledVersion { get; internal set; } = "";
    public string Orientation { get; internal set; } = "orthogonal";
    public string RenderOrder { get; internal set; } = "right-down";
    /// <summary>Map width in tiles.</summary>
    public int Width { get; internal set; }
    /// <summary>Map height in tiles.</summary>
    public int Height { get; internal set; }
    /// <summary>Grid cell width in pixels.</summary>
    public int TileWidth { get; internal set; }
    /// <summary>Grid cell height in pixels.</summary>
    public int TileHeight { get; internal set; }
    public int NextObjectId { get; internal set; }
    public string Class { get; internal set; } = "";
    public Color? BackgroundColor { get; internal set; }
    public TmxProperties Properties { get; internal set; } = TmxProperties.Empty;

    /// <summary>Tilesets in ascending first gid.</summary>
    public IReadOnlyList<TmxTileset> Tilesets => tilesets;
    /// <summary>Every layer in document order, group layers included and followed by their children.</summary>
    public IReadOnlyList<TmxLayer> Layers => layers;
    /// <summary>The top-level layers (children of groups hang under their <see cref="GroupLayer"/>).</summary>
    public IReadOnlyList<TmxLayer> RootLayers => rootLayers;

    public string GetProperty(string name) => Properties.Get(name);

    /// <summary>
    /// The object layer of exactly this name (case counts), or null. Later layers that repeated a name were
    /// renamed with an appended number while reading, so only the first of equal names answers here.
    /// </summary>
    public ObjectGroup? GetObjectLayer(string exactName)
    {
        foreach (var l in layers)
            if (l.Name == exactName) return l as ObjectGroup;
        return null;
    }

    /// <summary>Any layer of exactly this name, or null.</summary>
    public TmxLayer? GetLayer(string exactName)
    {
        foreach (var l in layers)
            if (l.Name == exactName) return l;
        return null;
    }

    /// <summary>The tileset holding a global tile id (flip bits ignored), with the tile's local id; null for 0 or an unknown gid.</summary>
    public TmxTileset? FindTileset(uint gid, out int localId)
    {
        uint id = gid & TmxGid.IdMask;
        localId = -1;
        if (id == 0) return null;
        for (int i = tilesets.Count - 1; i >= 0; i--)
        {
            var t = tilesets[i];
            if (t.FirstGid <= id)
            {
                localId = (int)(id - (uint)t.FirstGid);
                return t.HasTile(localId) ? t : null;
            }
        }
        return null;
    }

    /// <summary>A one-line description for the log.</summary>
    public string Summary
    {
        get
        {
            int tileLayers = 0, objectLayers = 0, objects = 0, groups = 0, images = 0;
            foreach (var l in layers)
            {
                switch (l)
                {
                    case TileLayer: tileLayers++; break;
                    case ObjectGroup og: objectLayers++; objects += og.Objects.Count; break;
                    case GroupLayer: groups++; break;
                    case ImageLayer: images++; break;
                }
            }
            var s = string.Create(CultureInfo.InvariantCulture,
                $"map \"{Name}\": {Orientation} {Width}x{Height} tiles of {TileWidth}x{TileHeight} px, {tilesets.Count} tileset(s), {tileLayers} tile layer(s), {objectLayers} object layer(s) with {objects} object(s)");
            if (groups > 0) s += string.Create(CultureInfo.InvariantCulture, $", {groups} group(s)");
            if (images > 0) s += string.Create(CultureInfo.InvariantCulture, $", {images} image layer(s)");
            return s;
        }
    }

    public override string ToString() => Summary;
}

/// <summary>The flag bits of a global tile id.</summary>
public static class TmxGid
{
    public const uint FlipHorizontal = 0x80000000;
    public const uint FlipVertical = 0x40000000;
    public const uint FlipDiagonal = 0x20000000;
    /// <summary>Only meaningful on hexagonal maps; masked off everywhere else.</summary>
    public const uint RotateHex120 = 0x10000000;
    public const uint FlagMask = 0xF0000000;
    public const uint IdMask = 0x0FFFFFFF;

    public static uint Id(uint gid) => gid & IdMask;
    public static bool IsFlippedH(uint gid) => (gid & FlipHorizontal) != 0;
    public static bool IsFlippedV(uint gid) => (gid & FlipVertical) != 0;
    public static bool IsFlippedD(uint gid) => (gid & FlipDiagonal) != 0;
}

/// <summary>Custom properties in document order; names are compared without case, a missing one reads as "".</summary>
public sealed class TmxProperties
{
    public static readonly TmxProperties Empty = new(new List<TmxProperty>());
    private readonly List<TmxProperty> items;

    internal TmxProperties(List<TmxProperty> items) => this.items = items;

    public int Count => items.Count;
    public IReadOnlyList<TmxProperty> Items => items;

    /// <summary>The value exactly as written in the file, or "" when there is no such property.</summary>
    public string Get(string name) => Find(name)?.Value ?? "";

    public bool Contains(string name) => Find(name) != null;

    public TmxProperty? Find(string name)
    {
        foreach (var p in items)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }
}

/// <summary>
/// One custom property. <see cref="Value"/> is the text as written (bool "true", int "12", colour
/// "#ff336699", a file path, an object id, a multi-line string). Class properties keep their members.
/// </summary>
public sealed record TmxProperty(string Name, string Type, string Value, string PropertyType, TmxProperties Members);

/// <summary>A tileset: one image cut into a grid, or a collection of single images.</summary>
public sealed class TmxTileset
{
    internal readonly Dictionary<int, TmxTile> tiles = new();

    public int FirstGid { get; internal set; }
    public string Name { get; internal set; } = "";
    public string Class { get; internal set; } = "";
    /// <summary>The external .tsx path (as written in the map), or null for an embedded tileset.</summary>
    public string? Source { get; internal set; }
    /// <summary>Full path of the .tsx, or null.</summary>
    public string? SourcePath { get; internal set; }
    public int TileWidth { get; internal set; }
    public int TileHeight { get; internal set; }
    public int Spacing { get; internal set; }
    public int Margin { get; internal set; }
    public int TileCount { get; internal set; }
    public int Columns { get; internal set; }
    public int TileOffsetX { get; internal set; }
    public int TileOffsetY { get; internal set; }
    /// <summary>"unspecified" (bottom-left on orthogonal maps), "topleft", "top", ... "bottomright".</summary>
    public string ObjectAlignment { get; internal set; } = "unspecified";
    /// <summary>The single image of a grid tileset, or null for an image collection.</summary>
    public TmxImage? Image { get; internal set; }
    public TmxProperties Properties { get; internal set; } = TmxProperties.Empty;
    /// <summary>Tiles that carry something of their own (properties, image, type, collision shapes, animation), by local id.</summary>
    public IReadOnlyDictionary<int, TmxTile> Tiles => tiles;
    /// <summary>One past the highest global id this tileset answers for.</summary>
    public long EndGid { get; internal set; }
    internal int IdSpan;

    public bool IsImageCollection => Image == null;

    public bool HasTile(int localId) =>
        localId >= 0 && (Image != null ? localId < TileCount : tiles.TryGetValue(localId, out var t) && t.Image != null);

    public TmxTile? GetTile(int localId) => tiles.TryGetValue(localId, out var t) ? t : null;

    /// <summary>The image a tile is cut from and its pixel rectangle in it; false when the tileset has no such tile.</summary>
    public bool TryGetSource(int localId, out TmxImage image, out int x, out int y, out int w, out int h)
    {
        x = y = w = h = 0;
        image = null!;
        if (Image != null)
        {
            if (localId < 0 || localId >= TileCount || Columns <= 0) return false;
            image = Image;
            x = Margin + localId % Columns * (TileWidth + Spacing);
            y = Margin + localId / Columns * (TileHeight + Spacing);
            w = TileWidth;
            h = TileHeight;
            return true;
        }
        if (!tiles.TryGetValue(localId, out var t) || t.Image == null) return false;
        image = t.Image;
        x = t.SubX;
        y = t.SubY;
        w = t.SubWidth > 0 ? t.SubWidth : t.Image.Width;
        h = t.SubHeight > 0 ? t.SubHeight : t.Image.Height;
        return true;
    }
}

/// <summary>A tile of a tileset with something of its own.</summary>
public sealed class TmxTile
{
    public int Id { get; internal set; }
    /// <summary>The tile's class ("type" in most versions, "class" in 1.9).</summary>
    public string Type { get; internal set; } = "";
    public double Probability { get; internal set; } = 1;
    public TmxProperties Properties { get; internal set; } = TmxProperties.Empty;
    /// <summary>The tile's own image (image collection tilesets).</summary>
    public TmxImage? Image { get; internal set; }
    public int SubX { get; internal set; }
    public int SubY { get; internal set; }
    public int SubWidth { get; internal set; }
    public int SubHeight { get; internal set; }
    /// <summary>Collision shapes drawn in the editor, in pixels relative to the tile's top-left.</summary>
    public ObjectGroup? ObjectGroup { get; internal set; }
    public IReadOnlyList<TmxFrame> Animation { get; internal set; } = Array.Empty<TmxFrame>();
}

public readonly record struct TmxFrame(int TileId, int DurationMs);

/// <summary>An image file a tileset or image layer refers to.</summary>
public sealed class TmxImage
{
    /// <summary>The path as written in the file.</summary>
    public string Source { get; internal set; } = "";
    /// <summary>The resolved full path, checked to exist inside the maps folder.</summary>
    public string Path { get; internal set; } = "";
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>Colour key (transparent colour), or null.</summary>
    public Color? Trans { get; internal set; }
}
