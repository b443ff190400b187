/*
 * Forwards reads, writes and deletes straight to the wrapped store, so the values and the dirty
 * flag live there and no copy is kept here. Saving is the one step a subclass can replace, and
 * both ways of saving run through it.
 */
using Lumvex.Engine.Storage;

namespace Lumvex.TestSupport;

/// <summary>A settings store that hands everything to another; tests override <see cref="Save"/> to make writes fail.</summary>
public abstract class PrefsWrapper(IPrefs inner) : IPrefs
{
    protected IPrefs Inner { get; } = inner;
    public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
    public long GetLong(string key, long defaultValue = 0) => Inner.GetLong(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => Inner.GetFloat(key, defaultValue);
    public bool GetBool(string key, bool defaultValue = false) => Inner.GetBool(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => Inner.SetInt(key, value);
    public void SetLong(string key, long value) => Inner.SetLong(key, value);
    public void SetFloat(string key, float value) => Inner.SetFloat(key, value);
    public void SetBool(string key, bool value) => Inner.SetBool(key, value);
    public void SetString(string key, string value) => Inner.SetString(key, value);
    public bool HasKey(string key) => Inner.HasKey(key);
    public void DeleteKey(string key) => Inner.DeleteKey(key);
    public void DeleteAll() => Inner.DeleteAll();
    public IReadOnlyCollection<string> Keys => Inner.Keys;
    public bool IsDirty => Inner.IsDirty;
    public virtual bool Save() => Inner.Save();
    /// <summary>
    /// Calls this class's Save, not the inner store directly, so an override takes effect here too.
    /// A clean store gives true without calling Save; with unsaved changes and an override
    /// returning false, the result is false.
    /// </summary>
    public bool SaveIfDirty() => !IsDirty || Save();
}
