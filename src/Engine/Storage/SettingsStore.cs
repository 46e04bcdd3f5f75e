namespace Hopscape.Engine.Storage;

// Skeleton API: the storage work fills in persistence (atomic writes, last good copy, recovery).
public sealed class SettingsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public SettingsStore(string? filePath, Platform.Log log)
    {
        FilePath = filePath;
    }

    public string? FilePath { get; }

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public IEnumerable<KeyValuePair<string, object>> All => values;
}
