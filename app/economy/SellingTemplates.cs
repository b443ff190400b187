/*
 * Registers the templates of four dialogs for selling and gacha making, and builds the gacha
 * wizard in code. Three builders belong to the dialog classes themselves; BuildMakeGacha is the
 * fourth. It lays eight panels over one card: Panel makes the title and buttons, the builder adds
 * the content and the panel's component, and Wire connects back and next. The finished panels are
 * then handed to DialogMakeGacha as an array, in the order of the steps. Caption, Plain and Arrow
 * build the small pieces that panels share.
 */
namespace Lumvex.App.Economy;

/// <summary>Registers selling and gacha making: the chooser of sellable sets and the gacha wizard with its panels.</summary>
public static class SellingTemplates
{
    /// <summary>
    /// Top is where a panel's content starts, below a title that ends at 40 + 64 = 104. Panels with
    /// extra lines under the title start lower and take the same amount off the height, so the
    /// content ends at 952 each time: 132 + 820, 156 + 796 and 196 + 756. Change an offset and its
    /// height together, or the content runs down into the buttons.
    /// </summary>
    const float CardHeight = 1180, Body = 860, Top = 132;

    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(DialogSellableList.TemplatePath, DialogSellableList.BuildTemplate);
        // Wrapped in a lambda because this builder needs the engine, to open the model figure; the
        // other three can be passed as they are.
        t.Register(DialogMakeGacha.TemplatePath, () => BuildMakeGacha(engine));
        t.Register(DialogSaleItemInfo.TemplatePath, DialogSaleItemInfo.BuildTemplate);
        t.Register(DialogBasicList.TemplatePath, DialogBasicList.BuildTemplate);
    }

    /// <summary>
    /// For fixed wording: the text is looked up and shown at once, and the key stays on the label
    /// in a TextSetter. Wording that depends on the user's choices goes through Plain.
    /// </summary>
    static Label Caption(GameObject parent, string key, float top, float height, float size, Color colour, FontWeight weight = FontWeight.Regular)
    {
        var l = Look.Label(Look.Node(parent, "Label", Anchor.Top, new Vector2(0, -top), new Vector2(AccountLook.Inner, height)), Look.T(parent, key), size, colour,
            TextAnchor.MiddleCenter, weight);
        l.RaycastTarget = false;
        l.GameObject.AddComponent<TextSetter>(s => s.key = key);
        return l;
    }

    /// <summary>
    /// Starts out empty and has no key, because the panel component that receives the label
    /// supplies its text.
    /// </summary>
    static Label Plain(GameObject parent, string name, float top, float height, float size, Color colour)
    {
        var l = Look.Label(Look.Node(parent, name, Anchor.Top, new Vector2(0, -top), new Vector2(AccountLook.Inner, height)), "", size, colour, TextAnchor.MiddleCenter);
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>A panel over the whole card: its title, and its back and next buttons at the bottom.</summary>
    static (GameObject Go, Button? Back, Button? Next) Panel(GameObject card, string name, string titleKey, string? nextKey, bool back)
    {
        var go = Look.Fill(card, name);
        Caption(go, titleKey, 40, 64, Look.TitleSize, Look.Text, FontWeight.Medium);
        // A button that was not asked for is returned as null, and callers have to allow for that.
        Button? b = null, n = null;
        var both = back && nextKey != null;
        // Two buttons share the inner width with one gap between them, and a single one takes all
        // of it. If Inner were 620 and Gap 20, each would be 300 wide with its centre 160 from the
        // middle, so the pair would span exactly 620.
        var width = both ? (AccountLook.Inner - Look.Gap) / 2 : AccountLook.Inner;
        var size = new Vector2(width, Look.ButtonHeight);
        if (back)
        {
            b = AccountLook.PillButton(go, "Back", "common.back", main: false, size);
            Look.Place(b.GameObject, Anchor.Bottom, new Vector2(both ? -(width + Look.Gap) / 2 : 0, Look.Margin + Look.ButtonHeight / 2), size);
        }
        if (nextKey != null)
        {
            n = AccountLook.PillButton(go, "Next", nextKey, main: true, size);
            Look.Place(n.GameObject, Anchor.Bottom, new Vector2(both ? (width + Look.Gap) / 2 : 0, Look.Margin + Look.ButtonHeight / 2), size);
        }
        return (go, b, n);
    }

    static Button Arrow(GameObject parent, string name, Icon icon, float x)
    {
        var go = Look.Node(parent, name, Anchor.Centre, new Vector2(x, 0), new Vector2(96, 96));
        // A corner radius of 48 on a square of 96 makes a full circle. This disc takes the touch,
        // and the icon over it is set not to.
        var disc = Look.Box(go, Look.Surface, 48, touches: true);
        disc.Shadow = true;
        Look.IconLabel(Look.Fill(go, "Icon"), icon, 60, Look.Accent).RaycastTarget = false;
        return go.AddComponent<Button>(b =>
        {
            b.TargetGraphic = disc;
            b.PressedColor = Look.PressTint;
        });
    }

    /// <summary>
    /// Gives the panel its forward button and connects both buttons to the panel's own handlers. A
    /// null button is passed over, so a panel may lack either one.
    /// </summary>
    static void Wire<T>(T panel, Button? back, Button? next) where T : PanelMakeGacha
    {
        panel.button = next;
        if (back != null) back.Clicked += panel.OnClickBack;
        // The price panel's forward button releases the gacha and gets OnClickRelease from the
        // builder. Connecting OnClickNext as well would make one tap do both.
        if (next != null && panel is not PanelMakeGacha_Price) next.Clicked += panel.OnClickNext;
    }

    /// <summary>
    /// Builds the whole wizard and returns its root. Components are added after the nodes they
    /// refer to, and handlers are connected after the components, since each step needs the objects
    /// of the one before. Every panel fills the same card, so they lie on top of one another, and
    /// none is switched off here.
    /// </summary>
    static GameObject BuildMakeGacha(Engine.Engine engine)
    {
        var (root, card) = AccountLook.Popup("DialogMakeGacha", CardHeight);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();

        // Start
        var (startGo, _, _) = Panel(c, "Start", "DialogMakeGacha.001", null, false);
        Look.IconLabel(Look.Node(startGo, "Icon", Anchor.Top, new Vector2(0, -260), new Vector2(200, 200)), Icon.Casino, 180, Look.Accent).RaycastTarget = false;
        Caption(startGo, "DialogMakeGacha.002", 500, 200, Look.BodySize, Look.TextSecondary);
        // Not passed to Wire, because this panel is built with neither a back nor a next button.
        var start = startGo.AddComponent<PanelMakeGacha_Start>();

        // Model
        var (modelGo, modelBack, modelNext) = Panel(c, "Model", "DialogMakeGacha.003", "common.next", true);
        var stage = Look.Node(modelGo, "Stage", Anchor.Top, new Vector2(0, -Top), new Vector2(AccountLook.Inner, Body - 40));
        Look.Box(stage, Look.Blush, 28).RaycastTarget = false;
        var figureGo = Look.Node(stage, "Figure", Anchor.Centre, Vector2.Zero, new Vector2(300, 600));
        var figure = figureGo.AddComponent<Image>(i => i.RaycastTarget = false);
        // Open gives back a function for this engine, which is called straight away with the
        // figure's node and image; the panel keeps what it returns.
        var modelImage = ModelFigureDoor.Open(engine)(figureGo, figure);
        // The arrow's centre is 70 in from the edge of the stage. Half its width is 48, so 22
        // stays free beside it.
        var modelPrev = Arrow(stage, "Prev", Icon.ChevronLeft, -(AccountLook.Inner / 2 - 70));
        var modelNextArrow = Arrow(stage, "NextModel", Icon.ChevronRight, AccountLook.Inner / 2 - 70);
        var model = modelGo.AddComponent<PanelMakeGacha_Model>(p =>
        {
            p.modelImage = modelImage;
            p.prev = modelPrev.GameObject;
            // This is the arrow to the next model. The button that moves the wizard on is a
            // different one, which Wire stores in the panel's button field.
            p.next = modelNextArrow.GameObject;
        });
        Wire(model, modelBack, modelNext);
        modelPrev.Clicked += model.OnClickPrev;
        modelNextArrow.Clicked += model.OnClickNextModel;

        // List
        var (listGo, listBack, listNext) = Panel(c, "List", "DialogMakeGacha.004", "common.next", true);
        var count = Plain(listGo, "Count", 104, 44, Look.CaptionSize + 2, Look.Accent);
        var listArea = Look.Node(listGo, "Sets", Anchor.Top, new Vector2(0, -Top - 24), new Vector2(AccountLook.Inner, Body - 64));
        var list = Controls.RecycledList(listArea, ListDirection.Vertical, name: "List");
        Look.Stretch(list.GameObject);
        // An inactive holder for the pattern cell, which keeps the pattern itself from being seen
        // beside the list's own cells.
        var listTemplates = new GameObject("Templates", listArea);
        listTemplates.SetActive(false);
        var sellableCell = SellableItemCell.Build(listTemplates);
        var listEmpty = Look.Node(listArea, "Empty", Anchor.Top, new Vector2(0, -120), new Vector2(AccountLook.Inner, 200));
        Caption(listEmpty, "DialogMakeGacha.013", 0, 200, Look.BodySize, Look.TextSecondary);
        // The scroller gets the list, the pattern cell and both messages, for no sets and for a
        // failed load, so they have to be built before it or, like the failure message, while it
        // is being set up.
        var sellable = listArea.AddComponent<SellableItemScroller>(s =>
        {
            s.scroller = list;
            s.cellViewPrefab = sellableCell;
            s.emptyMessage = listEmpty;
            s.failedMessage = ListFailure.Build(listArea, new Vector2(0, -120));
        });
        var listPanel = listGo.AddComponent<PanelMakeGacha_List>(p =>
        {
            p.sellableItemScroller = sellable;
            p.count = count;
        });
        Wire(listPanel, listBack, listNext);

        // Rate
        var (rateGo, rateBack, rateNext) = Panel(c, "Rate", "DialogMakeGacha.005", "common.next", true);
        // Both summary lines take their colours from GachaItemSettingCell, so that a change there
        // carries over to them.
        var srInfo = Plain(rateGo, "SRInfo", 104, 40, Look.CaptionSize + 2, GachaItemSettingCell.SuperColour);
        var rInfo = Plain(rateGo, "RInfo", 144, 40, Look.CaptionSize + 2, GachaItemSettingCell.RareColour);
        // Starts 40 lower than the list of sets and is 40 shorter, because two summary lines stand
        // above it where that panel has one.
        var rateArea = Look.Node(rateGo, "Sets", Anchor.Top, new Vector2(0, -Top - 64), new Vector2(AccountLook.Inner, Body - 104));
        var rateList = Controls.RecycledList(rateArea, ListDirection.Vertical, name: "List");
        Look.Stretch(rateList.GameObject);
        var rateTemplates = new GameObject("Templates", rateArea);
        rateTemplates.SetActive(false);
        var settingCell = GachaItemSettingCell.Build(rateTemplates);
        var setting = rateArea.AddComponent<GachaItemSettingScroller>(s =>
        {
            s.scroller = rateList;
            s.cellViewPrefab = settingCell;
        });
        var rate = rateGo.AddComponent<PanelMakeGacha_Rate>(p =>
        {
            p.gachaItemScroller = setting;
            p.srInfo = srInfo;
            p.rInfo = rInfo;
        });
        Wire(rate, rateBack, rateNext);

        // Type
        var (typeGo, typeBack, typeNext) = Panel(c, "Type", "DialogMakeGacha.006", "common.next", true);
        var typeStage = Look.Node(typeGo, "Stage", Anchor.Top, new Vector2(0, -Top), new Vector2(AccountLook.Inner, Body - 40));
        Look.Box(typeStage, Look.Blush, 28).RaycastTarget = false;
        var capsuleGo = Look.Node(typeStage, "Capsule", Anchor.Centre, Vector2.Zero, new Vector2(300, 300));
        var capsule = capsuleGo.AddComponent<Image>(i => i.RaycastTarget = false);
        // Sits on the same node as the capsule's Image and is given that image to work on.
        var gachaImage = capsuleGo.AddComponent<GachaImage>(g => g.image = capsule);
        var typePrev = Arrow(typeStage, "Prev", Icon.ChevronLeft, -(AccountLook.Inner / 2 - 70));
        var typeNextArrow = Arrow(typeStage, "NextType", Icon.ChevronRight, AccountLook.Inner / 2 - 70);
        var type = typeGo.AddComponent<PanelMakeGacha_Type>(p =>
        {
            p.gachaImage = gachaImage;
            p.prev = typePrev.GameObject;
            // As on the model panel, next is the arrow here and not the wizard's forward button.
            p.next = typeNextArrow.GameObject;
        });
        Wire(type, typeBack, typeNext);
        typePrev.Clicked += type.OnClickPrev;
        typeNextArrow.Clicked += type.OnClickNextType;

        // Name
        var (nameGo, nameBack, nameNext) = Panel(c, "Name", "DialogMakeGacha.007", "common.next", true);
        Caption(nameGo, "DialogMakeGacha.014", 200, 120, Look.BodySize, Look.TextSecondary);
        var input = AccountLook.Field(nameGo, "Input", "DialogMakeGacha.007", 360, limit: 20);
        var limit = Plain(nameGo, "Limit", 460, 40, Look.CaptionSize, Look.TextSecondary);
        var name = nameGo.AddComponent<PanelMakeGacha_Name>(p =>
        {
            p.input = input;
            p.limit = limit;
        });
        Wire(name, nameBack, nameNext);

        // Preview
        var (previewGo, previewBack, previewNext) = Panel(c, "Preview", "DialogMakeGacha.008", "common.next", true);
        var window = Look.Node(previewGo, "Stage", Anchor.Top, new Vector2(0, -Top), new Vector2(AccountLook.Inner, Body - 40));
        Look.Box(window, Look.Blush, 28).RaycastTarget = false;
        // Clips the backdrops to the window. The zoomed one is larger than the window and would
        // otherwise spill over the rest of the card.
        window.AddComponent<RectMask>();
        // Falls back to 750 by 1334 when no canvas size is known yet. A height of zero must not
        // get through, because the room's scale is divided by it.
        var canvas = AppState.Reading(nameof(SellingTemplates)).canvasSize != Vector2.Zero ? AppState.Reading(nameof(SellingTemplates)).canvasSize : new Vector2(750, 1334);
        // Makes a room stage at full canvas size and then scales the node, so the room is laid out
        // as on the whole screen and merely drawn smaller or larger.
        IRoomStage Backdrop(string backdropName, float scale, Vector2 at)
        {
            var stage = RoomStageDoor.Open(RoomStageDoor.Of(window.Engine).Add, "backdrop")(window);
            var stageGo = stage.GameObject;
            stageGo.Name = backdropName;
            Look.Place(stageGo, Anchor.Centre, at, canvas);
            stageGo.Rect.LocalScale = new Vector3(scale, scale, 1);
            return stage;
        }
        // Scaled so that the full canvas height fits the window: 820 / 1334 is about 0.615, which
        // makes a 750 wide canvas about 461 wide.
        var room = Backdrop("Room", (Body - 40) / canvas.Y, Vector2.Zero);
        // At 1.1 a canvas of 750 by 1334 becomes 825 by about 1467, so the window shows only a
        // part of it, and the shift of -180 decides which. It starts switched off, leaving the
        // whole room in view.
        var zoom = Backdrop("Zoom", 1.1f, new Vector2(0, -180));
        zoom.GameObject.SetActive(false);
        var zoomButton = Look.Node(window, "ZoomButton", Anchor.BottomRight, new Vector2(-16, 16), new Vector2(Look.MinTouch, Look.MinTouch));
        var zoomDisc = Look.Box(zoomButton, Look.Surface, Look.MinTouch / 2, touches: true);
        Look.IconLabel(Look.Fill(zoomButton, "Icon"), Icon.Search, 52, Look.Accent).RaycastTarget = false;
        var zoomTap = zoomButton.AddComponent<Button>(b => b.TargetGraphic = zoomDisc);
        // Has the same place and size as the zoom button and is made after it, so it covers that
        // button while it is active. It starts switched off, to match the zoomed stage.
        var restore = Look.Node(window, "Restore", Anchor.BottomRight, new Vector2(-16, 16), new Vector2(Look.MinTouch, Look.MinTouch));
        var restoreDisc = Look.Box(restore, Look.Surface, Look.MinTouch / 2, touches: true);
        Look.IconLabel(Look.Fill(restore, "Icon"), Icon.Close, 52, Look.Accent).RaycastTarget = false;
        var restoreTap = restore.AddComponent<Button>(b => b.TargetGraphic = restoreDisc);
        restore.SetActive(false);
        var preview = previewGo.AddComponent<PanelMakeGacha_Preview>(p =>
        {
            p.room = room;
            p.zoom = zoom;
            p.restoreButton = restore;
        });
        Wire(preview, previewBack, previewNext);
        zoomTap.Clicked += preview.OnClickZoom;
        restoreTap.Clicked += preview.OnClickRestore;

        // Price
        var (priceGo, priceBack, release) = Panel(c, "Price", "DialogMakeGacha.009", "DialogMakeGacha.010", true);
        Look.AcornIcon(Look.Node(priceGo, "AcornHolder", Anchor.Top, new Vector2(0, -300), new Vector2(140, 140)), "Acorn", 140);
        var priceText = Plain(priceGo, "Text", 470, 60, Look.BodySize, Look.TextSecondary);
        var price = AccountLook.Field(priceGo, "Input", "DialogMakeGacha.009", 560, limit: 10);
        // Asks the field for whole numbers, since a price has no fraction.
        price.ContentType = InputContentType.IntegerNumber;
        var pricePanel = priceGo.AddComponent<PanelMakeGacha_Price>(p =>
        {
            p.price = price;
            p.text = priceText;
        });
        Wire(pricePanel, priceBack, release);
        // Never null here, because Panel was given a key for the forward button.
        release!.Clicked += pricePanel.OnClickRelease;

        // Made after the panels, so that it lies above them; they fill the whole card and would
        // otherwise cover it.
        var close = AccountLook.CloseButton(c);
        var dialog = root.AddComponent<DialogMakeGacha>(d =>
        {
            d.popper = popper;
            // The array follows the order of the steps, with start first and price last. A new
            // panel has to be put in at its step as well as built above.
            d.panels = [start, model, listPanel, rate, type, name, preview, pricePanel];
        });
        close.Clicked += dialog.OnClickClose;
        return root;
    }
}
