/*
 * Builds one demo scene from code and supplies the small components that keep it moving. Register
 * ties the scene name to Build, which stacks the cards from the top down by a running offset and
 * adds the hint last, because the hint looks up the sticker that StickerCard made. The builders
 * only create and wire nodes; after that the components at the end work from per-frame updates and
 * pointer events. StripPager turns the banner strip and its dots, StickerStage gates the sticker's
 * gestures, HintPlacer follows the sticker, OpenOnStart opens the ring and PopSpawner sends up
 * hearts.
 */
using Lumvex.Engine.Input;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Demos.Gallery;

/// <summary>
/// The gallery's touch page: a list holding a paged strip with dots, a sticker to drag and pinch inside its photo,
/// running frame animations and motions, the ring menu open with five items and a one-time hint bubble.
/// </summary>
public static class TouchPage
{
    public const string Name = "GalleryTouch";
    public const string TooltipKey = TooltipKeys.Touch;
    /// <summary>
    /// Build adds these heights to its offset to place the next card, and the cards take the same
    /// values as their size, so a change here moves everything below it.
    /// </summary>
    const float ScrollCardHeight = 468, MiddleCardHeight = 400;

    /// <summary>
    /// Build runs when the scene is made, not at registration, so this only has to be called before
    /// the scene is opened by name.
    /// </summary>
    public static void Register(Engine.Engine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    public static void Build(Engine.Engine engine)
    {
        var page = GalleryScene.Page(engine, "Gallery Touch Canvas", "Touch · 터치 · タッチ", divider: true);
        var top = Look.TitleBarHeight + Look.Gap;
        ScrollCard(page, top);
        top += ScrollCardHeight + Look.Gap;
        // The photo node is kept because Hint searches it for the draggable sticker.
        var frame = StickerCard(page, top);
        RingCard(page, top);
        // The sticker and ring cards share one row, so the offset grows by a single middle card
        // height.
        MotionCard(page, top + MiddleCardHeight + Look.Gap);
        Hint(page, frame);
    }

    /// <summary>A card of half the page's width, on the left or the right.</summary>
    static GameObject HalfCard(GameObject page, float top, float height, string caption, bool right)
    {
        var card = GalleryScene.Card(page, top, height, caption);
        var half = right ? Anchor.Of(new Vector2(0.5f, 1), Vector2.One, new Vector2(0.5f, 1)) : Anchor.Of(new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // The card's anchors are replaced, so both offsets count from the top edge and from the
        // page's middle or side. Each card stops half a gap short of the middle, which leaves one
        // whole gap between the pair.
        Look.PlaceEdges(card, half, new Vector2(right ? Look.Gap / 2 : Look.Margin, -top - height), new Vector2(right ? -Look.Margin : -Look.Gap / 2, -top));
        return card;
    }

    // ---- a list holding a paged strip ----

    static void ScrollCard(GameObject page, float top)
    {
        var card = GalleryScene.Card(page, top, ScrollCardHeight, "Scroll · 스크롤 · スクロール");
        var list = Controls.ScrollView(card, vertical: true, name: "List");
        Look.Stretch(list.GameObject, 12, 12, 60, 16);
        var content = list.Content!.GameObject;
        var column = Look.Column(content, 0, new Padding(0, 0, 4, 8));
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        // The content grows to the summed preferred heights of its rows, which is why the strip,
        // the dots and each row carry a LayoutElement. Without a height there the column would
        // have nothing to measure for them.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // The list is inset by 12 on both sides, hence 24. The same width lays out the banners and
        // is the pager's step, so the two must stay equal or pages would stop off centre.
        var viewWidth = Look.ContentWidth - 24;
        var strip = StripRow(content, viewWidth, out var pages);
        var dotsRow = new GameObject("Dots", content);
        dotsRow.AddComponent<LayoutElement>().PreferredHeight = 32;
        var dots = Dots(dotsRow);
        dots.Init(pages);
        // The first dot has to be lit here: StripPager starts with page 0 as shown and calls
        // SetPage only when the page changes.
        dots.SetPage(0);
        // The pager sits on the strip's own node so that it receives the begin and end of the
        // drags that move the strip.
        strip.GameObject.AddComponent<StripPager>(p => { p.Strip = strip; p.Dots = dots; p.Pages = pages; p.PageWidth = viewWidth; });

        for (var i = 0; i < 6; i++)
        {
            var row = GalleryRow.Make(content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = Look.MinTouch;
            // Gives the six rows the spread-out numbers 3, 10, 17, 24, 31 and 38.
            row.Show(i * 7 + 3);
        }
    }

    /// <summary>
    /// One page and one dot come from each entry, so adding a banner needs no other change. From
    /// also colours the "See more" text, so it has to be readable on white.
    /// </summary>
    static readonly (string Title, string Sub, Color From, Color To)[] Banners =
    {
        ("New arrivals 신상", "Ribbons, frills and pastel knits", Look.Accent, Color.Hex("#FFB3C9")),
        ("スカート Week", "Pleats in every colour of spring", Look.Secondary, Color.Hex("#B9AFFA")),
        ("Closet tips 옷장", "Mix two prints, keep one colour", Color.Hex("#2FAE7B"), Color.Hex("#9BE3C2")),
        ("Gacha night ガチャ", "Rare hats until Sunday", Color.Hex("#F29A2E"), Color.Hex("#FFD88A")),
    };

    /// <summary>A horizontal strip of banners, one page each, that hands vertical drags to the list around it.</summary>
    static ScrollRectEx StripRow(GameObject content, float width, out int pages)
    {
        const float height = 180;
        var go = new GameObject("Strip", content);
        go.AddComponent<LayoutElement>().PreferredHeight = height;
        // The banner art and its labels ignore raycasts, so this invisible image is what a finger
        // hits to drag the strip.
        go.AddComponent<Image>().Color = Color.Clear;
        go.AddComponent<RectMask>();
        var banners = Look.Node(go, "Banners", Anchor.StretchLeft, Vector2.Zero, new Vector2(width * Banners.Length, 0));
        pages = Banners.Length;
        for (var i = 0; i < Banners.Length; i++)
        {
            var (title, sub, from, to) = Banners[i];
            // Pages lie side by side, each banner 12 in from its page's sides and 6 from top and
            // bottom. With a width of 600, banner 1 covers 612 to 1188 of the page that runs from
            // 600 to 1200.
            var cell = Look.PlaceEdges(new GameObject("Banner " + i, banners), Anchor.StretchLeft,
                new Vector2(i * width + 12, 6), new Vector2(i * width + width - 12, -6));
            var art = cell.AddComponent<Image>();
            // The art is drawn at the cell's own size, the page less the margins above (180 - 12 =
            // 168 high), so it is not stretched. A change to the margins must be made here too.
            art.Sprite = GalleryArt.Banner((int)(width - 24), (int)(height - 12), from, to);
            art.RaycastTarget = false;
            var t = Look.RoleLabel(cell, title, TextStyle.Heading, Color.White, "Title");
            Look.Stretch(t.GameObject, 32, 32, 20, 100);
            t.Wrap = false;
            t.RaycastTarget = false;
            var s = Look.RoleLabel(cell, sub, TextStyle.Caption, Color.White, "Subtitle");
            Look.Stretch(s.GameObject, 32, 32, 70, 66);
            s.Wrap = false;
            s.RaycastTarget = false;
            // Only a picture of a button: it has no Button component and lets touches through, so
            // a drag can start on it.
            var more = Look.Pill(Look.Node(cell, "More", Anchor.BottomLeft, new Vector2(32, 18), new Vector2(132, 40)), Color.White);
            more.RaycastTarget = false;
            var moreText = Look.RoleLabel(more.GameObject, "See more", TextStyle.Badge, from, "Text", TextAnchor.MiddleCenter);
            moreText.FontWeight = FontWeight.Medium;
            moreText.Wrap = false;
            Look.Stretch(moreText.GameObject);
        }
        return go.AddComponent<ScrollRectEx>(r =>
        {
            r.Content = banners.Rect;
            r.Horizontal = true;
            r.Vertical = false;
            // StripPager tweens the content to a page as soon as the drag ends; inertia would go
            // on moving the same position against it.
            r.Inertia = false;
            r.MovementType = ScrollMovement.Clamped;
        });
    }

    /// <summary>Page dots: a faint dot a page, the current one in the accent.</summary>
    static Page Dots(GameObject row)
    {
        var go = Look.Fill(row, "Page");
        var h = go.AddComponent<HorizontalLayoutGroup>();
        h.ChildAlignment = TextAnchor.MiddleCenter;
        h.Spacing = 12;
        // The row only positions the dots. They keep the sample's 16 by 16, so the smaller off dot
        // and the larger on dot take up the same room and the row does not shift when the page
        // changes.
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        var sample = Look.Node(go, "Dot", Anchor.Centre, Vector2.Zero, new Vector2(16, 16));
        var off = new GameObject("Off", sample).AddComponent<Image>();
        Look.Place(off.GameObject, Anchor.Centre, Vector2.Zero, new Vector2(12, 12));
        off.Color = Look.TextSecondary.WithAlpha(0.35f);
        off.Shape = ImageShape.RoundedRect;
        off.CornerRadius = 6;
        var on = new GameObject("On", sample).AddComponent<Image>();
        Look.Place(on.GameObject, Anchor.Centre, Vector2.Zero, new Vector2(16, 16));
        on.Color = Look.Accent;
        on.Shape = ImageShape.RoundedRect;
        on.CornerRadius = 8;
        // Both images fill one sample, and the toggle gets references to the two so it can switch
        // between them.
        var dot = sample.AddComponent<ToggleImage>(t => { t.off = off; t.on = on; });
        return go.AddComponent<Page>(p => p.dotSample = dot);
    }

    // ---- a sticker on a photo ----

    static GameObject StickerCard(GameObject page, float top)
    {
        var card = HalfCard(page, top, MiddleCardHeight, "Sticker · 스티커", right: false);
        var frame = new GameObject("Photo", card);
        Look.Stretch(frame, 20, 20, 60, 20);
        var photo = frame.AddComponent<Image>();
        var stage = frame.AddComponent<GestureSelectable>();
        frame.AddComponent<StickerStage>();
        // Works out the photo's size in numbers for drawing its sprite: half of a page 750 wide,
        // less the outer margin, half the gap and the 20 inset on both sides. The height is 400
        // less 60 above and 20 below, so 320. Keep it in step with HalfCard and the Stretch above.
        var size = new Vector2(750 / 2f - Look.Margin - Look.Gap / 2 - 40, MiddleCardHeight - 80);
        photo.Sprite = GalleryArt.Photo((int)size.X, (int)size.Y);

        var sticker = new GameObject("Sticker", frame);
        Look.Place(sticker, Anchor.Centre, new Vector2(60, -92), new Vector2(96, 96));
        var img = sticker.AddComponent<Image>();
        img.Sprite = GalleryArt.Sticker();
        // Touches pass through the sticker to the photo, so the pointer still counts as over the
        // photo when it is on the sticker.
        img.RaycastTarget = false;
        sticker.Rect.LocalScale = new Vector3(1.15f, 1.15f, 1);
        sticker.Rect.LocalRotation = -12;
        // The photo takes touches to know the pointer is over it, so fingers there count although they start on the UI.
        sticker.AddComponent<DragTranslate>(d => { d.Use.RequiredSelectable = stage; d.Use.IgnoreStartedOverGui = false; });
        // Pinching is gated by the same selectable as dragging, so both gestures switch on and off
        // together.
        sticker.AddComponent<PinchScale>(p =>
        {
            p.Use.RequiredSelectable = stage;
            p.Use.IgnoreStartedOverGui = false;
            p.Relative = true;
            p.MinScale = new Vector3(0.6f, 0.6f, 0.6f);
            p.MaxScale = new Vector3(2, 2, 2);
        });
        sticker.AddComponent<ConstrainToParent>();
        return frame;
    }

    // ---- the ring menu ----

    static readonly (Icon Icon, Color Fill, string Name)[] RingItems =
    {
        (Icon.Checkroom, Look.Accent, "Closet"),
        (Icon.Favorite, Color.Hex("#FF8FB1"), "Like"),
        (Icon.PhotoCamera, Look.Secondary, "Photo"),
        (Icon.Share, Color.Hex("#5CB8F0"), "Share"),
        (Icon.Star, Look.Warning, "Star"),
    };

    static void RingCard(GameObject page, float top)
    {
        var card = HalfCard(page, top, MiddleCardHeight, "Ring menu · 메뉴", right: true);
        var host = new GameObject("Menu", card);
        Look.Stretch(host, 0, 0, 56, 0);
        var element = host.AddComponent<LayoutElement>();
        host.AddComponent<Image>().Color = Color.Clear;
        // Shared by the ring and the centre button, so the items circle the button; move both by
        // changing this one value.
        var centre = new Vector2(52, 4);

        var ring = new GameObject("Ring", host);
        Look.Place(ring, Anchor.Centre, centre, new Vector2(10, 10));
        var alpha = ring.AddComponent<CanvasGroup>();
        var layout = ring.AddComponent<RadialLayout>();
        foreach (var (icon, fill, name) in RingItems)
        {
            // Items start on top of one another at the ring's centre, and the RadialLayout on
            // their parent is left to spread them.
            var item = Look.Node(ring, name, Anchor.Centre, Vector2.Zero, new Vector2(76, 76));
            var bg = item.AddComponent<Image>();
            bg.Color = fill;
            bg.Shape = ImageShape.RoundedRect;
            // Half of the 76 side, which rounds the square into a circle; the centre button does
            // the same with 48 of 96.
            bg.CornerRadius = 38;
            bg.Shadow = true;
            var glyph = Look.RoleLabel(item, icon.Text(), TextStyle.Body, Color.White, "Icon", TextAnchor.MiddleCenter);
            // The label's text is an icon character, so it needs the icon font in place of the one
            // its text style sets.
            glyph.Font = UiFonts.Icons;
            glyph.FontSize = 40;
            glyph.LineSpacing = 1;
            glyph.Wrap = false;
            glyph.RaycastTarget = false;
            Look.Stretch(glyph.GameObject);
            var b = item.AddComponent<Button>(x => x.TargetGraphic = bg);
            // The loop makes a new name for each pass, so each handler logs its own item.
            b.Clicked += () => Log.Info($"gallery: ring {name}");
        }

        var menu = host.AddComponent<RadialMenu>(m =>
        {
            m.layoutElement = element;
            m.canvasGroup = alpha;
            m.radialLayout = layout;
            m.collapsedHeight = 100;
            m.expandHeight = 300;
            m.sensitivity = 2;
        });

        // Created after the ring on the same host, so it comes later in the sibling order than the
        // items around it.
        var button = new GameObject("Centre", host);
        Look.Place(button, Anchor.Centre, centre, new Vector2(96, 96));
        var fillImage = button.AddComponent<Image>();
        fillImage.Color = Look.Text;
        fillImage.Shape = ImageShape.RoundedRect;
        fillImage.CornerRadius = 48;
        fillImage.Shadow = true;
        // Starts as the close sign although nothing is open yet, since OpenOnStart expands the
        // menu without a tap and so does not run the handler that changes the sign.
        var sign = Look.RoleLabel(button, Icon.Close.Text(), TextStyle.Body, Color.White, "Icon", TextAnchor.MiddleCenter);
        sign.Font = UiFonts.Icons;
        sign.FontSize = 48;
        sign.LineSpacing = 1;
        sign.Wrap = false;
        sign.RaycastTarget = false;
        Look.Stretch(sign.GameObject);
        var tap = button.AddComponent<Button>(x => x.TargetGraphic = fillImage);
        tap.Clicked += () =>
        {
            menu.OnClickCenter();
            // Read after OnClickCenter so that the sign matches the state the tap led to: close
            // while expanded, add while collapsed.
            sign.Text = (menu.expand ? Icon.Close : Icon.Add).Text();
        };
        host.AddComponent<OpenOnStart>(o => o.Menu = menu);
    }

    // ---- frame animations and motions ----

    static void MotionCard(GameObject page, float top)
    {
        var card = GalleryScene.Card(page, top, 240, "Motion · 모션 · モーション");
        // Down to the bottom margin, whatever the screen's shape.
        Look.PlaceEdges(card, Anchor.Stretch.WithPivot(0.5f, 1), new Vector2(Look.Margin, Look.Margin), new Vector2(-Look.Margin, -top));
        var group = card.AddComponent<CanvasGroup>();
        card.AddComponent<AutoFade>(f => f.canvas = group);
        // Each entry pairs a caption with the method that fills its stage. The caption also names
        // the cell, and the number of entries sets the cell width.
        var cells = new (string Caption, Action<GameObject> Build)[]
        {
            ("Hop", c => Animated(c, GalleryArt.HopFrames(), 12)),
            ("Twinkle", c => Animated(c, GalleryArt.TwinkleFrames(), 8)),
            ("Spin", c =>
            {
                var img = Picture(c, GalleryArt.Pinwheel());
                img.GameObject.AddComponent<AutoRotator>(r => r.speed = -2);
            }),
            ("Pop", c => c.AddComponent<PopSpawner>()),
            ("Follow ½", Follower),
        };
        // Five equal columns between the insets. With 650 of usable width each is 130, and cell 2
        // runs from 260 to 390 past the inset.
        var width = (Look.ContentWidth - 2 * Look.Inset) / cells.Length;
        for (var i = 0; i < cells.Length; i++)
        {
            var cell = Look.PlaceEdges(new GameObject(cells[i].Caption, card), Anchor.StretchLeft,
                new Vector2(Look.Inset + i * width, 16), new Vector2(Look.Inset + (i + 1) * width, -60));
            var stage = new GameObject("Stage", cell);
            // Leaves the bottom 40 of the cell to the caption, which is 36 high.
            Look.Stretch(stage, 0, 0, 0, 40);
            cells[i].Build(stage);
            var label = Look.RoleLabel(cell, cells[i].Caption, TextStyle.Caption, Look.TextSecondary, "Caption", TextAnchor.MiddleCenter);
            Look.Place(label.GameObject, Anchor.Bottom, Vector2.Zero, new Vector2(width, 36));
            label.Wrap = false;
            label.RaycastTarget = false;
        }
    }

    static Image Picture(GameObject stage, Sprite sprite, Vector2 position = default)
    {
        var go = new GameObject("Picture", stage);
        // Takes the sprite's own size, so a picture is scaled only by its sprite; a larger one can
        // reach beyond its stage.
        Look.Place(go, Anchor.Centre, position, sprite.Rect.Size);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    static void Animated(GameObject stage, List<Sprite> frames, int fps)
    {
        // The first frame gives the picture its size and its look before the animator runs, so the
        // list must hold at least one sprite; an empty one throws here.
        var img = Picture(stage, frames[0]);
        img.GameObject.AddComponent<ImageAnimator>(a => { a.sprites = frames; a.fps = fps; a.loop = true; a.playOnStart = true; });
    }

    /// <summary>A ball that bounces and a smaller one that follows it at half the distance.</summary>
    static void Follower(GameObject stage)
    {
        var ball = Picture(stage, GalleryArt.Ball(), new Vector2(-20, -30));
        var echo = Picture(stage, GalleryArt.Ball(36), new Vector2(26, -30));
        echo.Color = new Color(1, 1, 1, 0.75f);
        echo.GameObject.AddComponent<Follow>(f => { f.target = ball.Rect; f.ratio = 0.5f; });
        // The ball starts at -30 and rises 64 units to 34 in 0.6 seconds, slowing towards the top.
        // Yoyo plays the same curve backwards for the fall, and -1 repeats it without end.
        ball.Rect.TweenAnchorPosY(34, 0.6f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    // ---- the hint ----

    /// <summary>A bubble over the photo, pointing down at the sticker, closed for good by the first touch.</summary>
    static void Hint(GameObject page, GameObject frame)
    {
        // Both keep a new node's size: the body's fitter sizes it, and the bubble only carries it.
        var bubble = Look.Node(page, "Hint", Anchor.TopLeft.WithPivot(0.5f, 0), Vector2.Zero, new Vector2(100, 100));
        // Kept inactive while its parts are added, so that its components first run with their key
        // and target already set.
        bubble.SetActive(false);
        var body = Look.Node(bubble, "Body", Anchor.Centre, Vector2.Zero, new Vector2(100, 100));
        var fill = body.AddComponent<Image>();
        fill.Color = Look.Secondary;
        fill.Shape = ImageShape.RoundedRect;
        fill.CornerRadius = 24;
        fill.Shadow = true;
        fill.RaycastTarget = false;
        var row = Look.Row(body, 8, new Padding(24, 24, 12, 12), TextAnchor.MiddleCenter);
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var fit = body.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        fit.VerticalFit = FitMode.PreferredSize;
        var text = Look.RoleLabel(body, "Drag or pinch me!", TextStyle.Caption, Color.White, "Text", TextAnchor.MiddleCenter);
        text.Wrap = false;
        text.FontWeight = FontWeight.Medium;
        text.RaycastTarget = false;
        body.AddComponent<TooltipItem>();
        var tail = new GameObject("Tail", bubble);
        Look.Place(tail, Anchor.Bottom.WithPivot(0.5f, 0.5f), new Vector2(0, -2), new Vector2(24, 24));
        // A square turned by 45 degrees shows a corner downwards. Half its diagonal is about 17,
        // so with its centre 2 below the bubble's edge the tip reaches about 19 below it.
        tail.Rect.LocalRotation = 45;
        var tailFill = tail.AddComponent<Image>();
        tailFill.Color = Look.Secondary;
        tailFill.RaycastTarget = false;
        tail.SetAsFirstSibling();
        // Moving the tail first and the body second leaves the body as child 0 and the tail as
        // child 1.
        body.SetAsFirstSibling();
        bubble.AddComponent<AutoTooltip>(t => t.key = TooltipKey);
        // Relies on StickerCard having put a DragTranslate under the photo; without one this line
        // throws while the page is built.
        bubble.AddComponent<HintPlacer>(h => h.Target = frame.GetComponentInChildren<DragTranslate>()!.Rect);
        bubble.SetActive(true);
    }
}

/// <summary>Keeps the hint just above the sticker, its tail pointing down at it, wherever the sticker goes.</summary>
internal sealed class HintPlacer : Component
{
    public RectTransform? Target;

    /// <summary>
    /// Runs after the frame's Update calls, so the hint uses the place the sticker was moved to in
    /// this frame and does not trail behind a drag.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Target == null || Rect.Parent is not { } page) return;
        var bounds = Target.WorldBounds;
        // The gap of 12 is in canvas units while the bounds are used as screen points, so it is
        // multiplied by the canvas scale: at a scale of 2 it is 24 pixels.
        var top = new Vector2(bounds.Center.X, bounds.YMax + 12 * Canvas.ScaleFactorFor(Engine.ScreenSize));
        if (page.ScreenPointToLocalPoint(top, out var local))
        {
            var p = page.LocalRect;
            // The bubble is anchored to the page's top left corner, so the local point is turned
            // into an offset from there. On a page from -375 to 375 across and -667 to 667 up, the
            // point (100, 200) becomes (475, -467).
            Rect.AnchoredPosition = new Vector2(local.X - p.XMin, local.Y - p.YMax);
        }
    }
}

/// <summary>Selects the sticker's gestures while the pointer is over the photo, so only fingers there move it.</summary>
internal sealed class StickerStage : Component, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerEnter(PointerEventData e) => GetComponent<GestureSelectable>()?.Select();

    public void OnPointerExit(PointerEventData e)
    {
        // A drag that leaves the photo keeps its sticker until the finger lifts.
        if (!e.IsPressed) GetComponent<GestureSelectable>()?.Deselect();
    }

    /// <summary>
    /// Finishes what OnPointerExit puts off: after a drag that ended outside the photo no further
    /// exit event need come, so the selection is checked here every frame.
    /// </summary>
    protected override void Update()
    {
        var input = Engine.FindSystem<InputSystem>();
        var s = GetComponent<GestureSelectable>();
        // While the pointer is held the selection stays, wherever the finger is, so a running drag
        // is not cut off.
        if (input == null || s == null || !s.IsSelected || input.PointerHeld) return;
        if (!Rect.RectangleContainsScreenPoint(input.PointerPosition)) s.Deselect();
    }
}

/// <summary>Opens the ring once the menu has settled on its first frame.</summary>
internal sealed class OpenOnStart : Component
{
    public RadialMenu? Menu;
    [NonCloned] int frames;

    protected override void Update()
    {
        // The first Update counts to 1 and returns; the second expands the menu and switches this
        // component off, so it opens the ring once.
        if (++frames < 2) return;
        Menu?.Expand();
        Enabled = false;
    }
}

/// <summary>Turns the strip a page at a time: snaps to the nearest page after a drag, moves on by itself, lights the dot.</summary>
internal sealed class StripPager : Component, IBeginDragHandler, IEndDragHandler
{
    /// <summary>
    /// Seconds between automatic turns and seconds a turn takes. The slide has to be the shorter,
    /// so that one turn has ended before the next begins.
    /// </summary>
    public const float Interval = 3f, SnapTime = 0.3f;
    public ScrollRect? Strip;
    public Page? Dots;
    public int Pages;
    public float PageWidth;
    [NonCloned] float idle;
    [NonCloned] int shown;
    [NonCloned] bool held;

    public void OnBeginDrag(PointerEventData e)
    {
        held = true;
        // Stops a slide still under way, which would otherwise pull the strip from under the
        // finger. The "page" key must match the one GoTo uses.
        if (Strip != null) Tween.Kill(Strip, "page");
    }

    public void OnEndDrag(PointerEventData e)
    {
        held = false;
        // A drag restarts the wait, so the page the user chose stays for a full interval.
        idle = 0;
        GoTo(Current());
    }

    /// <summary>
    /// The content moves left as pages advance, so the position is negated. With pages 600 wide,
    /// -950 gives 1.58 and rounds to page 2. The inner Max keeps the upper bound at 0 when there
    /// are no pages, since Clamp throws if its maximum is below its minimum.
    /// </summary>
    int Current() => Strip == null || PageWidth <= 0 ? 0 : Math.Clamp((int)MathF.Round(-Strip.ContentPosition.X / PageWidth), 0, Math.Max(0, Pages - 1));

    void GoTo(int page)
    {
        // A local copy, so the tween's getter and setter keep using the strip that was checked for
        // null.
        var s = Strip;
        if (s == null) return;
        // Slides from wherever the content is now, so it serves both the snap after a drag and the
        // automatic turn.
        Tween.To(s, "page", () => s.ContentPosition.X, x => s.ContentPosition = s.ContentPosition with { X = x }, -page * PageWidth, SnapTime)
            .SetEase(Ease.OutCubic);
    }

    protected override void Update()
    {
        if (Strip == null || Pages < 2) return;
        // The held test comes first and cuts the addition short, so no time builds up during a
        // drag.
        if (!held && (idle += Engine.Time.DeltaTime) >= Interval)
        {
            idle = 0;
            // Wraps round: with four pages, page 3 leads to (3 + 1) % 4 = 0, and the strip slides
            // back across all the banners.
            GoTo((Current() + 1) % Pages);
        }
        // Taken from the real position and not from the target, so the dot changes as the strip
        // passes halfway, during drags and slides alike.
        var now = Current();
        if (now == shown) return;
        shown = now;
        Dots?.SetPage(now);
    }
}

/// <summary>Sends up a "+1" heart now and then: it rises and fades, then goes.</summary>
internal sealed class PopSpawner : Component
{
    public float Every = 0.6f;
    [NonCloned] float wait;

    protected override void Update()
    {
        // The wait starts at zero, so the first heart goes up on the first Update.
        if ((wait -= Engine.Time.DeltaTime) > 0) return;
        // Set afresh, not added to, so a long frame yields one heart and not a burst to catch up.
        wait = Every;
        var pop = new GameObject("Pop", GameObject);
        Look.Place(pop, Anchor.Centre, new Vector2(0, -30), new Vector2(110, 48));
        var pill = pop.AddComponent<Image>();
        pill.Color = Look.Accent;
        pill.Shape = ImageShape.RoundedRect;
        pill.CornerRadius = 24;
        pill.RaycastTarget = false;
        var text = Look.RoleLabel(pop, "♥ +1", TextStyle.Badge, Color.White, "Text", TextAnchor.MiddleCenter);
        text.FontWeight = FontWeight.Medium;
        text.Wrap = false;
        text.RaycastTarget = false;
        Look.Stretch(text.GameObject);
        pop.AddComponent<Moveup>(m => m.up = 64).SetOpen();
        pop.AddComponent<ImageFader>(f => f.duration = 0.8f).SetOpen();
        // Must outlast the 0.8 second fade, or the heart would vanish while still visible. As a
        // new one comes about every 0.6 seconds, two can be on screen for a moment.
        pop.AddComponent<AutoDestroy>(d => d.life = 0.85f);
    }
}
