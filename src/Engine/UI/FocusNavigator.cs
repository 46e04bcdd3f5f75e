using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.UI;

/// <summary>
/// Keyboard and gamepad driving of the interface. Each frame it finds the topmost shown screen with a
/// <see cref="FocusScope"/> (nothing when a full-window element without one covers it, such as a loading
/// screen), moves the focus between that screen's buttons by their position on the screen, presses and
/// cancels, and draws the focus highlight over everything else. The keys it acts on are taken from the
/// frame, so the screen below never sees them too.
/// </summary>
internal sealed class FocusNavigator
{
    /// <summary>The highlight hugs the button, in art pixels: a dark line just outside it, the glow over the button's
    /// own edge and a dark line inside that, so buttons packed an art pixel apart keep their neighbours clear of it.</summary>
    private const int Outside = 1, GlowWidth = 2;
    private static readonly Color Glow = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color Edge = new(0.2f, 0.1f, 0.05f, 0.9f);

    private readonly GameEngine engine;
    private readonly List<Button> candidates = new();
    private readonly List<Vector2> centres = new();
    private FocusScope? scope;
    private Vector2 lastCentre;
    private bool highlightShown = true;
    /// <summary>The button the frame was last seen on, on this screen: a key after a click brings the frame back
    /// there before moving it, but a focus the player never saw (a screen opened by mouse, a tab clicked) moves at once.</summary>
    private Button? seenOn;
    private FocusScope? lastScope;
    /// <summary>Directions held since before the screen came up: a run key still down when the pause screen opens
    /// must not repeat its way across the new screen's buttons, so it counts only once released and pressed again.</summary>
    private readonly bool[] heldFromBefore = new bool[4];

    internal FocusNavigator(GameEngine engine) => this.engine = engine;

    public FocusScope? ActiveScope => scope;
    public bool HighlightShown => highlightShown && scope?.focused != null;

    internal void Process(List<UiElement> order, Vector2 canvasSize)
    {
        var input = engine.Input;
        scope = FindScope(order);
        if (input.PointerPressed) highlightShown = false;
        bool fresh = scope != lastScope;
        lastScope = scope;
        if (fresh) seenOn = null;
        for (int d = 0; d < 4; d++)
        {
            bool held = input.NavHeld((NavDirection)d);
            heldFromBefore[d] = held && (heldFromBefore[d] || fresh);
        }
        if (scope == null || scope.Suspended) return;
        Collect(order, scope, canvasSize);

        var current = scope.focused;
        int index = current == null ? -1 : candidates.IndexOf(current);
        // A focused button slid off the canvas (a world page on its way out) keeps the focus until it comes back or
        // a move asks for a button that can be seen.
        bool parked = index < 0 && current != null && current.Interactable && current.IsActiveAndEnabled && OwnerOf(current.GameObject) == scope;
        if (index < 0 && !parked)
        {
            // Lost (first show, the button went away, or a page slid): the default, else the nearest to where it was.
            index = scope.DefaultButton != null ? candidates.IndexOf(scope.DefaultButton) : -1;
            if (index < 0 && current != null) index = Nearest(lastCentre);
            bool waitForChosen = false;
            if (index < 0 && scope.ChooseDefault != null)
            {
                var chosen = scope.ChooseDefault();
                index = chosen == null ? -1 : candidates.IndexOf(chosen);
                // A screen that builds its buttons as it opens (the level select's pages) may have none to choose on
                // its first frame, or have them not laid out yet: the focus waits for them rather than settling elsewhere.
                waitForChosen = index < 0 && (chosen == null ? fresh : chosen.GetComponent<UiElement>() is { LayoutFrame: < 0 });
            }
            if (index < 0 && candidates.Count > 0 && !waitForChosen) index = 0;
            scope.focused = index >= 0 ? candidates[index] : null;
        }

        for (int d = 0; d < 4; d++)
        {
            var dir = (NavDirection)d;
            if (!input.Nav(dir) || heldFromBefore[d]) continue;
            if (!highlightShown)
            {
                highlightShown = true;
                if (scope.focused != null && scope.focused == seenOn) continue;
            }
            if (scope.focused != null && scope.OnMove != null && scope.OnMove(scope.focused, dir)) continue;
            if (index < 0 && candidates.Count > 0) { index = Nearest(lastCentre); scope.focused = candidates[index]; continue; }
            int next = index < 0 ? -1 : Step(index, dir);
            if (next >= 0) { index = next; scope.focused = candidates[next]; }
            else scope.OnEdge?.Invoke(dir);
        }
        if (index >= 0) lastCentre = centres[index];
        if (highlightShown) seenOn = scope.focused;

        if (input.NavConfirm && scope.focused != null)
        {
            highlightShown = true;
            input.ConsumeMenuKeys();
            // A parked focus is off the canvas: nobody can see what Enter would press.
            if (index >= 0) scope.focused.Click();
        }
        else if (input.NavCancel && (scope.OnCancel != null || scope.CancelButton != null))
        {
            input.ConsumeMenuKeys();
            if (scope.OnCancel != null)
            {
                try { scope.OnCancel(); }
                catch (Exception ex) { engine.Log.Error($"going back from \"{scope.Name}\" failed: {ex}"); }
            }
            else scope.CancelButton!.Click();
        }
    }

    private static FocusScope? FindScope(List<UiElement> order)
    {
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var el = order[i];
            for (var o = el.GameObject; o != null; o = o.Parent)
            {
                var s = o.GetComponent<FocusScope>();
                if (s != null && s.IsActiveAndEnabled) return s;
            }
            if (el.IsHitTarget && CoversCanvas(el)) return null;
        }
        return null;
    }

    private static bool CoversCanvas(UiElement el) =>
        el.AnchorMin == Vector2.Zero && el.AnchorMax == Vector2.One && el.SizeDelta.X >= 0 && el.SizeDelta.Y >= 0 && el.ParentElement is Canvas or null;

    private void Collect(List<UiElement> order, FocusScope owner, Vector2 canvasSize)
    {
        candidates.Clear();
        centres.Clear();
        var half = canvasSize * 0.5f;
        for (int i = 0; i < order.Count; i++)
        {
            var el = order[i];
            var b = el.GameObject.GetComponent<Button>();
            if (b == null || !b.Interactable || !b.IsActiveAndEnabled || OwnerOf(el.GameObject) != owner) continue;
            var c = el.CanvasPivot + ((Vector2.One * 0.5f - el.Pivot) * el.LaidOutSize) * el.CanvasScale;
            // Buttons slid off the canvas (world pages beside the one in view) cannot be reached.
            if (MathF.Abs(c.X) > half.X || MathF.Abs(c.Y) > half.Y) continue;
            candidates.Add(b);
            centres.Add(c);
        }
    }

    private static FocusScope? OwnerOf(GameObject go)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var s = o.GetComponent<FocusScope>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private int Nearest(Vector2 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < centres.Count; i++)
        {
            float d = Vector2.DistanceSquared(centres[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>The button that way. Up and Down go to the nearest row ahead (the buttons whose height overlaps the
    /// closest one's) and, in it, to one reaching across this button, else the one closest to the side, so a row far
    /// to the side is not skipped for a button straight ahead in a later row. Left and Right keep to this button's
    /// row, the nearest there, and only when it has none that way take the nearest button that way.</summary>
    private int Step(int from, NavDirection dir)
    {
        bool across = dir is NavDirection.Left or NavDirection.Right;
        float sign = dir is NavDirection.Right or NavDirection.Up ? 1f : -1f;
        var origin = centres[from];
        float Reach(int i) => across ? HalfSize(i).X : HalfSize(i).Y;
        float Width(int i) => across ? HalfSize(i).Y : HalfSize(i).X;
        float Ahead(int i) => sign * (across ? centres[i].X - origin.X : centres[i].Y - origin.Y);
        float Side(int i) => MathF.Abs(across ? centres[i].Y - origin.Y : centres[i].X - origin.X);
        float Gap(int i) => Ahead(i) - Reach(from) - Reach(i);
        float SideGap(int i) => MathF.Max(0f, Side(i) - Width(from) - Width(i));

        // Ahead means its centre past this button's leading edge or its near edge past this one's centre, so a
        // neighbour sitting a little low is not the row below; when nothing is that far, any centre that way will do.
        bool lenient = false;
        bool IsAhead(int i) => i != from && (lenient ? Ahead(i) >= 1f : Ahead(i) > Reach(from) || Ahead(i) - Reach(i) > 0f);
        int Best(Func<int, bool> allowed, Func<int, (float, float)> key)
        {
            int best = -1;
            var bestKey = (float.MaxValue, float.MaxValue);
            for (int i = 0; i < centres.Count; i++)
                if (IsAhead(i) && allowed(i) && key(i).CompareTo(bestKey) < 0) { best = i; bestKey = key(i); }
            return best;
        }

        for (int pass = 0; pass < 2; pass++)
        {
            lenient = pass == 1;
            if (across)
            {
                int inRow = Best(i => Side(i) < Width(from) + Width(i), i => (Gap(i), Side(i)));
                if (inRow < 0) inRow = Best(_ => true, i => (Vector2.DistanceSquared(centres[i], origin), 0f));
                if (inRow >= 0) return inRow;
                continue;
            }
            int nearest = Best(_ => true, i => (Gap(i), Side(i)));
            if (nearest < 0) continue;
            float rowNear = Ahead(nearest) - Reach(nearest), rowFar = Ahead(nearest) + Reach(nearest);
            return Best(i => Ahead(i) + Reach(i) > rowNear && Ahead(i) - Reach(i) < rowFar, i => (SideGap(i), Side(i)));
        }
        return -1;
    }

    /// <summary>Half the laid-out size of a candidate, in canvas units.</summary>
    private Vector2 HalfSize(int i)
    {
        var el = candidates[i].GameObject.GetComponent<UiElement>();
        return el == null ? Vector2.Zero : Vector2.Abs(el.LaidOutSize * el.CanvasScale) * 0.5f;
    }

    internal void Emit(UiSystem ui, DrawList list)
    {
        if (!HighlightShown || scope!.Suspended) return;
        var b = scope.focused!;
        if (!candidates.Contains(b) || FrameRect(ui, b) is not { } outer) return;
        // Worked out in whole screen pixels, the same on every side: a frame rounded from canvas units sits lopsided.
        int edge = Outside * ArtPixel(ui), glow = GlowWidth * ArtPixel(ui);
        float pulse = 0.9f + 0.1f * MathF.Sin((float)engine.Time.RealTimeSinceStartup * 6f);
        // Dark on both sides of the glow: just outside the button, and just inside its edge, so the glow reads on any face.
        Frame(list, outer.Min, outer.Max, 2 * edge + glow, Edge, b);
        Frame(list, outer.Min + new Vector2(edge), outer.Max - new Vector2(edge), glow, Glow.WithAlpha(pulse), b);
    }

    /// <summary>Screen pixels an art pixel of the interface covers, at least one.</summary>
    private static int ArtPixel(UiSystem ui) => Math.Max(1, (int)MathF.Round(ui.TexelSize * ui.Scale));

    /// <summary>The outer edge of the focus frame around <paramref name="b"/>, in whole screen pixels (y down).</summary>
    internal static Bounds2D? FrameRect(UiSystem ui, Button b)
    {
        var el = b.GameObject.GetComponent<UiElement>();
        if (el == null || !el.GameObject.ActiveInHierarchy) return null;
        var m = ui.ScreenMatrix(el);
        var min = -el.Pivot * el.LaidOutSize;
        var p = m.Transform(min);
        var q = m.Transform(min + el.LaidOutSize);
        // Rounded as the backend rounds every corner, so the frame's gaps match the drawn button's.
        var lo = new Vector2(Snap(MathF.Min(p.X, q.X)), Snap(MathF.Min(p.Y, q.Y)));
        var hi = new Vector2(Snap(MathF.Max(p.X, q.X)), Snap(MathF.Max(p.Y, q.Y)));
        float reach = Outside * ArtPixel(ui);
        return new Bounds2D(lo - new Vector2(reach), hi + new Vector2(reach));
    }

    private static float Snap(float v) => MathF.Floor(v + 0.5f);

    private static void Frame(DrawList list, Vector2 min, Vector2 max, float t, Color c, Button source)
    {
        Rect(list, min, new Vector2(max.X, min.Y + t), c, source);
        Rect(list, new Vector2(min.X, max.Y - t), max, c, source);
        Rect(list, new Vector2(min.X, min.Y + t), new Vector2(min.X + t, max.Y - t), c, source);
        Rect(list, new Vector2(max.X - t, min.Y + t), new Vector2(max.X, max.Y - t), c, source);
    }

    private static void Rect(DrawList list, Vector2 min, Vector2 max, Color c, Button source)
    {
        ref var q = ref list.NextUi();
        DrawList.FillRect(ref q, TextureIds.Solid, Affine2.Identity, min, max, 0, 0, 1, 1, false, false, c, source);
    }
}
