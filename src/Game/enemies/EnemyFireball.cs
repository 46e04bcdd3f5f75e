using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Enemies;

/// <summary>
/// A fireball that waits below the visible area and leaps up out of its pit to three quarters of the view's
/// half-height, falling back head first.
/// </summary>
public class EnemyFireball : Component
{
    public float delay = 2f;
    public bool started;
    public float initY;
    public float moveTo;
    public float delayInit;
    public EnemyControllerBase? baseScript;
    public SpriteRenderer? render;

    /// <summary>Seconds of each leap and of each fall.</summary>
    public const float LegSeconds = 1f;
    /// <summary>Where it waits and where it turns, in camera half-heights.</summary>
    public const float LowFactor = -1.25f;
    public const float HighFactor = 0.75f;

    public override void OnStart()
    {
        baseScript = GetComponent<EnemyControllerBase>();
        render = GetComponent<SpriteRenderer>();
        float h = GameScene.ViewHalfHeight(Engine);
        Position = new Vector3(Position.X, LowFactor * h, 0f);
        initY = Position.Y;
        moveTo = HighFactor * h;
        // Fireballs woken together leap out of step.
        delayInit = Engine.Random.Value();
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || baseScript == null) return;
        if (!started && baseScript.Started())
        {
            started = true;
            moveUp();
        }
    }

    public void moveUp()
    {
        if (render != null) render.FlipY = false;
        Engine.Tweens.MoveY(GameObject, moveTo, new TweenArgs(LegSeconds) { Delay = delayInit, Ease = Ease.Linear, OnComplete = nameof(moveDown) });
        delayInit = delay;
    }

    public void moveDown()
    {
        if (render != null) render.FlipY = true;
        Engine.Tweens.MoveY(GameObject, initY, new TweenArgs(LegSeconds) { Ease = Ease.Linear, OnComplete = nameof(moveUp) });
    }
}
