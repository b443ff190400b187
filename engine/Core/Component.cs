using System.Collections;
using Lumvex.Engine.Tasks;

namespace Lumvex.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle: <see cref="Awake"/> once when made,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active and enabled or stops being so,
/// <see cref="Start"/> once before its first frame step, then <see cref="Update"/>, <see cref="FixedUpdate"/>,
/// <see cref="LateUpdate"/>, and <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Component
{
    GameObject? gameObject;
    bool enabled = true;
    CancellationTokenSource? destroyCts;

    internal bool awoken;
    internal bool started;
    internal bool enabledNotified;
    internal int registryIndex = -1;
    internal ComponentHooks hooks;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public RectTransform Rect => GameObject.Rect;
    public Engine Engine => GameObject.Engine;
    public string Name => gameObject?.Name ?? GetType().Name;

    public bool IsAlive { get; private set; } = true;

    /// <summary>Cancelled when the component or its object is destroyed: pass it to HTTP and other async work.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            destroyCts ??= new CancellationTokenSource();
            if (!IsAlive) destroyCts.Cancel();
            return destroyCts.Token;
        }
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled != value) TreeEpoch.StructureChanged();
            if (enabled == value) return;
            enabled = value;
            if (gameObject == null || !IsAlive) return;
            if (value && gameObject.ActiveInHierarchy) NotifyEnable();
            else if (!value) NotifyDisable();
        }
    }

    public bool IsActiveAndEnabled => IsAlive && enabled && gameObject != null && gameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // ---- tasks ----

    /// <summary>Runs an iterator as a frame-stepped task owned by this component; it runs to its first wait now.</summary>
    public TaskHandle StartTask(IEnumerator routine) => Engine.Tasks.Start(this, routine);

    public void StopTask(TaskHandle? handle) => handle?.Stop();

    public void StopAllTasks() => Engine.Tasks.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless stopped.</summary>
    public TaskHandle Invoke(Action action, float seconds) => StartTask(InvokeAfter(action, seconds));

    static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    // ---- helpers mirroring the object ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || !c.IsAlive || c.gameObject == null) return;
        c.Engine.QueueDestroy(c);
    }

    // ---- engine plumbing ----

    internal void Attach(GameObject go)
    {
        if (gameObject != null) throw new InvalidOperationException("component already attached");
        gameObject = go;
        hooks = ComponentHooks.For(GetType());
    }

    internal void RunAwake()
    {
        if (awoken || !IsAlive) return;
        awoken = true;
        try { Awake(); }
        catch (Exception e) { Log.Exception(e, $"Awake of {GetType().Name} on '{gameObject?.PathName}'"); }
        if (IsAlive && enabled && gameObject!.ActiveInHierarchy) NotifyEnable();
    }

    internal void OnHierarchyActivated()
    {
        if (!IsAlive) return;
        if (!awoken) { if (!Engine.IsBuilding) RunAwake(); return; }
        if (enabled) NotifyEnable();
    }

    internal void OnHierarchyDeactivated()
    {
        if (!IsAlive) return;
        Engine.Tasks.StopAll(this);
        NotifyDisable();
    }

    void NotifyEnable()
    {
        if (enabledNotified || !awoken) return;
        enabledNotified = true;
        Engine.Activate(this);
        try { OnEnable(); }
        catch (Exception e) { Log.Exception(e, $"OnEnable of {GetType().Name} on '{gameObject?.PathName}'"); }
    }

    void NotifyDisable()
    {
        if (!enabledNotified) return;
        enabledNotified = false;
        Engine.Deactivate(this);
        try { OnDisable(); }
        catch (Exception e) { Log.Exception(e, $"OnDisable of {GetType().Name} on '{gameObject?.PathName}'"); }
    }

    internal void RunStart()
    {
        if (started) return;
        started = true;
        try { Start(); }
        catch (Exception e) { Log.Exception(e, $"Start of {GetType().Name} on '{gameObject?.PathName}'"); }
    }

    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();

    internal void DestroyNow()
    {
        if (!IsAlive) return;
        NotifyDisable();
        Engine.Tasks.StopAll(this);
        if (awoken)
        {
            try { OnDestroy(); }
            catch (Exception e) { Log.Exception(e, $"OnDestroy of {GetType().Name} on '{gameObject?.PathName}'"); }
        }
        IsAlive = false;
        destroyCts?.Cancel();
        gameObject!.components.Remove(this);
        Engine.NotifyDestroyed(this);
    }

    public override string ToString() => $"{GetType().Name}({gameObject?.Name})";
}

/// <summary>Which per-frame steps a component type overrides, so the loop visits only those.</summary>
internal readonly struct ComponentHooks
{
    // immutable cache: a type's overrides never change; taken under its lock from any engine's thread.
    static readonly Dictionary<Type, ComponentHooks> Cache = new();
    public readonly bool Update, FixedUpdate, LateUpdate, Start;

    ComponentHooks(bool u, bool f, bool l, bool s) { Update = u; FixedUpdate = f; LateUpdate = l; Start = s; }

    public static ComponentHooks For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            bool Over(string name)
            {
                var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
                return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
            }
            h = new ComponentHooks(Over("Update"), Over("FixedUpdate"), Over("LateUpdate"), Over("Start"));
            Cache[t] = h;
            return h;
        }
    }
}
