using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;
using Hopscape.Game.Player;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Objects;

/// <summary>The mushroom that rises out of its block, then walks, turns at walls and hops off bumped blocks.</summary>
public class MushroomBonus : Component
{
    public const float Rise = 1.62f;
    public const float JumpVelocity = 9f;
    /// <summary>Below this squared speed a walking mushroom is taken to be stuck.</summary>
    public const float StuckSpeedSquared = 1e-10f;
    public const int FrontOrder = 5;

    /// <summary>The child that carries <see cref="Mushroom_Trigger"/>.</summary>
    public GameObject? child;
    private float velocity = 5f;
    private BoxCollider? coll;
    private BoxCollider? collider2;
    private Rigidbody? rigid;
    private bool goRight = true;
    private bool started;
    private float gravityScale = 1f;

    public override void OnStart()
    {
        GameManager.Instance.MusicManager?.PlayMushroomAppearSound();
        rigid = GetComponent<Rigidbody>();
        coll = GetComponent<BoxCollider>();
        collider2 = child?.GetComponent<BoxCollider>();
        // The rise is the tween's alone: gravity waits, or the body would leave the block already falling.
        if (rigid != null)
        {
            gravityScale = rigid.GravityScale;
            rigid.GravityScale = 0f;
            rigid.Velocity = Vector2.Zero;
        }
        Engine.Tweens.MoveY(GameObject, Position.Y + Rise, new TweenArgs(1f) { Ease = Ease.Linear, OnComplete = nameof(Activate) });
    }

    public void Activate()
    {
        var render = GetComponent<SpriteRenderer>();
        if (render != null)
        {
            render.SortingLayer = "Default";
            render.SortingOrder = FrontOrder;
        }
        if (coll != null) coll.Enabled = true;
        if (collider2 != null) collider2.Enabled = true;
        if (rigid != null)
        {
            rigid.Velocity = Vector2.Zero;
            rigid.GravityScale = gravityScale;
        }
        Invoke(nameof(ActivateInvoke), 0.1f);
    }

    public void ActivateInvoke()
    {
        if (rigid != null) rigid.Velocity = new Vector2(velocity, 0f);
        started = true;
    }

    public override void OnUpdate()
    {
        if (Time.TimeScale == 0f || GameObject.IsDestroyed) return;
        if (started && rigid != null && rigid.Velocity.LengthSquared() < StuckSpeedSquared) Destroy(GameObject);
        else if (Position.Y <= GameScene.FallOutY) Destroy(GameObject);
    }

    public void TriggerEnter2D(Collider other)
    {
        if (rigid == null) return;
        if (other.Tag == Tags.Physics)
        {
            // The turn follows goRight, not the current motion: a hop off a block does not change it.
            rigid.Velocity = new Vector2(goRight ? -velocity : velocity, rigid.Velocity.Y);
            goRight = !goRight;
        }
        else if (other.Tag == Tags.BlockTrigger && rigid.Velocity.Y == 0f)
        {
            float x = other.GameObject.Position.X;
            rigid.Velocity = new Vector2(Position.X > x ? velocity : -velocity, JumpVelocity);
        }
    }
}
