namespace Lumvex.Engine.SceneLoading;

public sealed class TemplateNotFoundException : Exception
{
    public TemplateNotFoundException(string path) : base($"no template registered at path \"{path}\"") { Path = path; }
    public string Path { get; }
}

/// <summary>Builders of object trees by template path ("Dialog/DialogOk", "Loader", ...).</summary>
public sealed class TemplateRegistry
{
    readonly Engine engine;
    readonly Dictionary<string, Func<GameObject>> builders = new();

    internal TemplateRegistry(Engine engine) { this.engine = engine; }

    /// <summary>Registers a template; a path already taken throws, so a second builder is always a visible <see cref="Replace"/>.</summary>
    public void Register(string path, Func<GameObject> builder)
    {
        if (!builders.TryAdd(path, builder)) throw new InvalidOperationException($"a template is already registered at path \"{path}\"");
    }

    /// <summary>Registers a template over whatever was registered at its path.</summary>
    public void Replace(string path, Func<GameObject> builder) => builders[path] = builder;
    public bool Has(string path) => builders.ContainsKey(path);
    public IEnumerable<string> Paths => builders.Keys;

    /// <summary>Makes a fresh instance of the template; creation steps run once it is built and placed.</summary>
    public GameObject Instantiate(string path, GameObject? parent = null)
    {
        if (!builders.TryGetValue(path, out var build)) throw new TemplateNotFoundException(path);
        using (engine.BeginBuild())
        {
            var go = build();
            if (parent != null) go.SetParent(parent);
            return go;
        }
    }

    /// <summary>Makes an instance and returns the component of the type on its root.</summary>
    public T Instantiate<T>(string path, GameObject? parent = null) where T : class
    {
        var go = Instantiate(path, parent);
        if (go.GetComponent<T>() is { } found) return found;
        // A wrong type must not leave an orphan copy of the template in the scene.
        GameObject.DestroyImmediate(go);
        throw new InvalidOperationException($"template \"{path}\" has no {typeof(T).Name} on its root");
    }

    /// <summary>As <see cref="Instantiate(string, GameObject?)"/>, or null when no template is registered there.</summary>
    public GameObject? TryInstantiate(string path, GameObject? parent = null) =>
        builders.ContainsKey(path) ? Instantiate(path, parent) : null;
}
