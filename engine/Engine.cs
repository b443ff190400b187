using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneLoading;
using Lumvex.Engine.Tasks;
using TaskScheduler = Lumvex.Engine.Tasks.TaskScheduler;

namespace Lumvex.Engine;

/// <summary>
/// The frame loop: owns the object tree's components, time, tasks, scenes, templates and the systems
/// (input, tweens, layout, drawing) that hosts plug in. One per frame thread.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] static Engine? current;

    readonly int frameThreadId;
    readonly ActiveList updates = new(), fixedUpdates = new(), lateUpdates = new();
    List<Component> pendingStart = new(), startsRunning = new();
    readonly List<Component> pendingAwake = new();
    readonly List<object> destroyQueue = new();
    readonly List<EngineSystem> systemList = new();
    // Steps walk a copy, so a system added mid-frame (made on first use) waits for the next phase.
    EngineSystem[] systems = [];
    readonly Dictionary<Type, EngineSystem> systemsByType = new();
    int buildDepth;
    float fixedAccumulator;

    public Engine()
    {
        current = this;
        frameThreadId = Environment.CurrentManagedThreadId;
        SyncContext = new FrameSynchronizationContext(this);
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        Time = new TimeState();
        Tasks = new TaskScheduler(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Assets = new AssetRegistry();
    }

    /// <summary>The engine of the calling frame thread.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("no engine runs on this thread; make one (a host) first, or post to the frame thread");
    public static Engine? CurrentOrNull => current;

    public TimeState Time { get; }
    public TaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public AssetRegistry Assets { get; }
    public FrameSynchronizationContext SyncContext { get; }

    /// <summary>
    /// Set by a host that opens no window: the engine then never takes the input or clipboard of a window another
    /// host of the process has open.
    /// </summary>
    public bool Windowless { get; init; }

    /// <summary>The drawing surface in pixels (the window's size, or the headless host's chosen size).</summary>
    public Vector2 ScreenSize { get; set; } = new(450, 800);

    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }
    public event Action? QuitAsked;

    /// <summary>True while the application is in the background (window minimised or unfocused).</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>Raised on the frame thread when the application goes to the background (true) or comes back (false).</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>The host reports a pause or resume; repeats of the same state are ignored.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == IsApplicationPaused) return;
        IsApplicationPaused = paused;
        try { ApplicationPaused?.Invoke(paused); }
        catch (Exception e) { Log.Exception(e, "application pause"); }
    }

    /// <summary>Raised when an object or component is destroyed (tweens and caches let go of it).</summary>
    public event Action<object>? Destroyed;

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit()
    {
        QuitRequested = true;
        QuitAsked?.Invoke();
    }

    public bool IsFrameThread => Environment.CurrentManagedThreadId == frameThreadId;

    public void AssertFrameThread()
    {
        if (Environment.CurrentManagedThreadId != frameThreadId)
            throw new InvalidOperationException("the object tree was touched off the frame thread; post the work to the frame thread first");
    }

    // ---- systems ----

    /// <summary>The system of the type, made and added on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        AddSystem(sys);
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(EngineSystem sys)
    {
        if (systemsByType.ContainsKey(sys.GetType())) throw new InvalidOperationException($"{sys.GetType().Name} already added");
        sys.Engine = this;
        systemsByType[sys.GetType()] = sys;
        systemList.Add(sys);
        systemList.Sort((a, b) => a.Order.CompareTo(b.Order));
        systems = systemList.ToArray();
        sys.OnAdded();
    }

    public IReadOnlyList<EngineSystem> Systems => systems;

    // ---- building scopes: creation steps wait until a template or scene is wholly built ----

    public bool IsBuilding => buildDepth > 0;

    /// <summary>Defers creation steps until the scope ends, so builders can set fields first.</summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Awake can build more (nested templates); keep draining.
        for (var i = 0; i < pendingAwake.Count; i++)
            if (pendingAwake[i].IsAlive) pendingAwake[i].RunAwake();
        pendingAwake.Clear();
    }

    public readonly struct BuildScope : IDisposable
    {
        readonly Engine engine;
        internal BuildScope(Engine e) { engine = e; }
        public void Dispose() => engine.EndBuild();
    }

    internal void OnComponentAdded(Component c)
    {
        if (buildDepth > 0) pendingAwake.Add(c);
        else c.RunAwake();
    }

    internal void Activate(Component c)
    {
        if (c.hooks.Update) updates.Add(c);
        if (c.hooks.FixedUpdate) fixedUpdates.Add(c);
        if (c.hooks.LateUpdate) lateUpdates.Add(c);
        if (!c.started)
        {
            if (c.hooks.Start) pendingStart.Add(c);
            else c.started = true;
        }
    }

    internal void Deactivate(Component c)
    {
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
    }

    internal void QueueDestroy(object o)
    {
        destroyQueue.Add(o);
    }

    internal void NotifyDestroyed(object o)
    {
        Destroyed?.Invoke(o);
        foreach (var s in systems) s.OnDestroyed(o);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds; draws through <paramref name="renderer"/> when given.</summary>
    public void Step(float deltaTime, IRenderer? renderer = null)
    {
        AssertFrameThread();
        var marks = PhaseMarks;
        if (SynchronizationContext.Current != SyncContext) SynchronizationContext.SetSynchronizationContext(SyncContext);
        Time.BeginFrame(deltaTime);
        SyncContext.Pump();
        Mark(marks, StepPhase.Posted);

        foreach (var s in systems) Guard(s, static x => x.EarlyUpdate());
        Mark(marks, StepPhase.Input);

        RunStarts();
        RunFixedSteps(deltaTime);

        updates.ForEach(static c => c.RunUpdate(), "Update");
        Mark(marks, StepPhase.Updates);
        Tasks.Step(TaskPhase.Frame);
        Mark(marks, StepPhase.Tasks);
        foreach (var s in systems) Guard(s, static x => x.Update());
        Mark(marks, StepPhase.Tweens);
        lateUpdates.ForEach(static c => c.RunLateUpdate(), "LateUpdate");
        foreach (var s in systems) Guard(s, static x => x.LateUpdate());
        Mark(marks, StepPhase.Layout);

        if (renderer != null)
            foreach (var s in systems)
            {
                try { s.Render(renderer); }
                catch (Exception e) { Log.Exception(e, $"system {s.GetType().Name}"); }
            }
        renderer?.Flush();
        Mark(marks, StepPhase.Draw);

        Tasks.Step(TaskPhase.EndOfFrame);
        foreach (var s in systems) Guard(s, static x => x.EndOfFrame());

        FlushDestroyed();
        Scenes.ProcessPendingLoad();
        FlushDestroyed();
        Mark(marks, StepPhase.End);
    }

    /// <summary>
    /// When set (one slot per <see cref="StepPhase"/>), each <see cref="Step"/> writes the Stopwatch timestamp at the
    /// end of each of its phases, for a frame log to tell where a slow frame went.
    /// </summary>
    public long[]? PhaseMarks { get; set; }

    static void Mark(long[]? marks, StepPhase phase)
    {
        if (marks != null) marks[(int)phase] = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Swap lists instead of copying: starts may queue more starts for the next frame.
        var batch = pendingStart;
        pendingStart = startsRunning;
        startsRunning = batch;
        pendingStart.Clear();
        foreach (var c in batch)
        {
            if (!c.IsAlive || c.started) continue;
            if (!c.IsActiveAndEnabled) { pendingStart.Add(c); continue; }
            c.RunStart();
        }
    }

    void RunFixedSteps(float deltaTime)
    {
        fixedAccumulator += deltaTime * Time.TimeScale;
        var steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-6f)
        {
            if (steps++ >= Time.MaxFixedStepsPerFrame)
            {
                // Past the cap the remaining time is dropped, so a long stall cannot snowball.
                fixedAccumulator = 0;
                break;
            }
            fixedAccumulator -= Time.FixedDeltaTime;
            Time.InFixedStep = true;
            fixedUpdates.ForEach(static c => c.RunFixedUpdate(), "FixedUpdate");
            foreach (var s in systems) Guard(s, static x => x.FixedUpdate());
            Time.InFixedStep = false;
        }
    }

    void FlushDestroyed()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o is GameObject go) go.DestroyNow();
                else if (o is Component c) c.DestroyNow();
            }
        }
    }

    static void Guard(EngineSystem s, Action<EngineSystem> step)
    {
        try { step(s); }
        catch (Exception e) { Log.Exception(e, $"system {s.GetType().Name}"); }
    }

    /// <summary>Every live root object of the active and the persistent scene.</summary>
    public IEnumerable<GameObject> RootObjects()
    {
        foreach (var r in Scenes.PersistentScene.roots.ToArray()) yield return r;
        foreach (var r in Scenes.ActiveScene.roots.ToArray()) yield return r;
    }

    /// <summary>The first live object with the name, searching every scene's tree.</summary>
    public GameObject? FindObject(string name)
    {
        foreach (var r in RootObjects())
        {
            if (r.Name == name) return r;
            var f = r.Find(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live component of the type in the loaded scenes.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in RootObjects()) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Like <see cref="FindComponents{T}(bool)"/>, into a list the caller keeps (cleared first), allocating nothing.</summary>
    public void FindComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        into.Clear();
        foreach (var r in Scenes.PersistentScene.roots) r.CollectInChildren(into, includeInactive);
        foreach (var r in Scenes.ActiveScene.roots) r.CollectInChildren(into, includeInactive);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in RootObjects())
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var s in systems) s.OnRemoved();
        if (current == this) current = null;
        if (SynchronizationContext.Current == SyncContext) SynchronizationContext.SetSynchronizationContext(null);
    }

    /// <summary>Components in activation order, tolerant of removal while iterating.</summary>
    sealed class ActiveList
    {
        readonly List<Component?> items = new();
        readonly Dictionary<Component, int> index = new(ReferenceEqualityComparer.Instance);
        int holes;

        public void Add(Component c)
        {
            if (index.ContainsKey(c)) return;
            index[c] = items.Count;
            items.Add(c);
        }

        public void Remove(Component c)
        {
            if (!index.Remove(c, out var i)) return;
            items[i] = null;
            holes++;
        }

        public void ForEach(Action<Component> step, string what)
        {
            if (holes > 32 && holes > items.Count / 2) Compact();
            var n = items.Count;
            for (var i = 0; i < n; i++)
            {
                var c = items[i];
                if (c == null || !c.IsActiveAndEnabled) continue;
                try { step(c); }
                catch (Exception e) { Log.Exception(e, $"{what} of {c.GetType().Name} on '{c.GameObject.PathName}'"); }
            }
        }

        void Compact()
        {
            var live = new List<Component>(index.Count);
            foreach (var c in items) if (c != null) live.Add(c);
            items.Clear();
            index.Clear();
            holes = 0;
            foreach (var c in live) { index[c] = items.Count; items.Add(c); }
        }
    }
}

/// <summary>A part of the frame loop that is not a component: input, tweens, layout, drawing, audio.</summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Systems run in ascending order within each phase.</summary>
    public virtual int Order => 0;

    public virtual void OnAdded() { }
    public virtual void OnRemoved() { }
    /// <summary>Before any component step: read input here.</summary>
    public virtual void EarlyUpdate() { }
    public virtual void FixedUpdate() { }
    /// <summary>After components' frame steps and tasks.</summary>
    public virtual void Update() { }
    /// <summary>After components' late steps: layout.</summary>
    public virtual void LateUpdate() { }
    public virtual void Render(IRenderer renderer) { }
    /// <summary>After drawing: read-back, screenshots.</summary>
    public virtual void EndOfFrame() { }
    public virtual void OnDestroyed(object obj) { }
}
