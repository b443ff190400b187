/*
 * Builds the object tree of the screen stack in code: the parent for pushed screens and, as its
 * later sibling, the title bar's nodes, then hands them to the manager on the root.
 */
using Lumvex.Engine;

namespace Lumvex.App.Shell.Screens;

public sealed partial class ActivityManager
{
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("Activity Manager");
        var content = new GameObject("Content", root);
        var top = new GameObject("TopMenu", root);
        var back = new GameObject("Back", top);
        var title = new GameObject("Title", top);
        var point = new GameObject("AcornMenu", top);
        var acorn = point.AddComponent<AcornMenu>();
        // Awake uses topMenu through UpdateTopMenu, so these references must be set before it
        // runs.
        root.AddComponent<ActivityManager>(m =>
        {
            m.canvas = root;
            m.content = content;
            m.topMenu = top;
            m.backButton = back;
            m.current = title;
            m.pointMenu = acorn;
        });
        return root;
    }
}
