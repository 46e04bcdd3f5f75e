using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>The balloon that floats down from above its block and can be caught only once it has arrived.</summary>
public class Baloon_Bonus_Block : Component
{
    /// <summary>Where it stops, above the block that released it.</summary>
    public const float HoverAboveBlock = 6f;
    public const float DescentSeconds = 2f;
    private BoxCollider? collider;

    public override void OnCreate() => collider = GetComponent<BoxCollider>();

    public override void OnStart() => collider ??= GetComponent<BoxCollider>();

    public void start(float y)
    {
        GameManager.Instance.MusicManager?.PlayBaloonSound();
        Engine.Tweens.MoveY(GameObject, y + HoverAboveBlock, new TweenArgs(DescentSeconds) { Ease = Ease.Linear, OnComplete = nameof(activateBaloon) });
    }

    public void activateBaloon()
    {
        collider ??= GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = true;
    }
}
