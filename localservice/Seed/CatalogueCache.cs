using System.Text.Json;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// Keeps the drawn catalogue on disk, once per build of the service: the pictures and the description
/// ("catalogue.json") in a folder named after the drawing code's version, so later seeds copy files instead of
/// drawing them. A folder is used only once it is complete (it is renamed into place last) and holds every picture
/// its description names; a run holds the folder it uses, which no other run then drops.
/// </summary>
public static class CatalogueCache
{
    private const string DescriptionFile = "catalogue.json";
    private static readonly object Gate = new();
    private static Catalogue? _loaded;

    /// <summary>Where caches live: LUMVEX_ART_CACHE, else a folder in the system's temporary folder.</summary>
    public static string DefaultRoot =>
        Environment.GetEnvironmentVariable("LUMVEX_ART_CACHE") is { Length: > 0 } root
            ? root
            : Path.Combine(Path.GetTempPath(), "lumvex-art");

    /// <summary>Changes whenever the service is built from other code, so edited drawings are never served stale.</summary>
    public static string Version =>
        $"v{Catalogue.ArtVersion}-{typeof(Catalogue).Assembly.ManifestModule.ModuleVersionId:N}";

    /// <summary>
    /// The catalogue read from the cache, its pictures drawn first when the cache has no whole folder of this version.
    /// The folder is held for the rest of the process (see <see cref="CacheLease"/>), so no other run drops it meanwhile.
    /// </summary>
    public static Catalogue Load(string? root = null)
    {
        root ??= DefaultRoot;
        lock (Gate)
        {
            var folder = Path.Combine(root, Version);
            if (_loaded is { } known && known.Folder == folder) return known;
            for (var attempt = 1; ; attempt++)
            {
                if (Directory.Exists(folder) && CacheLease.Hold(folder))
                {
                    if (Whole(folder) is { } whole)
                    {
                        _loaded = whole;
                        DropOthers(root, folder);
                        return whole;
                    }
                    // Something took files from it: set aside (its readers keep what they opened), drawn again below.
                    CacheLease.Release(folder);
                    try { Directory.Move(folder, Path.Combine(root, "broken-" + Guid.NewGuid().ToString("N"))); }
                    catch (IOException) { }
                }
                if (attempt == 3) throw new IOException($"The art cache {folder} could not be made whole");
                Fill(root, folder);
            }
        }
    }

    /// <summary>The catalogue of a folder that holds its description and every picture it names, else null.</summary>
    private static Catalogue? Whole(string folder)
    {
        try
        {
            var sets = JsonSerializer.Deserialize<List<CatalogueSet>>(File.ReadAllBytes(Path.Combine(folder, DescriptionFile)));
            if (sets == null || sets.Count == 0) return null;
            var catalogue = Catalogue.FromFolder(sets, folder);
            return catalogue.Paths.All(p => File.Exists(Path.Combine(folder, p))) ? catalogue : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Copies every picture of the catalogue under the target folder (the served images).</summary>
    public static void CopyInto(Catalogue catalogue, string target)
    {
        var source = catalogue.Folder ?? throw new InvalidOperationException("the catalogue was not loaded from a cache");
        var paths = catalogue.Paths.ToList();
        foreach (var dir in paths.Select(p => Path.GetDirectoryName(p)!).Distinct())
            Directory.CreateDirectory(Path.Combine(target, dir));
        Parallel.ForEach(paths, path => File.Copy(Path.Combine(source, path), Path.Combine(target, path), overwrite: true));
    }

    /// <summary>
    /// The three profile pictures of someone wearing the outfit ("face.png", "upper_body.png", "whole_body.png"),
    /// composed once and kept beside the catalogue's pictures.
    /// </summary>
    public static IEnumerable<(string File, byte[] Png)> PortraitsOf(Catalogue catalogue, CatalogueOutfits.Outfit outfit)
    {
        var key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(
            $"{outfit.Model}/{outfit.Colour}/{string.Join("|", outfit.Sets)}")), 0, 12).ToLowerInvariant();
        string[] files = ["face.png", "upper_body.png", "whole_body.png"];
        var dir = catalogue.Folder is { } f ? Path.Combine(f, "people", key) : null;
        if (dir == null || !files.All(n => File.Exists(Path.Combine(dir, n))))
        {
            var (face, upper, whole) = Portraits.Compose(catalogue, outfit.Model, outfit.Colour, CatalogueOutfits.Resolve(catalogue, outfit, false));
            byte[][] made = [face, upper, whole];
            if (dir == null) return files.Zip(made);
            Directory.CreateDirectory(dir);
            for (var i = 0; i < files.Length; i++)
            {
                // The art cache is shared by every process of the machine: the process keeps two runs' parts apart.
                var temp = Path.Combine(dir, files[i] + ".part" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId);
                File.WriteAllBytes(temp, made[i]);
                File.Move(temp, Path.Combine(dir, files[i]), overwrite: true);
            }
        }
        return files.Select(n => (n, File.ReadAllBytes(Path.Combine(dir, n)))).ToList();
    }

    /// <summary>Draws the whole catalogue into a folder of its own and renames it into place: a folder at its version's name is whole.</summary>
    private static void Fill(string root, string folder)
    {
        Directory.CreateDirectory(root);
        var temp = Path.Combine(root, "drawing-" + Guid.NewGuid().ToString("N"));
        try
        {
            var catalogue = Catalogue.Build();
            catalogue.WriteAll(temp);
            // The sample people's pictures are part of the art: composed here, in parallel, not at each seed.
            var drawn = Catalogue.FromFolder(catalogue.Sets, temp);
            Parallel.ForEach(CatalogueOutfits.SamplePeople.Concat(CatalogueOutfits.Defaults.Values), outfit => PortraitsOf(drawn, outfit));
            File.WriteAllBytes(Path.Combine(temp, DescriptionFile), JsonSerializer.SerializeToUtf8Bytes(catalogue.Sets));
            try
            {
                Directory.Move(temp, folder);
            }
            catch (IOException) when (Directory.Exists(folder))
            {
                // Another process finished the same version first; its files are the same bytes.
            }
        }
        finally
        {
            if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>How long a folder of another build stays, and how many of the newest stay regardless.</summary>
    private static readonly TimeSpan KeptFor = TimeSpan.FromMinutes(30);
    private const int NewestKept = 3;

    /// <summary>
    /// Other builds' folders beyond the few newest, and what killed runs left (half-drawn, set aside), go once they are
    /// old, and only when no process holds them.
    /// </summary>
    private static void DropOthers(string root, string mine)
    {
        try
        {
            var old = DateTime.UtcNow - KeptFor;
            var versions = Directory.GetDirectories(root, "v*")
                .Where(d => Path.GetFileName(d) != Path.GetFileName(mine))
                .OrderByDescending(Directory.GetLastWriteTimeUtc).Skip(NewestKept);
            var leftovers = new[] { "drawing-*", "broken-*" }.SelectMany(p => Directory.GetDirectories(root, p));
            foreach (var dir in versions.Concat(leftovers))
                if (Directory.GetLastWriteTimeUtc(dir) < old) CacheLease.TryDrop(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another process may be dropping the same folders; the next start tries again.
        }
    }
}
