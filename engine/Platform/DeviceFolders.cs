namespace Lumvex.Engine.Platform;

/// <summary>
/// The app's data folder (settings, device id, SDK logs) and temporary cache folder (downloaded and
/// rendered pictures). With --data-dir both live under it ("data" and "cache"); otherwise in a folder named
/// by the app under the user's XDG data and cache folders.
/// </summary>
public sealed class DeviceFolders
{
    public DeviceFolders(string dataPath, string cachePath)
    {
        DataPath = Path.GetFullPath(dataPath);
        CachePath = Path.GetFullPath(cachePath);
    }

    public string DataPath { get; }
    public string CachePath { get; }

    /// <summary>Folders under the --data-dir value, or the app's folders under the XDG defaults when it is null or empty.</summary>
    public static DeviceFolders FromDataDir(string? dataDir, string appFolder, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
            return new DeviceFolders(Path.Combine(dataDir, "data"), Path.Combine(dataDir, "cache"));
        environment ??= Environment.GetEnvironmentVariable;
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        string Xdg(string variable, string fallback)
        {
            var v = environment(variable);
            // XDG says relative values are to be ignored.
            return !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        }
        return new DeviceFolders(
            Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), appFolder),
            Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), appFolder));
    }

    /// <summary>Creates both folders; false (logged) when one cannot be made.</summary>
    public bool Create() => DeviceFiles.CreateFolder(DataPath) & DeviceFiles.CreateFolder(CachePath);

    public string DataFile(string relative) => DeviceFiles.Inside(DataPath, relative);
    public string CacheFile(string relative) => DeviceFiles.Inside(CachePath, relative);
}

/// <summary>One file found by a listing.</summary>
public sealed record DeviceFileInfo(string FullPath, string RelativePath, long Length, string Extension, DateTime LastAccessUtc, DateTime LastWriteUtc);

/// <summary>File operations on the device folders; failures are logged and reported, never thrown.</summary>
public static class DeviceFiles
{
    /// <summary>A path inside a folder; throws when the relative part would leave it ("..", rooted paths).</summary>
    public static string Inside(string folder, string relative)
    {
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (full != root && !full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"path \"{relative}\" leaves its folder");
        return full;
    }

    /// <summary>Every file under the folder, in all subfolders, sorted by relative path; empty when it does not exist.</summary>
    public static IReadOnlyList<DeviceFileInfo> ListFiles(string folder, bool recursive = true)
    {
        var result = new List<DeviceFileInfo>();
        if (!Directory.Exists(folder)) return result;
        var root = Path.GetFullPath(folder);
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = recursive, IgnoreInaccessible = true, AttributesToSkip = 0 };
            foreach (var f in new DirectoryInfo(root).EnumerateFiles("*", options))
            {
                try
                {
                    result.Add(new DeviceFileInfo(f.FullName, Path.GetRelativePath(root, f.FullName), f.Length, f.Extension,
                        f.LastAccessTimeUtc, f.LastWriteTimeUtc));
                }
                catch (IOException) { /* vanished while listing */ }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot list {root}: {e.Message}");
        }
        result.Sort((a, b) => string.CompareOrdinal(a.RelativePath, b.RelativePath));
        return result;
    }

    public static long TotalLength(string folder) => ListFiles(folder).Sum(f => f.Length);

    public static bool DeleteFile(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot delete {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Deletes a folder with everything in it.</summary>
    public static bool DeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot delete folder {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Deletes what a folder holds but keeps the folder.</summary>
    public static bool ClearFolder(string path)
    {
        if (!Directory.Exists(path)) return true;
        var ok = true;
        foreach (var f in Directory.EnumerateFiles(path)) ok &= DeleteFile(f);
        foreach (var d in Directory.EnumerateDirectories(path)) ok &= DeleteFolder(d);
        return ok;
    }

    public static bool CreateFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot create folder {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Last access time in UTC; DateTime.MinValue when the file is missing.</summary>
    public static DateTime GetLastAccessUtc(string path) =>
        File.Exists(path) ? File.GetLastAccessTimeUtc(path) : DateTime.MinValue;

    /// <summary>Marks a file as used now: many mounts do not update access times on reads, so caches call this.</summary>
    public static bool Touch(string path, DateTime? utc = null)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.SetLastAccessTimeUtc(path, utc ?? DateTime.UtcNow);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot touch {path}: {e.Message}");
            return false;
        }
    }
}
