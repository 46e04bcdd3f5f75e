using System.Numerics;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Interface;
using Hopscape.Game.Menus;
using Hopscape.Game.Services;
using Hopscape.Game.Scenes;
using Hopscape.Game.Settings;
using Hopscape.Game.Tests.Harness;
using Hopscape.Game.Tests.Player;

namespace Hopscape.Game.Tests.Interface;

/// <summary>
/// Layout rules checked on what is drawn at the window's own resolution (the 415 x 240 art canvas), where text is
/// drawn at whole pixels and a rectangle that fits on the 800 x 480 canvas may still not fit once rounded.
/// </summary>
public class LayoutRulesTests
{
    private static readonly Vector2 ArtCanvas = new(415, 240);

    /// <summary>Where everything drawn for <paramref name="source"/> landed last frame, in whole screen pixels; null when nothing was.</summary>
    internal static Bounds2D? Drawn(GameHarness game, Component? source)
    {
        Bounds2D? all = null;
        foreach (ref readonly var q in game.Backend.LastFrame!.Ui)
        {
            if (!ReferenceEquals(q.Source, source) || q.Color.A <= 0) continue;
            var b = Bounds2D.FromPoints(Snap(q.P0), Snap(q.P1), Snap(q.P2), Snap(q.P3));
            all = all is { } a ? new Bounds2D(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)) : b;
        }
        return all;
    }

    private static Vector2 Snap(Vector2 p) => new(MathF.Floor(p.X + 0.5f), MathF.Floor(p.Y + 0.5f));

    private static bool Inside(Bounds2D inner, Bounds2D outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y;

    /// <summary>The buttons' drawn edge, in art pixels: text must stay off it.</summary>
    private const float Border = 2f;
    /// <summary>The row of a button's picture, from its top, drawn lighter: text and its outline stay under it.</summary>
    private const float LitRow = 2f;

    private static Bounds2D Inset(Bounds2D b, float by) => new(b.Min + new Vector2(by), b.Max - new Vector2(by));

    private static bool OnAButton(Label label)
    {
        for (var p = label.GameObject; p != null; p = p.Parent) if (p.GetComponent<Button>() != null) return true;
        return false;
    }

    internal static bool Overlap(Bounds2D a, Bounds2D b) => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>A word of three letters or more all in capitals: our captions are in sentence case ("Play", "Read more"),
    /// with only short abbreviations ("OK", "LB") in capitals.</summary>
    private static bool HasShoutedWord(string text) =>
        text.Split(' ', '\n', '/').Any(w => w.Count(char.IsLetter) >= 3 && w.Where(char.IsLetter).All(char.IsUpper));

    /// <summary>Every label of <paramref name="screen"/> drawn over a button (its caption, or a price laid on it) lies wholly
    /// inside it, and is written in sentence case like every other caption.</summary>
    private static void CaptionsFit(GameHarness game, GameObject screen)
    {
        var labels = screen.GetComponentsInChildren<Label>();
        foreach (var button in screen.GetComponentsInChildren<Button>())
        {
            if (Drawn(game, button.GetComponent<Image>()) is not { } face) continue;
            foreach (var label in labels)
                if (Drawn(game, label) is { } text && Overlap(text, face))
                {
                    Assert.True(Inside(text, Inset(face, Border)), $"\"{label.Text}\" ({text}) spills out of {button.Name} ({face}) on {screen.Name}");
                    Assert.True(text.Min.Y >= face.Min.Y + LitRow + 1, $"\"{label.Text}\" ({text}) runs over the lit top row of {button.Name} ({face}) on {screen.Name}");
                    Assert.False(HasShoutedWord(label.Text), $"\"{label.Text}\" on {button.Name} of {screen.Name} is in capitals, not sentence case");
                }
        }
    }

    /// <summary>No two buttons shown on <paramref name="screen"/> touch or overlap: at least an art pixel of the screen
    /// shows between any two faces, so each keeps its own edge.</summary>
    private static void ButtonsApart(GameHarness game, GameObject screen)
    {
        var faces = new List<(string Name, Bounds2D Face)>();
        foreach (var button in screen.GetComponentsInChildren<Button>())
            if (Drawn(game, button.GetComponent<Image>()) is { } face) faces.Add((button.Name, face));
        for (int i = 0; i < faces.Count; i++)
            for (int j = i + 1; j < faces.Count; j++)
                Assert.False(Overlap(Inset(faces[i].Face, -1), faces[j].Face),
                    $"{faces[i].Name} ({faces[i].Face}) and {faces[j].Name} ({faces[j].Face}) on {screen.Name} leave no gap");
    }

    /// <summary>Focuses each button of the screen's scope in turn: its frame is centred on it, stays inside
    /// <paramref name="panel"/> (when given), crosses no label of the screen's own and covers no other button, however
    /// closely the buttons are packed.</summary>
    private static void FramesFit(GameHarness game, FocusScope scope, GameObject? panel)
    {
        var inside = panel != null ? Drawn(game, panel.GetComponent<Image>()) : null;
        foreach (var button in scope.GameObject.GetComponentsInChildren<Button>())
        {
            if (!button.Interactable) continue;
            scope.Focus(button);
            game.Step();
            if (Drawn(game, button) is not { } frame || Drawn(game, button.GetComponent<Image>()) is not { } face) continue;
            Assert.Equal(face.Min.X - frame.Min.X, frame.Max.X - face.Max.X);
            Assert.Equal(face.Min.Y - frame.Min.Y, frame.Max.Y - face.Max.Y);
            if (inside is { } p) Assert.True(Inside(frame, p), $"the frame of {button.Name} ({frame}) sticks out of its panel ({p})");
            foreach (var other in scope.GameObject.GetComponentsInChildren<Button>())
                if (other != button && Drawn(game, other.GetComponent<Image>()) is { } next)
                    Assert.False(Overlap(frame, next), $"the frame of {button.Name} ({frame}) covers {other.Name} ({next})");
            foreach (var label in scope.GameObject.GetComponentsInChildren<Label>())
            {
                if (OnAButton(label) || Drawn(game, label) is not { } text) continue;
                Assert.False(Overlap(frame, text), $"the frame of {button.Name} crosses \"{label.Text}\"");
            }
        }
    }

    [Fact]
    public void The_game_screens_captions_fit_their_buttons_and_focus_frames_sit_centred_inside_their_panels()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat());
        game.Backend.ScreenSize = ArtCanvas;
        var menus = game.Game.gameMenusController!;

        // Each heads-up count sits on its own nearly opaque plate, so scenery behind it cannot hurt reading it.
        game.Step();
        foreach (var (label, plate) in new[] { ("CoinsText", "CoinsPlate"), ("ScoreText", "ScorePlate"), ("TimeText", "TimePlate") })
        {
            var back = menus.MainGUI!.FindChild(plate)!.GetComponent<Image>()!;
            Assert.True(back.Color.A >= 0.9f);
            Assert.True(Inside(Drawn(game, menus.MainGUI.FindChild(label)!.GetComponent<Label>())!.Value, Inset(Drawn(game, back)!.Value, Border)), label);
        }

        menus.ShowStoreGUI();
        game.Step();
        CaptionsFit(game, menus.StoreGUI!);
        ButtonsApart(game, menus.StoreGUI!);
        FramesFit(game, menus.StoreGUI!.GetComponent<FocusScope>()!, menus.StoreGUI.FindChild("Panel"));
        // Refused for want of coins: the toast says so inside the panel, clear of the price buttons.
        game.Game.coins = 0;
        menus.StoreGUI!.GetComponent<StoreGUIController>()!.BuyStrawberry();
        game.Step(30);
        var toast = Drawn(game, game.Engine.FindComponent<ToastController>()!.GetComponent<Image>())!.Value;
        Assert.True(Inside(toast, Drawn(game, menus.StoreGUI.FindDescendant("Panel")!.GetComponent<Image>())!.Value));
        foreach (var button in menus.StoreGUI.GetComponentsInChildren<Button>())
            Assert.False(Overlap(toast, Drawn(game, button.GetComponent<Image>())!.Value), $"the toast touches {button.GameObject.Parent!.Name}");
        // The note under an item's button (none left to reveal here) stays readable under a toast.
        var note = Drawn(game, menus.StoreGUI.FindDescendant("ShowHiddenBlocks")!.FindChild(StoreGUIController.NoteName)!.GetComponent<Label>())!.Value;
        Assert.False(Overlap(toast, note), $"the toast ({toast}) covers the note ({note})");
        menus.ResumeGame();

        menus.PauseGame();
        game.Step();
        CaptionsFit(game, menus.PauseGUI!);
        ButtonsApart(game, menus.PauseGUI!);
        FramesFit(game, menus.PauseGUI!.GetComponent<FocusScope>()!, menus.PauseGUI.FindChild("Panel"));

        var settings = SettingsGUIController.In(game.Engine)!;
        settings.Open();
        for (int tab = 0; tab < settings.pages.Count; tab++)
        {
            settings.ShowTab(tab);
            game.Step();
            CaptionsFit(game, settings.gui!);
            ButtonsApart(game, settings.gui!);
            FramesFit(game, settings.gui!.GetComponent<FocusScope>()!, settings.gui.FindChild("Panel"));
        }
        settings.Close();
        menus.ResumeGame();

        menus.RateGUI!.SetActive(true);
        game.Step();
        CaptionsFit(game, menus.RateGUI);
        ButtonsApart(game, menus.RateGUI);
        FramesFit(game, menus.RateGUI.GetComponent<FocusScope>()!, menus.RateGUI.FindChild("Panel"));
        menus.RateGUI.SetActive(false);

        menus.TimeoutShow();
        game.Step();
        CaptionsFit(game, menus.TimeoutGUI!);
        ButtonsApart(game, menus.TimeoutGUI!);
        FramesFit(game, menus.TimeoutGUI!.GetComponent<FocusScope>()!, menus.TimeoutGUI.FindChild("Panel"));
        menus.TimeoutGUI.SetActive(false);

        // A level's end, then the last level's, where the next-level button is gone and the other two close up.
        foreach (bool gameComplete in new[] { false, true })
        {
            menus.LevelFinishShow(gameComplete);
            menus.EnableLevelFinishButtons();
            game.Step();
            CaptionsFit(game, menus.LevelFinishGUI!);
            ButtonsApart(game, menus.LevelFinishGUI!);
            FramesFit(game, menus.LevelFinishGUI!.GetComponent<FocusScope>()!, menus.LevelFinishGUI.FindChild("Panel"));
        }
        Assert.False(menus.levelCompleteNextLevelButton!.ActiveSelf);
    }

    /// <summary>Where <paramref name="source"/>'s quads landed last frame before the backend's final snap.</summary>
    private static Bounds2D Exact(GameHarness game, Component source)
    {
        foreach (ref readonly var q in game.Backend.LastFrame!.Ui)
            if (ReferenceEquals(q.Source, source)) return Bounds2D.FromPoints(q.P0, q.P1, q.P2, q.P3);
        throw new InvalidOperationException(source.GameObject.Name + " drew nothing");
    }

    [Fact]
    public void The_assist_and_demo_marks_sit_on_their_own_whole_pixel_plates_clear_of_the_hearts_and_counts()
    {
        using var game = new GameHarness(Path.Combine(Paths.Content, "maps"));
        game.Backend.ScreenSize = ArtCanvas;
        SettingsRuntime.Of(game.Engine).InfiniteTime = true;
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        Hopscape.Game.Autoplay.DemoPlay.Start(game.Engine, 1);
        game.StepUntil(() => game.Game.gameMenusController?.MainGUI is { ActiveInHierarchy: true } && game.Named("AssistMarkerPlate").Single().ActiveInHierarchy, 300);
        game.Step();
        var hud = game.Game.gameMenusController!.MainGUI!;
        var others = new List<Bounds2D>();
        foreach (var name in new[] { "Heart0", "Heart1", "Heart2", "CoinsPlate", "ScorePlate", "TimePlate", "StoreButton" })
            others.Add(Drawn(game, hud.FindChild(name)!.GetComponent<Image>())!.Value);
        var marks = new List<Bounds2D>();
        foreach (var name in new[] { "AssistMarker", "DemoText" })
        {
            var plate = game.Named(name + "Plate").Single().GetComponent<Image>()!;
            Assert.True(plate.Color.A >= 0.9f, name);
            var exact = Exact(game, plate);
            Assert.Equal(Drawn(game, plate)!.Value, exact);
            Assert.True(Inside(Drawn(game, game.Named(name).Single().GetComponent<Label>())!.Value, Inset(exact, Border)), name);
            foreach (var other in others.Concat(marks)) Assert.False(Overlap(exact, other), $"{name} ({exact}) touches {other}");
            marks.Add(exact);
        }
    }

    [Fact]
    public void The_menus_captions_fit_their_buttons_and_focus_frames_cross_no_label()
    {
        using var game = new GameHarness();
        game.Backend.ScreenSize = ArtCanvas;
        game.Engine.Start(StartScene.Name);
        game.Step(2);
        var form = AdsManager.Instance!.Consent!.Form!;
        CaptionsFit(game, form.GameObject);
        ButtonsApart(game, form.GameObject);
        FramesFit(game, game.Engine.UI.ActiveFocusScope!, null);

        game.Engine.Start(StartGame.SceneName);
        game.Step();
        var menu = game.Engine.FindComponent<StartGame>()!;
        CaptionsFit(game, menu.CookiesGUI!);
        ButtonsApart(game, menu.CookiesGUI!);
        FramesFit(game, menu.CookiesGUI!.GetComponent<FocusScope>()!, null);
        menu.CookiesGUI!.SetActive(false);
        game.Step();
        CaptionsFit(game, menu.MenuGUI!);
        ButtonsApart(game, menu.MenuGUI!);
        FramesFit(game, menu.MenuGUI!.GetComponent<FocusScope>()!, null);

        // The level select with the skip assist on, its caption at its longest.
        SettingsRuntime.Of(game.Engine).SkipLevelShown = true;
        game.Prefs.UnlockLevel(129);
        game.Prefs.MaxUnlockedLevel = 129;
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        menu = game.Engine.FindComponent<StartGame>()!;
        menu.CookiesGUI!.SetActive(false);
        menu.ShowLevelSelectGUI();
        game.Step(2);
        Assert.Equal("Skip level 129", LabelText.Of(menu.LevelSelectGUI!.FindChild("SkipButton")!.FindChild("Caption"))!.Text);
        CaptionsFit(game, menu.LevelSelectGUI!);
        ButtonsApart(game, menu.LevelSelectGUI!);
        var skip = Drawn(game, menu.LevelSelectGUI.FindChild("SkipButton")!.GetComponent<Image>())!.Value;
        Assert.True(skip.Min.X >= 0, $"the skip button ({skip}) runs off the screen's left edge");
    }

    [Fact]
    public void The_full_screen_ads_closing_hint_sits_in_its_frame_under_the_card()
    {
        using var game = new GameHarness();
        game.Backend.ScreenSize = ArtCanvas;
        var menu = game.BootToMenuWithAds();
        menu.ShowLevelSelectGUI();
        var name = ((HouseAdNetwork)AdsManager.Instance!.Primary!).Name + " interstitial";
        game.StepUntil(() => game.Engine.Find(name) != null, 120);
        game.Step();
        var frame = game.Engine.Find(name)!.FindChild("Frame")!;
        var hint = Drawn(game, frame.FindChild("Hint")!.GetComponent<Label>())!.Value;
        Assert.True(Inside(hint, Inset(Drawn(game, frame.GetComponent<Image>())!.Value, Border)));
        var card = Drawn(game, frame.FindChild("Card")!.GetComponent<Image>())!.Value;
        Assert.False(Overlap(hint, card));
        // The title on the frame's top band, shown at one texel an art pixel: inside the frame, off the card.
        var logo = frame.FindChild("Logo")!.GetComponent<Image>()!;
        var drawnLogo = Drawn(game, logo)!.Value;
        Assert.Equal(new Vector2(logo.Sprite!.Width, logo.Sprite.Height), drawnLogo.Size);
        var frameBox = Drawn(game, frame.GetComponent<Image>())!.Value;
        Assert.True(Inside(drawnLogo, frameBox), $"the logo ({drawnLogo}) leaves its frame ({frameBox})");
        Assert.False(Overlap(drawnLogo, card));

        // Closed, the level select stays clear of the banner along the bottom; the settings send the banner away while open.
        game.Press(Key.Escape);
        game.Step();
        game.Release(Key.Escape);
        game.Step(2);
        var network = (HouseAdNetwork)AdsManager.Instance!.Primary!;
        var banner = Drawn(game, game.Engine.Find(network.Name + " banner")!.FindChild("Banner")!.GetComponent<Image>())!.Value;
        var title = menu.PageInView()!.GameObject.FindChild("TitleBanner")!.GetComponent<Image>();
        Assert.False(Overlap(Drawn(game, title)!.Value, banner));
        menu.ShowMainMenuGUI();
        menu.OpenSettings();
        game.Step();
        Assert.False(network.BannerVisible);
        SettingsGUIController.In(game.Engine)!.Close();
        game.Step();
        Assert.True(network.BannerVisible);
    }

    [Fact]
    public void The_menus_banner_dims_under_the_quit_and_cookies_dialogs_and_a_press_there_opens_no_ad()
    {
        using var game = new GameHarness();
        game.Backend.ScreenSize = ArtCanvas;
        var menu = game.BootToMenuWithAds();
        game.Step();
        var network = (HouseAdNetwork)AdsManager.Instance!.Primary!;
        var root = game.Engine.Find(network.Name + " banner")!;
        var strip = root.FindChild("Banner")!;
        var shade = root.FindChild(HouseAdView.ShadeName)!;
        int clicks = 0;
        var press = strip.GetComponent<Button>()!;
        var opens = press.OnClick;
        press.OnClick = () => { clicks++; opens?.Invoke(); };
        void PressBanner()
        {
            game.Backend.Script.Pointer = strip.GetComponent<UiElement>()!.LocalToScreen(new Vector2(100, 0));
            game.Backend.Script.PointerDown = true;
            game.Step();
            game.Backend.Script.PointerDown = false;
            game.Step(2);
        }
        Assert.False(shade.ActiveInHierarchy);

        foreach (var open in new Action[] { menu.AskToQuit, () => menu.CookiesGUI!.SetActive(true) })
        {
            open();
            game.Step(2);
            Assert.True(shade.ActiveInHierarchy);
            var face = Drawn(game, strip.GetComponent<Image>())!.Value;
            Assert.Equal(face, Drawn(game, shade.GetComponent<Image>())!.Value);
            PressBanner();
            Assert.Equal(0, clicks);
            menu.QuitGUI!.SetActive(false);
            menu.CookiesGUI!.SetActive(false);
            game.Step(2);
            Assert.False(shade.ActiveInHierarchy);
        }
        // Uncovered, the banner takes its press as before.
        PressBanner();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_level_buttons_stars_sit_inside_it_under_its_number_and_the_grid_keeps_even_gaps()
    {
        using var game = new GameHarness();
        game.Backend.ScreenSize = ArtCanvas;
        for (int level = 1; level <= 20; level++) game.Prefs.UnlockLevel(level);
        // Short of 20, so the menu opens on the first world's page.
        game.Prefs.MaxUnlockedLevel = 19;
        game.Prefs.SetStars(1, 2);
        game.Prefs.SetStars(20, 3);
        game.Engine.Start(StartGame.SceneName);
        game.Step();
        var menu = game.Engine.FindComponent<StartGame>()!;
        menu.CookiesGUI!.SetActive(false);
        menu.ShowLevelSelectGUI();
        game.Step();
        var page = menu.Pages[0];
        var button = page.Buttons[0];
        var face = Drawn(game, button.GetComponent<Image>())!.Value;
        var stars = Drawn(game, button.stars!.GetComponent<Image>())!.Value;
        var number = Drawn(game, button.textObject!.GetComponent<Label>())!.Value;
        Assert.True(Inside(stars, face));
        Assert.True(Inside(number, face));
        Assert.True(number.Max.Y <= stars.Min.Y);

        // A castle level shows its castle and, without stars, its number under it; with stars, the stars under it.
        foreach (var (castle, under) in new[] { (page.Buttons[9], (Component)page.Buttons[9].castleImage!.FindChild(LevelButton.CastleNumberName)!.GetComponent<Label>()!),
                     (page.Buttons[19], page.Buttons[19].stars!.GetComponent<Image>()!) })
        {
            var box = Drawn(game, castle.GetComponent<Image>())!.Value;
            var picture = Drawn(game, castle.castleImage!.GetComponent<Image>())!.Value;
            var below = Drawn(game, under)!.Value;
            Assert.True(Inside(picture, Inset(box, Border)), $"the castle of level {castle.lvl} ({picture}) leaves its button ({box})");
            Assert.True(Inside(below, Inset(box, Border)), $"{under.GameObject.Name} of level {castle.lvl} ({below}) leaves its button ({box})");
            Assert.True(picture.Max.Y <= below.Min.Y, $"{under.GameObject.Name} of level {castle.lvl} ({below}) runs into the castle ({picture})");
        }

        // The gaps between the buttons are the same whole number of art pixels across and down.
        var faces = page.Buttons.Select(b => Drawn(game, b.GetComponent<Image>())!.Value).ToList();
        var across = new HashSet<float>();
        var down = new HashSet<float>();
        for (int i = 0; i < faces.Count; i++)
        {
            if (i % LevelSelectWorldView.Columns > 0) across.Add(faces[i].Min.X - faces[i - 1].Max.X);
            if (i >= LevelSelectWorldView.Columns) down.Add(faces[i].Min.Y - faces[i - LevelSelectWorldView.Columns].Max.Y);
        }
        Assert.Single(across);
        Assert.Equal(across, down);
        ButtonsApart(game, menu.LevelSelectGUI!);

        // The focus frame sits centred on each button of the page and covers none of its neighbours.
        var scope = menu.LevelSelectGUI!.GetComponent<FocusScope>()!;
        foreach (var b in page.Buttons)
        {
            scope.Focus(b.GetComponent<Button>()!);
            game.Step();
            var frame = Drawn(game, b.GetComponent<Button>())!.Value;
            var own = Drawn(game, b.GetComponent<Image>())!.Value;
            Assert.Equal(own.Center, frame.Center);
            foreach (var other in faces) Assert.True(other == own || !Overlap(frame, other), $"the frame of level {b.lvl} ({frame}) covers {other}");
        }
    }

    [Fact]
    public void A_run_key_held_into_a_screen_leaves_its_first_focus_until_pressed_again()
    {
        using var game = PlayerWorld.Play(PlayerWorld.Flat(200));
        var menus = game.Game.gameMenusController!;
        string? Focused() => game.Engine.UI.ActiveFocusScope?.Focused?.Name;
        game.Press(Key.Right);
        game.Step(60);
        game.Press(Key.Escape);
        game.Step();
        game.Release(Key.Escape);
        game.Step(60);
        Assert.True(menus.PauseGUI!.ActiveSelf);
        Assert.Equal("ResumeButton", Focused());

        // The settings opened from the pause screen start on their first tab, as the menu's do.
        menus.PauseGUI.FindDescendant("SettingsButton")!.GetComponent<Button>()!.Click();
        game.Step(40);
        Assert.Equal("TabSound", Focused());
        SettingsGUIController.In(game.Engine)!.Close();
        menus.ResumeGame();

        menus.GameOverShow();
        game.Step(60);
        Assert.Equal("RestartButton", Focused());
        game.Release(Key.Right);
        game.Step();
        game.Press(Key.Right);
        game.Step();
        Assert.Equal("MenuButton", Focused());
    }
}
