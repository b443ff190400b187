using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Lumvex.App.Kit;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests;

/// <summary>
/// Every registered template, built and then cloned as lists clone their cells: the build sets every field marked
/// as wired, and the copy owns its own state (no shared queue, dictionary or helper object left unmarked) and keeps
/// every reference its builder wired into the tree (no wiring dropped by a wrong mark).
/// </summary>
public sealed class TemplateCloneTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("lumvex-clones-").FullName;
    public void Dispose()
    {
        Directory.Delete(dataDir, true);
    }

    [Fact]
    public void Every_template_sets_its_wired_fields_and_a_clone_owns_its_state_and_keeps_its_wiring()
    {
        // The gallery option registers every template and starts no screen of the app.
        var options = HostOptions.Parse(["--gallery", "--data-dir", dataDir]);
        using var host = new HeadlessHost(options);
        AppBoot.Register(host.Engine, options, dataDir);
        host.Step();
        var paths = host.Engine.Templates.Paths.Order(StringComparer.Ordinal).ToList();
        Assert.True(paths.Count > 100, $"only {paths.Count} templates registered");
        var faults = new List<string>();
        foreach (var path in paths)
        {
            var original = host.Engine.Templates.Instantiate(path);
            faults.AddRange(CloneAudit.Unwired(original).Select(f => $"{path}: {f}"));
            var copy = GameObject.Instantiate(original);
            // A single-instance object's second copy removes itself: nothing of it lives on to share.
            if (!copy.IsDestroying) faults.AddRange(CloneAudit.Faults(original, copy).Select(f => $"{path}: {f}"));
            GameObject.DestroyImmediate(copy);
            GameObject.DestroyImmediate(original);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    sealed class Owner : Component
    {
        public Label? caption;
        public readonly Queue<int> pending = new();
        [NonCloned] public Label? wired;
        [NonCloned] public readonly Dictionary<int, string> seen = new();
        public Sprite? icon;
        public GameObject? elsewhere;
        [Wired] public Label title = null!;
        [Wired] public Label subtitle = null!;
    }

    [Fact]
    public void The_audit_names_an_unset_wired_field_a_shared_collection_and_a_wired_field_marked_not_to_be_cloned()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var root = new GameObject("Cell");
        var label = new GameObject("Caption", root).AddComponent<Label>();
        root.AddComponent<Owner>(o =>
        {
            o.caption = label;
            o.wired = label;
            o.icon = Sprite.FromTexture(new Texture(1, 1), name: "icon");
            o.elsewhere = outside;
            o.title = label;
        });
        Assert.Equal(["Cell/Owner.subtitle: its builder left it unset"], CloneAudit.Unwired(root));
        var copy = GameObject.Instantiate(root);
        Assert.Equal(
            [
                "Cell/Owner.pending: the clone shares the original's Queue`1",
                "Cell/Owner.wired: marked not to be cloned, but its builder wired it to Caption, so the clone loses it",
            ],
            CloneAudit.Faults(root, copy));
    }
}

/// <summary>Compares a tree with its clone, component by component and field by field.</summary>
static class CloneAudit
{
    public static List<string> Faults(GameObject original, GameObject copy)
    {
        var inTree = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Collect(original, inTree);
        var faults = new List<string>();
        Walk(original, copy, original.Name, inTree, faults);
        return faults;
    }

    public static List<string> Unwired(GameObject root)
    {
        var faults = new List<string>();
        void Visit(GameObject go, string where)
        {
            foreach (var c in go.Components)
                foreach (var f in Fields(c.GetType()))
                    if (f.IsDefined(typeof(WiredAttribute)) && f.GetValue(c) == null)
                        faults.Add($"{where}/{c.GetType().Name}.{Name(f)}: its builder left it unset");
            foreach (var child in go.Children) Visit(child, $"{where}/{child.Name}");
        }
        Visit(root, root.Name);
        return faults;
    }

    static void Collect(GameObject go, HashSet<object> tree)
    {
        tree.Add(go);
        tree.Add(go.Rect);
        foreach (var c in go.Components) tree.Add(c);
        foreach (var child in go.Children) Collect(child, tree);
    }

    static void Walk(GameObject a, GameObject b, string where, HashSet<object> tree, List<string> faults)
    {
        for (var i = 0; i < a.Components.Count; i++)
            foreach (var f in Fields(a.Components[i].GetType()))
                if (Check(f, f.GetValue(a.Components[i]), f.GetValue(b.Components[i]), a.Components[i], tree) is { } fault)
                    faults.Add($"{where}/{a.Components[i].GetType().Name}.{Name(f)}: {fault}");
        for (var i = 0; i < a.Children.Count; i++) Walk(a.Children[i], b.Children[i], $"{where}/{a.Children[i].Name}", tree, faults);
    }

    static IEnumerable<FieldInfo> Fields(Type t)
    {
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    // An auto-property's or event's backing field reads as the property's name.
    static string Name(FieldInfo f) => f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    static string? Check(FieldInfo f, object? original, object? copy, Component owner, HashSet<object> tree)
    {
        if (f.IsDefined(typeof(NonClonedAttribute)))
        {
            // A cache of the component's own object refills itself; anything else in the tree was wired by the builder.
            if (original is GameObject or Component or RectTransform && tree.Contains(original) && copy == null
                && !ReferenceEquals(original, owner.GameObject) && !ReferenceEquals(original, owner.Rect) && !ReferenceEquals(original, owner))
                return $"marked not to be cloned, but its builder wired it to {NameOf(original)}, so the clone loses it";
            return null;
        }
        if (original == null || !ReferenceEquals(original, copy) || !MustOwn(original)) return null;
        return $"the clone shares the original's {original.GetType().Name}";
    }

    static string NameOf(object o) => o switch
    {
        GameObject go => go.Name,
        Component c => c.GameObject.Name,
        RectTransform r => r.GameObject.Name,
        _ => o.ToString() ?? "",
    };

    /// <summary>
    /// State a component keeps for itself: collections and helper objects it changes as it works. Objects of the
    /// scene, pictures, sounds, texts, delegates and types are shared on purpose.
    /// </summary>
    static bool MustOwn(object value)
    {
        var t = value.GetType();
        if (t.IsValueType || value is string or Delegate or Type or GameObject or Component or RectTransform) return false;
        if (t.Namespace?.StartsWith("Lumvex.Engine.Media", StringComparison.Ordinal) == true || value is TextFont) return false;
        if (t.IsDefined(typeof(CompilerGeneratedAttribute))) return false;
        return value is ICollection || value is IEnumerable && t.IsGenericType || t.Namespace?.StartsWith("Lumvex.", StringComparison.Ordinal) == true;
    }
}
