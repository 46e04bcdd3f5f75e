using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>A block that releases its bonus when the player hits it from below.</summary>
public class Block_Bonus : Component, ITriggerEnterTarget
{
    private readonly List<Vector3> path = new() { Vector3.Zero, Vector3.Zero };
    private bool active = true;
    private SpriteRenderer? render;
    private SpriteAnimator? anim;
    /// <summary>The block's picture object.</summary>
    public GameObject? child;
    public Sprite? emptySprite;
    /// <summary>The bonus to release; the level loader sets it from the map.</summary>
    public Enums.BonusType type;
    public Template? coin;
    public Template? diamond;
    public Template? star;
    public Template? mushroom;
    public Template? flower;
    public Template? baloon;

    public override void OnStart()
    {
        render = child?.GetComponent<SpriteRenderer>();
        anim = child?.GetComponent<SpriteAnimator>();
        BlockBump.SetPath(path, Position);
    }

    public void TriggerEnter2D(Collider other)
    {
        if (!active || !BlockBump.HitFromBelow(other, levelCounts: true)) return;
        Collision();
    }

    private void Collision()
    {
        GameManager.Instance.MusicManager?.PlayHitBlockSound();
        active = false;
        if (anim != null) anim.Enabled = false;
        if (render != null) render.Sprite = emptySprite;
        BlockBump.Run(child, path);
        instBonus();
    }

    private void instBonus() => BlockBump.Release(this, type, coin, diamond, star, mushroom, flower, baloon);
}
