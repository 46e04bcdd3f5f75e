using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>Relay under a bonus block: hands entering colliders to the block on <see cref="parent"/>.</summary>
public class BonusBlockTrigger : Component
{
    public GameObject? parent;
}
