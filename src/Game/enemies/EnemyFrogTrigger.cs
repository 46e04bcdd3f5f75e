using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Enemies;

/// <summary>The frog's feet: a trigger under it that tells the frog what it lands on.</summary>
public class EnemyFrogTrigger : TriggerRelay<EnemyFrog>
{
    public GameObject? mainEnemy;
    protected override GameObject? Owner => mainEnemy;
}
