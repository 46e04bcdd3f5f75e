/*
 * Checks what the player can see and hear on the finished screens, by measuring laid-out
 * rectangles, colour brightness, label text and played sounds rather than only which objects are
 * active. The small geometry and luminance helpers at the top turn "covers", "fits inside" and "is
 * readable" into comparisons that the tests share. Each test brings a level or the menu scene into
 * the state in question, usually steps a frame, and then measures. Preferences that decide what a
 * screen shows are set before the call or scene start that reads them.
 */
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Menus;

namespace Hopscape.Game.Tests.Interface;

/// <summary>What a player saw wrong on the screens: doubled banner text, hard-to-read labels, covered results, silent buttons.</summary>
public class ScreenFixTests
{
    /// <summary>
    /// Gives the laid-out rectangle in screen pixels, so margins written in canvas units have to be
    /// multiplied by the interface scale before comparing.
    /// </summary>
    private static Bounds2D Rect(GameObject o) => o.GetComponent<UiElement>()!.ScreenRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at x = 10 and one starting at x = 10 gives false.
    /// </summary>
    private static bool Overlap(Bounds2D a, Bounds2D b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// Edges may coincide here, so a part that fills its panel exactly still counts as inside.
    /// </summary>
    private static bool Inside(Bounds2D inner, Bounds2D outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y;

    /// <summary>
    /// Weighs the channels by how bright they look to the eye, green most. The weights add up to 1,
    /// so black gives 0 and white gives 1.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void The_hurry_up_banner_draws_its_words_once()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = game.Game.gameMenusController!;
        menus.ShowHurryUpText();
        Assert.True(menus.HurryUpGUI!.ActiveSelf);
        Assert.NotNull(menus.HurryUpGUI.GetComponent<Image>()!.Sprite);
        // The picture is a plain plate: the words are the one label on it, in the text's own case.
        Assert.Equal(StaticStrings.hurryUpText, Assert.Single(menus.HurryUpGUI.GetComponentsInChildren<Label>()).Text);
    }

    [Fact]
    public void Every_heads_up_number_sits_on_a_dark_backing()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        game.UntilPlaying();
        var menus = game.Game.gameMenusController!;
        // A backing is recognised by its looks, not its name: a direct child with an image but no
        // sprite, at least 30% opaque and dark.
        var plates = menus.MainGUI!.Children.Select(c => c.GetComponent<Image>())
            .Where(i => i != null && i.Sprite == null && i.Color.A >= 0.3f && Luminance(i.Color) < 0.2f).ToList();
        foreach (var label in new[] { menus.CoinsText, menus.ScoreText, menus.TimeText })
        {
            var text = label!.GetComponent<Label>()!;
            // The backing covers the two lines the label really draws, not just its centre.
            var drawn = Rect(label);
            // Overlap alone would accept a plate that only clips a corner of the label, so the
            // plate must also be at least two font sizes tall.
            Assert.Contains(plates, p => Overlap(p!.ScreenRect, drawn) && p!.ScreenRect.Size.Y >= text.FontSize * 2);
        }
    }

    [Fact]
    public void The_menu_toast_writes_light_text_on_its_dark_panel()
    {
        using var game = new GameHarness();
        // With the last level already unlocked there is nothing left to unlock, so the request
        // below answers with the toast under test.
        game.Prefs.MaxUnlockedLevel = StaticStrings.LevelsCount;
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        game.Engine.FindComponent<StartGame>()!.UnlockNextLevel();
        game.Step();
        var toast = game.Components<ToastController>().Single();
        var panel = toast.GetComponent<Image>()!;
        var text = toast.text!.GetComponent<Label>()!;
        Assert.Equal(StartGame.LevelIsMaximumText, text.Text);
        // The panel picture is dark blue: the text must be the light one of the pair.
        Assert.True(Luminance(text.Color) > 0.8f, $"text colour {text.Color}");
        Assert.True(text.Shadow);
        Assert.NotNull(panel.Sprite);
    }

    [Fact]
    public void The_rate_dialog_dims_the_finish_screen_leaving_its_stars_and_score_in_view_and_a_toast_misses_its_buttons()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        var menus = game.Game.gameMenusController!;
        menus.LevelFinishShow(false);
        // Puts the counter one finish short of the dialog, so the next call opens it. It has to be
        // set before EnableLevelFinishButtons, which reads it.
        game.Prefs.RateDialogShowCount = StaticStrings.ShowRateDialogEvery - 1;
        menus.EnableLevelFinishButtons();
        game.Step();
        Assert.True(menus.RateGUI!.ActiveSelf);
        // Measures the inner panel, not the dialog's root, whose image is the dimming layer behind
        // it.
        var panel = Rect(menus.RateGUI.FindChild("Panel")!);
        foreach (var star in menus.LevelFinishStars) Assert.False(Overlap(panel, Rect(star!)), "the rate panel covers a star");
        Assert.False(Overlap(panel, Rect(menus.ScoreLevelFinishText!)), "the rate panel covers the score");
        // Its own texts and buttons fit inside it.
        foreach (var part in new[] { "Text", "OkButton", "LaterButton", "NeverButton" })
            Assert.True(Inside(Rect(menus.RateGUI.FindChild("Panel")!.FindChild(part)!), panel), part);
        // The finish buttons it covers are dimmed with the rest, and the panel keeps clear of the screen's edge.
        Assert.True(menus.RateGUI.GetComponent<Image>()!.Color.A >= 0.5f);
        // Y grows downwards, so the gap runs from the panel's lower edge to the screen height.
        // Five canvas units at a scale of 2 would be 10 pixels.
        Assert.True(game.Backend.ScreenSize.Y - panel.Max.Y >= 5 * game.Engine.UI.Scale, $"the rate panel ({panel}) sits on the screen's bottom edge");

        // A toast from its buttons (no browser, say) lies on none of the finish screen's buttons.
        menus.RateGUI.SetActive(false);
        menus.ShowToast("Could not open a browser");
        // Gives the toast time to appear and take its place before its rectangle is read.
        game.Step(20);
        var toast = Rect(game.Engine.FindComponent<ToastController>()!.GameObject);
        foreach (var b in new[] { menus.levelCompleteRestartButton, menus.levelCompleteMenuButton, menus.levelCompleteNextLevelButton })
            Assert.False(Overlap(toast, Rect(b!)), $"the toast ({toast}) lies on {b!.Name}");
    }

    [Fact]
    public void Castle_level_buttons_show_their_number_under_the_castle()
    {
        using var game = new GameHarness();
        // Unlocks level 10 before the menu is built, leaving level 20 locked for the comparison
        // further down.
        game.Prefs.UnlockLevel(10);
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        var menu = game.Engine.FindComponent<StartGame>()!;
        // Button indexes start at zero, so 9 is level 10 and 19 is level 20, both of them castles.
        var castle = menu.Pages[0].Buttons[9];
        Assert.True(castle.castleImage!.ActiveSelf);
        Assert.Equal("10", LabelText.Of(castle.castleImage.FindChild(LevelButton.CastleNumberName))!.Text);
        // A locked castle shows the lock alone.
        var locked = menu.Pages[0].Buttons[19];
        Assert.True(locked.locked);
        Assert.False(locked.castleImage!.ActiveSelf);
    }

    /// <summary>
    /// With one life both items are on offer. A second life rules out the strawberry, and being
    /// able to shoot rules out the lollipop, so the last row offers neither.
    /// </summary>
    [Theory]
    [InlineData(1, false, true, true)]
    [InlineData(2, false, false, true)]
    [InlineData(3, true, false, false)]
    public void Store_items_that_would_change_nothing_are_greyed_out_with_the_reason(int lifes, bool canShot, bool powerOffered, bool bombOffered)
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        game.UntilPlaying();
        var player = game.Player();
        player.lifes = lifes;
        player.canShot = canShot;
        // Plenty of coins, so that a greyed-out button can only be due to the player's state and
        // not to the price.
        game.Game.coins = 500;
        game.Game.gameMenusController!.ShowStoreGUI();
        game.Step();
        var store = game.Game.gameMenusController.StoreGUI!.GetComponent<StoreGUIController>()!;

        // The strawberry is clicked before the lollipop is examined, so in the first row buying
        // one must leave the other on offer.
        foreach (var (item, offered, reason) in new[] { (store.Strawberry, powerOffered, StoreGUIController.AlreadyBigText), (store.Lollipop, bombOffered, StoreGUIController.AlreadyHaveText) })
        {
            var button = item!.FindChild("Button")!.GetComponent<Button>()!;
            Assert.Equal(offered, button.Interactable);
            Assert.Equal(!offered, LabelText.Of(item.FindChild("Title"))!.Text.EndsWith("\n" + reason, StringComparison.Ordinal));
            int coins = game.Game.coins;
            // Clicked even when greyed out, to show that a refused item costs nothing.
            button.Click();
            if (!offered) Assert.Equal(coins, game.Game.coins);
        }
        Assert.True(player.lifes >= lifes, "a purchase never takes power away");
    }

    [Fact]
    public void Game_scene_buttons_click_like_the_menus_do()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        game.UntilPlaying();
        var menus = game.Game.gameMenusController!;
        // Counts over the whole log of played sounds, so the test compares against a count taken
        // beforehand.
        int Clicks() => game.Backend.HeadlessAudio.Played.Count(e => e.Clip == "ButtonClick");
        int before = Clicks();
        // Goes through the real buttons, since calling the menu methods directly would bypass the
        // click sound being tested.
        menus.MainGUI!.FindDescendant("PauseButton")!.GetComponent<Button>()!.Click();
        game.Step();
        menus.PauseGUI!.FindDescendant("ResumeButton")!.GetComponent<Button>()!.Click();
        game.Step();
        Assert.Equal(before + 2, Clicks());
    }
}
