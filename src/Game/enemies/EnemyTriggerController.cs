using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Enemies;

/// <summary>The trigger relay on an enemy's child: every contact the enemy reacts to comes through here.</summary>
public class EnemyTriggerController : Component
{
    /// <summary>The enemy this relay serves, set in the template.</summary>
    public GameObject? enemy;
    public BoxCollider? collider;
    private EnemyControllerBase? enemyBase;

    public override void OnStart()
    {
        collider = GetComponent<BoxCollider>();
        if (enemy == null) return;
        enemyBase = enemy.GetComponent<EnemyControllerBase>();
        // The volume is the enemy's body exactly, so what the enemy reacts to is what it really touches.
        var body = enemy.GetComponent<BoxCollider>();
        if (body != null && collider != null)
        {
            collider.Size = body.Size;
            collider.Offset = body.Offset;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (enemyBase == null || enemyBase.IsDestroyed) return;
        // A bullet is dealt with on the step it arrives, not one step later.
        enemyBase.TriggerEnter2D(other);
        enemyBase.TriggerStay2D(other);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (enemyBase == null || enemyBase.IsDestroyed) return;
        enemyBase.TriggerStay2D(other);
    }
}
