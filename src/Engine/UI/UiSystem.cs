using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.UI;

/// <summary>
/// The interface: lays out every canvas tree each frame, routes pointer events to the topmost element under
/// each pointer (before the frame's updates, whatever the time scale) and adds the interface to the draw list.
/// The canvas scale is "fit": the 800 x 480 reference area always fits the window at one uniform scale.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 800f;
    public const float ReferenceHeight = 480f;

    private sealed class PointerTrack
    {
        public int Id;
        public bool Down;
        public bool Seen;
        public Vector2 Position;
        public GameObject? Press;
        public GameObject? Over;
    }

    private enum PointerKind { Down, Up, Enter, Exit, Drag }

    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> roots = new();
    private readonly List<UiElement> order = new();
    private readonly List<PointerTrack> pointers = new();
    private readonly List<IPointerHandler> handlerBuffer = new();
    private long layoutSerial;
    private bool dispatching;
    private bool pointerEventSent;

    private readonly FocusNavigator navigator;

    internal UiSystem(GameEngine engine)
    {
        this.engine = engine;
        navigator = new FocusNavigator(engine);
    }

    /// <summary>The screen the keyboard and gamepad drive now, or null in play (or under a loading screen).</summary>
    public FocusScope? ActiveFocusScope => navigator.ActiveScope;
    /// <summary>The focus highlight is drawn (the keys were used since the last press of the mouse).</summary>
    public bool FocusHighlightShown => navigator.HighlightShown;

    internal Renderer Renderer => engine.Graphics;

    /// <summary>Canvas units a texel of the interface's pictures covers where a picture keeps its own size (the
    /// corners of a picture drawn in nine pieces). The game sets it to its art pixel.</summary>
    public float TexelSize { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>The canvas in canvas units: the reference size widened or heightened to the window's shape.</summary>
    public Vector2 CanvasSize { get; private set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Elements laid out in the last pass, back to front.</summary>
    public int ElementCount => order.Count;

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    private void UpdateScale()
    {
        var s = engine.Backend.ScreenSize;
        if (s.X <= 0 || s.Y <= 0)
        {
            Scale = 1f;
            CanvasSize = new Vector2(ReferenceWidth, ReferenceHeight);
            return;
        }
        Scale = MathF.Min(s.X / ReferenceWidth, s.Y / ReferenceHeight);
        CanvasSize = s / Scale;
    }

    /// <summary>Canvas units (origin at the centre, y up) of a screen pixel position.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        UpdateScale();
        return new Vector2(screen.X / Scale - CanvasSize.X * 0.5f, CanvasSize.Y * 0.5f - screen.Y / Scale);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        UpdateScale();
        return new Vector2((canvas.X + CanvasSize.X * 0.5f) * Scale, (CanvasSize.Y * 0.5f - canvas.Y) * Scale);
    }

    /// <summary>The map from an element's own coordinates to screen pixels, as of the last layout.</summary>
    internal Affine2 ScreenMatrix(UiElement e) => new(
        e.CanvasScale.X * Scale, 0, 0, -e.CanvasScale.Y * Scale,
        (e.CanvasPivot.X + CanvasSize.X * 0.5f) * Scale, (CanvasSize.Y * 0.5f - e.CanvasPivot.Y) * Scale);

    private static readonly Comparison<Canvas> canvasOrder = (a, b) =>
    {
        int o = a.SortingOrder.CompareTo(b.SortingOrder);
        return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
    };

    internal void Layout()
    {
        UpdateScale();
        layoutSerial++;
        order.Clear();
        roots.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.IsRoot) roots.Add(c);
        // Insertion sort: a handful of canvases, and no allocation.
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            int j = i - 1;
            while (j >= 0 && canvasOrder(roots[j], c) > 0) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = c;
        }
        foreach (var c in roots)
        {
            var sc = c.GameObject.LocalScale;
            c.CanvasPivot = Vector2.Zero;
            c.CanvasScale = new Vector2(sc.X, sc.Y);
            c.LaidOutSize = CanvasSize;
            c.LayoutFrame = layoutSerial;
            order.Add(c);
            Walk(c.GameObject, c);
        }
    }

    private void Walk(GameObject go, UiElement parent)
    {
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var el = ElementOf(child);
            if (el == null)
            {
                Walk(child, parent);
                continue;
            }
            var ps = parent.LaidOutSize;
            var parentMin = -parent.Pivot * ps;
            var aMin = parentMin + el.AnchorMin * ps;
            var aMax = parentMin + el.AnchorMax * ps;
            var localPivot = aMin + (aMax - aMin) * el.Pivot + el.AnchoredPosition;
            var sc = child.LocalScale;
            el.LaidOutSize = (el.AnchorMax - el.AnchorMin) * ps + el.SizeDelta;
            el.CanvasPivot = parent.CanvasPivot + parent.CanvasScale * localPivot;
            el.CanvasScale = parent.CanvasScale * new Vector2(sc.X, sc.Y);
            el.LayoutFrame = layoutSerial;
            order.Add(el);
            Walk(child, el);
        }
    }

    private static UiElement? ElementOf(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && !e.IsDestroyed) return e;
        return null;
    }

    /// <summary>Lays out again unless pointer events are being delivered (they see the layout of the frame's start).</summary>
    internal bool EnsureLaidOut(UiElement e)
    {
        if (!dispatching || e.LayoutFrame != layoutSerial) Layout();
        return e.LayoutFrame == layoutSerial && e.GameObject.ActiveInHierarchy;
    }

    /// <summary>The object that would receive a press at <paramref name="screen"/>: the topmost hit element's object or its
    /// nearest parent with a pointer handler; null over empty space or an element that only blocks.</summary>
    public GameObject? Raycast(Vector2 screen, bool touch = false)
    {
        if (!dispatching) Layout();
        var canvasPoint = ScreenToCanvas(screen);
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var el = order[i];
            if (!el.IsHitTarget || (el.TouchOnly && !touch) || el.CanvasScale.X == 0 || el.CanvasScale.Y == 0) continue;
            var local = (canvasPoint - el.CanvasPivot) / el.CanvasScale;
            var size = el.LaidOutSize;
            var min = -el.Pivot * size;
            if (local.X < min.X || local.Y < min.Y || local.X > min.X + size.X || local.Y > min.Y + size.Y) continue;
            return HandlerObject(el.GameObject);
        }
        return null;
    }

    private static GameObject? HandlerObject(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerHandler && comps[i].IsActiveAndEnabled) return o;
            var canvas = o.GetComponent<Canvas>();
            if (canvas != null && canvas.IsRoot) break;
        }
        return null;
    }

    /// <summary>The mouse's pointer track; fingers get their touch id plus one.</summary>
    private const int MouseId = 0;

    internal void ProcessPointer()
    {
        Layout();
        pointerEventSent = false;
        dispatching = true;
        try
        {
            foreach (var p in pointers) p.Seen = false;
            var input = engine.Input;
            var touches = input.Raw.Touches;
            if (touches.Count > 0)
                for (int i = 0; i < touches.Count; i++) Handle(touches[i].Id + 1, touches[i].Position, true);
            else
                Handle(MouseId, input.PointerScreen, input.PointerHeld);
            for (int i = 0; i < pointers.Count; i++)
                if (pointers[i].Down && !pointers[i].Seen) Handle(pointers[i].Id, pointers[i].Position, false);
        }
        finally { dispatching = false; }
        // A pointer event may just have opened or closed a screen: the keys then see the new layout.
        if (pointerEventSent) Layout();
        navigator.Process(order, CanvasSize);
    }

    private void Handle(int id, Vector2 position, bool down)
    {
        PointerTrack? t = null;
        foreach (var p in pointers)
            if (p.Id == id) { t = p; break; }
        if (t == null)
        {
            if (!down) return;
            t = new PointerTrack { Id = id };
            pointers.Add(t);
        }
        t.Seen = true;
        if (down && !t.Down)
        {
            var hit = Raycast(position, t.Id != MouseId);
            t.Down = true;
            t.Position = position;
            t.Over = hit;
            t.Press = hit;
            Send(PointerKind.Enter, hit, t, false);
            Send(PointerKind.Down, hit, t, false);
        }
        else if (down)
        {
            bool moved = position != t.Position;
            t.Position = position;
            var hit = Raycast(position, t.Id != MouseId);
            if (hit != t.Over)
            {
                var old = t.Over;
                t.Over = hit;
                Send(PointerKind.Exit, old, t, false);
                Send(PointerKind.Enter, hit, t, false);
            }
            if (moved) Send(PointerKind.Drag, t.Press, t, false);
        }
        else if (t.Down)
        {
            t.Position = position;
            var hit = Raycast(position, t.Id != MouseId);
            var press = t.Press;
            var over = t.Over;
            t.Down = false;
            Send(PointerKind.Up, press, t, hit != null && hit == press);
            Send(PointerKind.Exit, over, t, false);
            t.Press = null;
            t.Over = null;
        }
    }

    private void Send(PointerKind kind, GameObject? target, PointerTrack t, bool overPress)
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        pointerEventSent = true;
        var el = ElementOf(target);
        Vector2 local = Vector2.Zero;
        bool hasLocal = el != null && el.ScreenToLocal(t.Position, out local);
        var e = new PointerEvent
        {
            PointerId = t.Id,
            ScreenPosition = t.Position,
            CanvasPosition = ScreenToCanvas(t.Position),
            LocalPosition = hasLocal ? local : Vector2.Zero,
            HasLocal = hasLocal,
            Element = el,
            PressTarget = t.Press,
            OverPressTarget = overPress,
        };
        handlerBuffer.Clear();
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerHandler h && comps[i].IsActiveAndEnabled) handlerBuffer.Add(h);
        for (int i = 0; i < handlerBuffer.Count; i++)
        {
            var h = handlerBuffer[i];
            try
            {
                switch (kind)
                {
                    case PointerKind.Down: h.OnPointerDown(e); break;
                    case PointerKind.Up: h.OnPointerUp(e); break;
                    case PointerKind.Enter: h.OnPointerEnter(e); break;
                    case PointerKind.Exit: h.OnPointerExit(e); break;
                    case PointerKind.Drag: h.OnDrag(e); break;
                }
            }
            catch (Exception ex) { engine.Log.Error($"pointer {kind} on \"{target.Name}\" failed: {ex}"); }
        }
        handlerBuffer.Clear();
    }

    internal void Emit(DrawList list)
    {
        Layout();
        for (int i = 0; i < order.Count; i++)
        {
            var el = order[i];
            if (!el.IsActiveAndEnabled) continue;
            try { el.EmitUi(this, list); }
            catch (Exception ex) { engine.Log.Error($"drawing {el} failed: {ex.Message}"); }
        }
        navigator.Emit(this, list);
    }
}
