using Lumvex.App.Kit.Widgets;
using Lumvex.App.Service;
using Lumvex.App.Shell.Overlay;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Avatar.Editor;

public sealed partial class DialogRegisterItem
{
    const float Top = Look.TitleBarHeight + 16, Bottom = Look.Margin + 24, Header = 170, Footer = 136;
    const float PreviewWidth = 560, PreviewHeight = 640;

    /// <summary>A tall card under the title bar; each step fills it with a heading, its content and its buttons.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("DialogRegisterItem");
        root.Rect.Stretch();
        var card = Look.Fill("Card", root);
        card.Rect.OffsetMin = new Vector2(Look.Margin, Bottom);
        card.Rect.OffsetMax = new Vector2(-Look.Margin, -Top);
        Look.Card(card);
        Look.Box(Look.Fill("Touch", card), Color.White.WithAlpha(0), touches: true);
        DialogRegisterItem? dlg = null;
        var panels = new List<PanelRegisterItem>
        {
            Start(card),
            NamePanel(card),
            Option(card),
            Layers(card),
            Thumbnail(card),
            Last(card),
        };
        var preview = Preview(card);
        var popper = root.AddComponent<Popper>();
        dlg = root.AddComponent<DialogRegisterItem>(d =>
        {
            d.popper = popper;
            d.panels = panels;
            d.panelPreview = preview;
        });
        foreach (var p in panels.Append(preview)) p.dialog = dlg;
        return root;
    }

    static GameObject Panel(GameObject card, string name, int step, string titleKey, string hintKey)
    {
        var panel = Look.Fill(name, card);
        if (step > 0)
        {
            var badge = Look.Node("Step", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(150, 40));
            Look.Box(badge, Look.Accent.WithAlpha(0.14f), 20);
            Look.Label(Look.Fill("Text", badge), string.Format(System.Globalization.CultureInfo.InvariantCulture, Look.T("register.step"), step, 4),
                Look.CaptionSize, Look.Accent, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        }
        var title = Look.Node("Title", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(-160, 60));
        Look.Label(title, Look.T(titleKey), Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var hint = Look.Node("Hint", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -136), new Vector2(-96, 40));
        Look.Label(hint, Look.T(hintKey), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        return panel;
    }

    static GameObject Content(GameObject panel)
    {
        var content = Look.Fill("Content", panel);
        content.Rect.OffsetMin = new Vector2(Look.Inset, Footer);
        content.Rect.OffsetMax = new Vector2(-Look.Inset, -Header);
        return content;
    }

    static void CloseButton(GameObject panel, Action click)
    {
        var close = Look.IconButton("Close", panel, Icon.Close, Look.TextSecondary, click);
        MakingLook.Place(close.GameObject, new Vector2(1, 1), new Vector2(-12, -12));
    }

    /// <summary>The panel's buttons: back (outlined) when it has one, and next, lit while valid.</summary>
    static ToggleImage Footer_(GameObject panel, PanelRegisterItem p, bool back, string nextKey)
    {
        var row = Look.Node("Buttons", panel, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(-96, Look.ButtonHeight));
        var (next, toggle) = MakingLook.LitButton("Next", row, Look.T(nextKey), p.OnClickNext);
        if (back)
        {
            var b = Look.PillButton("Back", row, Look.T("register.back"), false, p.OnClickBack);
            b.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0.38f, 1));
            b.Rect.OffsetMin = Vector2.Zero;
            b.Rect.OffsetMax = new Vector2(-8, 0);
            next.Rect.SetAnchors(new Vector2(0.38f, 0), new Vector2(1, 1));
            next.Rect.OffsetMin = new Vector2(8, 0);
            next.Rect.OffsetMax = Vector2.Zero;
        }
        else next.GameObject.Rect.Stretch();
        return toggle;
    }

    static PanelRegisterItem Start(GameObject card)
    {
        var panel = Panel(card, "Start", 0, "register.title", "register.preparing");
        return panel.AddComponent<PanelRegisterItem_Start>();
    }

    static PanelRegisterItem NamePanel(GameObject card)
    {
        var panel = Panel(card, "Name", 1, "register.name.title", "register.name.hint");
        var content = Content(panel);
        var input = MakingLook.Input(content, "Input", Look.T("editor.name.hint"), 750 - 2 * Look.Margin - 96, 30);
        MakingLook.Place(input.GameObject, new Vector2(0.5f, 1), new Vector2(0, -40));
        var rule = Look.Node("Rule", content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -148), new Vector2(-48, 80));
        Look.Label(rule, Look.T("register.name.rule"), Look.CaptionSize, Look.TextSecondary, TextAnchor.UpperCenter);
        var frame = Look.Node("Sample", content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(320, 320));
        Look.Box(frame, Look.SurfaceTint, 32);
        var pic = Look.Node("Picture", frame, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 280));
        pic.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var sample = pic.AddComponent<WebImage>();
        var caption = Look.Node("Caption", content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -586), new Vector2(560, 40));
        Look.Label(caption, Look.T("register.name.sample"), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        var p = panel.AddComponent<PanelRegisterItem_Name>(x => { x.inputField = input; x.sampleImage = sample; });
        CloseButton(panel, p.OnClickClose);
        p.button = Footer_(panel, p, false, "register.next");
        return p;
    }

    static PanelRegisterItem Option(GameObject card)
    {
        var panel = Panel(card, "Option", 2, "register.option.title", "register.option.hint");
        var content = Content(panel);
        Toggle Row(string key, Icon icon, float y)
        {
            var row = Look.Node(key, content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(-24, 112));
            Look.Box(row, Look.SurfaceTint, 28);
            var disc = Look.Node("Icon", row, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(72, 72));
            Look.Box(disc, Look.Secondary.WithAlpha(0.14f), 36);
            Look.IconLabel(Look.Fill("Glyph", disc), icon, 40, Look.Secondary);
            var text = Look.Node("Caption", row, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            text.Rect.OffsetMin = new Vector2(112, 0);
            text.Rect.OffsetMax = new Vector2(-140, 0);
            Look.Label(text, Look.T(key), Look.BodySize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
            var toggle = Controls.Switch(row, false, "Switch");
            MakingLook.Place(toggle.GameObject, new Vector2(1, 0.5f), new Vector2(-24, 0));
            return toggle;
        }
        var face = Row("register.option.face", Icon.Person, -24);
        var upper = Row("register.option.upper", Icon.Checkroom, -160);
        var lower = Row("register.option.lower", Icon.Checkroom, -296);
        var p = panel.AddComponent<PanelRegisterItem_Option>(x => { x.ignoreFace = face; x.ignoreUpper = upper; x.ignoreLower = lower; });
        CloseButton(panel, p.OnClickClose);
        p.button = Footer_(panel, p, true, "register.next");
        return p;
    }

    static PanelRegisterItem Layers(GameObject card)
    {
        var panel = Panel(card, "Layer", 3, "register.layer.title", "register.layer.hint");
        var content = Content(panel);
        var list = Controls.RecycledList(content, ListDirection.Vertical, name: "Layers");
        list.GameObject.Rect.Stretch();
        list.Spacing = 16;
        var templates = new GameObject("Templates", panel);
        templates.SetActive(false);
        var cell = Cell(templates);
        var scroller = content.AddComponent<RegisterItemScroller>(s => { s.scroller = list; s.cellViewPrefab = cell; });
        var p = panel.AddComponent<PanelRegisterItem_Layer>(x => x.registerItemScroller = scroller);
        CloseButton(panel, p.OnClickClose);
        p.button = Footer_(panel, p, true, "register.next");
        return p;
    }

    static RegisterItemCell Cell(GameObject parent)
    {
        var go = new GameObject("RegisterItemCell", parent);
        go.Rect.SizeDelta = new Vector2(0, RegisterItemScroller.CellSize);
        var box = Look.Fill("Box", go);
        box.Rect.OffsetMin = new Vector2(12, 0);
        box.Rect.OffsetMax = new Vector2(-12, 0);
        Look.Box(box, Look.SurfaceTint, 28);
        var frame = Look.Node("Frame", box, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(155, 155));
        Look.Box(frame, Look.Surface, 24);
        var pic = Look.Node("Thumbnail", frame, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(135, 135));
        pic.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var web = pic.AddComponent<WebImage>();
        var layer = Look.Label(Look.Node("Layer", box, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(196, -22), new Vector2(-216, 44)),
            "Layer", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var xCap = Look.Label(Look.Node("X Caption", box, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(196, -70), new Vector2(28, 36)),
            "x", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var posX = Look.Label(Look.Node("X", box, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(224, -70), new Vector2(140, 36)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
        var yCap = Look.Label(Look.Node("Y Caption", box, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(372, -70), new Vector2(28, 36)),
            "y", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var posY = Look.Label(Look.Node("Y", box, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(400, -70), new Vector2(140, 36)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
        _ = xCap;
        _ = yCap;
        // A clone keeps the template's closures, so each cell hooks its own buttons when it is made.
        var upload = Look.PillButton("Choose", box, Look.T("register.layer.choose"), false, () => { });
        MakingLook.Place(upload.GameObject, new Vector2(0, 0), new Vector2(196, 20), new Vector2(196, 68));
        var (position, toggle) = MakingLook.LitButton("Position", box, Look.T("register.layer.position"), () => { });
        MakingLook.Place(position.GameObject, new Vector2(0, 0), new Vector2(408, 20), new Vector2(186, 68));
        return go.AddComponent<RegisterItemCell>(x =>
        {
            x.uploadButton = upload;
            x.positionClick = position;
            x.thumbnail = web;
            x.layer = layer;
            x.posX = posX;
            x.posY = posY;
            x.positionButton = toggle;
        });
    }

    static PanelRegisterItem_Preview Preview(GameObject card)
    {
        var panel = Panel(card, "Preview", 0, "register.preview.title", "register.preview.hint");
        var window = Look.Node("Stage", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -Header), new Vector2(PreviewWidth, PreviewHeight));
        Look.Box(window, Color.Hex("#FCEFF5"), 28);
        window.AddComponent<RectMask>();
        var canvas = App.canvasSize != Vector2.Zero ? App.canvasSize : new Vector2(750, 1334);
        var scale = PreviewHeight / canvas.Y;
        var stage = Lumvex.Engine.Engine.Current.Templates.Instantiate(RoomCanvas.TemplatePath, window);
        stage.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        stage.Rect.SizeDelta = canvas;
        stage.Rect.LocalScale = new Vector3(scale, scale, 1);
        var room = stage.GetComponent<RoomCanvas>();

        var bar = Look.Node("Controls", panel, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(-48, 120));
        PanelRegisterItem_Preview? p = null;
        Button Arrow(string name, Icon icon, float x, float y, Action click)
        {
            var b = Look.IconButton(name, bar, icon, Look.Secondary, click);
            MakingLook.Place(b.GameObject, new Vector2(0, 0.5f), new Vector2(x, y));
            return b;
        }
        Arrow("Left", Icon.ChevronLeft, 0, 0, () => p?.OnClickLeft());
        Arrow("Up", Icon.ExpandLess, 88, 28, () => p?.OnClickUp());
        Arrow("Down", Icon.ExpandMore, 88, -28, () => p?.OnClickDown());
        Arrow("Right", Icon.ChevronRight, 176, 0, () => p?.OnClickRight());
        var posX = Look.Label(Look.Node("X", bar, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(60, 22), new Vector2(180, 40)),
            "0.00", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
        var posY = Look.Label(Look.Node("Y", bar, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(60, -22), new Vector2(180, 40)),
            "0.00", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
        var eye = new GameObject("Worn", bar);
        MakingLook.Place(eye, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(88, 88));
        var hide = Look.IconButton("Hide", eye, Icon.Visibility, Look.TextSecondary, () => p?.OnClickHide());
        hide.GameObject.Rect.Stretch();
        var shown = Look.Fill("Show", eye);
        Look.Box(shown, Look.Accent.WithAlpha(0.14f), 44, touches: true);
        Look.IconLabel(Look.Fill("Glyph", shown), Icon.VisibilityOff, 44, Look.Accent);
        Look.Tappable(shown, () => p?.OnClickShow());
        var toggle = eye.AddComponent<ToggleImage>(t => t.on = shown.GetComponent<Image>());
        toggle.isOn = false;

        var row = Look.Node("Buttons", panel, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(-96, Look.ButtonHeight));
        var done = Look.PillButton("Done", row, Look.T("register.preview.done"), true, () => p?.OnClickPreviewBack());
        done.GameObject.Rect.Stretch();
        p = panel.AddComponent<PanelRegisterItem_Preview>(x =>
        {
            x.room = room;
            x.toggle = toggle;
            x.posX = posX;
            x.posY = posY;
        });
        CloseButton(panel, p.OnClickClose);
        return p;
    }

    static PanelRegisterItem Thumbnail(GameObject card)
    {
        var panel = Panel(card, "Thumbnail", 4, "register.thumbnail.title", "register.thumbnail.hint");
        var content = Content(panel);
        var frame = Look.Node("Frame", content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(500, 500));
        Look.Box(frame, Look.SurfaceTint, 32);
        var spinner = Look.Node("Spinner", frame, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        Look.IconLabel(spinner, Icon.Refresh, 72, Look.Accent);
        spinner.AddComponent<AutoRotator>(r => r.speed = -6);
        var pic = Look.Node("Thumbnail", frame, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 460));
        var image = pic.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var name = Look.Node("Name", content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -540), new Vector2(-48, 50));
        var label = Look.Label(name, "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var p = panel.AddComponent<PanelRegisterItem_Thumbnail>(x => { x.thumbnail = image; x.itemName = label; x.spinner = spinner; });
        CloseButton(panel, p.OnClickClose);
        p.button = Footer_(panel, p, false, "register.upload");
        return p;
    }

    static PanelRegisterItem Last(GameObject card)
    {
        var panel = Panel(card, "Last", 0, "register.last.title", "register.last.hint");
        var content = Content(panel);
        var text = Look.Node("Message", content, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(-48, 80));
        var message = Look.Label(text, Look.T("register.uploading"), Look.BodySize, Look.TextSecondary);
        PanelRegisterItem_Last? p = null;
        var close = Look.PillButton("Close", panel, Look.T("register.close"), false, () => p?.OnClickClose());
        MakingLook.Place(close.GameObject, new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(750 - 2 * Look.Margin - 96, Look.ButtonHeight));
        p = panel.AddComponent<PanelRegisterItem_Last>(x => { x.message = message; x.closeButton = close.GameObject; });
        return p;
    }
}
