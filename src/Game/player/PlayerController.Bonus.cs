using System.Globalization;
using System.Numerics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Timing;
using Hopscape.Engine.Tweens;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Level;
using Hopscape.Game.Presentation;
using Hopscape.Game.Templates;

namespace Hopscape.Game.Player;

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

    /// <summary>Seconds of play per unit of <see cref="time"/>.</summary>
    public const float TimeUnit = 0.5f;

    /// <summary>Starts the level clock. Starting it again restarts the ticking instead of adding a second clock.</summary>
    public void startTimer()
    {
        CancelInvoke(nameof(CountDown));
        InvokeRepeating(nameof(CountDown), TimeUnit, TimeUnit);
    }

    public void StopTimer() => CancelInvoke(nameof(CountDown));

    public void CountDown()
    {
        // The infinite-time assist: the clock keeps its place and never runs out.
        if (Settings.SettingsRuntime.Of(Engine).InfiniteTime) return;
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
            CancelInvoke(nameof(CountDown));
            StartRoutine(Die(true));
        }
    }

    public bool isLevelFinished() => levelFinished;

    /// <summary>Seconds of the slide down a pipe and of the rise out of one; both cover 4 units.</summary>
    private const float PipeSeconds = 1.5f, PipeDepth = 4f;

    private void StartPipeDescent()
    {
        var p = Position;
        Position = new Vector3(bonusEnterXPos, p.Y, 0);
        isEnteringBonus = true;
        if (coll != null) coll.Enabled = false;
        if (render != null) render.SortingOrder = BehindPipeOrder;
        isProtected = true;
        TweenY(GameObject, p.Y - PipeDepth, PipeSeconds, collidesWithBonusEnter ? nameof(MoveToBonus) : nameof(ExitBonus));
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
        ExitBonusBase(gm.bonusSpawnPosition.X, gm.bonusSpawnPosition.Y - PipeDepth);
        TweenY(GameObject, gm.bonusSpawnPosition.Y + 0.04f, PipeSeconds, nameof(ExitBonusFinish));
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

    /// <summary>The balloon carries the player up to this height, well above the map's top, in this many seconds.</summary>
    private const float BaloonTop = 14f, BaloonSeconds = 2f;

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
        TweenY(GameObject, BaloonTop, BaloonSeconds, nameof(MoveToClouds));
        TweenY(balloon, b.Y - playerY + BaloonTop, BaloonSeconds, null);
    }

    public void MoveToClouds()
    {
        isEnteringBonus = false;
        if (rigid != null) rigid.Kind = BodyKind.Dynamic;
        MoveToBonus();
    }

    private void FinishFlagReached(GameObject flag)
    {
        if (flag.Name == LevelPieceTemplates.CastleDoorName)
        {
            CastleDoorReached(flag);
            return;
        }
        var gm = GameManager.Instance;
        Music?.MuteMusic(true);
        Music?.PlayFlagDownSound();
        float flagY = flag.Position.Y;
        float h = Position.Y - (flagY - 7f + 10f) + 10f;
        int bonus = FlagBonus(h);
        gm.score = GameManager.AddSaturating(gm.score, bonus);

        ScoreText = Engine.Find("FinishScoreText");
        if (ScoreText != null)
        {
            LabelText.Set(ScoreText, bonus.ToString(CultureInfo.InvariantCulture));
            UpdateScoreTextAlpha(1f);
            var sp = ScoreText.Position;
            ScoreText.Position = new Vector3(sp.X, Position.Y + 3f, 0);
            TweenY(ScoreText, Position.Y + 7f, 1f, null);
            Engine.Tweens.Value(GameObject, 1f, 0f, new TweenArgs(0.3f) { Delay = 1f, Ease = Ease.Linear, OnUpdate = nameof(UpdateScoreTextAlpha) });
        }
        flagObject = Engine.Find("WavingFlag");
        poleFootY = flagY - LevelPieceTemplates.FinishGroundDepth;
        LevelFinish(flag.Position.X);
    }

    /// <summary>The flag bonus for grabbing the pole at height <paramref name="h"/> above its foot.</summary>
    public static int FlagBonus(float h) => h > 8.5f ? 2500 : h > 7f ? 2000 : h > 5.5f ? 1500 : h > 4f ? 1000 : 500;

    public void UpdateScoreTextAlpha(float val)
    {
        if (ScoreText != null) LabelText.SetColor(ScoreText, new Hopscape.Engine.Graphics.Color(1, 1, 1, val));
    }

    /// <summary>The finish walk: slide to the foot of the pole, walk into the castle, fade out inside.</summary>
    private const float PoleSlideSeconds = 1.017f, CastleDistance = 14.6f, CastleWalkSeconds = 2f, CastleFadeSeconds = 1f;
    /// <summary>Highest grab point on the pole, and the time the flag takes to come down it.</summary>
    private const float PoleTopY = 3.25f, FlagDropSeconds = 2f;
    /// <summary>The finish ground of a level built by the loader (the finish stands at its usual height).</summary>
    public const float FinishGroundY = MapLoader.FinishHeight - LevelPieceTemplates.FinishGroundDepth;

    // The top of the ground under the pole. Our player's origin is at its feet, so the slide ends there;
    // a fixed -6.92 would sink the feet 1.42 units into the ground for the whole walk to the castle.
    private float poleFootY = FinishGroundY;

    public void LevelFinish(float x)
    {
        TakeOverForFinish();
        SetJumpFrame();
        var p = Position;
        Position = new Vector3(x - LevelPieceTemplates.PoleHalfWidth - DrawnHalfWidth(), MathF.Min(p.Y, PoleTopY), 0);
        TweenY(GameObject, poleFootY, PoleSlideSeconds, nameof(MoveToCastle), x);
        if (flagObject != null) TweenY(flagObject, flagObject.Position.Y - FlagDropTo(flagObject, poleFootY), FlagDropSeconds, null);
    }

    /// <summary>
    /// Half the drawn width, so the hands close on the pole. Fixed grab offsets of 0.75 and 1.0 would fit a big
    /// player half a unit wider than the small one; ours are 0.72 and 0.9 wide and would hang in the air beside it.
    /// </summary>
    private float DrawnHalfWidth() => render?.Sprite != null ? render.Bounds.Size.X * 0.5f : 0.375f;

    /// <summary>The clock stops, the HUD goes, and the finish moves the player from here on.</summary>
    private void TakeOverForFinish()
    {
        CancelInvoke(nameof(CountDown));
        Menus?.HideMainGUI();
        walkActivated = false;
        isEnteringBonus = true;
        levelFinished = true;
        isProtected = true;
        if (rigid != null)
        {
            rigid.Kind = BodyKind.Kinematic;
            rigid.Velocity = Vector2.Zero;
        }
        animationSpeed = animationSpeedSlow;
        if (coll != null) coll.Enabled = false;
    }

    /// <summary>Walking pace into the castle, the same as the walk from the foot of the pole.</summary>
    private const float CastleWalkSpeed = CastleDistance / CastleWalkSeconds;

    /// <summary>
    /// A player who got past the pole without touching it (through a gap the pole's reach cannot close) still finishes
    /// at the castle door: the lowest flag bonus, and in through the door from wherever the player is.
    /// </summary>
    private void CastleDoorReached(GameObject door)
    {
        Music?.MuteMusic(true);
        Music?.PlayFlagDownSound();
        GameManager.Instance.score += FlagBonus(0f);
        TakeOverForFinish();
        var d = door.Position;
        poleFootY = d.Y;
        float seconds = MathF.Max(MathF.Abs(d.X - Position.X), MathF.Abs(d.Y - Position.Y)) / CastleWalkSpeed;
        WalkAnimation();
        Engine.Tweens.MoveY(GameObject, d.Y, new TweenArgs(seconds) { Ease = Ease.Linear });
        Engine.Tweens.MoveX(GameObject, d.X, new TweenArgs(seconds) { Ease = Ease.Linear, OnComplete = nameof(FinishCastle) });
    }

    /// <summary>
    /// How far the flag comes down: until its lower edge rests on the ground at the foot of the pole. A fixed
    /// 8.75 would sink our flag, which hangs from a nine-unit pole, a whole unit into the ground.
    /// </summary>
    private static float FlagDropTo(GameObject flag, float groundY)
    {
        var r = flag.GetComponent<Hopscape.Engine.Graphics.SpriteRenderer>() ?? flag.GetComponentInChildren<Hopscape.Engine.Graphics.SpriteRenderer>();
        if (r?.Sprite == null) return 0f;
        return MathF.Max(0f, r.Bounds.Min.Y - groundY);
    }

    public void MoveToCastle(float x)
    {
        WalkAnimation();
        Engine.Tweens.MoveX(GameObject, x + CastleDistance, new TweenArgs(CastleWalkSeconds) { Ease = Ease.Linear, OnComplete = nameof(FinishCastle) });
    }

    public void FinishCastle()
    {
        CancelInvoke(nameof(WalkAnimation));
        if (!isDead) setRendererSprite(idleFrames, 0);
        Engine.Tweens.FadeTo(GameObject, 0f, new TweenArgs(CastleFadeSeconds) { Ease = Ease.Linear, OnComplete = nameof(LevelFinished), OnCompleteParam = false });
    }

    public void LevelFinished(bool gameComplete)
    {
        var gm = GameManager.Instance;
        int level = gm.CurrentLevel, s = gm.score, m = gm.maxScore;
        gm.checkpointReached = false;
        int stars = m * 6f / 10f > s ? 1 : m * 7.5f / 10f <= s ? 3 : 2;
        if (gm.customLevelPath is { } custom)
        {
            // A player's own level keeps its best under its file name and opens nothing.
            Menus?.LevelFinishShow(false);
            string file = Path.GetFileName(custom);
            int best = CustomLevels.GetPoints(Store, file);
            bool beaten = CustomLevels.RecordFinish(Store, file, s, stars);
            Engine.FindComponent<Ghosts.GhostRecorder>()?.LevelFinished(beaten);
            Store.Coins = gm.coins;
            StartRoutine(CountDownCoins(beaten, best));
            return;
        }
        Menus?.LevelFinishShow(gameComplete);
        // The progress goes to disk in one write, not one a value.
        using var saving = Engine.Prefs.Hold();
        int highScore = Store.GetPoints(level);
        Engine.FindComponent<Ghosts.GhostRecorder>()?.LevelFinished(s > highScore);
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

    /// <summary>The count-up reaches the score in this many steps of <see cref="CountUpStepSeconds"/> real seconds.</summary>
    public const int CountUpSteps = 40;
    public const float CountUpStepSeconds = 0.05f;

    public IEnumerator<Wait> CountDownCoins(bool newHighScore, int highScore)
    {
        var gm = GameManager.Instance;
        int s = gm.score, m = gm.maxScore;
        // A score below 40 would make the step 0 and the count-up would never reach it.
        int step = Math.Max(1, s / CountUpSteps), counter = 0;
        while (true)
        {
            var wait = WaitForRealSeconds(CountUpStepSeconds);
            while (wait.MoveNext()) yield return wait.Current;
            // Clamped before the stars are judged: overshooting the score must not light a star it did not earn.
            counter = Math.Min(counter + step, s);
            if (counter >= m * 6f / 10f)
            {
                Menus?.UpdateLevelFinishStars(1);
                if (counter >= m * 7.5f / 10f) Menus?.UpdateLevelFinishStars(2);
            }
            if (counter >= s)
            {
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

    /// <summary>A straight, evenly paced move of <paramref name="target"/> to height <paramref name="y"/>, then the
    /// named completion call on this player (the scripted movements of pipes, balloon and finish).</summary>
    private void TweenY(GameObject target, float y, float seconds, string? complete, object? param = null) =>
        Engine.Tweens.MoveY(target, y, new TweenArgs(seconds)
        {
            Ease = Ease.Linear,
            OnComplete = complete,
            OnCompleteTarget = GameObject,
            OnCompleteParam = param,
        });
}
