using System.Numerics;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Player;

namespace Hopscape.Game.Enemies;

/// <summary>
/// The jumping boss: every few seconds it crouches, leaps the way it faces and, once down, keeps going at the
/// leap's speed on its walk frames until the next crouch.
/// </summary>
public class EnemyBoss2 : Component, ITriggerEnterTarget
{
    public float xVel = 10f;
    public float yVel = 10f;
    public List<Sprite> jumpSprites = new();
    public Rigidbody? rigid;
    public SpriteRenderer? render;
    public EnemyControllerBase? baseScript;
    public bool started;
    public AudioClip? jumpClip;
    public AudioClip? fightClip;
    public AudioClip? groundClip;

    public const float FirstJumpDelay = 1.5f;
    public const float JumpEvery = 4.5f;
    public const float CrouchSeconds = 0.5f;

    private AudioSource? audioSource;

    public override void OnStart()
    {
        rigid = GetComponent<Rigidbody>();
        render = GetComponent<SpriteRenderer>();
        baseScript = GetComponent<EnemyControllerBase>();
        audioSource = GetComponent<AudioSource>();
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || baseScript == null || !baseScript.Started()) return;
        if (baseScript.lifes <= 0) CancelInvoke();
        else if (!started)
        {
            started = true;
            InvokeRepeating(nameof(Jump), FirstJumpDelay, JumpEvery);
        }
    }

    public void Jump()
    {
        if (baseScript == null) return;
        audioSource?.Stop();
        GameManager.Instance.MusicManager?.PlayClip(fightClip);
        baseScript.CancelInvoke();
        if (rigid != null) rigid.Velocity = Vector2.Zero;
        baseScript.setPaused(true);
        if (jumpSprites.Count > 0 && render != null) render.Sprite = jumpSprites[0];
        Invoke(nameof(AddVelocity), CrouchSeconds);
    }

    public void AddVelocity()
    {
        if (baseScript == null) return;
        GameManager.Instance.MusicManager?.PlayClip(jumpClip);
        baseScript.setPaused(false);
        if (rigid != null) rigid.Velocity = new Vector2(baseScript.isFlipped() ? xVel : -xVel, yVel);
        // Walls and turn markers turn it at the leap's speed from now on.
        baseScript.movementVelocity = xVel;
    }

    /// <summary>The landing, reported by the feet trigger.</summary>
    public void TriggerEnter2D(Collider other)
    {
        if (other.Tag != Tags.Physics || !started || baseScript == null || baseScript.isDead()) return;
        GameManager.Instance.MusicManager?.PlayClip(groundClip);
        audioSource?.Play();
        baseScript.CancelInvoke();
        baseScript.WalkAnimation();
    }
}
