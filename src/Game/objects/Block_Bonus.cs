using Hopscape.Engine.Graphics;
using Hopscape.Game.Core;

namespace Hopscape.Game.Objects;

/// <summary>A block that releases its bonus when the player hits it from below.</summary>
public class Block_Bonus : BonusBlockCore
{
    public Sprite? emptySprite;

    protected override void Collision()
    {
        GameManager.Instance.MusicManager?.PlayHitBlockSound();
        active = false;
        if (anim != null) anim.Enabled = false;
        if (render != null) render.Sprite = emptySprite;
        BlockBump.Run(child, path);
        instBonus();
    }

    private void instBonus() => Release(type);
}
