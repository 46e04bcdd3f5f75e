using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>Relay under a destroyable block: hands entering colliders to the block on <see cref="parent"/>.</summary>
public class DestroyBlockTrigger : TriggerRelay<DestroyBlock>
{
    public GameObject? parent;
    protected override GameObject? Owner => parent;
}
