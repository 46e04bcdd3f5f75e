using System.Globalization;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Menus;
using Hopscape.Game.Presentation;

namespace Hopscape.Game.Interface;

/// <summary>
/// Every screen of the game scene that is not the level itself: the heads-up display, loading and
/// get-ready, pause, store panel, time-out / game over, level finish, rate dialog, hurry-up banner and
/// toasts. It freezes and releases play through the global time scale and leaves the level.
/// </summary>
public sealed class GameMenusController : Component
{
    public const string GameSceneName = "GameScene";
    public const string MenuSceneName = "MenuScene";

    public GameObject? GUIS;
    public GameObject? MainGUI;
    public GameObject? ControlsGUI;
    public GameObject? LoadingGUI;
    public GameObject? PauseGUI;
    public GameObject? GetReadyGUI;
    public GameObject? TimeoutGUI;
    public GameObject? StoreGUI;
    public GameObject? RateGUI;
    public GameObject? LevelFinishGUI;
    public GameObject?[] LevelFinishStars = Array.Empty<GameObject?>();
    public Sprite? StarEnabledSprite;
    public GameObject? HurryUpGUI;
    public Template? ToastGUI;
    public GameObject?[] heart = Array.Empty<GameObject?>();
    public bool isEndGame;
    public GameObject? PauseText;
    public GameObject? TimeoutText;
    public GameObject? LevelCompleteText;
    public GameObject? ScoreLevelFinishText;
    public GameObject? HighscoreText;
    public GameObject? HurryUpText;
    public GameObject? ScoreText;
    public GameObject? TimeText;
    public GameObject? CoinsText;
    public GameObject? levelCompleteRestartButton;
    public GameObject? levelCompleteNextLevelButton;
    public GameObject? levelCompleteMenuButton;
    public Label? CoinsTextText;
    public Label? TimeTextText;
    public Label? ScoreTextText;
    public bool GUIActive;

    private Prefs? prefs;
    private Prefs Store => prefs ??= new Prefs(Engine.Prefs);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public override void OnStart()
    {
        var gm = GameManager.Instance;
        Engine.Platform.SleepTimeout = -1;
        gm.gameMenusController = this;
        // A respawn keeps the game state, but every scene begins before play: no pause during its get-ready.
        gm.gameStarted = false;
        Time.TimeScale = 1;

        MainGUI?.SetActive(false);
        GetReadyGUI?.SetActive(true);
        gm.GameGUICanvas = MainGUI;
        LoadingGUI?.SetActive(true);
        StoreGUI?.SetActive(false);
        HurryUpGUI?.SetActive(false);
        RateGUI?.SetActive(false);

        CoinsTextText = LabelText.Of(CoinsText);
        ScoreTextText = LabelText.Of(ScoreText);
        TimeTextText = LabelText.Of(TimeText);
        gm.gameCoinsObject = CoinsText;

        if (TimeTextText != null) TimeTextText.Text = StaticStrings.timeText + "\n" + Num(StaticStrings.TimeForLevel);

        LabelText.Set(PauseText, StaticStrings.pauseText);
        LabelText.Set(TimeoutText, StaticStrings.timeoutText);
        LabelText.Set(LevelCompleteText, StaticStrings.levelCompleteText);
        LabelText.Set(ScoreLevelFinishText, StaticStrings.scoreLevelCompleteText);
        HighscoreText?.SetActive(false);
        LabelText.Set(HighscoreText, StaticStrings.highscoreText);
        LabelText.Set(HurryUpText, StaticStrings.hurryUpText);

        SetHeart(heart.Length);
    }

    /// <summary>Adds to the coins, or replaces them when <paramref name="reset"/>, and shows the total.</summary>
    public void UpdateCoinsText(int coins, bool reset)
    {
        var gm = GameManager.Instance;
        gm.coins = reset ? coins : GameManager.AddSaturating(gm.coins, coins);
        if (CoinsTextText != null) CoinsTextText.Text = StaticStrings.coinsText + "\n" + Num(gm.coins);
    }

    public void UpdateScoreText(int score, bool reset)
    {
        var gm = GameManager.Instance;
        gm.score = reset ? score : GameManager.AddSaturating(gm.score, score);
        if (ScoreTextText != null) ScoreTextText.Text = StaticStrings.scoreText + "\n" + Num(gm.score);
    }

    public void UpdateTimeText(int time)
    {
        if (TimeTextText != null) TimeTextText.Text = StaticStrings.timeText + "\n" + Num(time);
    }

    public void ShowHurryUpText()
    {
        HurryUpGUI?.SetActive(true);
        Invoke(nameof(HideHurryUp), 5f);
    }

    public void HideHurryUp() => HurryUpGUI?.SetActive(false);

    /// <summary>Shows 1, 2 or 3 hearts; any other count hides them all.</summary>
    public void SetHeart(int count)
    {
        bool valid = count >= 1 && count <= 3;
        for (int i = 0; i < heart.Length; i++)
            heart[i]?.SetActive(valid && i < count);
    }

    public void ShowToastNeedCoin() => ShowToast("Need 5 coins");

    /// <summary>How far below the canvas's top edge a toast over the finish screen sits (its centre, canvas units).</summary>
    public const float ToastAboveFinish = 30f;

    /// <summary>A short message over the screens.</summary>
    public void ShowToast(string message)
    {
        if (ToastGUI == null) return;
        var toast = Instantiate(ToastGUI, System.Numerics.Vector3.Zero, GUIS);
        toast.GetComponent<ToastController>()?.SetText(message);
        // Its low place lies on the finish screen's buttons: over that screen it sits above the panel instead.
        if (LevelFinishGUI is { ActiveSelf: true } && toast.GetComponent<Hopscape.Engine.UI.Image>() is { } plate)
        {
            plate.AnchorMin = plate.AnchorMax = new System.Numerics.Vector2(0.5f, 1);
            plate.AnchoredPosition = new System.Numerics.Vector2(0, -ToastAboveFinish);
        }
    }

    public void HideMainGUI() => MainGUI?.SetActive(false);

    public void PauseGame()
    {
        var player = GameManager.Instance.playerController;
        if (player != null && !player.IsDestroyed && player.levelFinished) return;
        Music?.MuteMusic(true);
        GUIActive = true;
        Time.TimeScale = 0;
        MainGUI?.SetActive(false);
        PauseGUI?.SetActive(true);
        Store.Coins = GameManager.Instance.coins;
        AskAdvertising("ShowInterstitialPause");
    }

    /// <summary>Focus went away during the get-ready screen and has not come back: play begins paused.</summary>
    public bool pauseWhenStarted;

    /// <summary>
    /// Losing the window's focus pauses a level in play, once, as going to the background does on a phone.
    /// Before play begins there is nothing to pause yet; the pause waits for the get-ready screen's end.
    /// </summary>
    public override void OnBackground(bool paused)
    {
        if (!GameManager.Instance.gameStarted) pauseWhenStarted = paused;
        else if (paused && !GUIActive) PauseGame();
    }

    /// <summary>On the desktop the back key (Escape) and the pause key (P, Start) pause play; the pause key closes
    /// the pause screen again (Escape there is the screen's own way back, and goes to the screen on top first).</summary>
    public override void OnUpdate()
    {
        if (Input.GetActionDown(InputAction.Store)) StoreKey();
        if (!Input.BackPressed && !Input.PausePressed) return;
        if (PauseGUI != null && PauseGUI.ActiveSelf)
        {
            if (Input.PausePressed && Engine.UI.ActiveFocusScope?.GameObject == PauseGUI) ResumeGame();
        }
        else if (!GUIActive && GameManager.Instance.gameStarted) PauseGame();
    }

    /// <summary>
    /// The store key (Tab, or Y on a gamepad, unless rebound) does what the HUD's cart does while the HUD is up in
    /// play, and closes the store again when nothing stands over it.
    /// </summary>
    private void StoreKey()
    {
        if (StoreGUI == null) return;
        if (StoreGUI.ActiveSelf)
        {
            if (Engine.UI.ActiveFocusScope?.GameObject == StoreGUI) ResumeGame();
            return;
        }
        var player = GameManager.Instance.playerController;
        bool playing = player != null && !player.IsDestroyed && !player.isDead && !player.levelFinished;
        if (!GUIActive && GameManager.Instance.gameStarted && playing && MainGUI is { ActiveInHierarchy: true }) ShowStoreGUI();
    }

    public void ResumeGame()
    {
        storeFromPause = false;
        Music?.MuteMusic(false);
        GUIActive = false;
        Time.TimeScale = 1;
        ShowControlsGUI();
        PauseGUI?.SetActive(false);
        StoreGUI?.SetActive(false);
    }

    public void ShowStoreGUI()
    {
        Music?.MuteMusic(true);
        MainGUI?.SetActive(false);
        Time.TimeScale = 0;
        GUIActive = true;
        StoreGUI?.SetActive(true);
    }

    /// <summary>True while the store was opened from the pause screen: closing it goes back there.</summary>
    public bool storeFromPause;

    public void ShowStoreFromPause()
    {
        storeFromPause = true;
        PauseGUI?.SetActive(false);
        ShowStoreGUI();
    }

    /// <summary>The store's close button: back to the pause screen it was opened from, or back to play.</summary>
    public void CloseStore()
    {
        if (!storeFromPause)
        {
            ResumeGame();
            return;
        }
        storeFromPause = false;
        StoreGUI?.SetActive(false);
        PauseGUI?.SetActive(true);
    }

    public void ShowControlsGUI()
    {
        MainGUI?.SetActive(true);
        if (!StaticStrings.EnableOnScreenControls) ControlsGUI?.SetActive(false);
    }

    public void TimeoutShow() => EndOfLife(StaticStrings.timeoutText);

    public void GameOverShow() => EndOfLife(StaticStrings.gameOverText);

    private void EndOfLife(string text)
    {
        Music?.MuteMusic(true);
        GUIActive = true;
        Time.TimeScale = 0;
        LabelText.Set(TimeoutText, text);
        MainGUI?.SetActive(false);
        TimeoutGUI?.SetActive(true);
        Store.Coins = GameManager.Instance.coins;
        isEndGame = true;
    }

    public void LevelFinishShow(bool gameComplete)
    {
        HurryUpGUI?.SetActive(false);
        Music?.MuteMusic(true);
        GUIActive = true;
        Time.TimeScale = 0;
        LevelFinishGUI?.SetActive(true);
        if (gameComplete) LabelText.Set(LevelCompleteText, StaticStrings.gameFinishedText);
        // A player's own level has no next one.
        if (gameComplete || GameManager.Instance.customLevelPath != null)
        {
            levelCompleteNextLevelButton?.SetActive(false);
            // With the next-level button gone, the remaining pair keeps the three's gap (150 between centres) and
            // sits centred to within half an art pixel: their edges stay on whole art pixels, as the three's do.
            SetAnchoredX(levelCompleteRestartButton, -76);
            SetAnchoredX(levelCompleteMenuButton, 74);
        }
        isEndGame = true;
    }

    private static void SetAnchoredX(GameObject? o, float x)
    {
        var e = o?.GetComponent<UiElement>();
        if (e != null) e.AnchoredPosition = new System.Numerics.Vector2(x, e.AnchoredPosition.Y);
    }

    public void UpdateLevelFinishStars(int star)
    {
        if (star < 0 || star >= LevelFinishStars.Length) return;
        var img = LevelFinishStars[star]?.GetComponent<Image>();
        if (img != null) img.Sprite = StarEnabledSprite;
    }

    public void UpdateLevelFinishScoreText(int score) =>
        LabelText.Set(ScoreLevelFinishText, StaticStrings.scoreLevelCompleteText + "\n" + Num(score));

    public void ShowLevelFinishHighScoreText() => HighscoreText?.SetActive(true);

    public void UpdateLevelFinishHighScoreText(string text) => LabelText.Set(HighscoreText, text);

    public void EnableLevelFinishButtons()
    {
        foreach (var name in new[] { "RestartButton", "MenuButton", "NextLevelButton" })
        {
            var b = LevelFinishGUI?.FindDescendant(name)?.GetComponent<Button>();
            if (b != null) b.Interactable = true;
        }
        if (Store.RateWasDone || !StaticStrings.EnableRateDialog) return;
        int n = Store.RateDialogShowCount;
        if (n == StaticStrings.ShowRateDialogEvery - 1) RateGUI?.SetActive(true);
        Store.RateDialogShowCount = (n + 1) % StaticStrings.ShowRateDialogEvery;
    }

    public void RestartLevel()
    {
        LoadingGUI?.SetActive(true);
        Engine.Scenes.Load(GameSceneName);
        AfterLeaving();
    }

    public void LoadNextLevel()
    {
        LoadingGUI?.SetActive(true);
        var gm = GameManager.Instance;
        gm.CurrentLevel++;
        gm.Reset();
        Engine.Scenes.Load(GameSceneName);
        AfterLeaving();
    }

    public void GoToMenu()
    {
        LoadingGUI?.SetActive(true);
        GameManager.Instance.Reset();
        Engine.Scenes.Load(MenuSceneName);
        AfterLeaving();
    }

    /// <summary>Leaving an ended level asks for an interstitial; leaving from the pause screen does not.</summary>
    private void AfterLeaving()
    {
        if (!isEndGame) return;
        AskAdvertising("ShowInterstitial");
        isEndGame = false;
    }

    /// <summary>
    /// Asks the long-lived advertising service, when the process has one, for an advertisement. A game
    /// scene started on its own (straight into a level) has none, and then nothing is asked.
    /// </summary>
    private void AskAdvertising(string operation)
    {
        var ads = Engine.Find(AdvertisingServiceObject);
        if (ads != null) Engine.SendMessage(ads, operation);
    }

    /// <summary>The name of the scene object that carries the advertising service.</summary>
    public const string AdvertisingServiceObject = "AdsManager";

    public void StartGame()
    {
        Time.TimeScale = 1;
        ShowControlsGUI();
        GameManager.Instance.playerController?.startTimer();
    }

    public void HideGUIS() => GUIS?.SetActive(false);

    public void ShowGUIS() => GUIS?.SetActive(true);

    private static GameMusicManager? Music => GameManager.Instance.MusicManager;
}
