using System.Numerics;
using Hopscape.Engine.Graphics;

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
}
