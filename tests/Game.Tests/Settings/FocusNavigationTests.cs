/*
 * Drives the menus with scripted keys, pad buttons and mouse clicks, and checks where the focus
 * lands, which screen is up and whether play is stopped. Tap, TapPad and ClickAt feed input
 * through the harness and step the engine; Focused then reads the name of the focused element in
 * the active scope. Some tests start in a level through PlayerWorld, others boot a bare harness
 * into the StartGame scene, with preferences written before the start where the scene has to see
 * them. Order matters within a test, since each tap moves on from the focus the last one left.
 */
using Hopscape.Engine.Audio;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Menus;
using Hopscape.Game.Scenes;
using Hopscape.Game.Settings;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;

namespace Hopscape.Game.Tests.Settings;

public class FocusNavigationTests
{
    /// <summary>
    /// Two steps, one with the key down and one with it up, so two taps of the same key in a row
    /// count as two presses.
    /// </summary>
    private static void Tap(GameHarness game, Key k)
    {
        game.Press(k);
        game.Step();
        game.Release(k);
        game.Step();
    }

    /// <summary>
    /// Does for the pad what Tap does for keys, by setting the button's entry in the scripted
    /// backend directly; the release step is needed for the same reason.
    /// </summary>
    private static void TapPad(GameHarness game, PadButton b)
    {
        game.Backend.Script.PadDown[(int)b] = true;
        game.Step();
        game.Backend.Script.PadDown[(int)b] = false;
        game.Step();
    }

    /// <summary>
    /// Null stands for two cases, no active scope and a scope with nothing focused, so a test that
    /// cares checks the scope itself.
    /// </summary>
    private static string? Focused(GameHarness game) => game.Engine.UI.ActiveFocusScope?.Focused?.Name;

    [Theory]
    [InlineData("PauseGUI", "ResumeButton")]
    [InlineData("StoreGUI", "Button")]
    [InlineData("TimeoutGUI", "RestartButton")]
    [InlineData("RateGUI", "LaterButton")]
    public void Each_game_screen_takes_the_keys_with_its_first_button_and_escape_leaves_it(string screenName, string? first)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = game.Game.gameMenusController!;
        Assert.Null(game.Engine.UI.ActiveFocusScope);   // in play the arrows walk; nothing is focused
        switch (screenName)
        {
            case "PauseGUI": menus.PauseGame(); break;
            case "StoreGUI": menus.ShowStoreGUI(); break;
            case "TimeoutGUI": menus.TimeoutShow(); break;
            case "RateGUI": menus.RateGUI!.SetActive(true); break;
        }
        game.Step();
        // Kept before Escape is pressed, because afterwards the active scope is no longer this
        // screen's.
        var screen = game.Engine.UI.ActiveFocusScope!.GameObject;
        Assert.Equal(screenName, screen.Name);
        var focused = Focused(game);
        if (first != null) Assert.Equal(first, focused);
        else Assert.NotNull(focused);
        Assert.True(game.Engine.UI.FocusHighlightShown);
        Tap(game, Key.Down);
        Assert.NotNull(Focused(game));

        Tap(game, Key.Escape);
        // The extra step gives the timeout screen's scene change time to happen before the active
        // scene is read.
        game.Step();
        // Leaving the timeout screen goes to the start scene, so the old screen object is not
        // looked at there; the others must merely be hidden.
        if (screenName == "TimeoutGUI") Assert.Equal(StartGame.SceneName, game.Engine.Scenes.Active.Name);
        else
        {
            Assert.False(screen.ActiveSelf);
            // Leaving the pause screen by Escape resumes play once; the same press does not pause again.
            if (screenName != "RateGUI") Assert.Equal(1f, game.Engine.Time.TimeScale);
        }
    }

    /// <summary>The HUD's cart answers only a click; the store key and pad button reach the store in play without one.</summary>
    [Theory]
    [InlineData(Key.Tab, null)]
    [InlineData(Key.None, PadButton.Y)]
    [InlineData(Key.S, null)]   // rebound: S opens it and Tab no longer does
    public void The_store_key_opens_the_store_in_play_and_closes_it_again(Key key, PadButton? pad)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = game.Game.gameMenusController!;
        if (key == Key.S)
        {
            // Tab is tried first while the store is shut: had the old key still worked, the store
            // would be open before S is pressed.
            game.Engine.Input.Bindings.BindKey(InputAction.Store, Key.S);
            Tap(game, Key.Tab);
            Assert.False(menus.StoreGUI!.ActiveSelf);
        }
        // Sends the pad button when the row gives one, else the key; the Key.None row therefore
        // presses no key.
        void Press()
        {
            if (pad is PadButton b) TapPad(game, b);
            else Tap(game, key);
        }

        Press();
        Assert.True(menus.StoreGUI!.ActiveSelf);
        Assert.Equal("StoreGUI", game.Engine.UI.ActiveFocusScope!.Name);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Press();
        Assert.False(menus.StoreGUI.ActiveSelf);
        Assert.True(menus.MainGUI!.ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);

        // Over the pause screen, as over any screen that stops play, it does nothing.
        menus.PauseGame();
        game.Step();
        Press();
        Assert.False(menus.StoreGUI.ActiveSelf);
        Assert.True(menus.PauseGUI!.ActiveSelf);
    }

    /// <summary>
    /// Up then Right leads from the pause screen's first focus to the gear. The settings lie over
    /// the pause screen and do not replace it, so time stays at 0 after Escape; P then ends the
    /// pause itself.
    /// </summary>
    [Fact]
    public void The_pause_screens_gear_opens_the_settings_over_it_and_escape_comes_back_to_the_gear()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = game.Game.gameMenusController!;
        Tap(game, Key.Escape);
        Assert.True(menus.PauseGUI!.ActiveSelf);
        Tap(game, Key.Up);
        Tap(game, Key.Right);
        Assert.Equal("SettingsButton", Focused(game));
        Tap(game, Key.Enter);
        Assert.Equal(SettingsLayout.ScreenName, game.Engine.UI.ActiveFocusScope!.Name);
        Tap(game, Key.Escape);
        Assert.True(menus.PauseGUI.ActiveSelf);
        Assert.Equal("SettingsButton", Focused(game));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Tap(game, Key.P);
        Assert.False(menus.PauseGUI.ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Unlike the settings, the store takes the pause screen's place: PauseGUI is inactive while it
    /// is up. Escape must therefore return to the state the store was opened from, the pause screen
    /// first and running play in the second half.
    /// </summary>
    [Fact]
    public void The_keys_reach_the_store_through_the_pause_screen_and_leaving_it_goes_back_there()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = game.Game.gameMenusController!;
        Tap(game, Key.Escape);
        Tap(game, Key.Up);
        Tap(game, Key.Left);
        Assert.Equal("StoreButton", Focused(game));
        Tap(game, Key.Enter);
        Assert.True(menus.StoreGUI!.ActiveSelf);
        Assert.False(menus.PauseGUI!.ActiveSelf);
        Tap(game, Key.Escape);
        Assert.True(menus.PauseGUI.ActiveSelf);
        Assert.False(menus.StoreGUI.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        // Opened from play, the store still closes back into play.
        Tap(game, Key.Escape);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        menus.ShowStoreGUI();
        game.Step();
        Tap(game, Key.Escape);
        Assert.False(menus.StoreGUI.ActiveSelf);
        Assert.False(menus.PauseGUI.ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void An_assisted_finish_keeps_its_stars_marks_the_level_and_its_buttons_are_driven_by_the_pad()
    {
        var map = PlayerWorld.Flat(60, 24).Objects("finish", o => o.At(30, 0));
        using var game = PlayerWorld.Play(map, g => SettingsRuntime.Of(g.Engine).Invincible = true);
        var menus = game.Game.gameMenusController!;
        game.Press(Key.Right);
        // Both loops are capped, so a player who misses the finish or a button that stays locked
        // ends in a failed assertion rather than a hang.
        for (int i = 0; i < 120 && !game.Player().levelFinished; i++) game.Step();
        game.Release(Key.Right);
        var next = menus.levelCompleteNextLevelButton!.GetComponent<Button>()!;
        for (int i = 0; i < 1200 && !next.Interactable; i++) game.Step();
        Assert.True(next.Interactable);
        game.Step();

        Assert.True(SettingsRuntime.Of(game.Engine).WasAssisted(1));
        Assert.InRange(game.Prefs.GetStars(1), 1, 3);
        Assert.Equal("NextLevelButton", Focused(game));
        // Left to the menu button and Right back to the next button shows that the pad moves the
        // focus both ways before A loads level 2.
        TapPad(game, PadButton.DPadLeft);
        Assert.Equal("MenuButton", Focused(game));
        TapPad(game, PadButton.DPadRight);
        TapPad(game, PadButton.A);
        game.Step();
        Assert.Equal(2, game.Game.CurrentLevel);
    }

    [Fact]
    public void The_level_select_badges_assisted_levels_and_skips_the_focused_or_the_highest_unlocked_one()
    {
        using var game = new GameHarness();
        var s = SettingsRuntime.Of(game.Engine);
        // Stored before Start so that the scene comes up with them: levels 2, 3 and 5 are open
        // while the highest unlocked counts as 3.
        game.Prefs.UnlockLevel(2);
        game.Prefs.UnlockLevel(3);
        game.Prefs.UnlockLevel(5);     // opened out of turn: level 4 is still locked
        game.Prefs.MaxUnlockedLevel = 3;
        s.MarkAssisted(2);
        s.SkipLevelShown = true;
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        var menu = game.Engine.FindComponent<StartGame>()!;
        // Buttons count from 0 and levels from 1, hence level - 1: level 2 is Buttons[1].
        bool Badge(int level) => menu.Pages[0].Buttons[level - 1].GameObject.FindChild(LevelSelectAssist.BadgeName) != null;
        Assert.Equal(new[] { false, true, false }, new[] { Badge(1), Badge(2), Badge(3) });

        menu.CookiesGUI!.SetActive(false);
        menu.ShowLevelSelectGUI();
        var skip = menu.LevelSelectGUI!.FindChild("SkipButton")!;
        Assert.True(skip.ActiveSelf);
        string Caption() => LabelText.Of(skip.FindChild("Caption"))!.Text;
        Assert.Equal("Skip level 3", Caption());
        game.Step();
        var scope = game.Engine.UI.ActiveFocusScope!;
        // Buttons[4] is level 5. It is open and level 6 has not been opened, so it can be skipped
        // even though MaxUnlockedLevel is 3.
        scope.Focus(menu.Pages[0].Buttons[4].GetComponent<Button>());
        game.Step();
        Assert.Equal("Skip level 5", Caption());
        // Level 2's next is open already: the highest unlocked level is the one to skip then.
        scope.Focus(menu.Pages[0].Buttons[1].GetComponent<Button>());
        game.Step();
        Assert.Equal("Skip level 3", Caption());
        // Skipping level 3 opens level 4, lifts the maximum from 3 to 4 and marks level 3 as
        // assisted.
        skip.GetComponent<Button>()!.Click();
        game.Step(2);
        // The menu is looked up afresh, so the checks read the component that is alive after the
        // skip.
        menu = game.Engine.FindComponent<StartGame>()!;
        Assert.True(menu.LevelSelectGUI!.ActiveSelf);
        Assert.True(game.Prefs.IsLevelUnlocked(4));
        Assert.Equal(4, game.Prefs.MaxUnlockedLevel);
        Assert.True(s.WasAssisted(3));
        Assert.False(menu.Pages[0].Buttons[3].locked);
    }

    /// <summary>
    /// Points at the element's local origin turned into screen coordinates, then holds the button
    /// for one step and lets go for one, so the click goes through the pointer path and not
    /// straight to Button.Click.
    /// </summary>
    private static void ClickAt(GameHarness game, GameObject target)
    {
        game.Backend.Script.Pointer = target.GetComponent<UiElement>()!.LocalToScreen(System.Numerics.Vector2.Zero);
        game.Backend.Script.PointerDown = true;
        game.Step();
        game.Backend.Script.PointerDown = false;
        game.Step();
    }

    [Fact]
    public void Settings_opened_by_mouse_move_on_the_first_key_and_a_later_click_hides_the_frame_until_a_key_brings_it_back()
    {
        using var game = new GameHarness();
        // Marks the cookies dialog as shown already, so it does not stand over the menu and take
        // the click.
        game.Engine.Prefs.SetInt(StaticStrings.PrefsCookiesDialogDisplayed, 1);
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        var menu = game.Engine.FindComponent<StartGame>()!;
        ClickAt(game, menu.MenuGUI!.FindDescendant("SettingsButton")!);
        var settings = SettingsGUIController.In(game.Engine)!;
        Assert.True(settings.IsOpen);
        // Opened by mouse, the screen keeps the focus frame hidden. The first Down moves to the
        // first slider and shows the frame at once, unlike after the row click below, where the
        // first key just shows it.
        Assert.False(game.Engine.UI.FocusHighlightShown);
        Tap(game, Key.Down);
        Assert.Equal("MusicVolumeSlider", Focused(game));
        Assert.True(game.Engine.UI.FocusHighlightShown);

        // A click on a row leaves the focus where the player saw it: the first key shows it there, the next moves it.
        ClickAt(game, settings.pages[0].FindChild("SoundButton")!);
        Assert.False(game.Engine.UI.FocusHighlightShown);
        Tap(game, Key.Down);
        Assert.Equal("MusicVolumeSlider", Focused(game));
        Assert.True(game.Engine.UI.FocusHighlightShown);
        Tap(game, Key.Down);
        Assert.Equal("EffectsVolumeSlider", Focused(game));

        // A tab clicked puts the focus on it, unseen: the first key moves on from there, to its page's first row.
        ClickAt(game, settings.tabs[1]);
        Tap(game, Key.Down);
        Assert.Equal("FullscreenButton", Focused(game));
        Tap(game, Key.Up);
        Assert.Equal("TabDisplay", Focused(game));
    }

    [Fact]
    public void The_settings_screen_works_from_the_keyboard_alone()
    {
        using var game = new GameHarness();
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        var menu = game.Engine.FindComponent<StartGame>()!;
        menu.CookiesGUI!.SetActive(false);
        // One step after the dialog is hidden lets the menu's scope take the focus.
        game.Step();
        Assert.Equal("PlayButton", Focused(game));
        Tap(game, Key.Down);
        Tap(game, Key.Left);
        Assert.Equal("SettingsButton", Focused(game));
        Tap(game, Key.Enter);
        var settings = SettingsGUIController.In(game.Engine)!;
        Assert.True(settings.IsOpen);
        Assert.Equal("TabSound", Focused(game));

        // Music slider: Left lowers it a step, heard on the effects bus as a click; the mixer's bus follows.
        Tap(game, Key.Down);
        Assert.Equal("MusicVolumeSlider", Focused(game));
        // The count so far is the baseline, as earlier presses may have played the same sound; two
        // steps of ten take the volume from 100 to 80 and add two clicks.
        int clicks = game.Backend.HeadlessAudio.PlayCount("ButtonClick");
        Tap(game, Key.Left);
        Tap(game, Key.Left);
        Assert.Equal(80, SettingsRuntime.Of(game.Engine).MusicVolume);
        Assert.Equal(0.8f, game.Engine.Audio.GetBusVolume(AudioBus.Music), 4);
        Assert.Equal(1f, game.Engine.Audio.GetBusVolume(AudioBus.Effects));
        Assert.Equal(clicks + 2, game.Backend.HeadlessAudio.PlayCount("ButtonClick"));

        // The sound row is the menu's sound switch.
        Tap(game, Key.Down);
        Tap(game, Key.Down);
        Tap(game, Key.Enter);
        // Stored value 1 goes with silence here: the switch has turned the sound off, so the
        // global volume is 0 and the button shows its second sprite.
        Assert.Equal(1, game.Prefs.SoundEnabled);
        Assert.Equal(0f, game.Engine.Audio.GlobalVolume);
        Assert.Same(menu.soundSprites[1], menu.SoundButton!.GetComponent<Image>()!.Sprite);

        // Controls: bind Z to jump; run/shoot, which had Z, takes Space. Escape cancels a capture without leaving.
        settings.ShowTab(2);
        game.Step();
        Tap(game, Key.Down);
        // One Down and three more end on KeyJump; Jump is the fourth action in the stored key list
        // too.
        for (int i = 0; i < 3; i++) Tap(game, Key.Down);
        Assert.Equal("KeyJump", Focused(game));
        Tap(game, Key.Enter);
        Assert.Equal(InputAction.Jump, settings.Capturing);
        Tap(game, Key.Escape);
        Assert.Null(settings.Capturing);
        Assert.True(settings.IsOpen);
        Tap(game, Key.Enter);
        Tap(game, Key.Z);
        Assert.Null(settings.Capturing);
        var bindings = game.Engine.Input.Bindings;
        // A taken key is swapped, not refused: Jump had Space and gets Z, so RunShoot gets Space
        // and neither is left without a key.
        Assert.Equal((Key.Z, Key.Space), (bindings.KeyFor(InputAction.Jump), bindings.KeyFor(InputAction.RunShoot)));
        // The whole list is stored as one string in a fixed order, with Jump fourth and RunShoot
        // fifth.
        Assert.Equal("Left,Right,Down,Z,Space,P,Escape,Tab", game.Engine.Prefs.GetString(GameSettings.KeysKey));
        Assert.Equal("Space", LabelText.Of(settings.pages[2].FindChild("KeyRunShoot")!.FindChild("Caption"))!.Text);

        Tap(game, Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.Equal("SettingsButton", Focused(game));
    }

    [Fact]
    public void The_window_size_row_shows_the_windows_real_size_and_follows_it()
    {
        using var game = new GameHarness();
        // Started with --window 960x540: the stored preset (1280x720) waits for another run.
        game.Backend.WindowSize = new(960, 540);
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        var settings = SettingsGUIController.In(game.Engine)!;
        settings.Open();
        settings.ShowTab(1);
        game.Step();
        string Caption() => LabelText.Of(settings.pages[1].FindChild("WindowSizeButton")!.FindChild("Caption"))!.Text;
        Assert.Equal("960x540", Caption());
        // The step counts from the stored preset, not from the size on show: 1280x720 is followed
        // by 1600x900, though the caption read 960x540.
        settings.Change(SettingsGUIController.Setting.WindowSize, +1);
        game.Step();
        Assert.Equal("1600x900", Caption());
        // Dragged to another size while the screen is up.
        game.Backend.WindowSize = new(1000, 600);
        game.Step();
        Assert.Equal("1000x600", Caption());
    }

    [Fact]
    public void Back_from_a_rewarded_unlock_the_level_select_has_the_focus_on_the_level_it_opened()
    {
        using var game = new GameHarness();
        game.Prefs.UnlockLevel(2);
        game.Prefs.MaxUnlockedLevel = 2;
        // The flag, set before Start, makes the scene open on the level select, and the focus goes
        // to level 2, the highest unlocked one.
        game.Prefs.UnlockLevelFlag = 1;
        game.Prefs.Store.SetInt(Hopscape.Game.Core.StaticStrings.PrefsCookiesDialogDisplayed, 1);
        game.Engine.Start(StartGame.SceneName);
        game.Step(3);
        var menu = game.Engine.FindComponent<StartGame>()!;
        Assert.True(menu.LevelSelectGUI!.ActiveSelf);
        Assert.Equal("LevelSelectGUI", game.Engine.UI.ActiveFocusScope!.Name);
        Assert.Equal(2, game.Engine.UI.ActiveFocusScope.Focused?.GetComponent<LevelButton>()?.lvl);
    }

    [Fact]
    public void A_desktop_as_big_as_a_fixed_window_size_is_offered_once()
    {
        using var game = new GameHarness();
        game.Backend.ScreenSize = new(1920, 1080);
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        var settings = SettingsGUIController.In(game.Engine)!;
        settings.Open();
        settings.ShowTab(1);
        var seen = new List<string>();
        // Four steps go once round the three sizes and one further. A second 1920x1080 entry would
        // show up next to the desktop one and push 1280x720 back a place.
        for (int i = 0; i < 4; i++)
        {
            settings.Change(SettingsGUIController.Setting.WindowSize, +1);
            game.Step();
            seen.Add(LabelText.Of(settings.pages[1].FindChild("WindowSizeButton")!.FindChild("Caption"))!.Text);
        }
        Assert.Equal(new[] { "1600x900", "Desktop 1920x1080", "1280x720", "1600x900" }, seen);
    }

    [Fact]
    public void Over_the_pause_screen_a_pad_rebinds_a_button_and_a_capture_left_alone_gives_up()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = game.Game.gameMenusController!;
        TapPad(game, PadButton.Start);
        Assert.True(menus.PauseGUI!.ActiveSelf);
        var settings = SettingsGUIController.In(game.Engine)!;
        settings.Open();
        settings.ShowTab(2);
        game.Step();
        // Click is called on the button itself, and a step passes before the pad is touched, so
        // the capture is running when the press arrives.
        settings.pages[2].FindChild("PadRunShoot")!.GetComponent<Button>()!.Click();
        Assert.True(settings.CapturingPad);
        game.Step();
        // Start is the pause button: taken as the new binding here, it neither resumes nor closes anything.
        TapPad(game, PadButton.Start);
        Assert.Null(settings.Capturing);
        var b = game.Engine.Input.Bindings;
        // RunShoot had X, so taking Start hands X to Pause: the same swap as for keys.
        Assert.Equal((PadButton.Start, PadButton.X), (b.PadFor(InputAction.RunShoot), b.PadFor(InputAction.Pause)));
        Assert.True(settings.IsOpen);
        Assert.True(menus.PauseGUI.ActiveSelf);

        // The pad's own back button cancels a pad capture, and the prompt names it.
        settings.pages[2].FindChild("PadJump")!.GetComponent<Button>()!.Click();
        Assert.Equal("Select or Escape cancels", LabelText.Of(settings.promptHint)!.Text);
        game.Step();
        TapPad(game, PadButton.Back);
        Assert.Null(settings.Capturing);
        Assert.Equal((PadButton.A, PadButton.Back), (b.PadFor(InputAction.Jump), b.PadFor(InputAction.Back)));
        Assert.True(settings.IsOpen);

        settings.pages[2].FindChild("PadJump")!.GetComponent<Button>()!.Click();
        // Waits out the capture at 60 steps a second with two to spare. Play is paused, so the
        // limit has to count while TimeScale is 0.
        game.Step((int)(SettingsGUIController.PadCaptureSeconds * 60) + 2);
        Assert.Null(settings.Capturing);
        Assert.Equal(PadButton.A, b.PadFor(InputAction.Jump));

        // Escape over a capture cancels it; the settings and the pause screen stay.
        settings.pages[2].FindChild("KeyJump")!.GetComponent<Button>()!.Click();
        game.Step();
        Tap(game, Key.Escape);
        Assert.Null(settings.Capturing);
        Assert.True(settings.IsOpen);
        Assert.True(menus.PauseGUI.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
    }
}
