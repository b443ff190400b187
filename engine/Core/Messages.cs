using Lumvex.Engine.Input;

namespace Lumvex.Engine.Core;

/// <summary>Messages that travel up the tree to whoever handles them, found by interface.</summary>
public static class Messages
{
    /// <summary>
    /// Runs <paramref name="call"/> on every active handler of <typeparamref name="T"/> on the nearest ancestor above
    /// <paramref name="from"/>'s object that has one; returns that ancestor, or null (not an error) when none has.
    /// </summary>
    public static GameObject? SendToNearestAncestor<T>(Component from, Action<T> call) where T : class =>
        from.GameObject.Parent is { } p ? PointerEvents.Bubble(p, call) : null;
}
