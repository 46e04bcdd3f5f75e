using System.Numerics;

namespace Hopscape.Engine.Graphics;

/// <summary>A region of a texture with a pivot. Its atlas says how many texels make one world unit (32 unless it says otherwise).</summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 32f;

    public Sprite(string name, string texture, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "texels a world unit must be a positive number");
        Name = name; Texture = texture; X = x; Y = y; Width = width; Height = height; Pivot = pivot; PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    /// <summary>Path of the texture image, relative to the content folder (or absolute).</summary>
    public string Texture { get; }
    /// <summary>Pixel rectangle in the texture, top-left origin.</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>0..1 within the sprite, (0, 0) its bottom-left corner, (0.5, 0.5) its centre.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Texels of the texture to one world unit: the world art is stored at one texel an art pixel (16).</summary>
    public float PixelsPerUnit { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
    /// <summary>The sprite's rectangle in its own units, relative to the pivot.</summary>
    public Bounds2D LocalBounds
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return new Bounds2D(min, min + size);
        }
    }

    /// <summary>The picture's frame, for an interface picture drawn in nine pieces (none: stretched whole). Set by
    /// whoever knows the art's figures; it is the same for every engine sharing the sprite.</summary>
    public SliceBorder Border { get; set; }

    /// <summary>Stands in for a missing sprite: drawn as a flat magenta square so the fault is visible.</summary>
    public bool IsPlaceholder { get; private init; }

    internal static Sprite Placeholder(string name) =>
        new(name, "", 0, 0, 32, 32, new Vector2(0.5f, 0.5f)) { IsPlaceholder = true };

    // The renderer resolves the texture path to an id once per engine and keeps it here.
    internal int TextureId = -1;
    internal object? TextureOwner;

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>How much of each side of a picture is its frame, in texels: a framed picture is drawn in nine pieces, the
/// corners at their own size, the edges and the middle stretched between them (so they must be flat that way).</summary>
public readonly record struct SliceBorder(int Left, int Top, int Right, int Bottom)
{
    public SliceBorder(int all) : this(all, all, all, all) { }
    public bool IsNone => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}
