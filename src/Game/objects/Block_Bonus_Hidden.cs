using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>An invisible bonus block that appears when the rising player hits it.</summary>
public class Block_Bonus_Hidden : BonusBlockCore
{
    /// <summary>The block's edges, inactive until the block is revealed.</summary>
    public GameObject? edges;
    /// <summary>The parent of the two side detectors.</summary>
    public GameObject? nearDetectors;
    public Sprite? emptySprite;

    // Only a rising player finds it: standing or falling into the empty cell reveals nothing.
    protected override bool LevelHitCounts => false;

    protected override void Collision()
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

    private void instBonus() => Release(type);
}
