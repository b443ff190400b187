/*
 * Builds and runs the wizard's thumbnail step. On coming to the front, the panel asks Snapshot to
 * draw the first two layers on the user's current model, then shows the 1x file read back under
 * the sample's set id. Leaving by the next button runs Apply, which loads both sizes into the
 * shared NewItemInfo. The files are the only link between the drawing and the later reads.
 */
namespace Lumvex.App.Avatar.Editor;

public sealed partial class DialogRegisterItem
{
    /// <summary>A layer's drawn picture for the thumbnail: none past the list or without a picture.</summary>
    public static NewItem? MakeNewItem(NewItemInfo info, int index)
    {
        // Answering none here lets the caller ask for indexes 0 and 1 even when the set has a
        // single layer.
        if (index < 0 || index >= info.layers.Count) return null;
        var l = info.layers[index];
        if (l.source_1x == null) return null;
        // Positions are kept at 1x and doubled here, so a layer at (30, -12) goes out at (60,
        // -24); the picture itself stays the 1x one.
        return new NewItem(l.layer, new Vector2(l.posX * 2, l.posY * 2), l.source_1x.EncodeToPng());
    }

    static PanelRegisterItem Thumbnail(GameObject card)
    {
        var panel = Panel(card, "Thumbnail", 4, "register.thumbnail.title", "register.thumbnail.hint");
        var content = Content(panel);
        var frame = Look.Node(content, "Frame", Anchor.Top, new Vector2(0, -10), new Vector2(500, 500));
        Look.Box(frame, Look.SurfaceTint, 32);
        var spinner = Look.Node(frame, "Spinner", Anchor.Centre, Vector2.Zero, new Vector2(96, 96));
        Look.IconLabel(spinner, Icon.Refresh, 72, Look.Accent);
        spinner.AddComponent<AutoRotator>(r => r.speed = -6);
        var pic = Look.Node(frame, "Thumbnail", Anchor.Centre, Vector2.Zero, new Vector2(460, 460));
        var image = pic.AddComponent<Image>(i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        var name = Look.Node(content, "Name", Anchor.StretchTop, new Vector2(0, -540), new Vector2(-48, 50));
        var label = Look.Label(name, "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var p = panel.AddComponent<PanelRegisterItem_Thumbnail>(x => { x.thumbnail = image; x.itemName = label; x.spinner = spinner; });
        return Buttons(panel, p, false, "register.upload");
    }
}

public sealed class PanelRegisterItem_Thumbnail : PanelRegisterItem
{
    [Wired] public Image thumbnail = null!;
    [Wired] public Label itemName = null!;
    [Wired] public GameObject spinner = null!;

    /// <summary>
    /// Runs each time the panel becomes current, also on return from the preview, so the picture is
    /// drawn anew and not reused.
    /// </summary>
    public override void OnForeground()
    {
        base.OnForeground();
        var d = dialog;
        if (d.sample == null) return;
        itemName.Text = d.newItemInfo.name ?? "";
        // The old picture is hidden while the new one is drawn; it comes back only after the file
        // has been read and decoded.
        thumbnail.GameObject.SetActive(false);
        spinner.SetActive(true);
        var model = new Model(World.app.user.mid, World.app.user.modelId);
        var setId = d.sample.setId;
        Snapshot.Of(Engine).MakeThumnail(model, setId, d.sample.subCategory?.mannequin ?? 0,
            [DialogRegisterItem.MakeNewItem(d.newItemInfo, 0), DialogRegisterItem.MakeNewItem(d.newItemInfo, 1)], () =>
            {
                spinner.SetActive(false);
                // The callback carries no picture, so the result is read from the file; without
                // one the frame stays empty.
                var bytes = EditorActivity.ReadThumbnail_1x(Engine, setId);
                if (bytes == null || !IsAlive) return;
                try
                {
                    var tex = Texture.FromImage(bytes, "thumbnail");
                    thumbnail.Sprite = new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f, "thumbnail");
                    thumbnail.PreserveAspect = true;
                    thumbnail.GameObject.SetActive(true);
                }
                catch (ImageDecodeException e)
                {
                    // A broken file is only logged, and the image stays hidden.
                    Log.Warning("register: thumbnail: " + e.Message);
                }
            });
    }

    /// <summary>
    /// The dialog calls this from OnNext before it leaves the panel. Either field becomes null when
    /// its file is missing or cannot be read.
    /// </summary>
    public override void Apply()
    {
        if (dialog.sample == null) return;
        info.thumbnail_1x = EditorActivity.ReadThumbnail_1x(dialog.Engine, dialog.sample.setId);
        info.thumbnail_2x = EditorActivity.ReadThumbnail_2x(dialog.Engine, dialog.sample.setId);
    }

    public override bool CheckValidation() => true;
}
