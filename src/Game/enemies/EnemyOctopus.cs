using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Templates;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Enemies;

/// <summary>
/// The octopus lurks low in the water, leaps up at the player and sinks back slowly. It may leap again only
/// once it has sunk a little from the top of its last leap, unless it has sunk to the bottom of the view.
/// </summary>
public class EnemyOctopus : Component
{
    public Sprite? spr1;
    public Sprite? spr2;
    public EnemyControllerBase? baseScript;
    public Rigidbody? rigid;
    public bool started;
    public SpriteRenderer? render;
    public bool canJump = true;
    public float posFall;
    public GameObject? player;

    /// <summary>50 pixels of sinking from the top of a leap before the next leap is allowed.</summary>
    public const float SinkBeforeNextLeap = 1.5625f;
    /// <summary>Past 250 pixels away the leap is no faster.</summary>
    public const float FullSpeedDistance = 7.8125f;
    public const float MaxLeapXSpeed = 11f;
    public const float LeapYSpeed = 21f;
    /// <summary>Each frame the sinking keeps nine tenths of its speed: water, not air.</summary>
    public const float SinkDamping = 0.9f;
    /// <summary>Not quite zero, so the motion never reads as stopped against a wall.</summary>
    public const float DriftX = 0.000001f;

    public override void OnStart()
    {
        baseScript = GetComponent<EnemyControllerBase>();
        rigid = GetComponent<Rigidbody>();
        render = GetComponent<SpriteRenderer>();
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || baseScript == null || rigid == null || baseScript.lifes < 1 || !baseScript.Started()) return;
        var gm = GameManager.Instance;
        player ??= gm.player;
        if (!started)
        {
            start();
            return;
        }
        var v = rigid.Velocity;
        float y = Position.Y;
        if (v.Y < 0f)
        {
            if (render != null && spr2 != null && ReferenceEquals(render.Sprite, spr2))
            {
                posFall = y;
                render.Sprite = spr1;
            }
            bool playerFacesRight = gm.playerController != null && gm.playerController.isFlipped();
            rigid.Velocity = new Vector2(playerFacesRight ? DriftX : -DriftX, SinkDamping * v.Y);
            if (posFall - y > SinkBeforeNextLeap) canJump = true;
        }
        if (player == null || player.IsDestroyed) return;
        float h = HalfHeight();
        float py = player.Position.Y;
        bool leap = (y < py && y < 0.75f * h && canJump) || y < -0.75f * h;
        if (!leap || (gm.playerController != null && gm.playerController.exitedBonus)) return;
        float px = player.Position.X;
        double d = Math.Min(Math.Abs(px - Position.X), FullSpeedDistance);
        float speed = (float)(d * MaxLeapXSpeed / FullSpeedDistance);
        rigid.Velocity = new Vector2(Position.X < px ? speed : -speed, LeapYSpeed);
        if (render != null) render.Sprite = spr2;
        canJump = false;
    }

    public void start()
    {
        started = true;
        if (rigid != null) rigid.Kind = BodyKind.Dynamic;
    }

    private float HalfHeight() => GameScene.ViewHalfHeight(Engine);
}
