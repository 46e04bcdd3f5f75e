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
public sealed partial class GameEngine : IDisposable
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
    /// <summary>Raised when the engine is closed, before the data folder is let go: work still under way on a
    /// worker (a ghost being written) is waited for here.</summary>
    public event Action? Closing;

    public int ComponentCount => running.Count + pendingStart.Count;

    public void Dispose()
    {
        Closing?.Invoke();
        // Progress still being written must reach the disk while this copy holds the data folder.
        Prefs.Flush();
        Audio.Dispose();
        dataLock?.Dispose();
        Log.Dispose();
    }
}
