/*
 * Drives the rate dialog, the cookies notice and the toast, mostly through their buttons, and
 * checks what is shown, stored and opened. Tests that follow a link first replace the platform's
 * Launcher, either to record the address or to refuse it, so no browser starts. The rate dialog is
 * reached from a running level, the cookies notice from the start menu. Both keep their answer in
 * the prefs, which outlive a reload of the menu within one harness.
 */
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Interface;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Menus;

namespace Hopscape.Game.Tests.Dialogs;

public class DialogsTests
{
    /// <summary>
    /// The list is returned empty and fills as links are opened; returning true tells the game that
    /// a browser took the page.
    /// </summary>
    private static List<string> RecordOpens(GameHarness game)
    {
        var opened = new List<string>();
        game.Engine.Platform.Launcher = psi => { opened.Add(string.Join(" ", psi.ArgumentList)); return true; };
        return opened;
    }

    private static string Caption(GameObject? button) => button!.FindChild("Caption")!.GetComponent<Label>()!.Text;

    private static void Press(GameObject? button) => button!.GetComponent<Button>()!.Click();

    private static (GameMenusController Menus, RateGUIController Rate) ShowRate(GameHarness game)
    {
        var menus = game.Game.gameMenusController!;
        // Opens the dialog directly, bypassing the count of finished levels that otherwise brings
        // it up.
        menus.RateGUI!.SetActive(true);
        return (menus, menus.RateGUI.GetComponent<RateGUIController>()!);
    }

    [Fact]
    public void The_rate_dialog_shows_its_question_and_three_answers()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var (menus, rate) = ShowRate(game);
        Assert.Same(menus.RateGUI, rate.gui);
        Assert.Equal(StaticStrings.RateDialogText, rate.text!.GetComponent<Label>()!.Text);
        Assert.Equal(new[] { "OK", "Later", "Never" }, new[] { rate.okButton, rate.laterButton, rate.neverButton }.Select(Caption));
    }

    /// <summary>
    /// "Later" is the one answer that leaves RateWasDone false; "never" is final without opening
    /// the store page.
    /// </summary>
    [Theory]
    [InlineData("ok", true, true)]
    [InlineData("later", false, false)]
    [InlineData("never", true, false)]
    public void Each_rate_answer_closes_the_dialog_and_only_a_final_one_stops_it_coming_back(string answer, bool done, bool storeOpened)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var opened = RecordOpens(game);
        var (menus, rate) = ShowRate(game);
        // Starts from a known count, so that the loop below reaches the threshold exactly.
        game.Prefs.RateDialogShowCount = 0;

        Press(answer switch { "ok" => rate.okButton, "later" => rate.laterButton, _ => rate.neverButton });

        Assert.False(menus.RateGUI!.ActiveSelf);
        Assert.Equal(done, game.Prefs.RateWasDone);
        Assert.Equal(storeOpened ? new[] { PublisherPage } : Array.Empty<string>(), opened);

        // Five more finished levels: the dialog returns only after "Later".
        for (int i = 0; i < StaticStrings.ShowRateDialogEvery; i++) menus.EnableLevelFinishButtons();
        Assert.Equal(!done, menus.RateGUI.ActiveSelf);
    }

    /// <summary>The https page the shipped publisher settings name for rating.</summary>
    private const string PublisherPage = "https://hopscape.games/play/";

    [Fact]
    public void A_store_page_no_browser_took_closes_the_dialog_but_asks_again_later()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        game.Engine.Platform.Launcher = _ => false;
        var (menus, rate) = ShowRate(game);
        rate.OpenStore();
        Assert.False(menus.RateGUI!.ActiveSelf);
        // "OK" becomes final when the page has opened; here it did not, so the player can be asked
        // again.
        Assert.False(game.Prefs.RateWasDone);
        Assert.Contains(game.Errors, l => l.Contains("could not open " + PublisherPage, StringComparison.Ordinal));
        Assert.Equal(RateGUIController.NoBrowserText, ToastText(game));
    }

    /// <summary>
    /// Runs one frame before the lookup to let a requested toast appear, and gives null when there
    /// is none.
    /// </summary>
    private static string? ToastText(GameHarness game)
    {
        game.Step();
        var toast = game.Engine.FindComponent<ToastController>();
        return LabelText.Of(toast?.text)?.Text;
    }

    [Fact]
    public void Links_no_browser_took_in_the_menu_say_so_on_screen_and_leave_the_notice_up()
    {
        using var game = new GameHarness();
        game.Engine.Platform.Launcher = _ => false;
        var menu = OpenMenu(game);
        Press(menu.CookiesGUI!.GetComponent<CookiesGUIController>()!.readmoreButton);
        Assert.True(menu.CookiesGUI.ActiveSelf);
        Assert.Equal(RateGUIController.NoBrowserText, ToastText(game));
        game.Step(20);
        // Compares the rectangles as drawn: the toast must not cover the panel that still waits
        // for an answer.
        var toast = LayoutRulesTests.Drawn(game, game.Engine.FindComponent<ToastController>()!.GetComponent<Image>())!.Value;
        Assert.False(LayoutRulesTests.Overlap(toast, LayoutRulesTests.Drawn(game, menu.CookiesGUI.FindChild("Panel")!.GetComponent<Image>())!.Value));
        Assert.False(CookiesGUIController.WasDisplayed(game.Engine.Prefs));

        menu.CookiesGUI.SetActive(false);
        // The first toast is removed and confirmed gone, so the text read after RateButton has to
        // come from a new one.
        game.Engine.Destroy(game.Engine.FindComponent<ToastController>()!.GameObject);
        game.Step();
        Assert.Null(game.Engine.FindComponent<ToastController>());
        menu.RateButton();
        Assert.Equal(RateGUIController.NoBrowserText, ToastText(game));
    }

    /// <summary>
    /// Starting the scene again on the same harness rebuilds the menu but keeps the prefs, which is
    /// how a second visit is simulated.
    /// </summary>
    private static StartGame OpenMenu(GameHarness game)
    {
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        return game.Engine.FindComponent<StartGame>()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cookies_notice_opens_once_and_read_more_also_opens_the_policy(bool readMore)
    {
        using var game = new GameHarness();
        var opened = RecordOpens(game);
        var menu = OpenMenu(game);
        var cookies = menu.CookiesGUI!.GetComponent<CookiesGUIController>()!;
        Assert.True(menu.CookiesGUI.ActiveInHierarchy);
        Assert.Equal(StaticStrings.cookiesDialogTitle, cookies.TitleText!.GetComponent<Label>()!.Text);
        Assert.Equal(StaticStrings.cookiesDialogMessage, cookies.messageText!.GetComponent<Label>()!.Text);
        Assert.Equal(new[] { "OK", "Read more" }, new[] { cookies.okButton, cookies.readmoreButton }.Select(Caption));

        // Read more leaves the notice up, to be answered once the page has been read.
        if (readMore)
        {
            Press(cookies.readmoreButton);
            Assert.True(menu.CookiesGUI.ActiveSelf);
        }
        Press(cookies.okButton);

        Assert.False(menu.CookiesGUI.ActiveSelf);
        Assert.Equal(readMore ? new[] { StaticStrings.cookiesPolicyUrl } : Array.Empty<string>(), opened);
        var reopened = OpenMenu(game);
        Assert.False(reopened.CookiesGUI!.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_notice_does_not_reach_the_play_button_under_it()
    {
        using var game = new GameHarness();
        var menu = OpenMenu(game);
        var play = menu.MenuGUI!.FindChild("PlayButton")!.GetComponent<UiElement>()!;
        // Press and release need a frame each: with both set before a single step, the game would
        // see just the released state and no tap.
        void Tap()
        {
            game.Backend.Script.Pointer = play.LocalToScreen(System.Numerics.Vector2.Zero);
            game.Backend.Script.PointerDown = true;
            game.Step();
            game.Backend.Script.PointerDown = false;
            game.Step();
        }

        // The same tap is made twice, and the second one opens level selection. That proves the
        // first was aimed at the button and was stopped by the notice.
        Tap();
        Assert.False(menu.LevelSelectGUI!.ActiveSelf);
        menu.CookiesGUI!.GetComponent<CookiesGUIController>()!.CloseDialog();
        Tap();
        Assert.True(menu.LevelSelectGUI.ActiveSelf);
    }
}
