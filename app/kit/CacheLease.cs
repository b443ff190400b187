namespace Lumvex.App.Kit;

/// <summary>
/// Marks a folder of a cache several processes share as in use: a shared lock on its "in-use" file (flock, as .NET
/// takes it for a file opened to read with sharing), kept while the lease is open. Whoever drops folders takes the
/// lock exclusively first, which fails while any process holds it, and renames the folder away before deleting it,
/// so no run ever reads a folder that is being deleted.
/// </summary>
static class CacheLease
{
    public const string LockFile = "in-use";

    /// <summary>A lease on <paramref name="folder"/>, or null when it is gone or being dropped.</summary>
    public static FileStream? Open(string folder)
    {
        try
        {
            return new FileStream(Path.Combine(folder, LockFile), FileMode.OpenOrCreate, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Deletes <paramref name="folder"/> unless some process (this one too) holds it; true when it is gone.</summary>
    public static bool TryDrop(string folder)
    {
        var trash = Path.Combine(Path.GetDirectoryName(folder)!, "dropping-" + Guid.NewGuid().ToString("N"));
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
