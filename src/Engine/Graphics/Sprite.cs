using System.Numerics;

namespace Hopscape.Engine.Graphics;

/// <summary>A region of a texture with a pivot. 32 pixels make one world unit.</summary>
public sealed class Sprite
{
    public const float PixelsPerUnit = 32f;

    public Sprite(string name, string texture, int x, int y, int width, int height, Vector2 pivot)
    {
        Name = name; Texture = texture; X = x; Y = y; Width = width; Height = height; Pivot = pivot;
    }

    public string Name { get; }
    /// <summary>Path of the texture image, relative to the content folder.</summary>
    public string Texture { get; }
    /// <summary>Pixel rectangle in the texture, top-left origin.</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>0..1 within the sprite, (0, 0) its bottom-left corner, (0.5, 0.5) its centre.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
    public override string ToString() => $"Sprite({Name})";
}
