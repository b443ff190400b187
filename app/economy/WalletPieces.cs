/*
 * Provides the cards and small widgets around the acorn balance, gacha plays and coupons. A
 * dialog's static Show makes an instance from its template path, fills in its data and callbacks
 * and adds it to DialogManager; the BuildTemplate methods build the card trees and tie their parts
 * to the dialog's fields. A gacha result then runs a timed animation, and its playing flag holds
 * back the buttons until the capsule is open. The coupon widgets keep no state of their own and
 * read the current coupon values on every FixedUpdate.
 */
using System.Collections;
using Lumvex.App.Avatar;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Worlds;
using Lumvex.Engine.Tasks;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Economy;

// The smallest wallet pieces the buying screens stand on: the short-balance card, the way to the acorn
// purchase, the three result cards of a play and the two coupon widgets.

/// <summary>The single entry to the acorn purchase: opens the billing screen.</summary>
public sealed class BillingProcess
{
    public const string Screen = "Billing View";
    public const int DefaultAge = 3;

    public static void Start() => ActivityManager.Push(Screen, new() { ["age"] = DefaultAge });
}

/// <summary>Tells the user the balance is short of a price; OK runs the action (the purchase), any other close does not.</summary>
public sealed class DialogInsufficientAcorn : Dialog
{
    public const string TemplatePath = "Dialog/DialogInsufficientAcorn";

    /// <summary>
    /// Run by OK alone; null makes OK a plain close.
    /// </summary>
    [NonCloned] public Action? callback;
    public Popper? popper;
    public Button? okButton;
    public Button? cancelButton;
    /// <summary>
    /// Set by the first close and not reset, so taps during the closing animation do nothing.
    /// </summary>
    [NonCloned] bool closing;

    public static DialogInsufficientAcorn Show(Action? callback)
    {
        var d = Make.From<DialogInsufficientAcorn>(TemplatePath);
        // Set before the dialog is handed to the manager, so it is in place by the time the user
        // can press OK.
        d.callback = callback;
        DialogManager.Add(d);
        return d;
    }

    protected override void Awake()
    {
        if (okButton != null) okButton.Clicked += OnClickOk;
        // Cancel goes straight to SetClose and so leaves the callback alone.
        if (cancelButton != null) cancelButton.Clicked += SetClose;
    }

    public override void SetShow() => PopOpen(popper);

    public void OnClickOk()
    {
        // Stops a quick second tap from running the purchase action twice.
        if (closing || removed) return;
        var action = callback;
        // Closing comes first, so the card is already on its way out when the action opens another
        // screen.
        SetClose();
        action?.Invoke();
    }

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogInsufficientAcorn", Icon.Info, Look.Acorn, "DialogInsufficientAcorn.003", 600);
        p.title.Text = Look.T("DialogInsufficientAcorn.001");
        p.title.GameObject.AddComponent<TextSetter>(t => t.key = "DialogInsufficientAcorn.001");
        p.text.Text = Look.T("DialogInsufficientAcorn.002");
        p.text.GameObject.AddComponent<TextSetter>(t => t.key = "DialogInsufficientAcorn.002");
        // Cancel reaches from 32 to 32 + ButtonHeight above the card's bottom edge, so OK is
        // lifted to ButtonHeight + 56 to clear it.
        p.button.Rect.AnchoredPosition = new Vector2(0, 40 + Look.ButtonHeight + 16);
        // The empty click handler is deliberate here: Awake attaches the real one on the dialog
        // itself.
        var cancel = Look.PillButton(p.root, "Cancel", Look.T("common.cancel"), false, () => { }, "common.cancel");
        cancel.Rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        cancel.Rect.Pivot = new Vector2(0.5f, 0);
        cancel.Rect.AnchoredPosition = new Vector2(0, 32);
        // Leaves 48 free on each side of the card.
        cancel.Rect.SizeDelta = new Vector2(WorldCards.Width - 96, Look.ButtonHeight);
        p.root.AddComponent<DialogInsufficientAcorn>(d =>
        {
            d.popper = p.popper;
            d.okButton = p.button;
            d.cancelButton = cancel;
        });
        return p.root;
    }
}

/// <summary>
/// The result of a play: the capsule shakes while <see cref="playing"/>, then opens on the won set with the
/// gacha's name, the next play's price and, when the collection is whole, the complete tag. Only its own buttons
/// close it, and not while it plays.
/// </summary>
public abstract class DialogGachaResult : Dialog
{
    [NonCloned] public GachaData? gacha;
    [NonCloned] public ItemSetData? data;
    [NonCloned] public bool isComplete;
    /// <summary>
    /// Called as the capsule opens, not when the card closes, so it runs whichever button is
    /// pressed afterwards.
    /// </summary>
    [NonCloned] public Action? refresh;
    /// <summary>
    /// Called by the one-more button just before the card closes; null leaves that button as a
    /// plain close.
    /// </summary>
    [NonCloned] public Action? next;
    /// <summary>
    /// True from the first step of Animate until refresh has returned; both button handlers do
    /// nothing in that time.
    /// </summary>
    [NonCloned] public bool playing;
    public Popper? popper;
    public WebImage? thumbnail;
    public Label? itemsetName;
    public Label? gachaName;
    public Label? price;
    public DiscountImage? discount;
    public GameObject? completeTag;
    public GameObject? open;
    public GameObject? ball;
    public Button? closeButton;
    public Button? moreButton;
    [NonCloned] bool closing;

    /// <summary>Seconds from the first step to the opened capsule: 5 normal, 7 rare, 10 super rare.</summary>
    public abstract float Duration { get; }

    protected static T Show<T>(string path, GachaData gacha, ItemSetData data, bool isCompleted, Action? refresh, Action? next) where T : DialogGachaResult
    {
        // The subclasses supply only the type and path. All values are stored before the dialog
        // reaches the manager, because Init reads them to fill the card.
        var d = Make.From<T>(path);
        d.gacha = gacha;
        d.data = data;
        d.isComplete = isCompleted;
        d.refresh = refresh;
        d.next = next;
        DialogManager.Add(d);
        return d;
    }

    protected override void Awake()
    {
        if (closeButton != null) closeButton.Clicked += OnClickClose;
        if (moreButton != null) moreButton.Clicked += OnClick1More;
    }

    public override void Init()
    {
        // Fills the card from the stored data, tolerating missing parts and null data, and then
        // starts the animation, which must come after the ball and the opened side have been set
        // to their starting state.
        base.Init();
        if (itemsetName != null) itemsetName.Text = data?.name ?? "";
        if (gachaName != null) gachaName.Text = $"From \"{gacha?.name}\"";
        if (price != null) price.Text = (gacha?.discountPrice ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        completeTag?.SetActive(isComplete);
        if (discount != null) discount.count = gacha?.playCount ?? 0;
        // A null or empty path leaves the picture as it is and asks for no load.
        if (thumbnail != null && data?.thumbnail_2x is { Length: > 0 } path)
        {
            thumbnail.path = path;
            var t = thumbnail;
            // The returned task is dropped, so the animation does not wait for the picture; the
            // aspect is set in the reload's callback.
            _ = t.Reload(() => t.SetPreserveAspect());
        }
        // Both buttons are children of open, so hiding it also keeps them out of sight until the
        // capsule opens.
        open?.SetActive(false);
        ball?.SetActive(true);
        StartTask(Animate());
    }

    public override void SetShow() => PopOpen(popper);

    IEnumerator Animate()
    {
        playing = true;
        var t = 0f;
        // Counts frame time, so the length does not depend on the frame rate: a Duration of 5
        // takes about 300 frames at 60 per second. It ends on the first frame that reaches the
        // Duration.
        while (t < Duration)
        {
            t += Engine.Time.DeltaTime;
            // Swings between -10 and 10; one full swing takes 2π / 14, about 0.45 seconds, so a 5
            // second play shakes about 11 times.
            if (ball != null) ball.Rect.LocalRotation = 10f * MathF.Sin(t * 14f);
            yield return null;
        }
        ball?.SetActive(false);
        open?.SetActive(true);
        refresh?.Invoke();
        playing = false;
    }

    public void OnClickClose()
    {
        if (playing) return;
        Close();
    }

    public void OnClick1More()
    {
        if (playing) return;
        next?.Invoke();
        Close();
    }

    /// <summary>
    /// Reached from the two button handlers only; the guard lets the closing animation start once.
    /// </summary>
    void Close()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    /// <summary>The card of the family; <paramref name="tint"/> marks the rarity.</summary>
    protected static GameObject Build<T>(string name, Color tint, string rarityKey) where T : DialogGachaResult, new()
    {
        // Builds both states of the card on top of each other: the closed ball and the opened side
        // with picture, names, price and buttons. Init and Animate switch between the two, so new
        // parts of the result belong under open.
        var root = DialogLook.CenterCard(name, 640, 980);
        var band = Look.Node(root, "Band", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 120));
        Look.Box(band, tint.WithAlpha(0.18f), Look.CardRadius);
        var rarity = Look.Label(Look.Fill(band, "Rarity"), Look.T(rarityKey), Look.TitleSize, tint, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        rarity.GameObject.AddComponent<TextSetter>(t => t.key = rarityKey);

        var ball = Look.Node(root, "Ball", Anchor.Centre, new Vector2(0, 60), new Vector2(300, 300));
        // A corner radius of 150 on a 300 square makes the ball a full circle; change the two
        // together.
        Look.Box(ball, tint, 150);
        var half = Look.Node(ball, "Top", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 150));
        Look.Box(half, Look.Surface.WithAlpha(0.55f), 75);
        var seam = Look.Node(ball, "Seam", Anchor.StretchMiddle, Vector2.Zero, new Vector2(0, 14));
        Look.Box(seam, Look.Text.WithAlpha(0.25f));

        var open = Look.Fill(root, "Open");
        // Offsets run down from the card's top: the frame covers 150 to 550, the set name 570 to
        // 626 and the gacha name 630 to 674. A taller frame means moving both labels.
        var frame = Look.Node(open, "Frame", Anchor.Top, new Vector2(0, -150), new Vector2(400, 400));
        Look.Box(frame, Look.SurfaceTint, 32);
        var pic = Look.Fill(frame, "Thumbnail", 20);
        pic.AddComponent<Image>(i => i.RaycastTarget = false);
        var thumb = pic.AddComponent<WebImage>();
        var tag = Look.Node(frame, "Complete", Anchor.TopRight, new Vector2(16, 16), new Vector2(190, 56));
        Look.Box(tag, Look.Success, 28);
        var tagText = Look.Label(Look.Fill(tag, "Text"), Look.T("GachaResult.003"), Look.CaptionSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        tagText.GameObject.AddComponent<TextSetter>(t => t.key = "GachaResult.003");
        var setName = Look.Label(Look.Node(open, "Name", Anchor.StretchTop, new Vector2(0, -570), new Vector2(-64, 56)),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var from = Look.Label(Look.Node(open, "From", Anchor.StretchTop, new Vector2(0, -630), new Vector2(-64, 44)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        // The buttons start at 48 and are ButtonHeight tall, so the price row stands 20 above
        // them.
        var row = Look.Node(open, "Price", Anchor.Bottom, new Vector2(0, 48 + Look.ButtonHeight + 20), new Vector2(300, 56));
        var acorn = Look.AcornIcon(row, "Acorn", 44);
        acorn.Rect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        acorn.Rect.AnchoredPosition = new Vector2(60, 0);
        var priceText = Look.Label(Look.Node(row, "Text", Anchor.Stretch, new Vector2(40, 0), Vector2.Zero), "", Look.HeadingSize, Look.Text,
            TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var discGo = Look.Node(row, "Discount", Anchor.Right, new Vector2(40, 0), new Vector2(96, 56));
        discGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var disc = discGo.AddComponent<DiscountImage>();
        // Two equal buttons share the 640 card with 48 at each side and 24 between them: (640 - 96
        // - 24) / 2 = 260. The 640 repeats the width given to CenterCard and must change with it.
        var width = (640 - 96 - 24) / 2f;
        var close = Look.PillButton(open, "Close", Look.T("GachaResult.001"), false, () => { }, "GachaResult.001");
        // The centres lie at -142 and 142, so the buttons span -272 to -12 and 12 to 272 around
        // the card's middle.
        Place(close, new Vector2(-(width + 24) / 2, 48), width);
        var more = Look.PillButton(open, "OneMore", Look.T("GachaResult.002"), true, () => { }, "GachaResult.002");
        Place(more, new Vector2((width + 24) / 2, 48), width);
        open.SetActive(false);
        var popper = root.AddComponent<Popper>();
        // Copies the built parts into the dialog's fields, the only link between this tree and the
        // code that runs it; a part left out is skipped by the null checks in Init.
        root.AddComponent<T>(d =>
        {
            d.popper = popper;
            d.thumbnail = thumb;
            d.itemsetName = setName;
            d.gachaName = from;
            d.price = priceText;
            d.discount = disc;
            d.completeTag = tag;
            d.open = open;
            d.ball = ball;
            d.closeButton = close;
            d.moreButton = more;
        });
        return root;
    }

    /// <summary>
    /// Anchors and pivot are at the bottom centre, so x is the offset of the button's centre and y
    /// the height of its lower edge.
    /// </summary>
    static void Place(Button b, Vector2 at, float width)
    {
        b.Rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        b.Rect.Pivot = new Vector2(0.5f, 0);
        b.Rect.AnchoredPosition = at;
        b.Rect.SizeDelta = new Vector2(width, Look.ButtonHeight);
    }
}

/// <summary>
/// The normal result, with the shortest shake; it adds only its path, length, tint and rarity text
/// to the shared card.
/// </summary>
public sealed class DialogNGet : DialogGachaResult
{
    public const string TemplatePath = "Dialog/DialogNGet";
    public override float Duration => 5f;

    public static DialogNGet Show(GachaData gacha, ItemSetData data, bool isCompleted, Action? refresh, Action? next) =>
        Show<DialogNGet>(TemplatePath, gacha, data, isCompleted, refresh, next);

    internal static GameObject BuildTemplate() => Build<DialogNGet>("DialogNGet", Look.Secondary, "GachaResult.004");
}

/// <summary>
/// The rare result: the same card with the accent tint, shaking 2 seconds longer than the normal
/// one.
/// </summary>
public sealed class DialogRGet : DialogGachaResult
{
    public const string TemplatePath = "Dialog/DialogRGet";
    public override float Duration => 7f;

    public static DialogRGet Show(GachaData gacha, ItemSetData data, bool isCompleted, Action? refresh, Action? next) =>
        Show<DialogRGet>(TemplatePath, gacha, data, isCompleted, refresh, next);

    internal static GameObject BuildTemplate() => Build<DialogRGet>("DialogRGet", Look.Accent, "GachaResult.005");
}

/// <summary>
/// The super rare result, with the warning tint and the longest wait, during which its buttons stay
/// blocked for 10 seconds.
/// </summary>
public sealed class DialogSRGet : DialogGachaResult
{
    public const string TemplatePath = "Dialog/DialogSRGet";
    public override float Duration => 10f;

    public static DialogSRGet Show(GachaData gacha, ItemSetData data, bool isCompleted, Action? refresh, Action? next) =>
        Show<DialogSRGet>(TemplatePath, gacha, data, isCompleted, refresh, next);

    internal static GameObject BuildTemplate() => Build<DialogSRGet>("DialogSRGet", Look.Warning, "GachaResult.006");
}

/// <summary>The coupon order button: shown while its owner allows coupon orders and a coupon is left.</summary>
public sealed class CouponOrder : Component
{
    [NonCloned] public ICouponManager? activity;
    public GameObject? instance;

    /// <summary>
    /// Polled rather than driven by events, so a spent or gained coupon shows at the next fixed
    /// step. A null activity compares as not true and hides the button.
    /// </summary>
    protected override void FixedUpdate() => instance?.SetActive(activity?.enableBonusCoupon == true && World.app.coupon > 0);
}

/// <summary>The countdown to the next coupon on the sale screen, hours, minutes and seconds (days dropped).</summary>
public sealed class CouponTimer : Component
{
    [NonCloned] public ICouponManager? activity;
    public GameObject? instance;
    public Label? text;

    protected override void FixedUpdate()
    {
        instance?.SetActive(activity?.enableBonusCoupon == true && CouponChecker.IsWaiting());
        // The text is updated even while the timer is hidden, so it is current when it appears.
        // Charge time and timestamp are both taken in seconds.
        if (text != null) text.Text = Countdown(World.app.couponChargeAt - (int)DateUtil.GetTimestamp());
    }

    public static string Countdown(int left)
    {
        // Whole division drops the smaller units and the remainder drops the larger ones. For
        // 93784 seconds that gives 26 % 24 = 2, 1563 % 60 = 3 and 4, shown as 02:03:04; exactly
        // one day shows 00:00:00.
        var hours = left / 3600 % 24;
        var minutes = left / 60 % 60;
        var seconds = left % 60;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, minutes, seconds);
    }
}
