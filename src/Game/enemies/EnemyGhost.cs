using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Timing;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;

namespace Hopscape.Game.Enemies;

/// <summary>
/// The ghost drifts down from above until it is level with a player who is not falling, hangs there a moment
/// and then swoops far off to the left. It moves by setting its position, not through its body.
/// </summary>
public class EnemyGhost : Component
{
    public float startWhenDistance = 400f;
    public bool started;
    private EnemyControllerBase? baseScript;
    public bool startedAttack;

    /// <summary>Per frame, not per second: the sinking is tied to the frame rate.</summary>
    public const float SinkPerFrame = 0.32f;
    /// <summary>The ghost stops sinking this far above the player's centre.</summary>
    public const float AboveThePlayer = 1.5f;
    public const float AttackWait = 0.5f;
    public const float SwoopDistance = 62f;
    public const float SwoopSeconds = 4f;

    public override void OnStart() => baseScript = GetComponent<EnemyControllerBase>();

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || baseScript == null) return;
        if (!started)
        {
            var cam = Engine.Graphics.MainCamera;
            float camX = cam?.GameObject.Position.X ?? Position.X;
            if (baseScript.lifes > 0 && startWhenDistance > Position.X - camX) started = true;
            return;
        }
        if (startedAttack) return;
        var p = Position;
        Position = new Vector3(p.X, p.Y - SinkPerFrame, 0f);
        var gm = GameManager.Instance;
        if (gm.player == null || gm.playerController == null) return;
        if (Position.Y < gm.player.Position.Y + AboveThePlayer && gm.playerController.GetYVelocity() >= 0f)
        {
            if (baseScript.lifes > 0) StartRoutine(startAttack());
            startedAttack = true;
        }
    }

    private IEnumerator<Wait> startAttack()
    {
        yield return Wait.ForSeconds(AttackWait);
        if (baseScript == null || baseScript.lifes <= 0) yield break;
        var cam = Engine.Graphics.MainCamera;
        if (cam == null || MathF.Abs(cam.GameObject.Position.X - Position.X) < EnemyControllerBase.CameraReach * GameManager.Instance.cameraWidth)
            GameManager.Instance.MusicManager?.PlayGhostSound();
        Engine.Tweens.MoveX(GameObject, Position.X - SwoopDistance, new TweenArgs(SwoopSeconds)
        {
            Ease = Ease.Linear,
            OnComplete = nameof(DisableEnemy),
        });
    }

    /// <summary>The swoop's end; the base, which has the same operation, deactivates the object as well.</summary>
    public void DisableEnemy() => Destroy(GameObject);
}
