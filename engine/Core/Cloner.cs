/*
 * Clones in two passes that share a map from each original object, rect and component to its copy.
 * CloneTree first creates the whole tree, filling the map and a list of component pairs.
 * CopyFields then walks the pairs and passes each field value through Remap, which swaps mapped
 * references and copies arrays and lists. The order matters: a field may point to a component that
 * comes later in the tree, so the map must be complete before any field is set.
 */
using System.Collections;
using System.Reflection;

namespace Lumvex.Engine.Core;

/// <summary>
/// Copies an object tree with its components and field values. References to objects and components
/// inside the copied tree point at their copies; everything else is shared. Delegates whose target is a
/// copied component are rebound to the copy; closures cannot be, so wire cell events in code, not lambdas.
/// </summary>
internal static class Cloner
{
    // immutable cache: a type's fields never change; taken under its lock from any engine's thread.
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, GameObject? parent)
    {
        var engine = original.Engine;
        // Compares by reference, so a component type that overrides Equals cannot be mistaken for
        // another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        GameObject copy;
        using (engine.BeginBuild())
        {
            copy = CloneTree(original, parent, map, pairs, true);
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            // The root is switched off last, after the fields are in place, whereas CloneTree
            // switches inactive children off as it creates them.
            if (!original.ActiveSelf) copy.SetActive(false);
        }
        return copy;
    }

    /// <summary>
    /// Creates parents before children and keeps the order of components and children. Field values
    /// are not touched here, only recorded in pairs for later.
    /// </summary>
    static GameObject CloneTree(GameObject src, GameObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs, bool isRoot)
    {
        var dst = new GameObject(src.Name, parent) { Layer = src.Layer };
        if (!isRoot && !src.ActiveSelf) dst.SetActive(false);
        dst.Rect.CopyFrom(src.Rect);
        map[src] = dst;
        map[src.Rect] = dst.Rect;
        foreach (var c in src.Components)
        {
            // The constructor may be non-public but must take no parameters; a component type
            // without one throws here.
            var cc = (Component)Activator.CreateInstance(c.GetType(), true)!;
            dst.AddComponent(cc, null);
            // Set explicitly because Fields stops below Component, so state held in the base class
            // is never copied.
            if (!c.Enabled) cc.Enabled = false;
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var ch in src.Children) CloneTree(ch, dst, map, pairs, false);
        return dst;
    }

    /// <summary>
    /// Lists a type's instance fields, private ones and auto-property backing fields included, from
    /// the concrete class up to but not including Component. It climbs class by class because
    /// reflection does not return a base class's private fields for a derived type; DeclaredOnly
    /// keeps inherited fields from appearing twice.
    /// </summary>
    static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.IsDefined(typeof(NonClonedAttribute))) list.Add(fi);
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    /// <summary>
    /// Overwrites whatever the constructor or AddComponent put in the copy's fields, also with null
    /// when the original holds null.
    /// </summary>
    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in Fields(from.GetType()))
        {
            var v = f.GetValue(from);
            f.SetValue(to, Remap(v, f.FieldType, map));
        }
    }

    /// <summary>
    /// Decides per value what the copy receives. A struct is handed over whole, without a look at
    /// its fields. Arrays and lists are not entered in the map, so two fields that held the same
    /// list end up with separate copies.
    /// </summary>
    static object? Remap(object? v, Type declared, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case GameObject or Component or RectTransform:
                // A reference that leads out of the copied tree is not in the map and stays
                // shared.
                return map.TryGetValue(v, out var m) ? m : v;
            case Delegate d:
                return RemapDelegate(d, map);
            case string: return v;
        }
        var t = v.GetType();
        if (t.IsValueType) return v;
        if (t.IsArray && v is Array arr)
        {
            var et = t.GetElementType()!;
            // The copy gets its own array, but the elements are the same: a change to a slot stays
            // private, a change inside a shared element does not.
            if (!NeedsRemap(et)) return arr.Clone();
            var copy = Array.CreateInstance(et, arr.Length);
            for (var i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), et, map), i);
            return copy;
        }
        // Only List<> itself matches. With A inside the tree and B outside, a list of A and B
        // becomes a new list of A's copy and B. Subclasses of List, dictionaries and other classes
        // fall through and are shared.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && v is IList list)
        {
            var et = t.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(t)!;
            foreach (var item in list) copy.Add(NeedsRemap(et) ? Remap(item, et, map) : item);
            return copy;
        }
        return v;
    }

    /// <summary>
    /// Judges by the declared element type, not the actual element. object counts because it may
    /// hold anything; elements declared as an interface or a delegate are carried over as they are.
    /// </summary>
    static bool NeedsRemap(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(RectTransform) || t == typeof(object);

    /// <summary>
    /// Rebuilds a multicast delegate one call at a time, keeping the order. Only a call whose
    /// target is in the map moves to the copy; static methods and outside targets stay, so one
    /// event can end up with both kinds.
    /// </summary>
    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate item = part;
            if (target != null && map.TryGetValue(target, out var newTarget))
                item = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            result = Delegate.Combine(result, item);
        }
        return result;
    }
}

/// <summary>Marks a component field that a clone must not copy (it starts at its default).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }
