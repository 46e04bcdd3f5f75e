/*
 * Turns key handling, timers and physics steps into the player's velocity, facing and sprite
 * frames. Calls such as StartWalk, Jump and RunFast mostly set shared state (walkActivated,
 * moveVelocity, canIncreaseJump), and OnPhysicsStep applies the walking speed and fall rules from
 * it on each step. The feetContact count decides between ground and air behaviour. The walk cycle
 * and hold boost run on named Invoke timers, so any method that shows another pose must cancel
 * WalkAnimation first or the next tick draws over it.
 */
using System.Numerics;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Timing;
using Hopscape.Game.Core;
using Hopscape.Game.Templates;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Player;

// Walking, running, jumping, squatting, swimming, facing, the frames and the per-step movement rules.
public sealed partial class PlayerController
{
    /// <summary>Hold boost: the rise is held at jump speed until this far above the take-off point.</summary>
    public const float MaxBoostHeight = 5.1f;
    /// <summary>Extra fall speed per physics step: the fall is much snappier than the rise.</summary>
    public const float ExtraFallPerStep = 1.5f;
    /// <summary>Upward speed of the small hop when running off an edge.</summary>
    public const float RunOffEdgeHop = 3.8f;

    /// <summary>
    /// Without a rigid body the speed reads as 0 and SetVelocity does nothing, so callers need no
    /// null check.
    /// </summary>
    private float Vx => rigid?.Velocity.X ?? 0f;
    private float Vy => rigid?.Velocity.Y ?? 0f;

    private void SetVelocity(float x, float y)
    {
        if (rigid != null) rigid.Velocity = new Vector2(x, y);
    }

    private bool IsDynamic => rigid != null && rigid.Kind == BodyKind.Dynamic;

    public void StartWalk(bool GoLeft)
    {
        // Only state, facing and frames change here; the speed itself comes from OnPhysicsStep.
        if (isEnteringBonus || isDead || growingUp) return;
        if (walkActivated)
        {
            // At zero speed neither direction counts as a reversal, so a walk stuck against a wall
            // must be cancelled before it can turn.
            bool reverses = (Vx < 0 && !GoLeft) || (Vx > 0 && GoLeft);
            if (!reverses) return;
        }
        walkActivated = true;
        CancelInvoke(nameof(WalkAnimation));
        walkRight = !GoLeft;
        Flip(GoLeft);
        if (feetContact >= 1) WalkAnimation();
    }

    public void CancelWalk()
    {
        // After the finish a key release must not stop the walk, which WalkAnimation keeps
        // animating on levelFinished alone.
        if (levelFinished) return;
        walkActivated = false;
        CancelInvoke(nameof(WalkAnimation));
        if (isDead) return;
        // Keeping Vy lets a jump or fall carry on when the direction key is let go.
        SetVelocity(0, Vy);
        if (feetContact >= 1 && !growingUp && !isEnteringBonus) setRendererSprite(idleFrames, 0);
    }

    public void RunFast()
    {
        if (isSwimming || growingUp) return;
        animationSpeed = animationSpeedFast;
        moveVelocity = moveVelocityFast;
        // Standing still, only the stored speed changes, and the next walk picks it up.
        if (Vx != 0) SetVelocity(Vx >= 0 ? moveVelocityFast : -moveVelocityFast, Vy);
    }

    public void CancelRunFast()
    {
        if (growingUp) return;
        animationSpeed = animationSpeedSlow;
        moveVelocity = moveVelocitySlow;
        if (!isDead && Vx != 0) SetVelocity(Vx >= 0 ? moveVelocitySlow : -moveVelocitySlow, Vy);
    }

    public void ChangeVelocity()
    {
        if (Vx != 0) SetVelocity(Vx >= 0 ? moveVelocity : -moveVelocity, Vy);
    }

    public void Jump()
    {
        if (isEnteringBonus || isDead || growingUp) return;
        if (isSwimming)
        {
            // A stroke works at any depth, so the water room can be crossed without touching ground.
            Music?.PlayClip(Music.jumpWaterClip);
            SetVelocity(Vx, jumpDistanceSwim);
            if (bubble != null)
            {
                var p = Position;
                float x = isFlipped() ? p.X - 1f : p.X + 1f;
                Instantiate(bubble, new Vector3(x, p.Y + 1.4f, 0));
            }
            return;
        }
        if (feetContact < 1) return;
        Music?.PlayClip(Music.jumpNormalClip);
        canIncreaseJump = true;
        CancelInvoke(nameof(WalkAnimation));
        setRendererSprite(jumpFrames, 0);
        jumpStart = Position.Y;
        SetVelocity(Vx, jumpDistance);
        // Ticks until cancelCanIncreaseJump stops it on key release; once canIncreaseJump is
        // cleared, remaining ticks do nothing.
        InvokeRepeating(nameof(IncreaseJump), 0.01f, 0.01f);
    }

    public void IncreaseJump()
    {
        // A take-off at height 2 can be boosted until 7.1. Vy must still exceed 3, so a rise that
        // has been stopped is not restarted.
        if (canIncreaseJump && !isSwimming && Position.Y - jumpStart < MaxBoostHeight && Vy > 3f)
            SetVelocity(Vx, jumpDistance);
    }

    public void cancelCanIncreaseJump()
    {
        CancelInvoke(nameof(IncreaseJump));
        canIncreaseJump = false;
    }

    public void JumpEnemy()
    {
        if (growingUp) return;
        Music?.PlayClip(Music.enemyStompClip);
        // With the flag down, a stomp bounce gets the plain jump speed and no hold boost.
        canIncreaseJump = false;
        CancelInvoke(nameof(WalkAnimation));
        setRendererSprite(jumpFrames, 0);
        jumpStart = Position.Y;
        SetVelocity(Vx, jumpDistance);
    }

    public void Squat()
    {
        if (isEnteringBonus || isDead || growingUp) return;
        if (Vx != 0 || Vy != 0) return;
        SetSquatFrame();
        if (collidesWithBonusEnter || collidesWithBonusExit) StartPipeDescent();
    }

    /// <summary>Turns the player half a turn about the vertical axis to face left, and back to face right.</summary>
    public void Flip(bool GoLeft)
    {
        var e = GameObject.LocalEulerAngles;
        GameObject.LocalEulerAngles = new Vector3(e.X, GoLeft ? 180f : 0f, e.Z);
    }

    public bool isFlipped() => MathF.Abs(GameObject.LocalEulerAngles.Y - 180f) < 1f;

    public void setRendererSprite(ArraySprite2D[]? array, int index)
    {
        // Remembered even when nothing can be drawn, so ApplyLook can redraw the same pose after a
        // change of size.
        currentFrameArray = array;
        currentFrameIndex = index;
        if (render == null || array == null || LookOf(array) is not { } variant) return;
        if (index >= 0 && index < variant.array.Length) render.Sprite = variant.array[index];
    }

    public void WalkAnimation()
    {
        if (!((!isDead && walkActivated && feetContact >= 1) || levelFinished)) return;
        // In the water the swim cycle is the look, on the floor too.
        if (isSwimming) return;
        int n = walkFrames.Length > 0 ? walkFrames[0].array.Length : 0;
        // The n > 1 test keeps the modulus above zero. With 4 frames the index runs 0, 1, 2 and
        // back to 0.
        currentFrame = n > 1 ? (currentFrame + 1) % (n - 1) : 0;
        setRendererSprite(walkFrames, currentFrame);
        // Dropping the pending tick first leaves a single timer, however often this is called; two
        // would double the pace.
        CancelInvoke(nameof(WalkAnimation));
        Invoke(nameof(WalkAnimation), animationSpeed);
    }

    public void CancelWalkAnimation() => CancelInvoke(nameof(WalkAnimation));

    public void CancelMoveInvoke() => CancelInvoke(nameof(WalkAnimation));

    public void ResumeWalkAnimation()
    {
        if (walkActivated) WalkAnimation();
        else SetVelocity(0, Vy);
    }

    public void SetJumpFrame()
    {
        if (isDead) return;
        if (!isSwimming) setRendererSprite(jumpFrames, 0);
        else if (swimAnimationinished) StartRoutine(SwimAnimation());
    }

    public void SetIdleFrame()
    {
        if (!isDead) setRendererSprite(idleFrames, 0);
    }

    public void SetSquatFrame()
    {
        if (!isDead) setRendererSprite(squatFrames, 0);
    }

    public IEnumerator<Wait> SwimAnimation()
    {
        if (isDead) yield break;
        swimAnimationinished = false;
        int n = swimFrames.Length > 0 ? swimFrames[0].array.Length : 0;
        // The cycle runs for as long as the player is in the water, standing on its floor as well: a swimmer
        // drawn standing or walking looked as if the water were not there.
        for (int i = 0; i < n; i++)
        {
            if (isSwimming && !isDead && !isEnteringBonus) setRendererSprite(swimFrames, i);
            yield return Wait.ForSeconds(animationSpeedSlow);
        }
        swimAnimationinished = true;
        // Restarts itself while in the water. Without n > 0 an empty set would restart at once,
        // with no wait between.
        if (isSwimming && !isDead && n > 0) StartRoutine(SwimAnimation());
    }

    public void DecreaseFeetContact()
    {
        if (feetContact >= 1) feetContact--;
        // Leaving one of two touching colliders takes the count from 2 to 1, which is still
        // grounded.
        if (feetContact != 0) return;
        CancelInvoke(nameof(WalkAnimation));
        SetJumpFrame();
        // Vy at or below 0 tells running off an edge from a jump, whose upward speed the hop would
        // cut.
        if (moveVelocity == moveVelocityFast && Vy <= 0) SetVelocity(Vx, RunOffEdgeHop);
    }

    public void IncreaseFeetContact() => feetContact++;

    public float GetXVelocity() => Vx;

    public float GetYVelocity() => Vy;

    public bool isFalling() => Vy < 0;

    public bool isWalkActivated() => walkActivated;

    public float rendererHeight() => render != null ? render.Bounds.Size.Y * 0.5f : 0f;

    public override void OnPhysicsStep()
    {
        var gm = GameManager.Instance;
        if (!isDead)
        {
            // The left bound follows the player forward and never back, so the view never scrolls back.
            float x = Position.X, w = gm.cameraWidth;
            // With w = 20, x = 15 and a bound of 0, the bound moves to 5 and the camera wall
            // follows.
            if (x > w * 0.5f && gm.mapBoundsMin < x - w * 0.5f && x < gm.mapBoundsMax - w * 0.5f)
            {
                gm.mapBoundsMin = x - w * 0.5f;
                MoveCameraWall(gm.mapBoundsMin);
            }

            if (!isEnteringBonus && Position.Y <= GameScene.FallOutY) StartRoutine(Die(false));

            if (!growingUp)
            {
                if (collidesWithTrap && !isProtected) DecreaseLife();
                // The cast truncates, so a speed of 0.8 counts as stopped and gets a push the way
                // the player faces.
                if (walkActivated && (int)MathF.Abs(Vx) == 0)
                    SetVelocity(isFlipped() ? -moveVelocity : moveVelocity, Vy);
            }
        }

        if (Vy < 0)
        {
            canIncreaseJump = false;
            if (IsDynamic) rigid!.Drag = 0;
            // Added on each falling step: -2 becomes -3.5, then -5 before gravity. Living swimmers
            // are spared and sink slowly.
            if (!isSwimming || isDead) SetVelocity(Vx, Vy - ExtraFallPerStep);
            // The frame check stops the jump pose being set again on every falling step.
            if (feetContact == 0 && !isSwimming && !ShowsFirstJumpFrame())
            {
                CancelInvoke(nameof(WalkAnimation));
                SetJumpFrame();
            }
        }
        else if (!growingUp && !levelFinished && rigid != null)
        {
            rigid.Drag = 3;
        }

        // Reapplied on each step, as drag or a collision would otherwise wear the walking speed
        // down.
        if (!isDead && walkActivated && IsDynamic)
            SetVelocity(walkRight ? moveVelocity : -moveVelocity, Vy);
    }

    private bool ShowsFirstJumpFrame()
    {
        // Answers true when there is nothing to draw, so the caller does not keep retrying.
        if (render == null || jumpFrames.Length == 0) return true;
        var variant = LookOf(jumpFrames)!;
        return variant.array.Length > 0 && render.Sprite == variant.array[0];
    }

    private void MoveCameraWall(float x)
    {
        if (cameraCollider == null) return;
        var p = cameraCollider.Position;
        cameraCollider.Position = new Vector3(x, p.Y, 0);
    }
}
