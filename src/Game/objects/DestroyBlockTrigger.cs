using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>Relay under a destroyable block: hands entering colliders to the block on <see cref="parent"/>.</summary>
public class DestroyBlockTrigger : Component
{
    public GameObject? parent;
}
