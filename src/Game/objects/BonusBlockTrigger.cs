using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Objects;

/// <summary>Relay under a bonus block: hands entering colliders to the block on <see cref="parent"/>.</summary>
public class BonusBlockTrigger : Component
{
    public GameObject? parent;
    private Block_Bonus? block;

    public override void OnTriggerEnter(Collider other)
    {
        block ??= parent?.GetComponent<Block_Bonus>();
        if (block != null && !block.IsDestroyed) block.TriggerEnter2D(other);
    }
}
