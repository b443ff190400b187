/*
 * Builds the gallery's widget page and holds the layout helpers its sibling pages use. Register
 * ties scene names to build functions, and PageFor picks one of those names from the command line.
 * Build then passes a running top offset down the page: each fixed-height card places itself at
 * that offset and returns the next one, and the list card fills the rest of the first screen. The
 * list asks GalleryRows for its cells, which fills a GalleryRow by index, while AutoScroll drives
 * the same list from its own Update. CanvasMeasure meanwhile copies the canvas size into
 * App.canvasSize every frame.
 */
using Lumvex.Engine.Input;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Demos.Gallery;

/// <summary>
/// Every widget of the toolkit on one screen, with Latin, Korean and Japanese text, a recycled list of 1,000 rows
/// that scrolls by itself and a few running tweens: a screenshot of it shows the toolkit at a glance.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";
    /// <summary>
    /// Shared by the caption, the list's cell count and AutoScroll's last target, so changing it
    /// here keeps the three in step.
    /// </summary>
    public const int RowCount = 1000;

    /// <summary>
    /// Must run before a scene is loaded by one of these names. Nothing is built yet: the lambda
    /// calls Build when the scene loads.
    /// </summary>
    public static void Register(Engine.Engine engine)
    {
        engine.Scenes.Register(Name, _ => Build(engine));
        TouchPage.Register(engine);
        BrandsPage.Register(engine);
        PartsPage.Register(engine);
    }

    /// <summary>The page the options ask for: "--gallery touch" opens the touch page, "brands" the brand and shop lists, "parts" the feature parts no screen places, else the widgets.</summary>
    public static string PageFor(IReadOnlyList<string> args)
    {
        // IndexOf gives -1 when the option is absent, and the first occurrence wins when it is
        // repeated.
        var i = args.ToList().IndexOf("--gallery");
        // With "--gallery" as the last argument there is no value to read, so page stays empty and
        // the switch falls through to the widgets instead of indexing past the end. An unknown or
        // differently cased word ends there too.
        var page = i >= 0 && i + 1 < args.Count ? args[i + 1] : "";
        return page switch { "touch" => TouchPage.Name, "brands" => BrandsPage.Name, "parts" => PartsPage.Name, _ => Name };
    }

    public static void Build(Engine.Engine engine)
    {
        var ui = UiSystem.For(engine);
        ui.ClearColor = Look.Background;
        var root = Look.CanvasRoot("Gallery Canvas", 0);
        Look.Box(Look.Fill(root, "Background"), Look.Background);

        // Sits on the canvas root because it reads the size of its own Rect, which has to be the
        // canvas's.
        root.AddComponent<CanvasMeasure>();

        var page = Look.Fill(root, "Page");
        // The first screen's cards end at its bottom; the kit's cards wait below them, a scroll away.
        var scroll = Controls.ScrollView(page, vertical: true, name: "Page Scroll");
        Look.Stretch(scroll.GameObject, 0, 0, Look.TitleBarHeight, 0);
        var content = scroll.Content!.GameObject;
        var below = GalleryKitCards.Height;
        // Stretched over the viewport with its bottom edge pushed down by the kit cards' height,
        // so the content is exactly that much taller than one screen. The pivot at the top keeps
        // extra height growing downwards.
        Look.PlaceEdges(content, Anchor.Stretch.WithPivot(0.5f, 1), new Vector2(0, -below), Vector2.Zero);
        // The bar is a child of the page, not of the scroll content, so it stays put while the
        // cards move.
        TitleBar(page);
        // Distance from the content's top to the next card. The three cards are 180, 368 and 280
        // high, so the list card starts at 828 plus four gaps.
        var y = Look.Gap;
        y = ButtonsCard(content, y);
        y = ChoicesCard(content, y);
        y = InputsCard(content, y);
        // The bottom inset skips the kit cards' share of the content, so the list card ends one
        // margin above the bottom of the first screen.
        ListCard(content, y, below + Look.Margin);
        GalleryKitCards.Build(content, scroll);
    }

    /// <summary>A card across the page, its top <paramref name="top"/> below the page's top; returns the card.</summary>
    internal static GameObject Card(GameObject page, float top, float height, string caption)
    {
        var card = Look.Card(new GameObject(caption, page)).GameObject;
        // The two vectors are the lower left and upper right corners, with y growing upwards,
        // hence the minus signs. With top 100 and height 180 the card runs from -100 down to -280.
        Look.PlaceEdges(card, Anchor.StretchTop, new Vector2(Look.Margin, -top - height), new Vector2(-Look.Margin, -top));
        var title = Look.RoleLabel(card, caption, TextStyle.Caption, Look.TextSecondary, "Caption");
        TopRow(title.GameObject, Look.Inset, 32, Look.Inset, Look.Inset);
        title.RaycastTarget = false;
        return card;
    }

    /// <summary>Places a child at <paramref name="left"/> from its parent's left edge and <paramref name="top"/> below its top.</summary>
    internal static void At(GameObject go, float left, float top, float width, float height)
    {
        // Callers measure downwards, so top is negated here and nowhere else in their code.
        Look.Place(go, Anchor.TopLeft, new Vector2(left, -top), new Vector2(width, height));
    }

    /// <summary>A row stretched across the parent inside side insets.</summary>
    /// <summary>A gallery page: its canvas on the page colour, under a title bar with a back arrow to the gallery.</summary>
    internal static GameObject Page(Engine.Engine engine, string canvas, string title, bool divider = false)
    {
        UiSystem.For(engine).ClearColor = Look.Background;
        var root = Look.CanvasRoot(canvas, 0);
        Look.Box(Look.Fill(root, "Background"), Look.Background);
        var page = Look.Fill(root, "Page");
        var bar = PageTitleBar(page, title);
        // The centre pivot puts the 2-unit line astride the bar's bottom edge, one unit above it
        // and one below.
        if (divider) Look.Box(Look.Node(bar, "Divider", Anchor.StretchBottom.WithPivot(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 2)), Look.Divider);
        return page;
    }

    /// <summary>
    /// The bar for the sibling pages: unlike TitleBar, its arrow loads the gallery scene, so that
    /// scene must be registered as well.
    /// </summary>
    static GameObject PageTitleBar(GameObject page, string text)
    {
        var bar = new GameObject("Title Bar", page);
        TopRow(bar, 0, Look.TitleBarHeight, 0, 0);
        bar.AddComponent<Image>().Color = Look.Surface;
        var back = Controls.IconButton(bar, Icon.ArrowBack, "Back");
        Look.Place(back.GameObject, Anchor.Left, new Vector2(Look.Margin - 12, 0), new Vector2(Look.MinTouch, Look.MinTouch));
        back.Clicked += () => page.Engine.Scenes.Load(Name);
        var title = Look.RoleLabel(bar, text, TextStyle.Title, Look.Text, "Title", TextAnchor.MiddleCenter);
        // 120 units are kept clear on both sides, so the centred title stays centred on the page
        // whatever the arrow takes up.
        Look.Stretch(title.GameObject, 120, 120);
        title.RaycastTarget = false;
        title.Wrap = false;
        return bar;
    }

    /// <summary>
    /// Insets are given as positive distances from the parent's edges. Top 24 and height 32 give a
    /// row from y -24 to -56.
    /// </summary>
    internal static void TopRow(GameObject go, float top, float height, float left, float right)
    {
        Look.PlaceEdges(go, Anchor.StretchTop, new Vector2(left, -top - height), new Vector2(-right, -top));
    }

    static void TitleBar(GameObject page)
    {
        var bar = new GameObject("Title Bar", page);
        TopRow(bar, 0, Look.TitleBarHeight, 0, 0);
        var bg = bar.AddComponent<Image>();
        bg.Color = Look.Surface;
        var back = Controls.IconButton(bar, Icon.ArrowBack, "Back");
        Look.Place(back.GameObject, Anchor.Left, new Vector2(Look.Margin - 12, 0), new Vector2(Look.MinTouch, Look.MinTouch));
        // This page is where the other pages' arrows lead, so its own arrow only writes a log
        // line.
        back.Clicked += () => Log.Info("gallery: back");
        var title = Look.RoleLabel(bar, "Gallery · 갤러리 · ギャラリー", TextStyle.Title, Look.Text, "Title", TextAnchor.MiddleCenter);
        Look.Stretch(title.GameObject, 120, 120);
        title.RaycastTarget = false;
        title.Wrap = false;
        // The title has three scripts and may not wrap, so its size is fitted between 24 and 40 to
        // stay on one line.
        title.BestFit = true;
        title.MinSize = 24;
        title.MaxSize = 40;
        var heart = Controls.IconButton(bar, Icon.Favorite, "Heart", Look.Accent);
        Look.Place(heart.GameObject, Anchor.Right, new Vector2(-Look.Margin + 12, 0), new Vector2(Look.MinTouch, Look.MinTouch));
        // A heartbeat: scale up and back for ever.
        heart.Rect.TweenScale(1.2f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        Look.Box(Look.Node(bar, "Divider", Anchor.StretchBottom.WithPivot(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 2)), Look.Divider);
    }

    static float ButtonsCard(GameObject page, float top)
    {
        // Padding, caption, gap, button row, padding: 180 in all. The buttons' top of 68 is the
        // sum of the first three, so change them together.
        const float h = 24 + 32 + 12 + 88 + 24;
        var card = Card(page, top, h, "Buttons · 버튼 · ボタン");
        var save = Controls.Button(card, "Save 저장", true, 190, "Save");
        At(save.GameObject, 24, 68, 190, 88);
        var cancel = Controls.Button(card, "キャンセル", false, 190, "Cancel");
        At(cancel.GameObject, 24 + 190 + 20, 68, 190, 88);
        var off = Controls.Button(card, "Disabled", true, 190, "Disabled");
        At(off.GameObject, 24 + 2 * (190 + 20), 68, 190, 88);
        off.Interactable = false;
        // Captured by the click handler, so the count lasts as long as the button and starts again
        // from zero with each build.
        var taps = 0;
        save.Clicked += () => Log.Info($"gallery: save tapped {++taps}");

        // A small badge that slides along the caption.
        var badge = Look.Pill(Look.Node(card, "Badge", Anchor.TopRight, new Vector2(-24, -22), new Vector2(96, 36)), Look.Secondary);
        badge.RaycastTarget = false;
        var badgeText = Look.RoleLabel(badge.GameObject, "NEW 신상", TextStyle.Badge, Color.White, "Text", TextAnchor.MiddleCenter);
        badgeText.Wrap = false;
        Look.Stretch(badgeText.GameObject);
        // Moves between the starting x of -24 and -140 from the card's right edge, there and back
        // without end.
        badge.Rect.TweenAnchorPosX(-140, 1.2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        return top + h + Look.Gap;
    }

    static float ChoicesCard(GameObject page, float top)
    {
        // Three rows of 88 with gaps of 8 start at 64, 160 and 256; the last ends at 344, and 24
        // of padding makes 368. A changed row height must also be carried into the offsets below.
        const float h = 24 + 32 + 8 + 88 + 8 + 88 + 8 + 88 + 24;
        var card = Card(page, top, h, "Toggles & slider · 토글 · スライダー");

        var sw = Controls.Switch(card, true, "Notifications Switch");
        // The switch is 56 high in a row of 88, so 16 above it centres it beside its label.
        At(sw.GameObject, 24, 64 + 16, 96, 56);
        var swLabel = Look.RoleLabel(card, "알림 Notifications", TextStyle.Body, Look.Text, "Switch Label");
        At(swLabel.GameObject, 136, 64, 200, 88);
        swLabel.RaycastTarget = false;
        swLabel.Wrap = false;
        var check = Controls.Checkbox(card, "同意 Agree", true, 240, "Agree");
        At(check.GameObject, 390, 64, 240, 88);

        var tabsGo = new GameObject("Tabs", card);
        // Wide enough for three tabs of 200; another name in the array needs narrower tabs or a
        // wider strip.
        At(tabsGo, 19, 64 + 96, 600, 88);
        var group = tabsGo.AddComponent<ToggleGroup>();
        var names = new[] { "Home 홈", "検索 Search", "옷장 Closet" };
        for (var i = 0; i < names.Length; i++)
        {
            var tab = Controls.Tab(tabsGo, names[i], group, 200, "Tab " + i);
            At(tab.GameObject, i * 200, 0, 200, 88);
            // Selects the first tab without raising a change event, so building the page does not
            // look like a user's choice.
            tab.SetIsOnWithoutNotify(i == 0);
        }
        Look.Box(Look.Node(tabsGo, "Divider", Anchor.StretchBottom.WithPivot(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 2)), Look.Divider);

        var slider = Controls.Slider(card, 0.3f, 470, "Volume");
        At(slider.GameObject, 12, 64 + 192, 470, 88);
        var value = Look.RoleLabel(card, "", TextStyle.Body, Look.Text, "Volume Value", TextAnchor.MiddleRight);
        At(value.GameObject, 470, 64 + 192, 150, 88);
        value.RaycastTarget = false;
        value.FontWeight = FontWeight.Medium;
        slider.ValueChanged += v => value.Text = $"{MathF.Round(v * 100)}% 음량";
        // Any float through a getter and a setter: the slider sweeps back and forth.
        Tween.To(slider, "value", () => slider.Value, v => slider.Value = v, 0.9f, 2.5f)
            .SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
        // The handler above runs only on a change, so the starting value is written by hand: 0.3
        // becomes 30%.
        value.Text = $"{MathF.Round(slider.Value * 100)}% 음량";
        return top + h + Look.Gap;
    }

    static float InputsCard(GameObject page, float top)
    {
        // Rows start at 64 and 168 (64 + 88 + 16), and the card is 280 high. In the second row 280
        // + 20 + 290 makes the same 590 as the field above.
        const float h = 24 + 32 + 8 + 88 + 16 + 88 + 24;
        var card = Card(page, top, h, "Input · 입력 · 入力");
        var nick = Controls.InputField(card, "닉네임 · ニックネーム · Nickname", false, 638 - 48, name: "Nickname");
        At(nick.GameObject, 24, 64, 638 - 48, 88);
        nick.CharacterLimit = 20;
        var pass = Controls.InputField(card, "Password", false, 280, name: "Password");
        At(pass.GameObject, 24, 64 + 104, 280, 88);
        pass.ContentType = InputContentType.Password;
        pass.Text = "lumvex";
        var comment = Controls.InputField(card, "Comment", false, 290, name: "Comment");
        At(comment.GameObject, 24 + 300, 64 + 104, 290, 88);
        comment.Text = "こんにちは 안녕";
        // Focused as a tap would, so the caret shows.
        comment.CaretBlinkRate = 0;
        comment.ActivateInputField();
        return top + h + Look.Gap;
    }

    /// <summary>A link at the right of the caption row that opens the touch page.</summary>
    static void TouchPageLink(GameObject card)
    {
        var link = Look.RoleLabel(card, "Touch ›", TextStyle.Caption, Look.Secondary, "Touch Link", TextAnchor.MiddleRight);
        link.FontWeight = FontWeight.Medium;
        link.Wrap = false;
        Look.Place(link.GameObject, Anchor.TopRight, new Vector2(-Look.Inset, -8), new Vector2(160, 64));
        // The label itself is the button's target, so it keeps its raycast target on, unlike the
        // captions. No transition means a press leaves its colour alone.
        var button = link.GameObject.AddComponent<Button>(b => { b.TargetGraphic = link; b.Transition = SelectionTransition.None; });
        button.Clicked += () => card.Engine.Scenes.Load(TouchPage.Name);
    }

    static void ListCard(GameObject page, float top, float bottom)
    {
        var card = Look.Card(new GameObject("List · 목록 · リスト", page)).GameObject;
        // Card needs a fixed height; this one is held by its top and bottom insets instead, so its
        // height follows the screen.
        Look.PlaceEdges(card, Anchor.Stretch, new Vector2(Look.Margin, bottom), new Vector2(-Look.Margin, -top));
        var caption = Look.RoleLabel(card, $"List of {RowCount:N0} · 목록 · リスト", TextStyle.Caption, Look.TextSecondary, "Caption");
        TopRow(caption.GameObject, Look.Inset, 32, Look.Inset, Look.Inset);
        caption.RaycastTarget = false;
        TouchPageLink(card);

        var list = Controls.RecycledList(card, ListDirection.Vertical, name: "Rows");
        Look.Stretch(list.GameObject, 8, 8, 64, 12);
        var templates = new GameObject("Templates", card);
        // The inactive parent keeps the template row out of sight, while the list can still make
        // its cells from it.
        templates.SetActive(false);
        var source = new GalleryRows(GalleryRow.Make(templates));
        list.Spacing = 0;
        list.Delegate = source;
        // Comes after the spacing and the delegate are set, because the list gets its cell count,
        // sizes and rows from the delegate.
        list.ReloadData();
        // The list scrolls through its rows by itself.
        var scroller = list.GameObject.AddComponent<AutoScroll>(a => a.List = list);
        scroller.Enabled = true;
    }
}

/// <summary>Keeps the app's canvas size the gallery's canvas's, as the app object does where it runs.</summary>
internal sealed class CanvasMeasure : Component
{
    /// <summary>
    /// Measures at once, so the size is set before the first Update; later calls follow a resized
    /// canvas.
    /// </summary>
    protected override void Awake() => Measure();

    protected override void Update() => Measure();

    void Measure()
    {
        var size = Rect.Size;
        // A canvas not yet laid out can have a zero side. The size is then worked out from the
        // screen, so readers do not get an empty canvas.
        App.canvasSize = size.X > 0 && size.Y > 0 ? size : Canvas.CanvasSizeFor(Engine.ScreenSize);
    }
}

/// <summary>A row of the gallery list: a coloured tile, a title and a count.</summary>
internal sealed class GalleryRow : CellView
{
    public Image? Tile;
    public Label? Title, Count;

    public static GalleryRow Make(GameObject parent)
    {
        var go = Look.Node(parent, "Row", Anchor.Centre, Vector2.Zero, new Vector2(600, Look.MinTouch));
        // A transparent image over the whole row takes the touches, since the tile and both labels
        // have theirs turned off.
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear;
        var tile = new GameObject("Tile", go).AddComponent<Image>();
        Look.Place(tile.GameObject, Anchor.Left, new Vector2(16, 0), new Vector2(60, 60));
        tile.Shape = ImageShape.RoundedRect;
        tile.CornerRadius = 16;
        tile.RaycastTarget = false;
        var title = Look.RoleLabel(go, "", TextStyle.Body, Look.Text, "Title");
        // The left inset is the tile's 16 + 60 plus a gap of 20, and the right one leaves room for
        // the count.
        Look.Stretch(title.GameObject, 96, 130);
        title.Wrap = false;
        title.RaycastTarget = false;
        var count = Look.RoleLabel(go, "", TextStyle.Caption, Look.TextSecondary, "Count", TextAnchor.MiddleRight);
        Look.Stretch(count.GameObject, 460, 16);
        count.Wrap = false;
        count.RaycastTarget = false;
        // From the title's left edge to the row's right inset.
        Look.Box(Look.Node(go, "Divider", Anchor.StretchBottom.WithPivot(0.5f, 0.5f), new Vector2(40, 1), new Vector2(-112, 2)), Look.Divider);
        return go.AddComponent<GalleryRow>(r => { r.Tile = tile; r.Title = title; r.Count = count; });
    }

    static readonly Color[] Pastels =
    {
        Look.Accent, Look.Secondary, Look.Success, Look.Warning, Color.Hex("#8FD3FE"), Color.Hex("#FFC2D6"),
    };

    static readonly string[] Words = { "Outfit 코디", "ワンピース", "Closet 옷장", "リボン Ribbon", "모자 Hat", "スカート" };

    /// <summary>
    /// Sets every part that differs between rows, because a recycled row still shows its previous
    /// index. Index 7 gives the second colour (7 % 6 = 1), "8. ワンピース" and "♥ 259". The index must
    /// not be negative, or the array lookups throw.
    /// </summary>
    public void Show(int index)
    {
        if (Tile != null) Tile.Color = Pastels[index % Pastels.Length];
        if (Title != null) Title.Text = $"{index + 1}. {Words[index % Words.Length]}";
        // 37 shares no factor with 1000, so the thousand rows get a thousand different numbers
        // that look unsorted.
        if (Count != null) Count.Text = $"♥ {(index * 37) % 1000}";
    }
}

internal sealed class GalleryRows : IRecycledListDelegate
{
    readonly GalleryRow template;
    public GalleryRows(GalleryRow template) { this.template = template; }
    public int GetNumberOfCells(RecycledList list) => GalleryScene.RowCount;
    /// <summary>
    /// All rows are equally high; with no spacing, 1,000 rows make 88,000 units of scrolling.
    /// </summary>
    public float GetCellViewSize(RecycledList list, int dataIndex) => 88;

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        // The list hands back a cell for this template, perhaps one used before, so Show must run
        // on every request.
        var row = list.GetCellView(template);
        row.Show(dataIndex);
        return row;
    }
}

/// <summary>Glides the list down through its rows and back up, over and over, until the user touches it.</summary>
internal sealed class AutoScroll : Component
{
    public RecycledList? List;
    [NonCloned] bool downward = true;
    /// <summary>
    /// True from the start of a glide until its completion callback; without it each frame would
    /// start a new one.
    /// </summary>
    [NonCloned] bool busy;

    protected override void Update()
    {
        if (List == null) return;
        // Checked before busy, so a touch can interrupt a glide; the other way round it would be
        // ignored until the end. A pointer held anywhere counts, not only one on the list.
        var input = Engine.FindSystem<InputSystem>();
        if (input != null && input.PointerHeld)
        {
            // The glide under way stops too: the page is the user's now.
            Tween.Kill(List, "scroll");
            // Nothing in this class turns it on again, so the list stays still until other code
            // does or the page is rebuilt.
            Enabled = false;
            return;
        }
        if (busy) return;
        // Set before the jump, so a callback that came at once would still leave it false.
        busy = true;
        // Targets alternate between row 999 and row 0. The direction flips before the jump, ready
        // for the next trip.
        var target = downward ? GalleryScene.RowCount - 1 : 0;
        downward = !downward;
        List.JumpToDataIndex(target, 0, 0, true, 40f, () => busy = false);
    }
}
