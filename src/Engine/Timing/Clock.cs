namespace Hopscape.Engine.Timing;

/// <summary>
/// The engine clock. Game time advances by the real frame time times <see cref="TimeScale"/> and
/// <see cref="GameSpeed"/>; physics advances in fixed steps of <see cref="FixedDeltaTime"/> game seconds.
/// </summary>
public sealed class Clock
{
    /// <summary>Longest real frame we simulate; a hitch beyond this is dropped rather than caught up.</summary>
    public const float MaxFrameTime = 0.1f;
    /// <summary>At most this many fixed steps in one frame; the remainder is dropped so a slow machine never spirals.</summary>
    public const int MaxStepsPerFrame = 5;

    private float timeScale = 1f;

    public float FixedDeltaTime { get; } = 0.02f;

    /// <summary>Game seconds of the current frame (the fixed step while a physics step runs).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;
    /// <summary>Game seconds of the current frame, outside the fixed step too.</summary>
    public float FrameDeltaTime { get; private set; }
    /// <summary>Real seconds of the current frame (clamped), unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the engine started.</summary>
    public double GameTime { get; private set; }
    /// <summary>Game time of the fixed steps taken so far.</summary>
    public double FixedTime { get; private set; }
    /// <summary>Real seconds since the engine started (frame-granular, clamped per frame).</summary>
    public double RealTimeSinceStartup { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>0 freezes physics, scheduled calls, game-time waits and tweens; per-frame code still runs.
    /// Reads 0 while the clock is held (<see cref="Hold"/>), whatever the game has set meanwhile.</summary>
    public float TimeScale
    {
        get => holder != null ? 0 : timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    private object? holder;

    /// <summary>
    /// Freezes game time for an overlay that must stop play whatever the scene under it does (a full-screen
    /// advertisement over a scene that is loading and sets its own time scale). The scale the game last set
    /// comes back with <see cref="Unhold"/>.
    /// </summary>
    public void Hold(object owner) => holder = owner;

    public void Unhold(object owner)
    {
        if (ReferenceEquals(holder, owner)) holder = null;
    }

    public bool IsHeld => holder != null;

    /// <summary>A slower game for players who want one (0.1 to 1). Kept apart from <see cref="TimeScale"/>, which
    /// screens set to 0 and back to 1 as they freeze and release play.</summary>
    public float GameSpeed
    {
        get => gameSpeed;
        set => gameSpeed = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 1f);
    }

    private float gameSpeed = 1f;
    private double accumulator;

    /// <summary>
    /// How far game time has gone into the next fixed step, 0 to 1: drawing blends the last two physics states
    /// by it, so motion looks even whatever the frame rate, while the simulation stays on its fixed steps.
    /// </summary>
    public float StepFraction => (float)Math.Clamp(accumulator / FixedDeltaTime, 0.0, 1.0);

    /// <summary>Starts a frame of <paramref name="realDelta"/> real seconds; returns how many fixed steps it takes.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        if (realDelta > MaxFrameTime) realDelta = MaxFrameTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTimeSinceStartup += realDelta;
        FrameDeltaTime = realDelta * TimeScale * gameSpeed;
        GameTime += FrameDeltaTime;
        accumulator += FrameDeltaTime;
        int steps = 0;
        // The epsilon keeps 50 steps a second at 60 frames a second from losing a step to rounding.
        while (accumulator + 1e-7 >= FixedDeltaTime && steps < MaxStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame && accumulator >= FixedDeltaTime) accumulator = 0;
        return steps;
    }

    internal void CompleteFixedStep() => FixedTime += FixedDeltaTime;
}
