using Hopscape.Engine.Objects;

namespace Hopscape.Game;

/// <summary>Marks a turn marker: walking enemies turn round when they meet one.</summary>
public class EnemyObstacle : Component
{
}
