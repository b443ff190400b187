/*
 * Builds the registration request for the finished item and posts it as the wizard's closing step.
 * Last lays out a panel with a message and a close button, and the panel posts as soon as OnFirst
 * runs, without a further tap. A good reply hands the new item to the dialog, while an incomplete
 * item or a failed post ends in Failed.
 */
namespace Lumvex.App.Avatar.Editor;

public sealed partial class DialogRegisterItem
{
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
            // List entry i and picture slots i describe the same layer, so the three must stay in
            // step. Positions go out doubled: a posX of 0.25 is sent as 0.5.
            req.list.Add(new ReformItemData(l.layer, l.posX * 2, l.posY * 2));
            req.image_1x[i] = l.source_1x?.EncodeToPng();
            req.image_2x[i] = l.source_2x?.EncodeToPng();
        }
        return req;
    }
    static PanelRegisterItem Last(GameObject card)
    {
        var panel = Panel(card, "Last", 0, "register.last.title", "register.last.hint");
        var content = Content(panel);
        var text = Look.Node(content, "Message", Anchor.StretchMiddle, new Vector2(0, 60), new Vector2(-48, 80));
        var message = Look.Label(text, Look.T(text, "register.uploading"), Look.BodySize, Look.TextSecondary);
        PanelRegisterItem_Last? p = null;
        // The lambda reads p when tapped, so the button can be made before the panel component
        // exists.
        var close = Look.PillButton(panel, "Close", Look.T(panel, "register.close"), false, () => p?.OnClickClose());
        Look.Place(close.GameObject, Anchor.Bottom, new Vector2(0, 32), new Vector2(Look.ContentWidth - 96, Look.ButtonHeight));
        p = panel.AddComponent<PanelRegisterItem_Last>(x => { x.message = message; x.closeButton = close.GameObject; });
        return p;
    }
}

public sealed class PanelRegisterItem_Last : PanelRegisterItem
{
    [Wired] public Label message = null!;
    [Wired] public GameObject closeButton = null!;

    public override void OnFirst()
    {
        base.OnFirst();
        var d = dialog;
        closeButton.SetActive(false);
        var req = DialogRegisterItem.Request(d.newItemInfo);
        // A layer with no picture left a null in its slot; SetPicture fills both sizes together,
        // so the 1x slot tells for both.
        if (req.image_1x.Take(DialogRegisterItem.MaxLayers).Any(b => b == null) || req.thumbnail_1x == null || req.thumbnail_2x == null)
        {
            Failed(Look.T(Engine, "editor.missing"));
            return;
        }
        message.Text = Look.T(message, "register.uploading");
        // Both callbacks must turn the loader off again, whichever way the post ends.
        Loader.On(Engine);
        StartTask(req.Post<ResRegisterCustomizeItem>(res =>
        {
            Loader.Off(Engine);
            d.OnClickOk(res.newItem);
        }, error =>
        {
            Loader.Off(Engine);
            Failed(error);
        }));
    }

    /// <summary>
    /// Brings back the close button that OnFirst hid, so the user can leave after a failure. A null
    /// error becomes an empty toast text.
    /// </summary>
    void Failed(string? error)
    {
        ToastManager.MakeToast(Engine, error ?? "");
        message.Text = Look.T(message, "register.failed");
        closeButton.SetActive(true);
    }
}
