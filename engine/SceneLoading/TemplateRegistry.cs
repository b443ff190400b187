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

    readonly Queue<Action> waiting = new();
    bool registering;

    internal TemplateRegistry(Engine engine) { this.engine = engine; }

    /// <summary>
    /// Registers templates (and scenes) later, so a start can show its first frame before every screen is known:
    /// <paramref name="register"/> runs in <see cref="RegisterWaiting"/> or, at the latest, when a template or scene
    /// is asked for that is not registered yet, when they are listed or when another registers, in the order given.
    /// A path registered already is found without them, so they must not replace one.
    /// </summary>
    public void RegisterLater(Action register) => waiting.Enqueue(register);

    /// <summary>Registrations given to <see cref="RegisterLater"/> not run yet.</summary>
    public int Waiting => waiting.Count;

    /// <summary>
    /// Runs the waiting registrations in order until none is left or <paramref name="budgetMs"/> has passed (one at
    /// least); true while some still wait.
    /// </summary>
    public bool RegisterWaiting(double budgetMs = double.PositiveInfinity)
    {
        if (registering || waiting.Count == 0) return waiting.Count > 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        registering = true;
        try
        {
            while (waiting.TryDequeue(out var register))
            {
                register();
                if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= budgetMs) break;
            }
        }
        finally { registering = false; }
        return waiting.Count > 0;
    }

    /// <summary>Registers a template; a path already taken throws, so a second builder is always a visible <see cref="Replace"/>.</summary>
    public void Register(string path, Func<GameObject> builder)
    {
        RegisterWaiting();
        if (!builders.TryAdd(path, builder)) throw new InvalidOperationException($"a template is already registered at path \"{path}\"");
    }

    /// <summary>Registers a template over whatever was registered at its path.</summary>
    public void Replace(string path, Func<GameObject> builder)
    {
        RegisterWaiting();
        builders[path] = builder;
    }

    public bool Has(string path) => Find(path, out _);

    bool Find(string path, out Func<GameObject> build)
    {
        if (builders.TryGetValue(path, out build!)) return true;
        RegisterWaiting();
        return builders.TryGetValue(path, out build!);
    }

    public IEnumerable<string> Paths
    {
        get
        {
            RegisterWaiting();
            return builders.Keys;
        }
    }

    /// <summary>Makes a fresh instance of the template; creation steps run once it is built and placed.</summary>
    public GameObject Instantiate(string path, GameObject? parent = null)
    {
        if (!Find(path, out var build)) throw new TemplateNotFoundException(path);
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
        Has(path) ? Instantiate(path, parent) : null;
}
