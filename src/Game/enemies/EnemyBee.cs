using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Tweens;

namespace Hopscape.Game.Enemies;

/// <summary>A bee bobbing slowly between its spawn height and a little above it, once its base has woken up.</summary>
public class EnemyBee : Component
{
    public float delay = 3f;
    public float moveDistance = 1f;
    public float moveTo;
    public bool started;
    public float initY;
    public EnemyControllerBase? baseScript;
    public SpriteRenderer? render;

    public override void OnStart()
    {
        baseScript = GetComponent<EnemyControllerBase>();
        render = GetComponent<SpriteRenderer>();
        initY = Position.Y;
        moveTo = initY + moveDistance;
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || baseScript == null) return;
        if (baseScript.isDead())
        {
            // Only the bobbing stops: the base's death fade is a tween on this object too, and it has to finish.
            Engine.Tweens.Stop(GameObject, TweenKind.MoveY);
            return;
        }
        if (!started && baseScript.Started())
        {
            started = true;
            moveUp();
        }
    }

    public void moveUp() =>
        Engine.Tweens.MoveY(GameObject, moveTo, new TweenArgs(delay) { Ease = Ease.Linear, OnComplete = nameof(moveDown) });

    public void moveDown() =>
        Engine.Tweens.MoveY(GameObject, initY, new TweenArgs(delay) { Ease = Ease.Linear, OnComplete = nameof(moveUp) });
}
