using System.Globalization;
using System.Text;

namespace Lumvex.Engine;

/// <summary>
/// The shared part of the settings stores: typed values in memory, the file's JSON form, the atomic
/// write (temporary file in the same folder, then a rename) and the set-aside of a file that cannot be read.
/// </summary>
public abstract class PrefsStore : IPrefs
{
    enum Kind { Int, Long, Float, Bool, String }

    readonly record struct Value(Kind Kind, long Integer, double Real, string? Text);

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);

    /// <summary>Test seam: runs after the temporary file is written, before the rename.</summary>
    internal static Action<string>? BeforeCommit;

    protected PrefsStore(string path)
    {
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }
    public bool IsDirty { get; private set; }
    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>Where the last unreadable file was kept aside, or null.</summary>
    public string? SetAsidePath { get; private set; }

    protected abstract string StoreKind { get; }
    protected abstract byte[] Seal(byte[] plain);
    /// <summary>Returns the plain bytes; throws when the file is not ours or was changed.</summary>
    protected abstract byte[] Open(byte[] sealedBytes);

    /// <summary>Reads the file; a missing file is an empty store, an unreadable one is kept aside.</summary>
    protected void Load()
    {
        values.Clear();
        IsDirty = false;
        RemoveStaleTemporaries();
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"cannot be read ({e.Message})");
            return;
        }
        try
        {
            var plain = Open(bytes);
            Parse(Encoding.UTF8.GetString(plain));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            values.Clear();
            SetAside(e.Message);
        }
    }

    // Left by a write that died before its rename; the real file is intact, so they hold nothing we need.
    void RemoveStaleTemporaries()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var t in Directory.EnumerateFiles(folder, $".{Path.GetFileName(FilePath)}.*.tmp")) File.Delete(t);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"stale settings temporary files in {folder} could not be removed: {e.Message}");
        }
    }

    void SetAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.unreadable-{stamp}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{FilePath}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(FilePath, aside);
            SetAsidePath = aside;
            Log.Error($"{StoreKind} settings file {FilePath} {reason}; kept as {aside}, starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leave the file where it is: the next save would overwrite it, so refuse to save instead.
            SetAsidePath = null;
            saveBlocked = true;
            Log.Error($"{StoreKind} settings file {FilePath} {reason} and could not be moved aside ({e.Message}); starting empty without saving");
        }
    }

    bool saveBlocked;

    void Parse(string text)
    {
        var root = JsonValue.Parse(text);
        if (!root.IsObject || root["version"].AsInt != 1 || !root["values"].IsObject)
            throw new FormatException("settings file has an unknown layout");
        foreach (var (key, v) in root["values"].Properties)
        {
            var type = v["t"].AsString;
            var raw = v["v"];
            Value value = type switch
            {
                "i" => new Value(Kind.Int, raw.AsInt, 0, null),
                "l" => new Value(Kind.Long, raw.AsLong, 0, null),
                "f" => new Value(Kind.Float, 0, raw.AsDouble, null),
                "b" => new Value(Kind.Bool, raw.AsFlag ? 1 : 0, 0, null),
                "s" => new Value(Kind.String, 0, 0, raw.AsString ?? ""),
                _ => throw new FormatException($"settings value \"{key}\" has unknown type \"{type}\""),
            };
            values[key] = value;
        }
    }

    string Serialize()
    {
        var root = new JsonObjectBuilder().Set("version", 1);
        var vals = root.AddObject("values");
        foreach (var (key, v) in values)
        {
            var o = vals.AddObject(key);
            switch (v.Kind)
            {
                case Kind.Int: o.Set("t", "i").Set("v", v.Integer); break;
                case Kind.Long: o.Set("t", "l").Set("v", v.Integer); break;
                case Kind.Float: o.Set("t", "f").Set("v", (float)v.Real); break;
                case Kind.Bool: o.Set("t", "b").Set("v", v.Integer); break;
                default: o.Set("t", "s").Set("v", v.Text ?? ""); break;
            }
        }
        return root.ToString();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind is Kind.Int or Kind.Long or Kind.Bool
            ? (int)Math.Clamp(v.Integer, int.MinValue, int.MaxValue) : defaultValue;

    public long GetLong(string key, long defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind is Kind.Int or Kind.Long or Kind.Bool ? v.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        values.TryGetValue(key, out var v)
            ? v.Kind switch { Kind.Float => (float)v.Real, Kind.Int or Kind.Long => v.Integer, _ => defaultValue }
            : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        values.TryGetValue(key, out var v) && v.Kind is Kind.Bool or Kind.Int or Kind.Long ? v.Integer != 0 : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0, null));
    public void SetLong(string key, long value) => Put(key, new Value(Kind.Long, value, 0, null));
    public void SetFloat(string key, float value) =>
        Put(key, new Value(Kind.Float, 0, float.IsFinite(value) ? value : throw new ArgumentException($"setting \"{key}\" cannot hold {value}"), null));
    public void SetBool(string key, bool value) => Put(key, new Value(Kind.Bool, value ? 1 : 0, 0, null));
    public void SetString(string key, string value) => Put(key, new Value(Kind.String, 0, 0, value ?? ""));

    void Put(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == v) return;
        values[key] = v;
        IsDirty = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
    }

    public bool SaveIfDirty() => !IsDirty || Save();

    public bool Save()
    {
        if (saveBlocked)
        {
            Log.Error($"{StoreKind} settings not saved: {FilePath} could not be moved aside earlier");
            return false;
        }
        var folder = Path.GetDirectoryName(FilePath)!;
        var temp = Path.Combine(folder, $".{Path.GetFileName(FilePath)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = Seal(Encoding.UTF8.GetBytes(Serialize()));
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeCommit?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"{StoreKind} settings could not be saved to {FilePath}: {e.Message}");
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception) { /* a stray temp file is harmless: it is never read */ }
            return false;
        }
    }
}

/// <summary>The plain settings store: the same as <see cref="SecurePrefs"/> without encryption.</summary>
public sealed class PlainPrefs : PrefsStore
{
    public PlainPrefs(string path) : base(path) => Load();

    /// <summary>The store's file name in the data folder.</summary>
    public const string FileName = "plain_settings.json";

    public static PlainPrefs InDataFolder(DeviceFolders folders) => new(folders.DataFile(FileName));

    protected override string StoreKind => "plain";
    protected override byte[] Seal(byte[] plain) => plain;
    protected override byte[] Open(byte[] sealedBytes) => sealedBytes;
}
