using System.Reflection;
using Lumvex.Engine.Sound;

namespace Lumvex.Engine.Media;

/// <summary>Something holding native or GPU memory that must be freed explicitly.</summary>
public interface IReleasable
{
    string Name { get; }
    bool IsReleased { get; }
    void Release();
}

public partial class Texture : IReleasable { }

/// <summary>A component that shows or plays resources; the sweep keeps whatever a live one refers to.</summary>
public interface IResourceUser
{
    void CollectResources(List<IReleasable> into);
}

/// <summary>
/// Built-in resources by path, and the registry of loaded textures and clips.
/// <para>
/// Reference scheme: every texture or clip loaded here (or handed to <see cref="Track{T}"/>) is registered
/// with a holder count of zero. Whoever keeps a resource beyond the current frame takes a hold with
/// <see cref="Acquire"/> (or <see cref="Hold"/>, which returns a handle to dispose) and gives it back with
/// <see cref="ReleaseHold"/>. <see cref="UnloadUnused"/> releases every registered resource whose count is zero,
/// drops it from the path cache and forgets it, unless a live component (<see cref="IResourceUser"/>) shows or plays it.
/// The shared black texture is never registered. Frame thread only: the registrations are the calling frame
/// thread's engine's (<see cref="ResourceRegistry"/>), so one engine's sweep never frees what another shows; where no
/// engine runs they are the process's. The sources are the process's, the same for every engine.
/// </para>
/// </summary>
public static class Resources
{
    internal sealed class Entry
    {
        public required IReleasable Resource;
        public int Holders;
        public string? Path;
    }

    static readonly ResourceRegistry process = new();

    static ResourceRegistry Registry => Engine.CurrentOrNull?.GetSystem<ResourceRegistry>() ?? process;

    static Dictionary<IReleasable, Entry> Entries => Registry.Entries;
    static Dictionary<string, IReleasable> ByPath => Registry.ByPath;

    // Process-wide on purpose: built-in bytes read the same for every engine, and sources are only added. Copied on
    // each addition, so a frame thread or worker reads a whole list without a lock.
    static readonly object SourcesGate = new();
    static Func<string, byte[]?>[] Providers = [];
    static Func<string, DecodedImage?>[] ImageProviders = [];

    static readonly string[] TextureExtensions = [".png", ".jpg", ".jpeg"];
    static readonly string[] AudioExtensions = [".wav", ".ogg", ".mp3"];
    static readonly string[] TextExtensions = [".txt", ".json", ".csv", ".bytes"];

    /// <summary>Adds a source of built-in bytes by path; later sources are asked first.</summary>
    public static void AddProvider(Func<string, byte[]?> provider)
    {
        lock (SourcesGate) Volatile.Write(ref Providers, [provider, .. Providers]);
    }

    public static bool HasProvider(Func<string, byte[]?> provider) => Volatile.Read(ref Providers).Contains(provider);

    /// <summary>
    /// Adds a source of built-in pictures already decoded, asked before the byte sources when a texture is loaded;
    /// each texture takes a copy of the pixels, so the source may keep handing out the same ones.
    /// </summary>
    public static void AddImageProvider(Func<string, DecodedImage?> provider)
    {
        lock (SourcesGate) Volatile.Write(ref ImageProviders, [provider, .. ImageProviders]);
    }

    static Texture? FromImageProvider(string path)
    {
        foreach (var p in Volatile.Read(ref ImageProviders))
        {
            DecodedImage? image;
            try { image = p(path); }
            catch (Exception e)
            {
                Log.Warning($"resource \"{path}\" could not be read: {e.Message}");
                continue;
            }
            if (image == null) continue;
            var tex = new Texture(image.Width, image.Height) { Name = path };
            Array.Copy(image.Pixels, tex.RawPixels, Math.Min(image.Pixels.Length, tex.RawPixels.Length));
            tex.Apply();
            return tex;
        }
        return null;
    }

    /// <summary>Adds an assembly's embedded resources, whose logical names are their relative paths.</summary>
    public static void AddAssembly(Assembly assembly)
    {
        var names = new HashSet<string>(assembly.GetManifestResourceNames(), StringComparer.Ordinal);
        AddProvider(path =>
        {
            if (!names.Contains(path)) return null;
            using var s = assembly.GetManifestResourceStream(path);
            if (s == null) return null;
            var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        });
    }

    /// <summary>Forgets the providers and the calling engine's registrations without releasing anything (tests).</summary>
    internal static void ResetForTests()
    {
        lock (SourcesGate)
        {
            Volatile.Write(ref Providers, []);
            Volatile.Write(ref ImageProviders, []);
        }
        Entries.Clear();
        ByPath.Clear();
    }

    /// <summary>The bytes at a path, trying the path itself and then the given extensions; null when missing.</summary>
    public static byte[]? LoadBytes(string path, params string[] extensions) => Find(path, extensions, out _);

    static byte[]? Find(string path, string[] extensions, out string? foundPath)
    {
        var providers = Volatile.Read(ref Providers);
        foreach (var candidate in Candidates(path, extensions))
            foreach (var p in providers)
            {
                byte[]? b;
                try { b = p(candidate); }
                catch (Exception e)
                {
                    Log.Warning($"resource \"{candidate}\" could not be read: {e.Message}");
                    continue;
                }
                if (b != null)
                {
                    foundPath = candidate;
                    return b;
                }
            }
        foundPath = null;
        return null;
    }

    static IEnumerable<string> Candidates(string path, string[] extensions)
    {
        yield return path;
        foreach (var e in extensions) yield return path + e;
    }

    /// <summary>A built-in text (UTF-8, byte-order mark dropped); null when missing.</summary>
    public static string? LoadText(string path)
    {
        var b = Find(path, TextExtensions, out _);
        if (b == null) return null;
        var s = System.Text.Encoding.UTF8.GetString(b);
        return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
    }

    /// <summary>A built-in texture (PNG or JPEG), cached by path until the sweep frees it; null when missing or unreadable.</summary>
    public static Texture? LoadTexture(string path)
    {
        if (ByPath.TryGetValue(path, out var cached) && cached is Texture t && !t.IsReleased) return t;
        if (FromImageProvider(path) is { } made)
        {
            Register(made, path);
            return made;
        }
        var bytes = Find(path, TextureExtensions, out _);
        if (bytes == null) return null;
        try
        {
            var tex = Texture.FromImage(bytes, path);
            Register(tex, path);
            return tex;
        }
        catch (ImageDecodeException e)
        {
            Log.Warning($"texture \"{path}\" cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes a built-in texture on a worker; the registration happens on the caller's thread after the await.</summary>
    public static async Task<Texture?> LoadTextureAsync(string path, CancellationToken cancel = default)
    {
        var registry = Registry;
        if (registry.ByPath.TryGetValue(path, out var cached) && cached is Texture t && !t.IsReleased) return t;
        if (FromImageProvider(path) is { } made)
        {
            Register(registry, made, path);
            return made;
        }
        var bytes = Find(path, TextureExtensions, out _);
        if (bytes == null) return null;
        var (image, error) = await Task.Run(() =>
        {
            ImageDecoder.TryDecode(bytes, out var decoded, out var reason);
            return (decoded, reason);
        }, cancel);
        if (image == null)
        {
            Log.Warning($"texture \"{path}\" cannot be read: {error}");
            return null;
        }
        if (registry.ByPath.TryGetValue(path, out cached) && cached is Texture again && !again.IsReleased) return again;
        var tex = new Texture(image.Width, image.Height) { Name = path };
        tex.LoadDecoded(image, Png.IsPng(bytes) ? TextureFormat.ARGB32 : TextureFormat.RGB24);
        Register(registry, tex, path);
        return tex;
    }

    /// <summary>A built-in audio clip (WAV, OGG or MP3), cached by path; null when missing.</summary>
    public static AudioClip? LoadAudioClip(string path)
    {
        if (ByPath.TryGetValue(path, out var cached) && cached is AudioClip c && !c.IsReleased) return c;
        var bytes = Find(path, AudioExtensions, out var found);
        if (bytes == null) return null;
        var clip = AudioClip.FromBytes(bytes, System.IO.Path.GetFileNameWithoutExtension(path), System.IO.Path.GetExtension(found));
        if (clip == null) return null;
        Register(clip, path);
        return clip;
    }

    /// <summary>Registers a resource made at run time (a download, a snapshot) so the sweep can free it.</summary>
    public static T Track<T>(T resource) where T : IReleasable
    {
        if (resource is Texture { IsShared: true }) return resource;
        if (!Entries.ContainsKey(resource)) Entries[resource] = new Entry { Resource = resource };
        return resource;
    }

    static void Register(IReleasable r, string path) => Register(Registry, r, path);

    static void Register(ResourceRegistry registry, IReleasable r, string path)
    {
        registry.Entries[r] = new Entry { Resource = r, Path = path };
        registry.ByPath[path] = r;
        // Built-in art is drawn beside other built-in art: it may share a GPU page with it.
        if (r is Texture t) t.MayShareGpuPage = true;
    }

    /// <summary>Takes a hold on a resource (registering it when needed).</summary>
    public static void Acquire(IReleasable resource)
    {
        if (resource is Texture { IsShared: true }) return;
        if (!Entries.TryGetValue(resource, out var e)) Entries[resource] = e = new Entry { Resource = resource };
        e.Holders++;
    }

    /// <summary>Gives a hold back; the resource stays loaded until the next sweep.</summary>
    public static void ReleaseHold(IReleasable resource)
    {
        if (Entries.TryGetValue(resource, out var e) && e.Holders > 0) e.Holders--;
    }

    /// <summary>A hold that is given back when disposed (once).</summary>
    public static IDisposable Hold(IReleasable resource)
    {
        Acquire(resource);
        return new HoldHandle(Registry, resource);
    }

    // Gives the hold back to the registry it was taken from, whichever thread disposes it.
    sealed class HoldHandle(ResourceRegistry registry, IReleasable resource) : IDisposable
    {
        IReleasable? r = resource;

        public void Dispose()
        {
            if (r != null && registry.Entries.TryGetValue(r, out var e) && e.Holders > 0) e.Holders--;
            r = null;
        }
    }

    public static int HolderCount(IReleasable resource) => Entries.TryGetValue(resource, out var e) ? e.Holders : 0;
    public static bool IsTracked(IReleasable resource) => Entries.ContainsKey(resource);
    public static int TrackedCount => Entries.Count;

    /// <summary>
    /// Releases every registered resource that nobody holds and no component of this thread's engine shows or
    /// plays (inactive objects included: a hidden screen comes back); returns how many were freed.
    /// </summary>
    public static int UnloadUnused() => UnloadUnused(Engine.CurrentOrNull);

    public static int UnloadUnused(Engine? engine)
    {
        var registry = engine?.GetSystem<ResourceRegistry>() ?? process;
        var entries = registry.Entries;
        var byPath = registry.ByPath;
        // Kept between sweeps: the app sweeps every few seconds, and a sweep that frees nothing allocates nothing.
        var inUse = InUse(engine, entries.Count);
        var unused = sweepUnused;
        unused.Clear();
        foreach (var e in entries.Values)
            if (e.Resource.IsReleased || (e.Holders == 0 && !inUse.Contains(e.Resource))) unused.Add(e);
        foreach (var e in unused)
        {
            entries.Remove(e.Resource);
            if (e.Path != null && byPath.TryGetValue(e.Path, out var p) && ReferenceEquals(p, e.Resource)) byPath.Remove(e.Path);
            if (!e.Resource.IsReleased)
            {
                try { e.Resource.Release(); }
                catch (Exception ex) { Log.Exception(ex, $"releasing \"{e.Resource.Name}\""); }
            }
        }
        inUse.Clear();
        // No log line: the sweep runs on idle screens too, and a line is a string each time something goes.
        var freed = unused.Count;
        unused.Clear();
        return freed;
    }

    // Per thread: each test's engine sweeps on its own thread.
    [ThreadStatic] static List<Entry>? unusedScratch;
    [ThreadStatic] static HashSet<IReleasable>? inUseScratch;
    [ThreadStatic] static List<IResourceUser>? usersScratch;
    [ThreadStatic] static List<IReleasable>? collectScratch;
    // Sized for a busy screen from the start, so the first sweep after a bigger screen opens does not grow them
    // in a frame that is otherwise idle.
    static List<Entry> sweepUnused => unusedScratch ??= new(64);
    static HashSet<IReleasable> sweepInUse => inUseScratch ??= new(1024, ReferenceEqualityComparer.Instance);
    static List<IResourceUser> sweepUsers => usersScratch ??= new(4096);
    static List<IReleasable> sweepScratch => collectScratch ??= new(64);

    static HashSet<IReleasable> InUse(Engine? engine, int tracked)
    {
        var set = sweepInUse;
        set.Clear();
        if (engine == null || tracked == 0) return set;
        engine.FindComponents(sweepUsers, includeInactive: true);
        foreach (var user in sweepUsers)
        {
            sweepScratch.Clear();
            user.CollectResources(sweepScratch);
            foreach (var r in sweepScratch) set.Add(r);
        }
        sweepUsers.Clear();
        sweepScratch.Clear();
        return set;
    }
}

/// <summary>One engine's loaded textures and clips: their holds and the path cache (<see cref="Resources"/>).</summary>
public sealed class ResourceRegistry : EngineSystem
{
    internal readonly Dictionary<IReleasable, Resources.Entry> Entries = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<string, IReleasable> ByPath = new(StringComparer.Ordinal);
}
