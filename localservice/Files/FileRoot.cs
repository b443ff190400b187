using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Lumvex.LocalService.Files;

/// <summary>
/// A folder of served files. Relative paths are checked segment by segment and must stay inside the folder.
/// </summary>
public sealed class FileRoot
{
    private readonly ConcurrentDictionary<string, (long Length, DateTime Written, string ETag)> _etags = new();

    private const string TempMark = ".tmp-";

    public FileRoot(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>The full path of a relative path ("a/b/c.png"), or null when it is empty or tries to leave the folder.</summary>
    public string? Resolve(string relative)
    {
        if (string.IsNullOrEmpty(relative) || relative.Length > 1024) return null;
        var segments = relative.Split('/');
        foreach (var segment in segments)
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return null;
            if (segment.IndexOfAny(['\\', '\0', ':']) >= 0) return null;
            if (segment.Any(char.IsControl)) return null;
        }
        var full = Path.GetFullPath(Path.Join([Folder, .. segments]));
        return full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    [ThreadStatic] private static double t_saveMs;

    /// <summary>The time this thread's saves took since the last call (the load benchmark's phases).</summary>
    public static double TakeThreadSaveMs()
    {
        var ms = t_saveMs;
        t_saveMs = 0;
        return ms;
    }

    /// <summary>Writes a file under the folder (whole file, replaced atomically, so readers never see half of it).</summary>
    public void Save(string relative, ReadOnlySpan<byte> bytes)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            SaveFile(relative, bytes);
        }
        finally
        {
            t_saveMs += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
    }

    private void SaveFile(string relative, ReadOnlySpan<byte> bytes)
    {
        var full = Resolve(relative) ?? throw new ArgumentException($"not a path inside the served folder: {relative}");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // A temporary name of its own per write, so writers of different files never wait for each other.
        var temp = full + TempMark + Guid.NewGuid().ToString("N");
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>
    /// Saves a new file in a folder of its own under <paramref name="folder"/> before <paramref name="commit"/> writes
    /// the row that names it, so the file is never written while other writers wait for the database, and a kill
    /// can leave a file no row names but never a row without its file; a commit that fails takes the file away again.
    /// </summary>
    public T SaveBefore<T>(string folder, string file, ReadOnlySpan<byte> bytes, Func<string, T> commit)
    {
        var relative = $"{folder}/{NewName()}/{file}";
        Save(relative, bytes);
        try
        {
            return commit(relative);
        }
        catch
        {
            var full = Resolve(relative)!;
            File.Delete(full);
            Directory.Delete(Path.GetDirectoryName(full)!);
            throw;
        }
    }

    public void SaveBefore(string folder, string file, ReadOnlySpan<byte> bytes, Action<string> commit) =>
        SaveBefore(folder, file, bytes, relative => { commit(relative); return true; });

    /// <summary>
    /// Saves every file (new names, see <see cref="NewName"/>) before <paramref name="commit"/> writes the rows that
    /// name them; when a save or the commit fails, the files saved are taken away again and nothing is kept.
    /// </summary>
    public T SaveBefore<T>(IReadOnlyList<(string Relative, ReadOnlyMemory<byte> Bytes)> files, Func<T> commit)
    {
        var saved = new List<string>(files.Count);
        try
        {
            foreach (var (relative, bytes) in files)
            {
                Save(relative, bytes.Span);
                saved.Add(relative);
            }
            return commit();
        }
        catch
        {
            foreach (var relative in saved)
            {
                try { File.Delete(Resolve(relative)!); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
    }

    /// <summary>A name no other file of the folder has: 16 random hex digits.</summary>
    public static string NewName() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();

    /// <summary>
    /// Removes the temporary files of saves a kill cut short ("*.tmp-" and a write's own 32 hex digits); run at start,
    /// before any save.
    /// </summary>
    public int RemoveUnfinishedSaves()
    {
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(Folder, "*" + TempMark + "*", SearchOption.AllDirectories))
        {
            var mark = file.LastIndexOf(TempMark, StringComparison.Ordinal);
            var tail = file[(mark + TempMark.Length)..];
            if (tail.Length != 32 || !tail.All(Uri.IsHexDigit)) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next start.
            }
        }
        return removed;
    }

    public bool Exists(string relative) => Resolve(relative) is { } full && File.Exists(full);

    /// <summary>A strong, quoted ETag from the content hash; kept while the file's length and time stay the same.</summary>
    public string ETagOf(string full, byte[] content)
    {
        var info = new FileInfo(full);
        if (_etags.TryGetValue(full, out var known) && known.Length == info.Length && known.Written == info.LastWriteTimeUtc)
            return known.ETag;
        var etag = "\"" + Convert.ToHexString(SHA256.HashData(content), 0, 16).ToLowerInvariant() + "\"";
        _etags[full] = (info.Length, info.LastWriteTimeUtc, etag);
        return etag;
    }
}
