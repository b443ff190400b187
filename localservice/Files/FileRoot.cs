using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Lumvex.LocalService.Files;

/// <summary>
/// A folder of served files. Relative paths are checked segment by segment and must stay inside the folder.
/// </summary>
public sealed class FileRoot
{
    private readonly ConcurrentDictionary<string, (long Length, DateTime Written, string ETag)> _etags = new();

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

    /// <summary>Writes a file under the folder (whole file, replaced atomically, so readers never see half of it).</summary>
    public void Save(string relative, ReadOnlySpan<byte> bytes)
    {
        var full = Resolve(relative) ?? throw new ArgumentException($"not a path inside the served folder: {relative}");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // A temporary name of its own per write, so writers of different files never wait for each other.
        var temp = full + ".tmp-" + Guid.NewGuid().ToString("N");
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
    /// the row that names it, so the file is never written while other writers wait for the database; a commit that
    /// fails takes the file away again.
    /// </summary>
    public void SaveBefore(string folder, string file, ReadOnlySpan<byte> bytes, Action<string> commit)
    {
        var relative = $"{folder}/{Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant()}/{file}";
        Save(relative, bytes);
        try
        {
            commit(relative);
        }
        catch
        {
            var full = Resolve(relative)!;
            File.Delete(full);
            Directory.Delete(Path.GetDirectoryName(full)!);
            throw;
        }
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
