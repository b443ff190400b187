namespace Lumvex.App.Shell.Overlay;

/// <summary>
/// The one live instance of a shell object in a running app, held by its <see cref="AppState"/> and made from
/// its template when none exists.
/// </summary>
internal static class OneOf
{
    /// <summary>
    /// The held instance when it is alive; otherwise one found in the engine's loaded scenes, or a fresh one made
    /// from <paramref name="templatePath"/> (its creation step holds it).
    /// </summary>
    public static T Get<T>(global::Lumvex.Engine.Engine engine, string templatePath) where T : Component
    {
        var state = engine.GetSystem<AppState>();
        if (state.Held<T>() is { } held && !held.GameObject.IsDestroying) return held;
        var found = engine.FindComponent<T>(includeInactive: true);
        if (found != null && !found.GameObject.IsDestroying) return state.Hold(found);
        return state.Hold(engine.Templates.Instantiate<T>(templatePath));
    }

    /// <summary>
    /// The held instance; otherwise one found in the engine's loaded scenes, or a fresh one on a new object named
    /// <paramref name="objectName"/> that outlives scene loads.
    /// </summary>
    public static T Persistent<T>(global::Lumvex.Engine.Engine engine, string objectName) where T : Component, new()
    {
        var state = engine.GetSystem<AppState>();
        if (state.Held<T>() is { } held) return held;
        if (engine.FindComponent<T>(includeInactive: true) is { } found) return state.Hold(found);
        var go = new GameObject(objectName);
        go.DontDestroyOnLoad();
        return state.Hold(go.AddComponent<T>());
    }

    /// <summary>As <see cref="Get{T}(global::Lumvex.Engine.Engine, string)"/>, on the calling frame thread's engine.</summary>
    public static T Get<T>(string templatePath) where T : Component =>
        Get<T>(global::Lumvex.Engine.Engine.Current, templatePath);

    /// <summary>The held instance of the engine's app when it is usable, without making one.</summary>
    public static T? Peek<T>(global::Lumvex.Engine.Engine engine) where T : Component =>
        engine.FindSystem<AppState>()?.Held<T>();

    /// <summary>Holds <paramref name="component"/> as its engine's app's one instance of its type.</summary>
    public static void Hold<T>(T component) where T : Component => component.Engine.GetSystem<AppState>().Hold(component);
}
