/*
 * Builds the dialog stack's object tree, a root holding a content object with an inactive cover
 * inside, and hands both to the new DialogManager.
 */
using Lumvex.Engine;

namespace Lumvex.App.Shell.Dialogs;

public sealed partial class DialogManager
{
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject(TemplatePath);
        var content = new GameObject("Content", root);
        var cover = new GameObject("Cover", content);
        cover.SetActive(false);
        root.AddComponent<DialogManager>(m =>
        {
            m.content = content;
            m.cover = cover;
        });
        return root;
    }
}
