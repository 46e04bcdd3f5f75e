using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;

namespace Hopscape.Engine;

/// <summary>
/// One engine instance: the scene tree, the clock and every subsystem, driven one frame at a time by
/// <see cref="RunFrame"/>. Tests and the app each own their instance; nothing here is static.
/// </summary>
/// <remarks>
/// One frame, in order: input; first-frame calls of components created since the last frame; the fixed
/// steps game time asks for (physics-step calls, the physics step, contact and trigger reports);
/// first-frame calls of components created meanwhile; per-frame updates; due scheduled calls and routine
/// resumptions; tweens; after-frame updates; draw; end-of-frame destruction and scene loads.
/// </remarks>
public sealed class GameEngine : IDisposable
{
    private readonly List<Component> running = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<(GameObject target, double at)> delayedDestroys = new();
    private readonly List<GameObject> buildPending = new();
    private int buildDepth;
    private long componentSequence;
    private bool runningDirty;
    private bool inFrame;
    private bool focusLost;

    public GameEngine(IBackend backend, EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Backend = backend;
        Log = Options.Log ?? new Platform.Log(Options.LogFile ?? (Options.DataDir == null ? null : Path.Combine(Options.DataDir, "hopscape.log")), Options.EchoLogToConsole);
        Time = new Clock();
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
        Input = new Input.InputState(this);
        Physics = new Physics.PhysicsWorld(this);
        Graphics = new Graphics.Renderer(this);
        Tweens = new Tweens.TweenRunner(this);
        Audio = new Audio.AudioSystem(this, backend.Audio);
        UI = new UI.UiSystem(this);
        Random = new Platform.SeededRandom(Options.Seed);
        Platform = new Platform.PlatformServices(this);
        string? readOnly = null;
        if (Options.DataDir != null)
        {
            dataLock = Storage.DataFolderLock.TryAcquire(Options.DataDir, out string problem, out bool heldByOther);
            if (heldByOther) readOnly = problem;
            else if (dataLock == null) Log.Error($"{problem}; a second copy of the game on this folder would not be noticed");
        }
        Prefs = new Storage.SettingsStore(Options.DataDir == null ? null : Path.Combine(Options.DataDir, "settings.txt"), Log, readOnly);
    }

    // Held while this engine runs on a data folder, so a second copy of the game cannot undo its saves.
    private readonly Storage.DataFolderLock? dataLock;

    public EngineOptions Options { get; }
    public IBackend Backend { get; }
    public Platform.Log Log { get; }
    public Clock Time { get; }
    /// <summary>Wall-clock cost of the frames and the F3 overlay that shows it.</summary>
    public FrameStats Stats { get; } = new();
    public SceneManager Scenes { get; }
    public Scheduler Scheduler { get; }
    public Input.InputState Input { get; }
    public Physics.PhysicsWorld Physics { get; }
    public Graphics.Renderer Graphics { get; }
    public Tweens.TweenRunner Tweens { get; }
    public Audio.AudioSystem Audio { get; }
    public UI.UiSystem UI { get; }
    public Platform.SeededRandom Random { get; }
    public Platform.PlatformServices Platform { get; }
    /// <summary>The persistent settings store (progress, flags).</summary>
    public Storage.SettingsStore Prefs { get; }
    /// <summary>Set by the app when the player asks to quit; the loop ends after this frame.</summary>
    public bool QuitRequested { get; set; }
    /// <summary>Raised after a scene's layout has been built.</summary>
    public Action<Scene>? SceneLoaded;
    /// <summary>Raised once per frame after the draw list is built, before destruction (the app takes screenshots here).</summary>
    public Action? FrameDrawn;

    public int ComponentCount => running.Count + pendingStart.Count;

    // ---- objects ----

    /// <summary>Creates a live object (a root of the active scene, or a child of <paramref name="parent"/>).
    /// While a template or scene layout is being built, creation calls wait until the build is complete.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent != null) go.SetParent(parent);
        else { go.Scene = Scenes.Active; Scenes.Active.AddRoot(go); }
        if (buildDepth > 0) buildPending.Add(go);
        else go.IsLive = true;
        return go;
    }

    public GameObject Instantiate(Template template, Vector3 position, GameObject? parent = null)
    {
        GameObject root = null!;
        BuildAsUnit(() =>
        {
            root = CreateObject(template.Name, parent);
            root.LocalPosition = position;
            template.Build(root);
            if (parent != null) root.Position = position;
        });
        return root;
    }

    /// <summary>Builds a tree of objects as one unit: no creation call runs until all of it exists.</summary>
    internal void BuildAsUnit(Action build)
    {
        buildDepth++;
        try { build(); }
        finally { buildDepth--; }
        if (buildDepth == 0) GoLive();
    }

    private void GoLive()
    {
        var batch = buildPending.ToArray();
        buildPending.Clear();
        foreach (var go in batch) go.IsLive = true;
        foreach (var go in batch)
            if (!go.IsDestroyed && go.ActiveInHierarchy)
                foreach (var c in go.Components.ToArray()) Activate(c);
    }

    internal void OnComponentAdded(Component c)
    {
        c.Sequence = ++componentSequence;
        if (c.GameObject.IsLive && c.GameObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Creation call (once), enable call, and queueing for the first-frame call.</summary>
    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            SafeCall(c, static x => x.OnCreate(), "creation");
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            SafeCall(c, static x => x.OnEnable(), "enable");
        }
        if (!c.Started && !c.QueuedStart) { c.QueuedStart = true; pendingStart.Add(c); }
        OnComponentActivated?.Invoke(c);
    }

    /// <summary>Subsystems hear about components becoming active (physics adds colliders, graphics renderers).</summary>
    internal Action<Component>? OnComponentActivated;
    internal Action<Component>? OnComponentDeactivated;

    private void Deactivate(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            SafeCall(c, static x => x.OnDisable(), "disable");
        }
        OnComponentDeactivated?.Invoke(c);
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        // Children switched off themselves are skipped with their whole subtree: their state does not change.
        var comps = go.Components.ToArray();
        foreach (var c in comps)
        {
            if (nowActive != go.ActiveInHierarchy) return;
            if (c.GameObject != go) continue;
            if (nowActive) Activate(c);
            else Deactivate(c);
        }
        foreach (var child in go.Children.ToArray())
            if (child.ActiveSelf && child.Parent == go && !child.IsDestroyed) OnActiveChanged(child, nowActive);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    public void Destroy(GameObject target, float delay = 0f)
    {
        if (target.IsDestroyed || target.DestroyQueued) return;
        if (delay > 0)
        {
            delayedDestroys.Add((target, Time.GameTime + delay));
            return;
        }
        target.DestroyQueued = true;
        destroyQueue.Add(target);
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) Deactivate(c);
        c.IsDestroyed = true;
        SafeCall(c, static x => x.OnDestroyed(), "destruction");
        Scheduler.OnObjectDestroyed(c);
        c.GameObject.RemoveComponentInternal(c);
        pendingStart.Remove(c);
        runningDirty = true;
    }

    /// <summary>Destroys an object tree now. Game code calls <see cref="Destroy"/>, which waits for the end of the frame.</summary>
    internal void DestroyImmediate(GameObject root)
    {
        if (root.IsDestroyed) return;
        var all = root.SelfAndDescendants().ToList();
        // Index loops: a disable or destruction call may add or remove components of its own object.
        foreach (var o in all)
            for (int i = 0; i < o.Components.Count; i++)
                if (o.Components[i].EnabledCalled) Deactivate(o.Components[i]);
        foreach (var o in all)
        {
            for (int i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                if (c.Created) SafeCall(c, static x => x.OnDestroyed(), "destruction");
                Scheduler.OnObjectDestroyed(c);
            }
            o.IsDestroyed = true;
            Tweens.OnObjectDestroyed(o);
        }
        if (root.Parent != null) root.Parent.RemoveChildInternal(root);
        else root.Scene?.RemoveRoot(root);
        runningDirty = true;
    }

    // ---- finding ----

    public GameObject? Find(string name)
    {
        foreach (var root in Scenes.Active.Roots)
        {
            if (root.ActiveInHierarchy && root.Name == name) return root;
            var d = FindActive(root, name);
            if (d != null) return d;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject o, string name)
    {
        foreach (var c in o.Children)
        {
            if (!c.ActiveInHierarchy) continue;
            if (c.Name == name) return c;
            var d = FindActive(c, name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The first active object with this tag, searching depth first in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        var roots = Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindTagged(roots[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindTagged(GameObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindTagged(children[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag, List<GameObject>? into = null)
    {
        var list = into ?? new List<GameObject>();
        var roots = Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++) CollectTagged(roots[i], tag, list);
        return list;
    }

    private static void CollectTagged(GameObject o, string tag, List<GameObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectTagged(children[i], tag, into);
    }

    /// <summary>The first active component of type T in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in Scenes.Active.Roots)
        {
            var c = root.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>Calls <paramref name="operation"/> on every component of <paramref name="target"/> that has it.</summary>
    public int SendMessage(GameObject target, string operation, object? argument = null) => Deliver(target, operation, argument, 0f, boxed: true);

    /// <summary>Calls a float-taking <paramref name="operation"/> on every component that has it, without boxing.</summary>
    public int SendMessage(GameObject target, string operation, float value) => Deliver(target, operation, null, value, boxed: false);

    private int Deliver(GameObject target, string operation, object? argument, float value, bool boxed)
    {
        int n = 0;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var inv = Invoker.Find(c.GetType(), operation);
            if (inv == null) continue;
            try
            {
                if (boxed) inv.Call(c, argument);
                else inv.Call(c, value);
            }
            catch (Exception ex) { Log.Error($"{operation} on {c} failed: {ex}"); }
            n++;
        }
        return n;
    }

    // ---- the frame ----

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
                ForEachRunning(static c => c.OnPhysicsStep(), "physics step");
                Physics.Step(Time.FixedDeltaTime);
                Time.InPhysicsStep = false;
                Physics.DispatchReports();
                Time.CompleteFixedStep();
                Scheduler.OnPhysicsStepDone();
            }

            RunStarts();
            ForEachRunning(static c => c.OnUpdate(), "update");
            if (Time.TimeScale > 0) Scheduler.RunDueCalls();
            Scheduler.ResumeRoutines();
            Tweens.Advance();
            ForEachRunning(static c => c.OnLateUpdate(), "late update");
            Audio.Update();

            Stats.SimulationDone();
            var list = Graphics.BuildDrawList();
            Stats.DrawListDone();
            Stats.Emit(list);
            Backend.Present(list);
            Stats.Presented();
            FrameDrawn?.Invoke();

            EndOfFrame();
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
            ForEachRunning(static c => c.OnBackground(true), "background");
        }
        if (gained && focusLost)
        {
            focusLost = false;
            ForEachRunning(static c => c.OnBackground(false), "foreground");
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

    private void ForEachRunning(Action<Component> call, string phase)
    {
        SortRunning();
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (c.IsDestroyed || !c.Started || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            SafeCall(c, call, phase);
        }
    }

    private void SafeCall(Component c, Action<Component> call, string phase)
    {
        try { call(c); }
        catch (Exception ex)
        {
            Log.Error($"{phase} of {c.GetType().Name} on \"{c.GameObject?.Name}\" failed: {ex}");
        }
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
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
        if (Scenes.PendingLoad != null) Scenes.LoadNow(Scenes.PendingLoad);
    }

    public void Dispose()
    {
        Audio.Dispose();
        dataLock?.Dispose();
        Log.Dispose();
    }
}

/// <summary>Settings of an engine instance.</summary>
public sealed class EngineOptions
{
    public int Seed { get; set; } = 12345;
    /// <summary>A log made beforehand (the app shares it with the window backend); the engine then ignores LogFile and EchoLogToConsole.</summary>
    public Platform.Log? Log { get; set; }
    /// <summary>File that receives every log line, or null for the data folder's hopscape.log (none without a data folder).</summary>
    public string? LogFile { get; set; }
    public bool EchoLogToConsole { get; set; }
    /// <summary>Folder for progress and the log file; null keeps settings in memory only (tests).</summary>
    public string? DataDir { get; set; }
    /// <summary>The content folder (art, sounds, maps); relative texture and clip paths resolve against it.</summary>
    public string ContentRoot { get; set; } = "content";
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "org.hopscape.game";
}
