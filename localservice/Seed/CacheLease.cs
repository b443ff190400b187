namespace Lumvex.LocalService.Seed;

/// <summary>
/// Marks a folder of a cache several processes share as in use, for as long as this process runs: a shared lock on
/// its "in-use" file (flock, as .NET takes it for a file opened to read with sharing). Whoever drops folders takes
/// the lock exclusively first, which fails while any process holds it, and renames the folder away before deleting
/// it, so no run ever reads a folder that is being deleted.
/// </summary>
public static class CacheLease
{
    public const string LockFile = "in-use";

    private static readonly Dictionary<string, FileStream> Held = new(StringComparer.Ordinal);

    /// <summary>Holds <paramref name="folder"/> for the rest of the process; false when it is gone or being dropped.</summary>
    public static bool Hold(string folder)
    {
        lock (Held)
        {
            if (Held.ContainsKey(folder)) return true;
            try
            {
                var stream = new FileStream(Path.Combine(folder, LockFile), FileMode.OpenOrCreate, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                Held[folder] = stream;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>Lets go of a folder this process held (its files may be dropped from now on).</summary>
    public static void Release(string folder)
    {
        lock (Held)
            if (Held.Remove(folder, out var stream)) stream.Dispose();
    }

    /// <summary>Deletes <paramref name="folder"/> unless some process holds it; true when it is gone.</summary>
    public static bool TryDrop(string folder)
    {
        lock (Held)
            if (Held.ContainsKey(folder)) return false;
        var parent = Path.GetDirectoryName(folder)!;
        var trash = Path.Combine(parent, "dropping-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Taken exclusively, the lock proves no process reads the folder; renamed while it is held, no new one can start.
            using (new FileStream(Path.Combine(folder, LockFile), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
                Directory.Move(folder, trash);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        try { Directory.Delete(trash, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return true;
    }
}
