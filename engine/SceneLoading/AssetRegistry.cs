/*
 * Resolves a resource path through Open, which the existence check and both loaders share, so they
 * agree on which source wins.
 */
using System.Reflection;

namespace Lumvex.Engine.SceneLoading;

/// <summary>Built-in resources found by path: embedded resources of registered assemblies, then loose files.</summary>
public sealed class AssetRegistry
{
    readonly List<Assembly> assemblies = new();
    readonly List<string> folders = new();

    public void AddAssembly(Assembly asm)
    {
        // Adding an assembly again keeps its first place, and so its precedence in Open.
        if (!assemblies.Contains(asm)) assemblies.Add(asm);
    }

    public void AddFolder(string folder)
    {
        if (!folders.Contains(folder)) folders.Add(folder);
    }

    /// <summary>
    /// The caller owns the returned stream and must dispose it.
    /// </summary>
    public Stream? Open(string path)
    {
        foreach (var asm in assemblies)
        {
            // The path goes in unchanged, so it must equal the manifest resource name, case
            // included.
            var s = asm.GetManifestResourceStream(path);
            if (s != null) return s;
        }
        foreach (var f in folders)
        {
            // A relative folder resolves against the current directory at each call, not when
            // added.
            var full = Path.GetFullPath(Path.Combine(f, path));
            if (full.StartsWith(Path.GetFullPath(f), StringComparison.Ordinal) && File.Exists(full)) return File.OpenRead(full);
        }
        return null;
    }

    public bool Exists(string path)
    {
        using var s = Open(path);
        return s != null;
    }

    /// <summary>The resource's text, or null when there is none at the path.</summary>
    public string? LoadText(string path)
    {
        using var s = Open(path);
        if (s == null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public byte[]? LoadBytes(string path)
    {
        using var s = Open(path);
        if (s == null) return null;
        using var ms = new MemoryStream();
        // An empty resource gives an empty array; null means not found.
        s.CopyTo(ms);
        return ms.ToArray();
    }
}
