namespace Lumvex.Engine.Storage;

/// <summary>
/// A key-value settings store. Values are typed (int, long, float, bool, string); a getter returns its
/// default when the key is absent or holds a value of an incompatible kind. Changes are kept in memory
/// until <see cref="Save"/> (or <see cref="SaveIfDirty"/>, which the host calls at the end of each frame
/// and on quit).
/// </summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue = 0);
    long GetLong(string key, long defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0);
    bool GetBool(string key, bool defaultValue = false);
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    void SetLong(string key, long value);
    void SetFloat(string key, float value);
    void SetBool(string key, bool value);
    void SetString(string key, string value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>True when there are changes not yet written.</summary>
    bool IsDirty { get; }

    /// <summary>Writes the store atomically; false (and a logged error) when the file could not be written.</summary>
    bool Save();

    /// <summary><see cref="Save"/> when there are unsaved changes; true otherwise.</summary>
    bool SaveIfDirty();

    /// <summary>
    /// Takes what <see cref="Save"/> would write now and counts the store as written; the write itself may run on a
    /// worker, and the task answers as <see cref="Save"/> does. A store that cannot split its save writes here.
    /// </summary>
    Task<bool> SaveInBackground() => Task.FromResult(Save());

    /// <summary>After a taken write failed: the store has unsaved changes again.</summary>
    void MarkUnsaved() { }
}
