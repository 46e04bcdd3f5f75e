using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Enemies;

/// <summary>The jumping boss's feet: reports what they land on to the boss.</summary>
public class EnemyBossTrigger : TriggerRelay<EnemyBoss2>
{
    public GameObject? mainEnemy;
    protected override GameObject? Owner => mainEnemy;
}
