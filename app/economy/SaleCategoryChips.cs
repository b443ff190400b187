namespace Lumvex.App.Economy;

/// <summary>
/// The on-sale panel's category filter: a row of category chips ("All" first) and, while a category is
/// chosen, a row of its sub-categories. The category tree arrives after sign-in, so the chips are made when
/// the panel first shows, and remade after each choice to show it.
/// </summary>
public sealed class SaleCategoryChips : Component
{
    public const float RowHeight = 64, ChipHeight = 52;

    [Wired] public PanelOnSale panel = null!;
    [Wired] public GameObject mainRow = null!, subRow = null!;
    [Wired] public GameObject subRowRoot = null!;
    /// <summary>What sits under the rows; it moves up while the sub-category row is hidden.</summary>
    [Wired] public GameObject below = null!;

    /// <summary>The chips as made, for the tests: the category or sub-category each stands for.</summary>
    [NonCloned] public readonly List<(object Data, Button Chip)> chips = new();

    IEnumerable<CategoryData> Categories() =>
        CategoryManager.Of(Engine).GetCategories("market").Where(c => c.display != 0);

    public void Redraw()
    {
        chips.Clear();
        Clear(mainRow);
        Clear(subRow);
        var p = panel;
        var chosen = p.category == null || p.category == CategoryData.all ? null : p.category;
        Chip(mainRow, CategoryData.all, StringManager.Of(Engine).Get("StudioView.023"), chosen == null, () => p.OnChangeMainCategory(CategoryData.all));
        foreach (var c in Categories())
        {
            var data = c;
            Chip(mainRow, data, data.name, chosen == data, () => p.OnChangeMainCategory(data));
        }
        var subs = chosen == null ? [] : CategoryManager.Of(Engine).GetSubCategories(chosen.id);
        subRowRoot.SetActive(subs.Length > 0);
        Look.MoveEdges(below, top: RowHeight * (subs.Length > 0 ? 2 : 1));
        foreach (var s in subs)
        {
            var data = s;
            Chip(subRow, data, data.name, p.subCategory == data, () => p.OnChangeSubCategory(data));
        }
    }

    static void Clear(GameObject row)
    {
        foreach (var child in row.Children.ToList()) GameObject.Destroy(child);
    }

    void Chip(GameObject row, object data, string text, bool on, Action tap)
    {
        var go = Look.Node(row, "Chip", Anchor.Centre, Vector2.Zero, new Vector2(0, ChipHeight));
        var box = Look.Box(go, on ? Look.Accent : Look.Surface, ChipHeight / 2, touches: true);
        go.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Padding = new Padding(24, 24, 0, 0);
            h.ChildAlignment = TextAnchor.MiddleCenter;
            h.ChildControlWidth = true;
            h.ChildControlHeight = true;
            h.ChildForceExpandWidth = false;
        });
        var label = Look.Label(new GameObject("Text", go), text, Look.CaptionSize, on ? Color.White : Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        label.RaycastTarget = false;
        var button = Look.Tappable(go, tap);
        button.TargetGraphic = box;
        chips.Add((data, button));
    }

    /// <summary>One scrolling row of chips under <paramref name="parent"/> at <paramref name="top"/>; returns the row's content.</summary>
    public static GameObject Row(GameObject parent, string name, float top, out GameObject root)
    {
        root = Look.Node(parent, name, Anchor.StretchTop, new Vector2(0, -top), new Vector2(0, RowHeight));
        var scroll = Controls.ScrollView(root, vertical: false, name: "Scroll");
        Look.Stretch(scroll.GameObject);
        var content = scroll.Content!.GameObject;
        content.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 12;
            h.Padding = new Padding(Look.Margin, Look.Margin, 6, 6);
            h.ChildAlignment = TextAnchor.MiddleLeft;
            h.ChildControlWidth = true;
            h.ChildControlHeight = true;
            h.ChildForceExpandWidth = false;
            h.ChildForceExpandHeight = true;
        });
        content.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        return content;
    }
}
