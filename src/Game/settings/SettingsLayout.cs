/*
 * Builds the settings screen's object tree and hands its pieces to SettingsGUIController, which
 * does the work once the screen runs. Build makes the panel, then one tab and one page per name,
 * fills the pages through the four page builders, adds the capture prompt, and returns the
 * controller with the screen hidden. Rows are created with empty captions and registered through
 * AddSlider, AddChoice or AddBinding; the controller's Refresh writes the current values into
 * them. The two classes are also tied by child names such as "Fill", "Caption" and the "Slider"
 * and "Value" endings, which the controller looks up. Screen, Box, WideButton and IconButton are
 * public so that other dialogs can be put together from the same pieces.
 */
using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Presentation;
using static Hopscape.Game.Interface.UiKit;

namespace Hopscape.Game.Settings;

/// <summary>
/// The settings screen on the 800 x 480 canvas, in the look of the game's other panels: four tabs
/// (sound, display, controls, assist) over one page of rows each, a close button, and the prompt shown
/// while a key is being captured. The same screen serves the menu and the pause screen.
/// </summary>
public static class SettingsLayout
{
    public const string ScreenName = "SettingsGUI";
    /// <summary>
    /// The order matters: Build fills pages by fixed index, 0 for sound to 3 for assist, so a name
    /// moved here would head the wrong page, and a fifth name would get an empty page until a
    /// builder is called for it.
    /// </summary>
    public static readonly string[] TabNames = { "Sound", "Display", "Controls", "Assist" };
    private static readonly Color Track = new(0.45f, 0.3f, 0.2f, 1f);
    private const float RowTop = 78f, RowStep = 44f;

    /// <summary>
    /// Leaves the screen inactive; the controller's Open shows it and selects the tab. With null
    /// sounds the buttons are built without a click sound.
    /// </summary>
    public static SettingsGUIController Build(GameEngine engine, GameObject root, GameObject? sounds)
    {
        var screen = Screen(root, ScreenName);
        var box = Box(engine, screen, new Vector2(680, 440));
        var c = screen.AddComponent<SettingsGUIController>();
        c.gui = screen;
        Text(box, "Title", "SETTINGS", 40, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(300, 36), Ink);
        // Its focus frame stays on the panel and clear of the last tab's caption.
        var close = IconButton(engine, box, "CloseButton", "button_close_small", new Vector2(1, 1), new Vector2(-36, -36), 48, sounds);
        close.GetComponent<Button>()!.OnClick = c.Close;
        c.closeButton = close;

        for (int t = 0; t < TabNames.Length; t++)
        {
            // Each handler needs its own copy, because a for loop has one variable shared by every
            // lambda. Capturing t would leave all four tabs calling ShowTab(4), which clamps to 3
            // and shows the last page.
            int tab = t;
            // Centres fall at -231, -77, 77 and 231; at 146 wide that leaves a gap of 8 between
            // tabs.
            var b = WideButton(engine, box, "Tab" + TabNames[t], TabNames[t], new Vector2(-231 + 154 * t, 140), new Vector2(146, 38), sounds, 20);
            b.GetComponent<Button>()!.OnClick = () => c.ShowTab(tab);
            c.tabs.Add(b);
            var page = box.CreateChild("Page" + TabNames[t]);
            // Stretched over the panel, the page shares its centre, so row positions are measured
            // from the middle of the panel just as the tabs' are.
            page.AddComponent<UiElement>().Stretch();
            c.pages.Add(page);
        }

        BuildSound(engine, c, c.pages[0], sounds);
        BuildDisplay(engine, c, c.pages[1], sounds);
        BuildControls(engine, c, c.pages[2], sounds);
        BuildAssist(engine, c, c.pages[3], sounds);

        // A second full-window screen inside the first, so its dimmer covers the panel and keeps
        // presses off the rows while a key is awaited. BeginCapture sets both texts before showing
        // it.
        var prompt = Screen(screen, "CapturePrompt");
        var pbox = Box(engine, prompt, new Vector2(460, 170));
        c.promptText = Text(pbox, "Text", "", 20, new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(430, 60), Ink);
        c.promptHint = Text(pbox, "Hint", "Escape cancels", 20, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(430, 24), Ink);
        prompt.SetActive(false);
        c.prompt = prompt;

        screen.SetActive(false);
        return c;
    }

    /// <summary>
    /// Row centres run downwards from 78 in steps of 44: row 0 is at 78, row 1 at 34 and row 4 at
    /// -98.
    /// </summary>
    private static float RowY(int row) => RowTop - RowStep * row;

    private static void BuildSound(GameEngine engine, SettingsGUIController c, GameObject page, GameObject? sounds)
    {
        c.AddSlider(page, Slider(engine, page, "MusicVolume", "Music volume", RowY(0)), SettingsGUIController.Setting.MusicVolume);
        c.AddSlider(page, Slider(engine, page, "EffectsVolume", "Effects volume", RowY(1)), SettingsGUIController.Setting.EffectsVolume);
        c.AddChoice(page, Choice(engine, page, "Sound", "Sound", RowY(2), sounds), SettingsGUIController.Setting.Sound);
    }

    private static void BuildDisplay(GameEngine engine, SettingsGUIController c, GameObject page, GameObject? sounds)
    {
        c.AddChoice(page, Choice(engine, page, "Fullscreen", "Full screen", RowY(0), sounds), SettingsGUIController.Setting.Fullscreen);
        c.AddChoice(page, Choice(engine, page, "WindowSize", "Window size", RowY(1), sounds), SettingsGUIController.Setting.WindowSize);
        c.AddChoice(page, Choice(engine, page, "VSync", "Vsync", RowY(2), sounds), SettingsGUIController.Setting.VSync);
        c.AddChoice(page, Choice(engine, page, "Scaling", "Picture", RowY(3), sounds), SettingsGUIController.Setting.Scaling);
        c.AddChoice(page, Choice(engine, page, "Ghosts", "Ghost of best run", RowY(4), sounds), SettingsGUIController.Setting.Ghosts);
    }

    private static void BuildAssist(GameEngine engine, SettingsGUIController c, GameObject page, GameObject? sounds)
    {
        c.AddChoice(page, Choice(engine, page, "GameSpeed", "Game speed", RowY(0), sounds), SettingsGUIController.Setting.GameSpeed);
        c.AddChoice(page, Choice(engine, page, "InfiniteTime", "Infinite time", RowY(1), sounds), SettingsGUIController.Setting.InfiniteTime);
        c.AddChoice(page, Choice(engine, page, "Invincible", "Invincibility", RowY(2), sounds), SettingsGUIController.Setting.Invincible);
        c.AddChoice(page, Choice(engine, page, "SkipLevel", "Skip level button", RowY(3), sounds), SettingsGUIController.Setting.SkipLevel);
        Text(page, "Note", "Assisted finishes are marked on the level select", 20, new Vector2(0.5f, 0.5f), new Vector2(0, RowY(4) - 2), new Vector2(600, 20), Ink);
    }

    private static void BuildControls(GameEngine engine, SettingsGUIController c, GameObject page, GameObject? sounds)
    {
        // Eight rows and the reset button fill the page from the heads to the panel's rim, a small gap between rows.
        const float top = 92f, step = 32f, rowHeight = 30f;
        // The heads stand a little higher than the rows' spacing, clear of the first row's focus frame.
        Text(page, "HeadKeyboard", "Keyboard", 20, new Vector2(0.5f, 0.5f), new Vector2(10, top + 8), new Vector2(200, 20), Ink);
        Text(page, "HeadPad", "Gamepad", 20, new Vector2(0.5f, 0.5f), new Vector2(220, top + 8), new Vector2(200, 20), Ink);
        // Count serves as the number of actions, so the loop relies on the values before it
        // running from 0 without gaps.
        int count = (int)Engine.Input.InputAction.Count;
        for (int a = 0; a < count; a++)
        {
            var action = (Engine.Input.InputAction)a;
            float y = top - 22 - step * a;
            var label = Text(page, "Action" + action, Engine.Input.InputBindings.ActionName(action), 20, new Vector2(0.5f, 0.5f), new Vector2(-205, y), new Vector2(200, 22), Ink);
            label.GetComponent<Label>()!.Alignment = TextAlign.Left;
            // Both buttons are direct children of the page at the same y, which the controller's
            // TabMove relies on: Up from either one in the top row returns to the tab.
            var key = WideButton(engine, page, "Key" + action, "", new Vector2(10, y), new Vector2(200, rowHeight), sounds, 20);
            var pad = WideButton(engine, page, "Pad" + action, "", new Vector2(220, y), new Vector2(200, rowHeight), sounds, 20);
            c.AddBinding(action, key, pad);
        }
        // Placed 36 below the last row: with eight rows that row is at 92 - 22 - 224 = -154 and
        // the button at -190, its lower edge at -206 inside a panel that ends at -220. A ninth row
        // would push it past the rim.
        var reset = WideButton(engine, page, "ResetButton", "Reset to defaults", new Vector2(0, top - 22 - step * (count - 1) - 36), new Vector2(260, 32), sounds, 20);
        reset.GetComponent<Button>()!.OnClick = c.ResetBindings;
        c.resetButton = reset;
    }

    /// <summary>A row's name on the left and its value button on the right.</summary>
    private static GameObject Choice(GameEngine engine, GameObject page, string name, string caption, float y, GameObject? sounds)
    {
        RowLabel(page, name, caption, y);
        return WideButton(engine, page, name + "Button", "", new Vector2(140, y), new Vector2(260, 38), sounds, 20);
    }

    /// <summary>
    /// Returns the track, which is the object the controller keeps as the row's button. The
    /// "Slider" ending is needed: AddSlider swaps it for "Value" to find the percentage text, so
    /// "MusicVolumeSlider" leads to "MusicVolumeValue".
    /// </summary>
    private static GameObject Slider(GameEngine engine, GameObject page, string name, string caption, float y)
    {
        RowLabel(page, name, caption, y);
        var o = page.CreateChild(name + "Slider");
        var img = o.AddComponent<Image>();
        img.Color = Track;
        // The track and its value together span the value buttons' width on the other rows, edge to edge.
        Place(img, Centre, new Vector2(105, y), new Vector2(190, 18));
        // The button lets the track take focus, and the controller's OnMove matches it to its row
        // so that Left and Right step the volume.
        o.AddComponent<Button>();
        var fill = o.CreateChild("Fill");
        var f = fill.AddComponent<Image>();
        f.Color = Gold;
        // Presses on the filled part must reach the track behind it.
        f.RaycastTarget = false;
        f.AnchorMin = new Vector2(0, 0);
        // Only a starting value: Refresh sets the right anchor to the volume over 100. As
        // SizeDelta is zero the fill is exactly the anchored span, so 40% covers 76 of the track's
        // 190 units.
        f.AnchorMax = new Vector2(1, 1);
        f.Pivot = new Vector2(0, 0.5f);
        f.SizeDelta = Vector2.Zero;
        var value = Text(page, name + "Value", "", 20, Centre, new Vector2(235, y), new Vector2(70, 30), Ink);
        value.GetComponent<Label>()!.Alignment = TextAlign.Right;
        // Must be added before the track is returned, as AddSlider looks for it at once to connect
        // pointer input to SetVolume and silently skips the hookup if it is absent.
        o.AddComponent<SettingsSlider>();
        return o;
    }

    private static void RowLabel(GameObject page, string name, string caption, float y)
    {
        // Spans -300 to -40, which leaves 50 units before the value column starts at 10.
        var label = Text(page, name + "Label", caption, 20, Centre, new Vector2(-170, y), new Vector2(260, 30), Ink);
        label.GetComponent<Label>()!.Alignment = TextAlign.Left;
    }

    // ---- pieces shared with the quit dialog ----

    /// <summary>A full-window screen that dims what is under it and takes every press.</summary>
    public static GameObject Screen(GameObject parent, string name)
    {
        var screen = parent.CreateChild(name);
        var dim = screen.AddComponent<Image>();
        dim.Stretch();
        dim.Color = Dim;
        dim.RaycastTarget = true;
        return screen;
    }

    public static GameObject Box(GameEngine engine, GameObject parent, Vector2 size)
    {
        var o = parent.CreateChild("Panel");
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, "panel");
        // White leaves the art's own colours untinted; without a sprite the image falls back to a
        // flat panel colour, so the screen still works.
        img.Color = img.Sprite != null ? Color.White : Panel;
        Place(img, Centre, Vector2.Zero, size);
        return o;
    }

    public static GameObject WideButton(GameEngine engine, GameObject parent, string name, string caption, Vector2 position, Vector2 size, GameObject? sounds, float fontSize = 20)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, "button_wide");
        img.Color = img.Sprite != null ? Color.White : ButtonFace;
        Place(img, Centre, position, size);
        var b = o.AddComponent<Button>();
        // The handler is bound by name, and nameof makes a rename of the method show up when
        // compiling.
        if (sounds != null) b.Bind(sounds, nameof(SoundsManager.PlayButtonClick));
        // The controller finds this child by the name "Caption" to write a row's value, so
        // renaming it would leave the choice and binding buttons blank.
        var label = Text(o, "Caption", caption, fontSize, Centre, new Vector2(0, -2), size);
        label.GetComponent<Label>()!.Wrap = false;
        return o;
    }

    public static GameObject IconButton(GameEngine engine, GameObject parent, string name, string art, Vector2 anchor, Vector2 position, float size, GameObject? sounds)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>();
        img.Sprite = Art(engine, art);
        img.Color = img.Sprite != null ? Color.White : ButtonFace;
        Place(img, anchor, position, new Vector2(size, size));
        var b = o.AddComponent<Button>();
        if (sounds != null) b.Bind(sounds, nameof(SoundsManager.PlayButtonClick));
        return o;
    }
}
