/*
 * Gives the physics tests a headless engine, a way to build boxes and counted stepping, along with
 * two components to attach to objects. A test makes its objects, then calls Steps, which runs
 * whole engine frames and keeps StepsTaken in line with the fixed clock. During those steps
 * Recorder stores the callbacks its object receives, and Walker sets its body's speed.
 */
using System.Numerics;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Engine.Tests.Physics;

/// <summary>A headless engine with a blank scene and helpers to build boxes and step physics.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public readonly GameEngine Engine;
    public int StepsTaken;

    public PhysicsFixture()
    {
        Engine = new GameEngine(new HeadlessBackend());
        Engine.Scenes.Register("t", _ => { });
        Engine.Start("t");
    }

    public GameObject Box(string name, float x, float y, float w, float h, BodyKind? kind = null, bool trigger = false, float gravityScale = 1f)
    {
        var go = Engine.CreateObject(name);
        go.LocalPosition = new Vector3(x, y, 0);
        var col = go.AddComponent<BoxCollider>();
        col.Size = new Vector2(w, h);
        col.IsTrigger = trigger;
        // Without a kind there is no Rigidbody: the collider stands as fixed ground or wall, and
        // gravityScale has no effect.
        if (kind is BodyKind k)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.Kind = k;
            rb.GravityScale = gravityScale;
            rb.FixedRotation = true;
        }
        return go;
    }

    /// <summary>Runs frames until <paramref name="steps"/> more fixed steps have been taken.</summary>
    public void Steps(int steps, Action? afterEach = null)
    {
        int target = StepsTaken + steps;
        while (StepsTaken < target)
        {
            double before = Engine.Time.FixedTime;
            Engine.RunFrame();
            // A frame may take no step or several, so the count comes from how far the fixed clock
            // moved. Rounding is needed because a difference of 0.0199999 would otherwise be cut
            // to 0. Steps beyond the target are counted too, and the next call starts from there.
            int taken = (int)Math.Round((Engine.Time.FixedTime - before) / 0.02);
            StepsTaken += taken;
            // Called once after a frame that stepped, even when taken is 2.
            if (taken > 0) afterEach?.Invoke();
        }
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes every report its object receives to a shared log, as "object:kind:other".</summary>
internal sealed class Recorder : Component
{
    public List<string> Log = new();
    public int Enters, Stays, Exits, CollisionEnters, CollisionExits;
    /// <summary>
    /// Set by collision enters alone, while LastOther is set by trigger enters as well.
    /// </summary>
    public Vector2 LastNormal;
    public Collider? LastOther;

    public override void OnTriggerEnter(Collider other) { Enters++; LastOther = other; Log.Add($"{Name}:enter:{other.Name}"); }
    public override void OnTriggerStay(Collider other) { Stays++; Log.Add($"{Name}:stay:{other.Name}"); }
    public override void OnTriggerExit(Collider other) { Exits++; Log.Add($"{Name}:exit:{other.Name}"); }
    public override void OnCollisionEnter(Collision c) { CollisionEnters++; LastNormal = c.Normal; LastOther = c.Collider; Log.Add($"{Name}:hit:{c.GameObject.Name}"); }
    public override void OnCollisionExit(Collision c) { CollisionExits++; Log.Add($"{Name}:unhit:{c.GameObject.Name}"); }
}

/// <summary>Holds a body's horizontal speed every physics step, as the game's walking rule does.</summary>
internal sealed class Walker : Component
{
    public float Speed;
    public override void OnPhysicsStep()
    {
        var rb = GetComponent<Rigidbody>()!;
        // Replaces x alone, so gravity and jumps keep working on y. The object must have a
        // Rigidbody.
        rb.Velocity = new Vector2(Speed, rb.Velocity.Y);
    }
}
