using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Objects;

/// <summary>Relay under a hidden bonus block: hands entering colliders to the block on <see cref="parent"/>.</summary>
public class BonusBlockHiddenTrigger : Component
{
    public GameObject? parent;
    private Block_Bonus_Hidden? block;

    public override void OnTriggerEnter(Collider other)
    {
        block ??= parent?.GetComponent<Block_Bonus_Hidden>();
        if (block != null && !block.IsDestroyed) block.TriggerEnter2D(other);
    }
}
