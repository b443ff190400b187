using Lumvex.App.Avatar.Models;
using Lumvex.App.Avatar;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.Engine.Text;

namespace Lumvex.App.Economy;

/// <summary>
/// Pages through a model's delivered item sets that are not opened yet: open unwraps one on the service,
/// try-on hands its sub-category to the caller and closes.
/// </summary>
public sealed class DialogOpenItem : Dialog
{
    public const string TemplatePath = "Dialog/DialogOpenItem";

    public int modelId;
    [NonCloned] public Action<SubCategoryData?>? tryOn;
    public Popper? popper;
    public GameObject? openButton, tryOnButton, nextButton, prevButton;
    public int current;
    [NonCloned] public DeliveredItemSetData[] array = [];
    public Label? text, from, message;
    public WebImage? item;

    bool closing;

    DeliveredItemSetData? currentItem => current >= 0 && current < array.Length ? array[current] : null;

    public static DialogOpenItem Show(int modelId, Action<SubCategoryData?>? tryOn)
    {
        var dlg = Make.From<DialogOpenItem>(TemplatePath);
        dlg.modelId = modelId;
        dlg.tryOn = tryOn;
        dlg.array = DeliveredItemManager.manager.GetItems(modelId);
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void Init()
    {
        base.Init();
        current = 0;
        Reload();
    }

    public override void SetShow() => PopOpen(popper);

    void Reload()
    {
        var shown = currentItem;
        nextButton?.SetActive(current < array.Length - 1);
        prevButton?.SetActive(current > 0);
        if (shown == null) return;
        if (text != null) text.Text = StringManager.GetStringFormat("DialogOpenItem.001", shown.name ?? "");
        if (from != null) from.Text = StringManager.GetStringFormat("DialogOpenItem.002", shown.studioName);
        if (message != null) message.Text = shown.message;
        openButton?.SetActive(!shown.isOpen);
        tryOnButton?.SetActive(shown.isOpen);
        if (item != null)
        {
            item.path = shown.thumbnail_1x ?? "";
            _ = item.Reload();
        }
    }

    public void OnClickOpen()
    {
        var shown = currentItem;
        if (shown == null || shown.isOpen) return;
        Loader.On(true);
        StartTask(new ReqOpenItem { saleId = shown.saleId }.Post<ResOpenItem>(_ =>
        {
            Loader.Off();
            shown.isOpen = true;
            if (IsAlive && currentItem == shown) Reload();
        }, e =>
        {
            Loader.Off();
            ToastManager.MakeToast(string.IsNullOrEmpty(e) ? "error" : e);
        }));
    }

    public void OnClickTryOn()
    {
        var shown = currentItem;
        if (shown == null || closing) return;
        SetClose();
        tryOn?.Invoke(shown.subCategory);
    }

    public void OnClickNext()
    {
        if (current >= array.Length - 1) return;
        current++;
        Reload();
    }

    public void OnClickPrev()
    {
        if (current <= 0) return;
        current--;
        Reload();
    }

    public void OnClickClose() => SetClose();

    public override void SetClose()
    {
        if (removed || closing) return;
        closing = true;
        PopClose(popper);
    }

    /// <summary>A card: the wrapped set's picture, who sent it and their note, with open or try-on.</summary>
    internal static GameObject BuildTemplate()
    {
        const float width = 750 - 2 * Look.Margin, height = 880;
        var root = Look.Node(null, "DialogOpenItem", Anchor.Centre, Vector2.Zero, new Vector2(width, height));
        Look.Card(root);
        DialogOpenItem? dlg = null;
        var close = DialogLook.CloseButton(root, () => dlg?.OnClickClose());
        var title = Look.Label(Look.Node(root, "Text", Anchor.StretchTop, new Vector2(0, -48), new Vector2(-200, 56)),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var frame = Look.Node(root, "Frame", Anchor.Top, new Vector2(0, -128), new Vector2(360, 360));
        Look.Box(frame, Look.SurfaceTint, 28);
        var picGo = Look.Fill(frame, "Item", 24);
        picGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
        var pic = picGo.AddComponent<WebImage>();
        var prev = DialogAddModel.Arrow(frame, "Prev", Icon.ChevronLeft, 0, () => dlg?.OnClickPrev(), 72);
        prev.Rect.AnchoredPosition = new Vector2(-100, 0);
        var next = DialogAddModel.Arrow(frame, "Next", Icon.ChevronRight, 1, () => dlg?.OnClickNext(), 72);
        next.Rect.AnchoredPosition = new Vector2(100, 0);
        var fromLabel = Look.Label(Look.Node(root, "From", Anchor.StretchTop, new Vector2(0, -508), new Vector2(-96, 44)),
            "", Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        var note = Look.Node(root, "Message", Anchor.StretchTop, new Vector2(0, -568), new Vector2(-96, 120));
        Look.Box(note, Look.SurfaceTint, 20);
        var messageLabel = Look.Label(Look.Fill(note, "Text", 16), "", Look.CaptionSize, Look.Text, TextAnchor.MiddleCenter);
        var open = DialogLook.BottomButton(root, "Open", "DialogOpenItem.003", width, () => dlg?.OnClickOpen());
        var tryOnButton = DialogLook.BottomButton(root, "TryOn", "DialogOpenItem.004", width, () => dlg?.OnClickTryOn());
        var popper = root.AddComponent<Popper>();
        dlg = root.AddComponent<DialogOpenItem>(d =>
        {
            d.popper = popper;
            d.text = title;
            d.from = fromLabel;
            d.message = messageLabel;
            d.item = pic;
            d.openButton = open.GameObject;
            d.tryOnButton = tryOnButton.GameObject;
            d.nextButton = next;
            d.prevButton = prev;
        });
        return root;
    }
}
