using Hopscape.Engine.Audio;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Engine.Graphics;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Level;

namespace Hopscape.Game.Menus;

/// <summary>
/// The main menu: its screens, the sound switch, the strip of world pages it builds from the stored
/// progress, and the calls into the advertising service (only when the process has one).
/// </summary>
public sealed class StartGame : Component
{
    public const string SceneName = "MenuScene";
    /// <summary>The object that carries the menu music; a level button stops it.</summary>
    public const string MenuControllerName = "MenuController";
    public const string UnlockLevelReward = "UnlockLevel";
    public const string LevelIsMaximumText = "The level is maximum";
    public const int LevelsPerWorld = 20;
    /// <summary>Width of one world page on the strip, in canvas units.</summary>
    public const float PageWidth = 800f;

    public GameObject? LoadingGUI;
    public GameObject? MenuGUI;
    public GameObject? LevelSelectGUI;
    public GameObject? ButtonsGUI;
    public GameObject? CookiesGUI;
    /// <summary>The "Quit Hopscape?" dialog the back key opens on the main menu.</summary>
    public GameObject? QuitGUI;
    public Template? ToastGUI;
    public Template? levelSelectWorldView;
    /// <summary>A Custom page of player-made maps (carries <see cref="LevelSelectWorldView"/> and <see cref="CustomLevelsView"/>).</summary>
    public Template? customLevelsView;
    public GameObject? SoundButton;
    public Sprite?[] soundSprites = new Sprite?[2];

    /// <summary>Told when a slide sets off, with the index of the page it heads for.</summary>
    public Action<int>? PageChanging;

    private readonly List<LevelSelectWorldView> pages = new();
    private readonly List<CustomLevelsView> customViews = new();
    private Prefs? prefs;
    private Prefs Store => prefs ??= new Prefs(Engine.Prefs);

    public static int WorldCount => (StaticStrings.LevelsCount + LevelsPerWorld - 1) / LevelsPerWorld;

    /// <summary>The pages built on this menu's start, in order: the worlds, then the Custom pages.</summary>
    public IReadOnlyList<LevelSelectWorldView> Pages => pages;
    public IReadOnlyList<CustomLevelsView> CustomPages => customViews;

    public override void OnStart()
    {
        var gm = GameManager.Instance;
        Time.TimeScale = 1;
        // The menu is rebuilt on every load, so no slide can be running now, even if the last menu was
        // left in the middle of one.
        gm.canSlideWorlds = true;
        if (Store.SoundEnabled >= 1)
        {
            ShowSoundSprite(1);
            Engine.Audio.GlobalVolume = 0;
        }
        Engine.Platform.TargetFrameRate = StaticStrings.TargetFrameRate;
        MenuGUI?.SetActive(true);
        if (Store.HasUnlockLevel && Store.UnlockLevelFlag == 1)
        {
            LevelSelectGUI?.SetActive(true);
            Store.UnlockLevelFlag = 0;
        }
        else LevelSelectGUI?.SetActive(false);
        gm.loadingGUIMenu = LoadingGUI;
        string? returningFrom = gm.customLevelPath;
        gm.customLevelPath = null;
        BuildLevelSelect(returningFrom);
        AskAdvertising("ShowBanner");
    }

    private void BuildLevelSelect(string? returningFrom)
    {
        var strip = ButtonsGUI?.GetComponent<UiElement>();
        if (strip == null || levelSelectWorldView == null)
        {
            Engine.Log.Error("the menu has no level-select strip or page template: no levels to choose");
            return;
        }
        int m = Store.MaxUnlockedLevel;
        // m / 20, not (m - 1) / 20: with a castle level as the highest unlocked the next world is shown.
        float shift = -PageWidth * ButtonsGUI!.LocalScale.X * (m / LevelsPerWorld);
        strip.OffsetMin = new System.Numerics.Vector2(strip.OffsetMin.X + shift, strip.OffsetMin.Y);
        strip.OffsetMax = new System.Numerics.Vector2(strip.OffsetMax.X + shift, strip.OffsetMax.Y);
        pages.Clear();
        for (int i = 0; i < WorldCount; i++)
        {
            var page = Instantiate(levelSelectWorldView, System.Numerics.Vector3.Zero, ButtonsGUI);
            var view = page.GetComponent<LevelSelectWorldView>();
            if (view == null)
            {
                Engine.Log.Error($"world page template \"{levelSelectWorldView.Name}\" has no LevelSelectWorldView");
                Destroy(page);
                continue;
            }
            view.Init(i);
            view.SlideStarted = to => PageChanging?.Invoke(to);
            pages.Add(view);
        }
        BuildCustomPages(strip, returningFrom);
    }

    /// <summary>The Custom pages after the last world, one at least (it says where maps go when there are none).</summary>
    private void BuildCustomPages(UiElement strip, string? returningFrom)
    {
        if (customLevelsView == null || pages.Count == 0) return;
        var levels = CustomLevels.List(Engine);
        int count = CustomLevels.PageCount(levels.Count);
        pages[^1].nextButton?.SetActive(true);
        customViews.Clear();
        for (int p = 0; p < count; p++)
        {
            var page = Instantiate(customLevelsView, System.Numerics.Vector3.Zero, ButtonsGUI);
            var view = page.GetComponent<LevelSelectWorldView>()!;
            var custom = page.GetComponent<CustomLevelsView>()!;
            view.InitPage(pages.Count, count == 1 ? CustomLevelsView.Title
                : CustomLevelsView.Title + " " + (p + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            custom.Init(p, levels);
            view.SlideStarted = to => PageChanging?.Invoke(to);
            view.prevButton?.SetActive(true);
            view.nextButton?.SetActive(p < count - 1);
            pages.Add(view);
            customViews.Add(custom);
        }
        if (returningFrom == null) return;
        // Back from a custom level: the level select opens where that level is listed.
        int at = Math.Max(0, levels.FindIndex(l => l.Path == returningFrom));
        ShowPage(strip, WorldCount + at / CustomLevels.PerPage);
        LevelSelectGUI?.SetActive(true);
    }

    private void ShowPage(UiElement strip, int index)
    {
        float x = -PageWidth * ButtonsGUI!.LocalScale.X * index;
        strip.OffsetMin = new System.Numerics.Vector2(x, strip.OffsetMin.Y);
        strip.OffsetMax = new System.Numerics.Vector2(x, strip.OffsetMax.Y);
    }

    /// <summary>The page the strip shows now (the nearest one while a slide runs).</summary>
    public LevelSelectWorldView? PageInView()
    {
        var strip = ButtonsGUI?.GetComponent<UiElement>();
        if (strip == null || pages.Count == 0) return null;
        float scale = ButtonsGUI!.LocalScale.X;
        if (scale == 0) return pages[0];
        int index = (int)MathF.Round(-strip.OffsetMin.X / (PageWidth * scale));
        return pages[Math.Clamp(index, 0, pages.Count - 1)];
    }

    /// <summary>Slides as the page in view's own button would (-1 next, +1 previous); nothing past either end.</summary>
    public void SlidePages(int direction)
    {
        var page = PageInView();
        if (page == null) return;
        if (direction < 0 && page.nextButton is { ActiveSelf: true }) page.NextWorld();
        else if (direction > 0 && page.prevButton is { ActiveSelf: true }) page.PrevWorld();
    }

    public void MuteSounds()
    {
        if (Store.SoundEnabled != 0)
        {
            Engine.Audio.GlobalVolume = 1;
            ShowSoundSprite(0);
            Store.SoundEnabled = 0;
        }
        else
        {
            Engine.Audio.GlobalVolume = 0;
            ShowSoundSprite(1);
            Store.SoundEnabled = 1;
        }
    }

    /// <summary>Shows the sound button's picture for the stored switch (the settings screen changes it too).</summary>
    public void RefreshSoundButton() => ShowSoundSprite(Store.SoundEnabled != 0 ? 1 : 0);

    /// <summary>The gear beside the sound button.</summary>
    public void OpenSettings()
    {
        var settings = Settings.SettingsGUIController.In(Engine);
        if (settings == null) return;
        // The settings panel reaches down to where the banner runs: the banner steps aside while it is open.
        AskAdvertising("HideBanner");
        settings.OnClosed = () => AskAdvertising("ShowBanner");
        settings.Open();
    }

    private void ShowSoundSprite(int index)
    {
        var img = SoundButton?.GetComponent<Image>();
        if (img != null && index < soundSprites.Length && soundSprites[index] != null) img.Sprite = soundSprites[index];
    }

    public void ShowLevelSelectGUI()
    {
        LevelSelectGUI?.SetActive(true);
        AskAdvertising("ShowInterstitialHome");
    }

    public void ShowMainMenuGUI() => LevelSelectGUI?.SetActive(false);

    public void RateButton()
    {
        if (!RateGUIController.OpenStorePage(Engine)) ShowToast(RateGUIController.NoBrowserText);
    }

    public void ExitGame() => Engine.Platform.Quit();

    /// <summary>The EXIT button and the back key: a mistaken press must not end the game, so the quit dialog asks first.</summary>
    public void AskToQuit()
    {
        if (QuitGUI != null) QuitGUI.SetActive(true);
        else ExitGame();
    }

    public void UnlockNextLevel()
    {
        int max = Store.MaxUnlockedLevel;
        int next = max < 2 ? 2 : max + 1;
        if (next > StaticStrings.LevelsCount) ShowToast(LevelIsMaximumText);
        else AskAdvertising("ShowRewardedAd", UnlockLevelReward);
    }

    /// <summary>A short message over the menu's screens.</summary>
    public void ShowToast(string message)
    {
        if (ToastGUI == null) return;
        var parent = MenuGUI?.Parent ?? MenuGUI;
        var toast = Instantiate(ToastGUI, System.Numerics.Vector3.Zero, parent);
        toast.GetComponent<ToastController>()?.SetText(message);
    }

    /// <summary>
    /// Calls the long-lived advertising service when the process has one; a menu started without the
    /// start scene (or in a test) has none, and then nothing is asked.
    /// </summary>
    public static void AskAdvertising(Hopscape.Engine.GameEngine engine, string operation, object? argument = null)
    {
        var ads = engine.Find(GameMenusController.AdvertisingServiceObject);
        if (ads != null) engine.SendMessage(ads, operation, argument);
    }

    private void AskAdvertising(string operation, object? argument = null) => AskAdvertising(Engine, operation, argument);

    /// <summary>Stops the menu music on the scene's "MenuController" object, if it has any.</summary>
    public static void StopMenuMusic(Hopscape.Engine.GameEngine engine) =>
        engine.Find(MenuControllerName)?.GetComponent<AudioSource>()?.Stop();
}
