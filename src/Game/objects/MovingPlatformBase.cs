using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>What the moving platforms share: their body, their direction and carrying the player.</summary>
public class MovingPlatformBase : Component
{
    public Rigidbody? rigid;
    public bool goUp = true;
    public bool goRight = true;

    /// <summary>Every physics step; the base has nothing to move.</summary>
    public virtual void update() { }
    /// <summary>First frame; the base has nothing to set up.</summary>
    public virtual void Init() { }
    /// <summary>Once, when the camera comes near.</summary>
    public virtual void StartMovement() { }
}
