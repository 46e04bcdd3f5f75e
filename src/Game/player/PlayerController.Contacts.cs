using System.Numerics;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Enemies;
using Hopscape.Game.Presentation;

namespace Hopscape.Game.Player;

// Ground contact through the feet trigger, and everything the body trigger touches, decided by tag.
public sealed partial class PlayerController
{
    public AudioClip? DiamondClip;
    public float bonusEnterXPos;
    public bool isProtectedByStar;

    public void TriggerEnter2DPlayerFeet(Collider other)
    {
        if (levelFinished || isDead) return;
        if (other.Tag != Tags.Physics) return;
        feetContact++;
        if (feetContact == 1)
        {
            if (walkActivated) WalkAnimation();
            else
            {
                SetVelocity(0, Vy);
                if (!isDead) setRendererSprite(idleFrames, 0);
            }
        }
        if (isSwimming)
        {
            moveVelocity = moveVelocitySwimSlow;
            ChangeVelocity();
        }
    }

    public void TriggerStay2DPlayerFeet(Collider other)
    {
        if (other.Tag != Tags.Physics) return;
        // A count lost to a missed exit or a destroyed block is repaired while standing on ground.
        if (!isDead && !isEnteringBonus && feetContact == 0) feetContact = 1;
    }

    public void TriggerExit2DPlayerFeet(Collider other)
    {
        if (isDead || isEnteringBonus) return;
        if (other.Tag != Tags.Physics) return;
        DecreaseFeetContact();
        if (isSwimming)
        {
            moveVelocity = moveVelocitySwimFast;
            ChangeVelocity();
        }
    }

    public void TriggerEnter2D(Collider other)
    {
        if (isDead) return;
        var gm = GameManager.Instance;
        var item = other.GameObject;
        switch (other.Tag)
        {
            case Tags.Enemy:
                EnemyContact(other);
                break;
            case Tags.Diamond:
                Menus?.UpdateScoreText(350, false);
                if (DiamondClip != null)
                {
                    var cam = Engine.Graphics.MainCamera;
                    Engine.Audio.PlayClipAtPoint(DiamondClip, cam != null ? cam.GameObject.Position : Position);
                }
                Destroy(item);
                break;
            case Tags.Mushroom:
                Menus?.UpdateScoreText(100, false);
                Destroy(item);
                IncreaseLife();
                break;
            case Tags.Shield:
                Menus?.UpdateScoreText(250, false);
                Destroy(item);
                StartProtectedByStar(0);
                break;
            case Tags.Coin:
                Music?.PlayClip(Music.coinClip);
                Menus?.UpdateCoinsText(1, false);
                Menus?.UpdateScoreText(50, false);
                Destroy(item);
                break;
            case Tags.Trap:
                collidesWithTrap = true;
                break;
            case Tags.Checkpoint:
                TakeCheckpoint(gm, item.Position);
                Destroy(item);
                Store.Coins = gm.coins;
                break;
            case Tags.BonusEnter:
                collidesWithBonusEnter = true;
                bonusEnterXPos = item.Position.X;
                break;
            case Tags.BonusExit:
                collidesWithBonusExit = true;
                bonusEnterXPos = item.Position.X;
                break;
            case Tags.BonusCloudsExit:
                ExitBonusBase(gm.bonusCloudsSpawn.X, gm.bonusCloudsSpawn.Y);
                break;
            case Tags.BonusBaloon:
                BaloonRide(item);
                break;
            case Tags.FinishFlag:
                if (!levelFinished) FinishFlagReached(item);
                break;
        }
    }

    public void TriggerExit2D(Collider other)
    {
        switch (other.Tag)
        {
            case Tags.Trap: collidesWithTrap = false; break;
            case Tags.BonusEnter: collidesWithBonusEnter = false; break;
            case Tags.BonusExit: collidesWithBonusExit = false; break;
        }
    }

    private void TakeCheckpoint(GameManager gm, Vector3 at)
    {
        gm.checkpointPosition = new Vector2(at.X, at.Y);
        gm.checkpointReached = true;
        gm.checkpointMaxMapBounds = gm.mapBoundsMax;
        gm.checkpointMinMapBounds = gm.mapBoundsMin;
        gm.checkpointExitedBonus = exitedBonus;
        gm.checkpointIsSwimming = isSwimming;
        var back = backgroundObject?.GetComponent<GameBackground>() ?? Engine.Graphics.MainCamera?.GetComponent<GameBackground>();
        if (back != null) gm.checkpointBackgroundSprites = back.GetSprites();
        gm.scoreCheckpoint = gm.score;
        if (Music?.savedClip != null) gm.audioClipCheckpoint = Music.savedClip;
    }

    /// <summary>The stomp test: the two centres are closer than half the sum of the two box widths.</summary>
    public bool isOverOtherObject(Hopscape.Engine.Objects.GameObject other)
    {
        var mine = coll ?? GetComponent<BoxCollider>();
        var theirs = other.GetComponent<BoxCollider>();
        if (mine == null || theirs == null) return false;
        float d = Vector2.Distance(GameObject.Position2, other.Position2);
        return d < BoxWorldWidth(mine) * 0.5f + BoxWorldWidth(theirs) * 0.5f;
    }

    private static float BoxWorldWidth(BoxCollider box) => box.Size.X * box.GameObject.LossyScale.X;

    private void EnemyContact(Collider other)
    {
        var enemyObject = other.GameObject;
        var enemy = enemyObject.GetComponent<EnemyControllerBase>() ?? enemyObject.GetComponentInParent<EnemyControllerBase>();
        if (enemy == null) return;
        if (enemy.GameObject != enemyObject) enemyObject = enemy.GameObject;

        if (isProtectedByStar)
        {
            if (enemy.isDead()) return;
            if (enemy.decreaseLifeWhenCollidedWithPlayer)
            {
                if (enemy.DestroyImmediatelyAfterDie) enemy.DisableEnemy();
                else enemy.DecreaseLife();
            }
            if (enemy.isKillableWhenPlayerProtectedByStar)
            {
                if (enemy.isBoss) enemy.DecreaseLife();
                else enemy.DieFlipVertical();
            }
            return;
        }

        if (enemy.isDead() || enemy.isProtected) return;
        bool shellKickedLeft = Position.X >= enemyObject.Position.X;

        if (isFalling() && isOverOtherObject(enemyObject))
        {
            if (enemy.canSlide)
            {
                if (enemy.paused)
                {
                    enemy.Slide(shellKickedLeft);
                    JumpEnemy();
                    return;
                }
                if (enemy.isSliding)
                {
                    enemy.StopMovement();
                    enemy.ResumeMovementInvoke();
                    JumpEnemy();
                    return;
                }
            }
            if (enemy.isKillable && enemy.isKillableByStomp)
            {
                JumpEnemy();
                enemy.DecreaseLife();
                return;
            }
            // Landing on something that cannot be stomped hurts even during the post-hit blink.
            if (enemy.decreaseLifeWhenCollidedWithPlayer) enemy.DecreaseLife();
            DecreaseLife();
            return;
        }

        if (enemy.canSlide && enemy.paused)
        {
            Music?.PlayClip(Music.enemyStompClip);
            enemy.Slide(shellKickedLeft);
            return;
        }
        if (isProtected) return;
        if (enemy.decreaseLifeWhenCollidedWithPlayer)
        {
            if (enemy.DestroyImmediatelyAfterDie) enemy.DisableEnemy();
            else enemy.DecreaseLife();
        }
        DecreaseLife();
    }
}
