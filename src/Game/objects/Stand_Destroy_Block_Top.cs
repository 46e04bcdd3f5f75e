using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Objects;

/// <summary>Relay on top of a crumbling block: hands the feet contacts to the block on <see cref="parent"/>.</summary>
public class Stand_Destroy_Block_Top : Component
{
    public GameObject? parent;
    private Stand_Destroy_Block? block;

    public override void OnTriggerEnter(Collider other)
    {
        if (Find() is { } b) b.TriggerEnter2D(other);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (Find() is { } b) b.TriggerExit2D(other);
    }

    private Stand_Destroy_Block? Find()
    {
        block ??= parent?.GetComponent<Stand_Destroy_Block>();
        return block != null && !block.IsDestroyed ? block : null;
    }
}
