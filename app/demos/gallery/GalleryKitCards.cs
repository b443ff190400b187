/*
 * Builds four cards at the bottom of the widgets page and the small components that make them
 * work. Build places the cards from the last to the first, passing one running height through
 * them. Most wiring happens while building: references are set as components are added, and events
 * connect buttons, switches and animators. After that the helper components act each frame or on
 * drags: one moves the lift's knob, one keeps its switching height in step with scrolling, one
 * opens the gliding card a frame late, one stops the scene camera while it is out of view, and one
 * reports the animation.
 */
using Lumvex.Engine.Input;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Demos.Gallery;

/// <summary>
/// The kit's cards below the widgets page's first screen: state buttons and category tabs, controls that mirror a
/// switch, a lift whose knob moves a balloon and lights its arrow, a photo to zoom and pan, a card that glides in
/// and closes on a touch outside it, and a scene sprite drawn through a camera fitted to the canvas.
/// </summary>
internal static class GalleryKitCards
{
    const float StateHeight = 268, MirrorHeight = 356, ZoomHeight = 372, SpriteHeight = 292;
    /// <summary>
    /// Used only for the number of gaps in Height. A new card needs this count, its own height in
    /// the sum and a call in Build, or the page reserves the wrong amount of room.
    /// </summary>
    const int CardCount = 4;
    const float Inner = Look.ContentWidth - 2 * Look.Inset;

    /// <summary>How far the cards reach below the first screen: a margin above them, the gaps between, a margin below.</summary>
    public const float Height = StateHeight + MirrorHeight + ZoomHeight + SpriteHeight + (CardCount - 1) * Look.Gap + 2 * Look.Margin;

    /// <summary>
    /// The page's scroll view is passed in as well as the content, because the photo card has to
    /// limit how many fingers may scroll it.
    /// </summary>
    public static void Build(GameObject content, ScrollRect page)
    {
        // Stacked up from the page's bottom, the last card first.
        var bottom = Look.Margin;
        SpriteCard(content, ref bottom);
        ZoomCard(content, page, ref bottom);
        MirrorCard(content, ref bottom);
        StateCard(content, ref bottom);
    }

    /// <summary>
    /// Makes a gallery card, then anchors it to the content's bottom instead of the top, which is
    /// why it is first created at top 0. It moves bottom past the card and one gap: with the sprite
    /// card at Margin, the next one starts at Margin + 292 + Gap.
    /// </summary>
    static GameObject Card(GameObject content, ref float bottom, float height, string caption)
    {
        var card = GalleryScene.Card(content, 0, height, caption);
        Look.PlaceEdges(card, Anchor.StretchBottom, new Vector2(Look.Margin, bottom), new Vector2(-Look.Margin, bottom + height));
        bottom += height + Look.Gap;
        return card;
    }

    /// <summary>
    /// Makes a caption that stays on one line and ignores touches, so a tap on the words reaches
    /// the control beneath them.
    /// </summary>
    static Label Text(GameObject parent, string text, TextStyle style, Color color, string name, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var l = Look.RoleLabel(parent, text, style, color, name, align);
        l.Wrap = false;
        l.RaycastTarget = false;
        return l;
    }

    // ---- state buttons and category tabs ----

    static void StateCard(GameObject content, ref float bottom)
    {
        var card = Card(content, ref bottom, StateHeight, "State buttons · 상태 · ステート");

        // The holder is the thing that is tapped; the state pills are stacked inside it at the
        // same place, and the button shows one of them at a time.
        var follow = StateHolder(card, "Follow Button", 24, 300);
        var two = follow.AddComponent<TwoStateButton>();
        (two.firstState, two.firstText) = State(follow, "Follow 팔로우", Look.PaleBlush, Look.Accent);
        (two.secondState, two.secondText) = State(follow, "Following ✓", Look.Accent, Color.White);
        BindClick(follow, two);

        var sort = StateHolder(card, "Sort Button", 24 + 300 + 24, 314);
        var three = sort.AddComponent<ThreeStateButton>();
        (three.firstState, three.firstText) = State(sort, "Sort: Hot 인기", Look.Accent, Color.White);
        (three.secondState, three.secondText) = State(sort, "Sort: New 新着", Look.Secondary, Color.White);
        (three.thirdState, three.thirdText) = State(sort, "Sort: Pick 추천", Look.Success, Color.White);
        BindClick(sort, three);

        CategoryTabs(card, 172);
    }

    /// <summary>
    /// The clear image gives the holder a surface for touches, which it needs because the pills
    /// inside it do not take any.
    /// </summary>
    static GameObject StateHolder(GameObject card, string name, float left, float width)
    {
        var go = new GameObject(name, card);
        GalleryScene.At(go, left, 68, width, 88);
        go.AddComponent<Image>().Color = Color.Clear;
        return go;
    }

    /// <summary>One state's picture, a pill with its caption, hidden until the button shows it.</summary>
    static (Image, ToggleText) State(GameObject holder, string caption, Color fill, Color ink)
    {
        var pill = Look.Pill(Look.Fill(holder, caption), fill);
        pill.RaycastTarget = false;
        pill.GameObject.SetActive(false);
        var label = Text(pill.GameObject, caption, TextStyle.Body, ink, "Caption");
        label.FontWeight = FontWeight.Medium;
        Look.Stretch(label.GameObject);
        var text = label.GameObject.AddComponent<ToggleText>(t =>
        {
            t.text = label;
            // Both captions are the same, so within one state only the colour differs: full ink
            // when on, 60 percent when off.
            t.on = t.off = caption;
            t.onColor = ink;
            t.offColor = ink.WithAlpha(0.6f);
        });
        return (pill, text);
    }

    /// <summary>
    /// Shared by both button kinds through their base type. The log line reads the holder's name
    /// and the new state's index at each switch.
    /// </summary>
    static void BindClick(GameObject holder, StateButton button)
    {
        Look.Tappable(holder, button.OnClick);
        holder.AddComponent<ButtonAnimator>();
        button.onSwitchEvent += i => Log.Info($"gallery: {holder.Name} {i}");
    }

    static readonly string[] Categories = { "All 全部", "Tops 상의", "Skirts", "Shoes 靴" };

    /// <summary>A segmented row of tabs whose lit picture is rounded at the row's ends only.</summary>
    static void CategoryTabs(GameObject card, float top)
    {
        const float width = Inner, height = 72;
        var row = new GameObject("Category Tabs", card);
        GalleryScene.At(row, 24, top, width, height);
        Look.Box(row, Look.PaleBlush, height / 2);
        var group = row.AddComponent<ToggleGroup>();
        // The row's first child is a spacer: the first tab is the second child.
        new GameObject("Spacer", row).Rect.SizeDelta = Vector2.Zero;
        var w = width / Categories.Length;
        // The three faces are drawn once and shared by the tabs. Their pixel size is cut to whole
        // numbers, while the images that show them keep the exact width w.
        var faces = (first: GalleryArt.TabFace((int)w, (int)height, -1), middle: GalleryArt.TabFace((int)w, (int)height, 0),
            last: GalleryArt.TabFace((int)w, (int)height, 1));
        for (var i = 0; i < Categories.Length; i++)
        {
            var tab = new GameObject("Tab " + Categories[i], row);
            GalleryScene.At(tab, i * w, 0, w, height);
            var hit = tab.AddComponent<Image>();
            hit.Color = Color.Clear;
            // Adds one of the tab's four stacked pictures. Only "Off" starts visible, and it has
            // no sprite and a clear colour, so an unlit tab shows the row's own ground.
            Image Face(string name, Sprite? sprite)
            {
                var img = Look.Node(tab, name, Anchor.Centre, Vector2.Zero, new Vector2(w, height)).AddComponent<Image>();
                img.Sprite = sprite;
                img.Color = sprite == null ? Color.Clear : Color.White;
                img.RaycastTarget = false;
                img.GameObject.SetActive(name == "Off");
                return img;
            }
            var face = tab.AddComponent<ToggleImageForCategory>(t =>
            {
                t.off = Face("Off", null);
                t.onFirst = Face("On First", faces.first);
                t.on = Face("On", faces.middle);
                t.onLast = Face("On Last", faces.last);
            });
            var label = Text(tab, Categories[i], TextStyle.Body, Look.TextSecondary, "Caption");
            label.FontWeight = FontWeight.Medium;
            Look.Stretch(label.GameObject);
            label.GameObject.AddComponent<AutoToggleText>(t =>
            {
                t.text = label;
                t.on = t.off = Categories[i];
                t.onColor = Color.White;
                t.offColor = Look.TextSecondary;
            });
            // The toggle's own transition is switched off, since the face and the caption already
            // show the state.
            var toggle = tab.AddComponent<Toggle>(t => { t.TargetGraphic = hit; t.Transition = SelectionTransition.None; });
            toggle.Group = group;
            // The first tab starts lit without raising ValueChanged, so the face is set by hand on
            // the next line. Later changes reach the face through the event.
            toggle.SetIsOnWithoutNotify(i == 0);
            face.isOn = i == 0;
            toggle.ValueChanged += on => face.isOn = on;
        }
    }

    // ---- controls that mirror a switch, and the lift ----

    static void MirrorCard(GameObject content, ref float bottom)
    {
        var card = Card(content, ref bottom, MirrorHeight, "Mirrors & lift · 미러 · ミラー");
        var lights = Controls.Switch(card, false, "Lights Switch");
        // The extra 16 centres the 56-high switch in the 88-high row: (88 − 56) / 2 = 16.
        GalleryScene.At(lights.GameObject, 24, 68 + 16, 96, 56);
        GalleryScene.At(Text(card, "Lights 조명", TextStyle.Body, Look.Text, "Lights Label", TextAnchor.MiddleLeft).GameObject, 136, 68, 150, 88);

        var lamp = new GameObject("Lamp", card);
        GalleryScene.At(lamp, 290, 68, 88, 88);
        Image Picture(string name, Sprite sprite)
        {
            var img = Look.Fill(lamp, name).AddComponent<Image>();
            img.Sprite = sprite;
            img.RaycastTarget = false;
            return img;
        }
        var sun = Picture("Sun", GalleryArt.Sun(88));
        var moon = Picture("Moon", GalleryArt.Moon(88));
        // Sun and moon fill the same square, and this component shows one or the other as the
        // lights switch changes.
        lamp.AddComponent<SwitchObject>(s => { s.on = sun.GameObject; s.off = moon.GameObject; s.toggle = lights; });

        var mirror = Controls.Switch(card, false, "Mirror Switch");
        GalleryScene.At(mirror.GameObject, 402, 68 + 16, 96, 56);
        // Touches must not change this switch: its value comes from the lights switch through the
        // AutoToggle added below.
        mirror.Interactable = false;
        // It only follows, yet stays readable.
        mirror.DisabledColor = new Color(1, 1, 1, 0.85f);
        GalleryScene.At(Text(card, "Follows 따라", TextStyle.Body, Look.TextSecondary, "Mirror Label", TextAnchor.MiddleLeft).GameObject, 514, 68, 130, 88);
        mirror.GameObject.AddComponent<AutoToggle>(a => { a.parent = lights; a.toggle = mirror; });

        Lift(card, 172);
    }

    /// <summary>
    /// The travel is 160 − 72 − 16 = 72, which leaves 8 units free at each end. The knob's lower
    /// edge therefore runs from 8 to 80, and its upper edge ends at 152 of 160.
    /// </summary>
    const float KnobSize = 72, TrackHeight = 160, KnobTravel = TrackHeight - KnobSize - 16;

    /// <summary>A knob to drag up and down its track; a balloon rises with it and its arrow lights above the middle.</summary>
    static void Lift(GameObject card, float top)
    {
        var track = new GameObject("Lift Track", card);
        GalleryScene.At(track, 24, top, 96, TrackHeight);
        Look.Box(track, Look.PaleBlush, 48, touches: true);

        // The pivot is at the knob's bottom, so its anchored y is the height of its lower edge
        // above the track's bottom. LiftKnob relies on this.
        var knob = Look.Node(track, "Lift Knob", Anchor.Bottom.WithPivot(0.5f, 0), new Vector2(0, 8), new Vector2(KnobSize, KnobSize));
        var fill = Look.Box(knob, Look.Accent, KnobSize / 2, touches: true);
        fill.Shadow = true;
        var arrowGo = Look.Fill(knob, "Arrow", 16);
        var arrow = arrowGo.AddComponent<Image>();
        arrow.RaycastTarget = false;
        var sprites = arrowGo.AddComponent<ToggleSprite>(t => { t.on = GalleryArt.Arrow(40, up: true); t.off = GalleryArt.Arrow(40, up: false); });
        // The knob starts at the bottom, below the middle, so the arrow starts unlit and pointing
        // down.
        sprites.isOn = false;
        knob.AddComponent<LiftKnob>(k => { k.Track = track.Rect; k.Low = 8; k.High = 8 + KnobTravel; });
        var upDown = knob.AddComponent<UpDownButton>(u => u.toggle = sprites);
        // This sits on the track and not on the knob, because it takes the middle from the
        // rectangle of its own object.
        track.AddComponent<LiftMiddle>(m => m.Arrow = upDown);

        var sky = new GameObject("Sky", card);
        GalleryScene.At(sky, 144, top, Inner - 120, TrackHeight);
        Look.Box(sky, Look.PastelLilac.WithAlpha(0.5f), 24);
        // Clips the balloon at the edges of the sky while it moves.
        sky.AddComponent<RectMask>();
        var balloon = Look.Node(sky, "Balloon", Anchor.Centre, Vector2.Zero, new Vector2(56, 56));
        balloon.AddComponent<Image>(i => { i.Sprite = GalleryArt.Ball(); i.RaycastTarget = false; });
        // Through the lower part of the knob's travel, given as shares of the canvas height.
        var h = App.canvasSize.Y > 0 ? App.canvasSize.Y : 1334;
        balloon.AddComponent<RelativePosition>(r =>
        {
            r.target = knob.Rect;
            // The range is 16 to 80 units as shares of the canvas height; with a height of 1334
            // that is about 0.012 to 0.060.
            r.normalizedTargetRange = new Vector2(16 / h, (8 + KnobTravel) / h);
            r.minPosition = new Vector2(-190, -44);
            r.maxPosition = new Vector2(190, 44);
        });
        var hint = Text(sky, "Drag the knob ↕", TextStyle.Caption, Look.TextSecondary, "Lift Hint");
        Look.Place(hint.GameObject, Anchor.Bottom, new Vector2(0, 8), new Vector2(300, 32));
    }

    // ---- a photo to zoom and a card that glides in ----

    static void ZoomCard(GameObject content, ScrollRect page, ref float bottom)
    {
        var card = Card(content, ref bottom, ZoomHeight, "Zoom & card · 줌 · ズーム");
        var frame = new GameObject("Zoom Photo", card);
        GalleryScene.At(frame, 24, 68, 300, 280);
        frame.AddComponent<Image>().Color = Look.PaleBlush;
        frame.AddComponent<RectMask>();
        // The frame receives the gestures and the picture inside it moves. The picture ignores
        // touches, and its drag names this stage as the object that must be selected, so only
        // gestures begun on the photo move it.
        var stage = frame.AddComponent<GestureSelectable>();
        frame.AddComponent<StickerStage>();
        frame.AddComponent<DragSink>();

        var picture = Look.Fill(frame, "Picture");
        picture.AddComponent<Image>(i => { i.Sprite = GalleryArt.Photo(300, 280); i.RaycastTarget = false; });
        picture.AddComponent<DragTranslate>(d => { d.Use.RequiredSelectable = stage; d.Use.IgnoreStartedOverGui = false; });
        picture.AddComponent<ConstrainDrag>();
        // The zoom sits on the fixed frame and scales only the picture, so the touch area and the
        // mask keep their size.
        frame.AddComponent<ZoomPanel>(z => z.target = picture.Rect);
        // Two fingers on the photo zoom it; the page holds still meanwhile.
        page.GameObject.AddComponent<FingerRestriction>(f => { f.target = page; f.MaxFingers = 1; });

        var badge = Look.Pill(Look.Node(frame, "Zoom Hint", Anchor.Bottom, new Vector2(0, 12), new Vector2(220, 40)), Look.Text.WithAlpha(0.7f));
        badge.RaycastTarget = false;
        Look.Stretch(Text(badge.GameObject, "Pinch to zoom", TextStyle.Badge, Color.White, "Text").GameObject);

        Glider(card);
    }

    static void Glider(GameObject card)
    {
        var stage = new GameObject("Card Stage", card);
        GalleryScene.At(stage, 348, 68, Inner - 324, 280);
        Look.Box(stage, Look.PaleBlush, 24);
        stage.AddComponent<RectMask>();

        // The pivot is the sheet's top edge, placed on the stage's bottom edge, so the sheet
        // starts wholly below the stage and the mask hides it.
        var sheet = Look.Node(stage, "Glide Card", Anchor.Bottom.WithPivot(0.5f, 1), Vector2.Zero, new Vector2(240, 168));
        var face = Look.Card(sheet);
        face.Shadow = false;
        // The pill keeps the width of the row its text sits in, the text and room for the rounded ends.
        var pill = Look.Pill(Look.Node(sheet, "Pill", Anchor.Top, new Vector2(0, -28), new Vector2(10, 48)), Look.Accent);
        pill.RaycastTarget = false;
        var row = Look.Node(sheet, "Saved", Anchor.Top, new Vector2(0, -28), new Vector2(10, 48));
        // The text sets the row's width, with 24 units of padding on both sides. The row and the
        // pill are siblings at the same place, so the pill can copy that width without resizing
        // the text.
        var flow = Look.Row(row, 0, new Padding(24, 24, 0, 0), TextAnchor.MiddleCenter);
        flow.ChildControlWidth = flow.ChildControlHeight = true;
        flow.ChildForceExpandWidth = flow.ChildForceExpandHeight = false;
        row.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var saved = Text(row, "Saved ♥ 저장", TextStyle.Body, Color.White, "Text");
        saved.FontWeight = FontWeight.Medium;
        // Only the width follows the row; the pill's height stays at 48.
        pill.GameObject.AddComponent<SizeFitter>(f => { f.target = row.Rect; f.y = false; });
        var note = Text(sheet, "Tap outside to close", TextStyle.Caption, Look.TextSecondary, "Note");
        Look.Place(note.GameObject, Anchor.Bottom, new Vector2(0, 28), new Vector2(220, 32));

        // The target raises the sheet's top edge to 196. As the sheet is 168 high, its lower edge
        // then stands 28 above the stage's bottom.
        var glide = sheet.AddComponent<MoveTarget>(m => m.target = new Vector2(0, 196));
        sheet.AddComponent<AutoDeactivate>();
        // A touch anywhere outside the sheet starts it gliding back.
        sheet.AddComponent<TouchDetection>().onOutsideTouch += glide.SetHide;

        var open = Controls.Button(stage, "Open ↑", true, 200, "Open Card");
        Look.Place(open.GameObject, Anchor.Top, new Vector2(0, -16), new Vector2(200, 72));
        // The opener sits on the stage, which stays active; on the sheet its Update would not run
        // while the sheet is inactive.
        var opener = stage.AddComponent<OpenNextFrame>(o => o.Target = sheet);
        open.Clicked += opener.Open;
    }

    // ---- a scene sprite through a fitted camera ----

    static void SpriteCard(GameObject content, ref float bottom)
    {
        var card = Card(content, ref bottom, SpriteHeight, "Scene sprite · 스프라이트");
        const float w = 300, h = 200;
        // Falls back to 750 × 1334 while the canvas has no size yet, because a render target
        // cannot have zero width.
        var canvas = App.canvasSize.X > 0 ? App.canvasSize : new Vector2(750, 1334);
        var target = new RenderTarget((int)canvas.X, (int)MathF.Round(canvas.Y), 0) { Name = "Gallery Scene" };

        // Far from anything else in scene space: this camera alone looks there.
        var rig = new GameObject("Gallery Scene Camera");
        rig.Rect.LocalPosition = new Vector3(40, 0, -10);
        // The camera draws into the texture and not onto the screen. The clear background lets the
        // card's ground show through around the sprite, and the depth of −1 orders it before
        // cameras of depth 0.
        rig.AddComponent<Camera>(c => { c.TargetTexture = target; c.BackgroundColor = Color.Clear; c.Depth = -1; });
        rig.AddComponent<CameraScreenFitter>();
        var hopper = new GameObject("Hopper");
        hopper.Rect.LocalPosition = new Vector3(40, -0.1f, 0);
        hopper.AddComponent<SpriteRenderer>();
        // Eight frames at 12 a second make one hop last about two thirds of a second.
        var animator = hopper.AddComponent<SpriteAnimator>(a => { a.sprites = GalleryArt.HopFrames(160); a.fps = 12; });

        var backdrop = new GameObject("Scene Backdrop", card);
        GalleryScene.At(backdrop, 24, 68, w, h);
        Look.Box(backdrop, Look.PaleBlush, 24);
        var view = Look.Fill(backdrop, "Scene View");
        // Shows a centred cut-out of the texture. With a 750 × 1334 target, the 300 × 200 view
        // covers 0.4 of the width from 0.3 and about 0.15 of the height from 0.425. Showing the
        // whole texture here would squash the picture.
        view.AddComponent<RawImage>(r =>
        {
            r.Texture = target;
            // The camera keeps the canvas's scale: the view shows the middle of what it draws, one to one.
            r.UvRect = new RectF(0.5f - w / 2 / target.Width, 0.5f - h / 2 / target.Height, w / target.Width, h / target.Height);
            r.RaycastTarget = false;
        });

        // The camera is not a child of the card, so it does not stop by itself when the page
        // scrolls away; this component, placed on the view, switches it.
        view.AddComponent<DrawWhileShown>(d => d.Camera = rig.GetComponent<Camera>());

        var status = Text(card, "", TextStyle.Body, Look.Text, "Sprite Status", TextAnchor.MiddleLeft);
        GalleryScene.At(status.GameObject, 348, 68, Inner - 324, 56);
        status.GameObject.AddComponent<SpriteStatus>(s => s.Animator = animator);
        var play = Controls.Button(card, "Play ▶", true, 140, "Play Sprite");
        GalleryScene.At(play.GameObject, 348, 68 + 64, 140, 72);
        play.Clicked += animator.Play;
        var rewind = Controls.Button(card, "◀ Back", false, 140, "Rewind Sprite");
        GalleryScene.At(rewind.GameObject, 348 + 150, 68 + 64, 140, 72);
        rewind.Clicked += animator.Rewind;
        var note = Text(card, "Drawn by a scene camera", TextStyle.Caption, Look.TextSecondary, "Sprite Note", TextAnchor.MiddleLeft);
        GalleryScene.At(note.GameObject, 348, 68 + 150, Inner - 324, 40);
    }
}

/// <summary>Takes the drags that start on it, so a pan inside it never scrolls the page around it.</summary>
internal sealed class DragSink : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// The empty bodies are intended: having these handlers is what makes the frame the receiver of
    /// the drag in place of the scroll view above it.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) { }
}

/// <summary>Shows its target one frame after the tap, so the tap's own release is not a touch outside it.</summary>
internal sealed class OpenNextFrame : Component
{
    public GameObject? Target;
    /// <summary>
    /// Set by Open and cleared by the next Update, so several taps before that update still open
    /// the sheet once.
    /// </summary>
    [NonCloned] bool pending;

    public void Open() => pending = true;

    protected override void Update()
    {
        if (!pending) return;
        pending = false;
        if (Target != null && !Target.ActiveSelf) Target.SetActive(true);
    }
}

/// <summary>Moves its knob up and down its track under the finger, between two heights.</summary>
internal sealed class LiftKnob : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Track;
    /// <summary>
    /// Limits for the knob's lower edge, measured from the track's bottom. Low must not exceed
    /// High, as Math.Clamp throws in that case.
    /// </summary>
    public float Low, High;

    public void OnBeginDrag(PointerEventData e) => Follow(e);
    public void OnDrag(PointerEventData e) => Follow(e);
    public void OnEndDrag(PointerEventData e) => Follow(e);

    void Follow(PointerEventData e)
    {
        // If the screen point cannot be mapped onto the track, the knob stays where it is.
        if (Track == null || !Track.ScreenPointToLocalPoint(e.Position, out var local)) return;
        // Turns the finger's place into a height above the track's bottom and takes off half the
        // knob, so the knob centres on the finger. With a 72-high knob, a finger at 80 gives 44,
        // one at 10 gives −26 and is held at 8, and one at 150 gives 114 and is held at 80.
        var y = local.Y - Track.LocalRect.YMin - Rect.Size.Y / 2;
        Rect.AnchoredPosition = Rect.AnchoredPosition with { Y = Math.Clamp(y, Low, High) };
    }
}

/// <summary>Keeps the arrow's line at the track's middle in the world, wherever the page has scrolled it.</summary>
internal sealed class LiftMiddle : Component
{
    public UpDownButton? Arrow;

    protected override void LateUpdate()
    {
        // Half the knob's height is taken off the track's middle. Without scaling that is 80 − 36
        // = 44 above the track's bottom, exactly halfway between the knob's limits of 8 and 80. It
        // is worked out each frame in world units, since scrolling moves the track.
        if (Arrow != null) Arrow.togglePosition = Rect.WorldBounds.Center.Y - Arrow.Rect.WorldBounds.Height / 2;
    }
}

/// <summary>Lets its camera draw only while the view showing the camera's picture is on the screen.</summary>
internal sealed class DrawWhileShown : Component
{
    public Camera? Camera;

    protected override void LateUpdate()
    {
        if (Camera == null) return;
        var b = Rect.WorldBounds;
        // Checks the vertical direction only, the one in which the page scrolls. A view that
        // merely touches the screen's edge counts as hidden; one unit inside is enough to draw.
        var shown = b.YMax > 0 && b.YMin < Engine.ScreenSize.Y;
        if (Camera.Enabled != shown) Camera.Enabled = shown;
    }
}

/// <summary>Tells the sprite animator's frame and state.</summary>
internal sealed class SpriteStatus : Component
{
    public SpriteAnimator? Animator;
    /// <summary>
    /// The last text written. Comparing with it means the label is touched only when the frame or
    /// the status changes, not on every update.
    /// </summary>
    [NonCloned] string shown = "";

    protected override void LateUpdate()
    {
        // Needs a label on the same object and does nothing without one or without an animator.
        if (Animator == null || GetComponent<Label>() is not { } label) return;
        // The animator counts frames from 0, so 1 is added for display: with eight sprites the
        // text runs from 1 / 8 to 8 / 8.
        var now = $"Frame {Animator.current + 1} / {Animator.sprites.Count} · {Animator.status}";
        if (now == shown) return;
        shown = now;
        label.Text = now;
    }
}
