using Hopscape.Engine.Storage;

namespace Hopscape.Game.Core;

/// <summary>
/// Typed access to the game's keys in the persistent settings store. Each write goes straight to the
/// store; absent integers read as 0 and absent strings as "". Per-level keys are the key name followed
/// by the level number in decimal, with no separator ("POINTS7").
/// </summary>
public sealed class Prefs
{
    /// <summary>Not a key-name field: the rewarded unlock and the menu agree on this literal.</summary>
    public const string UnlockLevelKey = "UnlockLevel";

    private readonly SettingsStore store;

    public Prefs(SettingsStore store) => this.store = store;

    public SettingsStore Store => store;

    public static string LevelKey(string name, int level) =>
        name + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int Coins { get => store.GetInt(StaticStrings.PrefsCoins); set => store.SetInt(StaticStrings.PrefsCoins, value); }

    public int GetPoints(int level) => store.GetInt(LevelKey(StaticStrings.PrefsPoints, level));
    public void SetPoints(int level, int points) => store.SetInt(LevelKey(StaticStrings.PrefsPoints, level), points);

    public int GetStars(int level) => store.GetInt(LevelKey(StaticStrings.PrefsStars, level));
    public void SetStars(int level, int stars) => store.SetInt(LevelKey(StaticStrings.PrefsStars, level), stars);

    public bool IsLevelUnlocked(int level) => store.GetInt(LevelKey(StaticStrings.PrefsUnlockedLevels, level)) != 0;
    public void UnlockLevel(int level) => store.SetInt(LevelKey(StaticStrings.PrefsUnlockedLevels, level), 1);

    public int MaxUnlockedLevel { get => store.GetInt(StaticStrings.PrefsMaxUnlockedLvl); set => store.SetInt(StaticStrings.PrefsMaxUnlockedLvl, value); }

    /// <summary>The raw "power;level" text, "" when none is carried.</summary>
    public string PlayerState { get => store.GetString(StaticStrings.PrefsPlayerState); set => store.SetString(StaticStrings.PrefsPlayerState, value); }

    public static string FormatPlayerState(int power, int level) =>
        power.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";" +
        level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetPlayerState(int power, int finishedLevel) => PlayerState = FormatPlayerState(power, finishedLevel);

    /// <summary>Reads "power;level". An empty or damaged value carries no power: false.</summary>
    public static bool TryParsePlayerState(string text, out int power, out int level)
    {
        power = 0; level = 0;
        int sep = text.IndexOf(';');
        if (sep <= 0) return false;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return int.TryParse(text.AsSpan(0, sep), System.Globalization.NumberStyles.Integer, inv, out power)
            && int.TryParse(text.AsSpan(sep + 1), System.Globalization.NumberStyles.Integer, inv, out level);
    }

    public bool TryGetPlayerState(out int power, out int level) => TryParsePlayerState(PlayerState, out power, out level);

    /// <summary>1 means the sound is off, despite the key's name.</summary>
    public int SoundEnabled { get => store.GetInt(StaticStrings.PrefsPlayerSoundEnabled); set => store.SetInt(StaticStrings.PrefsPlayerSoundEnabled, value); }

    public int RateDialogShowCount { get => store.GetInt(StaticStrings.PrefsRateDialog); set => store.SetInt(StaticStrings.PrefsRateDialog, value); }

    public bool RateWasDone { get => store.GetInt(StaticStrings.PrefsRateWasDone) != 0; set => store.SetInt(StaticStrings.PrefsRateWasDone, value ? 1 : 0); }

    public bool HasUnlockLevel => store.HasKey(UnlockLevelKey);
    public int UnlockLevelFlag { get => store.GetInt(UnlockLevelKey); set => store.SetInt(UnlockLevelKey, value); }
}
