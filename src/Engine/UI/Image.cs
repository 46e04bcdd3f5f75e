using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.UI;

/// <summary>An element that shows something: a colour, and a button's state look on top of it.</summary>
public abstract class UiGraphic : UiElement, IAnimatedGraphic
{
    public Color Color = Color.White;
    /// <summary>Catches pointer hits (and so blocks what lies under it).</summary>
    public bool RaycastTarget = true;

    /// <summary>Set by a button that uses this graphic for its pressed and disabled look.</summary>
    internal Button? StateOwner;

    internal override bool IsHitTarget => RaycastTarget && IsActiveAndEnabled;

    internal Color FinalColor => StateOwner != null ? Color * StateOwner.CurrentTint : Color;

    Sprite? IAnimatedGraphic.AnimatedSprite { get => AnimatedSprite; set => AnimatedSprite = value; }
    Color IAnimatedGraphic.AnimatedColor { get => Color; set => Color = value; }
    internal virtual Sprite? AnimatedSprite { get => null; set { } }
}

/// <summary>Shows a sprite stretched over its rectangle, tinted by its colour; a plain colour rectangle without a sprite.
/// A sprite with a <see cref="Sprite.Border"/> is drawn in nine pieces instead, so its frame keeps its art pixels at any size.
/// Disabling the component hides the picture but not the children.</summary>
public class Image : UiGraphic
{
    public Sprite? Sprite;
    public bool FlipX;
    public bool FlipY;

    internal override Sprite? AnimatedSprite { get => Sprite; set => Sprite = value; }

    internal override void EmitUi(UiSystem ui, DrawList list)
    {
        var c = FinalColor;
        if (c.A <= 0) return;
        var r = new Bounds2D(-Pivot * LaidOutSize, (Vector2.One - Pivot) * LaidOutSize);
        // Canvas to screen is a scale and a y flip: build it as one affine map.
        var m = ui.ScreenMatrix(this);
        if (Sprite != null && !Sprite.Border.IsNone && !Sprite.IsPlaceholder)
        {
            EmitSliced(ui, list, Sprite, m, r, c);
            return;
        }
        ref var q = ref list.NextUi();
        if (Sprite == null)
            DrawList.FillRect(ref q, TextureIds.Solid, m, r.Min, r.Max, 0, 0, 1, 1, false, false, c, this);
        else
        {
            var rMin = r.Min; var rMax = r.Max;
            if (FlipX) (rMin.X, rMax.X) = (-rMin.X, -rMax.X);
            if (FlipY) (rMin.Y, rMax.Y) = (-rMin.Y, -rMax.Y);
            SpriteRenderer.EmitSprite(ui.Renderer, ref q, Sprite, m, rMin, rMax, false, false, c, this);
        }
    }

    private void EmitSliced(UiSystem ui, DrawList list, Sprite s, in Affine2 m, Bounds2D r, Color c)
    {
        // The corners at the interface's texel size; a rectangle too small for them shares it out between the two sides.
        var b = s.Border;
        float k = ui.TexelSize, w = r.Max.X - r.Min.X, h = r.Max.Y - r.Min.Y;
        float left = b.Left * k, right = b.Right * k, top = b.Top * k, bottom = b.Bottom * k;
        if (left + right > w) { float f = w / (left + right); left *= f; right *= f; }
        if (top + bottom > h) { float f = h / (top + bottom); top *= f; bottom *= f; }
        Span<float> xs = stackalloc float[] { r.Min.X, r.Min.X + left, r.Max.X - right, r.Max.X };
        // Rows from the top, as the texels run.
        Span<float> ys = stackalloc float[] { r.Max.Y, r.Max.Y - top, r.Min.Y + bottom, r.Min.Y };
        Span<int> us = stackalloc int[] { s.X, s.X + b.Left, s.X + s.Width - b.Right, s.X + s.Width };
        Span<int> vs = stackalloc int[] { s.Y, s.Y + b.Top, s.Y + s.Height - b.Bottom, s.Y + s.Height };
        int texture = ui.Renderer.TextureIdOf(s);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col] || ys[row] <= ys[row + 1] || us[col + 1] <= us[col] || vs[row + 1] <= vs[row]) continue;
                ref var q = ref list.NextUi();
                DrawList.FillRect(ref q, texture, m, new Vector2(xs[col], ys[row + 1]), new Vector2(xs[col + 1], ys[row]),
                    us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row], false, false, c, this);
            }
    }
}
