/*
 * Shows the layers held by a DrawToolActivity and lets the user paint, erase or move them in
 * place. Open builds the screen, stores it in AppState and takes the back key; Build makes the
 * layers before the toolbar, because the toolbar needs one chip per item. DrawingInput forwards
 * pointer events from the paper, which become strokes on the selected texture or shifts of its
 * position. The screen ends through Done, which hands the layers back to the tool, or through
 * Back, which discards them. Both close the screen before the tool sends its end message.
 */
using Lumvex.Engine.Input;

namespace Lumvex.App.Shell.Bridge.Drawing;

/// <summary>
/// The stand-in drawing tool's own screen, over everything the app shows: the body guides under the item
/// layers in their drawing orders, a brush in the look's palette, an eraser, moving a layer, done and back.
/// </summary>
public sealed class DrawingScreen : Component
{
    public const string ObjectName = "Draw Tool";
    public const int SortOrder = 600;
    /// <summary>
    /// The radii are in canvas units; PaintLine divides them by stageScale to get layer pixels.
    /// </summary>
    const float ToolbarHeight = 280, BrushRadius = 9, EraserRadius = 22;

    public enum Tool { Brush, Eraser, Move }

    public static readonly Color[] Palette =
        [Look.Accent, Look.Secondary, Look.Success, Look.Warning, Look.Error, Look.Acorn, Look.Text];

    /// <summary>
    /// One editable layer. Strokes change Texture directly, and Position is the layer's centre in
    /// stage units, where one unit is one texture pixel.
    /// </summary>
    sealed class ItemLayer
    {
        public int Id;
        public Texture Texture = null!;
        public RawImage View = null!;
        public Vector2 Position;
        /// <summary>
        /// Null until BuildToolbar runs, which is why Select tests it.
        /// </summary>
        public Image Chip = null!;
        public Label ChipText = null!;
    }

    DrawToolActivity tool = null!;
    /// <summary>
    /// After BuildLayers this is in the order the tool was given the items, so an index here
    /// matches the chip number and the value of selected.
    /// </summary>
    readonly List<ItemLayer> items = [];
    readonly List<Texture> guides = [];
    readonly List<(Tool Tool, Image Fill, Graphic[] Glyph, Label Caption)> toolButtons = [];
    readonly List<Image> swatchRings = [];
    GameObject paper = null!, stage = null!, frame = null!;
    /// <summary>
    /// Canvas units per layer pixel. Stays 1 when there are no layers or a size is zero.
    /// </summary>
    float stageScale = 1;

    public Tool CurrentTool { get; private set; } = Tool.Brush;
    public int Selected => selected;
    int selected;
    public Color BrushColor => brushColor;
    Color brushColor = Palette[0];

    /// <summary>The open drawing screen of an engine's app.</summary>
    public static DrawingScreen? Of(Engine.Engine engine) => engine.FindSystem<AppState>()?.Held<DrawingScreen>();

    /// <summary>The item layers' ids, in the order the tool was given them.</summary>
    public IReadOnlyList<int> ItemIds => items.Select(i => i.Id).ToList();

    /// <summary>
    /// Throws InvalidOperationException when no item has this id, as TextureOf does.
    /// </summary>
    public Vector2 PositionOf(int id) => items.First(i => i.Id == id).Position;

    /// <summary>
    /// Returns the live texture being painted, not a copy; it is released when the screen is
    /// destroyed.
    /// </summary>
    public Texture TextureOf(int id) => items.First(i => i.Id == id).Texture;

    /// <summary>Builds the screen over the app from the tool's layers.</summary>
    public static DrawingScreen Open(Engine.Engine engine, DrawToolActivity tool)
    {
        // The previous screen goes at once, so its OnDestroy gives up the back key and its
        // textures before the new screen registers. Neither Done nor Back runs for it, so the tool
        // sends no end message.
        if (Of(engine) is { } open) GameObject.DestroyImmediate(open.GameObject);
        var root = new GameObject(ObjectName);
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        var screen = root.AddComponent<DrawingScreen>();
        screen.Build(tool);
        engine.GetSystem<AppState>().Hold(screen);
        NativeBridge.Of(engine).BackKeyTaker = screen.TakeBack;
        return screen;
    }

    /// <summary>
    /// Treats the device back key as the title bar's back button. False means the key was not used
    /// here.
    /// </summary>
    bool TakeBack()
    {
        // A screen of an engine that has gone (a test's host) has nothing to say about this one's key.
        if (!IsAlive || GameObject.IsDestroying || Engine != Lumvex.Engine.Engine.CurrentOrNull) return false;
        Back();
        return true;
    }

    void Build(DrawToolActivity t)
    {
        tool = t;
        var root = GameObject;
        Look.Box(Look.Fill(root, "Background"), Look.Background, touches: true);

        // Board first so that the title bar's shadow falls over it.
        var board = Look.Fill(root, "Board", Look.Margin, Look.Margin, Look.TitleBarHeight + Look.Gap, ToolbarHeight + Look.Gap);
        Look.Card(board);
        paper = Look.Fill(board, "Paper", Look.Inset);
        Look.Box(paper, Look.SurfaceTint, 20, touches: true);
        paper.AddComponent<RectMask>();
        paper.AddComponent<DrawingInput>(i => i.screen = this);
        // The stage has no size of its own. Its children are placed from its centre, and
        // BuildLayers scales and shifts it to fit them all on the paper.
        stage = Look.Node(paper, "Stage", Anchor.Centre, Vector2.Zero, Vector2.Zero);

        BuildTitleBar(root);
        BuildLayers();
        BuildToolbar(root);
        // These three calls need the chips, tool buttons and swatches to exist, since they set the
        // starting highlights as well as the state.
        Select(0);
        SetTool(Tool.Brush);
        SetColor(0);
    }

    void BuildTitleBar(GameObject root)
    {
        var bar = Look.Node(root, "Title Bar", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Look.TitleBarHeight));
        Look.Box(bar, Look.Surface, touches: true).Shadow = true;
        var back = Look.IconButton(bar, "Back", Icon.ArrowBack, Look.Text, Back);
        Look.Place(back.GameObject, Anchor.Left, new Vector2(16, 0), back.Rect.SizeDelta);
        var title = Look.Fill(bar, "Title");
        Look.Label(title, StringManager.Of(Engine).Get("drawtool.title"), Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var done = Look.PillButton(bar, "Done", StringManager.Of(Engine).Get("drawtool.done"), true, Done);
        Look.Place(done.GameObject, Anchor.Right, new Vector2(-Look.Margin, 0), new Vector2(168, 80));
    }

    void BuildLayers()
    {
        // Guides first, then items, each in its drawing order: the body always sits under what is drawn.
        var all = new List<(DrawToolActivity.Layer Layer, bool Item)>();
        all.AddRange(tool.Bodies.OrderBy(b => b.Order).Select(b => (b, false)));
        all.AddRange(tool.Items.OrderBy(i => i.Order).Select(i => (i, true)));
        var bounds = default(RectF);
        var first = true;
        foreach (var (layer, isItem) in all)
        {
            var tex = new Texture(2, 2, TextureFormat.ARGB32) { Name = isItem ? $"item {layer.Id}" : "guide" };
            // A picture that cannot be decoded becomes one transparent pixel, so the layer keeps
            // its id, chip and place in the result.
            if (!tex.LoadImage(layer.Png)) tex.Reinitialize(1, 1, [new Color32(0, 0, 0, 0)]);
            var go = Look.Node(stage, isItem ? $"Item {layer.Id}" : $"Guide {guides.Count + 1}", Anchor.Centre, new Vector2(layer.X, layer.Y), new Vector2(tex.Width, tex.Height));
            var view = go.AddComponent<RawImage>();
            view.Texture = tex;
            // Touches must reach the paper, whose DrawingInput handles them whichever layer lies
            // under the finger.
            view.RaycastTarget = false;
            // X and Y are the layer's centre, so half the size is taken off to get the corner. The
            // first rectangle starts the union; joining it to the empty default would pull the
            // point (0, 0) into the bounds.
            var r = new RectF(layer.X - tex.Width / 2f, layer.Y - tex.Height / 2f, tex.Width, tex.Height);
            bounds = first ? r : RectExtension.RectUnion(bounds, r);
            first = false;
            if (isItem) items.Add(new ItemLayer { Id = layer.Id, Texture = tex, View = view, Position = new Vector2(layer.X, layer.Y) });
            else
            {
                guides.Add(tex);
            }
        }
        // Items above every guide whatever their orders; the layer chips follow the order the tool was given them.
        foreach (var i in items) i.View.GameObject.SetAsLastSibling();
        // Must follow the restacking above, which relies on items still being in drawing order.
        // Sorting the list afterwards changes the chip order but not what covers what.
        items.Sort((a, b) => tool.Items.ToList().FindIndex(l => l.Id == a.Id).CompareTo(tool.Items.ToList().FindIndex(l => l.Id == b.Id)));
        // Created after the layers are stacked, so the selection outline lies over them.
        frame = Look.Node(stage, "Frame", Anchor.Centre, Vector2.Zero, Vector2.Zero);
        var outline = Look.Box(frame, Color.Clear, 12);
        outline.OutlineWidth = 3;
        outline.OutlineColor = Look.Secondary.WithAlpha(0.6f);

        var area = paper.Rect.Size;
        // The tighter side decides the scale, with a tenth left free. An area of 600 x 800 and
        // bounds of 300 x 200 give min(2, 4) * 0.9 = 1.8.
        if (!first && bounds.Width > 0 && bounds.Height > 0 && area.X > 0 && area.Y > 0)
            stageScale = MathF.Min(area.X / bounds.Width, area.Y / bounds.Height) * 0.9f;
        stage.Rect.LocalScale = new Vector3(stageScale, stageScale, 1);
        // Brings the centre of the bounds to the paper's centre. The offset is scaled because it
        // is applied outside the stage: a centre of (50, 0) at 1.8 needs (-90, 0).
        stage.Rect.AnchoredPosition = -bounds.Center * stageScale;
    }

    void BuildToolbar(GameObject root)
    {
        // The bar is taller by one corner radius and pushed down by the same amount, so its lower
        // rounded corners fall off the screen and ToolbarHeight stays visible. The palette adds
        // the radius back to its own offset.
        var bar = Look.Node(root, "Toolbar", Anchor.StretchBottom, new Vector2(0, -Look.CardRadius), new Vector2(0, ToolbarHeight + Look.CardRadius));
        Look.Card(bar);

        var tools = Look.Node(bar, "Tools", Anchor.TopLeft, new Vector2(Look.Margin, -Look.Inset), new Vector2(3 * 96, 112));
        var h = tools.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 8;
        AddToolButton(tools, Tool.Brush, g => [Look.IconLabel(g, (Icon)0xE3AE, 44, Look.TextSecondary)], "drawtool.brush");
        AddToolButton(tools, Tool.Eraser, EraserGlyph, "drawtool.eraser");
        AddToolButton(tools, Tool.Move, g => [Look.IconLabel(g, (Icon)0xE89F, 44, Look.TextSecondary)], "drawtool.move");

        // Wide enough for two chips: 2 * 160 + 12 = 332.
        var chips = Look.Node(bar, "Layers", Anchor.TopRight, new Vector2(-Look.Margin, -(Look.Inset + 12)), new Vector2(340, 72));
        var hc = chips.AddComponent<HorizontalLayoutGroup>();
        hc.Spacing = 12;
        hc.ChildAlignment = TextAnchor.MiddleRight;
        for (var i = 0; i < items.Count; i++)
        {
            // The lambda needs its own copy. The loop variable is shared, so a tap would otherwise
            // pass its final value, items.Count.
            var index = i;
            var chip = new GameObject($"Layer {i + 1}", chips);
            chip.AddComponent<LayoutElement>(e => { e.PreferredWidth = 160; e.PreferredHeight = 72; });
            items[i].Chip = Look.Box(chip, Look.SurfaceTint, 36, touches: true);
            Look.Tappable(chip, () => Select(index));
            var text = Look.Fill(chip, "Text");
            items[i].ChipText = Look.Label(text, StringManager.Of(Engine).Format("drawtool.layer", i + 1), Look.CaptionSize, Look.TextSecondary,
                TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        }

        var swatches = Look.Node(bar, "Palette", Anchor.StretchBottom, new Vector2(0, Look.CardRadius + Look.Inset), new Vector2(-2 * Look.Margin, Look.MinTouch));
        var hs = swatches.AddComponent<HorizontalLayoutGroup>();
        hs.ChildAlignment = TextAnchor.MiddleCenter;
        hs.Spacing = 8;
        for (var i = 0; i < Palette.Length; i++)
        {
            var index = i;
            var target = new GameObject($"Colour {i + 1}", swatches);
            target.AddComponent<LayoutElement>(e => { e.PreferredWidth = Look.MinTouch; e.PreferredHeight = Look.MinTouch; });
            Look.Box(target, Color.Clear, Look.MinTouch / 2, touches: true);
            Look.Tappable(target, () => SetColor(index));
            var ring = Look.Node(target, "Ring", Anchor.Centre, Vector2.Zero, new Vector2(76, 76));
            var ringImage = Look.Box(ring, Color.Clear, 38);
            ringImage.OutlineWidth = 4;
            ringImage.OutlineColor = Look.Text;
            swatchRings.Add(ringImage);
            var dot = Look.Node(target, "Dot", Anchor.Centre, Vector2.Zero, new Vector2(60, 60));
            Look.Box(dot, Palette[i], 30);
        }
    }

    /// <summary>The icon font has no eraser: a tilted block with its rubber end filled.</summary>
    static Graphic[] EraserGlyph(GameObject g)
    {
        var tilt = Look.Node(g, "Eraser", Anchor.Centre, Vector2.Zero, new Vector2(44, 24));
        tilt.Rect.LocalRotation = 35;
        var body = Look.Box(tilt, Color.Clear, 6);
        // The width above zero also tells SetTool to recolour the outline and leave the fill
        // clear, so the body stays hollow.
        body.OutlineWidth = 4;
        var tip = Look.Node(tilt, "Tip", Anchor.StretchLeft, Vector2.Zero, new Vector2(18, 0));
        var tipFill = Look.Box(tip, Look.TextSecondary, 6);
        return [body, tipFill];
    }

    /// <summary>
    /// glyphOf draws the icon and returns the graphics that SetTool must recolour when the button
    /// is lit or dimmed.
    /// </summary>
    void AddToolButton(GameObject parent, Tool which, Func<GameObject, Graphic[]> glyphOf, string key)
    {
        var go = new GameObject(which.ToString(), parent);
        go.AddComponent<LayoutElement>(e => { e.PreferredWidth = Look.MinTouch; e.PreferredHeight = 112; });
        Look.Box(go, Color.Clear, touches: true);
        Look.Tappable(go, () => SetTool(which));
        var disc = Look.Node(go, "Disc", Anchor.Top, Vector2.Zero, new Vector2(80, 80));
        var fill = Look.Box(disc, Look.SurfaceTint, 40);
        var glyph = Look.Fill(disc, "Icon");
        var graphics = glyphOf(glyph);
        var caption = Look.Node(go, "Caption", Anchor.StretchBottom, Vector2.Zero, new Vector2(16, 28));
        var captionLabel = Look.Label(caption, StringManager.Of(Engine).Get(key), Look.BadgeSize, Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        toolButtons.Add((which, fill, graphics, captionLabel));
    }

    public void SetTool(Tool which)
    {
        CurrentTool = which;
        foreach (var (t, fill, glyph, caption) in toolButtons)
        {
            var lit = t == which;
            fill.Color = lit ? Look.Accent : Look.SurfaceTint;
            foreach (var g in glyph)
            {
                var c = lit ? Color.White : Look.TextSecondary;
                if (g is Image { OutlineWidth: > 0 } outlined) outlined.OutlineColor = c;
                else g.Color = c;
            }
            caption.Color = lit ? Look.Accent : Look.TextSecondary;
        }
    }

    /// <summary>
    /// Affects later dabs only and leaves the current tool as it is, so picking a colour does not
    /// end erasing.
    /// </summary>
    public void SetColor(int index)
    {
        brushColor = Palette[Math.Clamp(index, 0, Palette.Length - 1)];
        for (var i = 0; i < swatchRings.Count; i++) swatchRings[i].OutlineColor = i == index ? Look.Text : Color.Clear;
    }

    /// <summary>
    /// Out-of-range indexes go to the nearest layer; with no items nothing changes.
    /// </summary>
    public void Select(int index)
    {
        if (items.Count == 0) return;
        selected = Math.Clamp(index, 0, items.Count - 1);
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Chip == null) continue;
            var lit = i == selected;
            items[i].Chip.Color = lit ? Look.Secondary : Look.SurfaceTint;
            items[i].ChipText.Color = lit ? Color.White : Look.TextSecondary;
        }
        UpdateFrame();
    }

    void UpdateFrame()
    {
        if (items.Count == 0) return;
        var s = items[selected];
        frame.Rect.AnchoredPosition = s.Position;
        // Leaves 8 units on each side: a 200 x 100 layer gets a 216 x 116 frame.
        frame.Rect.SizeDelta = new Vector2(s.Texture.Width + 16, s.Texture.Height + 16);
    }

    // ---- editing ----

    Vector2? last;

    internal void PointerDown(Vector2 screenPoint)
    {
        // Forgets the last stroke's end, so this touch starts with a dot instead of a line from
        // there.
        last = null;
        if (CurrentTool != Tool.Move) Stroke(screenPoint);
    }

    internal void PointerDrag(Vector2 screenPoint, Vector2 screenDelta)
    {
        if (items.Count == 0) return;
        if (CurrentTool == Tool.Move)
        {
            // Screen pixels per layer pixel. With a canvas factor of 2 and a stage scale of 1.8, a
            // drag of 36 pixels moves the layer by 10.
            var perUnit = (Canvas.Of(GameObject)?.ScaleFactor ?? 1f) * stageScale;
            MoveBy(screenDelta / perUnit);
            return;
        }
        Stroke(screenPoint);
    }

    internal void PointerUp() => last = null;

    /// <summary>Moves the selected layer by a distance in its own pixels.</summary>
    public void MoveBy(Vector2 pixels)
    {
        if (items.Count == 0) return;
        var s = items[selected];
        s.Position += pixels;
        s.View.Rect.AnchoredPosition = s.Position;
        UpdateFrame();
    }

    void Stroke(Vector2 screenPoint)
    {
        if (items.Count == 0) return;
        var s = items[selected];
        // A point that cannot be converted is skipped and last is kept, so the next good point
        // joins up with a straight line.
        if (!s.View.Rect.ScreenPointToLocalPoint(screenPoint, out var local)) return;
        // Shifts the origin from the layer's centre to its corner: in a 200 x 100 texture, (-100,
        // -50) becomes pixel (0, 0).
        var p = local + new Vector2(s.Texture.Width, s.Texture.Height) / 2f;
        PaintLine(last ?? p, p);
        last = p;
    }

    /// <summary>Paints (or erases) along a line in the selected layer's pixels.</summary>
    public void PaintLine(Vector2 from, Vector2 to)
    {
        if (items.Count == 0) return;
        var tex = items[selected].Texture;
        var erase = CurrentTool == Tool.Eraser;
        // Keeps the brush the same size on the canvas whatever the fit: 9 / 1.8 gives 5 layer
        // pixels. The floor of 0.05 limits the brush to 180.
        var radius = (erase ? EraserRadius : BrushRadius) / MathF.Max(0.05f, stageScale);
        var length = Vector2.Distance(from, to);
        // Dabs lie at most 35% of the radius apart, or one pixel for small radii, so they merge
        // into a line. Radius 5 and length 10 give 6 steps, thus 7 dabs. The minimum of 1 avoids
        // dividing by zero for a dot.
        var steps = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(1, radius * 0.35f)));
        for (var i = 0; i <= steps; i++) Dab(tex, Vector2.Lerp(from, to, (float)i / steps), radius, erase);
        // Dab writes straight into the raw pixels, so one Apply after the loop covers the whole
        // line.
        tex.Apply();
    }

    void Dab(Texture tex, Vector2 c, float radius, bool erase)
    {
        var px = tex.RawPixels;
        // Clips the dab to the texture. When it lies wholly outside, the start passes the end and
        // the loops do nothing.
        int x0 = Math.Max(0, (int)(c.X - radius - 1)), x1 = Math.Min(tex.Width - 1, (int)(c.X + radius + 1));
        int y0 = Math.Max(0, (int)(c.Y - radius - 1)), y1 = Math.Min(tex.Height - 1, (int)(c.Y + radius + 1));
        var src = brushColor.ToColor32();
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                // Coverage with a one-pixel soft edge: at radius 5, a distance of 4 gives 1, 5
                // gives 0.5 and 5.5 gives 0.
                var a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                if (a <= 0) continue;
                ref var dst = ref px[y * tex.Width + x];
                if (erase)
                {
                    // Erasing lowers only alpha and keeps the colour: alpha 200 at coverage 0.5
                    // becomes 100.
                    dst = dst with { A = (byte)MathF.Round(dst.A * (1 - a)) };
                    continue;
                }
                var da = dst.A / 255f;
                // Blends the brush over a pixel whose colour is not premultiplied by alpha. It
                // cannot be zero, as a is above zero here, so Mix may divide by it. On a
                // transparent pixel Mix returns the brush colour itself, and coverage becomes the
                // alpha.
                var oa = a + da * (1 - a);
                byte Mix(byte s, byte t) => (byte)MathF.Round((s * a + t * da * (1 - a)) / oa);
                dst = new Color32(Mix(src.R, dst.R), Mix(src.G, dst.G), Mix(src.B, dst.B), (byte)MathF.Round(oa * 255));
            }
    }

    // ---- leaving ----

    public void Done()
    {
        // ToList encodes the pictures now. Left lazy, that would happen inside Complete, after
        // Close has asked for the destruction that releases the textures. Untouched layers are
        // included too.
        var edited = items.Select(i => (i.Id, i.Texture.EncodeToPng(), i.Position.X, i.Position.Y)).ToList();
        Close();
        tool.Complete(edited);
    }

    public void Back()
    {
        Close();
        tool.Cancel();
    }

    void Close()
    {
        var native = NativeBridge.Of(Engine);
        // Delegates are equal when target and method match, so this clears only this screen's own
        // registration and not a newer screen's.
        if (native.BackKeyTaker == TakeBack) native.BackKeyTaker = null;
        Engine.GetSystem<AppState>().Release(this);
        GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        var native = NativeBridge.Of(Engine);
        // Repeated here because a screen can be destroyed without Close, as Open does.
        if (native.BackKeyTaker == TakeBack) native.BackKeyTaker = null;
        foreach (var i in items) i.Texture.Release();
        foreach (var g in guides) g.Release();
    }
}

/// <summary>Hands the drawing area's touches to the screen.</summary>
internal sealed class DrawingInput : Component, IPointerDownHandler, IDragHandler, IBeginDragHandler, IPointerUpHandler
{
    [Wired] public DrawingScreen screen = null!;

    public void OnPointerDown(PointerEventData e) => screen.PointerDown(e.Position);
    /// <summary>
    /// Nothing to start here: OnPointerDown has already reset the stroke.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) => screen.PointerDrag(e.Position, e.Delta);
    public void OnPointerUp(PointerEventData e) => screen.PointerUp();
}
