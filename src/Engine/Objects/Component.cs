using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hopscape.Engine.Timing;

namespace Hopscape.Engine.Objects;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order over an object's life:
/// <list type="bullet">
/// <item><see cref="OnCreate"/>: once, inside the instantiation (or on first activation when created inactive);</item>
/// <item><see cref="OnEnable"/>/<see cref="OnDisable"/>: whenever the component becomes active or inactive;</item>
/// <item><see cref="OnStart"/>: once, before the first <see cref="OnPhysicsStep"/> and the first <see cref="OnUpdate"/>;</item>
/// <item><see cref="OnPhysicsStep"/>: every fixed step (0.02 s of game time), before the physics world moves;</item>
/// <item>contact and trigger reports: after the physics step;</item>
/// <item><see cref="OnUpdate"/>: every frame; <see cref="OnLateUpdate"/>: every frame after tweens and scheduled calls;</item>
/// <item><see cref="OnBackground"/>: when the application loses (true) or regains (false) focus;</item>
/// <item><see cref="OnDestroyed"/>: at the end of the frame in which the object was destroyed.</item>
/// </list>
/// Inactive objects and disabled components receive none of the per-frame and per-step calls.
/// Within one phase components run by <see cref="UpdateOrder"/>, then by creation order.
/// </summary>
// The frame loop, calls by name and the report look at each component's own class: the annotation keeps those
// members of every class derived from this one in a trimmed build compiled ahead of time.
[DynamicallyAccessedMembers(ComponentClass.Reflected)]
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public GameEngine Engine => GameObject.Engine;
    public Clock Time => GameObject.Engine.Time;
    public Input.InputState Input => GameObject.Engine.Input;

    /// <summary>Lower runs first within a phase. Set before the component starts.</summary>
    public virtual int UpdateOrder => 0;

    internal long Sequence;
    /// <summary>Which per-frame calls this component's class overrides; the frame loop skips the rest.</summary>
    internal readonly FrameHooks Hooks;
    internal bool Created;
    internal bool Started;
    internal bool InRunList;
    internal bool QueuedStart;
    internal bool EnabledCalled;
    public bool IsDestroyed { get; internal set; }

    protected Component() => Hooks = ComponentClass.HooksOf(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject != null && GameObject.IsLive) Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    // shorthands used throughout the game code
    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;
    public Vector3 Position { get => GameObject.Position; set => GameObject.Position = value; }

    public virtual void OnCreate() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnStart() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnUpdate() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnBackground(bool paused) { }
    public virtual void OnDestroyed() { }
    public virtual void OnCollisionEnter(Physics.Collision collision) { }
    public virtual void OnCollisionExit(Physics.Collision collision) { }
    public virtual void OnTriggerEnter(Physics.Collider other) { }
    public virtual void OnTriggerStay(Physics.Collider other) { }
    public virtual void OnTriggerExit(Physics.Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Calls the operation <paramref name="operation"/> of this component after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string operation, float delay) => Engine.Scheduler.Schedule(this, operation, delay, -1f);
    public void InvokeRepeating(string operation, float delay, float rate) => Engine.Scheduler.Schedule(this, operation, delay, rate);
    public void CancelInvoke(string operation) => Engine.Scheduler.Cancel(this, operation);
    public void CancelInvoke() => Engine.Scheduler.CancelAll(this);
    public bool IsInvoking(string operation) => Engine.Scheduler.IsPending(this, operation);
    public bool IsInvoking() => Engine.Scheduler.IsPending(this, null);

    public Routine StartRoutine(IEnumerator<Wait> routine) => Engine.Scheduler.StartRoutine(this, routine);
    public void StopRoutine(Routine? routine) => Engine.Scheduler.StopRoutine(routine);
    public void StopAllRoutines() => Engine.Scheduler.StopAllRoutines(this);

    public void SendMessage(string operation, object? argument = null) => Engine.SendMessage(GameObject, operation, argument);
    public GameObject Instantiate(Template template, Vector3 position, GameObject? parent = null) => Engine.Instantiate(template, position, parent);
    public void Destroy(GameObject target, float delay = 0f) => Engine.Destroy(target, delay);
    public void Destroy(Component target) => Engine.DestroyComponent(target);

    public override string ToString() => $"{GetType().Name}@{GameObject?.Name}";
}

[Flags]
internal enum FrameHooks : byte
{
    PhysicsStep = 1,
    Update = 2,
    LateUpdate = 4,
    Background = 8,
}
