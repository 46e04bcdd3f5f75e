using System.Globalization;

namespace Hopscape.Tools.Levels;

/// <summary>One object of an object layer, in tiles (x right, y down from the map's top edge).</summary>
/// <remarks>
/// A point stands where the spawned template's origin goes; a box is a rectangle given by its top-left
/// corner and size (the layers whose templates take their collider from the map rectangle).
/// </remarks>
public sealed record MapObject(string Layer, string Name, float X, float Y, float W, float H, bool IsPoint, (string Key, string Value)[] Props)
{
    public string Prop(string key)
    {
        foreach (var (k, v) in Props) if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return v;
        return "";
    }
}

/// <summary>A solid rectangle of the "physics" layer, in whole tiles; Row is the top row.</summary>
public readonly record struct Solid(int Col, int Row, int W, int H);

/// <summary>
/// A level while it is being made: its tiles, solid ground and objects, in map coordinates. The generator
/// fills it, <see cref="TmxLevelWriter"/> writes it. Columns from <see cref="RoomStart"/> on belong to the
/// bonus room and are drawn with the room's tileset.
/// </summary>
public sealed class LevelMap
{
    public const int Height = 15;

    public LevelMap(int level, int width, string theme, string? roomTheme)
    {
        Level = level;
        Width = width;
        Theme = theme;
        RoomTheme = roomTheme;
        Ground = new string?[width, Height];
        Back = new string?[width, Height];
        Front = new string?[width, Height];
        SolidCells = new bool[width, Height];
    }

    public int Level { get; }
    public int Width { get; }
    public string Theme { get; }
    public string? RoomTheme { get; }
    /// <summary>First column of the bonus room (its x is the room's start), or -1 for a level without one.</summary>
    public int RoomStart { get; set; } = -1;
    /// <summary>Tile kinds per cell: scenery behind, the ground and pipes, and liquid in front.</summary>
    public string?[,] Back { get; }
    public string?[,] Ground { get; }
    public string?[,] Front { get; }
    public bool[,] SolidCells { get; }
    public List<Solid> Solids { get; } = new();
    public List<MapObject> Objects { get; } = new();
    /// <summary>Free-form facts written into the map's properties, for the reader of the file.</summary>
    public List<(string Key, string Value)> Properties { get; } = new();

    public bool Inside(int c, int r) => c >= 0 && c < Width && r >= 0 && r < Height;

    public bool IsSolid(int c, int r) => Inside(c, r) && SolidCells[c, r];

    /// <summary>Adds a solid rectangle to the physics layer and marks its cells.</summary>
    public void AddSolid(int col, int row, int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        Solids.Add(new Solid(col, row, w, h));
        for (int c = col; c < col + w; c++)
            for (int r = row; r < row + h; r++)
                if (Inside(c, r)) SolidCells[c, r] = true;
    }

    public void Point(string layer, string name, float x, float y, params (string, string)[] props) =>
        Objects.Add(new MapObject(layer, name, x, y, 0, 0, true, props));

    public void Box(string layer, string name, float x, float y, float w, float h, params (string, string)[] props) =>
        Objects.Add(new MapObject(layer, name, x, y, w, h, false, props));

    /// <summary>Whether a tile column is free of solids and objects in the given rows (for placing things).</summary>
    public bool ClearCells(int c0, int c1, int r0, int r1)
    {
        for (int c = c0; c <= c1; c++)
            for (int r = r0; r <= r1; r++)
                if (!Inside(c, r) || SolidCells[c, r]) return false;
        return true;
    }

    /// <summary>The top solid row of a column at or below <paramref name="fromRow"/>, or -1.</summary>
    public int SurfaceRow(int c, int fromRow = 0)
    {
        for (int r = Math.Max(0, fromRow); r < Height; r++) if (IsSolid(c, r)) return r;
        return -1;
    }

    public static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
