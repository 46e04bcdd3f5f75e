using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using static Hopscape.Game.Interface.UiKit;

namespace Hopscape.Game.Interface;

/// <summary>
/// What a player must know and the log alone would hide: a level that could not be loaded (an error
/// panel with the reason and a way back to the menu) and progress that is not being saved (a line
/// along the top of every screen). It sits on its own canvas above every other screen.
/// </summary>
public sealed class ProblemPanel : Component
{
    public const string ObjectName = "ProblemCanvas";
    // Above the full-screen ads and the consent form: the notice must stay in sight on every screen.
    public const int CanvasOrder = 2000;
    // Text sizes are whole art pixels on the interface canvas (20 canvas units a font pixel), so what is
    // laid out is what is drawn.
    public const string Title = "CANNOT PLAY THIS LEVEL";

    public GameObject? ErrorGUI;
    public Label? MessageText;
    public GameObject? NoticeText;
    public Label? ButtonText;
    public const string MenuCaption = "Menu";
    /// <summary>A player's own map leads back to the Custom page it was chosen from.</summary>
    public const string BackCaption = "Back";

    /// <summary>The reason shown on the panel, or null while it is hidden.</summary>
    public string? Shown { get; private set; }

    /// <summary>Builds the canvas with the panel hidden and, when the store does not save, the notice line.</summary>
    public static ProblemPanel Build(GameEngine engine)
    {
        var root = engine.CreateObject(ObjectName);
        var canvas = root.AddComponent<Canvas>();
        canvas.Stretch();
        canvas.SortingOrder = CanvasOrder;
        var panel = root.AddComponent<ProblemPanel>();

        string? notice = engine.Prefs.ReadOnlyNotice;
        panel.NoticeText = Text(root, "NoticeText", notice ?? "", 20, new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(780, 22), Gold);
        panel.NoticeText.GetComponent<Label>()!.Shadow = true;
        panel.NoticeText.SetActive(notice != null);

        var screen = root.CreateChild("ErrorGUI");
        var dim = screen.AddComponent<Image>();
        dim.Stretch();
        dim.Color = Dim;
        var box = screen.CreateChild("Panel").AddComponent<Image>();
        box.Sprite = Art(engine, "panel");
        box.Color = box.Sprite != null ? Color.White : Panel;
        box.RaycastTarget = false;
        Place(box, Centre, Vector2.Zero, new Vector2(600, 300));
        Text(box.GameObject, "Title", Title, 40, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(560, 44), Ink);
        panel.MessageText = Text(box.GameObject, "MessageText", "", 20, Centre, new Vector2(0, 6), new Vector2(540, 140), Ink).GetComponent<Label>();

        var button = box.GameObject.CreateChild("MenuButton");
        var face = button.AddComponent<Image>();
        face.Sprite = Art(engine, "button_wide");
        face.Color = face.Sprite != null ? Color.White : ButtonFace;
        Place(face, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(200, 56));
        var back = button.AddComponent<Button>();
        back.OnClick = panel.BackToMenu;
        var keys = screen.AddComponent<FocusScope>();
        keys.DefaultButton = back;
        keys.CancelButton = back;
        panel.ButtonText = Text(button, "Caption", MenuCaption, 20, Centre, new Vector2(0, 2), new Vector2(200, 22)).GetComponent<Label>();

        panel.ErrorGUI = screen;
        screen.SetActive(false);
        return panel;
    }

    /// <summary>Shows why the level cannot be played; the game behind it stays still.</summary>
    public void ShowError(string message)
    {
        Shown = message;
        if (MessageText != null) MessageText.Text = message;
        if (ButtonText != null) ButtonText.Text = GameManager.Instance.customLevelPath != null ? BackCaption : MenuCaption;
        ErrorGUI?.SetActive(true);
        if (GameManager.Instance.gameMenusController is { IsDestroyed: false } menus)
        {
            // The screens below must not open over the panel (pause, get-ready).
            menus.GUIActive = true;
            menus.MainGUI?.SetActive(false);
        }
    }

    public void BackToMenu()
    {
        Time.TimeScale = 1;
        Engine.Scenes.Load(GameMenusController.MenuSceneName);
    }

    /// <summary>The panel of the running scene, or null when it has none.</summary>
    public static ProblemPanel? Find(GameEngine engine) => engine.Find(ObjectName)?.GetComponent<ProblemPanel>();
}
