using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>Relay under a hidden bonus block: hands entering colliders to the block on <see cref="parent"/>.</summary>
public class BonusBlockHiddenTrigger : TriggerRelay<Block_Bonus_Hidden>
{
    public GameObject? parent;
    protected override GameObject? Owner => parent;
}
