using System.Collections.Concurrent;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Lumvex.App.Kit;

/// <summary>
/// Pictures drawn in code, the same on every run: drawn once per build of the app and kept on disk (in a folder
/// named after the build), read back on later runs. All of them are made on workers as soon as the set is
/// registered, decoded too, so a screen that opens later only wraps finished pixels; a picture asked for before
/// its worker reached it is made at once on the asking thread. A cache that cannot be written or read is
/// drawn again.
/// </summary>
public sealed class DrawnArt
{
    /// <summary>Bumped when a drawing changes without the app being rebuilt (never, in practice).</summary>
    public const int ArtVersion = 1;

    readonly string name;
    readonly Func<string, Texture> draw;
    readonly ConcurrentDictionary<string, Lazy<(byte[] Png, DecodedImage Image)>> made = new(StringComparer.Ordinal);
    readonly string[] paths;
    readonly string? root;
    readonly string build;
    FileStream? lease;

    /// <param name="root">Where to keep the pictures; <see cref="Root"/> when null.</param>
    public DrawnArt(string name, IReadOnlyList<string> paths, Func<string, Texture> draw, string? root = null)
    {
        this.name = name;
        this.root = root;
        this.draw = draw;
        build = Build(draw);
        this.paths = paths.ToArray();
        foreach (var p in this.paths) made[p] = new Lazy<(byte[], DecodedImage)>(() => Make(p), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Where kept pictures live: LUMVEX_ART_CACHE, else a folder in the system's temporary folder.</summary>
    public static string Root =>
        Environment.GetEnvironmentVariable("LUMVEX_ART_CACHE") is { Length: > 0 } root ? root : Path.Combine(Path.GetTempPath(), "lumvex-art");

    /// <summary>This build's folder; another build of the app uses another.</summary>
    public string Folder => Path.Combine(root ?? Root, $"app-v{ArtVersion}-{build}", name);

    // The pictures come of the kit's drawing and of the drawer's own code, which may live in another layer and call
    // into the layers below it: a new build of any of them draws them anew.
    static string Build(Delegate draw)
    {
        var kitAssembly = typeof(DrawnArt).Assembly;
        var kit = kitAssembly.ManifestModule.ModuleVersionId.ToString("N");
        var drawer = draw.Method.Module.Assembly;
        if (drawer == kitAssembly) return kit;
        // A layer is rebuilt without the layers above it when only its code changed, so each one's build counts.
        var layers = new List<Assembly> { drawer };
        for (var i = 0; i < layers.Count; i++)
            foreach (var name in layers[i].GetReferencedAssemblies())
                if (name.Name is { } n && n.StartsWith("Lumvex.App.", StringComparison.Ordinal) && n != kitAssembly.GetName().Name
                    && layers.All(a => a.GetName().Name != n))
                    layers.Add(Assembly.Load(name));
        var builds = string.Join(",", layers.Select(a => a.ManifestModule.ModuleVersionId.ToString("N")).Order(StringComparer.Ordinal));
        return kit[..16] + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(builds)))[..16];
    }

    /// <summary>Draws the picture anew, keeping nothing.</summary>
    public Texture Draw(string path) => draw(path);

    public bool Knows(string path) => made.ContainsKey(path);

    /// <summary>Starts making every picture on workers; returns at once.</summary>
    public Task Prepare() => Task.Run(() =>
    {
        Parallel.ForEach(paths, p => _ = made[p].Value);
        DropOtherBuilds(BuildFolder);
    });

    /// <summary>The folder of this build's pictures of every set, held while the app runs so no other run drops it.</summary>
    string BuildFolder => Path.GetDirectoryName(Folder)!;

    /// <summary>Holds this build's folder (made when missing) while this set lives; false when it cannot be (its pictures are then drawn, not kept).</summary>
    bool HoldBuild()
    {
        if (lease != null) return true;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                Directory.CreateDirectory(BuildFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"drawn pictures cannot be kept in {BuildFolder}: {e.Message}");
                return false;
            }
            if (CacheLease.Open(BuildFolder) is not { } opened) continue;
            if (Interlocked.CompareExchange(ref lease, opened, null) != null) opened.Dispose();
            return true;
        }
        return false;
    }

    /// <summary>Other builds' folders: the few newest stay, older ones go, and none while another run holds it.</summary>
    static void DropOtherBuilds(string mine)
    {
        try
        {
            var root = Path.GetDirectoryName(mine)!;
            var others = Directory.GetDirectories(root, "app-v*")
                .Where(d => !string.Equals(Path.GetFullPath(d), Path.GetFullPath(mine), StringComparison.Ordinal))
                .OrderByDescending(Directory.GetLastWriteTimeUtc).Skip(3);
            foreach (var old in others)
                if (Directory.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddMinutes(-30)) CacheLease.TryDrop(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another process may be reading or dropping the same folder; the next start tries again.
        }
    }

    /// <summary>The picture's PNG bytes, or null when it is not one of this set.</summary>
    public byte[]? Png(string path) => made.TryGetValue(path, out var m) ? m.Value.Png : null;

    /// <summary>A texture of its own of one of this set's pictures.</summary>
    public Texture NewTexture(string path)
    {
        var image = Image(path) ?? throw new ArgumentException($"\"{path}\" is not one of the {name} pictures");
        // Built-in art: the renderer may put it on a GPU page beside other built-in art.
        var tex = new Texture(image.Width, image.Height) { Name = path, MayShareGpuPage = true };
        Array.Copy(image.Pixels, tex.RawPixels, tex.RawPixels.Length);
        tex.Apply();
        return tex;
    }

    /// <summary>A sprite over a texture of its own of one of this set's pictures (100 pixels a unit, centred).</summary>
    public Sprite NewSprite(string path) => Sprite.FromTexture(NewTexture(path), 100, path);

    /// <summary>
    /// One sprite of one of this set's pictures for the running app, made at its first ask there and shared by
    /// every caller of that app after; another app (another engine and renderer) gets one of its own.
    /// </summary>
    public Sprite SharedSprite(string path)
    {
        var kept = Lumvex.Engine.Engine.Current.GetSystem<SharedDrawnSprites>().Kept;
        if (!kept.TryGetValue((this, path), out var sprite)) kept[(this, path)] = sprite = NewSprite(path);
        return sprite;
    }

    /// <summary>The picture's decoded pixels, or null when it is not one of this set.</summary>
    public DecodedImage? Image(string path) => made.TryGetValue(path, out var m) ? m.Value.Image : null;

    (byte[], DecodedImage) Make(string path)
    {
        var file = Path.Combine(Folder, path + ".png");
        var held = HoldBuild();
        try
        {
            if (held && File.Exists(file))
            {
                var kept = File.ReadAllBytes(file);
                if (ImageDecoder.TryDecode(kept, out var image, out _) && image != null) return (kept, image);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"kept picture {file} cannot be read: {e.Message}");
        }
        var tex = draw(path);
        var png = tex.EncodeToPng();
        tex.Release();
        if (held) Keep(file, png);
        return (png, ImageDecoder.Decode(png));
    }

    static void Keep(string file, byte[] png)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + ".part" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId;
            File.WriteAllBytes(temp, png);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"drawn picture {file} cannot be kept: {e.Message}");
        }
    }
}

/// <summary>The drawn pictures' shared sprites of one engine: a texture belongs to the renderer that uploaded it.</summary>
public sealed class SharedDrawnSprites : Lumvex.Engine.EngineSystem
{
    internal readonly Dictionary<(DrawnArt Art, string Path), Sprite> Kept = new();
}
