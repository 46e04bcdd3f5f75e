using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>
/// What the bonus, hidden and destroyable blocks share: a picture child that bumps, a hit from below
/// noticed through the relay underneath, and the six bonus templates one of which a hit releases.
/// </summary>
public abstract class BonusBlockCore : Component, ITriggerEnterTarget
{
    protected readonly List<Vector3> path = new() { Vector3.Zero, Vector3.Zero };
    protected bool active = true;
    protected SpriteRenderer? render;
    protected SpriteAnimator? anim;
    /// <summary>The block's picture object.</summary>
    public GameObject? child;
    /// <summary>The bonus to release; the level loader sets it from the map.</summary>
    public Enums.BonusType type;
    public Template? coin;
    public Template? diamond;
    public Template? star;
    public Template? mushroom;
    public Template? flower;
    public Template? baloon;

    /// <summary>Whether standing in the block's cell while level with it counts as a hit (false for a hidden block).</summary>
    protected virtual bool LevelHitCounts => true;

    /// <summary>Gives the block every bonus template, with a coin to release until the map says otherwise.</summary>
    public void WireBonuses(Template coinTemplate, Template diamondTemplate, Template starTemplate,
        Template mushroomTemplate, Template flowerTemplate, Template baloonTemplate)
    {
        type = Enums.BonusType.Coin;
        coin = coinTemplate;
        diamond = diamondTemplate;
        star = starTemplate;
        mushroom = mushroomTemplate;
        flower = flowerTemplate;
        baloon = baloonTemplate;
    }

    public override void OnStart()
    {
        render = child?.GetComponent<SpriteRenderer>();
        anim = child?.GetComponent<SpriteAnimator>();
        BlockBump.SetPath(path, Position);
    }

    public void TriggerEnter2D(Collider other)
    {
        if (!active || !BlockBump.HitFromBelow(other, levelCounts: LevelHitCounts)) return;
        Collision();
    }

    /// <summary>The block's answer to a hit from below.</summary>
    protected abstract void Collision();

    /// <summary>Releases the bonus of <paramref name="kind"/> over the block.</summary>
    protected void Release(Enums.BonusType kind) => BlockBump.Release(this, kind, coin, diamond, star, mushroom, flower, baloon);
}
