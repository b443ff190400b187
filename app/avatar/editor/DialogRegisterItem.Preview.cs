/*
 * Shows the new item on the user's avatar and lets arrow buttons move it into place. Preview
 * builds a scaled room canvas with the controls below it; OnForeground loads a fresh model, and
 * its callback dresses the avatar and sets target, the transform that the arrows move. Until then
 * target is null, and moving, label updates and Apply do nothing. OnClickPreviewBack stores the
 * position in the marked layer and closes the preview.
 */
namespace Lumvex.App.Avatar.Editor;

public sealed partial class DialogRegisterItem
{
    const float PreviewWidth = 560, PreviewHeight = 640;

    /// <summary>A preview position back in layer units: hundredths, to 4 places, halves to even.</summary>
    public static float FromPreview(float anchored) => (float)Math.Round((double)anchored / 100, 4, MidpointRounding.ToEven);

    static PanelRegisterItem_Preview Preview(GameObject card)
    {
        var panel = Panel(card, "Preview", 0, "register.preview.title", "register.preview.hint");
        var window = Look.Node(panel, "Stage", Anchor.Top, new Vector2(0, -Header), new Vector2(PreviewWidth, PreviewHeight));
        Look.Box(window, Look.Blush, 28);
        window.AddComponent<RectMask>();
        var measured = AppState.Of(window.Engine).canvasSize;
        // A zero size means no measurement is there yet, and dividing by its height would spoil
        // the scale. With the fallback the scale is 640 / 1334, about 0.48, making the stage about
        // 360 wide inside the 560 window.
        var canvas = measured != Vector2.Zero ? measured : new Vector2(750, 1334);
        var scale = PreviewHeight / canvas.Y;
        var stage = window.Engine.Templates.Instantiate(RoomCanvas.TemplatePath, window);
        Look.Place(stage, Anchor.Centre, Vector2.Zero, canvas);
        // The stage keeps its full canvas size and is shrunk by scale alone, so positions inside
        // it stay in canvas units and FromPreview needs no knowledge of the scale.
        stage.Rect.LocalScale = new Vector3(scale, scale, 1);
        var room = stage.GetComponent<RoomCanvas>() ?? throw new InvalidOperationException("the room canvas template has no canvas");

        var bar = Look.Node(panel, "Controls", Anchor.StretchBottom, new Vector2(0, 140), new Vector2(-2 * Look.Inset, 120));
        // Captured by the click lambdas, which read it at the tap, because the component is added
        // only after its buttons exist.
        PanelRegisterItem_Preview? p = null;
        Button Arrow(string name, Icon icon, float x, float y, Action click)
        {
            var b = Look.IconButton(bar, name, icon, Look.Secondary, click);
            Look.Place(b.GameObject, Anchor.Left, new Vector2(x, y), b.GameObject.Rect.SizeDelta);
            return b;
        }
        Arrow("Left", Icon.ChevronLeft, 0, 0, () => p?.OnClickLeft());
        Arrow("Up", Icon.ExpandLess, Look.MinTouch, 28, () => p?.OnClickUp());
        Arrow("Down", Icon.ExpandMore, Look.MinTouch, -28, () => p?.OnClickDown());
        Arrow("Right", Icon.ChevronRight, 2 * Look.MinTouch, 0, () => p?.OnClickRight());
        var posX = Look.Label(Look.Node(bar, "X", Anchor.Centre, new Vector2(60, 22), new Vector2(180, 40)),
            "0.00", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
        var posY = Look.Label(Look.Node(bar, "Y", Anchor.Centre, new Vector2(60, -22), new Vector2(180, 40)),
            "0.00", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
        var eye = new GameObject("Worn", bar);
        Look.Place(eye, Anchor.Right, Vector2.Zero, new Vector2(Look.MinTouch, Look.MinTouch));
        var hide = Look.IconButton(eye, "Hide", Icon.Visibility, Look.TextSecondary, () => p?.OnClickHide());
        Look.Stretch(hide.GameObject);
        // Show lies over Hide in the same square and serves as the toggle's lit image. It starts
        // off, since the worn items are visible at first.
        var shown = Look.Fill(eye, "Show");
        Look.Box(shown, Look.Accent.WithAlpha(0.14f), 44, touches: true);
        Look.IconLabel(Look.Fill(shown, "Glyph"), Icon.VisibilityOff, 44, Look.Accent);
        Look.Tappable(shown, () => p?.OnClickShow());
        var toggle = eye.AddComponent<ToggleImage>(t => t.on = shown.GetComponent<Image>());
        toggle.isOn = false;

        var row = Look.Node(panel, "Buttons", Anchor.StretchBottom, new Vector2(0, 32), new Vector2(-96, Look.ButtonHeight));
        var done = Look.PillButton(row, "Done", Look.T(row, "register.preview.done"), true, () => p?.OnClickPreviewBack());
        Look.Stretch(done.GameObject);
        p = panel.AddComponent<PanelRegisterItem_Preview>(x =>
        {
            x.room = room;
            x.toggle = toggle;
            x.posX = posX;
            x.posY = posY;
        });
        // Must follow the assignment of p: unlike the lambdas above, this method reference is
        // taken from p at once.
        CloseButton(panel, p.OnClickClose);
        return p;
    }
}

public sealed class PanelRegisterItem_Preview : PanelRegisterItem
{
    [NonCloned] public Model? model;
    [Wired] public RoomCanvas room = null!;
    [Wired] public ToggleImage toggle = null!;
    [Wired] public Label posX = null!;
    [Wired] public Label posY = null!;
    [NonCloned] public RectTransform? target;
    public float moveUnit = 1;

    /// <summary>
    /// Starts over on each visit: target is dropped before the room is cleared, so nothing moves or
    /// stores a position from the previous avatar while the new one loads.
    /// </summary>
    public override void OnForeground()
    {
        base.OnForeground();
        target = null;
        var d = dialog;
        model = new Model(World.Of(Engine).user.mid, World.Of(Engine).user.modelId);
        room.Clear();
        var m = model;
        room.Init(m, () =>
        {
            // A callback from an earlier visit finds a newer model in the field and stops, so it
            // cannot dress the avatar or replace target.
            if (room.avatar == null || d.sample == null || m != model) return;
            // Makes room for the new item. If the sample's set is already worn, the sample comes
            // off; otherwise whatever is worn in its subcategory does, with 0 standing in for a
            // missing subcategory.
            var worn = m.wearingList;
            if (worn != null && worn.items.Any(s => s.setId == d.sample.setId)) room.avatar.TakeOff(d.sample);
            else if (worn != null)
                foreach (var s in worn.FindWithSubCategory(d.sample.subCategory?.no ?? 0)) room.avatar.TakeOff(s);
            target = room.avatar.Wear(d.newItemInfo);
            Log.Info("register item: trying on over " + string.Join(",", room.avatar.items.Select(i => i.item?.setId ?? 0).Where(id => id != 0).Distinct()));
        }, true);
    }

    protected override void Update()
    {
        if (target == null) return;
        posX.Text = target.AnchoredPosition.X.ToString("0.00", CultureInfo.InvariantCulture);
        posY.Text = target.AnchoredPosition.Y.ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Steps are in canvas units, with positive y upwards. Nothing is written to the layers until
    /// Apply.
    /// </summary>
    public void Move(Vector2 direction)
    {
        if (target != null) target.AnchoredPosition += direction * moveUnit;
    }

    public void OnClickRight() => Move(new Vector2(1, 0));
    public void OnClickLeft() => Move(new Vector2(-1, 0));
    public void OnClickUp() => Move(new Vector2(0, 1));
    public void OnClickDown() => Move(new Vector2(0, -1));

    /// <summary>
    /// Turning the toggle on brings up the Show button, so the next tap undoes this one.
    /// </summary>
    public void OnClickHide()
    {
        room.avatar?.ShowWearingList(false);
        toggle.isOn = true;
    }

    public void OnClickShow()
    {
        room.avatar?.ShowWearingList(true);
        toggle.isOn = false;
    }

    /// <summary>
    /// Only layers marked as target take the position, and the layer panel marks one at a time. If
    /// the avatar was never dressed, the stored positions stay.
    /// </summary>
    public override void Apply()
    {
        if (target == null) return;
        foreach (var l in info.layers)
        {
            if (!l.target) continue;
            l.posX = DialogRegisterItem.FromPreview(target.AnchoredPosition.X);
            l.posY = DialogRegisterItem.FromPreview(target.AnchoredPosition.Y);
        }
    }

    /// <summary>
    /// The position is stored before the preview closes, so the layer list can read the new values
    /// when it comes forward.
    /// </summary>
    public void OnClickPreviewBack()
    {
        Apply();
        dialog.SetPreview(false);
    }
}
