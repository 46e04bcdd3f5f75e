using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>The trigger relay on an enemy's child: every contact the enemy reacts to comes through here.</summary>
public class EnemyTriggerController : Component
{
    /// <summary>The enemy this relay serves, set in the template.</summary>
    public GameObject? enemy;
    public BoxCollider? collider;
}
