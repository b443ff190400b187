namespace Lumvex.App.Shell.Screens;

public sealed partial class ActivityManager
{
    [Wired] public Label titleText = null!;

    /// <summary>
    /// The screens' canvas: the content area for the screens and, above it, the title bar (112 high) with the back
    /// button on the left, the title in the middle and the acorn widget on the right.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        var root = Look.CanvasRoot("Activity Manager", Look.ScreensOrder);
        var content = Look.Fill(root, "Content");

        var top = Look.Node(root, "TopMenu", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Look.TitleBarHeight));
        var bar = Look.Box(top, Look.Surface, touches: true);
        bar.Shadow = true;
        var line = Look.Node(top, "Divider", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 2));
        Look.Box(line, Look.Divider);

        ActivityManager? manager = null;
        var back = Look.IconButton(top, "Back", Icon.ArrowBack, Look.Text, () => manager?.OnClickBack());
        Look.Place(back.GameObject, Anchor.Left, new Vector2(12, 0), back.Rect.SizeDelta);

        var title = Look.Node(top, "Title", Anchor.Stretch, Vector2.Zero, new Vector2(-2 * 230, 0));
        var titleText = Look.Label(title, "", Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);

        var point = AcornMenu.Build(top);

        // The screens' one finger tracker: its app-wide swipe events are heard by whichever screen is in front.
        root.AddComponent<Lumvex.App.Kit.Widgets.Swipe>();
        root.AddComponent<ActivityManager>(m =>
        {
            manager = m;
            m.canvas = root.GetComponent<Canvas>()!;
            m.content = content;
            m.topMenu = top;
            m.backButton = back.GameObject;
            m.current = title;
            m.titleText = titleText;
            m.pointMenu = point;
        });
        return root;
    }

    partial void ShowTitle(string text)
    {
        titleText.Text = text;
    }
}

public partial class Activity
{
    /// <summary>
    /// The root of a screen template: the canvas' size, anchored so that anchored x = 0 puts it just past the
    /// right edge and x = minus the canvas width puts it on the canvas; filled with the background colour.
    /// </summary>
    public static GameObject ScreenRoot(string name, Color? background = null)
    {
        var root = new GameObject(name);
        Anchor.Right.WithPivot(0, 0.5f).Place(root.Rect, Vector2.Zero, ShellHooks.CanvasSizeOf(root.Engine));
        Look.Box(root, background ?? Look.Background, touches: true);
        return root;
    }
}

public sealed partial class AcornMenu
{
    [Wired] public Label pointText = null!;

    /// <summary>A tinted pill with the acorn and the balance in medium weight.</summary>
    public static AcornMenu Build(GameObject parent)
    {
        var go = Look.Node(parent, "AcornMenu", Anchor.Right, new Vector2(-Look.Margin + 8, 0), new Vector2(196, 64));
        Look.Box(go, Look.SurfaceTint, 32, touches: true);
        var icon = Look.AcornIcon(go, "Acorn", 44);
        Look.Place(icon, Anchor.Left, new Vector2(14, 0), icon.Rect.SizeDelta);
        var text = Look.Node(go, "Point", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(66, 0), new Vector2(-66 - 20, 0));
        var label = Look.Label(text, "0", Look.BodySize, Look.Text, TextAnchor.MiddleRight, FontWeight.Medium, wrap: false);
        label.Overflow = TextOverflow.Overflow;
        var menu = go.AddComponent<AcornMenu>(a => a.pointText = label);
        Look.Tappable(go, menu.OnClick, Look.PressTint);
        return menu;
    }

    partial void ShowPoint(string text)
    {
        pointText.Text = text;
    }
}
