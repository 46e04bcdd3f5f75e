using System.Numerics;
using Hopscape.Engine.Input;
using Hopscape.Engine.Objects;
using Hopscape.Engine.UI;
using Hopscape.Game.Core;
using Hopscape.Game.Interface;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Autoplay;

/// <summary>
/// A demo: a level played by the <see cref="AutoplayDriver"/> with "DEMO" over it, on an object that outlives the
/// scene loads it makes. It plays from the menu into "GameScene" and back; any key, click, touch or pad button,
/// the end of the level (a finish, a death) or the level's failure to load ends it. While it runs the progress
/// store only pretends to write, and it takes back whatever changed, so coins, scores and unlocks stay as they were.
/// </summary>
public sealed class DemoPlay : Component
{
    public const string ObjectName = "Demo";
    public const string Caption = "DEMO";
    /// <summary>Frames after the start in which input is not yet read: the press that was idle's end is long gone.</summary>
    private const int Settle = 2;

    public int level = 1;
    public bool ending;

    private readonly AutoplayDriver driver = new();
    private Action<RawInput, long>? previousFilter;
    private int frames;
    private bool sceneLoaded;

    /// <summary>Starts a demo of <paramref name="level"/>: the store goes into scratch and "GameScene" loads.</summary>
    public static DemoPlay Start(Engine.GameEngine engine, int level)
    {
        var o = engine.CreateObject(ObjectName);
        o.SurvivesSceneLoads = true;
        var demo = o.AddComponent<DemoPlay>();
        demo.level = level;
        var canvas = o.CreateChild("DemoCanvas");
        canvas.AddComponent<Canvas>().Stretch();
        canvas.GetComponent<Canvas>()!.SortingOrder = 500;
        UiKit.PlatedText(canvas, "DemoText", Caption, 40, new Vector2(0.5f, 1f), new Vector2(0, -74), new Vector2(118, 44), Hopscape.Engine.Graphics.Color.White);
        // As a level button does: the menu's banner does not stay over the level.
        Menus.StartGame.AskAdvertising(engine, "HideBanner");
        engine.Prefs.BeginScratch();
        var gm = GameManager.Instance;
        gm.Reset();
        gm.CurrentLevel = level;
        engine.Scenes.Load(GameScene.Name);
        return demo;
    }

    public override void OnStart()
    {
        previousFilter = Input.Filter;
        Input.Filter = Filter;
    }

    private void Filter(RawInput raw, long frame)
    {
        previousFilter?.Invoke(raw, frame);
        if (ending) return;
        frames++;
        if (frames > Settle && AnyInput(raw))
        {
            End();
            return;
        }
        if (Engine.Scenes.Active.Name != GameScene.Name) return;
        sceneLoaded = true;
        driver.Decide(Engine, frame);
        foreach (var k in AutoplayDriver.Played) raw.KeysDown[(int)k] |= driver.Held[(int)k];
    }

    private static bool AnyInput(RawInput raw)
    {
        if (raw.PointerDown || raw.Touches.Count > 0) return true;
        foreach (bool k in raw.KeysDown) if (k) return true;
        foreach (bool b in raw.PadButtonsDown) if (b) return true;
        return false;
    }

    public override void OnUpdate()
    {
        if (ending || !sceneLoaded || Engine.Scenes.Active.Name != GameScene.Name) return;
        var gm = GameManager.Instance;
        var menus = gm.gameMenusController;
        var player = gm.playerController;
        bool shown(GameObject? screen) => screen is { IsDestroyed: false, ActiveInHierarchy: true };
        // A demo ends with its level: at the finish screen, at a death, or when the map would not load.
        if (menus == null || shown(menus.LevelFinishGUI) || shown(menus.TimeoutGUI) || (player is { IsDestroyed: false, isDead: true })
            || GameBoot.LevelLoadError(Engine) != null)
            End();
    }

    /// <summary>Back to the menu, with the store as it was before the demo.</summary>
    public void End()
    {
        if (ending) return;
        ending = true;
        if (Input.Filter == Filter) Input.Filter = previousFilter;
        Engine.Prefs.EndScratch();
        var gm = GameManager.Instance;
        gm.Reset();
        gm.coins = new Prefs(Engine.Prefs).Coins;
        Time.TimeScale = 1;
        Engine.Scenes.Load(MenuScene.Name);
        Destroy(GameObject);
    }

    public override void OnDestroyed()
    {
        if (!ending && Input.Filter == Filter) Input.Filter = previousFilter;
        Engine.Prefs.EndScratch();
    }
}
