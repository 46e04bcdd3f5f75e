/*
 * Checks that settings written in one run are in force in the next, and that damaged stored values
 * fall back to defaults. Boot starts a headless game on a data folder shared by the boots of one
 * test; a test writes through the first engine, disposes it and reads through a second. Error
 * lines from both runs gather in errors. GameManager is reached through a shared static instance,
 * so it is reset before each boot and again in Dispose.
 */
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Input;
using Hopscape.Game.Core;
using Hopscape.Game.Settings;
using Hopscape.Game.Tests.Harness;

namespace Hopscape.Game.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each test a folder
    /// of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hopscape-opts-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = new();

    public void Dispose()
    {
        GameManager.Instance.RestoreCreationValues();
        // A folder that does not exist raises DirectoryNotFoundException, which is an IOException,
        // so that case passes here as well.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A booted game on the data folder, as the app makes one: stored settings are in effect.</summary>
    private (GameEngine Engine, HeadlessBackend Backend) Boot(int? level = null)
    {
        GameManager.Instance.RestoreCreationValues();
        var backend = new HeadlessBackend();
        var engine = new GameEngine(backend, new EngineOptions { ContentRoot = Paths.Content, DataDir = dir });
        // Hooked up before Register and Start, so that errors logged while the settings load are
        // caught too.
        engine.Log.LineWritten += (line, isError) => { if (isError) errors.Add(line); };
        var options = new GameBootOptions { MapsDir = Paths.FixtureMaps, Level = level };
        GameBoot.Register(engine, options);
        engine.Start(GameBoot.FirstScene(options));
        return (engine, backend);
    }

    [Fact]
    public void Every_setting_survives_a_restart_and_is_in_effect_in_a_run_started_in_a_level()
    {
        var (engine, _) = Boot();
        using (engine)
        {
            var s = SettingsRuntime.Of(engine);
            s.MusicVolume = 40;
            s.EffectsVolume = 73;    // sliders move in tens
            s.SoundOff = true;
            s.Fullscreen = true;
            s.WindowSize = 2;
            s.VSync = false;
            s.GameSpeed = 60;
            s.InfiniteTime = true;
            s.Invincible = true;
            engine.Input.Bindings.BindKey(InputAction.Jump, Key.W);
            engine.Input.Bindings.BindPad(InputAction.RunShoot, PadButton.B);
        }

        var (again, _) = Boot(level: 1);
        using (again)
        {
            again.RunFrame();
            var s = SettingsRuntime.Of(again);
            // The effects volume set as 73 comes back as 70, and further down as a bus volume of
            // 0.7.
            Assert.Equal((40, 70, true, true, 2, false), (s.MusicVolume, s.EffectsVolume, s.SoundOff, s.Fullscreen, s.WindowSize, s.VSync));
            Assert.Equal((60, true, true, true), (s.GameSpeed, s.InfiniteTime, s.Invincible, s.AssistActive));
            Assert.Equal(Key.W, again.Input.Bindings.KeyFor(InputAction.Jump));
            // Jump moved to W, not to a key RunShoot held, so no swap took place and RunShoot
            // keeps its Z.
            Assert.Equal(Key.Z, again.Input.Bindings.KeyFor(InputAction.RunShoot));
            Assert.Equal(PadButton.B, again.Input.Bindings.PadFor(InputAction.RunShoot));
            // The level run never saw the menu, which is what used to apply the stored sound switch.
            Assert.Equal(0f, again.Audio.GlobalVolume);
            Assert.Equal(0.4f, again.Audio.GetBusVolume(AudioBus.Music), 4);
            Assert.Equal(0.7f, again.Audio.GetBusVolume(AudioBus.Effects), 4);
            Assert.Equal(0.6f, again.Time.GameSpeed, 4);
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void Damaged_values_read_as_their_defaults_with_one_log_line_each_and_stay_stored()
    {
        var (engine, _) = Boot();
        using (engine)
        {
            // Written past SettingsRuntime, straight into the store: text where a number belongs,
            // a volume above 100, a speed and a switch value that are not accepted, and a key list
            // that names Left twice and has seven entries, not eight.
            var store = engine.Prefs;
            store.SetString(GameSettings.MusicVolumeKey, "loud");
            store.SetInt(GameSettings.EffectsVolumeKey, 250);
            store.SetInt(GameSettings.GameSpeedKey, 70);
            store.SetInt(GameSettings.VSyncKey, -1);
            store.SetString(GameSettings.KeysKey, "Left,Left,Down,Space,Z,P,Escape");
        }

        var (again, _) = Boot();
        using (again)
        {
            var s = SettingsRuntime.Of(again);
            // The second pass reads the same values again, so the count of five below also shows
            // that a repeated read logs nothing more.
            for (int i = 0; i < 2; i++)
            {
                Assert.Equal((100, 100, 100, true), (s.MusicVolume, s.EffectsVolume, s.GameSpeed, s.VSync));
                Assert.True(again.Input.Bindings.IsDefault);
            }
            Assert.Equal(1f, again.Audio.GetBusVolume(AudioBus.Music));
            Assert.Equal("loud", again.Prefs.GetString(GameSettings.MusicVolumeKey));
        }
        Assert.Equal(5, errors.Count);
        Assert.Contains(errors, e => e.Contains(GameSettings.MusicVolumeKey) && e.Contains("\"loud\"") && e.Contains("using 100"));
        Assert.Contains(errors, e => e.Contains(GameSettings.KeysKey));
    }
}
