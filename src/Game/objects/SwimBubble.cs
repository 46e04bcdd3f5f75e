using Hopscape.Engine.Objects;
using Hopscape.Engine.Tweens;

namespace Hopscape.Game.Objects;

/// <summary>The bubble of a swim stroke: rises at a steady pace to the top of the world and is gone.</summary>
public class SwimBubble : Component
{
    /// <summary>World height where a bubble ends, above anything the view shows.</summary>
    public const float TopY = 15f;
    /// <summary>Seconds per unit of rise: ten units a second.</summary>
    public const float SecondsPerUnit = 0.1f;

    public override void OnStart()
    {
        float y0 = Position.Y;
        var args = new TweenArgs(MathF.Max(0f, (TopY - y0) * SecondsPerUnit)) { Ease = Ease.Linear, OnComplete = nameof(Destroy) };
        Engine.Tweens.MoveY(GameObject, TopY, args);
    }

    /// <summary>Completion call of the rise.</summary>
    public void Destroy() => Destroy(GameObject);
}
