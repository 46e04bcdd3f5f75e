/*
 * Gives the core tests a running engine without a window or sound device, and components that
 * record what the engine calls on them. Tests add components through the fixture, run frames, then
 * compare the shared trace with the expected order of calls. Components made by hand join that
 * trace only if the test passes it to them. The fixture owns the engine, so disposing it ends the
 * engine too.
 */
using Hopscape.Engine.Headless;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Tests.Core;

/// <summary>A headless engine with an empty scene "Test" loaded, and a shared trace of lifecycle calls.</summary>
internal sealed class CoreFixture : IDisposable
{
    public readonly List<string> Trace = new();

    public CoreFixture(EngineOptions? options = null)
    {
        Backend = new HeadlessBackend();
        Engine = new GameEngine(Backend, options);
        // The scene has to be registered before Start can load it by name; its builder adds
        // nothing, so a trace holds only what the test creates.
        Engine.Scenes.Register("Test", _ => { });
        Engine.Start("Test");
    }

    public HeadlessBackend Backend { get; }
    public GameEngine Engine { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed (at 1/60 s a frame).</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds * 60));

    public T Add<T>(string name, Action<T>? setup = null) where T : TracedComponent, new()
    {
        var go = Engine.CreateObject(name);
        // The trace and the setup come before AddComponent, because that call already runs
        // OnCreate and OnEnable on an active object. Set later, those first entries would be lost
        // to the component's own list or carry the wrong label.
        var c = new T { Trace = Trace };
        setup?.Invoke(c);
        go.AddComponent(c);
        return c;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes every lifecycle call as "label:call" to a shared trace.</summary>
internal class TracedComponent : Component
{
    public List<string> Trace = new();
    public string Label = "";
    /// <summary>
    /// False keeps the per-frame calls out of the trace; the counters below still rise.
    /// </summary>
    public bool TraceSteps = true;
    public int Updates, Steps, LateUpdates;

    /// <summary>
    /// Without a label the object's name is used, so the component must be attached before it can
    /// note anything.
    /// </summary>
    private string L => Label.Length > 0 ? Label : GameObject.Name;
    protected void Note(string what) => Trace.Add($"{L}:{what}");

    public override void OnCreate() => Note("create");
    public override void OnEnable() => Note("enable");
    public override void OnDisable() => Note("disable");
    public override void OnStart() => Note("start");
    public override void OnPhysicsStep() { Steps++; if (TraceSteps) Note("step"); }
    public override void OnUpdate() { Updates++; if (TraceSteps) Note("update"); }
    public override void OnLateUpdate() { LateUpdates++; if (TraceSteps) Note("late"); }
    public override void OnBackground(bool paused) => Note(paused ? "background" : "foreground");
    public override void OnDestroyed() => Note("destroyed");
}
