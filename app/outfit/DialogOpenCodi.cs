using System.Numerics;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Bridge;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.App.Outfit;

/// <summary>A shared outfit: its background and avatar pictures; open shows it on "Codi View".</summary>
public sealed class DialogOpenCodi : PreviewDialog
{
    public const string TemplatePath = "Dialog/DialogOpenCodi";
    public const string Screen = "Codi View";
    public const float BackWidth = 434;

    public int codiId;
    [NonCloned] public CodiData? codiData;
    public WebImage? back;
    public WebImage? front;

    public static DialogOpenCodi Show(int codiId)
    {
        var dlg = Make.From<DialogOpenCodi>(TemplatePath);
        dlg.codiId = codiId;
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void Reload()
    {
        Loader.On();
        StartTask(new ReqGetCodi { codiId = codiId }.Post<ResGetCodi>(res =>
        {
            // The service answers 406 for an outfit that has been deleted: nothing to show or open.
            if (res.code == ReqGetCodi.Deleted)
            {
                LoadFailed(StringManager.GetString("message.deleted_snap"));
                return;
            }
            var codi = res.codiData;
            codiData = codi;
            ShowName(codi.owner.nickname);
            if (subText != null) subText.SetTextWithEllipsis(codi.content ?? "", "...", 3);
            LoadPicture(front, codi.avatarImagePath);
            var b = back;
            LoadPicture(b, codi.backgroundImagePath, () => b?.ResizeWidth(BackWidth));
            Loaded();
        }, LoadFailed));
    }

    protected override void Open()
    {
        var data = codiData;
        Close();
        FadeAndPush(Screen, "content", data);
    }

    internal static GameObject BuildTemplate()
    {
        var frame = new Vector2(BackWidth, 540);
        var p = PreviewLook.Build("DialogOpenCodi", frame, Icon.Checkroom, "DialogOpenCodi.001");
        var back = PreviewLook.Picture(p.frame, "Back", frame);
        var front = PreviewLook.Picture(p.frame, "Front", frame);
        return p.root.AddComponent<DialogOpenCodi>(d =>
        {
            d.popper = p.popper;
            d.itemName = p.name;
            d.subText = p.sub;
            d.openButton = p.open;
            d.closeButton = p.close;
            d.back = back;
            d.front = front;
        }).GameObject;
    }
}
