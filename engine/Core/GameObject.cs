using Lumvex.Engine.SceneLoading;

namespace Lumvex.Engine.Core;

/// <summary>
/// A node of the object tree: a name, an active flag, a parent, ordered children and components.
/// Every object carries a <see cref="RectTransform"/>.
/// </summary>
public sealed class GameObject
{
    readonly List<GameObject> children = new();
    internal readonly List<Component> components = new();
    GameObject? parent;
    bool activeSelf = true;
    bool activeInHierarchy;

    /// <summary>Makes an object under <paramref name="parent"/>, or a root of the active scene.</summary>
    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Engine = Engine.Current;
        Engine.AssertFrameThread();
        Name = name;
        Rect = new RectTransform(this);
        TreeEpoch.StructureChanged();
        if (parent != null)
        {
            this.parent = parent;
            parent.children.Add(this);
            Scene = parent.Scene;
            activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            Scene = Engine.Scenes.ActiveScene;
            Scene.roots.Add(this);
            activeInHierarchy = true;
        }
        Rect.OnParentChanged();
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public RectTransform Rect { get; }

    /// <summary>Render group (culling layer); a camera draws only the groups in its mask.</summary>
    public int Layer { get; set; }

    /// <summary>The scene the object belongs to (the persistent scene once it survives scene loads).</summary>
    public LoadedScene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>False once the object has been destroyed (at the end of the frame in which it was asked).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True from the moment <see cref="Destroy(GameObject)"/> is asked.</summary>
    public bool IsDestroying { get; private set; }

    public GameObject? Parent => parent;
    public IReadOnlyList<GameObject> Children => children;
    public int ChildCount => children.Count;
    public GameObject GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;

    public GameObject Root
    {
        get
        {
            var o = this;
            while (o.parent != null) o = o.parent;
            return o;
        }
    }

    public int SiblingIndex
    {
        get => parent != null ? parent.children.IndexOf(this) : Scene.roots.IndexOf(this);
        set
        {
            var list = parent != null ? parent.children : Scene.roots;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Rect.OnSiblingOrderChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves the object under a new parent (null: a root of its scene), last unless placed.</summary>
    public void SetParent(GameObject? newParent, int index = -1)
    {
        Engine.AssertFrameThread();
        TreeEpoch.StructureChanged();
        if (newParent == this) throw new InvalidOperationException("an object cannot be its own parent");
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{newParent!.Name}' is inside '{Name}'");
        var oldList = parent != null ? parent.children : Scene.roots;
        oldList.Remove(this);
        parent = newParent;
        if (newParent != null)
        {
            var list = newParent.children;
            list.Insert(index < 0 || index > list.Count ? list.Count : index, this);
            if (newParent.Scene != Scene) SetSceneRecursive(newParent.Scene);
        }
        else
        {
            var list = Scene.roots;
            list.Insert(index < 0 || index > list.Count ? list.Count : index, this);
        }
        Rect.OnParentChanged();
        UpdateActiveInHierarchy();
    }

    void SetSceneRecursive(LoadedScene scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    internal void MoveToScene(LoadedScene scene)
    {
        if (parent != null) throw new InvalidOperationException("only a root object can move to another scene");
        Scene.roots.Remove(this);
        scene.roots.Add(this);
        SetSceneRecursive(scene);
    }

    public void SetActive(bool value)
    {
        Engine.AssertFrameThread();
        if (activeSelf == value) return;
        TreeEpoch.StructureChanged();
        activeSelf = value;
        UpdateActiveInHierarchy();
    }

    void UpdateActiveInHierarchy()
    {
        var should = activeSelf && (parent == null || parent.activeInHierarchy) && IsAlive;
        if (should == activeInHierarchy) return;
        activeInHierarchy = should;
        // Children first on the way down would break parents' OnDisable that touches children; parents first.
        foreach (var c in components.ToArray())
        {
            if (should) c.OnHierarchyActivated();
            else c.OnHierarchyDeactivated();
        }
        foreach (var ch in children.ToArray()) ch.UpdateActiveInHierarchy();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T(), null);

    /// <summary>Adds a component, letting <paramref name="init"/> set its fields before its creation step.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        return (T)AddComponent(c, x => init((T)x));
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        return AddComponent((Component)Activator.CreateInstance(type, true)!, null);
    }

    internal Component AddComponent(Component c, Action<Component>? init)
    {
        Engine.AssertFrameThread();
        if (!IsAlive) throw new InvalidOperationException($"'{Name}' has been destroyed");
        c.Attach(this);
        components.Add(c);
        TreeEpoch.StructureChanged();
        init?.Invoke(c);
        Engine.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in children)
        {
            var found = ch.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && c.IsAlive) list.Add(t);
        foreach (var ch in children) ch.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            if (!includeInactive && !o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A direct or deeper child by name, or a path of names separated by "/".</summary>
    public GameObject? Find(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var ch in cur.children)
                if (ch.Name == part) { next = ch; break; }
            if (next == null) return path.Contains('/') ? null : FindDeep(path);
            cur = next;
        }
        return cur;
    }

    GameObject? FindDeep(string name)
    {
        foreach (var ch in children)
        {
            if (ch.Name == name) return ch;
            var f = ch.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    // ---- destruction ----

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroying) return;
        obj.IsDestroying = true;
        obj.Engine.QueueDestroy(obj);
    }

    /// <summary>Destroys at once; for engine code and tests that must not wait for the frame's end.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        obj.IsDestroying = true;
        obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        TreeEpoch.StructureChanged();
        if (!IsAlive) return;
        foreach (var ch in children.ToArray()) ch.DestroyNow();
        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            foreach (var c in components.ToArray()) c.OnHierarchyDeactivated();
        }
        foreach (var c in components.ToArray()) c.DestroyNow();
        IsAlive = false;
        var list = parent != null ? parent.children : Scene.roots;
        list.Remove(this);
        parent?.Rect.OnChildrenChanged();
        Engine.NotifyDestroyed(this);
    }

    public override string ToString() => $"GameObject({Name})";

    /// <summary>The path of names from the root, for logs.</summary>
    public string PathName => parent == null ? Name : parent.PathName + "/" + Name;

    /// <summary>Makes this root object survive scene loads.</summary>
    public void DontDestroyOnLoad() => Engine.Scenes.DontDestroyOnLoad(this);

    /// <summary>Clones an object tree with its components and their field values.</summary>
    public static GameObject Instantiate(GameObject original, GameObject? parent = null) => Cloner.Clone(original, parent);
}
