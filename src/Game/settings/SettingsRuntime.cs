using System.Runtime.CompilerServices;
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using Hopscape.Game.Scenes;

namespace Hopscape.Game.Settings;

/// <summary>
/// Puts the stored settings into effect: once when the game boots (so a run started straight in a level
/// honours them as the menu does), and again whenever the settings screen changes one.
/// </summary>
public static class SettingsRuntime
{
    private static readonly ConditionalWeakTable<GameEngine, GameSettings> settings = new();

    /// <summary>The one settings view of an engine (so a damaged value is reported once, not on every read).</summary>
    public static GameSettings Of(GameEngine engine) => settings.GetValue(engine, e => new GameSettings(e.Prefs, e.Log));

    /// <param name="displayFromCommandLine">--fullscreen or --window was given: the stored display set-up waits for another run.</param>
    public static void Boot(GameEngine engine, bool displayFromCommandLine)
    {
        var s = Of(engine);
        ApplySound(engine);
        s.LoadBindings(engine.Input.Bindings);
        engine.Input.Bindings.Changed += () => s.SaveBindings(engine.Input.Bindings);
        if (!displayFromCommandLine) ApplyDisplay(engine);
        engine.SceneLoaded += scene => ApplyGameSpeed(engine, scene.Name);
        // F11 and Alt+Enter switch full screen inside the window itself; the choice is kept like the screen's.
        bool wasFullscreen = engine.Backend.Fullscreen;
        engine.FrameDrawn += () =>
        {
            // Pads are looked for every frame; say when one comes or goes, so a player can see it was seen.
            if (engine.Input.PadConnectionChanged)
                engine.Log.Info(engine.Input.PadConnected ? "a gamepad is connected" : "the gamepad was disconnected");
            bool now = engine.Backend.Fullscreen;
            if (now == wasFullscreen) return;
            wasFullscreen = now;
            if (s.Fullscreen != now) s.Fullscreen = now;
        };
    }

    /// <summary>Bus volumes, and the master mute of the menu's sound switch.</summary>
    public static void ApplySound(GameEngine engine)
    {
        var s = Of(engine);
        engine.Audio.SetBusVolume(AudioBus.Music, s.MusicVolume / 100f);
        engine.Audio.SetBusVolume(AudioBus.Effects, s.EffectsVolume / 100f);
        engine.Audio.GlobalVolume = s.SoundOff ? 0f : 1f;
    }

    public static void ApplyDisplay(GameEngine engine)
    {
        var s = Of(engine);
        var backend = engine.Backend;
        backend.SetVSync(s.VSync);
        if (s.Fullscreen)
        {
            if (!backend.Fullscreen) backend.Fullscreen = true;
            return;
        }
        if (backend.Fullscreen) backend.Fullscreen = false;
        var (w, h) = WindowSize(engine, s.WindowSize);
        backend.SetWindowSize(w, h);
    }

    public static (int Width, int Height) WindowSize(GameEngine engine, int preset)
    {
        if (preset >= 0 && preset < GameSettings.WindowPresets.Length) return GameSettings.WindowPresets[preset];
        var d = engine.Backend.DesktopSize;
        return ((int)d.X, (int)d.Y);
    }

    /// <summary>The assist speed slows the levels only; menus and their slides run at full speed.</summary>
    public static void ApplyGameSpeed(GameEngine engine, string sceneName) =>
        engine.Time.GameSpeed = sceneName == GameScene.Name ? Of(engine).GameSpeed / 100f : 1f;
}
