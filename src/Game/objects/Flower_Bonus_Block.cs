using Hopscape.Engine.Objects;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>The flower a grown player gets instead of the mushroom: it rises out of the block and waits there.</summary>
public class Flower_Bonus_Block : Component
{
    public const float Rise = 2f;

    public override void OnStart()
    {
        GameManager.Instance.MusicManager?.PlayMushroomAppearSound();
        Engine.Tweens.MoveY(GameObject, Position.Y + Rise, new TweenArgs(1f) { Ease = Ease.Linear });
    }
}
