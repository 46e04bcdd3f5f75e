using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;

namespace Hopscape.Engine;

// One frame of the loop, in the order the class summary gives, and the first-frame passes.
public sealed partial class GameEngine
{
    /// <summary>Loads the first scene. Call once before the first frame.</summary>
    public void Start(string sceneName) => Scenes.LoadNow(sceneName);

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds (the backend's frame time when null).</summary>
    public void RunFrame(float? realDelta = null)
    {
        if (inFrame) throw new InvalidOperationException("RunFrame is not re-entrant");
        inFrame = true;
        try
        {
            Stats.BeginFrame();
            float dt = realDelta ?? Backend.NextFrameTime();
            int steps = Time.BeginFrame(dt);

            Input.BeginFrame();
            if (Input.GetKeyDown(Hopscape.Engine.Input.Key.F3)) Stats.ShowOverlay = !Stats.ShowOverlay;
            HandleFocus();
            UI.ProcessPointer();
            RunStarts();

            for (int s = 0; s < steps; s++)
            {
                Time.InPhysicsStep = true;
                ForEachRunning(static c => c.OnPhysicsStep(), "physics step", FrameHooks.PhysicsStep);
                long physicsStarted = Stats.PhysicsStarted();
                Physics.Step(Time.FixedDeltaTime);
                Stats.PhysicsDone(physicsStarted);
                Time.InPhysicsStep = false;
                Physics.DispatchReports();
                Time.CompleteFixedStep();
                Scheduler.OnPhysicsStepDone();
            }

            RunStarts();
            ForEachRunning(static c => c.OnUpdate(), "update", FrameHooks.Update);
            if (Time.TimeScale > 0) Scheduler.RunDueCalls();
            Scheduler.ResumeRoutines();
            Tweens.Advance();
            ForEachRunning(static c => c.OnLateUpdate(), "late update", FrameHooks.LateUpdate);
            Audio.Update();

            Stats.SimulationDone();
            var list = Graphics.BuildDrawList();
            Stats.DrawListDone();
            Stats.Emit(list);
            Backend.Present(list);
            Stats.Presented();
            FrameDrawn?.Invoke();

            EndOfFrame();
            Stats.FrameDone();
        }
        finally
        {
            inFrame = false;
        }
    }

    private void HandleFocus()
    {
        bool lost = Input.FocusLostThisFrame, gained = Input.FocusGainedThisFrame;
        if (lost && !focusLost)
        {
            focusLost = true;
            ForEachRunning(static c => c.OnBackground(true), "background", FrameHooks.Background);
        }
        if (gained && focusLost)
        {
            focusLost = false;
            ForEachRunning(static c => c.OnBackground(false), "foreground", FrameHooks.Background);
        }
    }

    private void RunStarts()
    {
        // Components created by a first-frame call start in the same pass.
        for (int guard = 0; pendingStart.Count > 0 && guard < MaxStartPasses; guard++)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var c in batch) c.QueuedStart = false;
            var deferred = new List<Component>();
            foreach (var c in batch)
            {
                if (c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) { deferred.Add(c); continue; }
                if (c.InRunList) continue;
                c.InRunList = true;
                running.Add(c);
                runningDirty = true;
            }
            SortRunning();
            // Started is set only when the call really runs: a component switched off by an earlier
            // first-frame call of this batch gets its own when it is switched on again.
            foreach (var c in batch)
                if (!c.Started && !c.IsDestroyed && c.IsActiveAndEnabled && c.InRunList)
                {
                    c.Started = true;
                    SafeCall(c, static x => x.OnStart(), "first frame");
                }
            // Inactive or disabled ones wait for their activation, which queues them again.
            foreach (var c in deferred)
                if (!c.IsDestroyed && c.IsActiveAndEnabled && !c.Started && !c.QueuedStart) { c.QueuedStart = true; pendingStart.Add(c); }
        }
        // Sixteen passes means first-frame calls keep creating components that create more: the rest start
        // next frame, and a line in the log points at the chain instead of the frame hanging.
        if (pendingStart.Count > 0)
            Log.Error($"first-frame calls still creating components after {MaxStartPasses} passes; {pendingStart.Count} wait for the next frame (first: {pendingStart[0]})");
    }

    private const int MaxStartPasses = 16;

    private static readonly Comparison<Component> byOrder = (a, b) =>
    {
        int o = a.UpdateOrder.CompareTo(b.UpdateOrder);
        return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
    };

    private void SortRunning()
    {
        if (!runningDirty) return;
        running.RemoveAll(static c => c.IsDestroyed);
        foreach (var c in running) c.InRunList = true;
        running.Sort(byOrder);
        runningDirty = false;
    }

    private void ForEachRunning(Action<Component> call, string phase, FrameHooks hook)
    {
        SortRunning();
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if ((c.Hooks & hook) == 0 || c.IsDestroyed || !c.Started || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            SafeCall(c, call, phase);
        }
    }

    private void SafeCall(Component c, Action<Component> call, string phase)
    {
        long started = Stats.CallStarted();
        try { call(c); }
        catch (Exception ex)
        {
            Log.Error($"{phase} of {c.GetType().Name} on \"{c.GameObject?.Name}\" failed: {ex}");
        }
        Stats.CallDone(started, c, phase);
    }

    private void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, at) = delayedDestroys[i];
                if (target.IsDestroyed) { delayedDestroys.RemoveAt(i); continue; }
                if (Time.GameTime + 1e-9 >= at) { delayedDestroys.RemoveAt(i); Destroy(target); }
            }
        }
        Prefs.ReportWrites();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
        if (Scenes.PendingLoad != null) Scenes.LoadNow(Scenes.PendingLoad);
    }
}
