using System.Text;
using System.Collections;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.App.Worlds;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Conversation;

/// <summary>
/// The gift box: fetches the user's gifts and closes at once when none is new to this run; otherwise lists the
/// waiting gifts, each with its own receive button, and calls back when it closes (before its closing motion).
/// </summary>
public sealed class DialogGiftMessage : Dialog
{
    public const string TemplatePath = "Dialog/DialogGiftMessage";
    public const string ReceiveKey = "DialogGiftMessage.receive";
    public const string ReceivedKey = "DialogGiftMessage.received";
    public const string AcornsKey = "DialogGiftMessage.acorns";
    public const string CouponsKey = "DialogGiftMessage.coupons";
    public const float RowHeight = 112, RowGap = 8;

    [NonCloned] public Action? callback;
    public Popper? popper;
    /// <summary>The scrolled holder of the rows.</summary>
    public RectTransform? rows;
    public Button? okButton;
    [NonCloned] public readonly List<Row> list = new();
    [NonCloned] bool closing;
    [NonCloned] bool loading;
    [NonCloned] bool receiving;

    // The gifts this run has shown: the home room opens the box at every return, and waiting gifts would
    // otherwise pop up each time.
    static readonly HashSet<int> shownThisRun = new();

    /// <summary>One gift's row.</summary>
    public sealed class Row
    {
        public GiftData gift = null!;
        public Label detail = null!;
        public Button receive = null!;
        public Label received = null!;
    }

    public static DialogGiftMessage Show(Action? callback)
    {
        var dlg = Make.From<DialogGiftMessage>(TemplatePath);
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    /// <summary>Forgets which gifts this run has shown (a new run, tests).</summary>
    public static void Forget() => shownThisRun.Clear();

    protected override void Awake()
    {
        if (okButton != null) okButton.Clicked += SetClose;
    }

    public override void Init()
    {
        base.Init();
        rectTransform.LocalScale = Vector3.Zero;
        Loader.On(true);
        loading = true;
        StartTask(new ReqGetGiftMessageList { page = 0 }.Post<ResGetGiftMessageList>(res =>
        {
            loading = false;
            Loader.Off();
            if (!res.list.Any(g => !shownThisRun.Contains(g.giftId)))
            {
                SetClose();
                return;
            }
            foreach (var g in res.list) shownThisRun.Add(g.giftId);
            Fill(res.list);
            PopOpen(popper);
        }, error =>
        {
            loading = false;
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
            // The home room's refresh follows the box whatever the box did.
            SetClose();
        }));
    }

    static string Text(string? en, string? ja) => (App.language == "ja" ? ja : en) ?? "";

    void Fill(List<GiftData> gifts)
    {
        if (rows == null) return;
        for (var i = 0; i < gifts.Count; i++)
        {
            var gift = gifts[i];
            var go = Look.Node(rows.GameObject, "Gift" + i, Anchor.StretchTop, new Vector2(0, -i * (RowHeight + RowGap)), new Vector2(0, RowHeight));
            Look.Box(go, Look.SurfaceTint, 20);
            var title = Look.Label(Look.Node(go, "Title", Anchor.Of(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f)), new Vector2(24, 0), new Vector2(-24 - 164, 0)),
                "", Look.BodySize, Look.Text, TextAnchor.LowerLeft, FontWeight.Medium);
            title.SetTextWithEllipsis(Text(gift.title_en, gift.title_ja), "...", 3);
            var detail = Look.Label(Look.Node(go, "Detail", Anchor.Of(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 0.5f)), new Vector2(24, 0), new Vector2(-24 - 164, 0)),
                "", Look.CaptionSize, Look.TextSecondary, TextAnchor.UpperLeft);
            detail.SetTextWithEllipsis(Detail(gift), "...", 3);
            var receive = Look.PillButton(go, "Receive", Look.T(ReceiveKey), true, () => { }, ReceiveKey);
            receive.Rect.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
            receive.Rect.Pivot = new Vector2(1, 0.5f);
            receive.Rect.AnchoredPosition = new Vector2(-16, 0);
            receive.Rect.SizeDelta = new Vector2(140, 72);
            var received = Look.Label(Look.Node(go, "Received", Anchor.StretchRight, new Vector2(-24, 0), new Vector2(140, 0)),
                Look.T(ReceivedKey), Look.CaptionSize, Look.Accent, TextAnchor.MiddleRight, FontWeight.Medium, wrap: false);
            var row = new Row { gift = gift, detail = detail, receive = receive, received = received };
            receive.Clicked += () => OnReceiveGift(row);
            list.Add(row);
            Refresh(row);
        }
        rows.SizeDelta = new Vector2(rows.SizeDelta.X, gifts.Count * (RowHeight + RowGap));
    }

    static string Detail(GiftData gift) => gift.giftType switch
    {
        "M" => StringManager.GetStringFormat(AcornsKey, gift.giftCount),
        "C" => StringManager.GetStringFormat(CouponsKey, gift.giftCount),
        _ => Text(gift.message_en, gift.message_ja),
    };

    /// <summary>The receive button shows while the gift waits; a kind the box cannot receive shows none.</summary>
    static void Refresh(Row row)
    {
        var known = row.gift.giftType is "T" or "M" or "C";
        row.receive.GameObject.SetActive(known && !row.gift.done);
        row.received.GameObject.SetActive(row.gift.done);
    }

    /// <summary>Receives one gift by its kind; the reply records set the balances.</summary>
    public void OnReceiveGift(Row row)
    {
        var gift = row.gift;
        if (gift.done || receiving || closing || removed) return;
        var send = Receive(gift, () =>
        {
            receiving = false;
            Loader.Off();
            gift.done = true;
            Refresh(row);
            ToastManager.MakeToast(Detail(gift));
        }, error =>
        {
            receiving = false;
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
        });
        if (send == null) return;
        receiving = true;
        Loader.On(true);
        StartTask(send);
    }

    static IEnumerator? Receive(GiftData gift, Action done, Action<string?> failed) => gift.giftType switch
    {
        "T" => new ReqRecvGiftText { giftId = gift.giftId }.Post<ResRecvGiftText>(_ => done(), failed),
        "M" => new ReqRecvGiftAcorn { giftId = gift.giftId }.Post<ResRecvGiftAcorn>(_ => done(), failed),
        "C" => new ReqRecvGiftCoupon { giftId = gift.giftId }.Post<ResRecvGiftCoupon>(_ => done(), failed),
        _ => null,
    };

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        // Closed before its list came: the reply will never reach it, so its veil goes now.
        if (loading || receiving)
        {
            loading = false;
            receiving = false;
            Loader.Off();
        }
        callback?.Invoke();
        PopClose(popper);
    }

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogGiftMessage", Icon.Redeem, Look.Accent, "common.ok", 880);
        p.title.Text = Look.T("DialogGiftMessage.001");
        // The rows scroll in place of the card's text.
        var viewport = Look.Node(p.root, "RowsView", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        viewport.Rect.OffsetMin = p.text.Rect.OffsetMin;
        viewport.Rect.OffsetMax = p.text.Rect.OffsetMax;
        p.text.GameObject.SetActive(false);
        Look.Box(viewport, Color.Clear, touches: true);
        viewport.AddComponent<RectMask>();
        var content = Look.Node(viewport, "Rows", Anchor.StretchTop, Vector2.Zero, Vector2.Zero);
        viewport.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.Rect;
            s.Horizontal = false;
        });
        p.root.AddComponent<DialogGiftMessage>(d =>
        {
            d.popper = p.popper;
            d.rows = content.Rect;
            d.okButton = p.button;
        });
        return p.root;
    }
}
