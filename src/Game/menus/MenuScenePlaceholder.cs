using System.Globalization;
using System.Numerics;
using Hopscape.Engine;
using Hopscape.Engine.Graphics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// Stands in for the main menu until the level select exists, so that the game's menu buttons lead
/// somewhere: it does what the menu's start must do for the rest of the game (time runs, the frame
/// rate is asked for) and offers to play the current level again.
/// </summary>
public sealed class MenuScenePlaceholder : Component
{
    public const string SceneName = "MenuScene";

    public override void OnStart()
    {
        Time.TimeScale = 1;
        Engine.Platform.TargetFrameRate = StaticStrings.TargetFrameRate;
    }

    public override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) Play();
    }

    public void Play() => Engine.Scenes.Load(GameMenusController.GameSceneName);

    public static void Build(GameEngine engine)
    {
        var root = engine.CreateObject("MenuGUI");
        var canvas = root.AddComponent<Canvas>();
        canvas.Stretch();
        var back = root.CreateChild("Backdrop").AddComponent<Image>();
        back.Stretch();
        back.RaycastTarget = false;
        back.Color = new Color(0.16f, 0.2f, 0.42f, 1f);
        root.AddComponent<MenuScenePlaceholder>();

        Text(root, "Title", "HOPSCAPE", 44, new Vector2(0, 90), new Vector2(600, 60));
        string level = GameManager.Instance.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        Text(root, "Hint", "Level " + level + "\nSpace or click PLAY", 20, new Vector2(0, 10), new Vector2(600, 60));

        var button = root.CreateChild("PlayButton");
        var img = button.AddComponent<Image>();
        img.Sprite = engine.Graphics.Sprites.TryGet("button_wide", out var s) ? s : null;
        img.Color = img.Sprite != null ? Color.White : new Color(0.95f, 0.62f, 0.15f, 1f);
        Place(img, new Vector2(0, -80), new Vector2(220, 56));
        button.AddComponent<Button>().Bind(root, nameof(Play));
        Text(button, "Caption", "PLAY", 22, Vector2.Zero, new Vector2(220, 56));
    }

    private static void Text(GameObject parent, string name, string text, float size, Vector2 position, Vector2 rect)
    {
        var o = parent.CreateChild(name);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Alignment = TextAlign.Center;
        Place(label, position, rect);
    }

    private static void Place(UiElement e, Vector2 position, Vector2 size)
    {
        e.AnchorMin = e.AnchorMax = e.Pivot = new Vector2(0.5f, 0.5f);
        e.AnchoredPosition = position;
        e.SizeDelta = size;
    }
}
