/*
 * Keeps two lists, named calls and routines, each advanced against the engine's clock. Schedule
 * stores a call as an entry in a pool, and RunDueCalls picks the due ones, sorts them and invokes
 * them. A routine runs to its first yield inside StartRoutine, and Advance then records what it
 * waits for; ResumeRoutines checks frame and time waits, while OnPhysicsStepDone handles physics
 * waits. Cancelling and stopping only set flags, so operations and routine bodies may do either
 * while a pass is running, and later sweeps drop the flagged items.
 */
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Timing;

/// <summary>
/// Scheduled calls by operation name and timed routines. Both run after the frame's updates, on game
/// time (so nothing here advances while the time scale is 0) except real-time waits and frame waits.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Entries are recycled through the spare stack, so Schedule must set every field or a value
    /// from the previous use leaks in.
    /// </summary>
    private sealed class Entry
    {
        public Component Target = null!;
        public string Operation = "";
        public Invoker? Invoker;
        public double Due;
        /// <summary>
        /// Above 0 the call repeats at this interval in game seconds; otherwise it runs once.
        /// </summary>
        public float Rate;
        public long Sequence;
        public bool Cancelled;
    }

    private readonly GameEngine engine;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();
    private readonly Stack<Entry> spare = new();
    private readonly List<Routine> routines = new();
    /// <summary>
    /// Snapshot shared by both resume passes: a body may start routines, which grows the main list
    /// and would break a loop enumerating it.
    /// </summary>
    private readonly List<Routine> runNow = new();
    private long sequence;
    private long physicsSteps;
    /// <summary>
    /// List.Sort is not stable, so the sequence number makes calls due at the same time run in the
    /// order they were scheduled.
    /// </summary>
    private static readonly Comparison<Entry> byDue = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence);

    internal Scheduler(GameEngine engine) => this.engine = engine;

    public int PendingCount => entries.Count;
    public int RoutineCount => routines.Count;

    internal void Schedule(Component target, string operation, float delay, float rate)
    {
        var inv = Invoker.Find(target.GetType(), operation);
        if (inv == null)
            engine.Log.Error($"{target.GetType().Name} on \"{target.GameObject.Name}\" has no operation \"{operation}\" to schedule");
        // An unknown operation is still queued with a null invoker: it counts as pending until
        // due, then is passed over without a call.
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Target = target;
        e.Operation = operation;
        e.Invoker = inv;
        e.Due = engine.Time.GameTime + Math.Max(0f, delay);
        e.Rate = rate;
        e.Sequence = ++sequence;
        e.Cancelled = false;
        entries.Add(e);
    }

    internal void Cancel(Component target, string operation)
    {
        foreach (var e in entries)
            if (e.Target == target && e.Operation == operation) e.Cancelled = true;
    }

    internal void CancelAll(Component target)
    {
        foreach (var e in entries)
            if (e.Target == target) e.Cancelled = true;
    }

    internal bool IsPending(Component target, string? operation)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Target == target && (operation == null || e.Operation == operation)) return true;
        return false;
    }

    /// <summary>Runs every scheduled call that is due, in due-time order.</summary>
    internal void RunDueCalls()
    {
        double now = engine.Time.GameTime;
        due.Clear();
        // Runs backwards because RemoveAt moves the last entry into the gap, and that entry has
        // already been examined.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Cancelled || e.Target.IsDestroyed)
            {
                RemoveAt(i);
                continue;
            }
            if (e.Due <= now + 1e-9) due.Add(e);
        }
        if (due.Count > 1) due.Sort(byDue);
        foreach (var e in due)
        {
            // Checked again because a call earlier in this pass may have cancelled this entry or
            // destroyed its target.
            if (e.Cancelled || e.Target.IsDestroyed) continue;
            // A call that falls due while its object is inactive is dropped, as an inactive object gets no calls.
            bool active = e.Target.GameObject.ActiveInHierarchy;
            // Settled before the call, so an operation that cancels itself stays cancelled. Missed
            // repeats are not made up: with Due 1.0 and Rate 0.5, a pass at 1.2 sets 1.5, but one
            // at 2.3 sets 2.8.
            if (e.Rate > 0)
            {
                e.Due += e.Rate;
                if (e.Due <= now) e.Due = now + e.Rate;
            }
            else e.Cancelled = true;
            if (!active || e.Invoker == null) continue;
            // A failing call is logged like a failing update: the rest of the frame still runs.
            long started = engine.Stats.CallStarted();
            try { e.Invoker.Call(e.Target, null); }
            catch (Exception ex) { engine.Log.Error($"scheduled {e.Operation} of {e.Target.GetType().Name} on \"{e.Target.GameObject.Name}\" failed: {ex}"); }
            engine.Stats.CallDone(started, e.Target, e.Operation);
        }
        // Finished entries are recycled only now; sooner, a Schedule made by an operation could
        // reuse one still waiting in the due list.
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Cancelled) RemoveAt(i);
    }

    private void RemoveAt(int i)
    {
        var e = entries[i];
        int last = entries.Count - 1;
        entries[i] = entries[last];
        entries.RemoveAt(last);
        // Cleared so that a pooled entry does not keep its component alive.
        e.Target = null!;
        e.Invoker = null;
        spare.Push(e);
        // keep insertion order irrelevant: due calls are sorted by (due, sequence) before running
    }

    internal Routine StartRoutine(Component owner, IEnumerator<Wait> body)
    {
        var r = new Routine(owner, body);
        // Added before its first step, so a body that calls StopAllRoutines on its owner also
        // stops itself.
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopRoutine(Routine? r)
    {
        if (r != null) r.IsRunning = false;
    }

    internal void StopAllRoutines(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void OnObjectDestroyed(Component c)
    {
        StopAllRoutines(c);
        CancelAll(c);
    }

    internal void OnPhysicsStepDone()
    {
        // Counted before resuming: a routine that yielded at count 4 passes the test at 5, and if
        // it waits again it records 5 and sits out until the next step.
        physicsSteps++;
        ResumeWhere(WaitKind.PhysicsStep);
    }

    /// <summary>Resumes routines whose wait is over (frame, game-time and real-time waits).</summary>
    internal void ResumeRoutines()
    {
        var clock = engine.Time;
        runNow.Clear();
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.Owner.IsDestroyed) continue;
            if (!r.Owner.GameObject.ActiveInHierarchy) continue;
            // Holds even a zero-second wait until the next frame.
            if (clock.FrameCount < r.ResumeFrame) continue;
            bool ready = r.Current.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.GameSeconds => clock.GameTime + 1e-9 >= r.ResumeAt,
                WaitKind.RealSeconds => clock.RealTimeSinceStartup + 1e-9 >= r.ResumeAt,
                _ => false,
            };
            if (ready) runNow.Add(r);
        }
        foreach (var r in runNow)
            if (r.IsRunning && !r.Owner.IsDestroyed) Advance(r);
        // Ended routines leave the list only here, once no loop is walking it.
        Compact();
    }

    private void ResumeWhere(WaitKind kind)
    {
        runNow.Clear();
        foreach (var r in routines)
            if (r.IsRunning && !r.Owner.IsDestroyed && r.Current.Kind == kind && r.ResumeStep < physicsSteps && r.Owner.GameObject.ActiveInHierarchy)
                runNow.Add(r);
        foreach (var r in runNow)
            if (r.IsRunning) Advance(r);
    }

    private void Advance(Routine r)
    {
        bool more;
        long started = engine.Stats.CallStarted();
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            engine.Log.Error($"routine of {r.Owner} failed: {ex}");
            more = false;
        }
        // Reached after a failure too, which keeps the nesting depth of the timed calls balanced.
        engine.Stats.CallDone(started, r.Body, "routine");
        if (!more)
        {
            r.IsRunning = false;
            return;
        }
        var w = r.Body.Current;
        var clock = engine.Time;
        r.Current = w;
        // All three marks are set whatever the kind. ForSeconds(0.5) yielded in frame 100 at game
        // time 2.0 gives frame 101 and time 2.5, and both must be reached.
        r.ResumeFrame = clock.FrameCount + 1;
        r.ResumeStep = physicsSteps;
        r.ResumeAt = w.Kind switch
        {
            WaitKind.GameSeconds => clock.GameTime + w.Seconds,
            WaitKind.RealSeconds => clock.RealTimeSinceStartup + w.Seconds,
            _ => 0,
        };
    }

    private void Compact()
    {
        // RemoveAt on the list keeps the order here, so routines ready together resume in the
        // order they were started.
        for (int i = routines.Count - 1; i >= 0; i--)
            if (!routines[i].IsRunning || routines[i].Owner.IsDestroyed)
            {
                routines[i].IsRunning = false;
                routines.RemoveAt(i);
            }
    }
}
