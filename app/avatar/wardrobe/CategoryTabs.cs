/*
 * Builds and drives the wardrobe's category tabs, the ring of sub-category icons round each, and a
 * separate plain strip of sub-category text tabs. CategoryTabs.Build copies a sample tab for each
 * shown category, and each copy fills its own ring through SubCategoryGroup. A tap runs upward:
 * the tab opens or closes its ring and raises OnSelect, then the strip lights it and raises
 * onChagneCategory. Icons in a ring report to their SubCategoryGroup in the same way.
 * SubCategoryTabs follows this pattern too, but can be refilled, since Reload clears the old tabs
 * first.
 */
using System.Collections;
using System.Reflection;

namespace Lumvex.App.Avatar.Wardrobe;

/// <summary>
/// The wardrobe's strip of category tabs, each the centre of a ring of its sub-category icons. Built once; the
/// start tab is chosen a frame later without a change event (the screen shows its first list itself).
/// </summary>
public class CategoryTabs : Component
{
    [Wired] public GameObject content = null!;
    [Wired] public CategoryTab tabSample = null!;
    [NonCloned] public CategoryTab? _activeTab;
    public event Action<CategoryData>? onChagneCategory;
    [NonCloned] public readonly List<CategoryTab> tabs = new();

    public CategoryTab? activeTab
    {
        get => _activeTab;
        set
        {
            // The old tab may have been destroyed since it was chosen, so it is touched only while
            // alive. Setting the same tab again darkens and relights it, which leaves it lit.
            if (_activeTab != null && _activeTab.IsAlive) _activeTab.selected = false;
            _activeTab = value;
            if (value != null) value.selected = true;
        }
    }

    public void Build(int startCategory)
    {
        CategoryTab? start = null;
        foreach (var data in CategoryManager.manager.GetCategories("inventory"))
        {
            // A category with display 0 gets no tab; if it is the start category, start stays null
            // and no tab is chosen.
            if (data.display == 0) continue;
            var go = GameObject.Instantiate(tabSample.GameObject, content);
            go.Name = NodeName(data.id);
            var tab = go.GetComponent<CategoryTab>()!;
            tab.data = data;
            tab.selected = false;
            go.Rect.LocalScale = System.Numerics.Vector3.One;
            go.SetActive(true);
            // Needs the data set above, as the ring is filled from the category's id.
            tab.ReloadSubMenu();
            FitRing(tab, CategoryManager.manager.GetSubCategories(data.id).Length);
            tab.OnSelect += OnSelectTab;
            tabs.Add(tab);
            if (data.id == startCategory) start = tab;
        }
        StartTask(SelectLater(start));
    }

    IEnumerator SelectLater(CategoryTab? start)
    {
        yield return null;
        if (start == null || !start.IsAlive) yield break;
        activeTab = start;
        // Opens the ring only; going through the tab's OnClick instead would raise OnSelect and
        // with it the change event.
        start.SetSelect();
    }

    public void OnSelectTab(CategoryTab tab)
    {
        // Lit before the event goes out, so a listener that reads activeTab finds the new tab. A
        // second tap on the active tab raises the event again, as old and new are not compared.
        activeTab = tab;
        if (tab.data != null) onChagneCategory?.Invoke(tab.data);
    }

    /// <summary>Grows an open tab just enough for its ring: the icons sit on a half circle 45° apart.</summary>
    static void FitRing(CategoryTab tab, int icons)
    {
        var menu = tab.radialMenu;
        if (menu == null) return;
        // The outermost icons stand at half the ring's whole angle from its middle, capped at 90°
        // where the half circle ends. At 45° steps, three icons give 45 * 2 / 2 = 45°, five or
        // more give 90°, and none or one gives 0.
        var spread = MathF.Min(90, RadialMenu.Offset * Math.Max(0, icons - 1) / 2) * MathF.PI / 180;
        // The sine turns that angle into the height of the outermost icon's centre above the
        // ring's centre, and 44 is added beyond it. With one icon the reach is 44 and the height 2
        // * 44 + 24 = 112, so a collapsed height of 126 wins.
        var reach = RadialMenu.Radius * MathF.Sin(spread) + 44;
        menu.expandHeight = MathF.Max(menu.collapsedHeight, 2 * reach + 24);
    }

    /// <summary>
    /// Read once from the constants of Category by reflection. Grouping by value keeps ToDictionary
    /// from throwing when two constants share a number; just one of their names is then used.
    /// </summary>
    static readonly IReadOnlyDictionary<int, string> Names = typeof(Category)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(int))
        .GroupBy(f => (int)f.GetRawConstantValue()!)
        .ToDictionary(g => g.Key, g => g.First().Name);

    /// <summary>The node name of a category's tab: its name in <see cref="Category"/>, else its digits.</summary>
    public static string NodeName(int id) => Names.TryGetValue(id, out var n) ? n : id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One category tab: lit when chosen; its tap opens or closes its ring and chooses the category.</summary>
public class CategoryTab : Component
{
    public const string WearingKey = "wardrobe.wearing";

    [NonCloned] public CategoryData? _data;
    [Wired] public ToggleImage image = null!;
    [Wired] public ToggleText text = null!;
    [Wired] public ToggleImage icon = null!;
    [field: NonCloned] public event Action<CategoryTab>? OnSelect;

    public RadialMenu? radialMenu => GetComponent<RadialMenu>();
    public SubCategoryGroup? group => GetComponent<SubCategoryGroup>();

    public CategoryData? data
    {
        get => _data;
        set
        {
            // A null value is stored but changes nothing on screen: the label is skipped and
            // SetIcon returns early.
            _data = value;
            if (value != null)
            {
                // The worn-sets tab has no name key of its own in the category tree.
                text.on = text.off = value.id == 0 ? WearingKey : value.key ?? "";
                // Writes the present state back through the property, so that the new text is
                // applied while lit or unlit stays as it was.
                text.isOn = text._isOn;
            }
            SetIcon();
        }
    }

    public bool selected
    {
        set
        {
            image.isOn = value;
            text.isOn = value;
            icon.isOn = value;
        }
    }

    public void SetIcon()
    {
        if (_data == null) return;
        // An icon value of "hat" loads "Icon/hat_off" and "Icon/hat_on"; a toggle that lacks one
        // of the two images skips that one.
        if (icon.off != null) icon.off.Sprite = CategoryIcons.Load("Icon/" + _data.icon + "_off");
        if (icon.on != null) icon.on.Sprite = CategoryIcons.Load("Icon/" + _data.icon + "_on");
    }

    public void ReloadSubMenu()
    {
        if (_data != null) group?.Reload(_data.id);
    }

    public void OnClick()
    {
        radialMenu?.OnClickCenter();
        OnSelect?.Invoke(this);
    }

    public void SetSelect() => radialMenu?.OnClickCenter();
}

/// <summary>The ring of one category's sub-category icons.</summary>
public class SubCategoryGroup : Component
{
    [Wired] public GameObject content = null!;
    [Wired] public SubCategoryMenu menuSample = null!;
    [field: NonCloned] public event Action<SubCategoryData>? onChagneCategory;

    /// <summary>
    /// Appends one icon per sub-category and clears nothing, so a second call on the same ring
    /// would add to the icons already there.
    /// </summary>
    public void Reload(int categoryId)
    {
        foreach (var sub in CategoryManager.manager.GetSubCategories(categoryId))
        {
            var go = GameObject.Instantiate(menuSample.GameObject, content);
            go.Name = sub.no.ToString(CultureInfo.InvariantCulture);
            var menu = go.GetComponent<SubCategoryMenu>()!;
            menu._data = sub;
            menu.SetIcon();
            go.Rect.LocalScale = System.Numerics.Vector3.One;
            go.SetActive(true);
            menu.OnSelect += OnSelectMenu;
        }
        // Laid out after the loop, when the ring holds its full set of icons.
        content.GetComponent<RadialLayout>()?.UpdateItems();
    }

    public void OnSelectMenu(SubCategoryData data) => onChagneCategory?.Invoke(data);
}

/// <summary>One icon of a ring; its tap chooses its sub-category.</summary>
public class SubCategoryMenu : Component
{
    [NonCloned] public SubCategoryData? _data;
    [Wired] public Image image = null!;
    [NonCloned] public Action<SubCategoryData>? OnSelect;

    public SubCategoryData? data
    {
        get => _data;
        set
        {
            _data = value;
            SetIcon();
        }
    }

    public void SetIcon()
    {
        if (_data != null) image.Sprite = CategoryIcons.Load("Icon/" + _data.icon);
    }

    public void OnClick()
    {
        if (_data != null) OnSelect?.Invoke(_data);
    }
}

/// <summary>A plain strip of sub-category text tabs: filled for one category, the first tab chosen at once.</summary>
public class SubCategoryTabs : Component
{
    public const float TabHeight = 64;

    [Wired] public GameObject content = null!;
    [Wired] public SubCategoryTab tabSample = null!;
    [NonCloned] public SubCategoryTab? _activeTab;
    public event Action<SubCategoryData>? onChagneCategory;

    public SubCategoryTab? activeTab
    {
        get => _activeTab;
        set
        {
            if (_activeTab != null && _activeTab.IsAlive) _activeTab.selected = false;
            _activeTab = value;
            if (value != null) value.selected = true;
        }
    }

    /// <summary>
    /// Choosing the first tab raises onChagneCategory before Reload returns, so a listener must be
    /// attached beforehand to hear it. A category without sub-categories leaves the strip empty,
    /// with no active tab and no event.
    /// </summary>
    public void Reload(int categoryId)
    {
        Clear();
        SubCategoryTab? first = null;
        foreach (var sub in CategoryManager.manager.GetSubCategories(categoryId))
        {
            var go = GameObject.Instantiate(tabSample.GameObject, content);
            go.Name = sub.no.ToString(CultureInfo.InvariantCulture);
            var tab = go.GetComponent<SubCategoryTab>()!;
            tab.data = sub;
            tab.selected = false;
            go.Rect.LocalScale = System.Numerics.Vector3.One;
            go.SetActive(true);
            tab.OnSelect += OnSelectTab;
            first ??= tab;
        }
        if (first != null) OnSelectTab(first);
    }

    /// <summary>Destroys every shown tab; the hidden sample stays.</summary>
    public void Clear()
    {
        // Cleared through the field, since the property would first darken a tab that is about to
        // be destroyed.
        _activeTab = null;
        // Walks a copy of the child list, as destroying a child may change the list itself. The
        // sample is told apart only by being inactive.
        foreach (var child in content.Children.ToArray())
            if (child.ActiveSelf) GameObject.Destroy(child);
    }

    public void OnSelectTab(SubCategoryTab tab)
    {
        activeTab = tab;
        if (tab.data != null) onChagneCategory?.Invoke(tab.data);
    }

    /// <summary>The strip: a row of pill tabs, lit while chosen, made from a hidden sample inside the row.</summary>
    public static SubCategoryTabs BuildStrip(GameObject parent, string name, float width)
    {
        var go = Look.Node(parent, name, Anchor.TopLeft, Vector2.Zero, new Vector2(width, TabHeight));
        var row = Look.Fill(go, "Content");
        row.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = Look.Gap / 2;
            h.ChildAlignment = TextAnchor.MiddleLeft;
            h.ChildControlWidth = h.ChildControlHeight = false;
            h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        });

        var sample = Look.Node(row, "Tab", Anchor.Centre, Vector2.Zero, new Vector2(150, TabHeight));
        var off = Look.Box(sample, Look.SurfaceTint, TabHeight / 2, touches: true);
        var onGo = Look.Fill(sample, "On");
        var on = Look.Box(onGo, Look.Accent.WithAlpha(0.18f), TabHeight / 2);
        onGo.SetActive(false);
        var label = Look.Label(Look.Fill(sample, "Label"), "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var text = sample.AddComponent<ToggleText>(t => { t.text = label; t.offColor = Look.TextSecondary; t.onColor = Look.Accent; });
        var image = sample.AddComponent<ToggleImage>(t => { t.off = off; t.on = on; });
        var tab = sample.AddComponent<SubCategoryTab>(t => { t.image = image; t.text = text; });
        // A method of the tab, not a closure: each copy's button calls its own tab.
        Look.Tappable(sample, () => { }).Clicked += tab.OnClick;
        // Being inactive keeps the sample out of sight in the row and also marks it as the one
        // child Clear must spare.
        sample.SetActive(false);
        return go.AddComponent<SubCategoryTabs>(s => { s.content = row; s.tabSample = tab; });
    }
}

/// <summary>One text tab of the strip: its label is the sub-category's name, lit while chosen.</summary>
public class SubCategoryTab : Component
{
    [NonCloned] public SubCategoryData? _data;
    [Wired] public ToggleImage image = null!;
    [Wired] public ToggleText text = null!;
    [field: NonCloned] public event Action<SubCategoryTab>? OnSelect;

    public SubCategoryData? data
    {
        get => _data;
        set
        {
            _data = value;
            if (value == null) return;
            text.on = text.off = value.key ?? "";
            text.isOn = text._isOn;
        }
    }

    public bool selected
    {
        set
        {
            image.isOn = value;
            text.isOn = value;
        }
    }

    public void OnClick() => OnSelect?.Invoke(this);
}
