using Lumvex.Engine;

namespace Lumvex.App.Shell.Overlay;

public sealed partial class Loader
{
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject(TemplatePath);
        var spinner = new GameObject("Spinner", root);
        root.AddComponent<Loader>(l => l.image = spinner);
        // Hidden until the first On: a stray Off must not flash the veil.
        root.SetActive(false);
        root.DontDestroyOnLoad();
        return root;
    }
}
