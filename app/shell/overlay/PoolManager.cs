namespace Lumvex.App.Shell.Overlay;

/// <summary>The named pools of the run; each pool object lives below the manager.</summary>
public sealed partial class PoolManager : Component
{
    public const string TemplatePath = "Pool Manager";
    public const string PoolTemplatePath = "pool";
    public const string PoolNameFormat = "Pool[{0}]";

    [NonCloned] public readonly Dictionary<string, Pool> poolList = new(StringComparer.Ordinal);

    /// <summary>The pools of an engine's app, made from the template when there are none.</summary>
    public static PoolManager Of(Engine.Engine engine) => OneOf.Get<PoolManager>(engine, TemplatePath);

    protected override void Awake() => OneOf.Hold(this);

    /// <summary>The pool of <paramref name="name"/>, made from the template "pool" when there is none.</summary>
    public static Pool Get(Engine.Engine engine, string name)
    {
        var manager = Of(engine);
        if (manager.poolList.TryGetValue(name, out var pool) && pool.IsAlive) return pool;
        pool = manager.Engine.Templates.Instantiate<Pool>(PoolTemplatePath, manager.GameObject);
        pool.GameObject.Name = string.Format(PoolNameFormat, name);
        manager.poolList[name] = pool;
        return pool;
    }

    /// <summary>Forgets the pool of <paramref name="name"/>; its object stays.</summary>
    public static void Release(Engine.Engine engine, string name) => Of(engine).poolList.Remove(name);
}
