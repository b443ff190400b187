using Lumvex.Engine.Storage;

namespace Lumvex.App.Shell;

/// <summary>
/// Where the app finds the device's encrypted settings store. The boot code binds the store of the data
/// folder (<see cref="AppState.Settings"/>); until then (and in tests) an in-memory one serves.
/// </summary>
public static class AppSettings
{
    /// <summary>The store of an engine's app.</summary>
    public static IPrefs Of(Lumvex.Engine.Engine engine) => AppState.Of(engine).Settings;
}

/// <summary>A settings store that keeps its values in memory only (tests, runs without a data folder).</summary>
public sealed class MemoryPrefs : IPrefs
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }
    public bool IsDirty { get; private set; }
    public IReadOnlyCollection<string> Keys => values.Keys;

    T Get<T>(string key, T defaultValue) => values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;

    void Put(string key, object value)
    {
        values[key] = value;
        IsDirty = true;
    }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public long GetLong(string key, long defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => Get(key, defaultValue);
    public bool GetBool(string key, bool defaultValue = false) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Put(key, value);
    public void SetLong(string key, long value) => Put(key, value);
    public void SetFloat(string key, float value) => Put(key, value);
    public void SetBool(string key, bool value) => Put(key, value);
    public void SetString(string key, string value) => Put(key, value ?? "");

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        IsDirty = true;
    }

    public bool Save()
    {
        SaveCount++;
        IsDirty = false;
        return true;
    }

    public bool SaveIfDirty() => !IsDirty || Save();
}
