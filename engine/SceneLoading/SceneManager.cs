namespace Lumvex.Engine.SceneLoading;

/// <summary>A set of root objects loaded together; the persistent scene holds those that survive scene loads.</summary>
public sealed class LoadedScene
{
    internal readonly List<GameObject> roots = new();

    internal LoadedScene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsPersistent { get; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    public override string ToString() => $"LoadedScene({Name})";
}

/// <summary>Scenes registered by name with a builder; loads happen at the end of the frame that asked.</summary>
public sealed class SceneManager
{
    readonly Engine engine;
    readonly Dictionary<string, Action<LoadedScene>> builders = new();
    string? pendingLoad;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        ActiveScene = new LoadedScene("", false);
        PersistentScene = new LoadedScene("DontDestroyOnLoad", true);
    }

    public LoadedScene ActiveScene { get; private set; }
    public LoadedScene PersistentScene { get; }
    public string? PendingLoad => pendingLoad;

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<LoadedScene>? SceneLoaded;

    /// <summary>Registers a scene; a name already taken throws, so a second builder is always a visible <see cref="Replace"/>.</summary>
    public void Register(string name, Action<LoadedScene> builder)
    {
        engine.Templates.RegisterWaiting();
        if (!builders.TryAdd(name, builder)) throw new InvalidOperationException($"a scene is already registered under \"{name}\"");
    }

    /// <summary>Registers a scene over whatever was registered under its name.</summary>
    public void Replace(string name, Action<LoadedScene> builder)
    {
        engine.Templates.RegisterWaiting();
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => Find(name, out _);

    bool Find(string name, out Action<LoadedScene> build)
    {
        if (builders.TryGetValue(name, out build!)) return true;
        engine.Templates.RegisterWaiting();
        return builders.TryGetValue(name, out build!);
    }

    public IEnumerable<string> Names
    {
        get
        {
            engine.Templates.RegisterWaiting();
            return builders.Keys;
        }
    }

    /// <summary>Loads a scene at the end of this frame: every object of the current scene goes, survivors stay.</summary>
    public void Load(string name)
    {
        if (!Find(name, out _)) throw new ArgumentException($"no scene registered under \"{name}\"");
        pendingLoad = name;
    }

    /// <summary>Loads at once (the host's first scene, tests).</summary>
    public void LoadNow(string name)
    {
        pendingLoad = null;
        if (!Find(name, out var build)) throw new ArgumentException($"no scene registered under \"{name}\"");
        var old = ActiveScene;
        foreach (var r in old.roots.ToArray()) r.DestroyNow();
        var scene = new LoadedScene(name, false);
        ActiveScene = scene;
        Log.Debug($"scene \"{name}\" loading");
        using (engine.BeginBuild())
        {
            try { build(scene); }
            catch (Exception e) { Log.Exception(e, $"building scene \"{name}\""); }
        }
        SceneLoaded?.Invoke(scene);
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        LoadNow(name);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Root;
        if (root.Scene.IsPersistent) return;
        root.MoveToScene(PersistentScene);
    }
}
