using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Enemies;

/// <summary>The sea fish swims with the base's walk and vanishes a little before the water room's left end.</summary>
public class EnemyFish : Component
{
    public EnemyControllerBase? baseScript;

    /// <summary>How far short of the room's left edge the fish goes.</summary>
    public const float VanishBeforeRoom = 4f;

    public override void OnStart() => baseScript = GetComponent<EnemyControllerBase>();

    public override void OnUpdate()
    {
        if (baseScript == null || !baseScript.Started() || GameObject.IsDestroyed) return;
        if (Position.X <= GameManager.Instance.bonusMapPosition + VanishBeforeRoom) Destroy(GameObject);
    }
}
