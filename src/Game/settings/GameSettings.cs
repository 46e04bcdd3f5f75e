using Hopscape.Engine.Input;
using Hopscape.Engine.Platform;
using Hopscape.Engine.Storage;
using Hopscape.Game.Core;

namespace Hopscape.Game.Settings;

/// <summary>
/// The player's own set-up, kept in the settings store beside the progress under keys that start with
/// "OPT_". Every write goes to the store at once. A key that is missing reads as its default; one that
/// holds something it cannot (a text, a number out of range, an unknown key name) reads as its default
/// too and says so in the log once, and the damaged value stays untouched until the player changes it.
/// The master mute is the main menu's sound switch key, so the switch and this screen always agree.
/// </summary>
public sealed class GameSettings
{
    public const string MusicVolumeKey = "OPT_MUSIC_VOLUME";
    public const string EffectsVolumeKey = "OPT_EFFECTS_VOLUME";
    public const string FullscreenKey = "OPT_FULLSCREEN";
    public const string WindowSizeKey = "OPT_WINDOW_SIZE";
    public const string VSyncKey = "OPT_VSYNC";
    public const string KeysKey = "OPT_KEYS";
    public const string PadKey = "OPT_PAD";
    public const string GameSpeedKey = "OPT_GAME_SPEED";
    public const string InfiniteTimeKey = "OPT_INFINITE_TIME";
    public const string InvincibleKey = "OPT_INVINCIBLE";
    public const string SkipLevelKey = "OPT_SKIP_LEVEL";
    public const string GhostsKey = "OPT_GHOSTS";
    /// <summary>Followed by the level number: the level was finished with an assist option on.</summary>
    public const string AssistedKey = "OPT_ASSISTED";

    public const int VolumeStep = 10;
    public static readonly int[] GameSpeeds = { 100, 80, 60 };
    /// <summary>Window sizes offered; one more choice after these is the desktop's own size.</summary>
    public static readonly (int Width, int Height)[] WindowPresets = { (1280, 720), (1600, 900), (1920, 1080) };
    public static int DesktopPreset => WindowPresets.Length;

    private readonly SettingsStore store;
    private readonly Log log;
    private readonly HashSet<string> reported = new();

    public GameSettings(SettingsStore store, Log log)
    {
        this.store = store;
        this.log = log;
    }

    public SettingsStore Store => store;

    /// <summary>0 to 100 in steps of <see cref="VolumeStep"/>.</summary>
    public int MusicVolume { get => ReadInt(MusicVolumeKey, 100, 0, 100); set => store.SetInt(MusicVolumeKey, Volume(value)); }
    public int EffectsVolume { get => ReadInt(EffectsVolumeKey, 100, 0, 100); set => store.SetInt(EffectsVolumeKey, Volume(value)); }

    /// <summary>The master mute: "SOUND_ENABLED", where 1 (or more) means the sound is off.</summary>
    public bool SoundOff
    {
        get => store.GetInt(StaticStrings.PrefsPlayerSoundEnabled) >= 1;
        set => store.SetInt(StaticStrings.PrefsPlayerSoundEnabled, value ? 1 : 0);
    }

    public bool Fullscreen { get => ReadFlag(FullscreenKey, false); set => store.SetInt(FullscreenKey, value ? 1 : 0); }
    /// <summary>An index into <see cref="WindowPresets"/>, or <see cref="DesktopPreset"/>.</summary>
    public int WindowSize { get => ReadInt(WindowSizeKey, 0, 0, DesktopPreset); set => store.SetInt(WindowSizeKey, Math.Clamp(value, 0, DesktopPreset)); }
    public bool VSync { get => ReadFlag(VSyncKey, true); set => store.SetInt(VSyncKey, value ? 1 : 0); }

    /// <summary>Percent of the normal speed: 100, 80 or 60.</summary>
    public int GameSpeed
    {
        get
        {
            int v = ReadInt(GameSpeedKey, 100, 0, 100);
            if (Array.IndexOf(GameSpeeds, v) >= 0) return v;
            Report(GameSpeedKey, v.ToString(System.Globalization.CultureInfo.InvariantCulture), "100");
            return 100;
        }
        set => store.SetInt(GameSpeedKey, Array.IndexOf(GameSpeeds, value) >= 0 ? value : 100);
    }

    public bool InfiniteTime { get => ReadFlag(InfiniteTimeKey, false); set => store.SetInt(InfiniteTimeKey, value ? 1 : 0); }
    public bool Invincible { get => ReadFlag(InvincibleKey, false); set => store.SetInt(InvincibleKey, value ? 1 : 0); }

    /// <summary>The level select offers to skip a level.</summary>
    /// <summary>The translucent ghost of a level's best run is shown beside the player (on unless turned off).</summary>
    public bool Ghosts { get => ReadFlag(GhostsKey, true); set => store.SetInt(GhostsKey, value ? 1 : 0); }
    public bool SkipLevelShown { get => ReadFlag(SkipLevelKey, false); set => store.SetInt(SkipLevelKey, value ? 1 : 0); }

    /// <summary>Any assist option is on: the HUD shows its marker and finishes are marked as assisted.</summary>
    public bool AssistActive => GameSpeed != 100 || InfiniteTime || Invincible;

    public bool WasAssisted(int level) => store.GetInt(Prefs.LevelKey(AssistedKey, level)) != 0;
    public void MarkAssisted(int level) => store.SetInt(Prefs.LevelKey(AssistedKey, level), 1);

    /// <summary>Puts the stored bindings into <paramref name="bindings"/>; a damaged list leaves the defaults.</summary>
    public void LoadBindings(InputBindings bindings)
    {
        bindings.ResetToDefaults();
        string keys = store.GetString(KeysKey), pads = store.GetString(PadKey);
        if (store.HasKey(KeysKey) && !bindings.TryLoadKeys(keys)) Report(KeysKey, keys, bindings.FormatKeys());
        if (store.HasKey(PadKey) && !bindings.TryLoadPads(pads)) Report(PadKey, pads, bindings.FormatPads());
    }

    public void SaveBindings(InputBindings bindings)
    {
        store.SetString(KeysKey, bindings.FormatKeys());
        store.SetString(PadKey, bindings.FormatPads());
    }

    private static int Volume(int v) => Math.Clamp((int)MathF.Round(v / (float)VolumeStep) * VolumeStep, 0, 100);

    private bool ReadFlag(string key, bool fallback) => ReadInt(key, fallback ? 1 : 0, 0, 1) == 1;

    private int ReadInt(string key, int fallback, int min, int max)
    {
        if (!store.HasKey(key)) return fallback;
        const int NotANumber = int.MinValue;
        int v = store.GetInt(key, NotANumber);
        if (v != NotANumber && v >= min && v <= max) return v;
        string shown = v == NotANumber ? "\"" + store.GetString(key) + "\"" : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Report(key, shown, fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    private void Report(string key, string value, string used)
    {
        if (reported.Add(key)) log.Error($"setting {key} holds {value}, which it cannot; using {used}");
    }
}
