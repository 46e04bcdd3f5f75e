using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Enemies;

/// <summary>
/// A fish waiting deep in a pit that leaps up when the player comes near, hangs at the top of its leap, falls
/// back, and needs a short rest before the next leap. It watches the player itself, awake or not.
/// </summary>
public class EnemyFlyingFish : Component
{
    public float delayGoDown = 3f;
    public float moveSpeedUp = 2f;
    public float moveSpeedDown = 1f;
    public bool started;
    public float initY;
    public float moveTo;
    public bool canAttack = true;
    public EnemyControllerBase? baseScript;
    public SpriteRenderer? render;

    /// <summary>The fish leaps when the player is this close along x, or closer.</summary>
    public const float AttackDistance = 4f;
    public const float HighFactor = 0.75f;
    /// <summary>Rest after landing back before the fish can leap again.</summary>
    public const float CoolDownSeconds = 2f;

    public override void OnStart()
    {
        baseScript = GetComponent<EnemyControllerBase>();
        render = GetComponent<SpriteRenderer>();
        initY = Position.Y;
        moveTo = HighFactor * GameScene.ViewHalfHeight(Engine);
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || started || !canAttack) return;
        // A dead fish is fading or falling out of the level; it does not leap again.
        if (baseScript != null && baseScript.isDead()) return;
        var player = GameManager.Instance.player;
        if (player == null || player.IsDestroyed || MathF.Abs(player.Position.X - Position.X) > AttackDistance) return;
        canAttack = false;
        started = true;
        moveUp();
    }

    private float Height => MathF.Abs(moveTo - initY);

    public void moveUp()
    {
        GameManager.Instance.MusicManager?.PlayFlyingFishSound();
        Engine.Tweens.MoveY(GameObject, moveTo, new TweenArgs(Height * moveSpeedUp) { Ease = Ease.Linear, OnComplete = nameof(moveDown) });
    }

    public void moveDown() =>
        Engine.Tweens.MoveY(GameObject, initY, new TweenArgs(Height * moveSpeedDown)
        {
            Delay = delayGoDown, Ease = Ease.Linear, OnComplete = nameof(reset),
        });

    public void reset()
    {
        started = false;
        Invoke(nameof(enableAttack), CoolDownSeconds);
    }

    public void enableAttack() => canAttack = true;
}
