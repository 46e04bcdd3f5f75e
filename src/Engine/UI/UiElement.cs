using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.UI;

/// <summary>
/// A rectangle of the interface, laid out inside its parent object's element. Units are canvas units
/// (the canvas is 800 x 480 of them at its reference size), x to the right and y up.
/// <para>The anchors (0..1 of the parent's rectangle) give the anchor area; <see cref="SizeDelta"/> is how much
/// bigger than that area the rectangle is, and <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/>
/// away from the pivot's point of the anchor area. Offsets are the same thing said as edges:
/// <see cref="OffsetMin"/> is the (left, bottom) corner and <see cref="OffsetMax"/> the (right, top) corner, each relative
/// to its anchor corner.</para>
/// <para>Child objects with elements are child rectangles, drawn after their parent in child order. The object's
/// local scale scales the element about its pivot; its local position is not used (see <see cref="LocalPosition"/>).</para>
/// </summary>
public class UiElement : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>0..1 within the rectangle, (0, 0) its bottom-left corner.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    // Filled by the interface's layout pass: where the pivot is on the canvas and the accumulated scale.
    internal Vector2 CanvasPivot;
    internal Vector2 CanvasScale;
    internal Vector2 LaidOutSize;
    internal long LayoutFrame = -1;

    /// <summary>The element of the nearest parent object that has one (objects without an element in between are passed through).</summary>
    public UiElement? ParentElement
    {
        get
        {
            for (var o = GameObject.Parent; o != null; o = o.Parent)
            {
                var e = o.GetComponent<UiElement>();
                if (e != null) return e;
            }
            return null;
        }
    }

    /// <summary>The rectangle's current size in canvas units.</summary>
    public Vector2 RectSize => ComputeSize();

    /// <summary>The rectangle in its own coordinates: the pivot is (0, 0).</summary>
    public Bounds2D LocalRect
    {
        get
        {
            var s = ComputeSize();
            return new Bounds2D(-Pivot * s, (Vector2.One - Pivot) * s);
        }
    }

    /// <summary>Sets the rectangle's size as the current anchors stand.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (AnchorMax - AnchorMin) * ParentSize();

    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>Inset of the left edge from its anchor.</summary>
    public float Left { get => OffsetMin.X; set => OffsetMin = new Vector2(value, OffsetMin.Y); }
    /// <summary>Inset of the bottom edge from its anchor.</summary>
    public float Bottom { get => OffsetMin.Y; set => OffsetMin = new Vector2(OffsetMin.X, value); }
    /// <summary>Inset of the right edge from its anchor (positive moves the edge inwards).</summary>
    public float Right { get => -OffsetMax.X; set => OffsetMax = new Vector2(-value, OffsetMax.Y); }
    /// <summary>Inset of the top edge from its anchor (positive moves the edge inwards).</summary>
    public float Top { get => -OffsetMax.Y; set => OffsetMax = new Vector2(OffsetMax.X, -value); }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The pivot's position relative to the parent element's pivot; setting it moves <see cref="AnchoredPosition"/>.</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference() + AnchoredPosition;
        set => AnchoredPosition = value - AnchorReference();
    }

    /// <summary>A screen point (pixels, top-left origin) in this rectangle's own coordinates (pivot at 0, y up);
    /// false, with (0, 0), when the element is not on a shown canvas.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var ui = Engine.UI;
        if (!ui.EnsureLaidOut(this) || CanvasScale.X == 0 || CanvasScale.Y == 0)
        {
            local = Vector2.Zero;
            return false;
        }
        local = (ui.ScreenToCanvas(screen) - CanvasPivot) / CanvasScale;
        return true;
    }

    public Vector2 LocalToScreen(Vector2 local)
    {
        var ui = Engine.UI;
        ui.EnsureLaidOut(this);
        return ui.CanvasToScreen(CanvasPivot + local * CanvasScale);
    }

    /// <summary>The rectangle on the screen, in pixels (top-left origin).</summary>
    public Bounds2D ScreenRect
    {
        get
        {
            var r = LocalRect;
            var a = LocalToScreen(r.Min);
            var b = LocalToScreen(r.Max);
            return new Bounds2D(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>Only fingers on a touch screen hit it; the mouse passes through, as if it were not there.</summary>
    public bool TouchOnly;

    /// <summary>Takes part in pointer hit tests.</summary>
    internal virtual bool IsHitTarget => false;

    internal virtual void EmitUi(UiSystem ui, DrawList list) { }

    internal virtual Vector2 ComputeSize() => (AnchorMax - AnchorMin) * ParentSize() + SizeDelta;

    internal Vector2 ParentSize()
    {
        var p = ParentElement;
        return p != null ? p.ComputeSize() : Engine.UI.CanvasSize;
    }

    /// <summary>The point of the parent's rectangle the anchored position counts from, relative to the parent's pivot.</summary>
    internal Vector2 AnchorReference()
    {
        var p = ParentElement;
        if (p == null) return Vector2.Zero;
        var ps = p.ComputeSize();
        var parentMin = -p.Pivot * ps;
        var aMin = parentMin + AnchorMin * ps;
        var aMax = parentMin + AnchorMax * ps;
        return aMin + (aMax - aMin) * Pivot;
    }

    /// <summary>Corner <paramref name="local"/> of this element in screen pixels, from the last layout.</summary>
    internal Vector2 ScreenPoint(UiSystem ui, Vector2 local) => ui.CanvasToScreen(CanvasPivot + local * CanvasScale);
}
