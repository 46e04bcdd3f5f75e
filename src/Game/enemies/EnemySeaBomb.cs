/*
 * Moves its object between its starting height and a point moveDistance away, while watching the
 * life count of the EnemyControllerBase on the same object. OnStart fixes both heights, OnUpdate
 * launches the first leg once, and each finished leg then calls the other by name until death
 * stops the tweens.
 */
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;

namespace Hopscape.Game.Enemies;

/// <summary>A floating mine that bobs up and down without a pause and goes off with a bang when it dies.</summary>
public class EnemySeaBomb : Component
{
    public float moveDistance = 1f;
    public bool started;
    public float initY;
    public float moveTo;
    public float delayInit;
    public bool stoped;
    public EnemyControllerBase? baseScript;
    public SpriteRenderer? render;

    public const float LegSeconds = 1f;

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
        if (baseScript.lifes <= 0)
        {
            // This branch is entered on every frame while lifes is zero or less, so the flag keeps
            // the sound to one play.
            if (stoped) return;
            stoped = true;
            Engine.Tweens.Stop(GameObject);
            GameManager.Instance.MusicManager?.PlayExplosionSound();
            return;
        }
        if (!started && baseScript.Started())
        {
            started = true;
            moveUp();
        }
    }

    /// <summary>
    /// delayInit applies to every upward leg, not just the first: at 0.5 a full cycle takes 0.5 + 1
    /// + 1 = 2.5 seconds.
    /// </summary>
    public void moveUp() =>
        Engine.Tweens.MoveY(GameObject, moveTo, new TweenArgs(LegSeconds) { Delay = delayInit, Ease = Ease.Linear, OnComplete = nameof(moveDown) });

    public void moveDown() =>
        Engine.Tweens.MoveY(GameObject, initY, new TweenArgs(LegSeconds) { Ease = Ease.Linear, OnComplete = nameof(moveUp) });
}
