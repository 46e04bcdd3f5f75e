using System.Numerics;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Physics;

// Skeleton API: the physics work fills in the behaviour; names are fixed for the game code.
public abstract class Collider : Component
{
    /// <summary>Triggers report overlaps and never push.</summary>
    public bool IsTrigger;
    /// <summary>The body this collider moves with (on its object or a parent), or null for a static collider.</summary>
    public Rigidbody? AttachedBody => GameObject.GetComponentInParent<Rigidbody>();
}

/// <summary>An axis-aligned box in the object's local space, following its world transform.</summary>
public class BoxCollider : Collider
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
}

public enum BodyKind { Dynamic, Kinematic, Static }

public class Rigidbody : Component
{
    public BodyKind Kind = BodyKind.Dynamic;
    public Vector2 Velocity;
    public float GravityScale = 1f;
    public float Drag;
    public float Mass = 1f;
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;
    public bool FixedRotation;
    public void AddImpulse(Vector2 impulse) => Velocity += impulse / Mass;
}

/// <summary>A solid contact as reported to one side: the other collider and the contact normal.</summary>
public sealed class Collision
{
    public Collider Collider = null!;
    public GameObject GameObject => Collider.GameObject;
    /// <summary>Points from the other object towards this one.</summary>
    public Vector2 Normal;
}
