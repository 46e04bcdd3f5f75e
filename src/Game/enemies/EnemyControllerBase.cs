using System.Numerics;
using Hopscape.Engine.Timing;
using Hopscape.Engine.Tweens;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Game.Core;
using Hopscape.Game.Player;
using Hopscape.Game.Templates;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Enemies;

/// <summary>
/// What every enemy has in common: lives, the shell state, the death styles and the walk-and-shoot
/// cycle. The values here are the creation defaults; each enemy template sets its own.
/// </summary>
public class EnemyControllerBase : Component
{
    public float movementVelocity = 3.5f;
    public float animationSpeed = 0.05f;
    public float waitSecondsToAnimateDie = 1f;
    public float dieFadeOutDuration = 1f;
    /// <summary>Added by the level loader to the spawn height; the enemy itself never reads it.</summary>
    public float adjustYPos;
    public float movemeneDelay;
    public int lifes = 1;
    public bool collidesWithOtherEnemies = true;
    public bool animateWhenDecreaseLife;
    public bool decreaseLifeWhenCollidedWithPlayer;
    public bool dontDestroyWhenDie;
    public bool isKillable = true;
    public bool isKillableByStomp = true;
    public bool isKillableByBullet = true;
    public bool isKillableWhenPlayerProtectedByStar = true;
    public bool startWalkAfterCreate = true;
    public bool isBoss;
    public bool firstBulletKill = true;
    public bool flipAfterDieByBullet = true;
    public bool DestroyImmediatelyAfterDie;
    public bool canSlide;
    public int pauseEnemyWhenLifesCount;
    public bool isKinematic;
    public bool canShot;
    public int shotCount = 1;
    public int shotOnFrame = -1;
    public bool fallDownAfterDie;
    public int shotEveryLoopCount = -1;
    public Vector2 spawnBulletAtPosition;
    public List<Sprite> walkSprites = new();
    public List<Sprite> dieSprites = new();
    public List<Sprite> ShotSprites = new();
    public Template? BulletPrefab;
    public bool isWalkable;
    public int walkLoopsCount;
    public bool started;
    public float slideVelocity = 19f;
    public float increaseLifeTime = 5f;
    public Rigidbody? rigid;
    public SpriteRenderer? render;
    public BoxCollider? coll;
    public int currentFrame;
    public bool isSliding;
    public bool paused;
    public bool isProtected;
    public int shotCountDone;

    /// <summary>How far from the camera's x, in view widths, an enemy wakes up and its sounds are heard.</summary>
    public const float CameraReach = 0.55f;
    public const int KillPoints = 100;
    public const int BossKillPoints = 7000;
    /// <summary>The knock-out toss of an enemy facing left; mirrored for one facing right.</summary>
    public static readonly Vector2 KnockOutImpulse = new(4f, 10f);
    /// <summary>A shell that dies the ordinary death sinks straight through the ground at this speed.</summary>
    public const float ShellSinkSpeed = 15f;
    public const int BlinkSteps = 8;
    public const float BlinkStepSeconds = 0.1f;
    public const float BlinkDimAlpha = 0.4f;

    public bool isDead() => lifes <= 0;
    public bool GetSliding() => isSliding;
    public bool GetProtected() => isProtected;
    public bool isPaused() => paused;
    public void setPaused(bool pause) => paused = pause;
    public bool Started() => started;
    public bool isFlipped() => render != null && render.FlipX;

    /// <summary>Mirrors the sprite exactly when <paramref name="GoLeft"/> is false; the motion is left alone.</summary>
    public void Flip(bool GoLeft)
    {
        if (render != null) render.FlipX = !GoLeft;
    }

    /// <summary>
    /// The walking (or sliding) velocity for this object's orientation: to the left, unless the template or its
    /// placement turned the object about the vertical axis. <paramref name="flip"/> reverses it.
    /// </summary>
    public Vector2 GetVelocity(bool flip)
    {
        float s = isSliding ? slideVelocity : movementVelocity;
        float v = IsTurnedAboutY() ? s : -s;
        return new Vector2(flip ? -v : v, 0f);
    }

    private bool IsTurnedAboutY()
    {
        var q = Quaternion.Identity;
        for (var o = GameObject; o != null; o = o.Parent)
        {
            var e = o.LocalEulerAngles * (MathF.PI / 180f);
            q = Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z) * q;
        }
        // Rounding leaves crumbs of the order of 1e-8 where a turn is absent.
        return MathF.Abs(q.Y) > 1e-6f;
    }

    /// <summary>Turns round: the mirror and the horizontal motion change together; the vertical motion stays.</summary>
    public void Flip()
    {
        float s = isSliding ? slideVelocity : movementVelocity;
        bool mirrored = isFlipped();
        var v = rigid?.Velocity ?? Vector2.Zero;
        if (rigid != null) rigid.Velocity = new Vector2(mirrored ? -s : s, v.Y);
        if (render != null) render.FlipX = !mirrored;
    }

    public override void OnStart()
    {
        rigid = GetComponent<Rigidbody>();
        render = GetComponent<SpriteRenderer>();
        coll = GetComponent<BoxCollider>();
        isWalkable = walkSprites.Count > 0;
        if (isKinematic && rigid != null) rigid.Kind = BodyKind.Kinematic;
        paused = true;
        if (canShot && shotOnFrame < 0) shotOnFrame = ShotSprites.Count - 1;
    }

    public override void OnPhysicsStep()
    {
        if (!started)
        {
            // A dead enemy never wakes up to walk; it only has to leave the level like any other.
            if (isDead()) FallOut();
            else if (WithinCameraReach() && !IsInvoking(nameof(BeginWalk))) Invoke(nameof(BeginWalk), movemeneDelay);
            return;
        }
        if (lifes >= 1 && !paused && isWalkable && startWalkAfterCreate && rigid != null)
        {
            var v = rigid.Velocity;
            if (v.X == 0f || v.LengthSquared() <= 1e-10f)
            {
                Flip();
                if (isSliding && WithinCameraReach()) GameManager.Instance.MusicManager?.PlaySlidingEnemyBounceSound();
            }
        }
        FallOut();
    }

    private void FallOut()
    {
        if (Position.Y <= GameScene.FallOutY) DisableEnemy();
    }

    /// <summary>Within reach of the main camera: at most <see cref="CameraReach"/> view widths away along x.</summary>
    public bool WithinCameraReach()
    {
        var cam = Engine.Graphics.MainCamera;
        if (cam == null) return true;
        return MathF.Abs(cam.GameObject.Position.X - Position.X) <= CameraReach * GameManager.Instance.cameraWidth;
    }

    public void BeginWalk()
    {
        started = true;
        CancelInvoke();
        StartWalk();
    }

    public void StartWalk()
    {
        if (!isWalkable) return;
        float x = GetVelocity(false).X;
        if (rigid != null) rigid.Velocity = new Vector2(x, 0f);
        if (x != 0f) paused = false;
        WalkAnimation();
    }

    public void WalkAnimation()
    {
        if (animationSpeed <= 0f || walkSprites.Count == 0) return;
        currentFrame = (currentFrame + 1) % walkSprites.Count;
        Show(walkSprites[currentFrame]);
        if (canShot && shotEveryLoopCount > 0 && currentFrame == walkSprites.Count - 1)
        {
            if (walkLoopsCount == shotEveryLoopCount)
            {
                CancelInvoke(nameof(WalkAnimation));
                Invoke(nameof(ShotAnimation), animationSpeed);
            }
            else Invoke(nameof(WalkAnimation), animationSpeed);
            walkLoopsCount = walkLoopsCount % shotEveryLoopCount + 1;
        }
        else Invoke(nameof(WalkAnimation), animationSpeed);
    }

    public void ShotAnimation()
    {
        if (ShotSprites.Count == 0) return;
        currentFrame = (currentFrame + 1) % ShotSprites.Count;
        Show(ShotSprites[currentFrame]);
        if (currentFrame == shotOnFrame) Invoke(nameof(InstatiateBullet), animationSpeed);
        if (currentFrame == ShotSprites.Count - 1)
        {
            shotCountDone++;
            CancelInvoke(nameof(ShotAnimation));
            currentFrame = 0;
            if (shotCountDone == shotCount)
            {
                shotCountDone = 0;
                Invoke(nameof(WalkAnimation), animationSpeed);
            }
            // A turn of several shots goes straight on to its next one; left unscheduled, the enemy would
            // freeze on its shot picture for good.
            else Invoke(nameof(ShotAnimation), animationSpeed);
        }
        else Invoke(nameof(ShotAnimation), animationSpeed);
    }

    public void InstatiateBullet()
    {
        if (BulletPrefab == null) return;
        var p = Position;
        Instantiate(BulletPrefab, new Vector3(p.X + spawnBulletAtPosition.X, p.Y + spawnBulletAtPosition.Y, 0f));
    }

    private void Show(Sprite sprite)
    {
        if (render != null) render.Sprite = sprite;
    }

    public void TriggerEnter2D(Collider other)
    {
        if (lifes < 1 || paused) return;
        string tag = other.Tag;
        if (isSliding)
        {
            if (tag == Tags.Trap) DieFlipVertical();
            return;
        }
        if (tag == Tags.Enemy && collidesWithOtherEnemies)
        {
            var them = other.GameObject.GetComponent<EnemyControllerBase>();
            if (them != null && them != this && them.lifes >= 1 && them.collidesWithOtherEnemies && !them.isSliding && !IsBodyKinematic())
                Flip();
            return;
        }
        if (tag == Tags.EnemyObstacle)
        {
            if (rigid != null && rigid.Velocity.Y == 0f && (rigid.Kind == BodyKind.Dynamic || isBoss) && HeadsFor(other)) Flip();
            return;
        }
        if (tag == Tags.BlockTrigger && !IsBodyKinematic()) DieFlipVertical();
    }

    /// <summary>
    /// Whether this enemy moves towards <paramref name="marker"/>. Two markers can stand on the same spot (the ground
    /// markers either side of a one-tile pit); turning once for each would cancel out and walk the enemy into the pit.
    /// </summary>
    private bool HeadsFor(Collider marker)
    {
        float vx = rigid?.Velocity.X ?? 0f;
        float dx = marker.Bounds.Center.X - Position.X;
        return vx == 0f || dx * vx > 0f;
    }

    public void TriggerStay2D(Collider other)
    {
        if (lifes < 1) return;
        string tag = other.Tag;
        if (isSliding && tag == Tags.Enemy && collidesWithOtherEnemies)
        {
            var them = other.GameObject.GetComponent<EnemyControllerBase>();
            if (them == null || them == this || them.lifes < 1 || !them.collidesWithOtherEnemies) return;
            if (them.isSliding)
            {
                them.DieFlipVertical();
                DieFlipVertical();
            }
            else if (them.isKillable) them.DieFlipVertical();
            else DieFlipVertical();
            return;
        }
        if (tag == Tags.Bullet)
        {
            var bullet = other.GameObject.GetComponent<BulletController>();
            if (bullet == null || !bullet.isActive) return;
            if (!isProtected && isKillable && isKillableByBullet)
            {
                if (DestroyImmediatelyAfterDie) DisableEnemy();
                else if (!firstBulletKill) DecreaseLife();
                else if (flipAfterDieByBullet) DieFlipVertical();
                else
                {
                    lifes = 0;
                    Die();
                }
            }
            bullet.Disable();
        }
    }

    private bool IsBodyKinematic() => rigid != null && rigid.Kind == BodyKind.Kinematic;

    public void DecreaseLife()
    {
        lifes--;
        if (lifes <= 0) Die();
        else if (lifes == pauseEnemyWhenLifesCount)
        {
            StopMovement();
            if (dieSprites.Count == 1) Show(dieSprites[0]);
            ResumeMovementInvoke();
        }
        else if (animateWhenDecreaseLife) DecreaseLifeAnimation(0);
    }

    public void DecreaseLifeToZero()
    {
        lifes = 0;
        Die();
    }

    /// <summary>One step of the hit blink: eight fades of a tenth of a second, dim and bright in turn, protected throughout.</summary>
    public void DecreaseLifeAnimation(int i)
    {
        if (i == 0) isProtected = true;
        if (i >= BlinkSteps)
        {
            isProtected = false;
            return;
        }
        Engine.Tweens.FadeTo(GameObject, i % 2 == 0 ? BlinkDimAlpha : 1f, new TweenArgs(BlinkStepSeconds)
        {
            OnComplete = nameof(DecreaseLifeAnimation),
            OnCompleteParam = i + 1,
        });
    }

    public void StopMovement()
    {
        Engine.Tweens.Stop(GameObject);
        isSliding = false;
        paused = true;
        if (rigid != null)
        {
            rigid.GravityScale = 0f;
            rigid.Velocity = Vector2.Zero;
            rigid.Kind = BodyKind.Kinematic;
        }
        CancelInvoke();
    }

    public void ResumeMovementInvoke() => Invoke(nameof(ResumeMovement), increaseLifeTime);

    public void ResumeMovement()
    {
        paused = false;
        lifes++;
        ResetBody();
        StartWalk();
    }

    private void ResetBody()
    {
        if (rigid != null)
        {
            rigid.Kind = BodyKind.Dynamic;
            rigid.GravityScale = 1f;
        }
        if (coll != null) coll.IsTrigger = false;
    }

    /// <summary>Kicks the shell: it slides left when <paramref name="left"/> is true, else right.</summary>
    public void Slide(bool left)
    {
        paused = false;
        CancelInvoke();
        ResetBody();
        isSliding = true;
        if (render != null) render.FlipX = !left;
        if (rigid != null) rigid.Velocity = new Vector2(left ? -slideVelocity : slideVelocity, 0f);
    }

    private void Die()
    {
        if (canSlide)
        {
            CancelInvoke();
            StopMovement();
            if (coll != null) coll.IsTrigger = true;
            DieAnimationFallDown();
        }
        else if (fallDownAfterDie)
        {
            StopMovement();
            DieAnimation(false);
            if (coll != null) coll.IsTrigger = true;
            if (rigid != null)
            {
                rigid.Kind = BodyKind.Dynamic;
                rigid.GravityScale = 1f;
            }
        }
        else
        {
            StopMovement();
            if (coll != null) coll.IsTrigger = true;
            DieAnimation(true);
        }
    }

    private void DieAnimationFallDown()
    {
        if (dieSprites.Count > 0) Show(dieSprites[0]);
        if (rigid != null) rigid.Velocity = new Vector2(0f, -ShellSinkSpeed);
    }

    private void DieAnimation(bool fadeOut)
    {
        AwardKill();
        if (dieSprites.Count > 1) StartRoutine(DieAnimationLong());
        else
        {
            if (dieSprites.Count == 1) Show(dieSprites[0]);
            if (GameObject.ActiveInHierarchy && fadeOut) StartRoutine(FadeOut());
        }
    }

    private IEnumerator<Wait> DieAnimationLong()
    {
        foreach (var sprite in dieSprites)
        {
            Show(sprite);
            yield return Wait.ForSeconds(animationSpeed);
        }
        if (!dontDestroyWhenDie) DisableEnemy();
    }

    private IEnumerator<Wait> FadeOut()
    {
        yield return Wait.ForSeconds(waitSecondsToAnimateDie);
        Engine.Tweens.FadeTo(GameObject, 0f, new TweenArgs(dieFadeOutDuration) { OnComplete = nameof(DisableEnemy) });
    }

    /// <summary>The knock-out death, also the way every instant kill goes (star, shell, bumped block, trap, bullet).</summary>
    public void DieFlipVertical()
    {
        if (WithinCameraReach()) GameManager.Instance.MusicManager?.PlayEnemyDeadSound();
        if (flipAfterDieByBullet)
        {
            Engine.Tweens.Stop(GameObject);
            lifes = 0;
            CancelInvoke();
            if (rigid != null)
            {
                rigid.GravityScale = 1f;
                rigid.Kind = BodyKind.Dynamic;
            }
            if (coll != null) coll.IsTrigger = true;
            if (render != null) render.FlipY = true;
            if (rigid != null) rigid.Velocity = Vector2.Zero;
            if (canSlide && dieSprites.Count > 0) Show(dieSprites[0]);
            rigid?.AddImpulse(isFlipped() ? new Vector2(-KnockOutImpulse.X, KnockOutImpulse.Y) : KnockOutImpulse);
        }
        else if (DestroyImmediatelyAfterDie) DisableEnemy();
        else
        {
            lifes = 0;
            Die();
        }
        AwardKill();
    }

    private void AwardKill() => GameManager.Instance.gameMenusController?.UpdateScoreText(isBoss ? BossKillPoints : KillPoints, false);

    public void DisableEnemy()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
