using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>Relay under a bonus block: hands entering colliders to the block on <see cref="parent"/>.</summary>
public class BonusBlockTrigger : TriggerRelay<Block_Bonus>
{
    public GameObject? parent;
    protected override GameObject? Owner => parent;
}
