/*
 * Runs the in-level menus on a headless game and checks which screens are active, whether time is
 * frozen, and what gets counted, saved or written on labels. Each test builds its own game. Tests
 * that look at get-ready, or that need the counting advertising object in place first, call
 * GameHarness.Start with a one-map loader; the others take a level from PlayerWorld.Play. They
 * then call the menus controller directly, or script focus and key events, and step frames before
 * reading the result. Time scale is the thread through most of them: 0 while a screen holds the
 * level, 1 while it plays.
 */
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Level;
using Hopscape.Game.Menus;

namespace Hopscape.Game.Tests.Interface;

/// <summary>Stands in for the long-lived advertising service and counts what it is asked for.</summary>
public sealed class CountingAds : Component
{
    /// <summary>
    /// Pause and end-of-level requests are counted apart, so a test can tell which kind of
    /// interstitial was asked for.
    /// </summary>
    public int pauseRequests, endRequests;
    public void ShowInterstitialPause() => pauseRequests++;
    public void ShowInterstitial() => endRequests++;

    /// <summary>
    /// Call this before the game starts: the object carries the name the menus controller uses for
    /// the advertising service, and it must outlive the scene load that follows.
    /// </summary>
    public static CountingAds Install(GameHarness game)
    {
        var go = game.Engine.CreateObject(GameMenusController.AdvertisingServiceObject);
        go.SurvivesSceneLoads = true;
        return go.AddComponent<CountingAds>();
    }
}

public class MenusTests
{
    private static GameMenusController Menus(GameHarness game) => game.Game.gameMenusController!;

    /// <summary>
    /// The loss and the return each get a frame of their own, so the caller gets back a focused
    /// game, and a pause screen still open has survived focus coming back.
    /// </summary>
    private static void LoseFocus(GameHarness game)
    {
        game.Backend.Script.FocusLostNext = true;
        game.Step();
        game.Backend.Script.FocusGainedNext = true;
        game.Step();
    }

    [Fact]
    public void Get_ready_freezes_the_level_then_hands_over_to_play()
    {
        using var game = new GameHarness();
        game.Start(1, loader => loader.Maps = new List<MapDocument> { new("fixture", PlayerWorld.Flat().ToTmx()) });
        var menus = Menus(game);
        // No frame has been stepped since the start, so these are the screens as the level first
        // sets them up: loading and get-ready together, with the play screen hidden.
        Assert.True(menus.GetReadyGUI!.ActiveSelf);
        Assert.True(menus.LoadingGUI!.ActiveSelf);
        Assert.False(menus.MainGUI!.ActiveSelf);
        Assert.Equal("Get Ready!\nLevel 1", LabelText.Of(menus.GetReadyGUI.FindChild("Text"))!.Text);

        // After 25 frames the loading screen is gone but get-ready still holds the level at time
        // scale 0.
        game.Step(25);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.False(menus.LoadingGUI.ActiveSelf);
        Assert.False(game.Game.gameStarted);
        // Read while the level is frozen and compared once play begins, to show that get-ready
        // costs the player no level time.
        int timeBefore = game.Player().time;

        game.UntilPlaying();
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.False(menus.GetReadyGUI.ActiveSelf);
        Assert.True(menus.MainGUI.ActiveSelf);
        Assert.True(game.Backend.HeadlessAudio.IsPlaying("MainMusic"));
        Assert.Equal(timeBefore, game.Player().time);
        // A unit of level time is shorter than a second: 31 frames, just over half a second at 60
        // frames per second, take exactly one off. The label then reads 399, so the level starts
        // from 400.
        game.Step(31);
        Assert.Equal(StaticStrings.TimeForLevel - 1, game.Player().time);
        Assert.Equal("Time:\n399", menus.TimeTextText!.Text);
    }

    [Fact]
    public void Losing_focus_pauses_once_and_never_during_get_ready()
    {
        using var game = new GameHarness();
        var ads = CountingAds.Install(game);
        game.Start(1, loader => loader.Maps = new List<MapDocument> { new("fixture", PlayerWorld.Flat().ToTmx()) });
        // This loss falls within get-ready, before UntilPlaying, and must not open the pause
        // screen.
        LoseFocus(game);
        Assert.False(Menus(game).PauseGUI!.ActiveSelf);

        game.UntilPlaying();
        // A recognisable amount, so that finding 37 in the preferences later shows that pausing
        // saved the coins.
        game.Game.coins = 37;
        // Only the first of the three losses finds the level in play. The other two meet an open
        // pause screen and must not ask for a second interstitial, hence the count of 1 below.
        for (int i = 0; i < 3; i++) LoseFocus(game);
        var menus = Menus(game);
        Assert.True(menus.PauseGUI!.ActiveSelf);
        Assert.False(menus.MainGUI!.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(1, ads.pauseRequests);
        Assert.Equal(37, game.Prefs.Coins);
        // Pausing silences the music through its volume, and resuming has to bring that back above
        // zero.
        Assert.Equal(0f, game.Game.MusicManager!.audioSource!.Volume);

        menus.ResumeGame();
        game.Step();
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(menus.MainGUI.ActiveSelf);
        Assert.False(menus.PauseGUI.ActiveSelf);
        Assert.True(game.Game.MusicManager.audioSource.Volume > 0);
    }

    [Fact]
    public void Losing_focus_over_the_store_or_an_end_screen_does_nothing()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = Menus(game);
        menus.ShowStoreGUI();
        LoseFocus(game);
        Assert.False(menus.PauseGUI!.ActiveSelf);
        // Closes the store first, so that the end screen is opened from a level in play.
        menus.ResumeGame();
        menus.GameOverShow();
        LoseFocus(game);
        Assert.False(menus.PauseGUI.ActiveSelf);
        // Dying writes its message into the time-out label, so the two endings share that text
        // object.
        Assert.Equal("YOU DIED!", LabelText.Of(menus.TimeoutText)!.Text);
    }

    /// <summary>
    /// The time-out row expects one end request. The pause row expects none, because an
    /// interstitial for pausing goes to the other counter.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Leaving_asks_for_an_interstitial_only_after_an_end_screen(bool fromPause, int expected)
    {
        using var game = new GameHarness();
        var ads = CountingAds.Install(game);
        game.Start(1, loader => loader.Maps = new List<MapDocument> { new("fixture", PlayerWorld.Flat().ToTmx()) });
        game.UntilPlaying();
        var menus = Menus(game);
        if (fromPause) menus.PauseGame();
        else menus.TimeoutShow();
        menus.RestartLevel();
        // A second press while the restart is already under way must not add another request: the
        // time-out case stays at 1, not 2.
        menus.RestartLevel();
        Assert.Equal(expected, ads.endRequests);
        Assert.True(menus.LoadingGUI!.ActiveSelf);
    }

    [Fact]
    public void The_menu_button_leads_to_the_menu_which_asks_for_the_frame_rate_and_plays_again()
    {
        using var game = new GameHarness();
        game.Start(1, loader => loader.Maps = new List<MapDocument> { new("fixture", PlayerWorld.Flat().ToTmx()) });
        game.UntilPlaying();
        var menus = Menus(game);
        menus.PauseGame();
        // Wiped beforehand, so the rate found after the scene change must have been set on the way
        // into the menu.
        game.Engine.Platform.TargetFrameRate = 0;
        menus.GoToMenu();
        game.Step(2);
        Assert.Equal("MenuScene", game.Engine.Scenes.Active.Name);
        // The level was left while paused at time scale 0; without this reset the menu would start
        // frozen.
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(StaticStrings.TargetFrameRate, game.Backend.TargetFrameRate);

        var menu = game.Engine.FindComponent<StartGame>()!;
        // Presses the first level button of the first page, and one frame is enough for the game
        // scene to become active.
        menu.Pages[0].Buttons[0].LoadLevel();
        game.Step();
        Assert.Equal("GameScene", game.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void Coin_and_score_labels_add_or_replace()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = Menus(game);
        // The flag chooses between replacing (true) and adding (false): 10 replaces, 5 is added to
        // make 15, then 5 replaces again and leaves 5.
        menus.UpdateCoinsText(10, true);
        menus.UpdateCoinsText(5, false);
        Assert.Equal(15, game.Game.coins);
        Assert.Equal("Coins:\n15", menus.CoinsTextText!.Text);
        menus.UpdateCoinsText(5, true);
        Assert.Equal("Coins:\n5", menus.CoinsTextText.Text);
        menus.UpdateScoreText(50, false);
        Assert.Equal("Score:\n50", menus.ScoreTextText!.Text);
    }

    /// <summary>
    /// Four is out of range and shows no hearts at all, rather than being capped at three.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    public void Hearts_show_one_to_three_and_nothing_otherwise(int count, int shown)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = Menus(game);
        menus.SetHeart(count);
        Assert.Equal(shown, menus.heart.Count(h => h!.ActiveSelf));
        // The count alone would accept any hearts; this requires the first ones, so a count of 2
        // lights indexes 0 and 1.
        for (int i = 0; i < shown; i++) Assert.True(menus.heart[i]!.ActiveSelf);
    }

    /// <summary>
    /// The counter goes up by one per finish: 3 becomes 4 with no dialog, while 4 wraps to 0 and
    /// shows it. Once the player has rated, the counter stays at 4 and the dialog stays away.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, false)]
    [InlineData(3, false, 4, false)]
    [InlineData(4, false, 0, true)]
    [InlineData(4, true, 4, false)]
    public void Rate_dialog_comes_every_fifth_finish(int counter, bool rated, int after, bool shown)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        game.Prefs.RateDialogShowCount = counter;
        if (rated) game.Prefs.RateWasDone = true;
        var menus = Menus(game);
        menus.LevelFinishShow(false);
        // This call, not LevelFinishShow, moves the counter on to the dialog and makes the finish
        // buttons clickable.
        menus.EnableLevelFinishButtons();
        Assert.Equal(after, game.Prefs.RateDialogShowCount);
        Assert.Equal(shown, menus.RateGUI!.ActiveSelf);
        Assert.True(menus.LevelFinishGUI!.FindDescendant("NextLevelButton")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Finishing_the_game_leaves_two_centred_buttons()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = Menus(game);
        Assert.False(menus.levelCompleteRestartButton!.GetComponent<Button>()!.Interactable);
        float X(GameObject? o) => o!.GetComponent<UiElement>()!.AnchoredPosition.X;
        // Taken before the finish screen rearranges the buttons, as the spacing the remaining pair
        // has to keep.
        float step = X(menus.levelCompleteNextLevelButton) - X(menus.levelCompleteMenuButton);
        menus.LevelFinishShow(true);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.False(menus.levelCompleteNextLevelButton!.ActiveSelf);
        // The pair keeps the three's spacing and sits centred to within half an art pixel (one canvas unit).
        Assert.Equal(step, X(menus.levelCompleteMenuButton) - X(menus.levelCompleteRestartButton));
        // The sum of the two positions is twice their midpoint, so a limit of 2 on the sum lets
        // the midpoint drift by 1.
        Assert.InRange(X(menus.levelCompleteMenuButton) + X(menus.levelCompleteRestartButton), -2f, 2f);
        Assert.Equal("GAME FINISHED", LabelText.Of(menus.LevelCompleteText)!.Text);
    }
}

public class PauseKeyTests
{
    [Fact]
    public void Escape_pauses_a_level_in_play_and_closes_the_pause_screen()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = game.Game.gameMenusController!;
        // The same key opens and closes the screen, so the extra frame after each one-frame hold
        // keeps the two presses apart.
        game.Hold(Hopscape.Engine.Input.Key.Escape, 1);
        game.Step();
        Assert.True(menus.PauseGUI!.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Hold(Hopscape.Engine.Input.Key.Escape, 1);
        game.Step();
        Assert.False(menus.PauseGUI.ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }
}

public class ToastAndFrameRateTests
{
    [Fact]
    public void A_toast_shows_its_text_and_removes_itself_even_on_a_frozen_screen()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = game.Game.gameMenusController!;
        menus.PauseGame();
        menus.ShowToastNeedCoin();
        game.Step();
        var toast = Assert.Single(game.Components<ToastController>());
        Assert.Equal("Need 5 coins", LabelText.Of(toast.text)!.Text);
        // 180 frames are three seconds at 60 frames per second. The level is paused throughout, so
        // the toast's lifetime cannot depend on scaled time.
        game.Step(180);
        Assert.Empty(game.Components<ToastController>());
    }

    [Fact]
    public void Frame_rate_label_shows_the_rate_in_green()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var label = game.Objects().First(o => o.Name == "FPS");
        label.SetActive(true);
        // Gives the label 40 frames to gather a reading before its text is checked.
        game.Step(40);
        var text = label.GetComponent<Label>()!;
        Assert.Equal("60.00 FPS", text.Text);
        Assert.Equal(new Hopscape.Engine.Graphics.Color(0, 1, 0), text.Color);
    }
}
