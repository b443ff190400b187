/*
 * Runs three lists behind one row of tabs, with one list visible at a time. Build creates the
 * lists and tools, adds the view and connects their events to it. SetUser decides what an owner
 * sees, and the first OnForeground opens the following tab. From then on the tab handlers show or
 * hide their list, record the tab in mode and restart the loading; refresh, search and take all
 * look at mode to know which list they concern. Row taps are passed to RoomVisit and FollowAcorns.
 */
namespace Lumvex.App.Social.Profiles;

/// <summary>
/// The profile's follow tab: the profile user's following and followers (and, on one's own, visitors), with the
/// follow screen's rows and acorn exchange, a count label of the service's totals and the search on one's own.
/// </summary>
public sealed class FollowView : ProfileSubView
{
    /// <summary>
    /// 0 is following, 1 followers and 2 visitors, in the order of the tabs.
    /// </summary>
    [NonCloned] public int mode;
    [Wired] public Toggle toggleFollow = null!, toggleFollower = null!, toggleVisitor = null!;
    [Wired] public FollowScrollerController followScrollerController = null!;
    [Wired] public FollowerScrollerController followerScrollerController = null!;
    [Wired] public VisitorScrollerController visitorScrollerController = null!;
    [Wired] public GameObject search = null!;
    [Wired] public GameObject listCount = null!;
    [Wired] public Label listCountText = null!;
    [Wired] public GameObject receiveAll = null!;
    /// <summary>
    /// True until the first OnForeground, so that returning to the tab keeps the chosen list
    /// instead of starting over with following.
    /// </summary>
    [NonCloned] public bool first = true;
    /// <summary>
    /// Set and cleared by the callback given to FollowAcorns.TakeAll; while it is true, another tap
    /// on the button is ignored.
    /// </summary>
    [NonCloned] public bool walking;

    public override void SetUser(User? user)
    {
        base.SetUser(user);
        var me = isMe;
        followScrollerController.isMe = me;
        followerScrollerController.isMe = me;
        // Visitors and search belong to one's own profile. The take-all button is not handled here
        // because it also depends on the tab; OnChangeFollow sets it.
        toggleVisitor.GameObject.SetActive(me);
        search.SetActive(me);
    }

    public override void OnForeground()
    {
        base.OnForeground();
        new NewDayChecker { runner = this }.Check();
        if (first)
        {
            first = false;
            followScrollerController.GameObject.SetActive(false);
            followerScrollerController.GameObject.SetActive(false);
            visitorScrollerController.GameObject.SetActive(false);
            // Set silently and followed by a direct call of the handler. The list is thus loaded
            // exactly once, even if the toggle was already on and would have raised no event.
            toggleFollow.SetIsOnWithoutNotify(true);
            OnChangeFollow(true);
        }
        // Visited marks set in a room show on return.
        if (mode == 2) visitorScrollerController.Refresh();
    }

    // ---- tabs ----

    public void OnChangeFollow(bool isOn)
    {
        // The handler runs for the tab being left as well as for the one being opened. Leaving
        // therefore hides the list and the take-all button and stops there, while opening goes on
        // to set the mode and load.
        followScrollerController.GameObject.SetActive(isOn);
        receiveAll.SetActive(isOn && isMe);
        if (!isOn) return;
        mode = 0;
        // Puts up 0 until the service's total arrives through OnTotal.
        ShowCount("common.following_count", 0);
        ReloadFollow();
    }

    public void OnChangeFollower(bool isOn)
    {
        followerScrollerController.GameObject.SetActive(isOn);
        if (!isOn) return;
        mode = 1;
        ShowCount("common.follower_count", 0);
        ReloadFollower();
    }

    public void OnChangeVistor(bool isOn)
    {
        visitorScrollerController.GameObject.SetActive(isOn);
        if (!isOn) return;
        mode = 2;
        // Visitors have no count; ShowCount brings the label back when one of the other tabs
        // opens.
        listCount.SetActive(false);
        visitorScrollerController.Restart(GetVisitorList, false);
    }

    void ShowCount(string key, int total)
    {
        listCount.SetActive(true);
        listCountText.Text = StringManager.Of(Engine).Format(key, total);
    }

    void OnTotal(string key, int total)
    {
        // A total of 25 replaces the number shown, while 0 leaves the label alone.
        if (total > 0) ShowCount(key, total);
    }

    public void OnClickRefresh()
    {
        // Reloads the current list without going through the tab handlers, so the count label is
        // not set back to 0 first.
        switch (mode)
        {
            case 0: ReloadFollow(); break;
            case 1: ReloadFollower(); break;
            default: visitorScrollerController.Restart(GetVisitorList, false); break;
        }
    }

    void ReloadFollow() => followScrollerController.Restart(GetFollowList,
        FollowRules.ExtraCellAllowed(FollowListKind.Following, false, isMe), t => OnTotal("common.following_count", t));

    void ReloadFollower() => followerScrollerController.Restart(GetFollowerList,
        FollowRules.ExtraCellAllowed(FollowListKind.Follower, false, isMe), t => OnTotal("common.follower_count", t));

    /// <summary>
    /// Handed to Restart as a method, so the user is read when the list asks for data and not when
    /// the tab was opened.
    /// </summary>
    public void GetFollowList(Action<List<FollowData>, int> callback, Action onFailed) =>
        new FollowListGetter { runner = this, manager = followScrollerController, mid = user?.mid }.Call(callback, onFailed);

    public void GetFollowerList(Action<List<FollowerData>, int> callback, Action onFailed) =>
        new FollowerListGetter { runner = this, manager = followerScrollerController, mid = user?.mid }.Call(callback, onFailed);

    /// <summary>
    /// Takes no user id, unlike the other two: the visitors tab is shown on one's own profile only.
    /// </summary>
    public void GetVisitorList(Action<List<VisitorData>, int> callback, Action onFailed) =>
        new VisitorListGetter { runner = this, manager = visitorScrollerController }.Call(callback, onFailed);

    /// <summary>
    /// The kind of search follows the open tab, whereas OnClickSearchUser below asks for type 0
    /// whatever the tab.
    /// </summary>
    public void OnClickSearch() => SearchUserActivity.Key.Push(new() { Type = FollowRules.SearchType(mode) });

    public void OnClickSearchUser() => SearchUserActivity.Key.Push(new() { Type = 0 });

    // ---- rows ----

    public void OnClickVisit(FollowData data) => RoomVisit.Visit(this, data.mid);
    public void OnClickVisit(FollowerData data) => RoomVisit.Visit(this, data.mid);

    /// <summary>The room is handed the visitors not yet touched back, so it can offer the next one.</summary>
    public void OnClickVisit(VisitorData data) => RoomVisit.Visit(this, data.mid, open: found =>
        RecordScreens.OtherRoom.Push(new()
        {
            User = found,
            Visitors = FollowRules.Unvisited(visitorScrollerController.Rows ?? []),
        }));

    /// <summary>
    /// Giving and taking both pass along a redraw of the list the row belongs to, so that the row
    /// can show its new state.
    /// </summary>
    public void OnClickSendGive(FollowerData data) => FollowAcorns.Give(this, data, () => followerScrollerController.Refresh());
    public void OnClickReceive(FollowData data) => FollowAcorns.Take(this, data, () => followScrollerController.Refresh());
    public void OnClickReceive(VisitorData data) => FollowAcorns.Take(this, data, () => visitorScrollerController.Refresh());

    public void OnClickAuto()
    {
        // Mode 1 matches neither branch below, so nothing is taken for followers.
        if (walking || !isMe) return;
        if (mode == 0) FollowAcorns.TakeAll(this, followScrollerController, on => walking = on);
        else if (mode == 2) FollowAcorns.TakeAll(this, visitorScrollerController, on => walking = on);
    }

    /// <summary>
    /// Works out at 92 for the tools and 172 for the lists: 80 + 12, then 72 for the tool row and 8
    /// of space.
    /// </summary>
    public const float TabsHeight = 80, ToolsTop = TabsHeight + 12, ListTop = ToolsTop + 72 + 8;

    /// <summary>Pill tabs, a tool row (count, refresh, search, take all) and the three lists, filling the tab's body.</summary>
    public static FollowView Build(GameObject body)
    {
        var root = Look.Fill(body, "Friends");
        var width = ShellHooks.CanvasSizeOf(root.Engine).X - 2 * Look.Margin;
        var tabs = TabStrip.Build(root, "FollowTabs", Anchor.Top, new Vector2(0, -4), width, TabStripStyle.Bar,
            ("Following", "common.following"), ("Followers", "common.follower"), ("Visitors", "FollowView.008"));
        var tools = Look.Node(root, "FollowTools", Anchor.StretchTop, new Vector2(0, -ToolsTop), new Vector2(-2 * Look.Margin, 72));
        // Leaves 380 on the right for the buttons. Measured from the right edge, take all covers 0
        // to 200, search 208 to 280 and refresh 288 to 360; a wider button means changing these
        // offsets together.
        var count = Look.Label(Look.Node(tools, "Count", Anchor.Stretch.WithPivot(0, 0.5f), Vector2.Zero, new Vector2(-380, 0)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        // The click actions of the three tools are empty because the view does not exist yet; the
        // real ones are attached at the end.
        var refresh = Look.IconButton(tools, "FollowRefresh", Icon.Refresh, Look.Text, () => { });
        Look.Place(refresh.GameObject, Anchor.Right, new Vector2(-288, 0), new Vector2(72, 72));
        var searchButton = Look.IconButton(tools, "FollowSearch", Icon.Search, Look.Text, () => { });
        Look.Place(searchButton.GameObject, Anchor.Right, new Vector2(-208, 0), new Vector2(72, 72));
        var all = Look.PillButton(tools, "ReceiveAll", Look.T(tools, "FollowView.001"), true, () => { }, "FollowView.001");
        var r = all.GameObject.Rect;
        Look.Place(r.GameObject, Anchor.Right, Vector2.Zero, new Vector2(200, 64));

        var templates = new GameObject("Templates", root);
        // The row templates live under an inactive parent, so they are not drawn themselves and
        // serve the lists as patterns for cells.
        templates.SetActive(false);
        var follow = FollowActivity.List<FollowScrollerController>(root, "FollowList", "FollowView.009", FollowLook.FollowRow(templates));
        follow.followInfoCellViewPrefab = FollowLook.InfoCell(templates);
        var follower = FollowActivity.List<FollowerScrollerController>(root, "FollowerList", "FollowView.010", FollowLook.FollowerRow(templates));
        follower.followerRequestCellViewPrefab = FollowLook.RequestCell(templates);
        var visitor = FollowActivity.List<VisitorScrollerController>(root, "VisitorList", "FollowView.011", FollowLook.VisitorRow(templates));
        // The three lists fill the same area below the tools, which works because the tab handlers
        // leave only one of them active.
        foreach (var list in new Component[] { follow, follower, visitor }) Look.MoveEdges(list.GameObject, top: ListTop);

        var view = root.AddComponent<FollowView>(v =>
        {
            // The indexes follow the order of the names given to TabStrip.Build above; reordering
            // the tabs means changing these lines too.
            v.toggleFollow = tabs[0];
            v.toggleFollower = tabs[1];
            v.toggleVisitor = tabs[2];
            v.followScrollerController = follow;
            v.followerScrollerController = follower;
            v.visitorScrollerController = visitor;
            v.search = searchButton.GameObject;
            v.listCount = count.GameObject;
            v.listCountText = count;
            v.receiveAll = all.GameObject;
        });
        tabs[0].ValueChanged += view.OnChangeFollow;
        tabs[1].ValueChanged += view.OnChangeFollower;
        tabs[2].ValueChanged += view.OnChangeVistor;
        refresh.Clicked += view.OnClickRefresh;
        searchButton.Clicked += view.OnClickSearch;
        all.Clicked += view.OnClickAuto;
        // OnClickVisit and OnClickReceive are overloaded by row type, and the type of each list's
        // event picks the matching one.
        follow.OnClickVisitEvent = view.OnClickVisit;
        follow.OnClickReceiveEvent = view.OnClickReceive;
        follower.OnClickVisitEvent = view.OnClickVisit;
        follower.OnClickSendEvent = view.OnClickSendGive;
        visitor.OnClickVisitEvent = view.OnClickVisit;
        visitor.OnClickReceiveEvent = view.OnClickReceive;
        return view;
    }
}
