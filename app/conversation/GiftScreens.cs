/*
 * Shows two screens around gifted item sets: one takes a gift, the other lets a set's maker offer
 * it. Each reads its item set in OnSetBundle and posts that set's id in SetShow, so OnSetBundle
 * has to run first. GiftActivity sends one request, then either marks the set as received or
 * toasts and pops. ItemGiftActivity loads the gift state, posts changes of the switch and message,
 * copies accepted values into the caller's set and swaps two panels under a fade. The
 * BuildTemplate methods lay out the nodes first, then add the screen with its references and join
 * the button handlers last.
 */
using Lumvex.App.Shell.Web;

namespace Lumvex.App.Conversation;

/// <summary>
/// "Gift View": takes a gifted item set as it shows; a refusal (ended, all given, already taken) or a failure
/// toasts and pops. The home room stays active under it by this class name.
/// </summary>
public sealed class GiftActivity : Activity, IGiftScreen
{
    /// <summary>
    /// Callers attach a GiftArgs through this key, and OnSetBundle reads it back through the same
    /// key. BuildTemplate names the root after it too.
    /// </summary>
    public static readonly ScreenKey<GiftArgs> Key = new("Gift View");
    public const float FadeTime = 0.3f;
    /// <summary>
    /// Answer codes that mean the gift was not given, each with the key of its toast text. They
    /// arrive in a normal answer, not through the error callback. A code that is not listed here
    /// counts as success: 1102 toasts "error.1102", while an unlisted code goes on to ShowReceived.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, string> Refusals = new Dictionary<int, string> { [1101] = "error.1101", [1102] = "error.1102", [1103] = "error.1103" };

    [Wired] public WebImage item = null!;
    [Wired] public Label itemName = null!, desc = null!;
    [Wired] public Button getButton = null!;
    /// <summary>
    /// Set from the screen's arguments in OnSetBundle. It may be null, and SetShow then posts the
    /// id 0.
    /// </summary>
    [NonCloned] public ItemSetData? itemset;

    public override void OnSetBundle()
    {
        // Without a set the method stops early, and the picture and both labels stay as the
        // template built them.
        base.OnSetBundle();
        itemset = Key.Args(this).ItemSet;
        if (itemset == null) return;
        if (PreviewDialog.To2x(itemset.thumbnail_1x) is { Length: > 0 } path)
        {
            // The path must be set before Reload, which is started without waiting for it, so the
            // texts below are filled in while the picture may still be loading. A null or empty
            // path skips all three lines.
            item.path = path;
            item.preserveAspect = true;
            _ = item.Reload();
        }
        itemName.SetTextWithEllipsis(itemset.name ?? "", "...", 3);
        desc.Text = StringManager.Of(Engine).Format("gift.005", itemset.user?.nickname ?? "");
    }

    /// <summary>No slide: the gift is taken at once and the screen fades in on the answer.</summary>
    public override void SetShow(Action? callback)
    {
        rectTransform.SetAnchoredPosition(new Vector2(-ShellHooks.CanvasSizeOf(Engine).X, 0));
        rectTransform.SetSizeDelta(ShellHooks.CanvasSizeOf(Engine));
        // The loader stays on until the answer, so both callbacks below have to turn it off.
        Loader.On(Engine, true);
        StartTask(new ReqRecvGiftItemset { itemsetId = itemset?.id ?? 0 }.Post<ResRecvGiftItemset>(res =>
        {
            Loader.Off(Engine);
            // The answer has arrived, but may still be a refusal. Only a code outside the table
            // changes the get button.
            if (Refusals.TryGetValue(res.code, out var key))
            {
                ToastManager.MakeToast(Engine, StringManager.Of(Engine).Get(key));
                ActivityManager.Pop(Engine, () => Fader.FadeIn(Engine, FadeTime));
            }
            else ShowReceived();
            Fader.FadeIn(Engine, FadeTime, callback);
        }, error =>
        {
            Loader.Off(Engine);
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
            // The fade-in is handed to Pop as its callback, so it belongs to the end of the pop
            // and not to the moment of the toast.
            ActivityManager.Pop(Engine, () => Fader.FadeIn(Engine, FadeTime));
        }));
    }

    public void OnClickClose() => ActivityManager.Pop(Engine);

    /// <summary>The set was taken when the screen showed.</summary>
    public void OnClickGet() { }

    // Taken already: the get button says so instead of offering what is done.
    void ShowReceived()
    {
        getButton.Interactable = false;
        if (getButton.GetComponentInChildren<Label>() is { } caption)
        {
            // The key changes together with the text. If only the text changed, a setter that
            // applied its key again would bring back the "GiftView.002" caption given in
            // BuildTemplate.
            if (caption.GetComponent<TextSetter>() is { } setter) setter.key = "GiftView.003";
            caption.Text = StringManager.Of(Engine).Get("GiftView.003");
        }
    }

    /// <summary>
    /// Builds the node tree from the outside in and adds the GiftActivity last, because its wired
    /// fields need the finished picture, labels and button. The texts that depend on the set start
    /// empty and are filled in by OnSetBundle.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        // The vertical offsets in this card count from its top edge. The 480 high frame starts at
        // 64 and ends at 544, the name runs from 570 to 626 and the description from 636 to 746,
        // which leaves the rest of the 980 for the two buttons. Moving one row means checking its
        // neighbours.
        var card = Look.Node(root, "Card", Anchor.Centre, new Vector2(0, 40), new Vector2(Look.ContentWidth, 980));
        Look.Card(card);
        // The title bar names the screen; the card starts with the wrapped set.
        var frame = Look.Node(card, "Frame", Anchor.Top, new Vector2(0, -64), new Vector2(480, 480));
        Look.Box(frame, Look.SurfaceTint, Look.CardRadius).RaycastTarget = false;
        GiftArt.Ribbon(frame, new Vector2(480, 480));
        var picGo = Look.Fill(frame, "Item", 56);
        picGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
        var pic = picGo.AddComponent<WebImage>();
        var name = Look.Label(Look.Node(card, "Name", Anchor.StretchTop, new Vector2(0, -570), new Vector2(-64, 56)),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var desc = Look.Label(Look.Node(card, "Desc", Anchor.StretchTop, new Vector2(0, -636), new Vector2(-96, 110)),
            "", Look.BodySize, Look.TextSecondary, TextAnchor.UpperCenter);
        // The button is made before the screen exists, so it takes an empty action here. Its
        // handler joins through Clicked once the GiftActivity has been added.
        var get = Look.PillButton(card, "Get", Look.T(card, "GiftView.002"), true, () => { }, "GiftView.002");
        Look.Place(get.GameObject, Anchor.Bottom, new Vector2(0, 120), new Vector2(560, Look.ButtonHeight));
        var close = Look.PillButton(card, "Close", Look.T(card, "common.close"), false, () => { }, "common.close");
        Look.Place(close.GameObject, Anchor.Bottom, new Vector2(0, Look.Inset), new Vector2(560, Look.ButtonHeight));
        var screen = root.AddComponent<GiftActivity>(a =>
        {
            a.name = Look.T(a, "GiftView.001");
            a.item = pic;
            a.itemName = name;
            a.desc = desc;
            a.getButton = get;
        });
        get.Clicked += screen.OnClickGet;
        close.Clicked += screen.OnClickClose;
        return root;
    }
}

/// <summary>
/// "ItemGift View": the maker of a set on sale turns gifting on or off and edits the gift's message, then shows
/// the set's link to copy or share. Edits the caller's <see cref="MstItemSet"/> in place.
/// </summary>
public sealed class ItemGiftActivity : ShareActivity
{
    /// <summary>
    /// The key is defined in RecordScreens and carries ItemSetArgs, not the GiftArgs of the other
    /// screen.
    /// </summary>
    public static readonly ScreenKey<ItemSetArgs> Key = RecordScreens.ItemGift;
    /// <summary>
    /// FadeTime uncovers the whole screen on the first answer or failure; StepFade is the shorter
    /// fade each way between the two steps.
    /// </summary>
    public const float FadeTime = 0.3f, StepFade = 0.2f;

    [Wired] public WebImage item = null!;
    /// <summary>
    /// The caller's own object. Its gift fields change only after the service has accepted or
    /// reported a value, so canGiveGift can be read as the last confirmed state.
    /// </summary>
    [NonCloned] public MstItemSet? itemset;
    [Wired] public GameObject step1 = null!, step2 = null!;
    /// <summary>
    /// In spite of its name, step1_desc2 is wired to the label inside step 2. SetShow fills both
    /// labels from the same count of gifts left.
    /// </summary>
    [Wired] public Label step1_message1 = null!, step1_desc2 = null!;
    [Wired] public InputField step1_input = null!;
    [Wired] public Toggle step1_switch = null!;
    /// <summary>The next button's fill: bright while gifting is on.</summary>
    [Wired] public Image step1_next = null!;

    protected override void Awake()
    {
        type = "Gift";
        // A change of the switch by the user posts at once. Code that only mirrors the service's
        // state has to use SetIsOnWithoutNotify, or it would send another request through this
        // handler.
        step1_switch.ValueChanged += OnChangeGiftMode;
    }

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        itemset = Key.Args(this).ItemSet;
        if (PreviewDialog.To2x(itemset?.thumbnail_1x) is { Length: > 0 } path)
        {
            item.path = path;
            item.preserveAspect = true;
            _ = item.Reload();
        }
        // The screen starts on the first step each time its arguments are set, whatever step was
        // showing before.
        step1.SetActive(true);
        step2.SetActive(false);
    }

    public override void SetShow(Action? callback)
    {
        rectTransform.SetAnchoredPosition(new Vector2(-ShellHooks.CanvasSizeOf(Engine).X, 0));
        rectTransform.SetSizeDelta(ShellHooks.CanvasSizeOf(Engine));
        // The callbacks keep this local, so the answer is written to the set the request was sent
        // for, even if the field has changed by then.
        var set = itemset;
        Loader.On(Engine, true);
        StartTask(new ReqGetGiftItemset { itemsetId = set?.id ?? 0 }.Post<ResGetGiftItemset>(res =>
        {
            Loader.Off(Engine);
            if (set != null)
            {
                // The service sends the flag as a number, and only 1 means on.
                set.canGiveGift = res.canGive == 1;
                set.receivedGiftCount = res.receivedCount;
                set.maxGiftCount = res.maxCount;
            }
            // The gifts still to be taken: with a maximum of 10 and 3 received, both labels get 7.
            var left = res.maxCount - res.receivedCount;
            step1_message1.Text = StringManager.Of(Engine).Format("social.008", left);
            // An empty stored message is replaced by the text of "social.014". That text then sits
            // in the input as ordinary content, so the next post sends it as the message unless
            // the user edits it.
            step1_input.Text = string.IsNullOrEmpty(res.message) ? StringManager.Of(Engine).Get("social.014") : res.message;
            step1_desc2.Text = StringManager.Of(Engine).Format("social.009", left);
            // Shows the stored state without raising ValueChanged, which would post the same state
            // back.
            step1_switch.SetIsOnWithoutNotify(res.canGive == 1);
            SetNextLook(res.canGive == 1);
            Fader.FadeIn(Engine, FadeTime, callback);
        }, error =>
        {
            // Nothing to edit without the gift state: say so, and leave.
            Loader.Off(Engine);
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
            Fader.FadeIn(Engine, FadeTime);
            ActivityManager.Pop(Engine);
        }));
    }

    /// <summary>
    /// Changes the colour only. The next button can still be tapped while gifting is off, and
    /// OnClickNext then turns it on.
    /// </summary>
    void SetNextLook(bool on)
    {
        step1_next.Color = on ? Look.Accent : Look.Divider;
    }

    /// <summary>
    /// Reads the input at the time of the call, so each post carries the text as it stands then.
    /// </summary>
    public string message => step1_input.Text;

    /// <summary>
    /// Posts the new state along with the current message, so turning gifting off saves the text as
    /// well. The set and the dialog follow only on success.
    /// </summary>
    public void OnChangeGiftMode(bool isOn)
    {
        var set = itemset;
        Loader.On(Engine, true);
        StartTask(new ReqSetGiftItemset { itemsetId = set?.id ?? 0, canGive = isOn ? 1 : 0, message = message }.Post<ResSetGiftItemset>(_ =>
        {
            Loader.Off(Engine);
            if (set != null) set.canGiveGift = isOn;
            SetNextLook(isOn);
            DialogOk.Show(StringManager.Of(Engine).Get(isOn ? "message.set_gift_on" : "message.set_gift_off"), null, "OK");
        }, error =>
        {
            Loader.Off(Engine);
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
            SetNextLook(!isOn);
        }));
    }

    /// <summary>
    /// Saves the message and moves on to the link. The steps are swapped while the screen is faded
    /// out, and both callbacks end in a fade-in, because without it the screen would stay covered.
    /// </summary>
    public void OnClickNext()
    {
        var set = itemset;
        Fader.FadeOut(Engine, StepFade, () =>
        {
            step1.SetActive(false);
            Loader.On(Engine, true);
            // Going on always asks for gifting to be on, whatever the switch shows. With the
            // switch off, a tap on next still posts canGive 1, and on success the switch is moved
            // to on without a second request.
            StartTask(new ReqSetGiftItemset { itemsetId = set?.id ?? 0, canGive = 1, message = message }.Post<ResSetGiftItemset>(_ =>
            {
                Loader.Off(Engine);
                if (set != null) set.canGiveGift = true;
                step1_switch.SetIsOnWithoutNotify(true);
                SetNextLook(true);
                // The link is made only after the service has accepted the gift, and before step 2
                // is shown. The label is optional; without one the step still opens.
                if (url != null) url.Text = Link.Format(Link.Of(Engine).gift, set?.id ?? 0);
                step2.SetActive(true);
                Fader.FadeIn(Engine, StepFade);
            }, error =>
            {
                // Back on the first step, so the user can try again or leave.
                Loader.Off(Engine);
                ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
                step1.SetActive(true);
                Fader.FadeIn(Engine, StepFade);
            }));
        });
    }

    /// <summary>
    /// Returns to the first step without a request, so gifting stays on and the typed message stays
    /// in the input.
    /// </summary>
    public void OnClickBack() => Fader.FadeOut(Engine, StepFade, () =>
    {
        step2.SetActive(false);
        step1.SetActive(true);
        Fader.FadeIn(Engine, StepFade);
    });

    public override void OnClickClose()
    {
        // The pattern fails for a null set as well as for gifting off, and both leave at once.
        // With gifting on, the screen is popped only from the dialog's action.
        if (itemset is not { canGiveGift: true })
        {
            ActivityManager.Pop(Engine);
            return;
        }
        DialogOk.Show(StringManager.Of(Engine).Get("message.gift_on"), () => ActivityManager.Pop(Engine), StringManager.Of(Engine).Get("common.gotit"));
    }

    internal static GameObject BuildTemplate()
    {
        const float w = Look.ContentWidth;
        var root = ScreenRoot(Key.Name);
        // Below the title bar, which names the screen; the card starts with the set.
        var card = Look.Node(root, "Card", Anchor.Centre, new Vector2(0, -Look.TitleBarHeight / 2), new Vector2(w, 1100));
        Look.Card(card);
        // The close button is made before the screen, so its action captures this variable and
        // reads it at the tap, by when it has been assigned below.
        ItemGiftActivity? screen = null;
        DialogLook.CloseButton(card, () => screen?.OnClickClose());
        var frame = Look.Node(card, "Frame", Anchor.Top, new Vector2(0, -64), new Vector2(440, 440));
        Look.Box(frame, Look.SurfaceTint, Look.CardRadius).RaycastTarget = false;
        var picGo = Look.Fill(frame, "Item", 28);
        picGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
        var pic = picGo.AddComponent<WebImage>();

        // Step 1: the switch row, what is left, the message and next.
        var step1 = Look.Node(card, "Step1", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        // Both steps fill the same card beneath the shared picture, which ends at 64 + 440 = 504.
        // In step 1 the switch row runs from 534 to 622, the count from 644 to 688 and the message
        // from 694 to 844.
        var row = Look.Node(step1, "SwitchRow", Anchor.StretchTop, new Vector2(0, -534), new Vector2(-64, 88));
        Look.Box(row, Look.SurfaceTint, 24).RaycastTarget = false;
        Look.Label(Look.Node(row, "Label", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(28, 0), new Vector2(-200, 0)),
            Look.T(row, "ItemGiftView.002"), Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var toggle = Controls.Switch(row, false, "GiftSwitch");
        Look.Place(toggle.GameObject, Anchor.Right, new Vector2(-24, 0), toggle.Rect.SizeDelta);
        var left = Look.Label(Look.Node(step1, "Left", Anchor.StretchTop, new Vector2(0, -644), new Vector2(-64, 44)),
            "", Look.BodySize, Look.Accent, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var input = Controls.InputField(step1, "", true, w - 64, 150, "GiftMessage", limit: 200);
        Look.Place(input.GameObject, Anchor.Top, new Vector2(0, -694), input.Rect.SizeDelta);
        var next = Look.PillButton(step1, "Next", Look.T(step1, "ItemGiftView.003"), true, () => { }, "ItemGiftView.003");
        Look.Place(next.GameObject, Anchor.Bottom, new Vector2(0, 40), new Vector2(w - 64, Look.ButtonHeight));

        // Step 2: how many may take it, the link in a pill, copy, share and back.
        var step2 = Look.Node(card, "Step2", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        // Step 2 uses the same space from 554: the text ends at 654 and the link pill runs from
        // 674 to 758.
        var desc2 = Look.Label(Look.Node(step2, "Desc", Anchor.StretchTop, new Vector2(0, -554), new Vector2(-96, 100)),
            "", Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter);
        var pill = Look.Node(step2, "Link", Anchor.StretchTop, new Vector2(0, -674), new Vector2(-64, 84));
        Look.Box(pill, Look.SurfaceTint, 42).RaycastTarget = false;
        Look.IconLabel(Look.Node(pill, "Icon", Anchor.Left, new Vector2(24, 0), new Vector2(40, 40)), Icon.Link, 34, Look.Secondary).RaycastTarget = false;
        var url = Look.Label(Look.Node(pill, "Url", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(76, 0), new Vector2(-100, 0)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
        // Copy and share stand side by side, 32 in from the card's edges with one gap between
        // them. For a card width of 664 and a gap of 20, each would be (664 - 64 - 20) / 2 = 290
        // wide.
        var half = (w - 64 - Look.Gap) / 2;
        var copy = Look.PillButton(step2, "Copy", Look.T(step2, "share.copy"), false, () => { }, "share.copy");
        Look.Place(copy.GameObject, Anchor.BottomLeft, new Vector2(32, 40 + Look.ButtonHeight + Look.Gap), new Vector2(half, Look.ButtonHeight));
        var share = Look.PillButton(step2, "Share", Look.T(step2, "ItemGiftView.005"), true, () => { }, "ItemGiftView.005");
        Look.Place(share.GameObject, Anchor.BottomRight, new Vector2(-32, 40 + Look.ButtonHeight + Look.Gap), new Vector2(half, Look.ButtonHeight));
        var back = Look.PillButton(step2, "Back", Look.T(step2, "ItemGiftView.004"), false, () => { }, "ItemGiftView.004");
        Look.Place(back.GameObject, Anchor.Bottom, new Vector2(0, 40), new Vector2(w - 64, Look.ButtonHeight));
        step2.SetActive(false);

        // Added after both steps are complete, because Awake subscribes to step1_switch and so
        // relies on the reference set here.
        screen = root.AddComponent<ItemGiftActivity>(a =>
        {
            a.name = Look.T(a, "ItemGiftView.001");
            a.item = pic;
            a.step1 = step1;
            a.step2 = step2;
            a.step1_message1 = left;
            a.step1_input = input;
            a.step1_switch = toggle;
            a.step1_next = next.GameObject.GetComponent<Image>()!;
            a.step1_desc2 = desc2;
            a.url = url;
        });
        next.Clicked += screen.OnClickNext;
        copy.Clicked += screen.OnClickCopy;
        share.Clicked += screen.OnClickShare;
        back.Clicked += screen.OnClickBack;
        return root;
    }
}

/// <summary>"itemset": the gifted set to take.</summary>
public sealed class GiftArgs : ScreenArgs
{
    /// <summary>
    /// DialogOpenGift fills this through Key.With, and GiftActivity reads it through Key.Args.
    /// Getter and setter must keep the same name for the set to arrive.
    /// </summary>
    public ItemSetData? ItemSet { get => Get<ItemSetData>("itemset"); set => Set("itemset", value); }
}
