/*
 * Builds the object tree of the follow screen: a tab strip, a tool row, three headings in one
 * place and three recycled lists with their row templates. BuildTemplate creates the views first,
 * then the screen component that refers to them, and attaches the events last, because the
 * handlers are methods of that component. List makes one list with its empty hint, failure view
 * and controller, and Place sizes the pills in the tool row. The lists are not hidden here; the
 * screen does that when it receives its arguments.
 */
namespace Lumvex.App.Social;

public sealed partial class FollowActivity
{
    /// <summary>
    /// Distances down from the top, each built on the one before: 80 for the tabs and a gap of 16,
    /// 72 for the tools and a gap of 12, 48 for the heading. ListTop comes to TitleBarHeight + 240,
    /// and changing one height moves everything below it.
    /// </summary>
    public const float TabsTop = Look.TitleBarHeight + 12, ToolsTop = TabsTop + 80 + 16, HeadTop = ToolsTop + 72 + 12, ListTop = HeadTop + 48;

    /// <summary>Three pill tabs under the title bar, a tool row (tab title, refresh, search, find people, take all), the lists.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        var canvas = ShellHooks.CanvasSizeOf(root.Engine);
        var tabs = TabStrip.Build(root, "Tabs", Anchor.Top, new Vector2(0, -TabsTop), canvas.X - 2 * Look.Margin, TabStripStyle.Bar,
            ("Following", "common.following"), ("Followers", "common.follower"), ("Visitors", "FollowView.008"));

        var tools = Look.Node(root, "Tools", Anchor.StretchTop, new Vector2(0, -ToolsTop), new Vector2(-2 * Look.Margin, 72));
        // The three headings occupy the same place, so they start hidden and the tab handlers show
        // the one for the open tab. Adding 8 to the left margin and taking 16 more off the width
        // insets the text by 8 on both sides.
        GameObject Title(string name, string key)
        {
            var label = Look.Label(Look.Node(root, name, Anchor.StretchTop.WithPivot(0, 1), new Vector2(Look.Margin + 8, -HeadTop), new Vector2(-2 * Look.Margin - 16, 40)),
                Look.T(root, key), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
            label.GameObject.AddComponent<TextSetter>(t => t.key = key);
            label.GameObject.SetActive(false);
            return label.GameObject;
        }
        var titleFollow = Title("TitleFollow", "common.following");
        var titleFollower = Title("TitleFollower", "common.follower");
        var titleVisitor = Title("TitleVisitor", "FollowView.008");

        // The click actions passed to these buttons do nothing: the screen component does not
        // exist yet, and its handlers are added to Clicked further down.
        var all = Look.PillButton(tools, "ReceiveAll", Look.T(tools, "FollowView.001"), true, () => { }, "FollowView.001");
        Place(all.GameObject, 0, 200);
        var find = Look.PillButton(tools, "SearchUser", Look.T(tools, "FollowView.004"), false, () => { }, "FollowView.004");
        // 216 is the 200 width of the take-all pill plus a gap of 16, so the two numbers change
        // together.
        Place(find.GameObject, -216, 190);
        var refresh = Look.IconButton(tools, "Refresh", Icon.Refresh, Look.Text, () => { });
        Look.Place(refresh.GameObject, Anchor.Left, Vector2.Zero, new Vector2(72, 72));
        var search = Look.IconButton(tools, "Search", Icon.Search, Look.Text, () => { });
        Look.Place(search.GameObject, Anchor.Left, new Vector2(80, 0), new Vector2(72, 72));

        // The row templates hang under an inactive parent, so they are not shown themselves; the
        // controllers only keep references to them.
        var templates = new GameObject("Templates", root);
        templates.SetActive(false);
        var followRow = FollowLook.FollowRow(templates);
        var followerRow = FollowLook.FollowerRow(templates);
        var visitorRow = FollowLook.VisitorRow(templates);
        var info = FollowLook.InfoCell(templates);
        var request = FollowLook.RequestCell(templates);

        var follow = List<FollowScrollerController>(root, "FollowList", "FollowView.009", followRow);
        follow.followInfoCellViewPrefab = info;
        follow.isMe = true;
        var follower = List<FollowerScrollerController>(root, "FollowerList", "FollowView.010", followerRow);
        follower.followerRequestCellViewPrefab = request;
        follower.isMe = true;
        var visitor = List<VisitorScrollerController>(root, "VisitorList", "FollowView.011", visitorRow);

        var screen = root.AddComponent<FollowActivity>(s =>
        {
            s.name = "Friend";
            s.displayName = false;
            s.displayPoint = true;
            s.titleFollow = titleFollow;
            s.titleFollower = titleFollower;
            s.titleVisitor = titleVisitor;
            // These indexes follow the order of the entries given to TabStrip.Build. Reordering
            // the tabs there means changing them here and in the ValueChanged subscriptions below.
            s.toggleFollow = tabs[0];
            s.toggleFollower = tabs[1];
            s.toggleVisitor = tabs[2];
            s.followScrollerController = follow;
            s.followerScrollerController = follower;
            s.visitorScrollerController = visitor;
            s.receiveAll = all.GameObject;
        });
        tabs[0].ValueChanged += screen.OnChangeFollow;
        tabs[1].ValueChanged += screen.OnChangeFollower;
        tabs[2].ValueChanged += screen.OnChangeVistor;
        all.Clicked += screen.OnClickAuto;
        find.Clicked += screen.OnClickSearchUser;
        search.Clicked += screen.OnClickSearch;
        refresh.Clicked += screen.OnClickRefresh;
        // OnClickVisit and OnClickReceive are overloaded by row type, and the delegate type of the
        // controller's event picks the overload.
        follow.OnClickVisitEvent = screen.OnClickVisit;
        follow.OnClickReceiveEvent = screen.OnClickReceive;
        follower.OnClickVisitEvent = screen.OnClickVisit;
        follower.OnClickSendEvent = screen.OnClickSendGive;
        visitor.OnClickVisitEvent = screen.OnClickVisit;
        visitor.OnClickReceiveEvent = screen.OnClickReceive;
        return root;
    }

    /// <summary>
    /// A negative right moves the pill left from the row's right edge. A pill keeps its own height
    /// up to the row's 72 and gets 64 when it has none: 90 becomes 72, 60 stays 60 and 0 becomes
    /// 64.
    /// </summary>
    static void Place(GameObject go, float right, float width)
    {
        var r = go.Rect;
        Look.Place(r.GameObject, Anchor.Right, new Vector2(right, 0), new Vector2(width, r.SizeDelta.Y > 0 ? Math.Min(r.SizeDelta.Y, 72) : 64));
    }

    /// <summary>A list under the tool row, its empty hint and its controller on the list's own object.</summary>
    internal static T List<T>(GameObject root, string name, string emptyKey, CellView row) where T : Component, new()
    {
        var scroller = Controls.RecycledList(root, ListDirection.Vertical, name: name);
        Look.Stretch(scroller.GameObject, top: ListTop);
        scroller.PaddingEnd = Look.Gap;
        var empty = Look.Node(scroller.GameObject, "Empty", Anchor.Centre, Vector2.Zero, new Vector2(560, 200));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(110, 110)), Icon.People, 88, Look.Divider);
        Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 70)), Look.T(empty, emptyKey), Look.BodySize, Look.TextSecondary)
            .GameObject.AddComponent<TextSetter>(t => t.key = emptyKey);
        empty.SetActive(false);
        var failed = ListFailure.Build(scroller.GameObject, Anchor.Centre, Vector2.Zero);
        return scroller.GameObject.AddComponent<T>(c =>
        {
            // T is only known to be a Component, so the fields are set per concrete type. The cast
            // needs a row template that matches the controller, otherwise it throws
            // InvalidCastException. A further controller type needs its own case, or it is
            // returned without scroller, template and messages.
            switch (c)
            {
                case FollowScrollerController f: f.scroller = scroller; f.cellViewTemplate = (FollowCellView)row; f.emptyMessage = empty; f.failedMessage = failed; break;
                case FollowerScrollerController f: f.scroller = scroller; f.cellViewTemplate = (FollowerCellView)row; f.emptyMessage = empty; f.failedMessage = failed; break;
                case VisitorScrollerController f: f.scroller = scroller; f.cellViewTemplate = (VisitorCellView)row; f.emptyMessage = empty; f.failedMessage = failed; break;
            }
        });
    }
}
