using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using static Hopscape.Game.Interface.UiKit;
using Hopscape.Game.Core;
using Hopscape.Game.Menus;

namespace Hopscape.Game.Interface;

/// <summary>
/// The game scene's interface on the 800 x 480 canvas: the heads-up display and every screen, each
/// screen object named after the controller's field for it ("MainGUI", "PauseGUI" ...).
/// Pictures come from the interface atlas by name; one the art does not have yet is drawn as a plain
/// panel of the given colour, so the screens stay usable.
/// </summary>
public static class GameScreensLayout
{
    private static readonly Color Band = new(0.08f, 0.08f, 0.14f, 1f);

    public static GameMenusController Build(GameEngine engine)
    {
        var guis = engine.CreateObject("GUIS");
        var canvas = guis.AddComponent<Canvas>();
        canvas.Stretch();
        canvas.SortingOrder = 10;
        var menus = guis.AddComponent<GameMenusController>();
        menus.GUIS = guis;

        BuildHud(engine, guis, menus);
        BuildPause(engine, guis, menus);
        BuildTimeout(engine, guis, menus);
        BuildLevelFinish(engine, guis, menus);
        BuildStore(engine, guis, menus);
        BuildRate(engine, guis, menus);
        BuildHurryUp(engine, guis, menus);
        BuildLoading(engine, guis, menus);
        BuildGetReady(engine, guis, menus);
        menus.ToastGUI = Toast();

        var fps = Text(guis, "FPS", "", 20, new Vector2(1, 0), new Vector2(-50, 14), new Vector2(96, 16));
        fps.AddComponent<FPSScript>();
        // A developer's aid: present in the scene, shown on request.
        fps.SetActive(false);
        BindClicks(engine, guis);
        return menus;
    }

    /// <summary>Every button of the game's screens clicks, as the menu's do; the touch pads are not buttons and stay silent.</summary>
    private static void BindClicks(GameEngine engine, GameObject guis)
    {
        var sounds = engine.Find(SoundsObjectName);
        if (sounds == null) return;
        foreach (var b in guis.GetComponentsInChildren<Button>(includeInactive: true))
            b.Bind(sounds, nameof(Presentation.SoundsManager.PlayButtonClick));
    }

    /// <summary>The game scene's object that plays the interface sounds.</summary>
    public const string SoundsObjectName = "SoundsManager";

    private static void BuildHud(GameEngine engine, GameObject guis, GameMenusController menus)
    {
        var main = Screen(guis, "MainGUI", Color.Clear);
        menus.MainGUI = main;
        var top = new Vector2(0, 1);
        // Dark plates behind the numbers keep them readable over white clouds and busy brick rows.
        Plate(main, "CoinsPlate", top, new Vector2(84, -31), new Vector2(156, 50));
        Plate(main, "ScorePlate", top, new Vector2(250, -31), new Vector2(150, 50));
        Plate(main, "TimePlate", new Vector2(1, 1), new Vector2(-190, -31), new Vector2(110, 50));
        menus.CoinsText = Text(main, "CoinsText", StaticStrings.coinsText + "\n0", 20, top, new Vector2(90, -30), new Vector2(150, 44));
        Icon(engine, main, "icon_coin", Gold, top, new Vector2(22, -30), new Vector2(24, 24));
        menus.ScoreText = Text(main, "ScoreText", StaticStrings.scoreText + "\n0", 20, top, new Vector2(250, -30), new Vector2(170, 44));
        menus.TimeText = Text(main, "TimeText", StaticStrings.timeText + "\n" + StaticStrings.TimeForLevel, 20, new Vector2(1, 1), new Vector2(-190, -30), new Vector2(130, 44));
        var hearts = new List<GameObject?>();
        for (int i = 0; i < 3; i++)
            hearts.Add(Icon(engine, main, "heart", new Color(0.9f, 0.15f, 0.2f), new Vector2(0.5f, 1), new Vector2(-34 + 34 * i, -28), new Vector2(26, 24), "Heart" + i));
        menus.heart = hearts.ToArray();

        var pause = Button(engine, main, "PauseButton", "", new Vector2(1, 1), new Vector2(-34, -32), new Vector2(48, 48), "button_pause_small");
        pause.GetComponent<Button>()!.Bind(guis, nameof(GameMenusController.PauseGame));
        var store = Button(engine, main, "StoreButton", "", new Vector2(1, 1), new Vector2(-88, -32), new Vector2(48, 48), "button_store_small");
        store.GetComponent<Button>()!.Bind(guis, nameof(GameMenusController.ShowStoreGUI));

        // The touch controls fill this holder (its own work); it hides with the heads-up display.
        var controls = main.CreateChild("ControlsGUI");
        controls.AddComponent<UiElement>().Stretch();
        menus.ControlsGUI = controls;
        TouchControlsLayout.Build(engine, controls);
    }

    private static void BuildPause(GameEngine engine, GameObject guis, GameMenusController menus)
    {
        var pause = Screen(guis, "PauseGUI", Dim);
        menus.PauseGUI = pause;
        var box = Box(engine, pause, "Panel", new Vector2(360, 260));
        menus.PauseText = Text(box, "PauseText", StaticStrings.pauseText, 40, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(340, 50), Ink);
        Bound(engine, box, "ResumeButton", "Resume", new Vector2(0, -10), guis, nameof(GameMenusController.ResumeGame), new Vector2(220, 48));
        Bound(engine, box, "RestartButton", "Restart", new Vector2(-85, -80), guis, nameof(GameMenusController.RestartLevel));
        Bound(engine, box, "MenuButton", "Menu", new Vector2(85, -80), guis, nameof(GameMenusController.GoToMenu));
        // The store in reach of the keys and the pad too (the heads-up display's cart answers only a pointer); it
        // mirrors the settings gear in the other top corner.
        Button(engine, box, "StoreButton", "", new Vector2(0, 1), new Vector2(40, -40), new Vector2(48, 48), "button_store_small")
            .GetComponent<Button>()!.Bind(guis, nameof(GameMenusController.ShowStoreFromPause));
        pause.SetActive(false);
    }

    private static void BuildTimeout(GameEngine engine, GameObject guis, GameMenusController menus)
    {
        var screen = Screen(guis, "TimeoutGUI", Dim);
        menus.TimeoutGUI = screen;
        var box = Box(engine, screen, "Panel", new Vector2(380, 220));
        menus.TimeoutText = Text(box, "TimeoutText", StaticStrings.timeoutText, 40, new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(360, 50), Ink);
        Bound(engine, box, "RestartButton", "Restart", new Vector2(-90, -50), guis, nameof(GameMenusController.RestartLevel));
        Bound(engine, box, "MenuButton", "Menu", new Vector2(90, -50), guis, nameof(GameMenusController.GoToMenu));
        screen.SetActive(false);
    }

    private static void BuildLevelFinish(GameEngine engine, GameObject guis, GameMenusController menus)
    {
        var screen = Screen(guis, "LevelFinishGUI", Dim);
        menus.LevelFinishGUI = screen;
        var box = Box(engine, screen, "Panel", new Vector2(460, 360));
        menus.LevelCompleteText = Text(box, "LevelCompleteText", StaticStrings.levelCompleteText, 40, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(440, 40), Ink);
        var stars = new List<GameObject?>();
        var empty = Art(engine, "star_empty");
        var earned = Art(engine, "star_earned");
        for (int i = 0; i < 3; i++)
        {
            var star = Icon(engine, box, "star_empty", new Color(0.35f, 0.35f, 0.45f), new Vector2(0.5f, 1), new Vector2(-80 + 80 * i, -110), new Vector2(64, 64), "Star" + i);
            stars.Add(star);
        }
        menus.LevelFinishStars = stars.ToArray();
        menus.StarEnabledSprite = earned;
        // The first star stands for finishing at all: it is drawn earned from the start.
        var first = stars[0]!.GetComponent<Image>()!;
        if (earned != null) first.Sprite = earned;
        else first.Color = Gold;
        _ = empty;
        menus.ScoreLevelFinishText = Text(box, "ScoreLevelFinishText", StaticStrings.scoreLevelCompleteText + "\n0", 20, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(400, 56), Ink);
        menus.HighscoreText = Text(box, "HighscoreText", StaticStrings.highscoreText, 20, new Vector2(0.5f, 0.5f), new Vector2(0, -58), new Vector2(400, 28), Ink);
        menus.levelCompleteRestartButton = Bound(engine, box, "RestartButton", "Restart", new Vector2(-150, -130), guis, nameof(GameMenusController.RestartLevel), new Vector2(130, 48));
        menus.levelCompleteMenuButton = Bound(engine, box, "MenuButton", "Menu", new Vector2(0, -130), guis, nameof(GameMenusController.GoToMenu), new Vector2(130, 48));
        menus.levelCompleteNextLevelButton = Bound(engine, box, "NextLevelButton", "Next", new Vector2(150, -130), guis, nameof(GameMenusController.LoadNextLevel), new Vector2(130, 48));
        // Disabled until the score has counted up.
        foreach (var b in new[] { menus.levelCompleteRestartButton, menus.levelCompleteMenuButton, menus.levelCompleteNextLevelButton })
            b.GetComponent<Button>()!.Interactable = false;
        screen.SetActive(false);
    }

    private static void BuildStore(GameEngine engine, GameObject guis, GameMenusController menus)
    {
        var screen = Screen(guis, "StoreGUI", Dim);
        menus.StoreGUI = screen;
        var box = Box(engine, screen, "Panel", new Vector2(620, 400));
        Text(box, "Title", "STORE", 40, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(300, 40), Ink);
        // Far enough in that its focus frame stays on the panel.
        Button(engine, box, "CloseButton", "", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(48, 48), "button_close_small")
            .GetComponent<Button>()!.Bind(guis, nameof(GameMenusController.CloseStore));
        StoreLayout.Fill(engine, screen, box);
    }

    private static void BuildRate(GameEngine engine, GameObject guis, GameMenusController menus)
    {
        // Modal, dimming the finish screen under it so its covered buttons read as out of play, with its panel low on
        // the canvas (clear of the bottom edge): the finish screen's stars and score stay in view.
        var screen = Screen(guis, "RateGUI", Dim);
        menus.RateGUI = screen;
        var box = Box(engine, screen, "Panel", new Vector2(500, 148));
        box.GetComponent<Image>()!.AnchoredPosition = new Vector2(0, -146);
        Text(box, "Text", StaticStrings.RateDialogText, 20, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(470, 44), Ink);
        DialogsLayout.FillRate(engine, screen, buttonsY: -38);
    }

    private static void BuildHurryUp(GameEngine engine, GameObject guis, GameMenusController menus)
    {
        var banner = guis.CreateChild("HurryUpGUI");
        var img = banner.AddComponent<Image>();
        img.Sprite = Art(engine, "hurry_up");
        img.Color = img.Sprite != null ? Color.White : new Color(0.75f, 0.1f, 0.1f, 0.85f);
        img.RaycastTarget = false;
        Place(img, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(258, 54));
        menus.HurryUpGUI = banner;
        // The picture is the plate; the words are the text as it stands, once, on top.
        menus.HurryUpText = Text(banner, "HurryUpText", StaticStrings.hurryUpText, 40, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(250, 40));
    }

    private static void BuildLoading(GameEngine engine, GameObject guis, GameMenusController menus)
    {
        var screen = Screen(guis, "LoadingGUI", new Color(0.05f, 0.06f, 0.12f, 1f));
        menus.LoadingGUI = screen;
        var picture = screen.CreateChild("Background");
        var img = picture.AddComponent<Image>();
        img.Stretch();
        var loading = screen.AddComponent<LoadingCanvas>();
        loading.background = picture;
        loading.text = Text(screen, "Text", StaticStrings.loadingText, 20, new Vector2(0.5f, 0), new Vector2(0, LoadingCanvas.TextAboveBottom), new Vector2(400, 40));
        var backgrounds = new Sprite?[7];
        for (int i = 0; i < backgrounds.Length; i++) backgrounds[i] = Art(engine, "loading_world" + (i + 1));
        loading.backgrounds = backgrounds;
        if (backgrounds[0] == null) img.Color = Color.Clear;
    }

    private static void BuildGetReady(GameEngine engine, GameObject guis, GameMenusController menus)
    {
        var screen = guis.CreateChild("GetReadyGUI");
        screen.AddComponent<UiElement>().Stretch();
        menus.GetReadyGUI = screen;
        var ready = screen.AddComponent<AnimateStartGame>();
        // Each curtain covers half the canvas and slides in from beyond its outer edge; closed, they meet at the middle.
        ready.top = Curtain(engine, screen, "Top", "get_ready_top", top: true);
        ready.bottom = Curtain(engine, screen, "Bottom", "get_ready_bottom", top: false);
        ready.text = Text(screen, "Text", StaticStrings.getReadyText, 40, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
        var readyLabel = LabelText.Of(ready.text)!;
        readyLabel.Color = Color.White.WithAlpha(0);
        // The two lines sit either side of the curtains' seam.
        readyLabel.LineSpacing = 1.6f;
        ready.loadingCanvas = menus.LoadingGUI;
        ready.GUI = guis;
        AnimateStartGame.AddAnimation(screen);
    }

    private static GameObject Curtain(GameEngine engine, GameObject parent, string name, string art, bool top)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, art);
        img.Color = img.Sprite != null ? Color.White : Band;
        img.RaycastTarget = false;
        img.AnchorMin = new Vector2(0, top ? 0.5f : 0f);
        img.AnchorMax = new Vector2(1, top ? 1f : 0.5f);
        img.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        img.SizeDelta = Vector2.Zero;
        img.AnchoredPosition = new Vector2(0, top ? AnimateStartGame.CurtainTravel : -AnimateStartGame.CurtainTravel);
        return o;
    }

    private static Template Toast() => new("Toast", root =>
    {
        var img = root.AddComponent<Image>();
        img.Sprite = Art(root.Engine, "panel_toast");
        img.Color = img.Sprite != null ? Color.White : ToastFill;
        img.RaycastTarget = false;
        // Low on the canvas: in the store it sits under the price buttons, inside the panel.
        Place(img, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(320, 48));
        var toast = root.AddComponent<ToastController>();
        toast.text = Text(root, "Text", "", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 40));
    });

    /// <summary>A full-canvas screen with a backdrop colour (clear for none).</summary>
    private static GameObject Screen(GameObject parent, string name, Color backdrop)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Stretch();
        img.Color = backdrop;
        // A clear screen lets touches through to what lies under it; a dimmed one catches them.
        img.RaycastTarget = backdrop.A > 0;
        return o;
    }

    private static GameObject Box(GameEngine engine, GameObject parent, string name, Vector2 size)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, "panel");
        img.Color = img.Sprite != null ? Color.White : Panel;
        Place(img, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return o;
    }

    private static GameObject Icon(GameEngine engine, GameObject parent, string art, Color fallback, Vector2 anchor, Vector2 position, Vector2 size, string? name = null)
    {
        var o = parent.CreateChild(name ?? art);
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, art);
        img.Color = img.Sprite != null ? Color.White : fallback;
        img.RaycastTarget = false;
        Place(img, anchor, position, size);
        return o;
    }

    private static GameObject Button(GameEngine engine, GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, string art = "button_wide")
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, art);
        img.Color = img.Sprite != null ? Color.White : ButtonFace;
        Place(img, anchor, position, size);
        o.AddComponent<Button>();
        var label = Text(o, "Caption", caption, 20, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        label.GetComponent<Label>()!.Wrap = false;
        return o;
    }

    private static GameObject Bound(GameEngine engine, GameObject parent, string name, string caption, Vector2 position, GameObject target, string operation, Vector2? size = null)
    {
        var o = Button(engine, parent, name, caption, new Vector2(0.5f, 0.5f), position, size ?? new Vector2(150, 48));
        o.GetComponent<Button>()!.Bind(target, operation);
        return o;
    }
}
