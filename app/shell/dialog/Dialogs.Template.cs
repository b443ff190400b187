/*
 * Builds the bare object trees of five dialogs. Each BuildTemplate makes a root, adds the
 * component that animates it, a Slider or a Popper, and then adds the dialog component, whose
 * setup stores the reference. The animating component has to come first so that there is something
 * to store.
 */
using System.Numerics;
using Lumvex.App.Shell.Overlay;
using Lumvex.Engine;

namespace Lumvex.App.Shell.Dialogs;

public sealed partial class DialogOk
{
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("DialogOk");
        // The open position is the resting place and the closed one lies 800 lower, so the dialog
        // slides vertically between them.
        var slider = root.AddComponent<Slider>(s => { s.openValue = Vector2.Zero; s.closeValue = new Vector2(0, -800); });
        root.AddComponent<DialogOk>(d => d.slider = slider);
        return root;
    }
}

public sealed partial class DialogOkCancel
{
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("DialogOkCancel");
        var slider = root.AddComponent<Slider>(s => { s.openValue = Vector2.Zero; s.closeValue = new Vector2(0, -800); });
        root.AddComponent<DialogOkCancel>(d => d.slider = slider);
        return root;
    }
}

public sealed partial class DialogOffScreen
{
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("DialogOffScreen");
        var popper = root.AddComponent<Popper>();
        root.AddComponent<DialogOffScreen>(d => d.popper = popper);
        return root;
    }
}

public sealed partial class DialogWebUrl
{
    public const string DefaultUrl = "https://lumvex.app/pc";

    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("DialogWebUrl");
        var popper = root.AddComponent<Popper>();
        // The address is only a starting value in a public field.
        root.AddComponent<DialogWebUrl>(d => { d.popper = popper; d.url = DefaultUrl; });
        return root;
    }
}

public sealed partial class DialogWebview
{
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("DialogWebview");
        // Made as a child of the root, so it moves and scales with the dialog.
        var content = new GameObject("Content", root);
        var popper = root.AddComponent<Popper>();
        root.AddComponent<DialogWebview>(d => { d.popper = popper; d.content = content; });
        return root;
    }
}
