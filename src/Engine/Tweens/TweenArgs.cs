using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Tweens;

/// <summary>
/// How a tween runs: its length, delay, curve and loop, its name, and the operations it calls by name.
/// Start and update calls go to the tweened object; the completion call goes to
/// <see cref="OnCompleteTarget"/>, or the tweened object when that is null. Each call reaches every
/// component of the object that has the operation.
/// </summary>
public struct TweenArgs
{
    public TweenArgs() { }

    public TweenArgs(float duration) => Duration = duration;

    /// <summary>Seconds from start to end (0 jumps straight to the end value).</summary>
    public float Duration = 1f;
    /// <summary>Seconds before the tween starts; its start value is taken then, not when it is created.</summary>
    public float Delay = 0f;
    public Ease Ease = Ease.EaseOutExpo;
    public LoopType Loop = LoopType.None;
    /// <summary>Optional name, for <see cref="TweenRunner.Stop(GameObject, string)"/>.</summary>
    public string? Name = null;
    /// <summary>Operation called when the tween starts (after the delay).</summary>
    public string? OnStart = null;
    /// <summary>Operation called after every step; value tweens pass the current value, others the eased progress.</summary>
    public string? OnUpdate = null;
    /// <summary>Operation called at the end (at the end of every cycle for looping tweens).</summary>
    public string? OnComplete = null;
    public GameObject? OnCompleteTarget = null;
    /// <summary>Argument of the completion call (for operations like <c>StartBlink(int step)</c>).</summary>
    public object? OnCompleteParam = null;
    /// <summary>Called with the current value after every step, beside <see cref="OnUpdate"/>.</summary>
    public Action<float>? OnUpdateAction = null;
    public Action? OnCompleteAction = null;
    /// <summary>Move tweens: work on the local position rather than the world position.</summary>
    public bool IsLocal = false;
    /// <summary>Path tweens: the curve starts at the object's current position; otherwise it starts at the first point.</summary>
    public bool MoveToPath = true;
    /// <summary>Run on real time, so the tween moves while the game is frozen (interface on a paused screen).</summary>
    public bool IgnoreTimeScale = false;
}
