using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Graphics;

/// <summary>
/// One textured quad. Corners run top-left, top-right, bottom-right, bottom-left as the picture is meant
/// to be seen; each corner carries its texel coordinate (pixels, top-left origin), so mirroring and the
/// tile flips are already folded in. World quads are in world units (y up), interface quads in screen pixels (y down).
/// </summary>
public struct DrawQuad
{
    public int Texture;
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public Color Color;
    /// <summary>The component that produced the quad (for inspection in tests).</summary>
    public Component? Source;
}

/// <summary>The texture ids every engine shares: the flat colour and the pixel font.</summary>
public static class TextureIds
{
    /// <summary>A flat colour: the backend draws the quad untextured.</summary>
    public const int Solid = 0;
    /// <summary>The pixel font's glyph sheet, built by the backend from <see cref="UI.PixelFont"/>.</summary>
    public const int Font = 1;
}

/// <summary>One engine's texture ids: a path gets its id the first time it is drawn and keeps it.</summary>
public sealed class TextureTable
{
    private readonly Dictionary<string, int> byPath = new(StringComparer.Ordinal);
    private readonly List<string> paths = new() { "", "" };

    public int Get(string fullPath)
    {
        if (byPath.TryGetValue(fullPath, out int id)) return id;
        id = paths.Count;
        paths.Add(fullPath);
        byPath[fullPath] = id;
        return id;
    }

    public string PathOf(int id) => id >= 0 && id < paths.Count ? paths[id] : "";
}

/// <summary>
/// Everything one frame shows: the world quads in drawing order seen through the main camera's view,
/// then the interface quads in screen pixels. The engine reuses one list; read it before the next frame.
/// </summary>
public sealed class DrawList
{
    private DrawQuad[] world = new DrawQuad[256];
    private DrawQuad[] ui = new DrawQuad[256];

    public int WorldCount { get; private set; }
    public int UiCount { get; private set; }
    public ReadOnlySpan<DrawQuad> World => new(world, 0, WorldCount);
    public ReadOnlySpan<DrawQuad> Ui => new(ui, 0, UiCount);

    /// <summary>False when no camera is active: only the interface is drawn.</summary>
    public bool HasCamera { get; internal set; }
    /// <summary>The world rectangle the camera shows; a backend keeps its shape (pixels square) inside any window.</summary>
    public Bounds2D View { get; internal set; }
    public Color ClearColor { get; internal set; } = Color.Black;
    /// <summary>The colour of the bars a window of another shape shows around the picture.</summary>
    public Color BarColor { get; internal set; } = Color.Black;
    public Vector2 ScreenSize { get; internal set; }

    /// <summary>The file a texture id stands for, in the engine that built this list.</summary>
    public string TexturePath(int id) => Textures.PathOf(id);

    internal TextureTable Textures { get; }

    internal DrawList(TextureTable textures) => Textures = textures;

    public Vector2 WorldToScreen(Vector2 p)
    {
        var size = View.Size;
        return new Vector2((p.X - View.Min.X) / size.X * ScreenSize.X, (View.Max.Y - p.Y) / size.Y * ScreenSize.Y);
    }

    public void Clear()
    {
        // Drop references so destroyed components are not kept alive by the reused arrays.
        Array.Clear(world, 0, WorldCount);
        Array.Clear(ui, 0, UiCount);
        WorldCount = 0;
        UiCount = 0;
        HasCamera = false;
    }

    internal ref DrawQuad NextWorld()
    {
        if (WorldCount == world.Length) Array.Resize(ref world, world.Length * 2);
        return ref world[WorldCount++];
    }

    internal ref DrawQuad NextUi()
    {
        if (UiCount == ui.Length) Array.Resize(ref ui, ui.Length * 2);
        return ref ui[UiCount++];
    }

    /// <summary>A rectangle under an affine transform, texel rectangle mapped straight on (flips mirror the geometry).</summary>
    internal static void FillRect(ref DrawQuad q, int texture, in Affine2 m, Vector2 min, Vector2 max,
        float tx, float ty, float tw, float th, bool flipX, bool flipY, Color color, Component? source)
    {
        float x0 = min.X, x1 = max.X, y0 = min.Y, y1 = max.Y;
        if (flipX) { x0 = -x0; x1 = -x1; }
        if (flipY) { y0 = -y0; y1 = -y1; }
        q.Texture = texture;
        q.P0 = m.Transform(new Vector2(x0, y1));
        q.P1 = m.Transform(new Vector2(x1, y1));
        q.P2 = m.Transform(new Vector2(x1, y0));
        q.P3 = m.Transform(new Vector2(x0, y0));
        q.T0 = new Vector2(tx, ty);
        q.T1 = new Vector2(tx + tw, ty);
        q.T2 = new Vector2(tx + tw, ty + th);
        q.T3 = new Vector2(tx, ty + th);
        q.Color = color;
        q.Source = source;
    }
}
