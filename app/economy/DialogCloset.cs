/*
 * Shows a bottom sheet that pages through the gachas played for one model. Show puts the model on
 * a fresh dialog and hands it to DialogManager; Init then hooks up the click handler, gives the
 * list its page loader and asks for the first page. A tap travels from a card through its row's
 * ClickCellEvent and the list's OnClickItemEvent to OnClickGacha, which slides the sheet away
 * before the play screen opens. The Build methods make the node tree in code, and the SetData
 * methods fill the cards as rows are reused.
 */
namespace Lumvex.App.Economy;

/// <summary>A sheet over the models screen listing the gachas the user played for a model; a card opens its gacha.</summary>
public sealed class DialogCloset : Dialog
{
    public const string TemplatePath = "Dialog/DialogCloset";
    public const float SheetHeight = 1000, SlideTime = 0.3f;

    /// <summary>
    /// Init and NewGetter read this, so it has to be set before they run. A null model gives an
    /// empty name and model id 0 instead of an exception.
    /// </summary>
    [NonCloned] public Model? model;
    [Wired] public RectTransform closet = null!;
    [Wired] public Label modelName = null!;
    [Wired] public MyGachaScrollerController myGachaScrollerController = null!;

    /// <summary>
    /// Set when the slide down starts and not reset, so a second close or a card tap during the 0.3
    /// s slide can't start another slide.
    /// </summary>
    bool closing;

    public static DialogCloset Show(Model model)
    {
        var dlg = Make.From<DialogCloset>(TemplatePath);
        // Assigned before the dialog is handed over, so the model is in place whenever Init is
        // called.
        dlg.model = model;
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void Init()
    {
        base.Init();
        Look.Stretch(GameObject);
        modelName.Text = model?.data.name ?? "";
        var list = myGachaScrollerController;
        // Removing the handler first keeps one subscription if Init runs again; with two, a single
        // tap would call OnClickGacha twice.
        list.OnClickItemEvent -= OnClickGacha;
        list.OnClickItemEvent += OnClickGacha;
        // A new getter is made for each page request, so the user, the model and the list's page
        // number are read at the moment of the request.
        list.Init((onPage, onFailed) => NewGetter().Call(onPage, onFailed));
        list.LoadFirst(list.NextLoader!);
    }

    MyGachaListGetter NewGetter() => new(this, myGachaScrollerController, World.Of(Engine).user.mid ?? "", model?.modelId ?? 0);

    public override void SetShow()
    {
        Rect.AnchoredPosition = Vector2.Zero;
        // The sheet hangs from its top edge (pivot y is 1) at the bottom of the screen, so y = 0
        // leaves it just out of view. Raising it by its own height, 1000, brings the whole sheet
        // in; SlideAway returns it to zero.
        closet.MoveAnchored(new Vector2(0, closet.SizeDelta.Y), SlideTime, MotionEase.InCubic, null);
    }

    /// <summary>The close button, the back key and the cover all slide the sheet down first.</summary>
    public override void SetClose() => SlideAway(null);

    /// <summary>
    /// When the sheet is already closing or removed, the call is dropped together with its action:
    /// a card tapped after the close button opens nothing.
    /// </summary>
    void SlideAway(Action? then)
    {
        if (removed || closing) return;
        closing = true;
        void Done()
        {
            RemoveSelf();
            then?.Invoke();
        }
        closet.MoveAnchored(Vector2.Zero, SlideTime, MotionEase.InCubic, Done);
    }

    /// <summary>The play screen opens only once the sheet is gone, and loads the gacha by its id alone.</summary>
    public void OnClickGacha(MyGachaData data) => SlideAway(() =>
    {
        Log.Info("closet: opening gacha " + data.contentId);
        GachaPlayActivity.Key.Push(new() { Content = new FakeContent("gacha", data.contentId) });
    });

    /// <summary>A bottom sheet below the screen's edge: the title with the model's name and the card list.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("DialogCloset");
        Look.Stretch(root);
        // The close button is built before the dialog component exists, so its lambda captures
        // this variable, which is filled near the end of the method.
        DialogCloset? dlg = null;
        var sheet = Look.Node(root, "Sheet", Anchor.StretchBottom.WithPivot(0.5f, 1), Vector2.Zero, new Vector2(0, SheetHeight));
        Look.Card(sheet);
        var title = Look.Node(sheet, "Title", Anchor.StretchTop, new Vector2(0, -36), new Vector2(-200, 56));
        Look.Label(title, Look.T(title, "DialogCloset.001"), Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false)
            .GameObject.AddComponent<TextSetter>(t => t.key = "DialogCloset.001");
        var name = Look.Label(Look.Node(sheet, "Model", Anchor.StretchTop, new Vector2(0, -92), new Vector2(-200, 40)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        DialogLook.CloseButton(sheet, () => dlg?.SetClose());

        var scroller = Controls.RecycledList(sheet, ListDirection.Vertical, name: "Gachas");
        Look.Stretch(scroller.GameObject, top: 140, bottom: Look.Margin);
        var empty = Look.Node(sheet, "Empty", Anchor.Centre, new Vector2(0, -40), new Vector2(560, 200));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(100, 100)), Icon.Casino, 80, Look.Divider);
        Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 80)),
            Look.T(empty, "DialogCloset.003"), Look.BodySize, Look.TextSecondary).GameObject.AddComponent<TextSetter>(t => t.key = "DialogCloset.003");

        var failed = ListFailure.Build(sheet, Anchor.Centre, new Vector2(0, -40));

        var templates = new GameObject("Templates", root);
        // The holder is switched off so that the pattern row inside it is not drawn; the list gets
        // that row as its cell template.
        templates.SetActive(false);
        var row = RowMyGachaCellView.Build(templates);
        var list = root.AddComponent<MyGachaScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = row;
            c.emptyMessage = empty;
            c.failedMessage = failed;
        });
        dlg = root.AddComponent<DialogCloset>(d =>
        {
            d.closet = sheet.Rect;
            d.modelName = name;
            d.myGachaScrollerController = list;
        });
        return root;
    }
}

/// <summary>Loads the next page of the gachas the signed-in user played for a model, without the busy veil.</summary>
public sealed class MyGachaListGetter(Component runner, DataManager<MyGachaData, int> manager, string hostMid, int modelId)
{
    public readonly Component runner = runner;
    public readonly DataManager<MyGachaData, int> manager = manager;
    public readonly string hostMid = hostMid;
    public readonly int modelId = modelId;

    public void Call(Action<List<MyGachaData>> callback, Action? onFailed = null)
    {
        // Asks for the page after the one the manager holds: with manager.page at 2 the request is
        // for page 3. The page number is not advanced here.
        var req = new ReqGetMyGachaList { page = manager.page + 1, count = manager.CountPerPage, hostMid = hostMid, modelId = modelId };
        PageFetch.Next<ResGetMyGachaList, MyGachaData, int>(runner, manager, veil: false, req, res => callback(res.list), onFailed);
    }
}

/// <summary>The played gachas, three cards a row, rows 450 high; the closet applies no block or report filter.</summary>
public sealed class MyGachaScrollerController : GridScrollController<RowMyGachaCellView, MyGachaData, int>
{
    public const int PerRow = 3;
    public const float RowHeight = 450;

    public event Action<MyGachaData>? OnClickItemEvent;

    protected override int CellsPerRow => PerRow;
    protected override float RowSize => RowHeight;
    /// <summary>
    /// Plain assignment means a row wired twice still reports a tap once. The lambda reads
    /// OnClickItemEvent when the tap comes, so handlers added after the wiring are reached too.
    /// </summary>
    protected override void Wire(RowMyGachaCellView row) => row.ClickCellEvent = d => OnClickItemEvent?.Invoke(d);
}

/// <summary>A row of three cards; places past the last record stay hidden.</summary>
public sealed class RowMyGachaCellView : CellView, IGridRow<MyGachaData>
{
    public MyGachaCellView[] cellViews = [];
    [NonCloned] public Action<MyGachaData>? ClickCellEvent;

    /// <summary>
    /// Takes the records from start onwards, one for each card. With 5 records and start 3, the
    /// cards get records 3 and 4, and the third gets null because 3 + 2 is not below 5.
    /// </summary>
    public void SetData(IReadOnlyList<MyGachaData> records, int start)
    {
        for (var i = 0; i < cellViews.Length; i++)
        {
            cellViews[i].ClickEvent = d => ClickCellEvent?.Invoke(d);
            cellViews[i].SetData(start + i < records.Count ? records[start + i] : null);
        }
    }

    public void WillRecycle()
    {
        foreach (var c in cellViews) c.WillRecycle();
    }

    public override void RefreshCellView()
    {
        foreach (var c in cellViews) c.RefreshCellView();
    }

    internal static RowMyGachaCellView Build(GameObject parent)
    {
        var go = Look.Node(parent, "Row", Anchor.Centre, Vector2.Zero, new Vector2(750, MyGachaScrollerController.RowHeight));
        // The step is 214 + 20 = 234, so the cards sit at -234, 0 and 234 and take 3 × 214 + 2 ×
        // 20 = 682 of the row's 750.
        var step = MyGachaCellView.Width + 20;
        return go.AddComponent<RowMyGachaCellView>(r =>
            r.cellViews = [MyGachaCellView.Build(go, -step, "Left"), MyGachaCellView.Build(go, 0, "Middle"), MyGachaCellView.Build(go, step, "Right")]);
    }
}

/// <summary>One played gacha: its avatar over the capsule, the studio and gacha names, owned of total, the complete tag.</summary>
public sealed class MyGachaCellView : CellView
{
    public const float Width = 214, Height = 430, AvatarHeight = 332;

    [NonCloned] public MyGachaData? data;
    [Wired] public Label studioName = null!;
    [Wired] public Label gachaName = null!;
    [Wired] public Label itemCount = null!;
    [Wired] public WebImage avatar = null!;
    [Wired] public GachaImage gacha = null!;
    [Wired] public GameObject completeTag = null!;
    [NonCloned] public Action<MyGachaData>? ClickEvent;

    public void SetData(MyGachaData? data)
    {
        // Stored even when null, so that RefreshCellView and OnClick ignore a place that has been
        // emptied.
        this.data = data;
        GameObject.SetActive(data != null);
        if (data == null) return;
        studioName.SetTextWithEllipsis(data.studioName ?? "", "...", 3);
        gachaName.Text = data.name ?? "";
        ShowCount(data);
        avatar.path = data.avatarImagePath ?? "";
        var shown = avatar;
        // The load is not awaited, so its completion can come after the card is gone; hence the
        // IsAlive check before the picture is touched.
        _ = avatar.Reload(() =>
        {
            if (!shown.IsAlive) return;
            shown.SetNativeSize();
            var size = shown.Rect.SizeDelta;
            // Only pictures that are too tall are scaled, and both sides shrink by the same
            // factor: 400 × 664 becomes 200 × 332. Anything up to 332 high keeps its native size.
            if (size.Y > AvatarHeight) shown.Rect.SizeDelta = size * (AvatarHeight / size.Y);
        });
        gacha.gachaType = data.imageType;
    }

    /// <summary>
    /// Kept apart from SetData so that RefreshCellView can redraw the count and the tag without
    /// loading the avatar again.
    /// </summary>
    void ShowCount(MyGachaData data)
    {
        itemCount.Text = StringManager.Of(Engine).Format("DialogMakeGacha.032",
            data.ownCount.ToString(CultureInfo.CurrentCulture), data.itemsetCount.ToString(CultureInfo.CurrentCulture));
        completeTag.SetActive(data.completed == 1);
    }

    public override void RefreshCellView()
    {
        if (data != null) ShowCount(data);
    }

    public void WillRecycle() { }

    public void OnClick()
    {
        if (data != null) ClickEvent?.Invoke(data);
    }

    internal static MyGachaCellView Build(GameObject row, float x, string name)
    {
        var go = Look.Node(row, name, Anchor.Top, new Vector2(x, -10), new Vector2(Width, Height));
        var face = Look.Box(go, Look.SurfaceTint, 28, touches: true);
        var avatarGo = Look.Node(go, "Avatar", Anchor.Top.WithPivot(0.5f, 1), new Vector2(0, -8), new Vector2(180, AvatarHeight));
        // The picture takes no touches, so a tap on it reaches the card's face, which does.
        avatarGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var avatar = avatarGo.AddComponent<WebImage>();
        var capsuleGo = Look.Node(go, "Capsule", Anchor.TopRight.WithPivot(1, 1), new Vector2(-6, -6), new Vector2(60, 70));
        var capsuleImage = capsuleGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var capsule = capsuleGo.AddComponent<GachaImage>(g => g.image = capsuleImage);
        // Scaling the 60 × 70 node by 0.55 shows it at 33 × 38.5. Its pivot is the top right
        // corner, so it shrinks towards the card's corner.
        capsuleGo.Rect.LocalScale = new Vector3(0.55f, 0.55f, 1);
        var tag = Look.Node(go, "Complete", Anchor.TopLeft, new Vector2(8, -10), new Vector2(110, 36));
        Look.Box(tag, Look.Success, 18);
        Look.Label(Look.Fill(tag, "Text"), "COMPLETE", Look.BadgeSize * 0.8f, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // The three bottom labels are stacked by their offsets: the count at 4 is 28 high, the
        // studio follows at 32, and after another 28 the name at 60. Changing one height means
        // moving the labels above it.
        var gachaName = Look.Label(Look.Node(go, "Name", Anchor.StretchBottom, new Vector2(0, 60), new Vector2(-16, 34)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var studio = Look.Label(Look.Node(go, "Studio", Anchor.StretchBottom, new Vector2(0, 32), new Vector2(-16, 28)),
            "", Look.BadgeSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        var count = Look.Label(Look.Node(go, "Count", Anchor.StretchBottom, new Vector2(0, 4), new Vector2(-16, 28)),
            "", Look.BadgeSize, Look.Accent, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // The tap action is empty here because the view it should call is only created on the next
        // statement; OnClick is attached after that.
        var button = Look.Tappable(go, () => { }, Look.PressTint);
        var view = go.AddComponent<MyGachaCellView>(c =>
        {
            c.studioName = studio;
            c.gachaName = gachaName;
            c.itemCount = count;
            c.avatar = avatar;
            c.gacha = capsule;
            c.completeTag = tag;
        });
        // A method of the card, not a closure: the list's copies get it bound to themselves.
        button.Clicked += view.OnClick;
        _ = face;
        return view;
    }
}
