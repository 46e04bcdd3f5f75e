using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Timing;
using Hopscape.Game.Player;
using Hopscape.Game.Core;

namespace Hopscape.Game.Enemies;

/// <summary>
/// The frog sits still and hops every few seconds in the way it faces. It rests paused, so turn markers and
/// other enemies leave it alone; in the air it is unpaused and a wall sends it back the way it came.
/// </summary>
public class EnemyFrog : Component, ITriggerEnterTarget
{
    public float xVel = 10f;
    public float yVel = 10f;
    public List<Sprite> jumpSprites = new();
    public Rigidbody? rigid;
    public SpriteRenderer? render;
    public EnemyControllerBase? baseScript;
    public bool started;

    public const float JumpInterval = 3f;
    public const float JumpFrameSeconds = 0.2f;

    public override void OnStart()
    {
        rigid = GetComponent<Rigidbody>();
        render = GetComponent<SpriteRenderer>();
        baseScript = GetComponent<EnemyControllerBase>();
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || baseScript == null || !baseScript.Started()) return;
        if (baseScript.lifes <= 0)
        {
            CancelInvoke();
            return;
        }
        if (!started)
        {
            started = true;
            InvokeRepeating(nameof(Jump), JumpInterval, JumpInterval);
        }
    }

    public void Jump()
    {
        if (baseScript == null) return;
        baseScript.setPaused(false);
        if (rigid != null) rigid.Velocity = new Vector2(baseScript.isFlipped() ? xVel : -xVel, yVel);
        // The base's wall bounce reads its walking speed, so a frog that hits a wall mid-air keeps its jump speed.
        baseScript.movementVelocity = xVel;
        baseScript.CancelInvoke();
        StartRoutine(jumpAnimation());
    }

    private IEnumerator<Wait> jumpAnimation()
    {
        foreach (var sprite in jumpSprites)
        {
            if (render != null) render.Sprite = sprite;
            yield return Wait.ForSeconds(JumpFrameSeconds);
        }
    }

    /// <summary>The landing handler: the frog's feet trigger reports what it entered.</summary>
    public void TriggerEnter2D(Collider other)
    {
        if (other.Tag != Tags.Physics || !started || baseScript == null || baseScript.lifes <= 0) return;
        baseScript.movementVelocity = 0f;
        if (rigid != null) rigid.Velocity = Vector2.Zero;
        baseScript.setPaused(true);
        baseScript.CancelInvoke();
        baseScript.WalkAnimation();
    }
}
