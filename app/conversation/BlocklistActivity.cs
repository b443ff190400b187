/*
 * Shows the users blocked on this device and lets a tap on a row's pill unblock that user.
 * BuildTemplate puts together the list, the empty message and an inactive holder with one row to
 * copy, then adds the components that refer to them. On opening, OnSetBundle hands the whole
 * stored list to the scroller, which fills reused rows through GetCellView. A tap runs from the
 * row's OnClickUnblock through ClickEvent to OnClickList. That method changes both the stored
 * block list and the rows' datas, and the two have to stay in step.
 */
namespace Lumvex.App.Conversation;

/// <summary>"Blocklist View": the users blocked on this device, in the order blocked; a row's pill unblocks at once.</summary>
public sealed class BlocklistActivity : Activity
{
    public static readonly ScreenKey Key = ScreenKeys.Blocklist;

    [Wired] public BlocklistScrollerController blocklistScroller = null!;

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        // The whole list is on the device: no loader, no further pages.
        blocklistScroller.Init(null);
        blocklistScroller.AddRange(BlockList.Of(Engine).GetList());
    }

    public void OnClickClose() => ActivityManager.Pop(Engine);

    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        var scroller = Controls.RecycledList(root, ListDirection.Vertical, name: "Blocked");
        Look.Stretch(scroller.GameObject, top: Look.TitleBarHeight);
        scroller.PaddingStart = Look.Gap;
        scroller.PaddingEnd = Look.Gap;

        var empty = Look.Node(root, "Empty", Anchor.Centre, Vector2.Zero, new Vector2(560, 220));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(120, 120)), Icon.Block, 96, Look.Divider);
        Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 80)),
            Look.T(empty, "BlocklistView.002"), Look.BodySize, Look.TextSecondary).GameObject.AddComponent<TextSetter>(t => t.key = "BlocklistView.002");

        var templates = new GameObject("Templates", root);
        // Inactive, so the row kept here for copying is not itself shown or tapped.
        templates.SetActive(false);
        var cell = BlocklistCellView.Build(templates);

        var list = root.AddComponent<BlocklistScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = cell;
            c.emptyMessage = empty;
        });
        root.AddComponent<BlocklistActivity>(s =>
        {
            s.name = Look.T(s, "setting.blocklist");
            s.blocklistScroller = list;
        });
        return root;
    }
}

/// <summary>The blocked users, one a row 110 high.</summary>
public sealed class BlocklistScrollerController : CommonScrollController<BlocklistCellView, BlockData, string?>
{
    public const float RowHeight = 110;

    /// <summary>Left empty by the screen.</summary>
    [NonCloned] public object? content;

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    /// <summary>
    /// Rows are reused, so the handler and the record are set on every request. An index past the
    /// end gives null, which SetData turns into a hidden row: with 3 users, index 3 shows nothing.
    /// </summary>
    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewTemplate!);
        cell.ClickEvent = OnClickList;
        cell.SetData(dataIndex < datas.Count ? datas[dataIndex] : null);
        return cell;
    }

    public override void CellViewWillRecycle(BlocklistCellView cell) { }

    /// <summary>Unblocks on this device only: no question, no request; the service's blocks stay.</summary>
    public void OnClickList(BlockData data)
    {
        // The stored list and the rows' own list both lose the user before Reload draws again.
        // Without the first step the user would be back at the next opening, because OnSetBundle
        // reads the stored list anew.
        BlockList.Of(Engine).Release(data.mid);
        datas.Remove(data);
        Reload();
        EnableEmptyMessage(true);
    }
}

/// <summary>One blocked user: "nickname(mid)" and the unblock pill.</summary>
public sealed class BlocklistCellView : CellView
{
    /// <summary>
    /// The user shown at the moment; null while the row is hidden.
    /// </summary>
    [NonCloned] public BlockData? data;
    [Wired] public Label text = null!;
    [NonCloned] public Action<BlockData>? ClickEvent;

    /// <summary>
    /// A user without a nickname still gets a readable row: mid "u7" gives "Ann(u7)" for the
    /// nickname "Ann" and "-(u7)" for none.
    /// </summary>
    public static string RowText(BlockData d) => string.Format("{0}({1})", string.IsNullOrEmpty(d.nickname) ? "-" : d.nickname, d.mid);

    public void SetData(BlockData? data)
    {
        this.data = data;
        // Set in both directions, because a row hidden for a null record may be reused for a real
        // one.
        GameObject.SetActive(data != null);
        if (data == null) return;
        text.SetTextWithEllipsis(RowText(data), "...", 3);
    }

    public void OnClickUnblock()
    {
        if (data != null) ClickEvent?.Invoke(data);
    }

    internal static BlocklistCellView Build(GameObject parent)
    {
        const float height = BlocklistScrollerController.RowHeight;
        var go = Look.Node(parent, "Blocked User", Anchor.Centre, Vector2.Zero, new Vector2(750, height));
        // The card is 14 lower than its row, 96 of 110, which leaves a gap between one card and
        // the next.
        var card = Look.Node(go, "Card", Anchor.StretchTop, Vector2.Zero, new Vector2(-2 * Look.Margin, height - 14));
        Look.Card(card);
        var badge = Look.Node(card, "Badge", Anchor.Left, new Vector2(Look.Inset, 0), new Vector2(64, 64));
        Look.Box(badge, Look.Error.WithAlpha(0.12f), 32);
        Look.IconLabel(Look.Fill(badge, "Icon"), Icon.Block, 36, Look.Error);
        // The name starts after the badge: its inset, its width of 64 and a gap of 20. The 200
        // kept free on the right is for the pill, which is 168 wide.
        const float left = Look.Inset + 64 + 20;
        var label = Look.Label(Look.Fill(card, "Name", left, 200, 0, 0),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var pillGo = Look.Node(card, "Unblock", Anchor.Right, new Vector2(-Look.Inset, 0), new Vector2(168, 64));
        Look.Box(pillGo, Look.Accent, 32, touches: true);
        var caption = Look.Label(Look.Fill(pillGo, "Text"), Look.T(pillGo, "BlocklistView.001"), Look.CaptionSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        caption.RaycastTarget = false;
        caption.GameObject.AddComponent<TextSetter>(t => t.key = "BlocklistView.001");
        // The action is empty because the real handler belongs to the row component, which is
        // added only below.
        var button = Look.Tappable(pillGo, () => { }, Look.AccentPressed);
        var view = go.AddComponent<BlocklistCellView>(c => c.text = label);
        // A method of the row, not a closure: the list's copies get it bound to themselves.
        button.Clicked += view.OnClickUnblock;
        return view;
    }
}
