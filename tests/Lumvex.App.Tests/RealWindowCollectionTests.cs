using System.Reflection;
using Lumvex.Engine.Hosts;

namespace Lumvex.App.Tests;

/// <summary>A second window opened beside another in this process would take Raylib's one window from under it.</summary>
public sealed class RealWindowCollectionTests
{
    /// <summary>The outermost class of every method body that makes a window host (lambdas and async bodies included).</summary>
    static SortedSet<string> ClassesOpeningAWindow()
    {
        var module = typeof(RealWindowCollectionTests).Module;
        var found = new SortedSet<string>(StringComparer.Ordinal);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in module.GetTypes())
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                var il = method.GetMethodBody()?.GetILAsByteArray();
                if (il == null) continue;
                for (var i = 0; i + 4 < il.Length; i++)
                {
                    // newobj, then a method token (a definition 0x06 or a reference 0x0A).
                    if (il[i] != 0x73 || il[i + 4] is not (0x06 or 0x0A)) continue;
                    MethodBase? made;
                    try { made = module.ResolveMethod(BitConverter.ToInt32(il, i + 1), type.GetGenericArguments(), null); }
                    catch (ArgumentException) { continue; }
                    if (made?.DeclaringType != typeof(WindowHost)) continue;
                    var outer = type;
                    while (outer.DeclaringType != null) outer = outer.DeclaringType;
                    found.Add(outer.FullName!);
                }
            }
        return found;
    }

    static string? CollectionOf(Type type) =>
        type.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string;

    [Fact]
    public void Every_class_that_opens_a_window_is_in_the_one_window_collection()
    {
        var opening = ClassesOpeningAWindow();
        // The scan finds the known ones, so an empty list cannot pass for a clean one.
        Assert.Contains("Lumvex.App.Tests.Avatar.SnapshotWindowTests", opening);
        Assert.Contains("Lumvex.App.Tests.Tools.CaptureWindowTests", opening);
        var outside = opening.Where(name => CollectionOf(typeof(RealWindowCollectionTests).Assembly.GetType(name)!) != "Real window");
        Assert.Empty(outside);
    }
}
