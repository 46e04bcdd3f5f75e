using System.Globalization;
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Timing;

namespace Hopscape.Game;

// The level clock, the pipes into and out of the bonus room, the balloon ride, and the level finish.
public sealed partial class PlayerController
{
    /// <summary>Remaining level time in half-second units.</summary>
    public int time;
    /// <summary>The player has come back out of the level's bonus room.</summary>
    public bool exitedBonus;
    public GameObject? flagObject;
    public GameObject? ScoreText;

    /// <summary>Drawn behind the pipe artwork while going down or coming up a pipe.</summary>
    private const int BehindPipeOrder = -1000;
    private const int NormalOrder = 1;

    public void startTimer() => InvokeRepeating("CountDown", 0.5f, 0.5f);

    public void StopTimer() => CancelInvoke("CountDown");

    public void CountDown()
    {
        if (time >= 1)
        {
            if (time == StaticStrings.PlayHurryUpSoundWhenTime)
            {
                Menus?.ShowHurryUpText();
                Music?.PlayClip(Music.runningTimeClip);
            }
            time--;
            Menus?.UpdateTimeText(time);
        }
        else
        {
            CancelInvoke("CountDown");
            StartRoutine(Die(true));
        }
    }

    public bool isLevelFinished() => levelFinished;

    private void StartPipeDescent()
    {
        var p = Position;
        Position = new Vector3(bonusEnterXPos, p.Y, 0);
        isEnteringBonus = true;
        if (coll != null) coll.Enabled = false;
        if (render != null) render.SortingOrder = BehindPipeOrder;
        isProtected = true;
        bool entering = collidesWithBonusEnter;
        StartRoutine(MoveLinear(GameObject, null, p.Y - 4f, 1.5f, entering ? "MoveToBonus" : "ExitBonus"));
        Music?.PlayClip(Music.enterPipeClip);
    }

    public void MoveToBonus()
    {
        var gm = GameManager.Instance;
        if (gm.BonusLevelType == Enums.BonusLevelType.Water)
        {
            isSwimming = true;
            moveVelocity = moveVelocitySwimFast;
            SetJumpFrame();
        }
        exitedBonus = false;
        backgroundObject?.GetComponent<GameBackground>()?.setBonusBackground(gm.BonusLevelType);
        isProtected = false;
        if (render != null) render.SortingOrder = NormalOrder;
        gm.mapBoundsMin = gm.bonusMapPosition + 2;
        gm.mapBoundsMax = gm.mapWidth;
        Position = new Vector3(gm.bonusFallPosition.X, gm.bonusFallPosition.Y, 0);
        feetContact = 0;
        SetVelocity(0, 0);
        isEnteringBonus = false;
        if (coll != null) coll.Enabled = true;
        MoveCameraWall(gm.mapBoundsMin);
        switch (gm.BonusLevelType)
        {
            case Enums.BonusLevelType.Clouds: Music?.PlayCloudsMusic(); break;
            case Enums.BonusLevelType.Underground: Music?.PlayUndergroundMusic(); break;
            case Enums.BonusLevelType.Water: Music?.PlayWaterMusic(); break;
        }
    }

    public void ExitBonus()
    {
        var gm = GameManager.Instance;
        ExitBonusBase(gm.bonusSpawnPosition.X, gm.bonusSpawnPosition.Y - 4f);
        StartRoutine(MoveLinear(GameObject, null, gm.bonusSpawnPosition.Y + 0.04f, 1.5f, "ExitBonusFinish"));
        if (!isDead) setRendererSprite(idleFrames, 0);
    }

    public void ExitBonusBase(float x, float y)
    {
        var gm = GameManager.Instance;
        isSwimming = false;
        exitedBonus = true;
        moveVelocity = moveVelocitySlow;
        SetVelocity(0, 0);
        walkActivated = false;
        Position = new Vector3(x, y, 0);
        gm.mapBoundsMin = 0;
        gm.mapBoundsMax = gm.bonusMapPosition;
        MoveCameraWall(gm.mapBoundsMin);
        backgroundObject?.GetComponent<GameBackground>()?.resetBackground();
        Music?.PlayMainClip();
    }

    public void ExitBonusFinish()
    {
        isProtected = false;
        if (render != null) render.SortingOrder = NormalOrder;
        feetContact = 1;
        SetVelocity(0, 0);
        isEnteringBonus = false;
        if (coll != null) coll.Enabled = true;
    }

    private void BaloonRide(GameObject balloon)
    {
        Flip(false);
        SetJumpFrame();
        SetVelocity(0, 0);
        walkActivated = false;
        isEnteringBonus = true;
        if (rigid != null) rigid.Kind = BodyKind.Kinematic;
        var b = balloon.Position;
        Position = lifes <= 1 ? new Vector3(b.X - 0.9f, b.Y - 2.48f, 0) : new Vector3(b.X - 1.16f, b.Y - 2.8f, 0);
        Music?.PlayClip(Music.baloonClip);
        float playerY = Position.Y;
        StartRoutine(MoveLinear(GameObject, null, 14f, 2f, "MoveToClouds"));
        StartRoutine(MoveLinear(balloon, null, b.Y - playerY + 14f, 2f, null));
    }

    public void MoveToClouds()
    {
        isEnteringBonus = false;
        if (rigid != null) rigid.Kind = BodyKind.Dynamic;
        MoveToBonus();
    }

    private void FinishFlagReached(GameObject flag)
    {
        var gm = GameManager.Instance;
        Music?.MuteMusic(true);
        Music?.PlayFlagDownSound();
        float flagY = flag.Position.Y;
        float h = Position.Y - (flagY - 7f + 10f) + 10f;
        int bonus = h > 8.5f ? 2500 : h > 7f ? 2000 : h > 5.5f ? 1500 : h > 4f ? 1000 : 500;
        gm.score += bonus;

        ScoreText = Engine.Find("FinishScoreText");
        if (ScoreText != null)
        {
            LabelText.Set(ScoreText, bonus.ToString(CultureInfo.InvariantCulture));
            var sp = ScoreText.Position;
            ScoreText.Position = new Vector3(sp.X, Position.Y + 3f, 0);
            StartRoutine(MoveLinear(ScoreText, null, Position.Y + 7f, 1f, null));
            StartRoutine(FadeScoreText());
        }
        flagObject = Engine.Find("WavingFlag");
        LevelFinish(flag.Position.X);
    }

    private IEnumerator<Wait> FadeScoreText()
    {
        yield return Wait.ForSeconds(1f);
        const float duration = 0.3f;
        for (float t = 0; t < duration; t += Time.DeltaTime)
        {
            UpdateScoreTextAlpha(1f - t / duration);
            yield return Wait.Frame;
        }
        UpdateScoreTextAlpha(0f);
    }

    public void UpdateScoreTextAlpha(float val)
    {
        if (ScoreText != null) LabelText.SetColor(ScoreText, new Hopscape.Engine.Graphics.Color(1, 1, 1, val));
    }

    public void LevelFinish(float x)
    {
        CancelInvoke("CountDown");
        Menus?.HideMainGUI();
        walkActivated = false;
        isEnteringBonus = true;
        levelFinished = true;
        isProtected = true;
        SetJumpFrame();
        if (rigid != null)
        {
            rigid.Kind = BodyKind.Kinematic;
            rigid.Velocity = Vector2.Zero;
        }
        animationSpeed = animationSpeedSlow;
        var p = Position;
        Position = new Vector3(lifes <= 1 ? x - 0.75f : x - 1.0f, MathF.Min(p.Y, 3.25f), 0);
        if (coll != null) coll.Enabled = false;
        finishX = x;
        StartRoutine(MoveLinear(GameObject, null, -6.92f, 1.017f, "MoveToCastleAtFlag"));
        if (flagObject != null) StartRoutine(MoveLinear(flagObject, null, flagObject.Position.Y - 8.75f, 2f, null));
    }

    private float finishX;

    private void MoveToCastleAtFlag() => MoveToCastle(finishX);

    public void MoveToCastle(float x)
    {
        WalkAnimation();
        StartRoutine(MoveLinear(GameObject, x + 14.6f, null, 2f, "FinishCastle"));
    }

    public void FinishCastle()
    {
        CancelInvoke("WalkAnimation");
        if (!isDead) setRendererSprite(idleFrames, 0);
        StartRoutine(FadeOut());
    }

    private IEnumerator<Wait> FadeOut()
    {
        const float duration = 1f;
        for (float t = 0; t < duration; t += Time.DeltaTime)
        {
            SetOpacity(1f - t / duration);
            yield return Wait.Frame;
        }
        SetOpacity(0f);
        LevelFinished(false);
    }

    public void LevelFinished(bool gameComplete)
    {
        var gm = GameManager.Instance;
        int level = gm.CurrentLevel, s = gm.score, m = gm.maxScore;
        gm.checkpointReached = false;
        Menus?.LevelFinishShow(gameComplete);
        int highScore = Store.GetPoints(level);
        int stars = m * 6f / 10f > s ? 1 : m * 7.5f / 10f <= s ? 3 : 2;
        if (s > highScore)
        {
            Store.SetPoints(level, s);
            Store.SetStars(level, stars);
        }
        if (Store.MaxUnlockedLevel < level + 1 && level + 1 <= StaticStrings.LevelsCount) Store.MaxUnlockedLevel = level + 1;
        Store.UnlockLevel(level + 1);
        Store.Coins = gm.coins;
        Store.SetPlayerState(lifes, level);
        StartRoutine(CountDownCoins(s > highScore, highScore));
    }

    public IEnumerator<Wait> CountDownCoins(bool newHighScore, int highScore)
    {
        var gm = GameManager.Instance;
        int s = gm.score, m = gm.maxScore;
        int step = s / 40, counter = 0;
        while (true)
        {
            var wait = WaitForRealSeconds(0.05f);
            while (wait.MoveNext()) yield return wait.Current;
            counter += step;
            if (counter >= m * 6f / 10f)
            {
                Menus?.UpdateLevelFinishStars(1);
                if (counter >= m * 7.5f / 10f) Menus?.UpdateLevelFinishStars(2);
            }
            if (counter >= s)
            {
                counter = s;
                Menus?.ShowLevelFinishHighScoreText();
                if (newHighScore)
                {
                    Menus?.UpdateLevelFinishHighScoreText(StaticStrings.newHighscoreText);
                    Music?.PlayClip(Music.highscoreClip);
                }
                else
                {
                    Menus?.UpdateLevelFinishHighScoreText(StaticStrings.highscoreText + " " + highScore.ToString(CultureInfo.InvariantCulture));
                }
                Menus?.UpdateLevelFinishScoreText(counter);
                Menus?.EnableLevelFinishButtons();
                yield break;
            }
            Menus?.UpdateLevelFinishScoreText(counter);
        }
    }

    public IEnumerator<Wait> WaitForRealSeconds(float seconds)
    {
        double start = Time.RealTimeSinceStartup;
        while (Time.RealTimeSinceStartup < start + seconds - 1e-9) yield return Wait.Frame;
    }

    /// <summary>
    /// A straight, evenly paced move of <paramref name="target"/> to x and/or y over game time, then the
    /// named completion call on this component (the scripted movements of pipes, balloon and finish).
    /// </summary>
    private IEnumerator<Wait> MoveLinear(GameObject target, float? toX, float? toY, float seconds, string? complete)
    {
        var from = target.Position;
        float ex = toX ?? from.X, ey = toY ?? from.Y;
        for (float t = 0; t < seconds; )
        {
            yield return Wait.Frame;
            if (target.IsDestroyed) yield break;
            t += Time.DeltaTime;
            float k = MathF.Min(1f, t / seconds);
            target.Position = new Vector3(from.X + (ex - from.X) * k, from.Y + (ey - from.Y) * k, target.Position.Z);
        }
        if (complete != null) Engine.SendMessage(GameObject, complete);
    }
}
