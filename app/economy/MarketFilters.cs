/*
 * Builds the market's two filter rows, a tab per category and below them a strip of
 * sub-categories, and reports choices through one event per row. A tap goes from the tab's OnClick
 * through the OnSelect delegate set by its owner to OnSelectTab, which moves the highlight,
 * rebuilds the strip and then raises the category event. The strip handles its entries likewise in
 * OnSelectMenu, but a rebuild clears its choice without raising its event. Both rows clone a
 * sample object per record and destroy the earlier clones first. Subscribe to the category event
 * before calling Build, or its first event is missed.
 */
namespace Lumvex.App.Economy;

/// <summary>The market's category tab row; the first event, with "all", loads the first page.</summary>
public sealed class MarketCategoryFilter : Component
{
    public const string Place = "market";

    [Wired] public GameObject content = null!;
    [Wired] public MarketCategory tabSample = null!;
    /// <summary>
    /// Null while no tab is highlighted; that state stands for CategoryData.all.
    /// </summary>
    [NonCloned] public MarketCategory? _activeTab;
    [Wired] public MarketSubCategoryFilter subCategoryFilter = null!;
    [field: NonCloned] public event Action<CategoryData>? onChagneCategory;
    [NonCloned] public readonly List<MarketCategory> tabs = new();

    /// <summary>The market icon sprites of a category, off then on.</summary>
    public static (string Off, string On) IconPaths(CategoryData c) =>
        (CategoryIcons.Prefix + c.icon_market + "_off", CategoryIcons.Prefix + c.icon_market + "_on");

    /// <summary>
    /// May run again: the old tabs are destroyed and the choice falls back to "all", so a refill
    /// never keeps a highlight from before.
    /// </summary>
    public void Build()
    {
        foreach (var t in tabs)
            if (t.IsAlive) GameObject.Destroy(t.GameObject);
        tabs.Clear();
        _activeTab = null;
        foreach (var c in CategoryManager.manager.GetCategories(Place))
        {
            if (c.display == 0) continue;
            var go = GameObject.Instantiate(tabSample.GameObject, content);
            go.Name = c.id.ToString(CultureInfo.InvariantCulture);
            var tab = go.GetComponent<MarketCategory>()!;
            tab.SetData(c);
            // Puts the clone's highlight and both icons in the off state, whatever state the
            // sample was in.
            tab.selected = false;
            tab.OnSelect = OnSelectTab;
            go.Rect.LocalScale = Vector3.One;
            go.SetActive(true);
            tabs.Add(tab);
        }
        // The strip is rebuilt before the event, so listeners already find it without a chosen
        // entry.
        subCategoryFilter.Rebuild(CategoryData.all.id);
        onChagneCategory?.Invoke(CategoryData.all);
    }

    public void OnSelectTab(MarketCategory tab)
    {
        // A tap on the lit tab turns it off and returns to "all". Tapping A, A, B raises A, then
        // all, then B.
        if (tab == _activeTab)
        {
            tab.selected = false;
            _activeTab = null;
            subCategoryFilter.Rebuild(CategoryData.all.id);
            onChagneCategory?.Invoke(CategoryData.all);
            return;
        }
        if (_activeTab != null) _activeTab.selected = false;
        _activeTab = tab;
        tab.selected = true;
        var data = tab._data ?? CategoryData.all;
        subCategoryFilter.Rebuild(data.id);
        onChagneCategory?.Invoke(data);
    }
}

/// <summary>One category tab: its highlight and two-state icon.</summary>
public sealed class MarketCategory : Component
{
    [Wired] public RectTransform _rt = null!;
    [NonCloned] public CategoryData? _data;
    [Wired] public Image image = null!;
    [Wired] public Image iconOff = null!, iconOn = null!;
    [Wired] public Label caption = null!;
    [NonCloned] public Action<MarketCategory>? OnSelect;

    /// <summary>
    /// Loads both icon sprites up front, so a change of selection only switches objects on and off.
    /// </summary>
    public void SetData(CategoryData c)
    {
        _data = c;
        var (off, on) = MarketCategoryFilter.IconPaths(c);
        iconOff.Sprite = CategoryIcons.Load(off);
        iconOn.Sprite = CategoryIcons.Load(on);
        caption.Text = c.name;
    }

    /// <summary>
    /// Write-only: the tab does not remember its state, the owner's _activeTab does.
    /// </summary>
    public bool selected
    {
        set
        {
            image.Enabled = value;
            iconOff.GameObject.SetActive(!value);
            iconOn.GameObject.SetActive(value);
        }
    }

    public void OnClick() => OnSelect?.Invoke(this);
}

/// <summary>The strip of one category's sub-categories; an entry stays on until another is tapped.</summary>
public sealed class MarketSubCategoryFilter : Component
{
    /// <summary>
    /// ArrowStep is a share of the normalized scroll range 0 to 1, not a width.
    /// </summary>
    public const float ArrowStep = 0.2f, ArrowTime = 0.2f;

    [Wired] public GameObject bg = null!;
    [Wired] public GameObject content = null!;
    [Wired] public MarketSubCategory menuSample = null!;
    [Wired] public ScrollRect scrollRect = null!;
    [field: NonCloned] public event Action<SubCategoryData>? onChagneCategory;
    [NonCloned] public MarketSubCategory? activeCategory;
    [NonCloned] public readonly List<MarketSubCategory> entries = new();

    /// <summary>
    /// The background is a separate object, so it has to be shown and hidden along with the strip.
    /// </summary>
    protected override void OnEnable() => bg.SetActive(true);
    protected override void OnDisable() => bg.SetActive(false);

    /// <summary>
    /// Drops the old entries and their choice without an event; a listener that needs to know of
    /// the reset has to take it from the category event.
    /// </summary>
    public void Rebuild(int categoryId)
    {
        foreach (var e in entries)
            if (e.IsAlive) GameObject.Destroy(e.GameObject);
        entries.Clear();
        activeCategory = null;
        var subs = CategoryManager.manager.GetSubCategories(categoryId);
        // With no sub-categories the strip switches itself off, and OnDisable then takes the
        // background with it.
        GameObject.SetActive(subs.Length > 0);
        foreach (var sub in subs)
        {
            var go = GameObject.Instantiate(menuSample.GameObject, content);
            go.Name = sub.no.ToString(CultureInfo.InvariantCulture);
            var entry = go.GetComponent<MarketSubCategory>()!;
            entry.SetData(sub);
            entry.isOn = false;
            entry.OnSelect = OnSelectMenu;
            go.Rect.LocalScale = Vector3.One;
            go.SetActive(true);
            entries.Add(entry);
        }
        scrollRect.HorizontalNormalizedPosition = 0;
    }

    public void OnSelectMenu(MarketSubCategory entry)
    {
        // A second tap on the lit entry does nothing, unlike a category tab, which toggles.
        if (entry == activeCategory) return;
        if (activeCategory != null) activeCategory.isOn = false;
        activeCategory = entry;
        entry.isOn = true;
        if (entry._data != null) onChagneCategory?.Invoke(entry._data);
    }

    /// <summary>Where an arrow moves the strip from <paramref name="at"/>; null when it does not move.</summary>
    public static float? ArrowTarget(float at, bool left) =>
        left ? at >= 0 ? at - ArrowStep : null : at < 1 ? at + ArrowStep : null;

    public void OnClickLeft() => Arrow(true);
    public void OnClickRight() => Arrow(false);

    void Arrow(bool left)
    {
        var s = scrollRect;
        // From 0.9 a right tap aims at 1.1 and the closing callback clamps it to 1; at 1 the
        // target is null and nothing moves. From 0 a left tap aims at -0.2 and comes back to 0.
        if (ArrowTarget(s.HorizontalNormalizedPosition, left) is not { } to) return;
        // Past the start it springs back: the move ends at the clamped end.
        Motion.To(s, "strip", () => s.HorizontalNormalizedPosition, v => s.HorizontalNormalizedPosition = v, to, ArrowTime, MotionEase.Default,
            () => { if (s.IsAlive) s.HorizontalNormalizedPosition = Math.Clamp(s.HorizontalNormalizedPosition, 0, 1); });
    }
}

/// <summary>One sub-category entry of the strip: its icon and a ring while on.</summary>
public sealed class MarketSubCategory : Component
{
    [Wired] public RectTransform _rt = null!;
    [NonCloned] public SubCategoryData? _data;
    [Wired] public GameObject ring = null!;
    [Wired] public Image image = null!;
    [Wired] public Label caption = null!;
    [NonCloned] public Action<MarketSubCategory>? OnSelect;
    [NonCloned] bool on;

    public void SetData(SubCategoryData sub)
    {
        _data = sub;
        image.Sprite = CategoryIcons.Load(CategoryIcons.Prefix + sub.icon);
        caption.Text = sub.name;
    }

    /// <summary>
    /// Keeps the flag and the ring in step; set this property, not the field, or the ring shows the
    /// old state.
    /// </summary>
    public bool isOn
    {
        get => on;
        set
        {
            on = value;
            ring.SetActive(value);
        }
    }

    public void OnClick() => OnSelect?.Invoke(this);
}
