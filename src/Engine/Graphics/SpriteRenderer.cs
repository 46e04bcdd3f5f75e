using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Graphics;

/// <summary>Things an animation can change the picture and opacity of: sprite renderers and interface images and labels.</summary>
internal interface IAnimatedGraphic
{
    Sprite? AnimatedSprite { get; set; }
    Color AnimatedColor { get; set; }
}

/// <summary>
/// Draws a sprite at its object's transform. Mirroring (<see cref="FlipX"/>, <see cref="FlipY"/>) turns the
/// picture about its pivot; <see cref="Color"/> tints it and its alpha is the opacity.
/// </summary>
public class SpriteRenderer : Drawable, IAnimatedGraphic
{
    public Sprite? Sprite;
    public bool FlipX;
    public bool FlipY;
    public Color Color = Color.White;

    Sprite? IAnimatedGraphic.AnimatedSprite { get => Sprite; set => Sprite = value; }
    Color IAnimatedGraphic.AnimatedColor { get => Color; set => Color = value; }

    /// <summary>World rectangle of the shown sprite (a point at the object when there is no sprite).</summary>
    public Bounds2D Bounds
    {
        get
        {
            var m = GameObject.WorldMatrix;
            if (Sprite == null) return new Bounds2D(m.Translation, m.Translation);
            return WorldBounds(m, MirroredLocal(Sprite.LocalBounds));
        }
    }

    /// <summary>The local rectangle as drawn: mirroring turns it about the pivot.</summary>
    private Bounds2D MirroredLocal(Bounds2D b)
    {
        var min = b.Min;
        var max = b.Max;
        if (FlipX) (min.X, max.X) = (-max.X, -min.X);
        if (FlipY) (min.Y, max.Y) = (-max.Y, -min.Y);
        return new Bounds2D(min, max);
    }

    private static Bounds2D WorldBounds(in Affine2 m, Bounds2D b) =>
        Bounds2D.FromPoints(m.Transform(b.Min), m.Transform(b.Max),
            m.Transform(new Vector2(b.Min.X, b.Max.Y)), m.Transform(new Vector2(b.Max.X, b.Min.Y)));

    /// <summary>Drawn and inside the main camera's view.</summary>
    public bool IsVisible
    {
        get
        {
            var cam = Engine.Graphics.MainCamera;
            return cam != null && IsVisibleTo(cam);
        }
    }

    public bool IsVisibleTo(Camera camera) =>
        Sprite != null && IsActiveAndEnabled && camera.View.Intersects(Bounds);

    internal override void Emit(Renderer renderer, DrawList list, in Bounds2D view)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0) return;
        var m = renderer.DrawMatrix(GameObject);
        var b = sprite.LocalBounds;
        if (!view.Intersects(WorldBounds(m, MirroredLocal(b)))) return;
        EmitSprite(renderer, ref list.NextWorld(), sprite, m, b.Min, b.Max, FlipX, FlipY, Color, this);
    }

    internal static void EmitSprite(Renderer renderer, ref DrawQuad q, Sprite sprite, in Affine2 m, Vector2 min, Vector2 max,
        bool flipX, bool flipY, Color color, Component source)
    {
        if (sprite.IsPlaceholder)
            DrawList.FillRect(ref q, TextureIds.Solid, m, min, max, 0, 0, 1, 1, flipX, flipY, Color.Magenta * color, source);
        else
            DrawList.FillRect(ref q, renderer.TextureIdOf(sprite), m, min, max, sprite.X, sprite.Y, sprite.Width, sprite.Height,
                flipX, flipY, color, source);
    }
}
