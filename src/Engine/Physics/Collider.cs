using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Physics;

// Skeleton: the physics work fills this in.
public abstract class Collider : Component
{
    public bool IsTrigger;
}

/// <summary>A solid contact as reported to one side: the other collider and the normal pointing from the other side towards this one.</summary>
public sealed class Collision
{
    public Collider Collider = null!;
    public GameObject GameObject => Collider.GameObject;
    public System.Numerics.Vector2 Normal;
}
