using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Player;

namespace Hopscape.Game.Objects;

/// <summary>
/// What the moving platforms share: their body, their direction, waiting for the camera and carrying the
/// player. The physics pushes a standing player up and down with the body; sideways the player's box has no
/// friction, so the platform moves the player along by its own x movement while the feet are on its top.
/// </summary>
public class MovingPlatformBase : Component, IPlatformFeet
{
    /// <summary>Movement starts when the camera is this many view widths away or closer.</summary>
    public const float StartReach = 0.75f;

    private bool collidesWithPlayer;
    private Rigidbody? playerRigid;
    private GameObject? player;
    public Rigidbody? rigid;
    public bool goUp = true;
    public bool goRight = true;
    private float lastXPos;
    private bool started;
    private PlayerController? playerController;

    /// <summary>Movement has been started (the camera came near).</summary>
    public bool IsStarted => started;
    /// <summary>The player's feet are on the platform's top.</summary>
    public bool CarriesPlayer => collidesWithPlayer;

    /// <summary>Every physics step; the base has nothing to move.</summary>
    public virtual void update() { }
    /// <summary>First frame; the base has nothing to set up.</summary>
    public virtual void Init() { }
    /// <summary>Once, when the camera comes near.</summary>
    public virtual void StartMovement() { }

    public override void OnStart()
    {
        rigid = GetComponent<Rigidbody>();
        lastXPos = Position.X;
        player = Engine.FindWithTag(Tags.Player);
        playerRigid = player?.GetComponent<Rigidbody>();
        playerController = player?.GetComponent<PlayerController>();
        Init();
    }

    public override void OnPhysicsStep()
    {
        update();
        if (started) return;
        var cam = Engine.Graphics.MainCamera;
        if (cam == null) return;
        if (MathF.Abs(Position.X - cam.GameObject.Position.X) <= StartReach * GameManager.Instance.cameraWidth)
        {
            StartMovement();
            started = true;
        }
    }

    public void FeetEnter(Collider feet)
    {
        if (feet.Tag != Tags.PlayerFeet) return;
        collidesWithPlayer = true;
        lastXPos = Position.X;
    }

    public void FeetStay(Collider feet)
    {
        if (feet.Tag != Tags.PlayerFeet) return;
        float x = Position.X;
        if (x != lastXPos && player != null && !player.IsDestroyed && playerController is { walkActivated: false })
        {
            var p = player.Position;
            player.Position = new Vector3(p.X + x - lastXPos, p.Y, p.Z);
        }
        // Kept up to date while the player walks too, so stopping never jumps the player by the distance travelled meanwhile.
        lastXPos = x;
    }

    public void FeetExit(Collider feet)
    {
        if (feet.Tag != Tags.PlayerFeet) return;
        collidesWithPlayer = false;
    }

    public void ChangeVerticalVelocity()
    {
        if (rigid == null) return;
        float v = rigid.Velocity.Y;
        rigid.Velocity = new Vector2(rigid.Velocity.X, -v);
        // A rider would otherwise keep rising for a step and lift off the top as the platform turns down.
        if (v > 0 && collidesWithPlayer && rigid.Velocity.Y < 0) setPlayerVelocity(new Vector2(PlayerVelocity.X, rigid.Velocity.Y));
        goUp = rigid.Velocity.Y > 0;
    }

    public void ChangeHorizontalVelocity()
    {
        if (rigid == null) return;
        rigid.Velocity = new Vector2(-rigid.Velocity.X, rigid.Velocity.Y);
        goRight = rigid.Velocity.X > 0;
    }

    /// <summary>Gives the standing player the vertical speed of <paramref name="vel"/>; its own x speed is kept.</summary>
    public void setPlayerVelocity(Vector2 vel)
    {
        if (!collidesWithPlayer || playerRigid == null) return;
        playerRigid.Velocity = new Vector2(playerRigid.Velocity.X, vel.Y);
    }

    private Vector2 PlayerVelocity => playerRigid?.Velocity ?? Vector2.Zero;
}

/// <summary>What a platform's top trigger hands the player's feet to.</summary>
public interface IPlatformFeet
{
    void FeetEnter(Collider feet);
    void FeetStay(Collider feet);
    void FeetExit(Collider feet);
}

/// <summary>On a platform's top trigger: passes the overlaps to the platform behaviour of its parent.</summary>
public sealed class PlatformTopTrigger : Component
{
    private IPlatformFeet? platform;

    public override void OnStart() => platform = GameObject.Parent?.GetComponent<IPlatformFeet>();

    public override void OnTriggerEnter(Collider other) => platform?.FeetEnter(other);
    public override void OnTriggerStay(Collider other) => platform?.FeetStay(other);
    public override void OnTriggerExit(Collider other) => platform?.FeetExit(other);
}
