using Lumvex.Engine;

namespace Lumvex.App.Shell.Overlay;

public sealed partial class Toast
{
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject(ToastManager.ToastTemplatePath);
        root.AddComponent<Toast>();
        return root;
    }
}

public sealed partial class ToastManager
{
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject(TemplatePath);
        var content = new GameObject("Content", root);
        root.AddComponent<ToastManager>(m => m.content = content);
        root.DontDestroyOnLoad();
        return root;
    }
}
