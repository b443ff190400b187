using System.Globalization;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Media;
using Lumvex.Engine.Platform;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Avatar.Editor;

/// <summary>
/// The upload road of the item creator: one panel at a time, from the sample set to a registered set of the
/// user's own. Only its own controls close it; the back key and the cover do nothing.
/// </summary>
public sealed partial class DialogRegisterItem : Dialog
{
    public const string TemplatePath = "Dialog/DialogRegisterItem";
    /// <summary>Only two picture pairs travel with a registration.</summary>
    public const int MaxLayers = 2;

    [NonCloned] public Action<ItemSetData?>? callback;
    [NonCloned] public ItemSetData? sample;
    public Popper? popper;
    [NonCloned] public NewItemInfo newItemInfo = new();
    public int index;
    PanelRegisterItem? _current;
    public List<PanelRegisterItem> panels = [];
    public PanelRegisterItem_Preview? panelPreview;

    bool closing;

    /// <summary>Opens the wizard on <paramref name="sample"/>; <paramref name="callback"/> hears the registered set.</summary>
    public static DialogRegisterItem Show(ItemSetData sample, Action<ItemSetData?>? callback)
    {
        var dlg = Make.From<DialogRegisterItem>(TemplatePath);
        dlg.sample = sample;
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    public PanelRegisterItem? current
    {
        get => _current;
        set
        {
            _current?.GameObject.SetActive(false);
            _current = value;
            if (value == null) return;
            value.GameObject.SetActive(true);
            value.OnForeground();
        }
    }

    public override void SetShow()
    {
        foreach (var p in panels) p.GameObject.SetActive(false);
        panelPreview?.GameObject.SetActive(false);
        PopOpen(popper);
        current = panels[index];
    }

    public void OnNext()
    {
        current?.Apply();
        if (index >= panels.Count - 1) return;
        index++;
        current = panels[index];
    }

    public void OnBack()
    {
        if (index <= 0) return;
        index--;
        current = panels[index];
    }

    public void SetPreview(bool isOn) => current = isOn ? panelPreview : panels[index];

    public void OnClickOk(ItemSetData? newItem)
    {
        callback?.Invoke(newItem);
        SetClose();
    }

    public void OnClickClose() => SetClose();

    /// <summary>Closes the wizard; not the base's close step, which the back key and the cover reach.</summary>
    public new void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    /// <summary>The new item starts as the sample: its name, and one layer per item at the item's 1x place.</summary>
    public static void Init(NewItemInfo info, MstItemSet sample)
    {
        info.setId = sample.setId;
        info.name = sample.name;
        info.layers.Clear();
        foreach (var item in sample.items)
            info.layers.Add(new NewItemInfo.LayerInfo { layer = item.layer, path = item.path_1x, posX = item.posX_1x, posY = item.posY_1x });
    }

    /// <summary>A layer's drawn picture for the thumbnail: none past the list or without a picture.</summary>
    public static NewItem? MakeNewItem(NewItemInfo info, int index)
    {
        if (index < 0 || index >= info.layers.Count) return null;
        var l = info.layers[index];
        if (l.source_1x == null) return null;
        return new NewItem(l.layer, new Vector2(l.posX * 2, l.posY * 2), l.source_1x.EncodeToPng());
    }

    /// <summary>A preview position back in layer units: hundredths, to 4 places, halves to even.</summary>
    public static float FromPreview(float anchored) => (float)Math.Round((double)anchored / 100, 4, MidpointRounding.ToEven);

    /// <summary>
    /// A picked picture for a layer: decoded, cut to its drawn part and halved for 1x. The cut moves the layer by
    /// the cut box's offset from the picture's centre, so what is drawn stays where it was. False (and the layer as
    /// it was) for a file that is no picture or holds nothing drawn.
    /// </summary>
    public static bool SetPicture(NewItemInfo.LayerInfo layer, byte[] data, out string? refusal)
    {
        refusal = null;
        Texture picture;
        try
        {
            picture = Texture.FromImage(data, "picked");
        }
        catch (ImageDecodeException)
        {
            refusal = Look.T("register.not_picture");
            return false;
        }
        if (TextureUtil.OpaqueBounds(picture) is not { } box)
        {
            picture.Release();
            refusal = Look.T("register.empty_picture");
            return false;
        }
        var trimmed = TextureUtil.Trimming(picture);
        // 2x pixels from the centres, in 1x layer units (100 pixels of 1x a unit).
        var dx = (box.X + box.Width / 2f) - picture.Width / 2f;
        var dy = (box.Y + box.Height / 2f) - picture.Height / 2f;
        picture.Release();
        layer.source_2x?.Release();
        layer.source_1x?.Release();
        layer.setted = true;
        layer.source_2x = trimmed;
        layer.source_1x = trimmed.ScaleTexture(0.5f);
        layer.posX += dx / 200f;
        layer.posY += dy / 200f;
        return true;
    }

    /// <summary>The registration of the assembled item: both picture sizes of every layer, and the thumbnails.</summary>
    public static ReqRegisterCustomizeItem Request(NewItemInfo info)
    {
        var req = new ReqRegisterCustomizeItem
        {
            itemSetId = info.setId,
            name = info.name,
            ignoreFace = info.ignoreFace,
            ignoreUpper = info.ignoreUpper,
            ignoreLower = info.ignoreLower,
            image_1x = new byte[]?[info.layers.Count],
            image_2x = new byte[]?[info.layers.Count],
            thumbnail_1x = info.thumbnail_1x,
            thumbnail_2x = info.thumbnail_2x,
        };
        for (var i = 0; i < info.layers.Count; i++)
        {
            var l = info.layers[i];
            req.list.Add(new ReformItemData(l.layer, l.posX * 2, l.posY * 2));
            req.image_1x[i] = l.source_1x?.EncodeToPng();
            req.image_2x[i] = l.source_2x?.EncodeToPng();
        }
        return req;
    }
}

/// <summary>One step of the wizard; its next control is lit only while its input is valid.</summary>
public class PanelRegisterItem : Component
{
    public bool first = true;
    public DialogRegisterItem? dialog;
    public ToggleImage? button;

    public virtual void OnForeground()
    {
        if (first) OnFirst();
    }

    public virtual void OnFirst() => first = false;

    public virtual void Apply() { }

    public virtual bool CheckValidation() => true;

    protected override void Update()
    {
        if (button != null) button.isOn = CheckValidation();
    }

    public NewItemInfo? info => dialog?.newItemInfo;

    public void OnClickNext()
    {
        if (CheckValidation()) dialog?.OnNext();
    }

    public void OnClickBack() => dialog?.OnBack();

    public void OnClickClose() => dialog?.SetClose();
}

public sealed class PanelRegisterItem_Start : PanelRegisterItem
{
    public override void OnFirst()
    {
        base.OnFirst();
        var d = dialog!;
        if (d.sample == null) return;
        if (d.sample.items.Count > DialogRegisterItem.MaxLayers)
        {
            ToastManager.MakeToast(Look.T("register.too_many"));
            d.SetClose();
            return;
        }
        DialogRegisterItem.Init(d.newItemInfo, d.sample);
        d.OnNext();
    }
}

public sealed class PanelRegisterItem_Name : PanelRegisterItem
{
    public InputField? inputField;
    public WebImage? sampleImage;

    public override void OnFirst()
    {
        base.OnFirst();
        if (sampleImage != null && dialog?.sample?.thumbnail_2x is { } thumb)
        {
            sampleImage.path = thumb;
            _ = sampleImage.Reload();
        }
        if (inputField == null) return;
        inputField.Text = info?.name ?? "";
        inputField.ActivateInputField();
    }

    public static bool IsValid(string? text, string? sampleName) =>
        text != null && !string.Equals(text, sampleName, StringComparison.Ordinal) && text.Length > 2;

    public override bool CheckValidation() => IsValid(inputField?.Text, dialog?.sample?.name);

    public override void Apply()
    {
        if (info != null) info.name = inputField?.Text;
    }
}

public sealed class PanelRegisterItem_Option : PanelRegisterItem
{
    public Toggle? ignoreFace;
    public Toggle? ignoreUpper;
    public Toggle? ignoreLower;

    public override void OnForeground()
    {
        base.OnForeground();
        if (info == null) return;
        ignoreFace?.SetIsOnWithoutNotify(info.ignoreFace);
        ignoreUpper?.SetIsOnWithoutNotify(info.ignoreUpper);
        ignoreLower?.SetIsOnWithoutNotify(info.ignoreLower);
    }

    public override void Apply()
    {
        if (info == null) return;
        info.ignoreFace = ignoreFace?.IsOn ?? false;
        info.ignoreUpper = ignoreUpper?.IsOn ?? false;
        info.ignoreLower = ignoreLower?.IsOn ?? false;
    }
}

public sealed class PanelRegisterItem_Layer : PanelRegisterItem
{
    public RegisterItemScroller? registerItemScroller;

    protected override void Awake()
    {
        if (registerItemScroller == null) return;
        registerItemScroller.ClickUploadEvent += OnClickUpload;
        registerItemScroller.ClickPositionEvent += OnClickPosition;
    }

    public override void OnForeground()
    {
        base.OnForeground();
        registerItemScroller?.scroller?.RefreshActiveCellViews();
    }

    public override void OnFirst()
    {
        base.OnFirst();
        if (info != null) registerItemScroller?.Init(info);
    }

    public override void Apply() { }

    public override bool CheckValidation() => info == null || info.layers.All(l => l.setted);

    public void OnClickUpload(RegisterItemCell cell)
    {
        var picker = FilePicker.Current;
        if (picker == null || picker.IsBusy || cell.data == null) return;
        var permission = picker.PickFile(path => Picked(cell, path), "image/*");
        Log.Info("Permission result: " + permission);
    }

    void Picked(RegisterItemCell cell, string? path)
    {
        if (path == null || cell.data == null) return;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ToastManager.MakeToast(e.Message);
            return;
        }
        if (!DialogRegisterItem.SetPicture(cell.data, data, out var refusal))
        {
            ToastManager.MakeToast(refusal ?? "");
            return;
        }
        if (cell.IsAlive && cell.data != null) cell.SetData(cell.data);
    }

    public void OnClickPosition(RegisterItemCell cell)
    {
        if (info == null || cell.data == null) return;
        foreach (var l in info.layers) l.target = false;
        cell.data.target = true;
        dialog?.SetPreview(true);
    }
}

public sealed class PanelRegisterItem_Preview : PanelRegisterItem
{
    [NonCloned] public Model? model;
    public RoomCanvas? room;
    public ToggleImage? toggle;
    public Label? posX;
    public Label? posY;
    [NonCloned] public RectTransform? target;
    public float moveUnit = 1;

    public override void OnForeground()
    {
        base.OnForeground();
        target = null;
        var d = dialog;
        if (d == null || room == null) return;
        model = new Model(World.app.user.mid, World.app.user.modelId);
        room.Clear();
        var m = model;
        room.Init(m, () =>
        {
            if (room.avatar == null || d.sample == null || m != model) return;
            var worn = m.wearingList;
            if (worn != null && worn.items.Any(s => s.setId == d.sample.setId)) room.avatar.TakeOff(d.sample);
            else if (worn != null)
                foreach (var s in worn.FindWithSubCategory(d.sample.subCategory?.no ?? 0)) room.avatar.TakeOff(s);
            target = room.avatar.Wear(d.newItemInfo);
        }, true);
    }

    protected override void Update()
    {
        if (target == null) return;
        posX!.Text = target.AnchoredPosition.X.ToString("0.00", CultureInfo.InvariantCulture);
        posY!.Text = target.AnchoredPosition.Y.ToString("0.00", CultureInfo.InvariantCulture);
    }

    public void Move(Vector2 direction)
    {
        if (target != null) target.AnchoredPosition += direction * moveUnit;
    }

    public void OnClickRight() => Move(new Vector2(1, 0));
    public void OnClickLeft() => Move(new Vector2(-1, 0));
    public void OnClickUp() => Move(new Vector2(0, 1));
    public void OnClickDown() => Move(new Vector2(0, -1));

    public void OnClickHide()
    {
        room?.avatar?.ShowWearingList(false);
        if (toggle != null) toggle.isOn = true;
    }

    public void OnClickShow()
    {
        room?.avatar?.ShowWearingList(true);
        if (toggle != null) toggle.isOn = false;
    }

    public override void Apply()
    {
        if (target == null || info == null) return;
        foreach (var l in info.layers)
        {
            if (!l.target) continue;
            l.posX = DialogRegisterItem.FromPreview(target.AnchoredPosition.X);
            l.posY = DialogRegisterItem.FromPreview(target.AnchoredPosition.Y);
        }
    }

    public void OnClickPreviewBack()
    {
        Apply();
        dialog?.SetPreview(false);
    }
}

public sealed class PanelRegisterItem_Thumbnail : PanelRegisterItem
{
    public Image? thumbnail;
    public Label? itemName;
    public GameObject? spinner;

    public override void OnForeground()
    {
        base.OnForeground();
        var d = dialog;
        if (d?.sample == null) return;
        if (itemName != null) itemName.Text = d.newItemInfo.name ?? "";
        if (thumbnail != null) thumbnail.GameObject.SetActive(false);
        spinner?.SetActive(true);
        var model = new Model(World.app.user.mid, World.app.user.modelId);
        var setId = d.sample.setId;
        Snapshot.manager.MakeThumnail(model, setId, d.sample.subCategory?.mannequin ?? 0,
            [DialogRegisterItem.MakeNewItem(d.newItemInfo, 0), DialogRegisterItem.MakeNewItem(d.newItemInfo, 1)], () =>
            {
                spinner?.SetActive(false);
                var bytes = EditorActivity.ReadThumbnail_1x(setId);
                if (bytes == null || thumbnail == null || !IsAlive) return;
                try
                {
                    var tex = Texture.FromImage(bytes, "thumbnail");
                    thumbnail.Sprite = new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f, "thumbnail");
                    thumbnail.PreserveAspect = true;
                    thumbnail.GameObject.SetActive(true);
                }
                catch (ImageDecodeException e)
                {
                    Log.Warning("register: thumbnail: " + e.Message);
                }
            });
    }

    public override void Apply()
    {
        if (info == null || dialog?.sample == null) return;
        info.thumbnail_1x = EditorActivity.ReadThumbnail_1x(dialog.sample.setId);
        info.thumbnail_2x = EditorActivity.ReadThumbnail_2x(dialog.sample.setId);
    }

    public override bool CheckValidation() => true;
}

public sealed class PanelRegisterItem_Last : PanelRegisterItem
{
    public Label? message;
    public GameObject? closeButton;

    public override void OnFirst()
    {
        base.OnFirst();
        var d = dialog;
        if (d == null) return;
        closeButton?.SetActive(false);
        var req = DialogRegisterItem.Request(d.newItemInfo);
        if (req.image_1x.Take(DialogRegisterItem.MaxLayers).Any(b => b == null) || req.thumbnail_1x == null || req.thumbnail_2x == null)
        {
            Failed(Look.T("editor.missing"));
            return;
        }
        if (message != null) message.Text = Look.T("register.uploading");
        Loader.On();
        StartTask(req.Post<ResRegisterCustomizeItem>(res =>
        {
            Loader.Off();
            d.OnClickOk(res.newItem);
        }, error =>
        {
            Loader.Off();
            Failed(error);
        }));
    }

    void Failed(string? error)
    {
        ToastManager.MakeToast(error ?? "");
        if (message != null) message.Text = Look.T("register.failed");
        closeButton?.SetActive(true);
    }
}

/// <summary>The layer list of the wizard: one cell of 195 per layer of the new item.</summary>
public sealed class RegisterItemScroller : Component, IRecycledListDelegate
{
    public const float CellSize = 195;

    [NonCloned] public NewItemInfo? newItemInfo;
    public RecycledList? scroller;
    public RegisterItemCell? cellViewPrefab;
    public event Action<RegisterItemCell>? ClickUploadEvent;
    public event Action<RegisterItemCell>? ClickPositionEvent;

    protected override void Awake()
    {
        if (scroller == null) return;
        scroller.Delegate = this;
        scroller.ReloadData();
    }

    protected override void OnEnable() => scroller?.GameObject.SetActive(true);

    protected override void OnDisable() => scroller?.GameObject.SetActive(false);

    public void Init(NewItemInfo info)
    {
        newItemInfo = info;
        scroller?.ReloadData();
    }

    public int GetNumberOfCells(RecycledList list) => newItemInfo?.layers.Count ?? 0;

    public float GetCellViewSize(RecycledList list, int dataIndex) => CellSize;

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewPrefab!);
        cell.SetData(newItemInfo!.layers[dataIndex]);
        cell.UploadCellEvent = c => ClickUploadEvent?.Invoke(c);
        cell.CellPositionEvent = c => ClickPositionEvent?.Invoke(c);
        return cell;
    }
}

public sealed class RegisterItemCell : CellView
{
    [NonCloned] public NewItemInfo.LayerInfo? data;
    public WebImage? thumbnail;
    public Label? layer;
    public Label? posX;
    public Label? posY;
    public ToggleImage? positionButton;
    public Button? uploadButton;
    public Button? positionClick;
    [NonCloned] public Action<RegisterItemCell>? UploadCellEvent;
    [NonCloned] public Action<RegisterItemCell>? CellPositionEvent;

    protected override void Awake()
    {
        if (uploadButton != null) uploadButton.Clicked += OnClickUpload;
        if (positionClick != null) positionClick.Clicked += OnClickPosition;
    }

    public void SetData(NewItemInfo.LayerInfo? l)
    {
        data = l;
        GameObject.SetActive(l != null);
        if (l == null) return;
        var image = thumbnail?.image;
        if (l.source_1x is { } tex && image != null)
        {
            thumbnail!.Stop();
            image.Sprite = new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f, "picked");
            image.PreserveAspect = true;
        }
        else if (thumbnail != null)
        {
            thumbnail.path = l.path ?? "";
            thumbnail.preserveAspect = true;
            _ = thumbnail.Reload();
        }
        if (layer != null) layer.Text = string.Format(CultureInfo.InvariantCulture, "Layer {0}", l.layer);
        if (positionButton != null) positionButton.isOn = l.setted;
        RefreshCellView();
    }

    public override void RefreshCellView()
    {
        if (data == null) return;
        if (posX != null) posX.Text = (data.posX * 100).ToString(CultureInfo.InvariantCulture);
        if (posY != null) posY.Text = (data.posY * 100).ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickUpload() => UploadCellEvent?.Invoke(this);

    public void OnClickPosition()
    {
        if (data?.setted == true) CellPositionEvent?.Invoke(this);
    }
}
