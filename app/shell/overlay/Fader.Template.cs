using Lumvex.Engine;

namespace Lumvex.App.Shell.Overlay;

public sealed partial class Fader
{
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject(TemplatePath);
        root.AddComponent<Fader>();
        root.SetActive(false);
        // The loading scene covers the screen and the world's first screen uncovers it.
        root.DontDestroyOnLoad();
        return root;
    }
}
