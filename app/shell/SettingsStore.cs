namespace Lumvex.App.Shell;

/// <summary>
/// The app's view of the platform's encrypted key-value settings store. A value never stored reads as
/// the given default.
/// </summary>
public interface ISettingsStore
{
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Writes pending changes; false when they could not be written (the store logs why).</summary>
    bool Save();
}

/// <summary>Where the app finds its settings store; the boot code binds the device's encrypted store.</summary>
public static class AppSettings
{
    static ISettingsStore store = new MemorySettingsStore();

    public static ISettingsStore Store
    {
        get => store;
        set => store = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>A settings store that keeps its values in memory only (tests, and runs without a data folder).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => values[key] = value ?? "";

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public bool Save()
    {
        SaveCount++;
        return true;
    }
}
