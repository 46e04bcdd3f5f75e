/*
 * Tests the main menu scene in a headless harness: the level strip, sound, ads, unlocking, dialogs
 * and the list of screens that are up. OpenMenu stores the wanted progress first and then starts
 * the scene, because the menu reads it while building itself. The tests act through the menu's
 * methods, scripted keys or a scripted pointer, and step the game so that queued work such as
 * slides and scene loads takes place. StripOffset and Button turn the page layout into numbers the
 * tests can compare, and Screens reads the visible screens from the game's own report.
 */
using Hopscape.Engine.Audio;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Menus;
using Hopscape.Game.Scenes;
using Hopscape.Game.Services;
using Hopscape.Game.Settings;

namespace Hopscape.Game.Tests.Menus;

/// <summary>Stands in for the long-lived advertising service and remembers what the menu asked of it.</summary>
public sealed class RecordingAds : Component
{
    /// <summary>
    /// Kept in the order of the calls, so a test can compare the whole sequence.
    /// </summary>
    public readonly List<string> calls = new();
    public void ShowBanner() => calls.Add("ShowBanner");
    public void HideBanner() => calls.Add("HideBanner");
    public void ShowInterstitialHome() => calls.Add("ShowInterstitialHome");
    public void ShowRewardedAd(string reward) => calls.Add("ShowRewardedAd:" + reward);

    /// <summary>
    /// Has to run before the menu opens, because opening it already asks for the banner. The object
    /// must survive scene loads, as starting the menu scene would otherwise remove it.
    /// </summary>
    public static RecordingAds Install(GameHarness game)
    {
        var go = game.Engine.CreateObject(GameMenusController.AdvertisingServiceObject);
        go.SurvivesSceneLoads = true;
        return go.AddComponent<RecordingAds>();
    }
}

/// <summary>
/// The tests share no state; each makes its own harness and with it fresh preferences, so a test
/// that stores nothing sees a new install.
/// </summary>
public class MenuSceneTests
{
    /// <summary>
    /// The progress action runs before Start; anything stored later would come after the pages have
    /// been built.
    /// </summary>
    private static StartGame OpenMenu(GameHarness game, Action<Prefs>? progress = null)
    {
        progress?.Invoke(game.Prefs);
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        return game.Engine.FindComponent<StartGame>()!;
    }

    /// <summary>
    /// The left edge of the strip that carries the pages: 0 shows page 0, and each page further on
    /// takes off 800, so page 2 is at -1600.
    /// </summary>
    private static float StripOffset(StartGame menu) => menu.ButtonsGUI!.GetComponent<UiElement>()!.OffsetMin.X;

    /// <summary>
    /// Twenty levels to a page, counted from 1: level 20 is page 0, slot 19; level 21 is page 1,
    /// slot 0; level 130 is page 6, slot 9.
    /// </summary>
    private static LevelButton Button(StartGame menu, int level) =>
        menu.Pages[(level - 1) / 20].Buttons[(level - 1) % 20];

    [Fact]
    public void A_fresh_install_opens_only_level_1_on_the_first_page_and_builds_seven_worlds()
    {
        using var game = new GameHarness();
        var menu = OpenMenu(game);

        // Seven worlds, then the Custom page.
        Assert.Equal(8, menu.Pages.Count);
        Assert.Single(menu.CustomPages);
        Assert.Equal(0f, StripOffset(menu));
        var all = menu.Pages.SelectMany(p => p.Buttons).ToList();
        // Compares order as well as count. The Custom page is in Pages too, so it must add no
        // buttons of this kind.
        Assert.Equal(Enumerable.Range(1, 130), all.Select(b => b.lvl));
        Assert.Equal(new[] { 1 }, all.Where(b => !b.locked).Select(b => b.lvl));
        Assert.All(all, b => Assert.False(b.stars!.ActiveSelf));
        Assert.Equal("1", Button(menu, 1).text!.Text);
        // A locked level hides its number.
        Assert.False(Button(menu, 2).textObject!.ActiveSelf);

        // Pages sit 800 apart; the first has no way back and the last world, two rows of levels 121-130, leads on
        // only to the Custom page.
        Assert.Equal(new UiVector(1600, 0), new UiVector(menu.Pages[2].GetComponent<UiElement>()!.LocalPosition));
        Assert.False(menu.Pages[0].prevButton!.ActiveSelf);
        Assert.True(menu.Pages[0].nextButton!.ActiveSelf);
        // Six full pages hold levels 1 to 120, which leaves 10 for the seventh.
        Assert.Equal(10, menu.Pages[6].Buttons.Count);
        Assert.True(menu.Pages[6].nextButton!.ActiveSelf);
        Assert.False(menu.Pages[7].nextButton!.ActiveSelf);
        Assert.Equal(new UiVector(152, 74), new UiVector(menu.Pages[6].Buttons[9].GetComponent<UiElement>()!.LocalPosition));
        // The notice is listed after the menu because it lies on top of it.
        Assert.Equal(new[] { "MenuGUI", "CookiesGUI" }, Screens(game));
    }

    /// <summary>
    /// The page comes from max / 20 in whole numbers: 21 and 20 both give page 1, while 19 gives
    /// page 0. Level 20 thus opens the page after its own button, ready for level 21.
    /// </summary>
    [Theory]
    [InlineData(21, true, 21, false)]
    [InlineData(20, false, 21, true)]
    [InlineData(19, false, 20, true)]
    public void The_strip_opens_on_the_page_of_the_highest_unlocked_level(int max, bool unlockMax, int probe, bool probeLocked)
    {
        using var game = new GameHarness();
        var menu = OpenMenu(game, p =>
        {
            // The stored maximum picks the page, and the single marks decide the locks. The loop
            // stops short of max, so that unlockMax alone settles whether that level is open.
            p.MaxUnlockedLevel = max;
            for (int l = 2; l < max; l++) p.UnlockLevel(l);
            if (unlockMax) p.UnlockLevel(max);
        });
        Assert.Equal(-800f * (max / 20), StripOffset(menu));
        Assert.Equal(probeLocked, Button(menu, probe).locked);
    }

    [Fact]
    public void Unlocked_levels_show_their_stars_and_every_tenth_a_castle()
    {
        using var game = new GameHarness();
        var menu = OpenMenu(game, p =>
        {
            // Stars from 1 to 3 pick the picture at index stars - 1, so 2 stars show
            // starsSprites[1] and 3 show starsSprites[2].
            p.UnlockLevel(130); p.SetStars(130, 2);
            p.UnlockLevel(7); p.SetStars(7, 3);
            p.SetStars(9, 3); // stars of a level that is still locked are not shown
        });
        var last = Button(menu, 130);
        Assert.False(last.locked);
        // On an open tenth level the castle takes the place of the number, so the text must be
        // hidden at the same time.
        Assert.True(last.castleImage!.ActiveSelf);
        Assert.False(last.textObject!.ActiveSelf);
        Assert.Same(last.starsSprites[1], last.stars!.GetComponent<Image>()!.Sprite);
        var seven = Button(menu, 7);
        Assert.Same(seven.starsSprites[2], seven.stars!.GetComponent<Image>()!.Sprite);
        Assert.False(seven.castleImage!.ActiveSelf);
        var nine = Button(menu, 9);
        Assert.True(nine.locked);
        Assert.False(nine.stars!.ActiveSelf);
        // A locked button shows the locked picture, even though stars are stored for the level.
        Assert.Same(nine.lockedSprite, nine.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_slide_moves_one_page_in_0_4_seconds_and_a_second_tap_meanwhile_is_ignored()
    {
        using var game = new GameHarness();
        var menu = OpenMenu(game);
        // Pages slide only while the level select is up.
        menu.ShowLevelSelectGUI();
        var page = menu.Pages[0];
        page.NextWorld();
        // Six steps are few enough to catch the strip on its way, strictly between the two pages.
        game.Step(6);
        Assert.False(game.Game.canSlideWorlds);
        float mid = StripOffset(menu);
        Assert.InRange(mid, -799f, -1f);
        // Were this tap not ignored, the strip would end at -1600 or be carried off course. With
        // the six steps before, the next 24 make 30, enough for one slide.
        page.NextWorld();
        game.Step(24);
        Assert.Equal(-800f, StripOffset(menu), 3);
        Assert.True(game.Game.canSlideWorlds);
        // Both edges moved: the strip is moved, not resized.
        Assert.Equal(-800f, menu.ButtonsGUI!.GetComponent<UiElement>()!.OffsetMax.X, 3);

        menu.Pages[1].PrevWorld();
        game.Step(30);
        Assert.Equal(0f, StripOffset(menu), 3);
    }

    [Fact]
    public void Leaving_in_the_middle_of_a_slide_does_not_lock_the_next_menu()
    {
        using var game = new GameHarness();
        var menu = OpenMenu(game);
        menu.ShowLevelSelectGUI();
        menu.Pages[0].NextWorld();
        // Three steps leave the slide unfinished, so the flag that blocks further slides is still
        // set when the level loads.
        game.Step(3);
        Button(menu, 1).LoadLevel();
        game.Step();
        Assert.Equal(GameScene.Name, game.Engine.Scenes.Active.Name);
        // The flag belongs to the game state, which outlives the menu scene. The next menu has to
        // set it again by itself.
        Assert.False(game.Game.canSlideWorlds);

        game.Engine.Scenes.Load(StartGame.SceneName);
        game.Step(2);
        menu = game.Engine.FindComponent<StartGame>()!;
        menu.ShowLevelSelectGUI();
        menu.Pages[0].NextWorld();
        game.Step(30);
        // The new menu opened at 0; with the flag still false the slide would have been refused
        // and the strip would not have moved.
        Assert.Equal(-800f, StripOffset(menu), 3);
    }

    [Fact]
    public void Keys_and_swipes_slide_like_the_page_buttons_but_never_past_either_end()
    {
        using var game = new GameHarness();
        var menu = OpenMenu(game);
        // The cookies notice would take the keys before the level select gets them.
        menu.CookiesGUI!.SetActive(false);
        menu.ShowLevelSelectGUI();
        void Tap(Key k)
        {
            game.Press(k);
            game.Step();
            game.Release(k);
            game.Step();
        }
        // The focus starts on level 1; left of the first column of the first page there is nothing.
        Tap(Key.Left);
        game.Step(30);
        Assert.Equal(0f, StripOffset(menu));
        // Rows are five wide: four taps go from level 1 to level 5 without a slide, and the fifth
        // leaves the page.
        for (int i = 0; i < 4; i++) Tap(Key.Right);
        Assert.Equal(0f, StripOffset(menu));
        Tap(Key.Right);
        game.Step(30);
        Assert.Equal(-800f, StripOffset(menu), 3);
        // The focus goes to the first level of the new page, though 21 is still locked.
        Assert.Equal(21, game.Engine.UI.ActiveFocusScope!.Focused!.GetComponent<LevelButton>()!.lvl);

        // A drag from right to left over the empty backdrop, below the page.
        var swipe = (IPointerHandler)menu.LevelSelectGUI!.GetComponent<WorldSwipe>()!;
        // A drag of 180 to the left counts as a swipe to the next page; the one of 30 below does
        // not.
        swipe.OnPointerDown(new PointerEvent { CanvasPosition = new(200, -215) });
        swipe.OnPointerUp(new PointerEvent { CanvasPosition = new(20, -220) });
        game.Step(30);
        Assert.Equal(-1600f, StripOffset(menu), 3);
        // A short drag is a tap, not a swipe.
        swipe.OnPointerDown(new PointerEvent { CanvasPosition = new(200, -215) });
        swipe.OnPointerUp(new PointerEvent { CanvasPosition = new(170, -215) });
        game.Step(30);
        Assert.Equal(-1600f, StripOffset(menu), 3);
    }

    [Fact]
    public void Choosing_a_level_stores_it_and_loads_the_game_behind_the_loading_screen()
    {
        using var game = new GameHarness();
        var ads = RecordingAds.Install(game);
        // Opens level 3 only. Level 2 is left locked, as each level has a mark of its own.
        var menu = OpenMenu(game, p => { p.UnlockLevel(3); p.MaxUnlockedLevel = 3; });
        var music = game.Engine.Find(StartGame.MenuControllerName)!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.Equal(new[] { "ShowBanner" }, ads.calls);

        // Level 4 is locked, so the call changes neither the scene nor the current level, even
        // after a step.
        Button(menu, 4).LoadLevel();
        game.Step();
        Assert.Equal(StartGame.SceneName, game.Engine.Scenes.Active.Name);
        Assert.Equal(1, game.Game.CurrentLevel);

        Button(menu, 3).LoadLevel();
        // These checks come before the step on purpose: music, loading screen, level number and
        // banner change within LoadLevel, while the scene changes only in the next step.
        Assert.False(music.IsPlaying);
        Assert.True(menu.LoadingGUI!.ActiveSelf);
        Assert.Same(menu.LoadingGUI, game.Game.loadingGUIMenu);
        Assert.Equal(3, game.Game.CurrentLevel);
        Assert.Equal(new[] { "ShowBanner", "HideBanner" }, ads.calls);
        game.Step();
        Assert.Equal(GameScene.Name, game.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void Clicking_a_level_button_with_the_pointer_plays_it()
    {
        using var game = new GameHarness();
        // The cookies notice, answered already, would otherwise catch the click.
        var menu = OpenMenu(game, p => p.Store.SetInt(StaticStrings.PrefsCookiesDialogDisplayed, 1));
        menu.ShowLevelSelectGUI();
        game.Step();
        var rect = Button(menu, 1).GetComponent<UiElement>()!;
        // Turns the button's own origin into screen coordinates, which is what the scripted
        // pointer works in.
        var at = rect.LocalToScreen(System.Numerics.Vector2.Zero);
        game.Backend.Script.Pointer = at;
        game.Backend.Script.PointerDown = true;
        game.Step();
        // A click is a press and a release, and each must be seen in a step of its own.
        game.Backend.Script.PointerDown = false;
        game.Step(2);
        Assert.Equal(GameScene.Name, game.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void The_sound_button_pressed_twice_returns_key_picture_and_volume()
    {
        using var game = new GameHarness();
        var menu = OpenMenu(game);
        var img = menu.SoundButton!.GetComponent<Image>()!;
        // The stored value runs against its name: 0 is sound on with volume 1, and 1 is muted with
        // volume 0. The tuple ties key, picture and volume together so that none can change alone.
        var first = (game.Prefs.SoundEnabled, img.Sprite, game.Engine.Audio.GlobalVolume);
        menu.MuteSounds();
        Assert.Equal((1, menu.soundSprites[1], 0f), (game.Prefs.SoundEnabled, img.Sprite, game.Engine.Audio.GlobalVolume));
        menu.MuteSounds();
        Assert.Equal(first, (game.Prefs.SoundEnabled, img.Sprite, game.Engine.Audio.GlobalVolume));
        Assert.Equal((0, menu.soundSprites[0], 1f), first);
    }

    [Fact]
    public void A_stored_mute_starts_the_menu_silent()
    {
        using var game = new GameHarness();
        // 1 is the muted value, stored before the menu opens. The first press must then turn the
        // sound on.
        var menu = OpenMenu(game, p => p.SoundEnabled = 1);
        Assert.Equal(0f, game.Engine.Audio.GlobalVolume);
        Assert.Same(menu.soundSprites[1], menu.SoundButton!.GetComponent<Image>()!.Sprite);
        menu.MuteSounds();
        Assert.Equal((0, 1f), (game.Prefs.SoundEnabled, game.Engine.Audio.GlobalVolume));
    }

    /// <summary>
    /// A max of -1 means that no maximum is stored at all. At 129 there is still a level to unlock;
    /// 130 is the last, so a null request stands for no video.
    /// </summary>
    [Theory]
    [InlineData(-1, "ShowRewardedAd:UnlockLevel")]
    [InlineData(1, "ShowRewardedAd:UnlockLevel")]
    [InlineData(129, "ShowRewardedAd:UnlockLevel")]
    [InlineData(130, null)]
    public void Unlock_next_level_asks_for_a_rewarded_video_unless_the_last_level_is_open(int max, string? request)
    {
        using var game = new GameHarness();
        var ads = RecordingAds.Install(game);
        var menu = OpenMenu(game, p => { if (max >= 0) p.MaxUnlockedLevel = max; });
        // Opening the menu has already recorded the banner, which would spoil the exact comparison
        // below.
        ads.calls.Clear();
        menu.UnlockNextLevel();
        game.Step();
        // Toasts are gathered from the whole active scene, so the test does not depend on where
        // the menu hangs them.
        var toasts = game.Engine.Scenes.Active.Roots.SelectMany(r => r.SelfAndDescendants())
            .Select(o => o.GetComponent<ToastController>()).Where(t => t != null).ToList();
        if (request == null)
        {
            Assert.Empty(ads.calls);
            Assert.Equal(StartGame.LevelIsMaximumText, LabelText.Of(Assert.Single(toasts)!.text)!.Text);
        }
        else
        {
            Assert.Equal(new[] { request }, ads.calls);
            Assert.Empty(toasts);
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void After_a_rewarded_unlock_the_menu_opens_on_the_level_select(int flag, bool levelSelect)
    {
        using var game = new GameHarness();
        var menu = OpenMenu(game, p => p.UnlockLevelFlag = flag);
        Assert.Equal(levelSelect, menu.LevelSelectGUI!.ActiveSelf);
        Assert.True(menu.MenuGUI!.ActiveSelf);
        // The flag works once: the menu clears it on opening, so a later visit starts on the main
        // menu again.
        Assert.Equal(0, game.Prefs.UnlockLevelFlag);
    }

    [Fact]
    public void The_menu_screens_ask_for_the_interstitial_and_the_back_key_and_exit_ask_before_quitting()
    {
        using var game = new GameHarness();
        var ads = RecordingAds.Install(game);
        // Stopped time and a frame rate of 0 stand for what an earlier scene may leave behind; the
        // menu must put both right when it opens.
        game.Engine.Time.TimeScale = 0;
        game.Engine.Platform.TargetFrameRate = 0;
        var menu = OpenMenu(game);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(StaticStrings.TargetFrameRate, game.Backend.TargetFrameRate);

        // The cookies notice is on top and takes the keys first: Enter answers it.
        Assert.Equal(new[] { "MenuGUI", "CookiesGUI" }, Screens(game));
        // The first Enter only closes the notice. The second reaches the main menu and opens the
        // level select, which in turn asks for the interstitial.
        Tap(game, Key.Enter);
        Assert.Equal(new[] { "MenuGUI" }, Screens(game));
        Tap(game, Key.Enter);
        Assert.True(menu.LevelSelectGUI!.ActiveSelf);
        Assert.Contains("ShowInterstitialHome", ads.calls);
        Assert.Equal(new[] { "MenuGUI", "LevelSelectGUI" }, Screens(game));
        // Escape on the level select is the way back to the main menu, not out of the game.
        Tap(game, Key.Escape);
        Assert.False(menu.LevelSelectGUI.ActiveSelf);
        Assert.False(game.Engine.QuitRequested);

        // On the main menu it asks first; Escape again (or No) stays, Yes quits.
        var quit = game.Engine.Find("MenuCanvas")!.FindChild("QuitGUI")!;
        Tap(game, Key.Escape);
        Assert.True(quit.ActiveSelf);
        Tap(game, Key.Escape);
        Assert.False(quit.ActiveSelf);
        // Opens the dialog again so that the next key tries its default answer. No has the focus,
        // so a hasty Enter does not quit.
        Tap(game, Key.Escape);
        Tap(game, Key.Enter);     // No is focused first
        Assert.False(quit.ActiveSelf);
        Assert.False(game.Engine.QuitRequested);
        // EXIT asks the same, clicked or chosen with Enter, and No leaves the focus on it.
        var exit = menu.MenuGUI!.SelfAndDescendants().First(o => o.Name == "ExitButton");
        game.Backend.Script.Pointer = exit.GetComponent<UiElement>()!.LocalToScreen(System.Numerics.Vector2.Zero);
        game.Backend.Script.PointerDown = true;
        game.Step();
        game.Backend.Script.PointerDown = false;
        game.Step(2);
        Assert.True(quit.ActiveSelf);
        Assert.False(game.Engine.QuitRequested);
        Tap(game, Key.Enter);
        Assert.False(quit.ActiveSelf);
        // Puts the focus on EXIT by hand to try the keyboard way in. After No, the focus must
        // return to the button that opened the dialog.
        game.Engine.UI.ActiveFocusScope!.Focus(exit.GetComponent<Button>());
        Tap(game, Key.Enter);
        Assert.True(quit.ActiveSelf);
        Tap(game, Key.Enter);
        Assert.Equal("ExitButton", game.Engine.UI.ActiveFocusScope!.Focused!.Name);
        Assert.False(game.Engine.QuitRequested);

        // Escape opens the dialog, Left moves from No to Yes, and Enter confirms. This is the one
        // path in the test that ends in a quit request.
        Tap(game, Key.Escape);
        Tap(game, Key.Left);
        Tap(game, Key.Enter);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void The_report_lists_the_quit_dialog_the_settings_screen_and_a_full_screen_house_ad_while_they_are_up()
    {
        using var game = new GameHarness();
        // Comes up with the ad service running, unlike OpenMenu, because the last part needs a
        // real house ad and not the recorder.
        var menu = game.BootToMenuWithAds();
        Tap(game, Key.Escape);
        Assert.Equal(new[] { "MenuGUI", "QuitGUI" }, Screens(game));
        Tap(game, Key.Escape);
        Assert.Equal(new[] { "MenuGUI" }, Screens(game));

        menu.OpenSettings();
        game.Step();
        Assert.Equal(new[] { "MenuGUI", "SettingsGUI" }, Screens(game));
        SettingsGUIController.In(game.Engine)!.Close();
        game.Step();
        Assert.Equal(new[] { "MenuGUI" }, Screens(game));

        menu.ShowLevelSelectGUI();
        var network = (HouseAdNetwork)AdsManager.Instance!.Primary!;
        // The ad does not appear in the same step as the request, so the test waits until the
        // network says it is showing one.
        game.StepUntil(() => network.Showing != null, 120);
        game.Step();
        Assert.Equal(new[] { "MenuGUI", "LevelSelectGUI", "HouseAdInterstitialGUI" }, Screens(game));
        // Escape closes only the top screen, the ad; the level select beneath must stay open.
        Tap(game, Key.Escape);
        game.Step();
        Assert.Equal(new[] { "MenuGUI", "LevelSelectGUI" }, Screens(game));
    }

    /// <summary>
    /// Press and release each get a step, so two taps of the same key count as two presses and not
    /// as one held down.
    /// </summary>
    private static void Tap(GameHarness game, Key k)
    {
        game.Press(k);
        game.Step();
        game.Release(k);
        game.Step();
    }

    [Fact]
    public void The_rate_button_opens_the_games_web_page_from_the_publisher_settings()
    {
        using var game = new GameHarness();
        var opened = new List<string>();
        // Records the address in place of starting a browser. Returning true tells the caller that
        // the launch worked.
        game.Engine.Platform.Launcher = psi => { opened.Add(string.Join(" ", psi.ArgumentList)); return true; };
        var menu = OpenMenu(game);
        menu.RateButton();
        Assert.Equal(new[] { "https://hopscape.games/play/" }, opened);
    }

    /// <summary>
    /// WriteReport adds properties to an object that is already open, so the braces are written
    /// here. The writer must be disposed before the buffer is read, as it flushes its last bytes
    /// then. The names keep the report's order, which the tests compare too.
    /// </summary>
    private static List<string> Screens(GameHarness game)
    {
        var buffer = new MemoryStream();
        using (var json = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            GameBoot.WriteReport(game.Engine, json);
            json.WriteEndObject();
        }
        using var doc = System.Text.Json.JsonDocument.Parse(buffer.ToArray());
        return doc.RootElement.GetProperty("screens").EnumerateArray().Select(e => e.GetString()!).ToList();
    }

    /// <summary>A rounded vector, so layout positions compare without float noise.</summary>
    private readonly record struct UiVector(float X, float Y)
    {
        /// <summary>
        /// Rounds to two decimals before the record's exact equality applies: 1600.001 and 1600
        /// come out equal, 1600.01 and 1600 do not.
        /// </summary>
        public UiVector(System.Numerics.Vector2 v) : this(MathF.Round(v.X, 2), MathF.Round(v.Y, 2)) { }
    }
}
