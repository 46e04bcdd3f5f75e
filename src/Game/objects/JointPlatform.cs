using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Player;

namespace Hopscape.Game.Objects;

/// <summary>
/// The hanging platform: a plank fixed to a rope that turns on a joint at its anchor. A player standing off the
/// plank's middle tips it: rope and plank turn together about the anchor, the loaded end going down, the way the
/// load comes to hang under the joint; once the player steps off it swings back, damped, and settles level.
/// The plank is kinematic, so its velocities are set to reach each step's pose, which carries whoever stands on it.
/// </summary>
public class JointPlatform : MovingPlatformBase
{
    /// <summary>The anchor the rope hangs from: the template's root.</summary>
    public GameObject? anchor;
    /// <summary>How far below the anchor the plank's middle hangs, in units.</summary>
    public float ropeLength = 3f;
    /// <summary>The turn of rope and plank about the anchor, degrees, counter-clockwise; 0 hangs straight down.</summary>
    public float angle;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed;

    /// <summary>Pull back towards the rest angle, per second squared: a swing of a little over two seconds.</summary>
    public const float Stiffness = 8f;
    /// <summary>Damping per second: a swing dies down in about three seconds.</summary>
    public const float Damping = 2.2f;
    /// <summary>Tip per unit the player stands from the plank's middle, degrees: about eight at its end, enough
    /// to see and feel, too little to throw a standing player off.</summary>
    public const float TipPerUnit = 5.5f;
    public const float MaxTip = 9f;

    private GameObject? player;
    private Rigidbody? playerRigid;
    private PlayerController? playerController;
    private bool holding;
    private float holdOffset;

    public override void Init()
    {
        anchor ??= GameObject.Parent;
        player = GameManager.Instance.player;
        playerRigid = player?.GetComponent<Rigidbody>();
        playerController = player?.GetComponent<PlayerController>();
    }

    /// <summary>The angle the plank swings towards: level when empty, tipped towards the side the player stands on.</summary>
    public float RestAngle()
    {
        if (!CarriesPlayer || player == null || player.IsDestroyed) return 0f;
        float d = player.Position.X - Position.X;
        return Math.Clamp(-TipPerUnit * d, -MaxTip, MaxTip);
    }

    public override void update()
    {
        if (rigid == null || anchor == null) return;
        float dt = Time.FixedDeltaTime;
        float accel = -Stiffness * (angle - RestAngle()) - Damping * angularSpeed;
        angularSpeed += accel * dt;
        angle += angularSpeed * dt;

        float rad = angle * MathF.PI / 180f;
        var a = anchor.Position;
        var centre = new Vector2(a.X + ropeLength * MathF.Sin(rad), a.Y - ropeLength * MathF.Cos(rad));
        var here = new Vector2(Position.X, Position.Y);
        rigid.Velocity = (centre - here) / dt;
        rigid.AngularVelocity = (angle - CurrentAngle()) / dt;
        HoldStandingPlayer();
    }

    /// <summary>
    /// The player's box has no friction: on the tipped plank a player standing still would slide down it and off
    /// the end. A player who stands still keeps their place on the plank and swings with it.
    /// </summary>
    private void HoldStandingPlayer()
    {
        if (!CarriesPlayer || player == null || playerRigid == null || playerController is not { walkActivated: false })
        {
            holding = false;
            return;
        }
        var p = player.Position;
        if (!holding) holdOffset = p.X - Position.X;
        holding = true;
        player.Position = new Vector3(Position.X + holdOffset, p.Y, p.Z);
        playerRigid.Velocity = new Vector2(rigid!.Velocity.X, playerRigid.Velocity.Y);
    }

    private float CurrentAngle()
    {
        float z = GameObject.LocalEulerAngles.Z % 360f;
        return z > 180f ? z - 360f : z < -180f ? z + 360f : z;
    }
}
