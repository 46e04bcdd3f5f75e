using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;
using Hopscape.Game.Templates;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Enemies;

/// <summary>
/// A spider that climbs its thread to near the top of the view and lets itself down again. It hangs with two
/// lives; losing one (a stomp, a bullet, its web torn) drops it to the ground as an ordinary enemy.
/// </summary>
public class EnemySpider : Component
{
    public float delay = 3f;
    public GameObject? spiderWeb;
    public float time = 2f;
    public bool started;
    public float initY;
    public float moveTo;
    public float delayInit;
    public bool disabledWeb;
    public EnemyControllerBase? baseScript;
    public SpriteRenderer? render;

    /// <summary>Top of the climb, in camera half-heights.</summary>
    public const float HighFactor = 0.75f;

    public override void OnStart()
    {
        baseScript = GetComponent<EnemyControllerBase>();
        render = GetComponent<SpriteRenderer>();
        initY = Position.Y;
        moveTo = HighFactor * GameScene.ViewHalfHeight(Engine);
        // Each spider keeps its own pace, so a row of them never climbs in step.
        time = Engine.Random.Range(1f, 2f) + 1f;
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || baseScript == null) return;
        if (!disabledWeb && baseScript.lifes is 1 or 0)
        {
            Drop();
            return;
        }
        if (!started && baseScript.Started() && baseScript.lifes >= 2)
        {
            started = true;
            moveUp();
        }
    }

    private void Drop()
    {
        disabledWeb = true;
        if (spiderWeb != null && !spiderWeb.IsDestroyed) spiderWeb.SetActive(false);
        Engine.Tweens.Stop(GameObject);
        var rigid = GetComponent<Rigidbody>();
        if (rigid == null) return;
        rigid.Kind = BodyKind.Dynamic;
        // A hanger's template has no gravity of its own; without its thread it falls like anything else.
        rigid.GravityScale = 1f;
    }

    public void moveUp()
    {
        Engine.Tweens.MoveY(GameObject, moveTo, new TweenArgs(time) { Delay = delayInit, Ease = Ease.Linear, OnComplete = nameof(moveDown) });
        delayInit = delay;
    }

    public void moveDown() =>
        Engine.Tweens.MoveY(GameObject, initY, new TweenArgs(time) { Ease = Ease.Linear, OnComplete = nameof(moveUp) });
}
