using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Tweens;

public enum TweenKind { MoveX, MoveY, MoveTo, Path, Value, Color, Fade }

/// <summary>
/// Value tweens on game time. Every tween is computed from its absolute start time and length, so a
/// long tween or a chain of tweens never drifts from frame rounding; nothing moves while the time scale
/// is 0 (unless the tween asks for real time). Records are pooled: running tweens allocate nothing.
/// </summary>
/// <remarks>
/// Tweens never replace each other: a new tween on something already tweened runs beside the old one
/// until one is stopped, because silently dropping a tween would also drop the completion call a chain
/// of tweens depends on. A tween started from a completion call starts at the completed tween's end
/// time, which keeps chains exact.
/// </remarks>
public sealed class TweenRunner
{
    private sealed class Tween
    {
        public TweenKind Kind;
        public GameObject Target = null!;
        public TweenArgs Args;
        public double StartAt;
        public bool Started;
        public bool Done;
        public long CyclesDone;
        public Vector3 From, To;
        public float FromValue, ToValue;
        public Color ToColor;
        public float ToAlpha;
        public Vector3[] Points = new Vector3[4];
        public float[] Lengths = new float[4];
        public int PointCount;
        public int FirstPoint;
        public readonly List<IAnimatedGraphic> Graphics = new();
        public readonly List<Color> GraphicsFrom = new();
    }

    private readonly GameEngine engine;
    private readonly List<Tween> tweens = new();
    private readonly Stack<Tween> spare = new();
    private bool needsCompact;
    private double chainGameTime = double.NaN;
    private double chainRealTime = double.NaN;

    internal TweenRunner(GameEngine engine) => this.engine = engine;

    /// <summary>Tweens created and not yet finished or stopped.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (!t.Done) n++;
            return n;
        }
    }

    /// <summary>Moves the object's x to <paramref name="x"/>, leaving y and z to whatever else moves them.</summary>
    public void MoveX(GameObject target, float x, TweenArgs args) => Add(TweenKind.MoveX, target, args).To = new Vector3(x, 0, 0);

    public void MoveY(GameObject target, float y, TweenArgs args) => Add(TweenKind.MoveY, target, args).To = new Vector3(0, y, 0);

    public void MoveTo(GameObject target, Vector3 position, TweenArgs args) => Add(TweenKind.MoveTo, target, args).To = position;

    /// <summary>Moves the object along a smooth curve (Catmull-Rom) that passes through every point, in order.</summary>
    public void MoveAlongPath(GameObject target, IReadOnlyList<Vector3> points, TweenArgs args)
    {
        if (points.Count == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        var t = Add(TweenKind.Path, target, args);
        // Slot 0 is kept for the object's position at the start when the curve begins there.
        Ensure(t, points.Count + 1);
        for (int i = 0; i < points.Count; i++) t.Points[i + 1] = points[i];
        t.PointCount = points.Count + 1;
        t.FirstPoint = args.MoveToPath ? 0 : 1;
    }

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>; each step calls
    /// <see cref="TweenArgs.OnUpdate"/> on <paramref name="owner"/> (and <see cref="TweenArgs.OnUpdateAction"/>) with it.</summary>
    public void Value(GameObject owner, float from, float to, TweenArgs args)
    {
        var t = Add(TweenKind.Value, owner, args);
        t.FromValue = from;
        t.ToValue = to;
    }

    /// <summary>Tints every sprite renderer and interface graphic of the object and its children to <paramref name="color"/>.</summary>
    public void ColorTo(GameObject target, Color color, TweenArgs args) => Add(TweenKind.Color, target, args).ToColor = color;

    /// <summary>Fades the opacity of every sprite renderer and interface graphic of the object and its children.</summary>
    public void FadeTo(GameObject target, float alpha, TweenArgs args) => Add(TweenKind.Fade, target, args).ToAlpha = alpha;

    /// <summary>Stops every tween of the object, without their completion calls.</summary>
    public void Stop(GameObject target)
    {
        foreach (var t in tweens)
            if (t.Target == target) Finish(t);
    }

    public void Stop(GameObject target, string name)
    {
        foreach (var t in tweens)
            if (t.Target == target && t.Args.Name == name) Finish(t);
    }

    public void Stop(GameObject target, TweenKind kind)
    {
        foreach (var t in tweens)
            if (t.Target == target && t.Kind == kind) Finish(t);
    }

    public bool IsTweening(GameObject target, string? name = null)
    {
        foreach (var t in tweens)
            if (!t.Done && t.Target == target && (name == null || t.Args.Name == name)) return true;
        return false;
    }

    public int Count(GameObject target)
    {
        int n = 0;
        foreach (var t in tweens)
            if (!t.Done && t.Target == target) n++;
        return n;
    }

    internal void OnObjectDestroyed(GameObject o) => Stop(o);

    private Tween Add(TweenKind kind, GameObject target, in TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = spare.Count > 0 ? spare.Pop() : new Tween();
        t.Kind = kind;
        t.Target = target;
        t.Args = args;
        if (t.Args.Duration < 0 || float.IsNaN(t.Args.Duration)) t.Args.Duration = 0;
        if (t.Args.Delay < 0 || float.IsNaN(t.Args.Delay)) t.Args.Delay = 0;
        t.CyclesDone = 0;
        t.Started = false;
        t.Done = target.IsDestroyed;
        t.PointCount = 0;
        double chained = args.IgnoreTimeScale ? chainRealTime : chainGameTime;
        double now = double.IsNaN(chained) ? Now(args.IgnoreTimeScale) : chained;
        t.StartAt = now + t.Args.Delay;
        tweens.Add(t);
        if (t.Done) needsCompact = true;
        return t;
    }

    private double Now(bool real) => real ? engine.Time.RealTimeSinceStartup : engine.Time.GameTime;

    private static void Ensure(Tween t, int n)
    {
        if (t.Points.Length >= n) return;
        int size = Math.Max(n, t.Points.Length * 2);
        t.Points = new Vector3[size];
        t.Lengths = new float[size];
    }

    private void Finish(Tween t)
    {
        if (t.Done) return;
        t.Done = true;
        needsCompact = true;
    }

    /// <summary>Steps every tween; called once a frame after the scheduled calls and routines.</summary>
    internal void Advance()
    {
        bool frozen = engine.Time.TimeScale <= 0;
        // Tweens started by this pass's callbacks begin next frame.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Done) continue;
            if (t.Target.IsDestroyed) { Finish(t); continue; }
            bool real = t.Args.IgnoreTimeScale;
            if (frozen && !real) continue;
            if (!t.Target.ActiveInHierarchy)
            {
                // An inactive object's tweens wait where they are.
                t.StartAt += real ? engine.Time.UnscaledDeltaTime : engine.Time.FrameDeltaTime;
                continue;
            }
            double now = Now(real);
            if (now + 1e-9 < t.StartAt) continue;
            if (!t.Started) Begin(t);
            if (t.Done) continue;
            Step(t, now);
        }
        if (needsCompact) Compact();
    }

    private void Begin(Tween t)
    {
        t.Started = true;
        var go = t.Target;
        var pos = t.Args.IsLocal ? go.LocalPosition : go.Position;
        switch (t.Kind)
        {
            case TweenKind.MoveX:
            case TweenKind.MoveY:
            case TweenKind.MoveTo:
                t.From = pos;
                break;
            case TweenKind.Path:
                t.Points[0] = pos;
                MeasurePath(t);
                break;
            case TweenKind.Color:
            case TweenKind.Fade:
                t.Graphics.Clear();
                t.GraphicsFrom.Clear();
                go.GetComponentsInChildren(true, t.Graphics);
                foreach (var g in t.Graphics) t.GraphicsFrom.Add(g.AnimatedColor);
                break;
        }
        if (t.Args.OnStart != null) engine.SendMessage(go, t.Args.OnStart);
    }

    private void Step(Tween t, double now)
    {
        var a = t.Args;
        double elapsed = now - t.StartAt;
        bool complete = false;
        double cycleEnd = 0;
        float p;
        if (a.Duration <= 0)
        {
            p = 1f;
            complete = true;
            cycleEnd = t.StartAt;
        }
        else
        {
            double cycles = elapsed / a.Duration;
            switch (a.Loop)
            {
                case LoopType.None:
                    p = (float)Math.Min(1.0, cycles);
                    if (cycles >= 1.0 - 1e-9) { p = 1f; complete = true; cycleEnd = t.StartAt + a.Duration; }
                    break;
                case LoopType.Loop:
                    p = (float)(cycles - Math.Floor(cycles));
                    break;
                default:
                    double c2 = cycles % 2.0;
                    p = (float)(c2 <= 1.0 ? c2 : 2.0 - c2);
                    break;
            }
            if (a.Loop != LoopType.None)
            {
                // Looping tweens make their completion call at the end of every cycle (once a frame at most).
                long whole = (long)Math.Floor(cycles + 1e-9);
                if (whole > t.CyclesDone)
                {
                    t.CyclesDone = whole;
                    complete = true;
                    cycleEnd = t.StartAt + whole * (double)a.Duration;
                }
            }
        }
        float e = Easing.Apply(a.Ease, p);
        if (p >= 1f) e = 1f;
        else if (p <= 0f) e = 0f;
        float value = Apply(t, e);
        if (a.OnUpdate != null) engine.SendMessage(t.Target, a.OnUpdate, value);
        if (a.OnUpdateAction != null)
        {
            try { a.OnUpdateAction(value); }
            catch (Exception ex) { engine.Log.Error($"tween update on \"{t.Target.Name}\" failed: {ex}"); }
        }
        // An update call may have stopped this tween; a stopped tween makes no completion call.
        if (!complete || t.Done) return;
        if (a.Loop == LoopType.None) Finish(t);
        DeliverCompletion(t, cycleEnd);
    }

    private void DeliverCompletion(Tween t, double endTime)
    {
        var a = t.Args;
        if (a.OnComplete == null && a.OnCompleteAction == null) return;
        bool real = a.IgnoreTimeScale;
        double saved = real ? chainRealTime : chainGameTime;
        if (real) chainRealTime = endTime; else chainGameTime = endTime;
        try
        {
            if (a.OnComplete != null)
            {
                var receiver = a.OnCompleteTarget ?? t.Target;
                if (!receiver.IsDestroyed) engine.SendMessage(receiver, a.OnComplete, a.OnCompleteParam);
            }
            if (a.OnCompleteAction != null)
            {
                try { a.OnCompleteAction(); }
                catch (Exception ex) { engine.Log.Error($"tween completion on \"{t.Target.Name}\" failed: {ex}"); }
            }
        }
        finally
        {
            if (real) chainRealTime = saved; else chainGameTime = saved;
        }
    }

    /// <summary>Writes the eased state and returns the value passed to update calls.</summary>
    private static float Apply(Tween t, float e)
    {
        var go = t.Target;
        bool local = t.Args.IsLocal;
        switch (t.Kind)
        {
            case TweenKind.MoveX:
            {
                var pos = local ? go.LocalPosition : go.Position;
                pos.X = t.From.X + (t.To.X - t.From.X) * e;
                SetPosition(go, pos, local);
                return pos.X;
            }
            case TweenKind.MoveY:
            {
                var pos = local ? go.LocalPosition : go.Position;
                pos.Y = t.From.Y + (t.To.Y - t.From.Y) * e;
                SetPosition(go, pos, local);
                return pos.Y;
            }
            case TweenKind.MoveTo:
                SetPosition(go, Vector3.Lerp(t.From, t.To, e), local);
                return e;
            case TweenKind.Path:
                SetPosition(go, PointOnPath(t, e), local);
                return e;
            case TweenKind.Value:
                return t.FromValue + (t.ToValue - t.FromValue) * e;
            case TweenKind.Color:
                for (int i = 0; i < t.Graphics.Count; i++)
                    t.Graphics[i].AnimatedColor = Color.Lerp(t.GraphicsFrom[i], t.ToColor, e);
                return e;
            case TweenKind.Fade:
                for (int i = 0; i < t.Graphics.Count; i++)
                {
                    var from = t.GraphicsFrom[i];
                    var now = t.Graphics[i].AnimatedColor;
                    t.Graphics[i].AnimatedColor = now.WithAlpha(from.A + (t.ToAlpha - from.A) * e);
                }
                return e;
        }
        return e;
    }

    private static void SetPosition(GameObject go, Vector3 p, bool local)
    {
        if (local) go.LocalPosition = p;
        else go.Position = p;
    }

    /// <summary>Chord lengths of the segments, so the object crosses the curve at an even pace.</summary>
    private static void MeasurePath(Tween t)
    {
        for (int i = t.FirstPoint; i < t.PointCount - 1; i++)
            t.Lengths[i] = Vector3.Distance(t.Points[i], t.Points[i + 1]);
    }

    private static Vector3 PointOnPath(Tween t, float e)
    {
        int first = t.FirstPoint, last = t.PointCount - 1;
        if (last <= first) return t.Points[last];
        float total = 0;
        for (int i = first; i < last; i++) total += t.Lengths[i];
        if (total <= 1e-6f) return t.Points[last];
        if (e <= 0f) return t.Points[first];
        if (e >= 1f) return t.Points[last];
        float target = e * total;
        int seg = first;
        while (seg < last - 1 && target > t.Lengths[seg]) { target -= t.Lengths[seg]; seg++; }
        float len = t.Lengths[seg];
        float u = len <= 1e-6f ? 1f : Math.Clamp(target / len, 0f, 1f);
        // The curve's ends use mirrored neighbours, so it starts and stops heading along the first and last segments.
        var p1 = t.Points[seg];
        var p2 = t.Points[seg + 1];
        var p0 = seg > first ? t.Points[seg - 1] : 2 * p1 - p2;
        var p3 = seg + 2 <= last ? t.Points[seg + 2] : 2 * p2 - p1;
        return CatmullRom(p0, p1, p2, p3, u);
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private void Compact()
    {
        needsCompact = false;
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.Done)
            {
                t.Target = null!;
                t.Args = default;
                t.Graphics.Clear();
                t.GraphicsFrom.Clear();
                spare.Push(t);
            }
            else tweens[w++] = t;
        }
        tweens.RemoveRange(w, tweens.Count - w);
    }
}
