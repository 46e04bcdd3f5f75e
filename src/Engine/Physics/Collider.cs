using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Physics;

/// <summary>
/// A shape on an object. It moves with the nearest active <see cref="Rigidbody"/> on its object or a parent;
/// without one it is static and simply follows its object. Contact and trigger reports go to the components
/// of the collider's own object (a relay on a child hears its own trigger, not the parent's).
/// Disabling the component or deactivating the object takes it out of the world and sends exits to the
/// other sides at the next report pass.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report overlaps and never push. May change at run time.</summary>
    public bool IsTrigger;
    /// <summary>Friction against other solids (mixed as the square root of the product). 0 suits velocity-driven
    /// characters; contacts whose normal is close to horizontal never carry friction, so nothing sticks to walls.</summary>
    public float Friction;
    /// <summary>Restitution (the larger of the two sides wins).</summary>
    public float Bounciness;

    /// <summary>The body this collider moves with (on its object or a parent), or null for a static collider.</summary>
    public Rigidbody? AttachedBody => State.InWorld ? State.Body : FindBody(GameObject);

    /// <summary>The world-space axis-aligned box around the collider, from the object's current transform.</summary>
    public Bounds2D Bounds
    {
        get
        {
            var q = ComputeWorldQuad();
            return new Bounds2D(q.Min, q.Max);
        }
    }

    /// <summary>
    /// The world box at the start of the last physics step's motion: where the collider came from into the
    /// contacts that step reported. The current <see cref="Bounds"/> when it is not in the world or was moved
    /// by the game since.
    /// </summary>
    public Bounds2D PreviousBounds
    {
        get
        {
            if (!State.InWorld || State.SyncedVersion < 0) return Bounds;
            var q = ComputeWorldQuad();
            if (q.Min != State.Shape.Min || q.Max != State.Shape.Max) return new Bounds2D(q.Min, q.Max);
            return new Bounds2D(State.PrevShape.Min, State.PrevShape.Max);
        }
    }

    /// <summary>True when the world point lies inside the collider (current transform).</summary>
    public bool OverlapPoint(Vector2 point) => ComputeWorldQuad().Contains(point);

    internal abstract Quad ComputeWorldQuad();
    internal abstract void GetBox(out Vector2 offset, out Vector2 size);

    /// <summary>The physics world's own record of this collider; nothing outside the world reads it.</summary>
    internal readonly ColliderState State = new();

    internal static Rigidbody? FindBody(GameObject? go)
    {
        for (var o = go; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.State.InWorld) return rb;
        }
        return null;
    }
}

/// <summary>A box in the object's local space (size and offset), following its world transform: position,
/// rotation, scale and the mirror of a half turn about y (which mirrors the offset too).</summary>
public class BoxCollider : Collider
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;

    internal override Quad ComputeWorldQuad() => Quad.FromBox(GameObject.WorldMatrix, Offset, Size);
    internal override void GetBox(out Vector2 offset, out Vector2 size) { offset = Offset; size = Size; }
}

public enum BodyKind { Dynamic, Kinematic, Static }

/// <summary>
/// A simulated body. Dynamic bodies fall with the world gravity times <see cref="GravityScale"/>, are slowed by
/// <see cref="Drag"/> (velocity times 1 / (1 + drag * step)) and are pushed by contacts; kinematic bodies move by
/// their velocity alone and push without being pushed; static bodies stay where their object is.
/// Values set here take effect at the next physics step; <see cref="Velocity"/> reads the simulated value after it.
/// </summary>
public class Rigidbody : Component
{
    public BodyKind Kind = BodyKind.Dynamic;
    /// <summary>World units per second.</summary>
    public Vector2 Velocity;
    public float GravityScale = 1f;
    public float Drag;
    public float Mass = 1f;
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity;
    public bool FixedRotation;

    public bool IsKinematic
    {
        get => Kind == BodyKind.Kinematic;
        set => Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
    }

    /// <summary>Changes the velocity at once by impulse / mass (dynamic bodies only).</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Kind != BodyKind.Dynamic) return;
        Velocity += impulse / (Mass > 0 ? Mass : 1f);
    }

    /// <summary>
    /// Where the body is drawn: between its positions before and after the last physics step, by how far game
    /// time has gone into the next one. A body the game has moved since that step is drawn where it is.
    /// </summary>
    public Vector2 InterpolatedPosition => GameObject.WorldMatrix.Translation + DrawOffset(Engine.Time.StepFraction);

    internal Vector2 DrawOffset(float fraction)
    {
        if (!State.InWorld || !State.DrawValid || Kind == BodyKind.Static) return Vector2.Zero;
        if (GameObject.WorldMatrix.Translation != State.DrawTo) return Vector2.Zero;
        return (State.DrawFrom - State.DrawTo) * (1f - fraction);
    }

    /// <summary>The physics world's own record of this body; nothing outside the world reads it.</summary>
    internal readonly BodyState State = new();
}

/// <summary>A solid contact as reported to one side: the other collider and the contact normal.
/// The engine reuses the instance after the call returns; copy what you need to keep.</summary>
public sealed class Collision
{
    public Collider Collider = null!;
    public GameObject GameObject => Collider.GameObject;
    public string Tag => Collider.GameObject.Tag;
    /// <summary>Points from the other object towards this one.</summary>
    public Vector2 Normal;
    /// <summary>A world point of the contact.</summary>
    public Vector2 Point;
}

/// <summary>A ray hit returned by <see cref="PhysicsWorld.Raycast"/>.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance);
