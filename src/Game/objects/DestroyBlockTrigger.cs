using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Objects;

/// <summary>Relay under a destroyable block: hands entering colliders to the block on <see cref="parent"/>.</summary>
public class DestroyBlockTrigger : Component
{
    public GameObject? parent;
    private DestroyBlock? block;

    public override void OnTriggerEnter(Collider other)
    {
        block ??= parent?.GetComponent<DestroyBlock>();
        if (block != null && !block.IsDestroyed) block.TriggerEnter2D(other);
    }
}
