/*
 * Runs the screen of one gacha: it loads the data, dresses the maker's model, lists the sets and
 * sends plays and likes. SetShow fetches the gacha, then its details, then lets Prepare build the
 * model and Reload fill the screen; a failure on the way ends in GiveUp. A play passes CanStart,
 * GachaPlayer and Open, which raises the owned count and shows a result dialog that can start the
 * next play. The data objects are shared and changed in place, and Refresh redraws from them. The
 * small request classes hold the busy veil during a call, and GachaItemListController binds the
 * sets to reusable GachaItemsetCellView rows.
 */
using System.Collections;

namespace Lumvex.App.Economy;

/// <summary>
/// One gacha: its maker's bare model wearing every set of the gacha (room sets on the room), the sets with
/// their rarity, rate and the viewer's owned counts, the maker, the heart and the comments; plays end in a
/// result card by the won set's rarity. Play count and discount go back into a list's record on leaving.
/// </summary>
public partial class GachaPlayActivity : BuyingScreen
{
    public static readonly ScreenKey<ItemPageArgs> Key = RecordScreens.GachaPlay;

    /// <summary>
    /// Null until the first answer arrives, as gachaDetail is until the second; the methods that
    /// need them test for that and return.
    /// </summary>
    [NonCloned] public GachaData? gacha;
    [NonCloned] public GachaDetailData? gachaDetail;
    /// <summary>
    /// The screen's side of the rates switch; the list controller keeps its own copy, which
    /// ShowRates updates.
    /// </summary>
    [NonCloned] public bool showGachaRate;

    [Wired] public Label price = null!;
    [Wired] public Label gachaName = null!;
    [Wired] public Label ago = null!;
    [Wired] public Label after = null!;
    [Wired] public Label sellerName = null!;
    [Wired] public WebImage sellerProfile = null!;
    [Wired] public GachaImage gachaImage = null!;
    [Wired] public DiscountImage discount = null!;
    [Wired] public ToggleImage playButton = null!;
    [Wired] public GachaItemListController gachaItemsetScroller = null!;
    [Wired] public GameObject itemsetObject = null!;
    [Wired] public GameObject commentObject = null!;
    [Wired] public Toggle itemTab = null!;
    [Wired] public Toggle commentTab = null!;

    /// <summary>
    /// Taken from the record the page was opened with, so it is known before the gacha itself is
    /// loaded; 0 without a record.
    /// </summary>
    public int gachaId => content?.contentId ?? 0;

    protected override string LogName => Key.Name;
    protected override ScreenKey<ItemPageArgs> PageKey => Key;
    protected override bool CommentsShown => commentObject.ActiveSelf;

    public override void SetShow(Action? callback)
    {
        if (!BeginShow()) return;
        // The requests run one after the other, so Prepare can rely on both answers being stored.
        // The show callback travels along the successful path only; a failure of either request
        // calls GiveUp instead.
        new GachaGetter { owner = this, gachaId = gachaId }.Call(g =>
        {
            gacha = g;
            new GachaDetailGetter { owner = this, gachaId = gachaId }.Call(d =>
            {
                gachaDetail = d;
                StartTask(Prepare(callback));
            }, GiveUp);
        }, GiveUp);
    }

    /// <summary>The maker's model with the cached layer table and body, asked for only when missing.</summary>
    IEnumerator Prepare(Action? callback)
    {
        // Not null here, because SetShow starts this task only after storing the gacha.
        var g = gacha!;
        model = new Model(g.sellerMid, g.modelId) { wearingList = new WearingList { modelId = g.modelId } };
        yield return null;
        // Stays false unless Init reports success, so an Init that ends without reporting counts
        // as a failure too.
        var ok = false;
        yield return model.Init(AppState.Of(Engine), r => ok = r, false);
        if (!ok)
        {
            GiveUp();
            yield break;
        }
        // Fills the screen before the fade starts, so it does not appear with empty labels.
        Reload();
        FadeInShown(gachaId, callback);
    }

    public void Reload()
    {
        // Redraws everything from the stored data without asking the service, and does nothing
        // until gacha, details and model are all present.
        if (gacha == null || gachaDetail == null || model == null) return;
        var sets = gachaDetail.itemsetList;
        model.wearingList!.modelLayer = model.layer;
        // Emptied first, so a second Reload does not put the same sets on the model twice.
        model.wearingList.items.Clear();
        foreach (var s in sets)
        {
            // Such a set is left off the model only; it still gets its row in the list and can
            // still be won.
            if (s.subCategory == null) Log.Warning($"{Key.Name}: set {s.setId} has no sub-category in the table; not worn");
            else model.wearingList.Add(s);
        }
        room.Build(model, null);
        gachaName.SetTextWithEllipsis(gacha.name ?? "", "...", 3);
        ShowPrice();
        seller = gachaDetail.seller;
        sellerProfile.path = PathJoin(seller.profilePath, User.FaceFile);
        _ = sellerProfile.Reload();
        sellerName.Text = seller.nickname ?? "";
        gachaImage.gachaType = gacha.imageType;
        ShowTimes();
        // Must come before Init: a row turns the set's rate into text only when it is bound, so
        // rates set later would not show.
        GachaRates.SetRates(sets, gacha.GetWeight);
        gachaItemsetScroller.Init(sets);
        gachaItemsetScroller.ShowRates(showGachaRate);
        loaded = true;
        Refresh();
    }

    /// <summary>
    /// Joins with exactly one slash: "a/b/" and "x.png" give "a/b/x.png", and so does "a/b".
    /// Without a folder the file name stands alone.
    /// </summary>
    static string PathJoin(string? folder, string file) =>
        string.IsNullOrEmpty(folder) ? file : folder!.TrimEnd('/') + "/" + file;

    /// <summary>
    /// Separate from Refresh, because the price changes only with a load or a play; Play therefore
    /// calls both.
    /// </summary>
    void ShowPrice()
    {
        if (gacha != null) price.Text = gacha.discountPrice.ToString(CultureInfo.InvariantCulture);
    }

    void ShowTimes()
    {
        if (gacha == null) return;
        ago.Text = DateUtil.ToAgoString(gacha.startedAt);
        var open = !gacha.IsEnded;
        // An ended gacha has no remaining time to show, so the label is hidden and its text left
        // alone. The button's look follows the same flag, but CanStart tests IsEnded afresh at
        // each tap, since the end can pass while the screen is open.
        after.GameObject.SetActive(open);
        if (open) after.Text = DateUtil.ToAfterString(gacha.endedAt);
        playButton.isOn = open;
    }

    public override void Refresh()
    {
        // Redraws what plays and likes can change: the heart, the like count, the discount badge
        // and the owned counts. The result dialogs receive this method as a callback.
        base.Refresh();
        if (gacha == null || gachaDetail == null) return;
        heart.isOn = gachaDetail.didLike == 1;
        likeCount.Text = gacha.likeCount.ToString(CultureInfo.InvariantCulture);
        discount.GameObject.SetActive(gacha.IsPlayable);
        discount.count = gacha.playCount;
        gachaItemsetScroller.Refresh();
    }

    public virtual void OnReloaded() { }
    public void SetRestore() { }
    public void UpdateCommentCount() { }

    public override void SetHide(Action? callback)
    {
        // When the list's record and the loaded gacha are the same object there is nothing to
        // carry over. Likes are missing here because OnClickLike writes them to the record at
        // once.
        if (content is GachaData list && gacha != null && !ReferenceEquals(list, gacha))
        {
            list.playCount = gacha.playCount;
            list.discountPercent = gacha.discountPercent;
            list.discountPrice = gacha.discountPrice;
        }
        base.SetHide(callback);
    }

    // ---- the bottom panel ----

    public void SetCollapse() => Collapse();

    // The capsule stands where the open panel would cover it.
    protected override void OnPanelOpening() => gachaImage.GameObject.SetActive(false);
    protected override void OnPanelClosed() => gachaImage.GameObject.SetActive(true);

    public void OnToggleItem(bool isOn)
    {
        // The tab being switched off reports too; the tab switched on handles both pages, so that
        // call is ignored.
        if (!isOn) return;
        itemsetObject.SetActive(true);
        commentObject.SetActive(false);
        writeButton.SetActive(false);
        // Choosing a tab also opens the panel, but only when it is not open yet.
        if (!showPost) SetExpand();
    }

    public void OnToggleComment(bool isOn)
    {
        if (!isOn) return;
        // CommentsShown reads this object's active state, so the switch also changes what that
        // property reports.
        commentObject.SetActive(true);
        itemsetObject.SetActive(false);
        writeButton.SetActive(true);
        if (!showPost) SetExpand();
    }

    public void OnToggleGachaRate()
    {
        showGachaRate = !showGachaRate;
        // The rows already hold their rate text, so only its visibility changes and nothing is
        // bound again.
        gachaItemsetScroller.ShowRates(showGachaRate);
    }

    // ---- playing ----

    public void OnClickPlay()
    {
        // Checked before the question, so nobody is asked to confirm a play of an ended gacha or
        // one they cannot pay for. No action is passed for cancelling.
        if (!CanStart()) return;
        DialogOkCancel.Show(StringManager.Of(Engine).Get("DialogMakeGacha.035"), Play, null,
            StringManager.Of(Engine).Get("common.ok"), StringManager.Of(Engine).Get("common.cancel"));
    }

    /// <summary>One more, without the question; the result cards call it.</summary>
    public void OnClickMore()
    {
        if (CanStart()) Play();
    }

    /// <summary>
    /// The result dialogs get this as their callback; going through OnClickMore, each further play
    /// is checked against the new price and balance.
    /// </summary>
    public void NextPlay() => OnClickMore();

    /// <summary>Ended: nothing; a short balance: the purchase offer.</summary>
    bool CanStart()
    {
        if (gacha == null || gachaDetail == null || gacha.IsEnded) return false;
        // A balance equal to the price is enough: at a price of 30, 30 starts the play and 29
        // brings the offer. The method returns false after the offer, so a purchase does not start
        // the play by itself.
        if (World.Of(Engine).acorn < gacha.discountPrice)
        {
            DialogInsufficientAcorn.Show(() => BillingProcess.Start(Engine));
            return false;
        }
        return true;
    }

    public void OnClickOrder()
    {
        // Makes the offer only when the balance is short; otherwise this does nothing and starts
        // no play.
        if (gacha != null && World.Of(Engine).acorn < gacha.discountPrice) DialogInsufficientAcorn.Show(() => BillingProcess.Start(Engine));
    }

    void Play()
    {
        // Held in locals because the answer comes later: the results go to the gacha that was
        // played even if the fields have been replaced meanwhile.
        var g = gacha;
        var detail = gachaDetail;
        if (g == null || detail == null) return;
        new GachaPlayer { owner = this, gachaId = g.gachaId, codiId = fromCodiId }.Call(res =>
        {
            // Balance, play count, discount and next price are all taken from the answer, not
            // worked out here, so the screen follows the service.
            World.Of(Engine).acorn = res.acorn;
            g.playCount = res.playCount;
            g.discountPercent = res.discountPercent;
            g.discountPrice = res.discountPrice;
            ShowPrice();
            Refresh();
            var won = detail.itemsetList.Find(s => s.setId == res.itemsetId);
            // The play has already been counted and the new balance stored at this point; only the
            // opening and the result card are left out.
            if (won == null)
            {
                Log.Warning($"{Key.Name}: the service drew set {res.itemsetId}, which gacha {g.gachaId} does not hold");
                return;
            }
            Open(g, detail, won, res.saleId);
        });
    }

    void Open(GachaData g, GachaDetailData detail, ItemSetData won, long saleId)
    {
        Loader.On(true);
        StartTask(new ReqOpenItem { saleId = saleId }.Post<ResOpenItem>(_ =>
        {
            Loader.Off();
            // Raised only once the service confirms the opening, and before the completeness test,
            // so the set just won counts. With owned counts 1, 1, 0, winning the third gives 1, 1,
            // 1 and complete is true.
            won.ownCount++;
            var complete = detail.itemsetList.TrueForAll(s => s.ownCount > 0);
            // Runs beside the result card, which does not wait for it; a failure here only shows a
            // toast.
            if (complete)
                StartTask(new ReqCompleteGacha { gachaId = g.gachaId }.Post<ResCompleteGacha>(_ => { }, Toast));
            Log.Info($"{Key.Name}: won {won.setId} ({won.rarity}){(complete ? ", complete" : "")}");
            // Whatever is neither super nor rare, a null rarity included, gets the plain card.
            switch (won.rarity)
            {
                case GachaRates.Super: DialogSRGet.Show(g, won, complete, Refresh, NextPlay); break;
                case GachaRates.Rare: DialogRGet.Show(g, won, complete, Refresh, NextPlay); break;
                default: DialogNGet.Show(g, won, complete, Refresh, NextPlay); break;
            }
        }, error =>
        {
            // The veil must come off on this path as well. The owned count stays as it was, since
            // it is raised only on success.
            Loader.Off();
            Toast(error);
        }));
    }

    // ---- like, flag, visits ----

    public void OnClickLike()
    {
        var detail = gachaDetail;
        if (detail == null || content == null) return;
        // Asks for the opposite of the present state: 0 sends a like, anything else takes it back.
        new LikeGachaWorker { runner = this, gachaId = content.contentId, like = detail.didLike == 0 }.Call(state =>
        {
            // Uses the state the worker reports, not the one asked for, so heart and count follow
            // the outcome.
            detail.didLike = state ? 1 : 0;
            if (gacha != null)
            {
                // Never drops below zero: taking back a like at a count of 0 gives max(0, -1) = 0.
                gacha.likeCount = Math.Max(0, gacha.likeCount + (state ? 1 : -1));
                content.likeCount = gacha.likeCount;
            }
            content.didLike = detail.didLike;
            Refresh();
        });
    }

    public void OnClickFlag()
    {
        // The seller is set in Reload, so a tap before the screen is filled does nothing.
        if (seller != null) ShowFlag(seller.mid, seller.nickname);
    }

    public void OnClickSeller() => OnClickVisit(seller?.mid);
}

/// <summary>Asks for one gacha under the busy veil; a failure is toasted.</summary>
public sealed class GachaGetter
{
    public Component? owner;
    public int gachaId;

    public void Call(Action<GachaData> callback, Action? failed = null)
    {
        // Leaves before the veil goes on, since a dead owner could not run the task that takes it
        // off. Neither callback is called in this case.
        if (owner == null || !owner.IsAlive) return;
        Loader.On(true);
        owner.StartTask(new ReqGetGacha { gachaId = gachaId }.Post<ResGetGacha>(res =>
        {
            // Taken off before the callback, because the callback may start the next request with
            // a veil of its own, as SetShow does.
            Loader.Off();
            callback(res.data);
        }, error => Fail(error, failed)));
    }

    /// <summary>
    /// The shared failure path of the three request classes. A missing or empty message becomes
    /// "error", so the toast has some text, and the caller's failure action runs last and may be
    /// null.
    /// </summary>
    internal static void Fail(string? error, Action? failed)
    {
        Loader.Off();
        ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
        failed?.Invoke();
    }
}

/// <summary>Asks for a gacha's sets, maker and like state under the busy veil.</summary>
public sealed class GachaDetailGetter
{
    public Component? owner;
    public int gachaId;

    public void Call(Action<GachaDetailData> callback, Action? failed = null)
    {
        // As in GachaGetter, a missing or dead owner means no request, no veil and no callback.
        if (owner == null || !owner.IsAlive) return;
        Loader.On(true);
        owner.StartTask(new ReqGetGachaDetail { gachaId = gachaId }.Post<ResGetGachaDetail>(res =>
        {
            Loader.Off();
            callback(res.data);
        }, error => GachaGetter.Fail(error, failed)));
    }
}

/// <summary>Plays a gacha once under the busy veil; a refusal is toasted and changes nothing.</summary>
public sealed class GachaPlayer
{
    public Component? owner;
    public int gachaId;
    public int codiId;

    /// <summary>
    /// Takes no failure action, so the caller hears nothing of a refusal. On success it gets the
    /// whole answer, because balance and play results lie directly in it.
    /// </summary>
    public void Call(Action<ResPlayGacha> callback)
    {
        if (owner == null || !owner.IsAlive) return;
        Loader.On(true);
        owner.StartTask(new ReqPlayGacha { gachaId = gachaId, codiId = codiId }.Post<ResPlayGacha>(res =>
        {
            Loader.Off();
            callback(res);
        }, error => GachaGetter.Fail(error, null)));
    }
}

/// <summary>
/// The gacha's sets, super rare first, then rare, then the rest; one row per set. Rows made once are kept and
/// bound afresh at every fill, as if new (cloning a row costs far more than binding it); rows beyond the sets hide.
/// </summary>
public sealed class GachaItemListController : Component
{
    /// <summary>
    /// The parent of the cloned rows; their order under it is the order on screen.
    /// </summary>
    [Wired] public GameObject content = null!;
    [Wired] public GachaItemsetCellView rowTemplate = null!;
    [NonCloned] public readonly List<ItemSetData> list = new();
    /// <summary>The rows showing the sets, in list order.</summary>
    [NonCloned] public readonly List<GachaItemsetCellView> rows = new();
    // Every row made so far, in their order under the content object.
    [NonCloned] readonly List<GachaItemsetCellView> made = new();
    /// <summary>
    /// Remembered here so that rows bound by a later Init follow the switch too.
    /// </summary>
    [NonCloned] bool ratesShown;

    public void Init(IEnumerable<ItemSetData> sets)
    {
        // Emptied before the argument is read, so this list must not itself be passed in.
        list.Clear();
        // The sort compares the rarity text itself, highest first, with null as empty text at the
        // end. It is stable, so sets of equal rarity keep the order they came in.
        list.AddRange(sets.OrderByDescending(s => s.rarity ?? "", StringComparer.Ordinal));
        rows.Clear();
        // Rows destroyed elsewhere are dropped first, so the reuse below does not pick up a dead
        // one.
        made.RemoveAll(r => !r.IsAlive);
        foreach (var set in list)
        {
            GachaItemsetCellView row;
            // rows.Count is the index of the next row. With 5 rows made and 7 sets, the first 5
            // are reused and 2 cloned; a later fill with 3 sets uses the first 3 and hides the
            // other 4.
            if (rows.Count < made.Count) row = made[rows.Count];
            else
            {
                row = GameObject.Instantiate(rowTemplate.GameObject, content).GetComponent<GachaItemsetCellView>()!;
                made.Add(row);
            }
            // Needed for reused rows, which an earlier, shorter fill may have hidden.
            row.GameObject.SetActive(true);
            row.SetData(set);
            row.rate.GameObject.SetActive(ratesShown);
            rows.Add(row);
        }
        for (var i = rows.Count; i < made.Count; i++)
        {
            made[i].Clear();
            made[i].GameObject.SetActive(false);
        }
    }

    public void Refresh()
    {
        // Goes through the shown rows only; the ones set aside hold no set.
        foreach (var r in rows) r.Refresh();
    }

    public void ShowRates(bool show)
    {
        ratesShown = show;
        foreach (var r in rows) r.rate.GameObject.SetActive(show);
    }
}

/// <summary>A set of the gacha: thumbnail, name, rarity tag, owned count and got tag, draw rate.</summary>
public sealed class GachaItemsetCellView : Component
{
    [Wired] public WebImage thumbnail = null!;
    [Wired] public Label itemName = null!;
    [Wired] public GameObject sTag = null!;
    [Wired] public GameObject rTag = null!;
    [Wired] public GameObject ownBox = null!;
    [Wired] public Label ownCount = null!;
    [Wired] public GameObject getTag = null!;
    [Wired] public Label rate = null!;
    /// <summary>
    /// Null while the row is set aside, which makes Refresh do nothing. Otherwise it is the same
    /// object the screen holds, so a raised owned count appears at the next Refresh.
    /// </summary>
    [NonCloned] public ItemSetData? data;

    /// <summary>Binds every part of the row, so nothing of a set shown before stays.</summary>
    public void SetData(ItemSetData set)
    {
        data = set;
        // The aspect is kept only once this set's picture is in; until then the row shows none.
        thumbnail.preserveAspect = false;
        thumbnail.path = set.thumbnail_2x ?? "";
        var t = thumbnail;
        // Not awaited, so binding a long list does not wait for its pictures.
        _ = t.Reload(() => t.SetPreserveAspect());
        itemName.Text = set.name ?? "";
        // Both tags are set each time, on or off, because a reused row may still show the tag of
        // its earlier set.
        sTag.SetActive(set.rarity == GachaRates.Super);
        rTag.SetActive(set.rarity == GachaRates.Rare);
        // Written even while the rates are hidden, so ShowRates needs only to switch the label.
        rate.Text = GachaRates.RateText(set.rate);
        Refresh();
    }

    /// <summary>A row set aside: no set, its picture given back.</summary>
    public void Clear()
    {
        data = null;
        thumbnail.path = "";
        _ = thumbnail.Reload();
    }

    public void Refresh()
    {
        if (data == null) return;
        var owned = data.ownCount > 0;
        // The count and the got tag appear from the first owned copy on; at 0 both are hidden.
        ownBox.SetActive(owned);
        getTag.SetActive(owned);
        ownCount.Text = data.ownCount.ToString(CultureInfo.InvariantCulture);
    }
}
