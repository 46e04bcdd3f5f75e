using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Player;

/// <summary>
/// The player's projectile: it flies level at a fixed speed, hops wherever it touches a solid, and
/// explodes as soon as anything slows it sideways (a wall, a block, an enemy that calls <see cref="Disable"/>).
/// </summary>
public sealed class BulletController : Component
{
    /// <summary>Horizontal launch speed in units per second.</summary>
    public const float LaunchSpeed = 25f;
    /// <summary>Upward speed after every solid contact: a low, quick hop along the ground.</summary>
    public const float HopSpeed = 8f;
    /// <summary>Extra fall speed per physics step, so the hops stay short.</summary>
    public const float ExtraFallPerStep = 1.5f;

    public bool isActive;
    public float initVelocity;
    public bool particleStarted;
    public Rigidbody? rigid;
    public SpriteRenderer? render;
    public ParticleBurst? explodeParticle;
    public BoxCollider? coll;

    private bool removed;

    public override void OnStart()
    {
        render = GetComponentInChildren<SpriteRenderer>();
        rigid = GetComponent<Rigidbody>();
        explodeParticle = GetComponentInChildren<ParticleBurst>(true);
        coll = GetComponent<BoxCollider>();
        var player = GameManager.Instance.playerController;
        bool left = player != null && !player.IsDestroyed && player.isFlipped();
        initVelocity = left ? -LaunchSpeed : LaunchSpeed;
        if (rigid != null) rigid.Velocity = new Vector2(initVelocity, 0);
        isActive = true;
    }

    public override void OnPhysicsStep()
    {
        if (removed || rigid == null) return;
        var v = rigid.Velocity;
        if (v.Y < 0) rigid.Velocity = v = new Vector2(v.X, v.Y - ExtraFallPerStep);

        if (particleStarted && (explodeParticle == null || !explodeParticle.IsPlaying))
        {
            DestroyObject();
            return;
        }

        var cam = Engine.Graphics.MainCamera;
        if (cam != null && MathF.Abs(Position.X - cam.GameObject.Position.X) > GameManager.Instance.cameraWidth * 0.5f)
        {
            DestroyObject();
            return;
        }

        if (isActive && ((initVelocity > 0 && v.X < initVelocity) || (initVelocity < 0 && v.X > initVelocity)))
            Disable();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (rigid == null || !isActive) return;
        rigid.Velocity = new Vector2(rigid.Velocity.X, HopSpeed);
    }

    /// <summary>Explodes where it is: invisible, still, harmless; removed once the explosion is over.</summary>
    public void Disable()
    {
        if (render != null) render.Color = new Color(1, 1, 1, 0);
        isActive = false;
        if (rigid != null)
        {
            rigid.Kind = BodyKind.Kinematic;
            rigid.Velocity = Vector2.Zero;
        }
        // An invisible box left standing for the length of the explosion would block whoever walks there.
        if (coll != null) coll.Enabled = false;
        if (explodeParticle != null)
        {
            explodeParticle.GameObject.SetActive(true);
            explodeParticle.Play();
        }
        particleStarted = true;
    }

    public void DestroyObject()
    {
        removed = true;
        Destroy(GameObject);
    }
}
