using System.Globalization;
using System.Text;
using Lumvex.Engine.Json;
using Lumvex.Engine.Platform;

namespace Lumvex.Engine.Storage;

/// <summary>
/// The shared part of the settings stores: typed values in memory, the file's JSON form, the atomic
/// write (temporary file in the same folder, then a rename) and the set-aside of a file that cannot be read.
/// </summary>
public abstract class PrefsStore : IPrefs
{
    enum Kind { Int, Long, Float, Bool, String }

    readonly record struct Value(Kind Kind, long Integer, double Real, string? Text);

    readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);

    /// <summary>Test seam: runs after the temporary file is written, before the rename; the store's own, so a worker's write finds it.</summary>
    internal Action<string>? BeforeCommit;

    protected PrefsStore(string path)
    {
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }
    public bool IsDirty { get; private set; }
    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>Where the last unreadable file was kept aside, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The copy of the previous good file that every save keeps.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>True when the values came from the backup because the file itself could not be read.</summary>
    public bool FromBackup { get; private set; }

    /// <summary>
    /// True when a settings file was there but neither it nor its backup could be read: the store starts
    /// empty and whatever it held is gone.
    /// </summary>
    public bool Lost { get; private set; }

    // The file on disk is one we read or wrote, so a save may keep it as the backup.
    bool fileIsGood;

    protected abstract string StoreKind { get; }
    protected abstract byte[] Seal(byte[] plain);
    /// <summary>Returns the plain bytes; throws when the file is not ours or was changed.</summary>
    protected abstract byte[] Open(byte[] sealedBytes);

    /// <summary>
    /// Reads the file; a missing file is an empty store. An unreadable one is kept aside and the backup is
    /// read instead; only when that fails too does the store start empty (<see cref="Lost"/>).
    /// </summary>
    protected void Load()
    {
        values.Clear();
        IsDirty = false;
        FromBackup = false;
        Lost = false;
        fileIsGood = false;
        RemoveStaleTemporaries();
        if (!File.Exists(FilePath))
        {
            // A crash between keeping the backup and the rename cannot happen (the backup is a copy), but a
            // user may have deleted the file: the backup still holds the last good values.
            if (File.Exists(BackupPath) && TryRead(BackupPath, out _))
            {
                FromBackup = true;
                IsDirty = true;
                Log.Warning($"{StoreKind} settings file {FilePath} is missing; read the backup {BackupPath}");
            }
            return;
        }
        if (TryRead(FilePath, out var reason))
        {
            fileIsGood = true;
            return;
        }
        SetAside(reason!);
        string? backupReason = null;
        if (File.Exists(BackupPath) && TryRead(BackupPath, out backupReason))
        {
            FromBackup = true;
            IsDirty = true;
            Log.Error($"{StoreKind} settings file {FilePath} {reason}; read the backup {BackupPath} instead");
            return;
        }
        Lost = true;
        if (File.Exists(BackupPath)) Log.Error($"{StoreKind} settings backup {BackupPath} {backupReason}; starting as a new device");
        else Log.Error($"{StoreKind} settings file {FilePath} had no backup; starting as a new device");
    }

    bool TryRead(string path, out string? reason)
    {
        values.Clear();
        try
        {
            var plain = Open(File.ReadAllBytes(path));
            Parse(Encoding.UTF8.GetString(plain));
            reason = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"cannot be read ({e.Message})";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reason = e.Message;
        }
        values.Clear();
        return false;
    }

    /// <summary>Lets a store ask for a rewrite after reading (a file under an older key).</summary>
    protected void MarkDirty() => IsDirty = true;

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
            Log.Error($"{StoreKind} settings file {FilePath} {reason}; kept as {aside}");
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

    /// <summary>Writes a new file readable and writable by its owner only (where the system has such modes).</summary>
    public static void WriteOwnerOnly(string path, ReadOnlySpan<byte> bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var fs = new FileStream(path, options);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    // A copy, not a rename, so the file itself is in place at every moment.
    void KeepBackup()
    {
        var temp = BackupPath + ".tmp";
        File.Delete(temp);
        WriteOwnerOnly(temp, File.ReadAllBytes(FilePath));
        File.Move(temp, BackupPath, overwrite: true);
    }

    // Writes run one at a time, and one taken before the last on disk is dropped, so an older copy never
    // overwrites a newer (a write on a worker and a Save on the frame thread may overlap).
    readonly object writeLock = new();
    long taken;
    long written;

    public bool Save()
    {
        var ok = Write(++taken, Serialize());
        if (ok) IsDirty = false;
        return ok;
    }

    public Task<bool> SaveInBackground()
    {
        var seq = ++taken;
        var text = Serialize();
        IsDirty = false;
        return Task.Run(() => Write(seq, text));
    }

    public void MarkUnsaved() => IsDirty = true;

    bool Write(long seq, string text)
    {
        lock (writeLock)
        {
            if (seq <= written) return true;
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
                var bytes = Seal(Encoding.UTF8.GetBytes(text));
                WriteOwnerOnly(temp, bytes);
                BeforeCommit?.Invoke(temp);
                if (fileIsGood && File.Exists(FilePath)) KeepBackup();
                File.Move(temp, FilePath, overwrite: true);
                fileIsGood = true;
                written = seq;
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
