/*
 * Creates the menu's object tree in code and hands the controller references to the parts it
 * drives. Build makes the controller and click-sound objects first, because the screens bind their
 * buttons to them, then adds the screens to one stretched canvas. World pages, level buttons,
 * custom entries and toasts are not placed there: they are handed over as templates whose
 * delegates lay out whatever object they are given. Buttons are wired by operation name, so the
 * target object must carry a component with that method. Missing art yields a null sprite, and
 * most images then fall back to a plain colour.
 */
using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using static Hopscape.Game.Interface.UiKit;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Menus;
using Hopscape.Game.Presentation;
using Hopscape.Game.Settings;

namespace Hopscape.Game.Scenes;

/// <summary>
/// The layout of "MenuScene" on the 800 x 480 canvas: the main menu over the first world's landscape,
/// the level select with its strip of world pages, and the loading screen shown once a level is chosen.
/// Screen objects are named after the menu controller's fields for them.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Taken from the controller's constant, so the scene has one name to change and the two cannot
    /// drift apart.
    /// </summary>
    public const string Name = StartGame.SceneName;
    /// <summary>
    /// A constant of its own: PresentationLayout.MusicVolume holds the same 0.6 for the game scene,
    /// but changing one leaves the other as it is.
    /// </summary>
    public const float MusicVolume = 0.6f;
    /// <summary>How far the world pages sit above the canvas centre.</summary>
    private const float StripRaise = 16f;

    /// <summary>
    /// Returns the controller with its screen, page and toast fields filled. The order of steps
    /// carries meaning: objects that buttons bind to come before the buttons, and screens that
    /// cover others are added to the canvas later than those they cover.
    /// </summary>
    public static StartGame Build(GameEngine engine)
    {
        var controller = engine.CreateObject(StartGame.MenuControllerName);
        var music = controller.AddComponent<AudioSource>();
        music.Clip = engine.Audio.Clips.Get("MenuMusic");
        music.Loop = true;
        music.Volume = MusicVolume;
        music.Bus = AudioBus.Music;
        music.PlayOnStart = true;
        var menu = controller.AddComponent<StartGame>();
        // The demo component shares the controller object and gets the menu by reference, so the
        // menu component has to be added before it.
        controller.AddComponent<DemoMode>().menu = menu;

        // The same object and component names as in the game scene's layout. This object is passed
        // to the builders below, which bind the click sound to it as a second action on their
        // buttons.
        var sounds = engine.CreateObject("SoundsManager");
        var click = sounds.AddComponent<AudioSource>();
        click.Clip = engine.Audio.Clips.Get("ButtonClick");
        sounds.AddComponent<SoundsManager>().ButtonClick = click;

        var root = engine.CreateObject("MenuCanvas");
        root.AddComponent<Canvas>().Stretch();
        var backdrop = root.CreateChild("Background").AddComponent<Image>();
        backdrop.Stretch();
        backdrop.Sprite = Art(engine, "loading_world1");
        // White leaves the picture's own colours alone; with no picture the image becomes a flat
        // sky blue, so the canvas is never left without a background.
        backdrop.Color = backdrop.Sprite != null ? Color.White : new Color(0.35f, 0.65f, 0.95f, 1f);
        backdrop.RaycastTarget = false;

        // The order of these calls is the stacking order: level select goes over the main menu,
        // the update dialog over the cookies notice, and loading over all four. Moving a call
        // changes what hides what.
        menu.MenuGUI = BuildMainMenu(engine, root, controller, sounds, menu);
        menu.LevelSelectGUI = BuildLevelSelect(engine, root, controller, sounds, menu);
        // Templates rather than objects: nothing is added to the canvas here. The delegates
        // capture the sounds object, so pages made from them click through the same source as the
        // fixed screens.
        menu.levelSelectWorldView = WorldPage(sounds);
        menu.customLevelsView = CustomPage(sounds);
        menu.CookiesGUI = DialogsLayout.BuildCookies(engine, root, sounds);
        BuildUpdatePopup(engine, root, sounds);
        menu.LoadingGUI = BuildLoading(engine, root);
        menu.ToastGUI = Toast();
        // Follows the screens because it is handed the menu and the canvas, which by now hold the
        // buttons and panels built above.
        MenuNavigation.ForMenu(engine, menu, root, sounds);
        ProblemPanel.Build(engine);
        return menu;
    }

    /// <summary>
    /// Lays out the title screen and also fills two controller fields, SoundButton and
    /// soundSprites. The other objects it makes are reached only through the returned screen.
    /// </summary>
    private static GameObject BuildMainMenu(GameEngine engine, GameObject root, GameObject controller, GameObject sounds, StartGame menu)
    {
        var screen = root.CreateChild("MenuGUI");
        screen.AddComponent<UiElement>().Stretch();

        var logo = Picture(engine, screen, "Logo", "logo", new Vector2(0.5f, 0.5f), new Vector2(0, 118), new Vector2(494, 100));
        // Overrides the gold that Picture gives an image without art, so a missing logo shows as a
        // white box instead of a gold one.
        logo.GetComponent<Image>()!.Color = Color.White;
        // Twinkles around the title; each starts on its own.
        var spots = new[] { new Vector2(-265, 160), new Vector2(-205, 70), new Vector2(250, 168), new Vector2(272, 82), new Vector2(-20, 190), new Vector2(120, 62) };
        // The index keeps the object names apart, MenuEffect0 to MenuEffect5; adding a position to
        // the list is enough to add a twinkle.
        for (int i = 0; i < spots.Length; i++) Effect(engine, screen, "MenuEffect" + i, spots[i], 32);

        var play = WideButton(engine, screen, "PlayButton", "Play", new Vector2(0, -10), new Vector2(240, 72), 40);
        Bind(play, controller, nameof(StartGame.ShowLevelSelectGUI), sounds);

        // The round buttons along the bottom, each with its name beneath.
        (string Name, string Art, string Caption, string Operation)[] row =
        {
            ("SoundButton", "button_sound_on", "Sound", nameof(StartGame.MuteSounds)),
            ("SettingsButton", "button_settings", "Settings", nameof(StartGame.OpenSettings)),
            ("RateButton", "button_rate", "Rate", nameof(StartGame.RateButton)),
            ("UnlockButton", "button_unlock", "Unlock", nameof(StartGame.UnlockNextLevel)),
            ("ExitButton", "button_exit", "Exit", nameof(StartGame.AskToQuit)),
        };
        // Places the buttons at x = -200, -100, 0, 100 and 200, centred for exactly five entries.
        // A sixth would land at 300 and pull the row off centre unless the start value changes
        // too.
        for (int i = 0; i < row.Length; i++)
        {
            // The operation is a StartGame method name and the target is the controller, so a new
            // entry needs a matching method on a component there. The 100-unit step equals the
            // caption width set below, so neighbouring caption boxes touch without overlapping.
            var b = IconButton(engine, screen, row[i].Name, row[i].Art, new Vector2(0.5f, 0.5f), new Vector2(-200 + 100 * i, -118), 56);
            Bind(b, controller, row[i].Operation, sounds);
            // Low enough that the focus frame around the button stays clear of it.
            var caption = Text(b, "Caption", row[i].Caption, 20, new Vector2(0.5f, 0), new Vector2(0, -26), new Vector2(100, 20));
            caption.GetComponent<Label>()!.Wrap = false;
            // Goes by position, not by name: the sound entry must stay first in the list, or the
            // controller would be given another button as its sound button.
            if (i == 0) menu.SoundButton = b;
        }
        // Element 0 is the picture for sound on, element 1 the one for sound off.
        menu.soundSprites = new[] { Art(engine, "button_sound_on"), Art(engine, "button_sound_off") };

        // Anchored to the bottom right corner and aligned right, so a longer version number grows
        // leftwards, away from the screen's edge.
        var version = Text(screen, "Version", "v" + engine.Platform.Version, 20, new Vector2(1, 0), new Vector2(-52, 14), new Vector2(80, 16));
        version.GetComponent<Label>()!.Alignment = TextAlign.Right;
        return screen;
    }

    /// <summary>
    /// Builds only the fixed frame of the level select: backdrop, strip and corner buttons. The
    /// strip starts without children; the pages that fill it have their own templates.
    /// </summary>
    private static GameObject BuildLevelSelect(GameEngine engine, GameObject root, GameObject controller, GameObject sounds, StartGame menu)
    {
        var screen = root.CreateChild("LevelSelectGUI");
        // Opaque: the main menu stays up underneath and must not show through.
        var backdrop = screen.AddComponent<Image>();
        backdrop.Stretch();
        backdrop.Sprite = Art(engine, "loading_world1");
        // The tint darkens the picture the main menu shows at full brightness, so the buttons
        // stand out and the two screens are told apart. Both colours have alpha 1, which keeps the
        // menu underneath hidden even without art.
        backdrop.Color = backdrop.Sprite != null ? new Color(0.42f, 0.47f, 0.62f, 1f) : new Color(0.1f, 0.12f, 0.25f, 1f);
        // The backdrop catches presses, so a swipe anywhere between the buttons slides the worlds.
        screen.AddComponent<WorldSwipe>().menu = menu;

        // Equal left and right offsets: moving both slides the strip without resizing it.
        var strip = screen.CreateChild("ButtonsGUI");
        var stripRect = strip.AddComponent<UiElement>();
        stripRect.Stretch();
        // Raised a little, so the world's title stays clear of the banner along the bottom.
        stripRect.OffsetMin = new Vector2(0, StripRaise);
        // Must equal the minimum offset. With both at 16 the strip moves up 16 units and keeps its
        // height; raising only this one would make it 16 units taller instead.
        stripRect.OffsetMax = new Vector2(0, StripRaise);
        menu.ButtonsGUI = strip;

        var back = IconButton(engine, screen, "BackButton", "button_back", new Vector2(0, 1), new Vector2(42, -40), 56);
        Bind(back, controller, nameof(StartGame.ShowMainMenuGUI), sounds);
        var unlock = IconButton(engine, screen, "UnlockButton", "button_unlock", new Vector2(1, 1), new Vector2(-42, -40), 56);
        // The same controller operation as the main menu's Unlock button, so a change to it
        // affects both screens.
        Bind(unlock, controller, nameof(StartGame.UnlockNextLevel), sounds);
        return screen;
    }

    /// <summary>The update dialog, hidden until the popup finds a newer version announced; over the cookies notice.</summary>
    private static UpdatePopup BuildUpdatePopup(GameEngine engine, GameObject root, GameObject sounds)
    {
        // The holder stays active while only its child panel is switched off. The popup component
        // sits on the holder, so hiding the dialog does not deactivate the component that has to
        // show it.
        var holder = root.CreateChild("UpdatePopup");
        holder.AddComponent<UiElement>().Stretch();
        var popup = holder.AddComponent<UpdatePopup>();
        var panel = holder.CreateChild("panelupdate");
        var dim = panel.AddComponent<Image>();
        dim.Stretch();
        dim.Color = Dim;
        var box = panel.CreateChild("Panel");
        var img = box.AddComponent<Image>();
        img.Sprite = Art(engine, "panel");
        img.Color = img.Sprite != null ? Color.White : Panel;
        Place(img, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 320));
        Picture(engine, box, "Icon", "button_update_small", new Vector2(0.5f, 1), new Vector2(-210, -40), new Vector2(48, 48));
        popup.title = Text(box, "Title", "", 40, new Vector2(0.5f, 1), new Vector2(20, -40), new Vector2(400, 44), Ink).GetComponent<Label>();
        popup.content = Text(box, "Content", "", 20, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(460, 140), Ink).GetComponent<Label>();
        // The two buttons sit at -110 and 110 and are 180 wide, which leaves a gap of 40 between
        // them. This one is kept in a popup field as well, since the popup may need to reach it.
        popup.ButtonLater = WideButton(engine, box, "LaterButton", "Later", new Vector2(-110, -115), new Vector2(180, 50), 20);
        Bind(popup.ButtonLater, holder, nameof(UpdatePopup.OnClicLater), sounds);
        var update = WideButton(engine, box, "UpdateButton", "Update", new Vector2(110, -115), new Vector2(180, 50), 20);
        // Both dialog buttons target the holder, where the popup component is, and not the menu
        // controller as the other screens' buttons do.
        Bind(update, holder, nameof(UpdatePopup.OnClicUpDate), sounds);
        popup.panelupdate = panel;
        // Keys and pads reach the dialog first while it is up; Escape means "later" when later is allowed.
        var scope = panel.AddComponent<FocusScope>();
        scope.DefaultButton = update.GetComponent<Button>();
        scope.CancelButton = popup.ButtonLater.GetComponent<Button>();
        // Switched off last, once the contents and focus scope are in place.
        panel.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Two layers: a dark, opaque fill on the screen object itself and the world's picture as a
    /// child above it. The screen is returned inactive.
    /// </summary>
    private static GameObject BuildLoading(GameEngine engine, GameObject root)
    {
        var screen = root.CreateChild("LoadingGUI");
        var fill = screen.AddComponent<Image>();
        fill.Stretch();
        fill.Color = new Color(0.05f, 0.06f, 0.12f, 1f);
        var picture = screen.CreateChild("Background");
        var img = picture.AddComponent<Image>();
        img.Stretch();
        img.RaycastTarget = false;
        var loading = screen.AddComponent<LoadingCanvas>();
        loading.background = picture;
        // Anchored to the bottom edge, with its height above it taken from LoadingCanvas so that
        // the layout and that component agree on the figure.
        loading.text = Text(screen, "Text", StaticStrings.loadingText, 20, new Vector2(0.5f, 0), new Vector2(0, LoadingCanvas.TextAboveBottom), new Vector2(400, 40));
        var backgrounds = new Sprite?[StartGame.WorldCount];
        // World numbers in art names start at 1 and the array at 0, so element 2 holds
        // "loading_world3". Missing pictures stay in the array as null, which keeps the other
        // worlds at their own index.
        for (int i = 0; i < backgrounds.Length; i++) backgrounds[i] = Art(engine, "loading_world" + (i + 1));
        loading.backgrounds = backgrounds;
        img.Sprite = backgrounds[0];
        // An image without a sprite would draw as a solid block; making it clear lets the dark
        // fill show instead.
        if (img.Sprite == null) img.Color = Color.Clear;
        screen.SetActive(false);
        return screen;
    }

    /// <summary>One world page: a framed picture of the world with its title, the slide buttons either side.</summary>
    private static Template WorldPage(GameObject sounds) => new("LevelSelectWorldView", page => BuildWorldPage(page, sounds));

    /// <summary>
    /// Shared by the world page and the custom page, which calls it first and then replaces parts
    /// of the result. Anything added here therefore appears on both.
    /// </summary>
    private static void BuildWorldPage(GameObject page, GameObject sounds)
    {
        // Takes the engine from the page itself, so the template needs to capture only the sounds
        // object.
        var engine = page.Engine;
        var rect = page.AddComponent<UiElement>();
        rect.SizeDelta = new Vector2(StartGame.PageWidth, UiSystem.ReferenceHeight);
        var view = page.AddComponent<LevelSelectWorldView>();

        var frame = Picture(engine, page, "Frame", "panel", new Vector2(0.5f, 0.5f), new Vector2(0, 32), new Vector2(452, 352));
        frame.GetComponent<Image>()!.Color = frame.GetComponent<Image>()!.Sprite != null ? Color.White : new Color(1f, 0.95f, 0.8f, 1f);
        // Shares the frame's centre and is 20 units smaller each way, which leaves a border of 10
        // units on every side. Move or resize the two together.
        var background = Picture(engine, page, "Background", "levelselect_world1", new Vector2(0.5f, 0.5f), new Vector2(0, 32), new Vector2(432, 332));
        view.BackgroundObject = background;
        var worlds = new Sprite?[StartGame.WorldCount];
        // Index i holds the art numbered i + 1, as for the loading pictures, and missing art
        // leaves a null in its place.
        for (int i = 0; i < worlds.Length; i++) worlds[i] = Art(engine, "levelselect_world" + (i + 1));
        view.backgroundSprites = worlds;

        var banner = Picture(engine, page, "TitleBanner", "button_wide", new Vector2(0.5f, 0.5f), new Vector2(0, -178), new Vector2(220, 50));
        // Its margins inside the banner are whole art pixels (two canvas units), so the title slides with the banner.
        view.titleObject = Text(banner, "Title", "World 1", 20, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(216, 42));

        // At 272 from the centre and 56 wide, each slide button ends 244 units out, while the
        // frame reaches 226, so 18 units stay free between them.
        view.prevButton = IconButton(engine, page, "PrevButton", "button_prev", new Vector2(0.5f, 0.5f), new Vector2(-272, 32), 56);
        Bind(view.prevButton, page, nameof(LevelSelectWorldView.PrevWorld), sounds);
        view.nextButton = IconButton(engine, page, "NextButton", "button_next_page", new Vector2(0.5f, 0.5f), new Vector2(272, 32), 56);
        Bind(view.nextButton, page, nameof(LevelSelectWorldView.NextWorld), sounds);

        view.buttonPrefab = LevelButtonTemplate(sounds);
    }

    /// <summary>A Custom page: the world page's frame and slide buttons around a list of player-made maps.</summary>
    private static Template CustomPage(GameObject sounds) => new("CustomLevelsView", page =>
    {
        var engine = page.Engine;
        // Has to run before the lines below: it adds the view component they fetch, and it would
        // overwrite the fields they change.
        BuildWorldPage(page, sounds);
        var view = page.GetComponent<LevelSelectWorldView>()!;
        // Drops the level button template just set by the shared layout; this page's entries come
        // from the custom view's own template.
        view.buttonPrefab = null;
        view.backgroundSprites = new[] { Art(engine, "levelselect_world1") };
        // Replaces the white or gold chosen by the shared layout with a dull blue, so the page
        // reuses the first world's picture without looking like that world.
        view.BackgroundObject!.GetComponent<Image>()!.Color = new Color(0.55f, 0.6f, 0.75f, 1f);
        var custom = page.AddComponent<CustomLevelsView>();
        custom.entryPrefab = CustomEntryTemplate(sounds);
        custom.emptyText = Text(page, "EmptyText", CustomLevelsView.EmptyText, 20, Centre, new Vector2(0, 90), new Vector2(380, 80));
        // The lower texts and button stay inside the picture, which spans -134 to 198: the folder
        // line covers -74 to -50 and the button -130 to -86.
        custom.folderText = Text(page, "FolderText", "", 20, Centre, new Vector2(0, -62), new Vector2(420, 24));
        custom.openFolderButton = WideButton(engine, page, "OpenFolderButton", "Open folder", new Vector2(0, -108), new Vector2(200, 44), 20);
        Bind(custom.openFolderButton, page, nameof(CustomLevelsView.OpenFolder), sounds);
    });

    private static Template CustomEntryTemplate(GameObject sounds) => new("CustomLevelButton", o =>
    {
        var engine = o.Engine;
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, "button_wide");
        img.Color = img.Sprite != null ? Color.White : ButtonFace;
        img.SizeDelta = new Vector2(200, 46);
        var button = o.AddComponent<Button>();
        var entry = o.AddComponent<CustomLevelButton>();
        // The load operation is looked up on the entry object itself, so the entry component must
        // be on the same object as the button.
        button.Bind(o, nameof(CustomLevelButton.LoadLevel));
        button.Bind(sounds, nameof(SoundsManager.PlayButtonClick));
        entry.textObject = Text(o, "Text", "", 20, Centre, new Vector2(0, 6), new Vector2(192, 18));
        entry.textObject.GetComponent<Label>()!.Wrap = false;
        entry.stars = Picture(engine, o, "Stars", "stars_3", Centre, new Vector2(0, -11), new Vector2(56, 20));
        // Element 0 is the picture for one star, so a count of n stars matches index n - 1.
        entry.starsSprites = new[] { Art(engine, "stars_1"), Art(engine, "stars_2"), Art(engine, "stars_3") };
    });

    /// <summary>
    /// Lays out each of a level button's looks at once: number, castle, stars and locked picture.
    /// The LevelButton component receives references to the parts.
    /// </summary>
    private static Template LevelButtonTemplate(GameObject sounds) => new("LevelButton", o =>
    {
        var engine = o.Engine;
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, "level_button");
        img.Color = img.Sprite != null ? Color.White : new Color(0.25f, 0.45f, 0.9f, 1f);
        img.SizeDelta = new Vector2(64, 64);
        var button = o.AddComponent<Button>();
        var level = o.AddComponent<LevelButton>();
        button.Bind(o, nameof(LevelButton.LoadLevel));
        button.Bind(sounds, nameof(SoundsManager.PlayButtonClick));

        level.textObject = Text(o, "Text", "", 20, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(64, 40));
        level.textObject.GetComponent<Label>()!.Wrap = false;
        // The castle in the upper half (art rows 4 to 16 of the button's 32), over the number or the stars.
        level.castleImage = Picture(engine, o, "Castle", "castle_icon", new Vector2(0.5f, 0.5f), new Vector2(0, 11), new Vector2(40, 26));
        // A castle level still shows its number under the castle, an art pixel clear of it.
        var number = Text(level.castleImage, LevelButton.CastleNumberName, "", 20, new Vector2(0.5f, 0.5f), new Vector2(0, -25), new Vector2(64, 20));
        // The number is a child of the castle, so it is hidden along with it. Its place counts
        // from the castle's centre: 11 - 25 = -14 on the button, so it spans -24 to -4, two units
        // below the castle's lower edge at -2.
        number.GetComponent<Label>()!.Wrap = false;
        level.castleImage.SetActive(false);
        // At the picture's own size, inside the button under the number (which moves up when stars are shown).
        level.stars = Picture(engine, o, "Stars", "stars_3", new Vector2(0.5f, 0.5f), new Vector2(0, -12), new Vector2(56, 20));
        level.lockedSprite = Art(engine, "level_button_locked");
        level.starsSprites = new[] { Art(engine, "stars_1"), Art(engine, "stars_2"), Art(engine, "stars_3") };
    });

    private static Template Toast() => new("Toast", root =>
    {
        var img = root.AddComponent<Image>();
        img.Sprite = Art(root.Engine, "panel_toast");
        img.Color = img.Sprite != null ? Color.White : ToastFill;
        // Lets presses through, so a toast does not block the buttons it covers.
        img.RaycastTarget = false;
        Place(img, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(320, 52));
        var toast = root.AddComponent<ToastController>();
        // The toast panel is dark: its message is the light, outlined text.
        toast.text = Text(root, "Text", "", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 40));
    });

    /// <summary>
    /// Adds two actions to one button, the operation and the click sound. The object passed as
    /// button must already have a Button component, which IconButton and WideButton see to.
    /// </summary>
    private static void Bind(GameObject button, GameObject target, string operation, GameObject sounds)
    {
        var b = button.GetComponent<Button>()!;
        b.Bind(target, operation);
        b.Bind(sounds, nameof(SoundsManager.PlayButtonClick));
    }

    private static GameObject Picture(GameEngine engine, GameObject parent, string name, string art, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, art);
        // Gold marks missing art in its right place and size; callers wanting another fallback set
        // the colour afterwards, as the logo and the page frame do.
        img.Color = img.Sprite != null ? Color.White : Gold;
        // Pictures are decoration, so presses go to whatever lies beneath them. Use IconButton or
        // WideButton for something that has to be pressed.
        img.RaycastTarget = false;
        Place(img, anchor, position, size);
        return o;
    }

    /// <summary>
    /// The frames run 0, 1, 2, 3, 2, 1, so the loop swells and shrinks without a jump and without
    /// showing either end frame twice. Frames whose art is missing are left out.
    /// </summary>
    private static void Effect(GameEngine engine, GameObject parent, string name, Vector2 position, float size)
    {
        var o = Picture(engine, parent, name, "menu_effect_0", new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var frames = new List<Sprite>();
        foreach (var n in new[] { 0, 1, 2, 3, 2, 1 })
            if (Art(engine, "menu_effect_" + n) is { } s) frames.Add(s);
        var animator = o.AddComponent<SpriteAnimator>();
        var clip = new AnimationClip(MenuEffect.StateName, loop: true);
        if (frames.Count > 0) clip.AddFrames(frames, 12f);
        // The state is added even when no frame was found, so its name still exists on the
        // animator, only with an empty clip.
        animator.AddState(MenuEffect.StateName, clip);
        o.AddComponent<MenuEffect>();
    }

    /// <summary>
    /// Leaves the button without an action; the caller binds one. Unlike Picture it does not turn
    /// RaycastTarget off, since the image is what receives the press.
    /// </summary>
    private static GameObject IconButton(GameEngine engine, GameObject parent, string name, string art, Vector2 anchor, Vector2 position, float size)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, art);
        img.Color = img.Sprite != null ? Color.White : ButtonFace;
        Place(img, anchor, position, new Vector2(size, size));
        o.AddComponent<Button>();
        return o;
    }

    private static GameObject WideButton(GameEngine engine, GameObject parent, string name, string caption, Vector2 position, Vector2 size, float fontSize)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, "button_wide");
        img.Color = img.Sprite != null ? Color.White : ButtonFace;
        Place(img, new Vector2(0.5f, 0.5f), position, size);
        o.AddComponent<Button>();
        // The caption box has the button's full size and is raised by two units, one art pixel.
        // Text is kept on one line, so a long caption needs a wider button or a smaller font size.
        var label = Text(o, "Caption", caption, fontSize, new Vector2(0.5f, 0.5f), new Vector2(0, 2), size);
        label.GetComponent<Label>()!.Wrap = false;
        return o;
    }
}
