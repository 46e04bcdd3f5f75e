using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Enemies;

/// <summary>The frog's feet: a trigger under it that tells the frog what it lands on.</summary>
public class EnemyFrogTrigger : Component
{
    /// <summary>The frog this trigger serves, set in the template.</summary>
    public GameObject? mainEnemy;
    private EnemyFrog? frog;

    public override void OnStart() => frog = mainEnemy?.GetComponent<EnemyFrog>();

    public override void OnTriggerEnter(Collider other)
    {
        if (frog == null || frog.IsDestroyed) return;
        frog.TriggerEnter2D(other);
    }
}
