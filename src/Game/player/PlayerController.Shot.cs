using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Game.Core;

namespace Hopscape.Game.Player;

// Throwing the projectile: free with the shooting power, five coins a throw without it.
public sealed partial class PlayerController
{
    public Template? BulletPrefab;
    /// <summary>The fire control was released since the last shot.</summary>
    public bool canShotNow = true;

    public const int ShotPrice = 5;

    public void Shot()
    {
        // While a script moves the player (pipe, balloon, pole and castle) or it is frozen or dead, fire does nothing,
        // rather than throwing a paid shot the player never meant.
        if (isEnteringBonus || levelFinished || growingUp || isDead) return;
        bool free = canShotNow && canShot;
        if (free)
        {
            Throw();
            return;
        }
        var gm = GameManager.Instance;
        if (gm.coins - ShotPrice < 0)
        {
            Menus?.ShowToastNeedCoin();
            return;
        }
        Throw();
        gm.coins -= ShotPrice;
        Menus?.UpdateCoinsText(gm.coins, true);
    }

    private void Throw()
    {
        Music?.PlayClip(Music.shotClip);
        canShotNow = false;
        if (BulletPrefab != null)
        {
            var p = Position;
            Instantiate(BulletPrefab, new Vector3(p.X + 0.71f, p.Y + 1.4f, 0));
        }
        if (!isSwimming)
        {
            CancelInvoke(nameof(WalkAnimation));
            setRendererSprite(shotFrames, 0);
            Invoke(nameof(resumeAfterShot), 0.16f);
        }
    }

    public void resumeAfterShot()
    {
        if (walkActivated)
        {
            if (feetContact != 0) ResumeWalkAnimation();
            else SetJumpFrame();
        }
        else if (feetContact != 0)
        {
            if (!isDead) setRendererSprite(idleFrames, 0);
        }
        else SetJumpFrame();
    }
}
