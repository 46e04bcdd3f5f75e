using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Objects;

/// <summary>A side detector of a hidden block; a revealed block turns walking enemies round through it.</summary>
public class BlockNearDetector : Component
{
    /// <summary>The turn marker this detector places.</summary>
    public GameObject? enemyObstacle;
    /// <summary>The detector on the other side of the same block.</summary>
    public GameObject? otherTrigger;
    /// <summary>The first collider that entered this detector.</summary>
    public Collider? other;
    private BlockNearDetector? opposite;

    public override void OnTriggerEnter(Collider collider)
    {
        other = collider;
        enemyObstacle?.SetActive(false);
    }

    public override void OnUpdate()
    {
        if (enemyObstacle == null || enemyObstacle.IsDestroyed) return;
        opposite ??= otherTrigger?.GetComponent<BlockNearDetector>();
        // A revealed block touching ground on one side only gets a marker on its open side.
        bool show = !Touches(other) && opposite != null && Touches(opposite.other);
        if (enemyObstacle.ActiveSelf != show) enemyObstacle.SetActive(show);
    }

    private static bool Touches(Collider? c) => c != null && !c.IsDestroyed && !c.GameObject.IsDestroyed;
}
