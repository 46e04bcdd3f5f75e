using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>Relay under a hidden bonus block: hands entering colliders to the block on <see cref="parent"/>.</summary>
public class BonusBlockHiddenTrigger : Component
{
    public GameObject? parent;
}
