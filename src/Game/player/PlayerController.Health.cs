using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Timing;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;
using Hopscape.Game.Presentation;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Player;

// Power state, hearts, the post-hit blink, star protection and the death routine.
public sealed partial class PlayerController
{
    /// <summary>1 small, 2 big, 3 big with shooting power; 0 once dead.</summary>
    public int lifes = 1;
    /// <summary>Hearts left while small.</summary>
    public int secondLifes = 3;
    public bool canShot;
    /// <summary>Seconds per step of the grow and shrink flicker.</summary>
    public float growAnimationDelay = 0.06f;

    private static readonly Color StarWhite = new(1, 1, 1, 1);
    private static readonly Color StarMagenta = new(1, 0, 1, 1);
    /// <summary>Seconds the player stands frozen after losing a heart.</summary>
    private const float HeartLossFreeze = 0.3f;
    /// <summary>The death toss: impulse away from the facing, then how long it flies before the screen shows.</summary>
    private static readonly Vector2 DeathToss = new(30, 40);
    private const float DeathPause = 0.8f, DeathFlight = 2f, FallOutPause = 1.5f;

    public void IncreaseLife()
    {
        if (lifes <= 2)
        {
            lifes++;
            if (lifes == 2) StartRoutine(GrowAnimation(true, false));
            else if (lifes == 3)
            {
                canShot = true;
                StartRoutine(GrowAnimation(true, true));
            }
        }
        else
        {
            canShot = true;
            StartRoutine(GrowAnimation(true, true));
        }
    }

    public void IncreaseLifeTo(int life)
    {
        lifes = life;
        if (life == 2) StartRoutine(GrowAnimation(true, false));
        else if (life == 3)
        {
            canShot = true;
            StartRoutine(GrowAnimation(true, true));
        }
    }

    /// <summary>One hit. Protection is the callers' business: this always hurts, unless the invincibility assist is
    /// on (a fall out of the level is not a hit and still ends the life).</summary>
    public void DecreaseLife()
    {
        if (Settings.SettingsRuntime.Of(Engine).Invincible) return;
        if (lifes >= 2)
        {
            Music?.PlayClip(Music.playerDecreaseLifeClip);
            lifes = 1;
            StartRoutine(GrowAnimation(false, false));
            canShot = false;
            ChangeFrames(true);
        }
        else if (secondLifes >= 2)
        {
            secondLifes--;
            Music?.PlayClip(Music.playerDecreaseLifeClip);
            StartRoutine(DecreaseLifeAnimation());
            canShot = false;
            ChangeFrames(true);
            Menus?.SetHeart(secondLifes);
        }
        else
        {
            StartRoutine(Die(true));
        }
    }

    public void ChangeFrames(bool normalState)
    {
        playerColor = normalState ? 0 : 1;
        setRendererSprite(currentFrameArray, currentFrameIndex);
    }

    public void setCanShot(bool canShot) => this.canShot = canShot;

    public int GetLifesCount() => lifes;

    public bool GetDead() => isDead;

    public IEnumerator<Wait> GrowAnimation(bool growUp, bool shotState)
    {
        CancelInvoke(nameof(WalkAnimation));
        growingUp = true;
        isProtected = true;
        if (growUp) Music?.PlayClip(Music.playerGrowupClip);
        else
        {
            ChangeFrames(true);
            StartProtectedAnimation(0);
        }
        var remembered = FreezeBody();
        if (shotState) ApplyLook(big: true);

        ShowGrowLook(growUp, shotState, newLook: true);
        yield return Wait.ForSeconds(growAnimationDelay);
        for (int i = 1; i < 5; i++)
        {
            ShowGrowLook(growUp, shotState, newLook: i % 2 == 0);
            yield return Wait.ForSeconds(growAnimationDelay);
        }
        // The flicker always ends on the new look.
        ShowGrowLook(growUp, shotState, newLook: true);

        if (growUp) isProtected = false;
        EndFreeze(remembered);
    }

    private void ShowGrowLook(bool growUp, bool shotState, bool newLook)
    {
        if (growUp && shotState) ChangeFrames(!newLook);
        else if (growUp) ApplyLook(big: newLook);
        else ApplyLook(big: !newLook);
    }

    public IEnumerator<Wait> DecreaseLifeAnimation()
    {
        CancelInvoke(nameof(WalkAnimation));
        growingUp = true;
        isProtected = true;
        ChangeFrames(true);
        StartProtectedAnimation(0);
        var remembered = FreezeBody();
        yield return Wait.ForSeconds(HeartLossFreeze);
        EndFreeze(remembered);
    }

    private Vector2 FreezeBody()
    {
        if (rigid == null) return Vector2.Zero;
        var v = rigid.Velocity;
        rigid.Kind = BodyKind.Kinematic;
        rigid.Velocity = Vector2.Zero;
        return v;
    }

    private void ReleaseBody(Vector2 velocity)
    {
        if (rigid == null) return;
        rigid.Kind = BodyKind.Dynamic;
        rigid.Velocity = velocity;
    }

    /// <summary>
    /// The end of a grow, shrink or heart-loss freeze. A death that came in the meantime owns the body and
    /// the frames (the die frame, the still body before the toss), so then only the flag is cleared.
    /// </summary>
    private void EndFreeze(Vector2 remembered)
    {
        if (isDead)
        {
            growingUp = false;
            return;
        }
        ReleaseBody(remembered);
        FinishFreeze();
    }

    private void FinishFreeze()
    {
        if (currentFrameArray == squatFrames || currentFrameArray == shotFrames || currentFrameArray == dieFrames
            || (feetContact >= 1 && !walkActivated))
            setRendererSprite(idleFrames, 0);
        growingUp = false;
        ResumeWalkAnimation();
    }

    private const string BlinkTween = "ProtectBlink";
    private const string StarTween = "StarFlash";
    /// <summary>Seconds per step of the post-hit blink and of the star flashing.</summary>
    private const float BlinkStep = 0.1f, StarStep = 0.15f;
    // Step numbers boxed once, so the chained tween calls allocate nothing. A plain loop: made on the first hit,
    // a query here had the JIT compile its generic pieces on that frame.
    private static readonly object[] StepArgs = BoxedSteps(128);

    private static object[] BoxedSteps(int n)
    {
        var steps = new object[n];
        for (int i = 0; i < n; i++) steps[i] = i;
        return steps;
    }

    private static object StepArg(int i) => i >= 0 && i < StepArgs.Length ? StepArgs[i] : i;

    /// <summary>
    /// One step of the post-hit blink: sixteen fades of 0.1 s between 0.4 and full opacity, then the
    /// protection ends. A new hit starts the count again, so the protection always lasts its full time
    /// after the latest hit rather than ending with an older blink.
    /// </summary>
    public void StartProtectedAnimation(int i)
    {
        if (i == 0) Engine.Tweens.Stop(GameObject, BlinkTween);
        if (i >= StaticStrings.ProtectLoops)
        {
            isProtected = false;
            return;
        }
        Engine.Tweens.FadeTo(GameObject, i % 2 == 1 ? 1f : 0.4f, new TweenArgs(BlinkStep)
        {
            Name = BlinkTween,
            OnComplete = nameof(StartProtectedAnimation),
            OnCompleteParam = StepArg(i + 1),
        });
    }

    public void StartProtectedByStar(int i)
    {
        if (i == 0)
        {
            isProtected = true;
            isProtectedByStar = true;
            Music?.PlayStarMusic();
        }
        else if (!isProtectedByStar)
        {
            DisableProtectedByStar();
            return;
        }
        Engine.Tweens.ColorTo(GameObject, i % 2 == 1 ? StarWhite : StarMagenta, new TweenArgs(StarStep)
        {
            Name = StarTween,
            OnComplete = nameof(StartProtectedByStar),
            OnCompleteParam = StepArg(i + 1),
        });
    }

    public void DisableProtectedByStar()
    {
        Engine.Tweens.Stop(GameObject, StarTween);
        isProtected = false;
        isProtectedByStar = false;
        Engine.Tweens.ColorTo(GameObject, StarWhite, new TweenArgs(0f));
        if (render != null) render.Color = StarWhite;
    }

    public IEnumerator<Wait> Die(bool addForce)
    {
        var gm = GameManager.Instance;
        Music?.PlayClip(Music.gameOverClip);
        Music?.MuteMusic(true);
        Store.PlayerState = "";
        CancelInvoke(nameof(CountDown));
        lifes = 0;
        var follow = Engine.FindComponent<CameraFollowPlayer>();
        if (follow != null) follow.followedObject = null;
        gm.GameGUICanvas?.SetActive(false);
        isDead = true;
        walkActivated = false;
        setRendererSprite(dieFrames, 0);
        FreezeBody();

        if (addForce)
        {
            yield return Wait.ForSeconds(DeathPause);
            if (coll != null) coll.IsTrigger = true;
            if (rigid != null)
            {
                rigid.Kind = BodyKind.Dynamic;
                rigid.AddImpulse(isFlipped() ? DeathToss : new Vector2(-DeathToss.X, DeathToss.Y));
            }
            yield return Wait.ForSeconds(DeathFlight);
        }
        else
        {
            yield return Wait.ForSeconds(FallOutPause);
        }

        if (time <= 0) Menus?.TimeoutShow();
        else Menus?.GameOverShow();
    }
}
