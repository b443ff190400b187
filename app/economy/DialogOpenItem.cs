/*
 * Drives a paged dialog over the item sets delivered for one model. Show sets modelId and tryOn
 * before handing the dialog to DialogManager, and Init reads modelId to fetch the array. Reload
 * redraws the dialog for the current index, and the arrows step that index and call it again.
 * Opening runs as a coroutine: a request, a timed unwrapping that Update animates from a shared
 * flag and start time, then a second request for the seller's profile. BuildTemplate makes the
 * node tree and wires the fields these methods use.
 */
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Economy;

/// <summary>
/// Pages through a model's delivered item sets that are not opened yet: open unwraps one on the service (the box
/// shakes and opens for a second), then the set, its seller and their note show; try-on hands its sub-category
/// to the caller and closes.
/// </summary>
public sealed class DialogOpenItem : Dialog
{
    public const string TemplatePath = "Dialog/DialogOpenItem";
    /// <summary>
    /// In seconds. The coroutine's wait and the fading of the shake in Update both use it, so they
    /// stay in step when it changes.
    /// </summary>
    public const float UnwrapTime = 1f;

    public int modelId;
    [NonCloned] public Action<SubCategoryData?>? tryOn;
    [Wired] public Popper popper = null!;
    [Wired] public Page page = null!;
    /// <summary>Wrapped, opening, opened.</summary>
    [Wired] public GameObject state1 = null!, state2 = null!, state3 = null!;
    [Wired] public GameObject openButton = null!, tryOnButton = null!, nextButton = null!, prevButton = null!, mail = null!;
    /// <summary>
    /// Zero-based index into array. The arrow handlers keep it within the array; with no sets it
    /// stays 0 and currentItem is null.
    /// </summary>
    public int current;
    [NonCloned] public DeliveredItemSetData[] array = [];
    [Wired] public Label text = null!, from = null!, seller = null!, message = null!;
    [Wired] public WebImage item = null!, profile = null!;
    /// <summary>The wrapped box that shakes while it opens.</summary>
    [Wired] public RectTransform box = null!;
    /// <summary>
    /// True from the service's consent until the wait ends. Update moves the box only while it is
    /// set, and open, next and prev return early on it.
    /// </summary>
    [NonCloned] public bool unwrapping;
    [NonCloned] public float unwrapStarted;

    /// <summary>
    /// Set once the close has begun and not reset, so further taps on close or try-on do nothing.
    /// </summary>
    bool closing;

    public DeliveredItemSetData? currentItem => current >= 0 && current < array.Length ? array[current] : null;

    public static DialogOpenItem Show(int modelId, Action<SubCategoryData?>? tryOn)
    {
        var dlg = Make.From<DialogOpenItem>(TemplatePath);
        dlg.modelId = modelId;
        dlg.tryOn = tryOn;
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void Init()
    {
        base.Init();
        current = 0;
        // Fetched once; paging only moves through these records. OpenItem flips isOpen on the same
        // objects, so paging back to a set opened here finds it opened.
        array = DeliveredItemManager.Of(Engine).GetItems(modelId);
        page.Init(array.Length);
        Reload();
    }

    public override void SetShow()
    {
        rectTransform.LocalScale = Vector3.Zero;
        PopOpen(popper);
    }

    void Reload()
    {
        var shown = currentItem;
        // With three sets, index 0 shows only next, 1 shows both and 2 only prev. An empty array
        // gives 0 < -1 and 0 > 0, so both hide; that is why this stands before the null return.
        nextButton.SetActive(current < array.Length - 1);
        prevButton.SetActive(current > 0);
        if (shown == null) return;
        state1.SetActive(!shown.isOpen);
        state3.SetActive(shown.isOpen);
        // The opening state belongs to OpenItem alone; a redraw goes straight to wrapped or opened
        // by the record's flag.
        state2.SetActive(false);
        text.Text = StringManager.Of(Engine).Format("DialogOpenItem.001", shown.name ?? "");
        from.Text = StringManager.Of(Engine).Format("DialogOpenItem.002", shown.studioName);
        if (array.Length > 0) page.SetPage(current);
        openButton.SetActive(!shown.isOpen);
        tryOnButton.SetActive(shown.isOpen);
    }

    public void OnClickOpen()
    {
        var shown = currentItem;
        if (shown == null || shown.isOpen || unwrapping) return;
        StartTask(OpenItem(shown));
    }

    /// <summary>
    /// Spreads over many frames in a fixed order: lock the controls, wait for the answer, mark the
    /// record, animate, show the contents, unlock, ask for the seller. The arrows are off
    /// meanwhile, so current stays on the set passed in.
    /// </summary>
    System.Collections.IEnumerator OpenItem(DeliveredItemSetData shown)
    {
        // Hidden at once: until the answer comes neither isOpen nor unwrapping is set, and another
        // tap would send a second request.
        openButton.SetActive(false);
        SetArrowsInteractable(false);
        Loader.On(Engine, true);
        var done = false;
        var ok = false;
        // Runs as its own task while this coroutine polls done once a frame. Success sets both
        // flags and failure only done, so the wait ends either way and ok tells the outcomes
        // apart.
        StartTask(new ReqOpenItem { saleId = shown.saleId }.Post<ResOpenItem>(_ => { ok = true; done = true; }, e =>
        {
            done = true;
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(e) ? "error" : e);
        }));
        while (!done) yield return null;
        // Stands before the test of ok, so that a failure lifts the loader too.
        Loader.Off(Engine);
        // A refused open waits with the arrows off until the dialog is closed; the record stays unopened.
        if (!ok) yield break;
        // Changed only after the service has accepted; from here OnClickOpen refuses this set.
        shown.isOpen = true;
        state1.SetActive(false);
        state2.SetActive(true);
        unwrapping = true;
        // Taken together with the flag, so that Update's first t is close to zero and not measured
        // from an earlier unwrapping.
        unwrapStarted = Time.TimeSinceStart;
        yield return new WaitForSeconds(UnwrapTime);
        unwrapping = false;
        // Update stops with the flag and can leave the box at its last angle, so it is set upright
        // here.
        box.LocalRotation = 0;
        state2.SetActive(false);
        state3.SetActive(true);
        mail.SetActive(true);
        tryOnButton.SetActive(true);
        // The pattern lets neither null nor an empty path through; the picture is then left as it
        // is.
        if (PreviewDialog.To2x(shown.thumbnail_1x) is { Length: > 0 } path)
        {
            item.path = path;
            item.preserveAspect = true;
            _ = item.Reload();
        }
        SetArrowsInteractable(true);
        // Nothing waits for this answer: the coroutine ends and the callback fills in face,
        // nickname and note when it comes. The note is already in the record but is written with
        // the rest.
        StartTask(new ReqGetProfile { hostMid = shown.sellerMid, withMoreInfo = false }.Post<ResGetProfile>(res =>
        {
            var user = new User(res.user, res.studio);
            profile.path = user.face;
            _ = profile.Reload();
            seller.Text = user.nickname ?? "";
            message.Text = shown.message;
        }, e => ToastManager.MakeToast(Engine, string.IsNullOrEmpty(e) ? "error" : e)));
    }

    /// <summary>The box rocks while it opens.</summary>
    protected override void Update()
    {
        if (!unwrapping) return;
        var t = Time.TimeSinceStart - unwrapStarted;
        // The sine runs at 28 radians a second, about four and a half swings, and its reach falls
        // evenly from 7 to 0: halfway through it is at most 3.5. Max stops the factor from going
        // negative when a frame lands past the end.
        box.LocalRotation = MathF.Sin(t * 28) * 7f * MathF.Max(0, 1 - t / UnwrapTime);
        // Grows evenly from 1 to 1.12, so 1.06 halfway, and Min holds it there afterwards.
        var k = 1 + 0.12f * MathF.Min(1, t / UnwrapTime);
        box.LocalScale = new Vector3(k, k, 1);
    }

    void SetArrowsInteractable(bool on)
    {
        foreach (var go in new[] { nextButton, prevButton })
            if (go.GetComponentInChildren<Button>() is { } b) b.Interactable = on;
    }

    public void OnClickTryOn()
    {
        var shown = currentItem;
        if (shown == null || closing) return;
        // Closing begins before the callback runs, so whatever the caller opens comes after this
        // dialog has started to leave.
        SetClose();
        tryOn?.Invoke(shown.subCategory);
    }

    public void OnClickNext()
    {
        // The bounds are tested here as well as through the buttons' visibility; with an empty
        // array 0 >= -1 returns at once.
        if (current >= array.Length - 1 || unwrapping) return;
        current++;
        Reload();
    }

    public void OnClickPrev()
    {
        if (current <= 0 || unwrapping) return;
        current--;
        Reload();
    }

    public void OnClickClose() => SetClose();

    public override void SetClose()
    {
        if (removed || closing) return;
        closing = true;
        PopClose(popper);
    }

    /// <summary>A card: the wrapped box (ribbon and bow), the opening, then the set with its seller's letter.</summary>
    internal static GameObject BuildTemplate()
    {
        const float width = Look.ContentWidth, height = 1000;
        var root = Look.Node(null, "DialogOpenItem", Anchor.Centre, Vector2.Zero, new Vector2(width, height));
        Look.Card(root);
        // The click handlers are made before the component exists, so they capture this variable,
        // which is filled at the end. Until then dlg?. turns a tap into nothing.
        DialogOpenItem? dlg = null;
        DialogLook.CloseButton(root, () => dlg?.OnClickClose());
        var title = Look.Label(Look.Node(root, "Text", Anchor.StretchTop, new Vector2(0, -48), new Vector2(-200, 56)),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var fromLabel = Look.Label(Look.Node(root, "From", Anchor.StretchTop, new Vector2(0, -104), new Vector2(-96, 44)),
            "", Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        var frame = Look.Node(root, "Frame", Anchor.Top, new Vector2(0, -168), new Vector2(400, 400));

        var state1 = Look.Node(frame, "Wrapped", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var wrappedBox = WrappedBox(state1, 300);
        var state2 = Look.Node(frame, "Opening", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        // Each state has its own box of the same size; only this one becomes d.box, the one Update
        // rocks.
        var shaking = WrappedBox(state2, 300);
        Look.Label(Look.Node(state2, "Caption", Anchor.StretchBottom, new Vector2(0, -36), new Vector2(0, 40)),
            Look.T(state2, "DialogOpenItem.005"), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        // Opening, opened, letter and try-on button are built hidden, which matches what an
        // unopened set shows.
        state2.SetActive(false);
        var state3 = Look.Node(frame, "Opened", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Look.Box(state3, Look.SurfaceTint, 28).RaycastTarget = false;
        var picGo = Look.Fill(state3, "Item", 24);
        picGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
        var pic = picGo.AddComponent<WebImage>();
        state3.SetActive(false);

        var prev = Look.SideArrow(frame, "Prev", Icon.ChevronLeft, 0, () => dlg?.OnClickPrev(), 72);
        Look.Place(prev, Anchor.Left, new Vector2(-100, 0), new Vector2(72, 72));
        var next = Look.SideArrow(frame, "Next", Icon.ChevronRight, 1, () => dlg?.OnClickNext(), 72);
        Look.Place(next, Anchor.Right, new Vector2(100, 0), new Vector2(72, 72));

        var dots = Look.Node(root, "Page", Anchor.Top, new Vector2(0, -590), new Vector2(400, 24));
        var pageDots = Page.Build(dots);

        // The seller's letter: face, nickname and note.
        var mail = Look.Node(root, "Mail", Anchor.StretchTop, new Vector2(0, -630), new Vector2(-96, 180));
        Look.Box(mail, Look.Paper, 20).RaycastTarget = false;
        Look.Box(Look.Node(mail, "Flap", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 10)), Look.Accent.WithAlpha(0.5f), 4).RaycastTarget = false;
        var face = Look.Node(mail, "Face", Anchor.Left.WithPivot(0, 0.5f), new Vector2(20, 0), new Vector2(88, 88));
        Look.Box(face, Look.SurfaceTint, 44).RaycastTarget = false;
        var faceGo = Look.Fill(face, "Picture", 0);
        faceGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
        var facePic = faceGo.AddComponent<WebImage>();
        var sellerLabel = Look.Label(Look.Node(mail, "Seller", Anchor.StretchTop.WithPivot(0, 1), new Vector2(128, -20), new Vector2(-148, 40)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var messageLabel = Look.Label(Look.Node(mail, "Message", Anchor.Stretch.WithPivot(0, 1), new Vector2(128, -64), new Vector2(-148, -80)),
            "", Look.CaptionSize, Look.Text, TextAnchor.UpperLeft);
        mail.SetActive(false);

        var open = DialogLook.BottomButton(root, "Open", "DialogOpenItem.003", width, () => dlg?.OnClickOpen());
        var tryOnButton = DialogLook.BottomButton(root, "TryOn", "DialogOpenItem.004", width, () => dlg?.OnClickTryOn());
        tryOnButton.GameObject.SetActive(false);
        var popper = root.AddComponent<Popper>();
        // Added last, because the callback assigns nodes and parts that must exist by then.
        dlg = root.AddComponent<DialogOpenItem>(d =>
        {
            d.popper = popper;
            d.page = pageDots;
            d.state1 = state1;
            d.state2 = state2;
            d.state3 = state3;
            d.text = title;
            d.from = fromLabel;
            d.seller = sellerLabel;
            d.message = messageLabel;
            d.item = pic;
            d.profile = facePic;
            d.mail = mail;
            d.box = shaking;
            d.openButton = open.GameObject;
            d.tryOnButton = tryOnButton.GameObject;
            d.nextButton = next;
            d.prevButton = prev;
        });
        _ = wrappedBox;
        return root;
    }

    /// <summary>A box in the accent with a ribbon both ways and a bow.</summary>
    static RectTransform WrappedBox(GameObject parent, float s)
    {
        // Every measure but the fixed margins scales with s. For 300 the box is 300 by 240, the
        // lid 66 high, the upright ribbon 48 by 260 and the bow sits 132 above the centre.
        var box = Look.Node(parent, "Box", Anchor.Centre, new Vector2(0, -20), new Vector2(s, s * 0.8f));
        Look.Box(box, Look.Ribbon, 24).RaycastTarget = false;
        Look.Box(Look.Node(box, "Lid", Anchor.StretchTop, new Vector2(0, 10), new Vector2(24, s * 0.22f)), Look.RibbonDeep, 18).RaycastTarget = false;
        Look.Box(Look.Node(box, "RibbonV", Anchor.Centre, Vector2.Zero, new Vector2(s * 0.16f, s * 0.8f + 20)), Look.Accent).RaycastTarget = false;
        Look.Box(Look.Node(box, "RibbonH", Anchor.Centre, new Vector2(0, s * 0.29f), new Vector2(s + 24, s * 0.12f)), Look.Accent).RaycastTarget = false;
        GiftArt.Bow(box, new Vector2(0, s * 0.44f), s * 0.24f);
        return box.Rect;
    }
}
