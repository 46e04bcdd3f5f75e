using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Enemies;

/// <summary>The jumping boss's feet: reports what they land on to the boss.</summary>
public class EnemyBossTrigger : Component
{
    public GameObject? mainEnemy;
    private EnemyBoss2? boss;

    public override void OnStart() => boss = mainEnemy?.GetComponent<EnemyBoss2>();

    public override void OnTriggerEnter(Collider other)
    {
        if (boss == null || boss.IsDestroyed) return;
        boss.TriggerEnter2D(other);
    }
}
