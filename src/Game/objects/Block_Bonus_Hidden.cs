using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>An invisible bonus block that appears when the rising player hits it.</summary>
public class Block_Bonus_Hidden : Component, ITriggerEnterTarget
{
    private readonly List<Vector3> path = new() { Vector3.Zero, Vector3.Zero };
    private bool active = true;
    private SpriteRenderer? render;
    private SpriteAnimator? anim;
    public GameObject? child;
    /// <summary>The block's edges, inactive until the block is revealed.</summary>
    public GameObject? edges;
    /// <summary>The parent of the two side detectors.</summary>
    public GameObject? nearDetectors;
    /// <summary>The bonus to release; the level loader sets it from the map.</summary>
    public Enums.BonusType type;
    public Sprite? emptySprite;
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
        // Only a rising player finds it: standing or falling into the empty cell reveals nothing.
        if (!active || !BlockBump.HitFromBelow(other, levelCounts: false)) return;
        Collision();
    }

    private void Collision()
    {
        if (anim != null) anim.Enabled = false;
        if (render != null)
        {
            bool alreadyShown = render.Enabled;
            render.Sprite = emptySprite;
            if (alreadyShown) BlockBump.Run(child, path);
            else render.Enabled = true;
        }
        GameManager.Instance.MusicManager?.PlayHitBlockSound();
        edges?.SetActive(true);
        nearDetectors?.SetActive(true);
        active = false;
        instBonus();
    }

    private void instBonus() => BlockBump.Release(this, type, coin, diamond, star, mushroom, flower, baloon);
}
