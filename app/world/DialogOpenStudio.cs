/*
 * Shows a preview of one shared studio and leads on to its full view. Show makes the dialog from
 * its template, Reload fetches the studio by id and fills in the texts, and Open passes the
 * fetched data to the next screen. Open therefore depends on a Reload that has succeeded.
 */
using System.Numerics;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Bridge;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.App.Worlds;

/// <summary>A shared studio: its name and owner; open visits "Studio View" with the owner and the studio.</summary>
public sealed class DialogOpenStudio : PreviewDialog
{
    public const string TemplatePath = "Dialog/DialogOpenStudio";
    public const string Screen = "Studio View";

    public int studioId;
    [NonCloned] public StudioWithUserData? studioData;

    public static DialogOpenStudio Show(int studioId)
    {
        var dlg = Make.From<DialogOpenStudio>(TemplatePath);
        // Set before the dialog is handed to the manager, because Reload sends this id.
        dlg.studioId = studioId;
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void Reload()
    {
        Loader.On();
        StartTask(new ReqGetStudio { studioId = studioId }.Post<ResGetStudio>(res =>
        {
            studioData = res.studio;
            ShowName(res.studio.studio.name);
            // An owner without a nickname gets an empty line.
            if (subText != null) subText.Text = res.studio.owner.nickname ?? "";
            Loaded();
        }, LoadFailed));
    }

    protected override void Open()
    {
        // Null until Reload's reply has arrived, so opening must wait for that.
        var data = studioData!;
        Close();
        FadeAndPush(Screen, "user", new User(data.owner, data.studio));
    }

    internal static GameObject BuildTemplate()
    {
        var p = PreviewLook.Build("DialogOpenStudio", new Vector2(400, 300), Icon.Storefront, "DialogOpenStudio.001");
        // Hands the built parts to the dialog's fields; subText may be left out, as Reload checks
        // it.
        return p.root.AddComponent<DialogOpenStudio>(d =>
        {
            d.popper = p.popper;
            d.itemName = p.name;
            d.subText = p.sub;
            d.openButton = p.open;
            d.closeButton = p.close;
        }).GameObject;
    }
}
