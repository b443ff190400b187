/*
 * Builds the studio dialogs' templates in code: two small message cards, and one five-step wizard
 * body shared by the make and modify dialogs. Register ties each template path to a builder. A
 * builder makes a card, hangs its nodes on it and adds the dialog component last, because that
 * component's fields are filled with the labels, buttons and panels made before it. The wizard's
 * panels follow the same pattern one level down, each holding its own previews and controls. Click
 * handlers are empty here; the components only receive references to the buttons.
 */
namespace Lumvex.App.Worlds.Studios;

/// <summary>The studio pop-ups: centred cards that pop open, the wizard with a step row and its panels.</summary>
public static class StudioWizardLook
{
    /// <summary>
    /// Size of the wizard card alone; the two small pop-ups set their own 620 width and height.
    /// </summary>
    public const float Width = Look.ContentWidth, Height = 1060;
    /// <summary>
    /// Bands of the wizard card that panels stay out of: title and step row above, buttons below.
    /// Of the 1060 height, 760 is left for a panel, so the lowest text of the result panel, ending
    /// 688 down, still fits.
    /// </summary>
    const float AreaTop = 150, AreaBottom = 150;

    /// <summary>
    /// A swatch's place in these arrays is also its place among the selector's toggles, so
    /// reordering the colours changes which index means which colour.
    /// </summary>
    static readonly Color[] WallSwatches = Look.WallSwatches;
    static readonly Color[] SignSwatches = Look.SignSwatches;

    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogNoStudio.TemplatePath, BuildNoStudio);
        engine.Templates.Register(DialogWhatStudio.TemplatePath, BuildWhatStudio);
        // Both wizards share one layout; only the component type, the root's name and the make
        // button's text key differ. A layout change in BuildWizard therefore reaches both dialogs.
        engine.Templates.Register(DialogMakeStudio.TemplatePath, () => BuildWizard<DialogMakeStudio>("DialogMakeStudio", "DialogMakeStudio.make"));
        engine.Templates.Register(DialogModifyStudio.TemplatePath, () => BuildWizard<DialogModifyStudio>("DialogModifyStudio", "DialogModifyStudio.save"));
    }

    /// <summary>
    /// The root is made with no parent, as the builders return it to the template registry rather
    /// than placing it in a scene.
    /// </summary>
    static GameObject Card(string name, float width, float height)
    {
        var root = Look.Node(null, name, Anchor.Centre, Vector2.Zero, new Vector2(width, height));
        Look.Card(root);
        return root;
    }

    /// <summary>
    /// Anchors the button 16 in from the top right corner. Its own SizeDelta is passed back in, so
    /// moving it does not resize it.
    /// </summary>
    static Button CloseButton(GameObject card)
    {
        var b = Look.IconButton(card, "Close", Icon.Close, Look.TextSecondary, () => { });
        Look.Place(b.GameObject, Anchor.TopRight, new Vector2(-16, -16), b.Rect.SizeDelta);
        return b;
    }

    /// <summary>
    /// With a key, the text is looked up now and the key is also kept on a TextSetter. With an
    /// empty key the label starts blank and gets no TextSetter, so the component holding the label
    /// must fill it. The width is relative to the parent: an inset of 56 on a 620 card leaves 508.
    /// Negative y values go down from the top edge.
    /// </summary>
    static Label Text(GameObject parent, string name, string key, float y, float height, float size, Color color, FontWeight weight = FontWeight.Regular, float inset = 56)
    {
        var go = Look.Node(parent, name, Anchor.StretchTop, new Vector2(0, y), new Vector2(-2 * inset, height));
        var l = Look.Label(go, key.Length > 0 ? StringManager.Of(go.Engine).Get(key) : "", size, color, TextAnchor.MiddleCenter, weight);
        if (key.Length > 0) go.AddComponent<TextSetter>(t => t.key = key);
        return l;
    }

    /// <summary>
    /// The layout group controls the buttons' size and stretches them to fill the row, so sizes set
    /// on the buttons themselves don't hold here. The row keeps 48 free at either side.
    /// </summary>
    static GameObject Row(GameObject parent, float bottom)
    {
        var row = Look.Node(parent, "Buttons", Anchor.StretchBottom, new Vector2(0, bottom), new Vector2(-2 * 48, Look.ButtonHeight));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = Look.Gap;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        h.ChildControlWidth = h.ChildControlHeight = true;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = true;
        return row;
    }

    /// <summary>A round tinted disc with a storefront: the studio's sign of life in small pop-ups.</summary>
    static void Badge(GameObject card, float y)
    {
        // A radius of 66 is half of 132, which makes the box a circle; change the two together.
        // The icon's inset of 22 leaves 88 for a glyph of size 80.
        var disc = Look.Node(card, "Badge", Anchor.Top, new Vector2(0, y), new Vector2(132, 132));
        Look.Box(disc, Look.Accent.WithAlpha(0.14f), 66);
        Look.IconLabel(Look.Fill(disc, "Icon", 22), Icon.Storefront, 80, Look.Accent);
    }

    static GameObject BuildNoStudio()
    {
        const float h = 640;
        var card = Card("DialogNoStudio", 620, h);
        var popper = card.AddComponent<Popper>();
        var close = CloseButton(card);
        Badge(card, -56);
        Text(card, "Title", "DialogNoStudio.001", -212, 52, Look.HeadingSize, Look.Text, FontWeight.Medium);
        // Blank and without a key: DialogNoStudio gets the label and has to supply the wording.
        var message = Text(card, "Message", "", -276, 120, Look.BodySize, Look.TextSecondary);
        var make = Look.PillButton(card, "Make", StringManager.Of(card.Engine).Get("DialogNoStudio.003"), true, () => { }, "DialogNoStudio.003");
        Place(make, new Vector2(0, 136), 520);
        var info = Look.PillButton(card, "Info", StringManager.Of(card.Engine).Get("DialogNoStudio.004"), false, () => { }, "DialogNoStudio.004");
        Place(info, new Vector2(0, 32), 520);
        card.AddComponent<DialogNoStudio>(d =>
        {
            d.popper = popper;
            d.message = message;
            d.makeButton = make;
            d.infoButton = info;
            d.closeButton = close;
        });
        return card;
    }

    /// <summary>
    /// The offset is measured up from the card's bottom edge. The no-studio card puts its buttons
    /// at 136 and 32, which is 104 apart, so a ButtonHeight above 104 would make them overlap.
    /// </summary>
    static void Place(Button b, Vector2 bottomCentre, float width) =>
        Look.Place(b.GameObject, Anchor.Bottom, bottomCentre, new Vector2(width, Look.ButtonHeight));

    static GameObject BuildWhatStudio()
    {
        const float h = 900;
        var card = Card("DialogWhatStudio", 620, h);
        var popper = card.AddComponent<Popper>();
        var close = CloseButton(card);
        Text(card, "Title", "DialogWhatStudio.001", -56, 52, Look.HeadingSize, Look.Text, FontWeight.Medium);
        var area = Look.Node(card, "Preview", Anchor.Top, new Vector2(0, -128), new Vector2(540, 300));
        Look.Box(area, Look.SurfaceTint, 28);
        var s = StudioLook.Add<Studio>(area, new Vector2(0, -140), 0.62f);
        // A fixed sample studio, so the explanation has something to show without needing the
        // player's data.
        s.SetData(new StudioData { name = "Lumvex", bodyNo = 2, topNo = 2, bodyColor = 1, topColor = 1, signKind = "S", signNo = 1, signColor = 2, interiorNo = 1 });
        var body = Text(card, "Body", "DialogWhatStudio.002", -456, 260, Look.BodySize, Look.TextSecondary);
        // Text centres vertically by default. Aligning to the top makes the body start just under
        // the preview, however few lines a translation takes.
        body.Alignment = TextAnchor.UpperCenter;
        var make = Look.PillButton(card, "Make", StringManager.Of(card.Engine).Get("DialogNoStudio.003"), true, () => { }, "DialogNoStudio.003");
        Place(make, new Vector2(0, 40), 520);
        card.AddComponent<DialogWhatStudio>(d =>
        {
            d.popper = popper;
            d.makeButton = make;
            d.closeButton = close;
        });
        return card;
    }

    /// <summary>
    /// The StudioWizard constraint is what lets one callback fill the fields for either dialog.
    /// Steps, panels and title keys are matched by position, so adding or moving a step means
    /// changing all three, along with the count of 5 used for the dots.
    /// </summary>
    static GameObject BuildWizard<T>(string name, string makeKey) where T : StudioWizard, new()
    {
        var card = Card(name, Width, Height);
        var popper = card.AddComponent<Popper>();
        var close = CloseButton(card);
        var title = Text(card, "Title", "", -48, 56, Look.HeadingSize, Look.Text, FontWeight.Medium, 104);

        // Each dot has a 56 slot: 48 for the bar and 4 free on either side. Dot k starts at k * 56
        // + 4, so the five start at 4, 60, 116, 172 and 228, and the last ends at 276 of 280.
        var dotsRow = Look.Node(card, "Steps", Anchor.Top, new Vector2(0, -118), new Vector2(5 * 56, 12));
        var dots = new GameObject?[5];
        for (var k = 0; k < 5; k++)
        {
            var dot = Look.Node(dotsRow, "Step" + (k + 1), Anchor.Left, new Vector2(k * 56 + 4, 0), new Vector2(48, 10));
            Look.Box(dot, Look.Divider, 5);
            dots[k] = dot;
        }

        var area = Look.Fill(card, "Panels", Look.Inset, Look.Inset, AreaTop, AreaBottom);

        // All five panels fill the same area and start inactive. Their order is the order of the
        // steps.
        var panels = new List<PanelMakeStudio>
        {
            NamePanel(area), ExteriorPanel(area), SignPanel(area), InteriorPanel(area), ResultPanel(area),
        };

        // All four buttons are built into the same row, and the wizard component gets a reference
        // to each one.
        var row = Row(card, 40);
        var back = Look.PillButton(row, "Back", StringManager.Of(row.Engine).Get("DialogMakeStudio.back"), false, () => { }, "DialogMakeStudio.back");
        var next = Look.PillButton(row, "Next", StringManager.Of(row.Engine).Get("common.next"), true, () => { }, "common.next");
        var make = Look.PillButton(row, "Make", StringManager.Of(row.Engine).Get(makeKey), true, () => { }, makeKey);
        var complete = Look.PillButton(row, "Complete", StringManager.Of(row.Engine).Get("DialogMakeStudio.complete"), true, () => { }, "DialogMakeStudio.complete");

        card.AddComponent<T>(d =>
        {
            d.popper = popper;
            d.title = title;
            d.steps = dots;
            d.panels = panels;
            d.nextButton = next;
            d.backButton = back;
            d.makeButton = make;
            d.completeButton = complete;
            d.closeButton = close;
            // Same order as the panels: name, exterior, sign, interior, result. The modify dialog
            // uses these make-dialog keys too.
            d.titleKeys = ["DialogMakeStudio.name", "DialogMakeStudio.exterior", "DialogMakeStudio.sign", "DialogMakeStudio.interior", "DialogMakeStudio.result"];
        });
        return card;
    }

    /// <summary>
    /// Panels lie on top of each other in one area, so each starts hidden and nothing shows until
    /// one is activated.
    /// </summary>
    static GameObject PanelRoot(GameObject area, string name)
    {
        var go = Look.Fill(area, name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The x and y offsets count from the panel's centre. The icon also picks the node names:
    /// ChevronLeft gives PrevPart, and any other icon gives NextPart.
    /// </summary>
    static Button Arrow(GameObject panel, Icon icon, float x, float y)
    {
        var name = icon == Icon.ChevronLeft ? "PrevPart" : "NextPart";
        var b = Look.IconButton(panel, name + " Button", icon, Look.Text, () => { });
        Look.Place(b.GameObject, Anchor.Centre, new Vector2(x, y), b.Rect.SizeDelta);
        var disc = Look.Node(b.GameObject, name, Anchor.Centre, Vector2.Zero, new Vector2(76, 76));
        Look.Box(disc, Look.SurfaceTint, 38);
        // The disc is added after the button's own content, and later siblings are drawn on top,
        // so without this move it would cover the icon.
        disc.SetAsFirstSibling();
        return b;
    }

    /// <summary>
    /// Unlike Text, this takes a key that must not be empty, since it is looked up and given to a
    /// TextSetter without a check.
    /// </summary>
    static Label Caption(GameObject panel, string key, float y)
    {
        var go = Look.Node(panel, "Caption", Anchor.StretchTop, new Vector2(0, y), new Vector2(-64, 72));
        go.AddComponent<TextSetter>(t => t.key = key);
        return Look.Label(go, StringManager.Of(go.Engine).Get(key), Look.CaptionSize, Look.TextSecondary);
    }

    /// <summary>
    /// The storefront here is only scenery, with no name and its attached object hidden. PanelName
    /// receives the input field but no reference to the preview.
    /// </summary>
    static PanelMakeStudio NamePanel(GameObject area)
    {
        var p = PanelRoot(area, "PanelName");
        var stage = Look.Node(p, "Stage", Anchor.Top, new Vector2(0, -24), new Vector2(560, 360));
        Look.Box(stage, Look.SurfaceTint, 28);
        var s = StudioLook.Add<Studio>(stage, new Vector2(0, -166), 0.72f);
        s.SetData(new StudioData { name = "", signKind = "L" });
        s.attachedObject.SetActive(false);
        Caption(p, "DialogMakeStudio.name_hint", -404);
        var input = Controls.InputField(p, StringManager.Of(p.Engine).Get("DialogMakeStudio.placeholder"), false, 560, 0, "input");
        Look.Place(input.GameObject, Anchor.Top, new Vector2(0, -488), input.Rect.SizeDelta);
        // The limit comes from PanelName, so the field and the panel's own constant cannot drift
        // apart.
        input.CharacterLimit = PanelName.MaxLength;
        return p.AddComponent<PanelName>(x => x.input = input);
    }

    /// <summary>
    /// Builds one round toggle per colour, in slots 104 wide, in a row that grows with the array:
    /// six colours would need 624. The toggles keep the array's order, so an index into skins is
    /// also an index into the colours.
    /// </summary>
    static ColorSelector Swatches(GameObject panel, Color[] colours, float y)
    {
        var row = Look.Node(panel, "ColorSelector", Anchor.Bottom, new Vector2(0, y), new Vector2(colours.Length * 104, Look.MinTouch));
        var group = row.AddComponent<ToggleGroup>();
        var toggles = new Toggle[colours.Length];
        for (var k = 0; k < colours.Length; k++)
        {
            var go = Look.Node(row, "Color" + (k + 1), Anchor.Left, new Vector2(k * 104 + 8, 0), new Vector2(Look.MinTouch, Look.MinTouch));
            // Three discs are stacked: accent ring, surface-coloured gap, then the swatch. The gap
            // covers all but the outer 6 of the ring, which leaves a thin outline. The radii 38
            // and 32 fit the insets 6 and 12 when MinTouch is 88 (44 - 6 and 44 - 12), so revise
            // them if that constant changes.
            var ring = Look.Node(go, "On", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
            var ringImage = Look.Box(ring, Look.Accent, Look.MinTouch / 2);
            var gap = Look.Fill(go, "Gap", 6);
            Look.Box(gap, Look.Surface, 38);
            var swatch = Look.Fill(go, "Swatch", 12);
            var fill = Look.Box(swatch, colours[k], 32, touches: true);
            fill.OutlineColor = Look.Divider;
            fill.OutlineWidth = 3;
            var index = k;
            // The ring is the toggle's check graphic, so it marks the chosen colour, and the
            // shared group keeps the choice to one. Transition is None so that no state tint
            // alters the colour being offered.
            toggles[k] = go.AddComponent<Toggle>(t =>
            {
                t.TargetGraphic = fill;
                t.Graphic = ringImage;
                t.Transition = SelectionTransition.None;
                t.Group = group;
            });
        }
        return row.AddComponent<ColorSelector>(c => c.skins = toggles);
    }

    static PanelMakeStudio ExteriorPanel(GameObject area)
    {
        var p = PanelRoot(area, "PanelExterior");
        Caption(p, "DialogMakeStudio.exterior_hint", -8);
        // This step previews a StudioBase, where the other panels use a full Studio.
        var s = StudioLook.Add<StudioBase>(p, new Vector2(0, -230), 1f);
        var prev = Arrow(p, Icon.ChevronLeft, -280, -20);
        var next = Arrow(p, Icon.ChevronRight, 280, -20);
        var colours = Swatches(p, WallSwatches, 24);
        return p.AddComponent<PanelExterior>(x =>
        {
            x.studio = s;
            x.colorSelector = colours;
            x.prevButton = prev;
            x.nextButton = next;
        });
    }

    /// <summary>
    /// The hanger and attached references are taken from the same Studio that is passed as the
    /// preview, so changes to either sign show up in it.
    /// </summary>
    static PanelMakeStudio SignPanel(GameObject area)
    {
        var p = PanelRoot(area, "PanelSign");
        var s = StudioLook.Add<Studio>(p, new Vector2(-30, -206), 1f);
        var prev = Arrow(p, Icon.ChevronLeft, -280, -20);
        var next = Arrow(p, Icon.ChevronRight, 280, -20);

        // The switch between a plate and a hanging board, captioned on both sides.
        var switchRow = Look.Node(p, "Switch", Anchor.Top, new Vector2(0, -12), new Vector2(560, 72));
        // Fills the left half of the switch row, with its pivot on the right edge. Of the 280
        // half, 76 is given up beside the centre, so the text ends 20 short of the knob, whose
        // half width is 56. The hanger label mirrors this on the right.
        var tAttachedLabel = Look.Label(Look.Node(switchRow, "tAttached", Anchor.Of(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(1, 0.5f)), new Vector2(-76, 0), new Vector2(-76, 0)),
            "", Look.BodySize, Look.Accent, TextAnchor.MiddleRight, FontWeight.Medium);
        var tHangerLabel = Look.Label(Look.Node(switchRow, "tHanger", Anchor.Of(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(0, 0.5f)), new Vector2(76, 0), new Vector2(-76, 0)),
            "", Look.BodySize, Look.TextSecondary, TextAnchor.MiddleLeft, FontWeight.Medium);
        var knob = Look.Node(switchRow, "toggle", Anchor.Centre, Vector2.Zero, new Vector2(112, 60));
        var (onSprite, offSprite) = SwitchSprites();
        var knobImage = knob.AddComponent<Image>(i => i.Sprite = onSprite);
        // The switch starts on, and that state is set in three places that must agree: the image's
        // sprite, _isOn, and the accent colour on the attached label.
        var toggle = knob.AddComponent<ToggleSprite>(t => { t.on = onSprite; t.off = offSprite; t._isOn = true; });
        var switchButton = Look.Tappable(knob, () => { });
        // The on and off keys are equal, so switching never changes the wording of either caption.
        var tAttached = tAttachedLabel.GameObject.AddComponent<ToggleText>(t => { t.text = tAttachedLabel; t.on = "DialogMakeStudio.attached"; t.off = "DialogMakeStudio.attached"; });
        var tHanger = tHangerLabel.GameObject.AddComponent<ToggleText>(t => { t.text = tHangerLabel; t.on = "DialogMakeStudio.hanger"; t.off = "DialogMakeStudio.hanger"; });
        var colours = Swatches(p, SignSwatches, 24);
        return p.AddComponent<PanelSign>(x =>
        {
            x.preview = s;
            x.hanger = s.hanger;
            x.attached = s.attached;
            x.toggle = toggle;
            x.tAttached = tAttached;
            x.tHanger = tHanger;
            x.colorSelector = colours;
            x.switchButton = switchButton;
            x.prevButton = prev;
            x.nextButton = next;
        });
    }

    /// <summary>
    /// The interior step has no colour row: PanelInterior gets just the preview and the two arrows.
    /// </summary>
    static PanelMakeStudio InteriorPanel(GameObject area)
    {
        var p = PanelRoot(area, "PanelInterior");
        Caption(p, "DialogMakeStudio.interior_hint", -8);
        var s = StudioLook.Add<Studio>(p, new Vector2(-34, -190), 1f);
        var prev = Arrow(p, Icon.ChevronLeft, -290, 20);
        var next = Arrow(p, Icon.ChevronRight, 290, 20);
        return p.AddComponent<PanelInterior>(x =>
        {
            x.studio = s;
            x.prevButton = prev;
            x.nextButton = next;
        });
    }

    /// <summary>
    /// Date and name start blank, as both depend on the finished studio; PanelResult is given the
    /// labels to fill.
    /// </summary>
    static PanelMakeStudio ResultPanel(GameObject area)
    {
        var p = PanelRoot(area, "PanelResult");
        var stage = Look.Node(p, "Stage", Anchor.Top, new Vector2(0, -8), new Vector2(600, 520));
        Look.Box(stage, Look.PaleBlush, 32);
        var s = StudioLook.Add<Studio>(stage, new Vector2(20, -230), 0.98f);
        // A calendar card with the opening day.
        var cal = Look.Node(stage, "Calendar", Anchor.TopLeft, new Vector2(20, -20), new Vector2(104, 136));
        var calCard = Look.Box(cal, Look.Surface, 20);
        calCard.Shadow = true;
        var band = Look.Node(cal, "Band", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 20));
        Look.Box(band, Look.Accent, 10);
        // The text box is 24 shorter than the 136 card and shifted down 8, so it runs from 20 to
        // 132 and begins right where the band ends.
        var date = Look.Label(Look.Node(cal, "date", Anchor.Stretch, new Vector2(0, -8), new Vector2(0, -24)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium);
        date.LineSpacing = 1.05f;
        var name = Text(p, "name", "", -548, 52, Look.HeadingSize, Look.Text, FontWeight.Medium);
        Text(p, "Message", "DialogMakeStudio.result_body", -604, 84, Look.CaptionSize, Look.TextSecondary);
        return p.AddComponent<PanelResult>(x =>
        {
            x.date = date;
            x.studio = s;
            x.name = name;
        });
    }

    /// <summary>The switch's two faces, the same on every run: drawn once and kept.</summary>
    public static readonly DrawnArt SwitchArt = new("studio-switch", ["SignSwitchOn", "SignSwitchOff"], name => DrawSwitch(name == "SignSwitchOn").Texture);

    /// <summary>
    /// The names must match those listed in SwitchArt, whose draw callback treats any name but
    /// SignSwitchOn as the off face.
    /// </summary>
    static (Sprite on, Sprite off) SwitchSprites() => (SwitchArt.SharedSprite("SignSwitchOn"), SwitchArt.SharedSprite("SignSwitchOff"));

    /// <summary>
    /// The canvas has the same 112 by 60 size as the knob node, so the art is not stretched. The
    /// pill leaves a 2 pixel margin, and the circle of radius 23 sits 5 inside the pill's edge.
    /// </summary>
    static Sprite DrawSwitch(bool on)
    {
        var a = new ArtCanvas(112, 60);
        a.Fill(ArtCanvas.RoundRect(new Vector2(56, 30), new Vector2(54, 28), 28), on ? Look.Accent : Look.Secondary);
        // On puts the circle at the left (x 30), beside the attached caption; off mirrors it to
        // 82, beside the hanger one.
        a.Fill(ArtCanvas.Circle(new Vector2(on ? 30 : 82, 30), 23), Color.White);
        return a.ToSprite(on ? "SignSwitchOn" : "SignSwitchOff");
    }
}
