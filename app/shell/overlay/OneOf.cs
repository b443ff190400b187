namespace Lumvex.App.Shell.Overlay;

/// <summary>The one live instance of a shell object, made from its template when none exists.</summary>
internal static class OneOf
{
    /// <summary>
    /// The stored instance when it is alive and belongs to the calling thread's engine; otherwise one found in
    /// the loaded scenes, or a fresh one made from <paramref name="templatePath"/> (its creation step stores it).
    /// </summary>
    public static T Get<T>(ref T? stored, string templatePath) where T : Component
    {
        var engine = Engine.Engine.Current;
        if (stored != null && stored.IsAlive && !stored.GameObject.IsDestroying && stored.Engine == engine) return stored;
        stored = null;
        var found = engine.FindComponent<T>(includeInactive: true);
        if (found != null && !found.GameObject.IsDestroying) return stored = found;
        var made = engine.Templates.Instantiate<T>(templatePath);
        return stored = made;
    }

    /// <summary>The stored instance when it is usable, without making one.</summary>
    public static T? Peek<T>(T? stored) where T : Component =>
        stored != null && stored.IsAlive && stored.Engine == Engine.Engine.CurrentOrNull ? stored : null;
}
