namespace Hopscape.Engine.Timing;

public enum WaitKind { Frame, GameSeconds, RealSeconds, PhysicsStep }

/// <summary>What a routine waits for before it resumes. Yield these from an <c>IEnumerator&lt;Wait&gt;</c>.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Seconds;

    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0);
    /// <summary>Resume after this many seconds of game time (frozen while the time scale is 0).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.GameSeconds, seconds);
    /// <summary>Resume after this many real seconds, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
    /// <summary>Resume after the next physics step.</summary>
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep, 0);
}

/// <summary>A running routine; stop it with <see cref="Objects.Component.StopRoutine"/>.</summary>
public sealed class Routine
{
    internal Routine(Objects.Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Objects.Component Owner { get; }
    internal IEnumerator<Wait> Body { get; }
    internal Wait Current;
    internal double ResumeAt;
    internal long ResumeFrame;
    internal long ResumeStep;
    public bool IsRunning { get; internal set; } = true;
}
