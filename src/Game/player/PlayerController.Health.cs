using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Timing;

namespace Hopscape.Game;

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
    private Routine? starRoutine;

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

    /// <summary>One hit. Protection is the callers' business: this always hurts.</summary>
    public void DecreaseLife()
    {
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
        CancelInvoke("WalkAnimation");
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

        ReleaseBody(remembered);
        if (growUp) isProtected = false;
        FinishFreeze();
    }

    private void ShowGrowLook(bool growUp, bool shotState, bool newLook)
    {
        if (growUp && shotState) ChangeFrames(!newLook);
        else if (growUp) ApplyLook(big: newLook);
        else ApplyLook(big: !newLook);
    }

    public IEnumerator<Wait> DecreaseLifeAnimation()
    {
        CancelInvoke("WalkAnimation");
        growingUp = true;
        isProtected = true;
        ChangeFrames(true);
        StartProtectedAnimation(0);
        var remembered = FreezeBody();
        yield return Wait.ForSeconds(0.3f);
        ReleaseBody(remembered);
        FinishFreeze();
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

    private void FinishFreeze()
    {
        if (currentFrameArray == squatFrames || currentFrameArray == shotFrames || currentFrameArray == dieFrames
            || (feetContact >= 1 && !walkActivated))
            setRendererSprite(idleFrames, 0);
        growingUp = false;
        ResumeWalkAnimation();
    }

    /// <summary>One step of the post-hit blink; sixteen steps of 0.1 s, then the protection ends.</summary>
    public void StartProtectedAnimation(int i) => StartRoutine(ProtectedBlink(i));

    private IEnumerator<Wait> ProtectedBlink(int i)
    {
        for (; i != StaticStrings.ProtectLoops; i++)
        {
            SetOpacity(i % 2 == 1 ? 1f : 0.4f);
            yield return Wait.ForSeconds(0.1f);
        }
        SetOpacity(1f);
        isProtected = false;
    }

    private void SetOpacity(float a)
    {
        if (render != null) render.Color = render.Color.WithAlpha(a);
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
        starRoutine = StartRoutine(StarFlash(i));
    }

    private IEnumerator<Wait> StarFlash(int i)
    {
        for (; ; i++)
        {
            if (i > 0 && !isProtectedByStar) yield break;
            if (render != null) render.Color = (i % 2 == 1 ? StarWhite : StarMagenta).WithAlpha(render.Color.A);
            yield return Wait.ForSeconds(0.15f);
        }
    }

    public void DisableProtectedByStar()
    {
        StopRoutine(starRoutine);
        starRoutine = null;
        isProtected = false;
        isProtectedByStar = false;
        if (render != null) render.Color = StarWhite;
    }

    public IEnumerator<Wait> Die(bool addForce)
    {
        var gm = GameManager.Instance;
        Music?.PlayClip(Music.gameOverClip);
        Music?.MuteMusic(true);
        Store.PlayerState = "";
        CancelInvoke("CountDown");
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
            yield return Wait.ForSeconds(0.8f);
            if (coll != null) coll.IsTrigger = true;
            if (rigid != null)
            {
                rigid.Kind = BodyKind.Dynamic;
                rigid.AddImpulse(isFlipped() ? new Vector2(30, 40) : new Vector2(-30, 40));
            }
            yield return Wait.ForSeconds(2f);
        }
        else
        {
            yield return Wait.ForSeconds(1.5f);
        }

        if (time <= 0) Menus?.TimeoutShow();
        else Menus?.GameOverShow();
    }
}
