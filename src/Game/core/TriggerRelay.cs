using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Core;

/// <summary>A component that reacts to what enters a trigger on one of its children.</summary>
public interface ITriggerEnterTarget
{
    void TriggerEnter2D(Collider other);
}

/// <summary>
/// A trigger on a child object that hands every collider entering it to a <typeparamref name="T"/> on
/// another object (its block, its enemy), found once on first use and skipped once destroyed.
/// </summary>
public abstract class TriggerRelay<T> : Component where T : Component, ITriggerEnterTarget
{
    private T? target;

    /// <summary>The object that carries the <typeparamref name="T"/>, set in the template.</summary>
    protected abstract GameObject? Owner { get; }

    public override void OnTriggerEnter(Collider other)
    {
        target ??= Owner?.GetComponent<T>();
        if (target != null && !target.IsDestroyed) target.TriggerEnter2D(other);
    }
}
