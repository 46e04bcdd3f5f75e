using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Graphics;

// Skeleton API: many tiles of one texture drawn as one batch (map layers).
public class TileMeshRenderer : Component
{
    /// <summary>Path of the tileset image (as the map reader resolved it).</summary>
    public string Texture = "";
    public string SortingLayer = "Default";
    public int SortingOrder;
    public Color Color = Color.White;

    /// <summary>Adds a tile: its pixel rectangle in the texture and the local rectangle it covers, with the TMX flip flags.</summary>
    public virtual void AddTile(int srcX, int srcY, int srcW, int srcH, Vector2 localMin, Vector2 localMax, bool flipH, bool flipV, bool flipDiagonal) { }
}
