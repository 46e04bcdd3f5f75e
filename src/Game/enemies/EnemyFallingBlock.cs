using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Enemies;

/// <summary>
/// A block that hangs with an angry face until the player passes under it, drops, and on reaching the ground
/// becomes a harmless piece of ground with its landed face. It never goes back up.
/// </summary>
public class EnemyFallingBlock : Component
{
    /// <summary>Horizontal distance to the player, in units, at which the block lets go; heights do not matter.</summary>
    public float activateOnDistance = 4f;
    /// <summary>The harmful part, removed once the block has landed.</summary>
    public GameObject? trigger;
    public Sprite? fallDownSprite;
    public Sprite? feltDownSprite;
    public Rigidbody? rigid;
    public SpriteRenderer? render;
    public EnemyControllerBase? baseScript;
    public bool started;

    public static readonly Vector2 DropImpulse = new(0f, -20f);
    /// <summary>Seconds per frame of the base's cycle once falling.</summary>
    public const float FallingFrameSeconds = 0.1f;
    /// <summary>The physics layer of ground, which the player stands on.</summary>
    public const int GroundLayer = 0;

    public override void OnStart()
    {
        render = GetComponent<SpriteRenderer>();
        baseScript = GetComponent<EnemyControllerBase>();
        rigid = GetComponent<Rigidbody>();
        if (render == null) return;
        feltDownSprite = render.Sprite;
        render.Sprite = fallDownSprite;
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || started) return;
        var player = GameManager.Instance.player;
        if (player == null || MathF.Abs(player.Position.X - Position.X) > activateOnDistance) return;
        started = true;
        if (rigid != null)
        {
            rigid.Kind = BodyKind.Dynamic;
            rigid.AddImpulse(DropImpulse);
        }
        if (baseScript != null) baseScript.animationSpeed = FallingFrameSeconds;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        // Already ground: a block landing on this one is its business, not ours.
        if (collision.Tag != Tags.Physics || GameObject.Tag == Tags.Physics) return;
        GameManager.Instance.MusicManager?.PlayFallingBlockSound();
        if (render != null) render.Sprite = feltDownSprite;
        baseScript?.StopMovement();
        if (rigid != null) rigid.Kind = BodyKind.Static;
        if (trigger != null) Destroy(trigger);
        GameObject.Tag = Tags.Physics;
        GameObject.Layer = GroundLayer;
        if (baseScript != null) baseScript.lifes = 0;
    }
}
