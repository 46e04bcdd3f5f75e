using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Graphics;

/// <summary>
/// An orthographic camera at its object's position. Without a set projection it shows
/// 2 × <see cref="OrthographicSize"/> units of height and as much width as the window's shape gives;
/// with <see cref="SetFixedAspect"/> or <see cref="SetProjection"/> it always shows the same world area,
/// stretched over whatever window there is.
/// </summary>
public sealed class Camera : Component
{
    private bool customProjection;
    private float left, right, bottom, top;
    private float? fixedAspect;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = 5f;
    public Color BackgroundColor = Color.Black;
    /// <summary>The bars around the view where the window's shape differs from it.</summary>
    public Color BarColor = Color.Black;
    public float NearClip = -100f;
    public float FarClip = 100f;

    public override void OnEnable() => Engine.Graphics.AddCamera(this);
    public override void OnDisable() => Engine.Graphics.RemoveCamera(this);

    /// <summary>Keeps the view at <paramref name="aspect"/> (width over height) whatever the window's shape.</summary>
    public void SetFixedAspect(float aspect)
    {
        customProjection = false;
        fixedAspect = aspect > 0 ? aspect : null;
    }

    /// <summary>Replaces the projection by the rectangle left..right, bottom..top around the camera.</summary>
    public void SetProjection(float left, float right, float bottom, float top)
    {
        if (right <= left || top <= bottom) throw new ArgumentException("projection rectangle is empty");
        this.left = left; this.right = right; this.bottom = bottom; this.top = top;
        customProjection = true;
        fixedAspect = null;
    }

    public void ResetProjection()
    {
        customProjection = false;
        fixedAspect = null;
    }

    /// <summary>Width over height of the view.</summary>
    public float Aspect
    {
        get
        {
            if (customProjection) return (right - left) / (top - bottom);
            if (fixedAspect.HasValue) return fixedAspect.Value;
            var s = Engine.Backend.ScreenSize;
            return s.Y > 0 ? s.X / s.Y : 1f;
        }
    }

    /// <summary>The world rectangle the camera shows now.</summary>
    public Bounds2D View
    {
        get
        {
            var p = GameObject.Position2;
            if (customProjection) return new Bounds2D(p + new Vector2(left, bottom), p + new Vector2(right, top));
            float hh = OrthographicSize, hw = hh * Aspect;
            return new Bounds2D(p - new Vector2(hw, hh), p + new Vector2(hw, hh));
        }
    }

    /// <summary>The world rectangle drawn this frame: <see cref="View"/> shifted with the camera's drawn position.</summary>
    public Bounds2D DrawnView
    {
        get
        {
            var v = View;
            var d = Engine.Graphics.DrawOffsetOf(GameObject);
            return d == Vector2.Zero ? v : new Bounds2D(v.Min + d, v.Max + d);
        }
    }

    public float ViewWidth => View.Size.X;
    public float ViewHeight => View.Size.Y;

    /// <summary>Screen pixels (top-left origin) of a world point, as drawn this frame.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var v = DrawnView;
        var s = Engine.Backend.ScreenSize;
        var size = v.Size;
        return new Vector2((world.X - v.Min.X) / size.X * s.X, (v.Max.Y - world.Y) / size.Y * s.Y);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var v = DrawnView;
        var s = Engine.Backend.ScreenSize;
        var size = v.Size;
        return new Vector2(v.Min.X + screen.X / s.X * size.X, v.Max.Y - screen.Y / s.Y * size.Y);
    }
}
