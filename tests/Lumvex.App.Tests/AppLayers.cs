using System.Reflection;

namespace Lumvex.App.Tests;

/// <summary>The app's assemblies: the entry and every layer below it, each its own project (the tests' own are not among them).</summary>
public static class AppLayers
{
    public static readonly Assembly[] All = Walk(typeof(AppBoot).Assembly);

    public static IEnumerable<Type> Types => All.SelectMany(a => a.GetTypes());

    static Assembly[] Walk(Assembly entry)
    {
        var found = new List<Assembly> { entry };
        for (var i = 0; i < found.Count; i++)
            foreach (var name in found[i].GetReferencedAssemblies())
                if (name.Name!.StartsWith("Lumvex.App.", StringComparison.Ordinal) && found.All(a => a.GetName().Name != name.Name))
                    found.Add(Assembly.Load(name));
        return [.. found];
    }
}
