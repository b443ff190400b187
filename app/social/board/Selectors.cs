namespace Lumvex.App.Social.Board;

/// <summary>
/// A selector that rises from below the canvas instead of sliding in from the side, and on its way down tells its
/// opener first (which reads the selector's bundle), then the screen stack.
/// </summary>
public abstract class SelectorSheet : Activity
{
    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetAnchoredPosition(Vector2.Zero);
        rectTransform.SetSizeDelta(canvas);
        rectTransform.MoveAnchored(new Vector2(0, canvas.Y), SlideTime, MotionEase.InCubic, callback);
    }

    public override void SetHide(Action? callback) =>
        rectTransform.MoveAnchored(Vector2.Zero, SlideTime, MotionEase.InCubic, () =>
        {
            OnClose?.Invoke(this);
            callback?.Invoke();
        });

    /// <summary>A root the size of the canvas whose top sits at the canvas' bottom, dimmed, with a sheet of
    /// <paramref name="height"/> along its bottom; a tap on the dim closes like the close button.</summary>
    protected static (GameObject Root, GameObject Sheet) Build(string screenName, float height, string titleKey, Func<Action> close)
    {
        var root = new GameObject(screenName);
        Anchor.Of(Vector2.Zero, Vector2.Zero, new Vector2(0, 1)).Place(root.Rect, Vector2.Zero, ShellHooks.CanvasSizeOf(root.Engine));
        var cover = Look.Fill(root, "Cover");
        Look.Box(cover, Look.Cover, touches: true);
        Look.Tappable(cover, () => close()());
        var sheet = Look.Node(root, "Sheet", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, height + Look.CardRadius));
        Look.Card(sheet);
        var handle = Look.Node(sheet, "Handle", Anchor.Top, new Vector2(0, -16), new Vector2(72, 8));
        Look.Box(handle, Look.Divider, 4);
        Look.Label(Look.Node(sheet, "Title", Anchor.StretchTop, new Vector2(0, -36), new Vector2(-2 * Look.Margin - 176, 56)),
            Look.T(sheet, titleKey), Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false)
            .GameObject.AddComponent<TextSetter>(t => t.key = titleKey);
        var x = Look.IconButton(sheet, "Close", Icon.Close, Look.TextSecondary, () => close()());
        Look.Place(x.GameObject, Anchor.TopRight, new Vector2(-16, -20), x.Rect.SizeDelta);
        return (root, sheet);
    }

    protected const float RowsTop = 112, RowHeight = 96;

    /// <summary>A full-width row on the sheet with a caption and a check mark drawn while its mark is on.</summary>
    protected static (GameObject Row, Label Caption, ToggleImage Mark) Row(GameObject sheet, string name, int index)
    {
        var row = Look.Node(sheet, name, Anchor.StretchTop, new Vector2(0, -RowsTop - index * RowHeight), new Vector2(-2 * Look.Margin, RowHeight - 8));
        Look.Box(row, Look.SurfaceTint, 24, touches: true);
        var caption = Look.Label(Look.Node(row, "Text", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(32, 0), new Vector2(-32 - 80, 0)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var on = Look.Node(row, "Selected", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var onImage = Look.Box(on, Look.Accent.WithAlpha(0.12f), 24);
        Look.IconLabel(Look.Node(on, "Check", Anchor.Right, new Vector2(-24, 0), new Vector2(48, 48)), Icon.Check, 40, Look.Accent);
        on.SetActive(false);
        var mark = row.AddComponent<ToggleImage>(t => t.on = onImage);
        return (row, caption, mark);
    }
}

/// <summary>"Category Selector": the post categories, row i showing category i; a tap chooses and closes.</summary>
public sealed class CategorySelector : SelectorSheet
{
    public static readonly ScreenKey<CategorySelectorArgs> Key = new("Category Selector");
    public const int Rows = 6;

    public PostCategory?[] categories = new PostCategory?[Rows];
    [NonCloned] public PostCategory? selectCategory;

    protected override void Awake()
    {
        displayBack = false;
        displayName = false;
    }

    public override void OnSetBundle()
    {
        var args = Key.Args(this);
        var all = args.IncludeAll;
        var chosen = args.Category;
        categories[0]?.GameObject.SetActive(all);
        for (var i = all ? 0 : 1; i < categories.Length; i++)
        {
            var row = categories[i];
            if (row == null) continue;
            row.category = i;
            row.SetSelect(i == chosen);
            if (i == chosen) selectCategory = row;
        }
    }

    public void OnSelectCategory(int index)
    {
        if (index < 0 || index >= categories.Length || categories[index] == null) return;
        foreach (var c in categories) c?.SetSelect(false);
        selectCategory = categories[index];
        selectCategory!.SetSelect(true);
        OnClickClose();
    }

    /// <summary>Hands back the chosen category; with none chosen the opening bundle stays, so the opener keeps its own.</summary>
    public void OnClickClose()
    {
        if (selectCategory != null) bundle = new CategorySelectorArgs { Category = selectCategory.category }.Bundle;
        ActivityManager.Pop(Engine);
    }

    internal static GameObject BuildTemplate()
    {
        CategorySelector? screen = null;
        var (root, sheet) = Build(Key.Name, RowsTop + Rows * RowHeight + 24, "CategorySelector.001", () => () => screen?.OnClickClose());
        var rows = new PostCategory?[Rows];
        for (var i = 0; i < Rows; i++)
        {
            // Top to bottom: row 0 first.
            var (row, caption, _) = Row(sheet, "Category" + i, i);
            var index = i;
            Look.Tappable(row, () => screen?.OnSelectCategory(index), Look.PressTint);
            rows[i] = row.AddComponent<PostCategory>(c => c.text = caption);
        }
        screen = root.AddComponent<CategorySelector>(s => s.categories = rows);
        return root;
    }
}

/// <summary>"PublicSetting Selector": who may see a post, all users or followers; the close button hands it back.</summary>
public sealed class PublicSettingSelector : SelectorSheet
{
    public static readonly ScreenKey<ScopeArgs> Key = new("PublicSetting Selector");

    public Toggle?[] toggles = new Toggle?[2];
    [NonCloned] public PostScope selectScope;

    protected override void Awake()
    {
        displayBack = false;
        displayName = false;
    }

    public override void OnSetBundle()
    {
        selectScope = Key.Args(this).Scope;
        if (selectScope == PostScope.Following) toggles[1]?.IsOn = true;
        else if (selectScope == PostScope.All) toggles[0]?.IsOn = true;
    }

    public void OnChangeAllUser(bool isOn)
    {
        if (isOn) selectScope = PostScope.All;
    }

    public void OnChangeFollowing(bool isOn)
    {
        if (isOn) selectScope = PostScope.Following;
    }

    public void OnClickClose()
    {
        bundle = new ScopeArgs { Scope = selectScope }.Bundle;
        ActivityManager.Pop(Engine);
    }

    internal static GameObject BuildTemplate()
    {
        PublicSettingSelector? screen = null;
        var (root, sheet) = Build(Key.Name, RowsTop + 2 * RowHeight + 24 + Look.ButtonHeight + 24, "PublicSettingSelector.001", () => () => screen?.OnClickClose());
        var group = sheet.AddComponent<ToggleGroup>();
        var toggles = new Toggle?[2];
        string[] labels = [PostScopeLabels.Write(0)!, PostScopeLabels.Write(1)!];
        for (var i = 0; i < 2; i++)
        {
            var (row, caption, mark) = Row(sheet, i == 0 ? "AllUsers" : "Following", i);
            caption.Text = labels[i];
            var t = row.AddComponent<Toggle>(x => { x.Transition = SelectionTransition.None; x.Group = group; });
            t.ValueChanged += on => mark.isOn = on;
            toggles[i] = t;
        }
        var done = Look.PillButton(sheet, "Done", Look.T(sheet, "PublicSettingSelector.002"), true, () => screen?.OnClickClose(), "PublicSettingSelector.002");
        Look.Place(done.GameObject, Anchor.Bottom, new Vector2(0, Look.CardRadius + 12), new Vector2(Look.ContentWidth - 2 * Look.Inset, Look.ButtonHeight));
        screen = root.AddComponent<PublicSettingSelector>(s => s.toggles = toggles);
        toggles[0]!.ValueChanged += screen.OnChangeAllUser;
        toggles[1]!.ValueChanged += screen.OnChangeFollowing;
        return root;
    }
}

/// <summary>Whether the row "all" shows ("include_all") and the category chosen, on the way in and back.</summary>
public sealed class CategorySelectorArgs : ScreenArgs
{
    public bool IncludeAll { get => Get<bool>("include_all"); set => Set("include_all", value); }
    public int Category { get => Get<int>("category"); set => Set("category", value); }
}

/// <summary>"scope": who may see the post, on the way in and back.</summary>
public sealed class ScopeArgs : ScreenArgs
{
    public PostScope Scope { get => Get<PostScope>("scope"); set => Set("scope", value); }
}
