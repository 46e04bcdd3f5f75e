using System.Numerics;

namespace Hopscape.Engine.Graphics;

/// <summary>Many tiles of one texture drawn as one batch (map layers). Tiles are in the object's local space.</summary>
public class TileMeshRenderer : Drawable
{
    private struct Tile
    {
        public Vector2 Min, Max;
        public Vector2 T0, T1, T2, T3;
    }

    private Tile[] tiles = new Tile[64];
    private int count;
    private Bounds2D localBounds;
    private string? resolvedFor;
    private int textureId;

    /// <summary>Path of the tileset image (absolute, or relative to the content folder).</summary>
    public string Texture = "";
    public Color Color = Color.White;

    public int TileCount => count;

    /// <summary>Adds a tile: its pixel rectangle in the texture and the local rectangle it covers, with the TMX flip flags
    /// (the diagonal flip applies first, then the horizontal and the vertical one).</summary>
    public virtual void AddTile(int srcX, int srcY, int srcW, int srcH, Vector2 localMin, Vector2 localMax, bool flipH, bool flipV, bool flipDiagonal)
    {
        if (count == tiles.Length) Array.Resize(ref tiles, tiles.Length * 2);
        ref var t = ref tiles[count++];
        t.Min = Vector2.Min(localMin, localMax);
        t.Max = Vector2.Max(localMin, localMax);
        t.T0 = TileTexel(0, 0, srcX, srcY, srcW, srcH, flipH, flipV, flipDiagonal);
        t.T1 = TileTexel(1, 0, srcX, srcY, srcW, srcH, flipH, flipV, flipDiagonal);
        t.T2 = TileTexel(1, 1, srcX, srcY, srcW, srcH, flipH, flipV, flipDiagonal);
        t.T3 = TileTexel(0, 1, srcX, srcY, srcW, srcH, flipH, flipV, flipDiagonal);
        localBounds = count == 1 ? new Bounds2D(t.Min, t.Max) : new Bounds2D(Vector2.Min(localBounds.Min, t.Min), Vector2.Max(localBounds.Max, t.Max));
    }

    public void ClearTiles() => count = 0;

    /// <summary>The texel shown at corner (u, v) of the drawn tile, u to the right and v downwards, both 0 or 1.
    /// Undoing the flips in reverse order: mirror the corner, then swap the axes for the diagonal flag.</summary>
    internal static Vector2 TileTexel(int u, int v, int srcX, int srcY, int srcW, int srcH, bool flipH, bool flipV, bool flipDiagonal)
    {
        int uu = flipH ? 1 - u : u, vv = flipV ? 1 - v : v;
        int s = flipDiagonal ? vv : uu, t = flipDiagonal ? uu : vv;
        return new Vector2(srcX + s * srcW, srcY + t * srcH);
    }

    internal override void Emit(Renderer renderer, DrawList list, in Bounds2D view)
    {
        if (count == 0 || Color.A <= 0) return;
        var m = renderer.DrawMatrix(GameObject);
        var lb = localBounds;
        var wb = Bounds2D.FromPoints(m.Transform(lb.Min), m.Transform(lb.Max), m.Transform(new Vector2(lb.Min.X, lb.Max.Y)), m.Transform(new Vector2(lb.Max.X, lb.Min.Y)));
        if (!view.Intersects(wb)) return;
        if (!ReferenceEquals(resolvedFor, Texture))
        {
            textureId = renderer.TextureIdOf(Texture);
            resolvedFor = Texture;
        }
        // Axis-aligned transforms (every map layer) cull each tile against the view cheaply.
        bool axisAligned = m.B == 0 && m.C == 0;
        for (int i = 0; i < count; i++)
        {
            ref var t = ref tiles[i];
            Vector2 p0, p1, p2, p3;
            if (axisAligned)
            {
                float x0 = m.A * t.Min.X + m.Tx, x1 = m.A * t.Max.X + m.Tx;
                float y0 = m.D * t.Min.Y + m.Ty, y1 = m.D * t.Max.Y + m.Ty;
                if (MathF.Max(x0, x1) < view.Min.X || MathF.Min(x0, x1) > view.Max.X || MathF.Max(y0, y1) < view.Min.Y || MathF.Min(y0, y1) > view.Max.Y) continue;
                p0 = new Vector2(x0, y1); p1 = new Vector2(x1, y1); p2 = new Vector2(x1, y0); p3 = new Vector2(x0, y0);
            }
            else
            {
                p0 = m.Transform(new Vector2(t.Min.X, t.Max.Y)); p1 = m.Transform(t.Max);
                p2 = m.Transform(new Vector2(t.Max.X, t.Min.Y)); p3 = m.Transform(t.Min);
            }
            ref var q = ref list.NextWorld();
            q.Texture = textureId;
            q.P0 = p0; q.P1 = p1; q.P2 = p2; q.P3 = p3;
            q.T0 = t.T0; q.T1 = t.T1; q.T2 = t.T2; q.T3 = t.T3;
            q.Color = Color;
            q.Source = this;
        }
    }
}
