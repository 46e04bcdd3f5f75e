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
                if (!isDead && !isSwimming) setRendererSprite(idleFrames, 0);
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

    /// <summary>
    /// The stomp test: the player came down onto <paramref name="other"/>'s box from above. Both boxes are the
    /// real, scaled world boxes; the side they met on is the axis on which they came to overlap last over the
    /// step that brought them together (so the very edge of a top still counts as the top, and a fall past an
    /// enemy's flank is a side touch). Boxes that already overlapped at the start of that step count as above
    /// when the player's feet are above the other box's middle.
    /// </summary>
    public bool isOverOtherObject(Hopscape.Engine.Objects.GameObject other) =>
        isOverOtherObject(other.GetComponent<BoxCollider>());

    public bool isOverOtherObject(Collider? other)
    {
        var mine = coll ?? GetComponent<BoxCollider>();
        if (mine == null || other == null) return false;
        var a0 = mine.PreviousBounds; var a1 = mine.Bounds;
        var b0 = other.PreviousBounds; var b1 = other.Bounds;
        // The player's motion seen from the other box.
        var d = (a1.Min - a0.Min) - (b1.Min - b0.Min);
        float tx = EntryTime(a0.Min.X, a0.Max.X, b0.Min.X, b0.Max.X, d.X);
        float ty = EntryTime(a0.Min.Y, a0.Max.Y, b0.Min.Y, b0.Max.Y, d.Y);
        if (tx == 0 && ty == 0) return a1.Min.Y >= b1.Center.Y;
        return a0.Min.Y >= b0.Max.Y - TouchSlop && ty >= tx;
    }

    /// <summary>Boxes resting on each other sit this close; a gap this small is already a touch.</summary>
    internal const float TouchSlop = 0.01f;

    /// <summary>
    /// When, as a share of the step, the interval [min, max] moving by <paramref name="move"/> starts to overlap
    /// [oMin, oMax]: 0 when it already did, infinity when it never does.
    /// </summary>
    internal static float EntryTime(float min, float max, float oMin, float oMax, float move)
    {
        if (max > oMin + TouchSlop && min < oMax - TouchSlop) return 0;
        float gap = max <= oMin + TouchSlop ? oMin - max : min - oMax;
        float towards = max <= oMin + TouchSlop ? move : -move;
        if (gap <= 0) return 0;
        return towards > 0 ? gap / towards : float.PositiveInfinity;
    }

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

        if (isFalling() && isOverOtherObject(other))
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
