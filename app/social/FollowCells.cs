/*
 * Shows the rows of the following, follower and visitor lists, plus the extra cells that end a
 * short following or follower list. A scroller controller picks the cell for an index, with a null
 * record standing for the extra cell, then binds the record through SetData and points the click
 * callbacks at its own events. FollowLook builds the cells and wires their parts. Cells and lists
 * share the record objects: once receivedAcorn is set on one, the next RefreshCellView plays the
 * effect and zeroes the amount. On following and follower rows isMe must be set before SetData,
 * because the button depends on it.
 */
namespace Lumvex.App.Social;

/// <summary>
/// What every follow row shares: a round picture of the user's upper body, the nickname, a button on the right,
/// a cover at the row's size, and the acorn effects it started.
/// </summary>
public abstract class FollowRowCell : CellView
{
    [Wired] public WebImage picture = null!;
    [Wired] public Label nickname = null!;
    [Wired] public GameObject button = null!;
    [Wired] public Label buttonText = null!;
    [Wired] public Image cover = null!;
    [Wired] public AcornEffect acornEffect = null!;
    /// <summary>
    /// Filled by SetAcornBonusEffect so that WillRecycle can end the effects before the cell serves
    /// another record.
    /// </summary>
    [NonCloned] public readonly List<Effect> effects = new();
    /// <summary>
    /// Gates the button on following and follower rows; the visitor row does not read it.
    /// </summary>
    [NonCloned] public bool isMe;
    /// <summary>
    /// The controllers replace both on each bind, so a tap acts on the record now shown. While
    /// null, a tap does nothing.
    /// </summary>
    [NonCloned] public Action? onVisit, onButton;

    protected void Fill(string? path, string? name)
    {
        nickname.Text = name ?? "";
        picture.path = User.Join(path, User.UpperBodyFile);
        var p = picture;
        // Nothing waits for this load: the row is usable at once, and the aspect is set when
        // Reload calls back.
        _ = p.Reload(() => p.preserveAspect = true);
        KeepCover();
    }

    /// <summary>The cover follows the row's size whenever it is filled.</summary>
    protected void KeepCover()
    {
        cover.Rect.SizeDelta = Rect.SizeDelta;
    }

    /// <summary>
    /// Plays the effect with the given count and keeps it for WillRecycle. Play can return null,
    /// and then nothing is stored.
    /// </summary>
    public void SetAcornBonusEffect(int count)
    {
        var e = Effect.Play(acornEffect, count, (fx, n) => fx.count = n);
        if (e != null) effects.Add(e);
    }

    /// <summary>Leaving the screen: live effects destroyed, the picture load stopped.</summary>
    public virtual void WillRecycle()
    {
        Effect.DestroyAll(effects);
        picture.Stop();
    }

    public void OnClickVisit() => onVisit?.Invoke();
    public void OnClickButton() => onButton?.Invoke();

    /// <summary>
    /// The text is written even when the button is hidden, so a reused cell does not keep the
    /// former record's amount.
    /// </summary>
    protected void ShowButton(bool on, string text)
    {
        button.SetActive(on);
        buttonText.Text = text;
    }
}

public sealed class FollowCellView : FollowRowCell
{
    [NonCloned] public FollowData? data;
    [Wired] public GameObject rankPanel = null!;

    /// <summary>
    /// Only binds and draws. A receivedAcorn mark on the record is left for RefreshCellView, so
    /// scrolling a row into view starts no effect here.
    /// </summary>
    public void SetData(FollowData record, int index)
    {
        data = record;
        rankPanel.SetActive(false);
        Fill(record.profilePath, record.nickname);
        ApplyButton();
    }

    /// <summary>
    /// The pattern is false for null data too, so an unbound cell hides its button. With isMe set,
    /// an acornCount of 3 shows "+3" and 0 hides the button.
    /// </summary>
    void ApplyButton() => ShowButton(isMe && data is { acornCount: > 0 }, "+" + (data?.acornCount ?? 0));

    /// <summary>
    /// Turns a received mark into one effect. With receivedAcorn set and acornCount 3, the mark is
    /// cleared, the effect plays with 3, the count drops to 0 and the button hides. A second
    /// refresh finds no mark and plays nothing.
    /// </summary>
    public override void RefreshCellView()
    {
        if (data == null) return;
        if (data.receivedAcorn)
        {
            data.receivedAcorn = false;
            SetAcornBonusEffect(data.acornCount);
            // Zeroed only after the effect has taken the count, or it would play with 0.
            data.acornCount = 0;
        }
        ApplyButton();
    }
}

public sealed class FollowerCellView : FollowRowCell
{
    [NonCloned] public FollowerData? data;

    public void SetData(FollowerData record, int index)
    {
        data = record;
        Fill(record.profilePath, record.nickname);
        RefreshCellView();
    }

    /// <summary>
    /// The button carries a fixed localised text instead of an amount. This refresh only reads the
    /// record, which is why SetData can use it for the first draw as well.
    /// </summary>
    public override void RefreshCellView() =>
        ShowButton(isMe && data is { canSendAcorn: > 0 }, StringManager.Of(Engine).Get("FollowView.002"));

    /// <summary>
    /// This row starts no acorn effect itself, so only the picture load is stopped. If it ever
    /// plays one, the base method is needed too, since that destroys the effects.
    /// </summary>
    public override void WillRecycle() => picture.Stop();
}

public sealed class VisitorCellView : FollowRowCell
{
    [NonCloned] public VisitorData? data;
    [Wired] public Label time = null!;
    [Wired] public GameObject visitedMark = null!;

    public void SetData(VisitorData record, int index)
    {
        data = record;
        Fill(record.profilePath, record.nickname);
        // Worked out only when the record is bound; RefreshCellView leaves the text as it was.
        time.Text = DateUtil.ToAgoString(record.touchedAt);
        visitedMark.SetActive(record.visited);
        ApplyButton();
    }

    /// <summary>
    /// Depends on the amount alone: money 5 shows "+5", while 0 or no record hides the button.
    /// </summary>
    void ApplyButton() => ShowButton(data is { money: > 0 }, "+" + (data?.money ?? 0));

    /// <summary>
    /// Follows the order of the following row, with money as the amount: clear the mark, play,
    /// zero, redraw. The visited mark is renewed as well, because the record can change while the
    /// row is on screen.
    /// </summary>
    public override void RefreshCellView()
    {
        if (data == null) return;
        if (data.receivedAcorn)
        {
            data.receivedAcorn = false;
            SetAcornBonusEffect(data.money);
            data.money = 0;
        }
        visitedMark.SetActive(data.visited);
        ApplyButton();
    }
}

/// <summary>One recommended user: the upper body 200 wide and the nickname; a tap visits.</summary>
public sealed class SampleUserView : Component
{
    [NonCloned] public UserData? user;
    [Wired] public WebImage profile = null!;
    [Wired] public Label userName = null!;

    /// <summary>
    /// Null hides the whole view and also clears the stored user, so OnClick has nobody to visit.
    /// </summary>
    public void SetUser(UserData? u)
    {
        user = u;
        GameObject.SetActive(u != null);
        if (u == null) return;
        userName.Text = u.nickname ?? "";
        // The folder ends in its own "/": plain concatenation.
        profile.path = (u.profilePath ?? "") + User.UpperBodyFile;
        var p = profile;
        _ = p.Reload(() =>
        {
            p.preserveAspect = true;
            var size = p.Rect.SizeDelta;
            // Only the width is set, to the column width InfoCell uses; the height stays as it is
            // once the picture has loaded.
            p.Rect.SizeDelta = new Vector2(200, size.Y);
        });
    }

    public void OnClick()
    {
        if (user != null) RoomVisit.Visit(this, user.mid);
    }
}

/// <summary>
/// The cell after a short following list: three recommended users, kept across recycling; the refresh button
/// always asks anew. Fewer than three hide the spare views.
/// </summary>
public sealed class FollowInfoCellView : CellView
{
    public SampleUserView?[] views = [];
    /// <summary>
    /// The last answer received. It starts empty, so the first Show has to ask.
    /// </summary>
    [NonCloned] public List<UserData> users = new();

    public void Show()
    {
        // Only exactly three users count as a full set. After a shorter answer, say two users, the
        // next Show asks again.
        if (users.Count == 3) Draw();
        else Ask();
    }

    public void OnClickRefresh() => Ask();

    /// <summary>
    /// A successful answer replaces the old users and is drawn. On failure the getter shows a toast
    /// and does not run this callback, so the former users stay in view.
    /// </summary>
    void Ask() => new RecommendUserGetter { runner = this }.Call(list =>
    {
        users = list;
        Draw();
    });

    void Draw()
    {
        // Views without a user get null and hide: with two users the third view disappears. Users
        // beyond the number of views are ignored.
        for (var i = 0; i < views.Length; i++) views[i]?.SetUser(i < users.Count ? users[i] : null);
    }
}

/// <summary>The cell after a short follower list: to the posts board's people-finding category.</summary>
public sealed class FollowerRequestCellView : CellView
{
    public const int BoardCategory = 4;

    public void OnClick() => ScreenKeys.Board.Push(new() { Category = BoardCategory });
}

public sealed class FollowScrollerController : FollowListController<FollowCellView, FollowData>
{
    /// <summary>
    /// Row height for the null entry, against 200 for a normal row. InfoCell builds its node from
    /// the same constant, which keeps the two equal.
    /// </summary>
    public const float ExtraHeight = 1000;
    public bool isMe = true;
    [Wired] public FollowInfoCellView followInfoCellViewPrefab = null!;
    public Action<FollowData>? OnClickReceiveEvent;

    /// <summary>
    /// The null entry is the one FollowRules.FirstPage appends to a short first page. An index at
    /// or past the end gets RowHeight instead of a read outside the list.
    /// </summary>
    public override float GetCellViewSize(RecycledList list, int dataIndex) =>
        dataIndex < datas.Count && datas[dataIndex] == null ? ExtraHeight : RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var record = datas[dataIndex];
        if (record == null)
        {
            var info = list.GetCellView(followInfoCellViewPrefab);
            info.Show();
            return info;
        }
        var cell = list.GetCellView(cellViewTemplate!);
        // Comes before SetData, which reads it for the button; a reused cell may still hold an
        // older value.
        cell.isMe = isMe;
        cell.SetData(record, dataIndex);
        // Assigned rather than added, so a reused cell drops the handler of its former record. The
        // event is looked up at the tap, so a listener set after binding is still called.
        cell.onVisit = () => OnClickVisitEvent?.Invoke(record);
        cell.onButton = () => OnClickReceiveEvent?.Invoke(record);
        return cell;
    }

    public override void CellViewWillRecycle(FollowCellView cell) => cell.WillRecycle();
}

public sealed class FollowerScrollerController : FollowListController<FollowerCellView, FollowerData>
{
    public const float ExtraHeight = 500;
    public bool isMe = true;
    [Wired] public FollowerRequestCellView followerRequestCellViewPrefab = null!;
    public Action<FollowerData>? OnClickSendEvent;

    public override float GetCellViewSize(RecycledList list, int dataIndex) =>
        dataIndex < datas.Count && datas[dataIndex] == null ? ExtraHeight : RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var record = datas[dataIndex];
        // This cell needs no binding, because its tap leads to a fixed board category.
        if (record == null) return list.GetCellView(followerRequestCellViewPrefab);
        var cell = list.GetCellView(cellViewTemplate!);
        cell.isMe = isMe;
        cell.SetData(record, dataIndex);
        cell.onVisit = () => OnClickVisitEvent?.Invoke(record);
        cell.onButton = () => OnClickSendEvent?.Invoke(record);
        return cell;
    }

    public override void CellViewWillRecycle(FollowerCellView cell) => cell.WillRecycle();
}

public sealed class VisitorScrollerController : FollowListController<VisitorCellView, VisitorData>
{
    public Action<VisitorData>? OnClickReceiveEvent;

    /// <summary>
    /// FollowRules.ExtraCellAllowed is false for visitors, so rows have one height and GetCellView
    /// does not look for a null record.
    /// </summary>
    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var record = datas[dataIndex];
        var cell = list.GetCellView(cellViewTemplate!);
        cell.SetData(record, dataIndex);
        cell.onVisit = () => OnClickVisitEvent?.Invoke(record);
        cell.onButton = () => OnClickReceiveEvent?.Invoke(record);
        return cell;
    }

    public override void CellViewWillRecycle(VisitorCellView cell) => cell.WillRecycle();
}

/// <summary>The look of the follow rows and extra cells.</summary>
public static class FollowLook
{
    const float Face = 148;

    /// <summary>The shared row: card, face, nickname, a pill on the right, an effect over it.</summary>
    public static T Row<T>(GameObject parent, string name, bool withTime, Color pill, bool acornPill) where T : FollowRowCell, new()
    {
        // RowHeight is a constant of the generic base, so the type arguments named here do not
        // matter: it is 200 for all three rows.
        const float h = FollowListController<FollowCellView, FollowData>.RowHeight;
        var go = Look.Node(parent, name, Anchor.Centre, Vector2.Zero, new Vector2(750, h));
        // The negative width is taken off the stretched parent's, one Margin per side. The height
        // of 184 leaves 16 between rows.
        var card = Look.Node(go, "Card", Anchor.StretchTop, Vector2.Zero, new Vector2(-2 * Look.Margin, h - 16));
        Look.Card(card);
        var face = FacePictures.Round(card, "Face", Anchor.Left, new Vector2(Look.Inset, 0), Face);
        const float left = Look.Inset + Face + Look.Gap;
        // Starts right of the face and ends 220 before the card's edge, clear of the button. With
        // a time line it moves up 18 and spans -8 to 44 around the middle.
        var nick = Look.Label(Look.Node(card, "Nickname", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(left, withTime ? 18 : 0), new Vector2(-left - 220, 52)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var visit = Look.Fill(card, "Visit", 0, 210, 0, 0);
        var visitButton = Look.Tappable(visit, () => { }, Look.PressTint);
        // Invisible, but needed so that the area catches touches.
        Look.Box(visit, Color.Clear, touches: true);

        var btn = Look.Node(card, "Button", Anchor.Right.WithPivot(1, 0.5f), new Vector2(-Look.Inset, 0), new Vector2(180, 72));
        Look.Box(btn, acornPill ? pill.WithAlpha(0.18f) : pill, 36, touches: true);
        if (acornPill)
        {
            var acorn = Look.AcornIcon(btn, "Acorn", 44);
            Look.Place(acorn, Anchor.Left, new Vector2(18, 0), acorn.Rect.SizeDelta);
        }
        var text = Look.Label(Look.Fill(btn, "Text", acornPill ? 44 : 0, 0, 0, 0), "", Look.BodySize, acornPill ? Look.AcornCap : Look.Surface,
            TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var press = Look.Tappable(btn, () => { });
        var effect = EffectLook.BuildAcorn(card, new Vector2(-Look.Inset - 90, 70));

        // Made after the card, so it lies on top; with RaycastTarget off, taps still reach the
        // visit area and the button.
        var coverNode = Look.Node(go, "Cover", Anchor.Centre, Vector2.Zero, go.Rect.SizeDelta);
        var cover = Look.Box(coverNode, Color.Clear);
        cover.RaycastTarget = false;

        var cell = go.AddComponent<T>(c =>
        {
            c.picture = face;
            c.nickname = nick;
            c.button = btn;
            c.buttonText = text;
            c.cover = cover;
            c.acornEffect = effect;
        });
        // Both tappables were made before the cell existed, with empty callbacks, so they are
        // joined to it here.
        visitButton.Clicked += cell.OnClickVisit;
        press.Clicked += cell.OnClickButton;
        btn.SetActive(false);
        return cell;
    }

    public static FollowCellView FollowRow(GameObject parent)
    {
        var cell = Row<FollowCellView>(parent, "Follow", false, Look.Acorn, true);
        var rank = Look.Node(cell.GameObject, "Rank", Anchor.TopLeft, new Vector2(Look.Margin, 0), new Vector2(60, 40));
        rank.SetActive(false);
        // SetData uses this panel without a null check, so it must be set even though it stays
        // hidden.
        cell.rankPanel = rank;
        return cell;
    }

    public static FollowerCellView FollowerRow(GameObject parent) => Row<FollowerCellView>(parent, "Follower", false, Look.Accent, false);

    public static VisitorCellView VisitorRow(GameObject parent)
    {
        var cell = Row<VisitorCellView>(parent, "Visitor", true, Look.Acorn, true);
        // Found by the name Row gives the node; renaming it there breaks this lookup.
        var card = cell.GameObject.Find("Card")!;
        // The same sum as in Row, so the time lines up under the nickname.
        const float left = Look.Inset + Face + Look.Gap;
        cell.time = Look.Label(Look.Node(card, "Time", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(left, -30), new Vector2(-left - 220, 36)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        // Starts 44 before the face's right edge and, being 48 wide, runs 4 past it. Its lower
        // edge is 50 + 24 below the middle, level with the face's at 74.
        var mark = Look.Node(card, "Visited", Anchor.Left, new Vector2(Look.Inset + Face - 44, -50), new Vector2(48, 48));
        Look.Box(mark, Look.Success, 24);
        Look.IconLabel(Look.Fill(mark, "Icon"), Icon.Check, 34, Look.Surface);
        mark.SetActive(false);
        cell.visitedMark = mark;
        return cell;
    }

    public static FollowInfoCellView InfoCell(GameObject parent)
    {
        var height = FollowScrollerController.ExtraHeight;
        var go = Look.Node(parent, "FollowInfo", Anchor.Centre, Vector2.Zero, new Vector2(750, height));
        var card = Look.Node(go, "Card", Anchor.StretchTop, new Vector2(0, -8), new Vector2(-2 * Look.Margin, 560));
        Look.Card(card);
        // The key appears twice, for the text set now and for the TextSetter; keep them the same.
        Look.Label(Look.Node(card, "Title", Anchor.StretchTop, new Vector2(0, -28), new Vector2(-2 * Look.Inset, 52)),
            Look.T(card, "FollowView.005"), Look.HeadingSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false)
            .GameObject.AddComponent<TextSetter>(t => t.key = "FollowView.005");
        var cell = go.AddComponent<FollowInfoCellView>();
        var refresh = Look.IconButton(card, "Refresh", Icon.Refresh, Look.TextSecondary, () => { });
        Look.Place(refresh.GameObject, Anchor.TopRight, new Vector2(-12, -12), refresh.Rect.SizeDelta);
        refresh.Clicked += cell.OnClickRefresh;
        // Three matches the full set FollowInfoCellView.Show tests for; change both together.
        var views = new SampleUserView?[3];
        const float w = 200, gap = 18;
        for (var i = 0; i < 3; i++)
        {
            // Centres the columns on the middle one: x is -218, 0 and 218, together 636 wide.
            var x = (i - 1) * (w + gap);
            var node = Look.Node(card, "User" + i, Anchor.Top, new Vector2(x, -100), new Vector2(w, 420));
            Look.Box(node, Look.SurfaceTint, 24, touches: true);
            node.AddComponent<Mask>();
            var pic = Look.Node(node, "Profile", Anchor.Top, new Vector2(0, -8), new Vector2(w, 330));
            pic.AddComponent<Image>().RaycastTarget = false;
            var web = pic.AddComponent<WebImage>();
            web.SetDefault();
            var label = Look.Label(Look.Node(node, "Name", Anchor.StretchBottom, new Vector2(0, 12), new Vector2(-16, 52)),
                "", Look.BodySize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
            var view = node.AddComponent<SampleUserView>(v => { v.profile = web; v.userName = label; });
            Look.Tappable(node, () => { }).Clicked += view.OnClick;
            views[i] = view;
        }
        cell.views = views;
        return cell;
    }

    public static FollowerRequestCellView RequestCell(GameObject parent)
    {
        var height = FollowerScrollerController.ExtraHeight;
        var go = Look.Node(parent, "FollowerRequest", Anchor.Centre, Vector2.Zero, new Vector2(750, height));
        var card = Look.Node(go, "Card", Anchor.StretchTop, new Vector2(0, -8), new Vector2(-2 * Look.Margin, 320));
        Look.Card(card);
        var disc = Look.Node(card, "Icon", Anchor.Top, new Vector2(0, -36), new Vector2(112, 112));
        Look.Box(disc, Look.Accent.WithAlpha(0.14f), 56);
        Look.IconLabel(Look.Fill(disc, "Glyph"), Icon.PersonAdd, 64, Look.Accent);
        // The offset of 166 is the disc's 36 from the top, its height of 112 and 18 of space.
        Look.Label(Look.Node(card, "Text", Anchor.StretchTop, new Vector2(0, -166), new Vector2(-2 * Look.Inset, 110)),
            Look.T(card, "FollowView.006"), Look.BodySize, Look.TextSecondary, TextAnchor.UpperCenter)
            .GameObject.AddComponent<TextSetter>(t => t.key = "FollowView.006");
        var cell = go.AddComponent<FollowerRequestCellView>();
        // Only the 320 high card reacts to taps, not the rest of the 500 high row.
        Look.Tappable(card, () => { }, Look.PressTint).Clicked += cell.OnClick;
        return cell;
    }
}
