/*
 * Runs the market screen and its item set panel. MarketActivity reads its arguments, turns on one
 * of two panels through isGacha, and passes refreshes and finger movement to the one on show. It
 * listens to fingers only between OnForeground and OnBackground or its destruction. PanelItemset
 * holds the chosen sort, category and sub-category; a change to any of them ends in Reload, which
 * fetches the list anew through GetSalesItemList.
 */
using Lumvex.Engine.Input;

namespace Lumvex.App.Economy;

/// <summary>The market: the item set panel and the gacha panel, switched by fading the screen.</summary>
public sealed partial class MarketActivity : Activity
{
    public static readonly ScreenKey<MarketArgs> Key = ScreenKeys.Market;
    /// <summary>
    /// SwitchTime is used twice in a change of panel, once out and once in, so the whole change
    /// takes 0.4.
    /// </summary>
    public const float FadeTime = 0.3f, SwitchTime = 0.2f;

    [NonCloned] bool _isGacha;
    [Wired] public PanelItemset panelItemset = null!;
    [Wired] public PanelGacha panelGacha = null!;
    [NonCloned] readonly FingerEvents fingers = new();

    protected override void Awake() => name = "Market";

    /// <summary>
    /// Both panels must be wired before this is set. Turning a panel on runs its OnEnable, so a set
    /// does more than store the flag.
    /// </summary>
    public bool isGacha
    {
        get => _isGacha;
        set
        {
            _isGacha = value;
            panelItemset.GameObject.SetActive(!value);
            panelGacha.GameObject.SetActive(value);
        }
    }

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        var args = Key.Args(this);
        var filter = args.Filter;
        // The panels get the filter before isGacha turns one of them on, so it is already there
        // when the panel's OnEnable runs.
        panelGacha.OnSetBundle(filter);
        panelItemset.OnSetBundle(filter);
        isGacha = args.Gacha;
    }

    public override void OnForeground()
    {
        base.OnForeground();
        fingers.Take(Engine, OnFingerSwipe, OnFingerUpdate);
    }

    public override void OnBackground(Activity? next)
    {
        base.OnBackground(next);
        fingers.Release();
    }

    /// <summary>
    /// Covers a screen destroyed while still in front. After a normal OnBackground this is a second
    /// release, so Release has to bear being called twice.
    /// </summary>
    protected override void OnDestroy() => fingers.Release();

    // In place at once, no slide.
    public override void SetShow(Action? callback) => FadeInPlace(FadeTime, callback);

    public override void SetHide(Action? callback) => FadeAway(FadeTime, callback);

    public override void Refresh()
    {
        if (isGacha) panelGacha.Refresh();
        else panelItemset.Refresh();
    }

    public void OnClickClose() => ActivityManager.Pop(Engine);

    public void OnChangeGacha(bool on)
    {
        if (on) Switch(true);
    }

    public void OnChangeItemset(bool on)
    {
        if (on) Switch(false);
    }

    /// <summary>
    /// The panels change places in the callback, once the fade-out is done, so the change is not
    /// seen. The screen may be destroyed meanwhile, hence the check before its panels are touched.
    /// </summary>
    void Switch(bool gacha) => Fader.FadeOut(Engine, SwitchTime, () =>
    {
        if (!IsAlive) return;
        isGacha = gacha;
        Fader.FadeIn(Engine, SwitchTime);
    });

    /// <summary>A finger's swipe and last-frame deltas (y up), to the visible panel.</summary>
    public void OnSwipe(Vector2 swipe, Vector2 frame, bool overUi)
    {
        if (isGacha) panelGacha.OnSwipe(swipe, frame, overUi);
        else panelItemset.OnSwipe(swipe, frame, overUi);
    }

    void OnFingerUpdate(Finger f)
    {
        if (!f.Down) OnSwipe(f.SwipeScreenDelta, f.ScreenDelta, OverUi(f));
    }

    void OnFingerSwipe(SwipeGesture s) => OnSwipe(s.ScreenDelta, s.Finger.ScreenDelta, OverUi(s.Finger));

    // A finger that started on a control is the control's; the lists and the backdrop let swipes through.
    bool OverUi(Finger f) => FingerStart.OnControl(f, GameObject);
}

/// <summary>The market's item set panel: sorts, the category row, the sub-category strip and the two-column list.</summary>
public sealed class PanelItemset : Component
{
    public const float HeaderMove = 0.3f, HeaderShown = 43, HeaderHidden = -400;

    [Wired] public MarketActivity market = null!;
    [Wired] public SalesItemScrollerController salesItemScrollerController = null!;
    [Wired] public BrickScrollerController brickScrollerController = null!;
    [Wired] public DoubleScrollRect doubleScrollRect = null!;
    [Wired] public LayoutGroup topLayoutGroup = null!;
    [Wired] public Toggle filterHot = null!, filterNew = null!, filterRecommend = null!;
    [Wired] public MarketCategoryFilter categoryFilter = null!;
    [Wired] public MarketSubCategoryFilter subCategoryFilter = null!;
    [NonCloned] public string filter = "recommendation";
    [NonCloned] public CategoryData category = CategoryData.all;
    [NonCloned] public SubCategoryData? subCategory;
    [NonCloned] public bool first = true;
    [NonCloned] public bool transition;


    /// <summary>
    /// Joins the list and both filters to this panel, so all three must be set before Awake runs.
    /// </summary>
    protected override void Awake()
    {
        salesItemScrollerController.OnClickItemEvent = OnClickSalesItem;
        categoryFilter.onChagneCategory += OnChangeMainCategory;
        subCategoryFilter.onChagneCategory += OnChangeSubCategory;
    }

    // The sort of the gacha panel is not this panel's.
    public void OnSetBundle(string? _) { }

    protected override void OnEnable()
    {
        // Only the first showing sets the defaults; coming back from the gacha panel keeps the
        // sort, category and list. The toggle is set without notice so that
        // OnChangeRecommendFilter does not start a load from here.
        if (!first) return;
        first = false;
        filter = "recommendation";
        filterRecommend.SetIsOnWithoutNotify(true);
        categoryFilter.Build();
    }

    public void Reload(string with)
    {
        // Stored first because GetSalesItemList reads the field, not this argument. The scroll
        // jump waits until the page is in the list.
        filter = with;
        var list = salesItemScrollerController;
        list.Init(true, false, GetSalesItemList);
        list.LoadFirst(GetSalesItemList, page =>
        {
            list.AddRange(page);
            doubleScrollRect.Jump();
        });
    }

    /// <summary>The request's category and sub-category: a chosen sub-category sends category 0.</summary>
    public (int Category, int SubCategory) RequestFilter() =>
        subCategory != null ? (0, subCategory.no) : (category.id, 0);

    public void GetSalesItemList(Action<List<SalesItemData>> callback, Action onFailed)
    {
        // Read anew for each request. With category 3 and no sub-category this gives (3, 0); with
        // sub-category 12 chosen it gives (0, 12).
        var (c, s) = RequestFilter();
        new SalesItemListGetter(this, salesItemScrollerController, filter, c, s).Call(callback, onFailed);
    }

    public void OnChangeHotFilter(bool on) { if (on) Reload("hot"); }
    public void OnChangeNewFilter(bool on) { if (on) Reload("new"); }
    public void OnChangeRecommendFilter(bool on) { if (on) Reload("recommendation"); }

    public void OnChangeMainCategory(CategoryData data)
    {
        // Tapping the chosen category again goes back to all. The sub-category is dropped either
        // way, since RequestFilter would otherwise let it override the new category.
        category = data == category ? CategoryData.all : data;
        subCategory = null;
        Reload(filter);
    }

    public void OnChangeSubCategory(SubCategoryData data)
    {
        subCategory = data;
        Reload(filter);
    }

    /// <summary>The sellable list's filter for the placeholder: nothing for "all", else the sub-category or the category.</summary>
    public (int Category, int SubCategory) SellableFilter() =>
        category.id == CategoryData.all.id ? (0, 0) : subCategory != null ? (0, subCategory.no) : (category.id, 0);

    /// <summary>
    /// An empty card opens the dialog of sellable sets, and a real one opens the item's screen.
    /// Push can return null, so the refresh on closing is attached only when there is a screen.
    /// </summary>
    public void OnClickSalesItem(SalesItemData data)
    {
        if (data.isEmpty)
        {
            var (c, s) = SellableFilter();
            DialogSellableList.Show(c, s, Sell, () => ScreenKeys.MyModel.Push());
            return;
        }
        var screen = SalesItemActivity.Key.Push(new() { Content = data });
        if (screen != null) screen.OnClose = _ => Refresh();
    }

    void Sell(ItemSetData set)
    {
        // Run is kept apart because a user without a studio has to make one first, and MakeStudio
        // is given Run to carry on with. The sale may finish after the panel is gone, so the
        // reload checks IsAlive.
        void Run() => new ItemSeller { host = this, item = set }.Call(() => { if (IsAlive) Reload(filter); }, null);
        if (World.Of(Engine).user.hasStudio) Run();
        else PanelGacha.MakeStudio(Engine, Run);
    }

    public void OnClickDrawRequest() => DialogDrawPost.Open();

    public void OnClickGacha() => market.OnChangeGacha(true);

    public void Refresh() => salesItemScrollerController.Refresh();

    /// <summary>
    /// transition goes by reference, so the flag that Move works with stays on this panel from one
    /// call to the next.
    /// </summary>
    public void OnSwipe(Vector2 swipe, Vector2 frame, bool overUi) =>
        MarketHeader.Move(this, topLayoutGroup, ref transition, swipe, frame, overUi, HeaderShown, HeaderHidden, HeaderMove);
}
