using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>A side detector of a hidden block; a revealed block turns walking enemies round through it.</summary>
public class BlockNearDetector : Component
{
    /// <summary>The turn marker this detector places.</summary>
    public GameObject? enemyObstacle;
    /// <summary>The detector on the other side of the same block.</summary>
    public GameObject? otherTrigger;
    /// <summary>The first collider that entered this detector.</summary>
    public Collider? other;
}
