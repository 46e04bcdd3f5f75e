using System.Numerics;

namespace Hopscape.Engine.Graphics;

/// <summary>A straight line of some width between two points, drawn in one colour.</summary>
public class LineRenderer : Drawable
{
    public Vector2 Start;
    public Vector2 End;
    /// <summary>In world units.</summary>
    public float Width = 0.1f;
    public Color Color = Color.White;
    /// <summary>False: the points are in the object's local space and move with it.</summary>
    public bool UseWorldSpace = true;

    public void SetPositions(Vector2 start, Vector2 end)
    {
        Start = start;
        End = end;
    }

    internal override void Emit(Renderer renderer, DrawList list, in Bounds2D view)
    {
        if (Width <= 0 || Color.A <= 0) return;
        Vector2 a = Start, b = End;
        if (!UseWorldSpace)
        {
            var m = renderer.DrawMatrix(GameObject);
            a = m.Transform(a);
            b = m.Transform(b);
        }
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) / len * (Width * 0.5f);
        var wb = Bounds2D.FromPoints(a + n, a - n, b + n, b - n);
        if (!view.Intersects(wb)) return;
        ref var q = ref list.NextWorld();
        q.Texture = TextureIds.Solid;
        q.P0 = a + n; q.P1 = b + n; q.P2 = b - n; q.P3 = a - n;
        q.T0 = q.T1 = q.T2 = q.T3 = Vector2.Zero;
        q.Color = Color;
        q.Source = this;
    }
}
