/*
 * Builds the bare manager and pool objects; a new pool cannot make copies until Init gives it a
 * template.
 */
namespace Lumvex.App.Shell.Overlay;

public sealed partial class PoolManager
{
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject(TemplatePath);
        root.AddComponent<PoolManager>();
        return root;
    }

    internal static GameObject BuildPoolTemplate()
    {
        var root = new GameObject(PoolTemplatePath);
        root.AddComponent<Pool>();
        return root;
    }
}
