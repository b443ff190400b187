/*
 * Runs the page of one item on sale, from the first request to the orders. SetShow asks for the
 * sale record, GetDetail then adds the price, and Prepare loads the viewer's model and worn sets
 * before Reload puts the item on and the page fades in. The seller's profile and the two counts
 * are asked alongside and do not hold up that chain. A failure in the chain gives the page up,
 * while a failed profile or outfit count only shows a toast. The item field is shared by nearly
 * everything here and is null until the first answer, so handlers check it before acting.
 */
using System.Collections;

namespace Lumvex.App.Economy;

/// <summary>
/// One item set on sale, tried on the viewer's own avatar in the viewer's room: the price tag, the seller's
/// studio and face, likes, the outfits wearing it and the comments, with the two orders. The try-on changes
/// only the preview, never the viewer's stored look. Like and comment counts go back into the opening record.
/// </summary>
public partial class SalesItemActivity : BuyingScreen, ICouponManager
{
    public static readonly ScreenKey<ItemPageArgs> Key = RecordScreens.SalesItem;
    public const float TagFade = 0.1f;

    /// <summary>
    /// Set by the first answer of SetShow; the studio comes later, from GetSeller, and may still be
    /// null when the item is there.
    /// </summary>
    [NonCloned] public SalesItemData? item;
    [NonCloned] public StudioData? studioData;
    [NonCloned] public string? customizer;

    [Wired] public CanvasGroup tag = null!;
    [Wired] public Label price = null!;
    [Wired] public Label orderPrice = null!;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public Label itemName = null!;
    [Wired] public IStudioPicture studio = null!;
    [Wired] public Label studioName = null!;
    [Wired] public WebImage customizerProfile = null!;
    [Wired] public Label customizerName = null!;
    [Wired] public Toggle toggleSnap = null!;
    [Wired] public IItemsetOutfits codiPanel = null!;
    [Wired] public GameObject codiCountObject = null!;
    [Wired] public Label codiCount = null!;
    [Wired] public Toggle toggleComment = null!;
    [Wired] public GameObject commentCountObject = null!;
    [Wired] public Label commentCount = null!;
    [Wired] public CouponOrder couponButton = null!;
    [Wired] public CouponTimer couponTimer = null!;
    [Wired] public CouponHeart couponHeart = null!;
    [Wired] public GameObject tooltipTimer = null!;
    [Wired] public GameObject giftButton = null!;
    [Wired] public Label giftCount = null!;
    /// <summary>
    /// Set only when GetCommentCount gets an answer. Until then Refresh leaves the label blank
    /// instead of showing a count nobody has confirmed.
    /// </summary>
    [NonCloned] bool commentCountKnown;

    /// <summary>
    /// Taken from the record that opened the page, not from item, because the requests that fetch
    /// the item need it. It is 0 when there is no content.
    /// </summary>
    public int itemsetId => content?.contentId ?? 0;

    /// <summary>
    /// False while the item is still loading, as well as for sales without the coupon option.
    /// </summary>
    public bool enableBonusCoupon => item != null && item.saleOption == SalesItemData.CouponSale;

    protected override string LogName => Key.Name;
    protected override ScreenKey<ItemPageArgs> PageKey => Key;
    protected override bool CommentsShown => toggleComment.IsOn;

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        // The template gives these three their nodes but not their page, so they are tied to it
        // here.
        couponButton.activity = this;
        couponTimer.activity = this;
        couponHeart.activity = this;
    }

    public override void SetShow(Action? callback)
    {
        // When BeginShow refuses, nothing is asked and the callback is not run from here.
        if (!BeginShow()) return;
        codiPanel.Init(content);
        tag.Alpha = 0;
        Loader.On(true);
        StartTask(new ReqGetSalesItemset { itemsetId = itemsetId }.Post<ResGetSalesItemset>(res =>
        {
            Loader.Off();
            item = res.data;
            // Only this call carries the callback on towards the try-on. The two counts after it
            // fill their labels whenever they answer.
            GetDetail(callback);
            GetCodiCount();
            GetCommentCount();
        }, Failed));
    }

    void GetDetail(Action? callback)
    {
        Loader.On(true);
        StartTask(new ReqGetSalesItemsetDetail { itemsetId = itemsetId }.Post<ResGetSalesItemsetDetail>(res =>
        {
            Loader.Off();
            if (item == null) return;
            // The detail's price replaces the one in the sale record; the labels and the orders
            // work from item.price.
            item.price = res.price;
            customizer = res.customizer;
            ShowGift();
            GetSeller();
            StartTask(Prepare(callback));
        }, Failed));
    }

    void GetCodiCount()
    {
        StartTask(new ReqGetItemsetCodiCount { itemsetId = itemsetId }.Post<ResGetItemsetCodiCount>(res =>
        {
            // The tab may have changed while the request ran, so the toggle is read now and not
            // when asking.
            codiCountObject.SetActive(toggleSnap.IsOn);
            SetCodiCount(res.count);
        }, error =>
        {
            // A failed count reads as 0 and the page stays open, since the outfits are not needed
            // for the try-on.
            SetCodiCount(0);
            Toast(error);
        }));
    }

    void SetCodiCount(int n)
    {
        codiCount.Text = StringManager.Of(Engine).Format("SalesItemView.004", n);
    }

    void ShowGift()
    {
        if (item == null) return;
        // Only the seller sees the gift button. When all gifts are given it stays visible with its
        // count but can't be pressed. Runs after the detail arrives and again when the gift screen
        // closes.
        var mine = item.sellerMid == World.Of(Engine).user.mid;
        giftButton.SetActive(mine);
        if (!mine) return;
        if (giftButton.GetComponent<Button>() is { } b) b.Interactable = !item.giftsAllGiven;
        giftCount.Text = item.giftsLeft.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The seller's profile under the veil; the try-on goes on without waiting for it.</summary>
    void GetSeller()
    {
        if (item == null) return;
        Loader.On(true);
        StartTask(new ReqGetProfile { hostMid = item.sellerMid, withMoreInfo = false }.Post<ResGetProfile>(res =>
        {
            Loader.Off();
            studio.SetData(res.studio);
            studioData = res.studio;
            studioName.SetTextWithEllipsis(res.studio.name ?? "", "...", 3);
            seller = res.user;
            // A User is made here just to get the face path from the profile, so it needs no
            // studio.
            customizerProfile.path = new User(res.user, null).face;
            _ = customizerProfile.Reload();
            customizerName.Text = res.user.nickname ?? "";
        }, error =>
        {
            Loader.Off();
            Toast(error);
        }));
    }

    /// <summary>The viewer's model of the item's body type, its wearing list asked last.</summary>
    IEnumerator Prepare(Action? callback)
    {
        var it = item!;
        var me = World.Of(Engine).user.mid;
        // A set of no model (a room set) is tried on in the viewer's displayed model's room.
        var modelId = it.modelId != 0 ? it.modelId : World.Of(Engine).user.modelId;
        // The list is an empty placeholder with the right model id; the worn sets from the service
        // replace it further down.
        model = new Model(me, modelId) { wearingList = new WearingList { modelId = modelId } };
        var ok = false;
        yield return model.Init(AppState.Of(Engine), r => ok = r, false);
        if (!ok)
        {
            GiveUp();
            yield break;
        }
        string? error = null;
        // Each request below ends by setting done or error, and the loop after it waits for
        // either. A null error is turned into an empty string, as otherwise a failure without a
        // message would keep the loop waiting forever.
        var done = false;
        var has = false;
        yield return new ReqHaveModel { hostMid = me, modelId = modelId }.Post<ResHaveModel>(r => { has = r.result; done = true; }, e => error = e ?? "");
        while (!done && error == null) yield return null;
        if (error != null)
        {
            Toast(error);
            GiveUp();
            yield break;
        }
        if (!has)
        {
            // Must be cleared before each new request. Left true from the last one, the loop would
            // end at once and the code would go on without the answer.
            done = false;
            yield return new ReqRecvNewModel { modelId = World.NewModelId }.Post<ResRecvNewModel>(_ => done = true, e => error = e ?? "");
            while (!done && error == null) yield return null;
            if (error != null)
            {
                Toast(error);
                GiveUp();
                yield break;
            }
            World.Of(Engine).doHaveANewModel = true;
        }
        done = false;
        WearingList? worn = null;
        yield return new ReqGetWearing { hostMid = me, modelId = modelId }.Post<ResGetWearing>(r => { worn = r.wearingList; done = true; }, e => error = e ?? "");
        while (!done && error == null) yield return null;
        if (error != null)
        {
            Toast(error);
            GiveUp();
            yield break;
        }
        // The layer comes from the model initialised above and overwrites whatever the answer
        // held. It is set before Reload, which builds the room from this list.
        worn!.modelLayer = model.layer;
        model.wearingList = worn;
        Reload();
        FadeInShown(itemsetId, callback);
    }

    /// <summary>Puts the item on in the preview, over the sets of its sub-category, which come off.</summary>
    public void Reload()
    {
        // Needs both the item and the worn list, so a call before Prepare has finished its
        // requests does nothing.
        if (item == null || model?.wearingList == null) return;
        var list = model.wearingList;
        if (item.subCategory == null)
            Log.Warning($"{Key.Name}: item {item.setId} has a sub-category missing from the table; shown without the try-on");
        else
        {
            // If the item's sub-category has number 12, every worn set numbered 12 comes off
            // before the item goes on. This also removes the copy added by an earlier Reload, so
            // calling it again does not put the item on twice.
            list.items.RemoveAll(s => s.subCategory?.no == item.subCategory.no);
            list.Add(AsWorn(item));
        }
        room.Build(model, null);
        ShowPrice();
        if (!string.IsNullOrEmpty(item.thumbnail_2x))
        {
            thumbnail.path = item.thumbnail_2x!;
            var t = thumbnail;
            // The tag fades in from the load's callback, so that it does not appear around an
            // empty picture.
            _ = t.Reload(() =>
            {
                t.SetPreserveAspect();
                FadeTag(1, FadeTime);
            });
        }
        else FadeTag(1, FadeTime);
        itemName.SetTextWithEllipsis(item.name ?? "", "...", 3);
        loaded = true;
        Refresh();
    }

    /// <summary>The price as the service has it now; an order raises it, and the next order must send the new one.</summary>
    void ReadPrice() => StartTask(new ReqGetSalesItemsetDetail { itemsetId = itemsetId }.Post<ResGetSalesItemsetDetail>(res =>
    {
        if (item == null) return;
        // Written before ShowPrice, which reads it. If the request fails, the old price stays on
        // the labels and only the log tells.
        item.price = res.price;
        ShowPrice();
    }, error => Log.Info($"the price after an order was not read: {error}")));

    void ShowPrice()
    {
        // One text for both labels keeps the tag and the order button in agreement. It is blank
        // without an item.
        var text = item?.price.ToString(CultureInfo.InvariantCulture) ?? "";
        price.Text = text;
        orderPrice.Text = text;
    }

    /// <summary>The record the avatar wears: the sale's own set and items, shared, not copied item by item.</summary>
    public static ItemSetData AsWorn(MstItemSet set)
    {
        var worn = new ItemSetData
        {
            contentType = "itemset",
            contentId = set.contentId,
            modelId = set.modelId,
            name = set.name,
            color = set.color,
            subCategory = set.subCategory,
            thumbnail_1x = set.thumbnail_1x,
            customizer = set.customizer,
            gachaId = set.gachaId,
            rarity = set.rarity,
            ignoreFace = set.ignoreFace,
            ignoreUpper = set.ignoreUpper,
            ignoreLower = set.ignoreLower,
        };
        // The worn record gets its own list holding the same item objects. Adding to or removing
        // from one list leaves the other alone, but a change to an item shows in both.
        worn.items.AddRange(set.items);
        return worn;
    }

    public override void Refresh()
    {
        base.Refresh();
        if (item == null) return;
        // Only 1 counts as liked; OnClickLike writes 1 or 0 to match.
        heart.isOn = item.didLike == 1;
        likeCount.Text = item.likeCount.ToString(CultureInfo.InvariantCulture);
        // Only the count of the list the panel shows: a bare reference (an activity message) knows none, and the
        // sale record's own may count another list.
        commentCount.Text = commentCountKnown && content != null ? StringManager.Of(Engine).Format("SalesItemView.005", content.commentCount) : "";
    }

    public virtual void OnReloaded() { }

    void Failed(string? error)
    {
        // The two requests that fail through here put the loader up first. Prepare puts up none,
        // so it shows its toast and gives up by itself.
        Loader.Off();
        Toast(error);
        GiveUp();
    }

    /// <summary>Back from a screen over it (the comments written there among them): the count asked again.</summary>
    protected override void OnReturned() => GetCommentCount();

    /// <summary>The count of the comments the panel lists: the content's type and id.</summary>
    void GetCommentCount()
    {
        if (content == null) return;
        // Held so that the answer goes to the record it was asked for, even if content is replaced
        // meanwhile. The item gets the same number, which keeps both records equal.
        var target = content;
        new CommentCountGetter { runner = this, contentType = target.contentType, contentId = target.contentId }.Call(n =>
        {
            target.commentCount = n;
            if (item != null) item.commentCount = n;
            commentCountKnown = true;
            commentCount.Text = StringManager.Of(Engine).Format("SalesItemView.005", n);
        });
    }

    // ---- the lower panel ----

    public void SetCollapse(bool refresh) => Collapse();

    // The price tag steps aside while the panel is up.
    protected override void OnPanelOpening() => FadeTag(0, TagFade);
    /// <summary>
    /// Undoes the fade made when the panel opened.
    /// </summary>
    protected override void OnPanelClosed() => FadeTag(1, TagFade);

    void FadeTag(float to, float time)
    {
        var g = tag;
        // A thumbnail can finish loading after the page is gone, and its callback ends up here.
        if (!g.IsAlive) return;
        Motion.To(g, "alpha", () => g.Alpha, a => g.Alpha = a, to, time, MotionEase.Default, null);
    }

    public void OnChangeCodi(bool isOn)
    {
        codiPanel.GameObject.SetActive(isOn);
        codiCountObject.SetActive(isOn);
        // Choosing a tab while the panel is down also raises it. Switching a tab off only hides
        // its page and never lowers the panel.
        if (isOn && !showPost) SetExpand();
    }

    public void OnChangeComment(bool isOn)
    {
        commentPanel.GameObject.SetActive(isOn);
        commentCountObject.SetActive(isOn);
        // Writing needs both the comments tab and a raised panel, so with the panel still down
        // this turns the button off before SetExpand runs.
        writeButton.SetActive(isOn && showPost);
        if (isOn && !showPost) SetExpand();
    }

    public void OnClickAddComment() => StartTask(AddComment());

    IEnumerator AddComment()
    {
        // Turning the tab on activates the comment panel through OnChangeComment. The panel starts
        // inactive, so the coroutine waits until it is initialised before opening the writer.
        toggleComment.IsOn = true;
        while (!commentPanel.isInited) yield return null;
        commentPanel.OnAddComment();
    }

    // ---- actions ----

    public void OnClickLike()
    {
        var it = item;
        if (it == null || content == null) return;
        // Asks for the opposite of the present state: a didLike of 1 sends false, anything else
        // sends true. Nothing changes on the page until the answer comes.
        new LikeItemWorker { runner = this, itemsetId = itemsetId, like = it.didLike != 1 }.Call(state =>
        {
            it.didLike = state ? 1 : 0;
            // The count moves by one with the confirmed state and stops at 0: taking a like off a
            // count of 0 gives Max(0, -1) = 0. Both values are then copied to the opening record.
            it.likeCount = Math.Max(0, it.likeCount + (state ? 1 : -1));
            content.didLike = it.didLike;
            content.likeCount = it.likeCount;
            Refresh();
        });
    }

    public void OnClickFlag()
    {
        // The seller's id comes with the item, but the nickname is null if the profile has not
        // arrived.
        if (item != null) ShowFlag(item.sellerMid, seller?.nickname);
    }

    public void OnClickTag()
    {
        if (item == null) return;
        // The dialog gets this page's own order handlers, so an order from the tag takes the same
        // path as one from the buttons.
        DialogItemTag.Show(item, studioData, seller, OnClickOrder, OnClickCouponOrder);
    }

    public void OnClickOrder()
    {
        // The studio name is passed as a function and read when it is called, so a profile that
        // arrives late is still used. Without one, the name in the sale record stands in.
        if (item != null) ItemOrder.ByAcorn(this, item, fromCodiId, () => studioData?.name ?? item.studioName, ReadPrice);
    }

    public void OnClickCouponOrder()
    {
        if (item != null) ItemOrder.ByCoupon(this, item, fromCodiId, () => studioData?.name ?? item.studioName, ReadPrice);
    }

    public void OnClickTimer() => tooltipTimer.SetActive(!tooltipTimer.ActiveSelf);

    public void OnClickProflie() => OnClickVisit(item?.sellerMid);

    public void OnClickStudio()
    {
        // Does nothing until the profile has been answered, as the studio screen needs its user.
        if (seller == null) return;
        var user = new User(seller, studioData);
        Fader.FadeOut(FadeTime, () => ScreenKeys.Studio.Push(new() { User = user }));
    }

    public void OnClickSharing()
    {
        if (item == null) return;
        var it = item;
        Fader.FadeOut(FadeTime, () => RecordScreens.ItemShare.Push(new() { ItemSet = it }));
    }

    public void OnClickGift()
    {
        if (item == null) return;
        var it = item;
        Fader.FadeOut(FadeTime, () =>
        {
            var pushed = RecordScreens.ItemGift.Push(new() { ItemSet = it });
            // With no screen pushed there is no close to wait for.
            if (pushed == null) return;
            pushed.OnClose += _ =>
            {
                // The opening record may be another object for the same set; it then gets the gift
                // state too, and is skipped when it is the same object. The button is redrawn only
                // if this page still exists when the gift screen closes.
                if (content is MstItemSet set && !ReferenceEquals(set, it)) set._canGiveGift = it._canGiveGift;
                if (IsAlive) ShowGift();
            };
        });
    }

    /// <summary>An outfit wearing the item, opened alone from the grid.</summary>
    public void OnClickCodi(Content entry) => codiPanel.OnClickCodi(entry);
}
