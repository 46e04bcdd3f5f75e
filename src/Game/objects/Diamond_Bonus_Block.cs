using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;
using Hopscape.Engine.Tweens;

namespace Hopscape.Game.Objects;

/// <summary>The diamond that rises out of its block, hovers, and is gone ten seconds later if nobody takes it.</summary>
public class Diamond_Bonus_Block : Component
{
    public const float Rise = 3.2f;
    public const float HoverDepth = 0.35f;
    public const float LifeSeconds = 10f;

    public override void OnStart() =>
        Engine.Tweens.MoveY(GameObject, Position.Y + Rise, new TweenArgs(1f) { Ease = Ease.Linear, OnComplete = nameof(Animate) });

    public void Animate()
    {
        var p = Position;
        var path = new List<Vector3> { new(p.X, p.Y - HoverDepth, p.Z), p };
        Engine.Tweens.MoveAlongPath(GameObject, path, new TweenArgs(1f) { Ease = Ease.Linear, Loop = LoopType.Loop });
        StartRoutine(Vanish());
    }

    private IEnumerator<Wait> Vanish()
    {
        yield return Wait.ForSeconds(LifeSeconds);
        Destroy(GameObject);
    }
}
