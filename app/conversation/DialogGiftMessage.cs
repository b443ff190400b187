/*
 * Shows the gifts waiting for the user and receives them one at a time. Init starts hidden and
 * fetches the list; an empty or failed answer closes the box, otherwise it pops open and the list
 * controller fills its rows. A tap travels from the row's button through the controller's event to
 * OnReceiveGift, which sends the request that fits the gift's kind. On a reply it marks the shared
 * gift object as done and refreshes the rows. The loading, receiving and closing flags keep late
 * replies, double taps and the loader veil in order. A text gift's message opens on a small card
 * of its own.
 */
using System.Text;
using System.Collections;

namespace Lumvex.App.Conversation;

/// <summary>
/// The gift box: fetches the waiting gifts and closes at once when there are none; otherwise lists them, each
/// with its own receive button, and calls back when it closes (before its closing motion).
/// </summary>
public sealed class DialogGiftMessage : Dialog
{
    public const string TemplatePath = "Dialog/DialogGiftMessage";
    public const string ReceiveKey = "DialogGiftMessage.receive";
    public const string ReceivedKey = "DialogGiftMessage.received";

    [NonCloned] public Action? callback;
    [Wired] public Popper popper = null!;
    [Wired] public GiftScrollerController giftScrollerController = null!;
    [Wired] public Button okButton = null!;
    [NonCloned] bool closing;
    /// <summary>
    /// True while the list is being fetched. SetClose reads it, with receiving, to tell whether a
    /// veil is still up that it has to take down.
    /// </summary>
    [NonCloned] bool loading;
    /// <summary>
    /// True while a gift's request is under way; it holds back taps on the other rows too, so one
    /// gift is received at a time.
    /// </summary>
    [NonCloned] bool receiving;

    /// <summary>The service's answer to a gift received once already.</summary>
    public const int AlreadyTaken = 1103;

    public static DialogGiftMessage Show(Action? callback)
    {
        var dlg = Make.From<DialogGiftMessage>(TemplatePath);
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        okButton.Clicked += SetClose;
        giftScrollerController.OnReceiveGift += OnReceiveGift;
    }

    public override void Init()
    {
        base.Init();
        // At zero scale the box cannot be seen while the list loads, so a user with no gifts never
        // sees it appear.
        rectTransform.LocalScale = Vector3.Zero;
        loading = true;
        StartTask(GiftMessageListGetter.Call(gifts =>
        {
            // Cleared before anything else, as the getter has already lowered the veil; otherwise
            // SetClose would lower it a second time.
            loading = false;
            if (gifts.Count == 0)
            {
                SetClose();
                return;
            }
            PopOpen(popper, () =>
            {
                // The rows are filled from the opening's callback, and the flags are checked again
                // because the box may have been closed meanwhile.
                if (!closing && !removed) giftScrollerController.Init(gifts);
            });
        }, () =>
        {
            loading = false;
            // The home room's refresh follows the box whatever the box did.
            SetClose();
        }));
    }

    /// <summary>The title or message in the app's language: Japanese for "ja", English otherwise.</summary>
    public static string Text(string? en, string? ja) => (AppState.Reading(nameof(DialogGiftMessage)).Language == "ja" ? ja : en) ?? "";

    /// <summary>Receives one gift by its kind; the replies set the balances. Other kinds do nothing.</summary>
    public void OnReceiveGift(GiftData gift)
    {
        if (gift.done || receiving || closing || removed) return;
        // What to show is settled by kind before sending but runs only on a fresh receipt. A "C"
        // gift is received too, yet has no card of its own, so it falls to the empty case.
        Action shown = gift.giftType switch
        {
            "T" => () => DialogGetMessage.Show(Text(gift.message_en, gift.message_ja)),
            "M" => () => (ReceivedAcornsDoor.Of(Engine).Show ?? throw new InvalidOperationException("no acorn card registered"))(gift.giftCount),
            _ => () => { },
        };
        // This only prepares the request; it runs when StartTask gets it below. An unknown kind
        // gives null and returns before the veil is raised, so nothing is left waiting for a
        // reply.
        var send = Receive(gift, code =>
        {
            receiving = false;
            Loader.Off(Engine);
            // Taken before (another device, an earlier try): nothing is credited now, so no card says it is.
            if (code == AlreadyTaken) ToastManager.MakeToast(Engine, StringManager.Of(Engine).Get("error.1103"));
            else shown();
            // Set for a gift taken earlier as well, so its receive button goes away in both cases.
            // The row holds this same object, and the refresh makes it read the new state.
            gift.done = true;
            giftScrollerController.Refresh();
        }, error =>
        {
            // The gift is not marked done here, so its button stays and the user can try again.
            receiving = false;
            Loader.Off(Engine);
            ToastManager.MakeToast(Engine, error ?? "");
        });
        if (send == null) return;
        receiving = true;
        Loader.On(Engine, true);
        StartTask(send);
    }

    /// <summary>
    /// Picks the request for the gift's kind. The three replies have different types, so each is
    /// reduced to its code, which lets the caller handle them alike.
    /// </summary>
    static IEnumerator? Receive(GiftData gift, Action<int> done, Action<string?> failed) => gift.giftType switch
    {
        "T" => new ReqRecvGiftText { giftId = gift.giftId }.Post<ResRecvGiftText>(r => done(r.code), failed),
        "M" => new ReqRecvGiftAcorn { giftId = gift.giftId }.Post<ResRecvGiftAcorn>(r => done(r.code), failed),
        "C" => new ReqRecvGiftCoupon { giftId = gift.giftId }.Post<ResRecvGiftCoupon>(r => done(r.code), failed),
        _ => null,
    };

    public override void SetClose()
    {
        if (closing || removed) return;
        // Set before the callback runs, so a callback that closes the box again returns at the
        // check above. It also makes later taps on a gift do nothing.
        closing = true;
        // Closed before its list came: the reply will never reach it, so its veil goes now.
        if (loading || receiving)
        {
            loading = false;
            receiving = false;
            Loader.Off(Engine);
        }
        // Called before the closing motion, and on every way out: the button, an empty list or a
        // failed fetch. It may be null.
        callback?.Invoke();
        PopClose(popper);
    }

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogGiftMessage", Icon.Redeem, Look.Accent, "common.ok", 1000);
        p.title.Text = Look.T(p.title, "DialogGiftMessage.001");
        // The list takes over the card's text area, so the card's text label is switched off in
        // Build.
        var list = GiftScrollerController.Build(p);
        p.root.AddComponent<DialogGiftMessage>(d =>
        {
            d.popper = p.popper;
            d.giftScrollerController = list;
            d.okButton = p.button;
        });
        return p.root;
    }
}

/// <summary>Loads the gift box: the first page of ten, under the veil; a failure toasts.</summary>
public static class GiftMessageListGetter
{
    public const int Count = 10;

    public static IEnumerator Call(Action<List<GiftData>> callback, Action? failed = null)
    {
        // Call has no yield of its own, so the veil goes up as soon as it is called, not when the
        // returned task first runs. The caller must start that task, since only its reply or error
        // lowers the veil.
        Loader.On(true);
        return new ReqGetGiftMessageList { page = 0, count = Count }.Post<ResGetGiftMessageList>(res =>
        {
            // Lowered before the callback, so whatever the callback opens or closes does not sit
            // under the veil.
            Loader.Off();
            callback(res.list);
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
            failed?.Invoke();
        });
    }
}

/// <summary>The gift box's rows on a recycled list: exactly the gifts it was given, not paged.</summary>
public sealed class GiftScrollerController : Component, IRecycledListDelegate
{
    public const float RowHeight = 183, RowGap = 8;

    [NonCloned] public List<GiftData> list = new();
    [Wired] public RecycledList scroller = null!;
    [Wired] public GiftCellView cellViewTemplate = null!;
    /// <summary>Kept for the template; an empty box closes before it would show.</summary>
    public GameObject? emptyMessage;
    public event Action<GiftData>? OnReceiveGift;

    protected override void Awake()
    {
        // The delegate must be in place before the reload, which asks it for the number of rows.
        // The list is still empty at this point, so the first load shows none.
        scroller.Delegate = this;
        scroller.ReloadData();
    }

    public void Init(List<GiftData> gifts)
    {
        // The list is copied, so later changes to the caller's list do not shift the rows. The
        // gifts in it are the same objects, which is how a done mark set by the dialog reaches the
        // row.
        list = new List<GiftData>(gifts);
        scroller.ReloadData();
    }

    /// <summary>Redraws the rows in view.</summary>
    public void Refresh() => scroller.RefreshActiveCellViews();

    /// <summary>The rows in view, top first.</summary>
    public IEnumerable<GiftCellView> Rows => scroller.ActiveCellViews.OfType<GiftCellView>().OrderBy(c => c.DataIndex);

    public int GetNumberOfCells(RecycledList view) => list.Count;

    public float GetCellViewSize(RecycledList view, int dataIndex) => RowHeight;

    public CellView GetCellView(RecycledList view, int dataIndex, int cellIndex)
    {
        var row = view.GetCellView(cellViewTemplate);
        // Assigned, not added: the row may have served another gift before, and an added handler
        // would receive twice on one tap.
        row.ClickReceiveEvent = gift => OnReceiveGift?.Invoke(gift);
        row.SetData(list[dataIndex]);
        return row;
    }

    /// <summary>The list in the card's text area, with its row template.</summary>
    internal static GiftScrollerController Build(WorldCards.Parts p)
    {
        var text = p.text.Rect;
        var scroller = Controls.RecycledList(p.root, ListDirection.Vertical, name: "RowsView");
        // Placed by the edges of the card's text label, which are read before that label is
        // hidden.
        Look.PlaceEdges(scroller.GameObject, Anchor.Stretch, text.OffsetMin, text.OffsetMax);
        p.text.GameObject.SetActive(false);
        scroller.Spacing = RowGap;
        var templates = new GameObject("Templates", p.root);
        // The row template sits under an inactive parent, so it is never drawn as a row itself
        // while the list makes cells from it.
        templates.SetActive(false);
        var row = GiftCellView.BuildTemplate(templates);
        return p.root.AddComponent<GiftScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = row;
        });
    }
}

/// <summary>One gift's row: its kind's icon, title, message and age, and the receive button while it waits.</summary>
public sealed class GiftCellView : CellView
{
    [NonCloned] public GiftData? data;
    [Wired] public Label title = null!, message = null!, time = null!;
    [Wired] public GameObject acorn = null!, coupon = null!, text = null!;
    [Wired] public Button recvButton = null!;
    [Wired] public Label received = null!;
    [NonCloned] public Action<GiftData>? ClickReceiveEvent;

    protected override void Awake() => recvButton.Clicked += OnClickReceive;

    public void OnClickReceive()
    {
        if (data != null) ClickReceiveEvent?.Invoke(data);
    }

    public void SetData(GiftData gift)
    {
        data = gift;
        title.SetTextWithEllipsis(DialogGiftMessage.Text(gift.title_en, gift.title_ja), "...", 3);
        message.SetTextWithEllipsis(DialogGiftMessage.Text(gift.message_en, gift.message_ja), "...", 3);
        // The age is worked out when the gift is bound, not in RefreshCellView, so marking a gift
        // as received leaves the shown time alone.
        time.Text = DateUtil.ToAgoString(gift.sentAt);
        RefreshCellView();
    }

    public override void RefreshCellView()
    {
        // At most one icon is shown; with an unknown kind or no data there is none. Missing data
        // counts as not done, so the button shows, but OnClickReceive ignores a tap without a
        // gift.
        var kind = data?.giftType;
        acorn.SetActive(kind == "M");
        coupon.SetActive(kind == "C");
        text.SetActive(kind == "T");
        var done = data?.done ?? false;
        // The button and the received label share the right side of the row, so exactly one of
        // them is active.
        recvButton.GameObject.SetActive(!done);
        received.GameObject.SetActive(done);
    }

    public static GiftCellView BuildTemplate(GameObject parent)
    {
        const float h = GiftScrollerController.RowHeight;
        var go = Look.Node(parent, "Gift", Anchor.StretchTop, Vector2.Zero, new Vector2(0, h));
        Look.Box(go, Look.SurfaceTint, 24);
        var disc = Look.Node(go, "Kind", Anchor.Left.WithPivot(0, 0.5f), new Vector2(20, 0), new Vector2(88, 88));
        Look.Box(disc, Look.Surface, 44);
        var acorn = Look.AcornIcon(disc, "Acorn", 60);
        var coupon = Look.Node(disc, "Coupon", Anchor.Centre, Vector2.Zero, new Vector2(64, 64));
        Look.IconLabel(coupon, Icon.Loyalty, 52, Look.Secondary);
        var letter = Look.Node(disc, "Text", Anchor.Centre, Vector2.Zero, new Vector2(64, 64));
        Look.IconLabel(letter, Icon.Mail, 52, Look.Accent);
        // The texts run from 128 (20 margin, 88 disc, 20 gap) to 170 short of the right edge. On a
        // stretched node that is a width of right - left = -298 against the parent and a centre
        // shift of (128 - 170) / 2 = -21. The button takes 156 on the right, which leaves a gap of
        // 14.
        var left = 128f;
        var right = -20 - 150f;
        var title = Look.Label(Look.Node(go, "Title", Anchor.StretchTop, new Vector2((left + right) / 2, -22), new Vector2(right - left, 44)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var message = Look.Label(Look.Node(go, "Message", Anchor.StretchTop, new Vector2((left + right) / 2, -70), new Vector2(right - left, 68)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.UpperLeft);
        var time = Look.Label(Look.Node(go, "Time", Anchor.StretchBottom, new Vector2((left + right) / 2, 18), new Vector2(right - left, 36)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        // The empty handler is a placeholder for the builder; Awake attaches OnClickReceive to the
        // button.
        var receive = Look.PillButton(go, "Receive", Look.T(go, DialogGiftMessage.ReceiveKey), true, () => { }, DialogGiftMessage.ReceiveKey);
        Look.Place(receive.GameObject, Anchor.Right, new Vector2(-16, 0), new Vector2(140, 72));
        var received = Look.Label(Look.Node(go, "Received", Anchor.StretchRight, new Vector2(-24, 0), new Vector2(140, 0)),
            Look.T(go, DialogGiftMessage.ReceivedKey), Look.CaptionSize, Look.Accent, TextAnchor.MiddleRight, FontWeight.Medium, wrap: false);
        return go.AddComponent<GiftCellView>(c =>
        {
            c.title = title;
            c.message = message;
            c.time = time;
            c.acorn = acorn;
            c.coupon = coupon;
            c.text = letter;
            c.recvButton = receive;
            c.received = received;
        });
    }
}

/// <summary>A text gift's message on a card; its button, the back key and the cover close it.</summary>
public sealed class DialogGetMessage : Dialog
{
    public const string TemplatePath = "Dialog/DialogGetMessage";

    [Wired] public Popper popper = null!;
    [Wired] public Label title = null!;
    [Wired] public Label text = null!;
    [Wired] public Button okButton = null!;
    [NonCloned] bool closing;

    protected override void Awake() => okButton.Clicked += OnClickOk;

    /// <summary>
    /// Opens when the manager shows it, without waiting for data, since Show has already set the
    /// message.
    /// </summary>
    public override void SetShow() => PopOpen(popper);

    public void OnClickOk() => SetClose();

    /// <summary>Every close (button, back key, cover) pops it away.</summary>
    public override void SetClose()
    {
        // The flag lets the closing motion start once, even if the button and the back key come
        // together.
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    public static DialogGetMessage Show(string message)
    {
        var d = Make.From<DialogGetMessage>(TemplatePath);
        // Set before the dialog is added, so the card has its message by the time it pops open.
        d.text.Text = message;
        DialogManager.Add(d);
        return d;
    }

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogGetMessage", Icon.Mail, Look.Accent, "common.ok", 520);
        p.title.Text = Look.T(p.title, "DialogGetMessage.001");
        p.root.AddComponent<DialogGetMessage>(d =>
        {
            d.popper = p.popper;
            d.title = p.title;
            d.text = p.text;
            d.okButton = p.button;
        });
        return p.root;
    }
}
