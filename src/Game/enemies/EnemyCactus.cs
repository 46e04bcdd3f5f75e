using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;

namespace Hopscape.Game.Enemies;

/// <summary>
/// A cactus hiding in a pipe or under the ground: it rises out, stays a while and sinks back, but never comes up
/// while the player stands right beside it.
/// </summary>
public class EnemyCactus : Component
{
    public float moveYDistance = 5f;
    public float moveTime = 1.5f;
    public float moveDelay = 3f;
    public float initY;
    public float moveToY;
    public bool started;
    public bool firstStart;
    public EnemyControllerBase? baseScript;
    public SpriteRenderer? render;

    /// <summary>The cactus stays down while the player is this close along x, or closer.</summary>
    public const float KeepDownDistance = 3f;
    public const string TweenName = "cactusMove";

    public override void OnStart()
    {
        baseScript = GetComponent<EnemyControllerBase>();
        render = GetComponent<SpriteRenderer>();
        initY = Position.Y;
        moveToY = initY + moveYDistance;
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || baseScript == null) return;
        if (!firstStart && baseScript.Started())
        {
            firstStart = true;
            // Cacti woken together do not rise in step.
            Invoke(nameof(startMovement), (Engine.Random.Value() + 0.01f) * 0.5f);
        }
    }

    public void startMovement() => StartRoutine(moveUp());

    public IEnumerator<Wait> moveUp()
    {
        started = false;
        while (true)
        {
            yield return Wait.ForSeconds(moveDelay);
            // A dead cactus is falling out of the level or fading where it is; it must not climb again.
            if (baseScript == null || baseScript.isDead()) yield break;
            if (PlayerFarEnough())
            {
                started = true;
                Engine.Tweens.MoveY(GameObject, moveToY, new TweenArgs(moveTime) { Name = TweenName, Ease = Ease.Linear, OnComplete = nameof(moveBack) });
                yield break;
            }
        }
    }

    public void moveBack() =>
        Engine.Tweens.MoveY(GameObject, initY, new TweenArgs(moveTime)
        {
            Name = TweenName, Delay = moveDelay, Ease = Ease.Linear, OnComplete = nameof(startMovement),
        });

    private bool PlayerFarEnough()
    {
        var player = GameManager.Instance.player;
        if (player == null || player.IsDestroyed) return false;
        return MathF.Abs(player.Position.X - Position.X) > KeepDownDistance;
    }
}
