/*
 * Lets the user choose a picture for each layer of the new item and start placing it. A tap
 * travels from RegisterItemCell through RegisterItemScroller's events to PanelRegisterItem_Layer,
 * which opens the file picker, or marks the layer and opens the preview. A picked file goes
 * through SetPicture, which writes into the LayerInfo that the cell and the item data share. Cells
 * are reused by the list, so a cell must be filled through SetData whenever it is given a layer.
 */
using Lumvex.Engine.Platform;

namespace Lumvex.App.Avatar.Editor;

public sealed partial class DialogRegisterItem
{
    /// <summary>
    /// A picked picture for a layer: decoded, cut to its drawn part and halved for 1x. The cut moves the layer by
    /// the cut box's offset from the picture's centre, so what is drawn stays where it was. False (and the layer as
    /// it was) for a file that is no picture or holds nothing drawn; the refusal is in the language of <paramref name="engine"/>'s app.
    /// </summary>
    public static bool SetPicture(Lumvex.Engine.Engine engine, NewItemInfo.LayerInfo layer, byte[] data, out string? refusal)
    {
        refusal = null;
        Texture picture;
        try
        {
            picture = Texture.FromImage(data, "picked");
        }
        catch (ImageDecodeException)
        {
            refusal = Look.T(engine, "register.not_picture");
            return false;
        }
        // Both refusals return before the layer is touched. Here the decoded picture is released
        // first, as this method is its only holder.
        if (TextureUtil.OpaqueBounds(picture) is not { } box)
        {
            picture.Release();
            refusal = Look.T(engine, "register.empty_picture");
            return false;
        }
        var trimmed = TextureUtil.Trimming(picture);
        // 2x pixels from the centres, in 1x layer units (100 pixels of 1x a unit).
        var dx = (box.X + box.Width / 2f) - picture.Width / 2f;
        var dy = (box.Y + box.Height / 2f) - picture.Height / 2f;
        // The offsets above read the picture's size, so it is released only once they are worked
        // out.
        picture.Release();
        // The old pair is released before the fields are overwritten, since the references would
        // be lost afterwards. Both are null on a layer without a picked picture.
        layer.source_2x?.Release();
        layer.source_1x?.Release();
        layer.setted = true;
        layer.source_2x = trimmed;
        layer.source_1x = trimmed.ScaleTexture(0.5f);
        // Two 2x pixels make one 1x pixel and 100 of those make a unit, hence 200. In a picture
        // 400 wide whose drawn box starts at 100 and is 100 wide, dx is 150 - 200 = -50, so posX
        // falls by 0.25. The shift is added to the position the layer already has.
        layer.posX += dx / 200f;
        layer.posY += dy / 200f;
        return true;
    }

    static PanelRegisterItem Layers(GameObject card)
    {
        var panel = Panel(card, "Layer", 3, "register.layer.title", "register.layer.hint");
        var content = Content(panel);
        var list = Controls.RecycledList(content, ListDirection.Vertical, name: "Layers");
        Look.Stretch(list.GameObject);
        list.Spacing = 16;
        var templates = new GameObject("Templates", panel);
        // The cell built below is a pattern for the list to clone, so its parent is inactive to
        // keep the pattern itself off the screen.
        templates.SetActive(false);
        var cell = Cell(templates);
        var scroller = content.AddComponent<RegisterItemScroller>(s => { s.scroller = list; s.cellViewPrefab = cell; });
        var p = panel.AddComponent<PanelRegisterItem_Layer>(x => x.registerItemScroller = scroller);
        return Buttons(panel, p, true, "register.next");
    }

    static RegisterItemCell Cell(GameObject parent)
    {
        var go = Look.Node(parent, "RegisterItemCell", Anchor.Centre, Vector2.Zero, new Vector2(0, RegisterItemScroller.CellSize));
        var box = Look.Fill(go, "Box", 12, 12, 0, 0);
        Look.Box(box, Look.SurfaceTint, 28);
        var frame = Look.Node(box, "Frame", Anchor.Left, new Vector2(20, 0), new Vector2(155, 155));
        Look.Box(frame, Look.Surface, 24);
        var pic = Look.Node(frame, "Thumbnail", Anchor.Centre, Vector2.Zero, new Vector2(135, 135));
        pic.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var web = pic.AddComponent<WebImage>();
        var layer = Look.Label(Look.Node(box, "Layer", Anchor.StretchTop.WithPivot(0, 1), new Vector2(196, -22), new Vector2(-216, 44)),
            "Layer", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var xCap = Look.Label(Look.Node(box, "X Caption", Anchor.TopLeft, new Vector2(196, -70), new Vector2(28, 36)),
            "x", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var posX = Look.Label(Look.Node(box, "X", Anchor.TopLeft, new Vector2(224, -70), new Vector2(140, 36)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
        var yCap = Look.Label(Look.Node(box, "Y Caption", Anchor.TopLeft, new Vector2(372, -70), new Vector2(28, 36)),
            "y", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var posY = Look.Label(Look.Node(box, "Y", Anchor.TopLeft, new Vector2(400, -70), new Vector2(140, 36)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
        _ = xCap;
        _ = yCap;
        // A clone keeps the template's closures, so each cell hooks its own buttons when it is made.
        var upload = Look.PillButton(box, "Choose", Look.T(box, "register.layer.choose"), false, () => { });
        Look.Place(upload.GameObject, Anchor.BottomLeft, new Vector2(196, 20), new Vector2(196, 68));
        var (position, toggle) = MakingLook.LitButton(box, "Position", Look.T(box, "register.layer.position"), () => { });
        Look.Place(position.GameObject, Anchor.BottomLeft, new Vector2(408, 20), new Vector2(186, 68));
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
}

public sealed class PanelRegisterItem_Layer : PanelRegisterItem
{
    [Wired] public RegisterItemScroller registerItemScroller = null!;

    protected override void Awake()
    {
        registerItemScroller.ClickUploadEvent += OnClickUpload;
        registerItemScroller.ClickPositionEvent += OnClickPosition;
    }

    /// <summary>
    /// The preview writes new positions into the LayerInfo objects and not into the labels, so the
    /// cells on show are refreshed on return.
    /// </summary>
    public override void OnForeground()
    {
        base.OnForeground();
        registerItemScroller.scroller.RefreshActiveCellViews();
    }

    public override void OnFirst()
    {
        base.OnFirst();
        registerItemScroller.Init(info);
    }

    /// <summary>
    /// Nothing is left to copy here: SetPicture and the preview's Apply write straight into the
    /// layers.
    /// </summary>
    public override void Apply() { }

    /// <summary>
    /// One layer without a picture holds the wizard back; an item with no layers passes, as All is
    /// true for an empty list.
    /// </summary>
    public override bool CheckValidation() => info.layers.All(l => l.setted);

    public void OnClickUpload(RegisterItemCell cell)
    {
        var picker = FilePicker.Current;
        // A tap is dropped when there is no picker, when a pick is already running, or when the
        // cell holds no layer.
        if (picker == null || picker.IsBusy || cell.data == null) return;
        var permission = picker.PickFile(path => Picked(cell, path), "image/*");
        Log.Info("Permission result: " + permission);
    }

    void Picked(RegisterItemCell cell, string? path)
    {
        // A null path means there is no file to read, so the layer stays as it was.
        if (path == null || cell.data == null) return;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ToastManager.MakeToast(Engine, e.Message);
            return;
        }
        if (!DialogRegisterItem.SetPicture(Engine, cell.data, data, out var refusal))
        {
            ToastManager.MakeToast(Engine, refusal ?? "");
            return;
        }
        // The cell may have gone while the picker was open. The layer has its picture by then, so
        // only the redraw is skipped.
        if (cell.IsAlive && cell.data != null) cell.SetData(cell.data);
    }

    public void OnClickPosition(RegisterItemCell cell)
    {
        if (cell.data == null) return;
        // Clearing every mark first leaves a single target, which matters because the preview's
        // Apply gives its position to each marked layer.
        foreach (var l in info.layers) l.target = false;
        cell.data.target = true;
        dialog.SetPreview(true);
    }
}

/// <summary>A layer cell's upload or position button tapped.</summary>
public delegate void CellEvent(RegisterItemCell cell);

/// <summary>The layer list of the wizard: one cell of 195 per layer of the new item.</summary>
public sealed class RegisterItemScroller : Component, IRecycledListDelegate
{
    public const float CellSize = 195;

    /// <summary>
    /// Null until Init; GetNumberOfCells then answers 0, so the reload in Awake gives an empty list
    /// and GetCellView has no index to serve.
    /// </summary>
    [NonCloned] public NewItemInfo? newItemInfo;
    [Wired] public RecycledList scroller = null!;
    [Wired] public RegisterItemCell cellViewPrefab = null!;
    public event CellEvent? ClickUploadEvent;
    public event CellEvent? ClickPositionEvent;

    protected override void Awake()
    {
        scroller.Delegate = this;
        scroller.ReloadData();
    }

    protected override void OnEnable() => scroller.GameObject.SetActive(true);

    protected override void OnDisable() => scroller.GameObject.SetActive(false);

    /// <summary>
    /// The item is stored before the reload, because the reload asks this delegate for the count
    /// and the cells.
    /// </summary>
    public void Init(NewItemInfo info)
    {
        newItemInfo = info;
        scroller.ReloadData();
    }

    public int GetNumberOfCells(RecycledList list) => newItemInfo?.layers.Count ?? 0;

    public float GetCellViewSize(RecycledList list, int dataIndex) => CellSize;

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewPrefab);
        cell.SetData(newItemInfo!.layers[dataIndex]);
        // Plain assignment replaces the handler of a reused cell, where adding would make one tap
        // fire several times. The lambda reads the event at the tap, so later subscribers are
        // heard too.
        cell.UploadCellEvent = c => ClickUploadEvent?.Invoke(c);
        cell.CellPositionEvent = c => ClickPositionEvent?.Invoke(c);
        return cell;
    }
}

public sealed class RegisterItemCell : CellView
{
    [NonCloned] public NewItemInfo.LayerInfo? data;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public Label layer = null!;
    [Wired] public Label posX = null!;
    [Wired] public Label posY = null!;
    [Wired] public ToggleImage positionButton = null!;
    [Wired] public Button uploadButton = null!;
    [Wired] public Button positionClick = null!;
    [NonCloned] public Action<RegisterItemCell>? UploadCellEvent;
    [NonCloned] public Action<RegisterItemCell>? CellPositionEvent;

    protected override void Awake()
    {
        uploadButton.Clicked += OnClickUpload;
        positionClick.Clicked += OnClickPosition;
    }

    /// <summary>
    /// Binds the cell to a layer, or hides it for null. A picked picture wins over the layer's
    /// path, and the position labels are left to RefreshCellView so that they can also be renewed
    /// alone.
    /// </summary>
    public void SetData(NewItemInfo.LayerInfo? l)
    {
        data = l;
        GameObject.SetActive(l != null);
        if (l == null) return;
        var image = thumbnail.image;
        if (l.source_1x is { } tex && image != null)
        {
            // Stopped first, so that a load begun for an earlier layer does not replace the picked
            // picture.
            thumbnail.Stop();
            image.Sprite = new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f, "picked");
            image.PreserveAspect = true;
        }
        else
        {
            thumbnail.path = l.path ?? "";
            thumbnail.preserveAspect = true;
            _ = thumbnail.Reload();
        }
        layer.Text = string.Format(CultureInfo.InvariantCulture, "Layer {0}", l.layer);
        // Lit only for a layer with a picture, matching OnClickPosition, which ignores taps on the
        // others.
        positionButton.isOn = l.setted;
        RefreshCellView();
    }

    public override void RefreshCellView()
    {
        if (data == null) return;
        // Layer units times 100 give 1x pixels, so a posX of 0.25 reads 25. The invariant culture
        // keeps the decimal point the same in every language.
        posX.Text = (data.posX * 100).ToString(CultureInfo.InvariantCulture);
        posY.Text = (data.posY * 100).ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickUpload() => UploadCellEvent?.Invoke(this);

    public void OnClickPosition()
    {
        if (data?.setted == true) CellPositionEvent?.Invoke(this);
    }
}
