using Hopscape.Engine.Objects;
using Hopscape.Game.Autoplay;
using Hopscape.Game.Core;
using Hopscape.Game.Settings;

namespace Hopscape.Game.Menus;

/// <summary>
/// Watches the main menu: once it has sat untouched for <see cref="IdleSeconds"/> of real time with nothing
/// else open over it, a demo of an unlocked level starts (<see cref="DemoPlay"/>), a different one each time.
/// </summary>
public sealed class DemoMode : Component
{
    public const float IdleSeconds = 30f;

    public StartGame? menu;
    public float idle;

    /// <summary>Demos shown in this process; the next one plays the next unlocked level.</summary>
    private static int shown;

    public override void OnUpdate()
    {
        var raw = Input.Raw;
        bool touched = raw.PointerDown || raw.Touches.Count > 0 || raw.PadLeftStick.LengthSquared() > 0.04f
            || Array.IndexOf(raw.KeysDown, true) >= 0 || Array.IndexOf(raw.PadButtonsDown, true) >= 0;
        if (touched || !MainMenuAlone())
        {
            idle = 0;
            return;
        }
        idle += Time.UnscaledDeltaTime;
        if (idle < IdleSeconds || Engine.Find(DemoPlay.ObjectName) != null) return;
        idle = 0;
        int max = Math.Clamp(new Prefs(Engine.Prefs).MaxUnlockedLevel, 1, StaticStrings.LevelsCount);
        int level = 1 + shown++ % max;
        DemoPlay.Start(Engine, level);
    }

    private bool MainMenuAlone()
    {
        if (menu == null || Input.IsCaptured) return false;
        static bool open(GameObject? o) => o is { IsDestroyed: false, ActiveInHierarchy: true };
        var cookies = menu.CookiesGUI?.GetComponent<CookiesGUIController>()?.gui ?? menu.CookiesGUI;
        return open(menu.MenuGUI) && !open(menu.LevelSelectGUI) && !open(cookies) && !open(menu.LoadingGUI)
            && !open(Engine.Find(SettingsLayout.ScreenName)) && !open(Engine.Find("panelupdate"));
    }
}
