/*
 * Loads one outfit by its id and previews it in a pop-up with two pictures in the same frame.
 * RegisterLink comes first: it registers the template under the path that Show uses and sets the
 * link handler that calls Show. Reload posts the request, fills in the name, text and pictures
 * from the answer and keeps the data in codiData, which Open then hands to the outfit screen.
 */
using Lumvex.App.Shell.Links;

namespace Lumvex.App.Outfit;

/// <summary>A shared outfit: its background and avatar pictures; open shows it on "Codi View".</summary>
public sealed class DialogOpenCodi : PreviewDialog
{
    public const string TemplatePath = "Dialog/DialogOpenCodi";
    public const float BackWidth = 434;

    public int codiId;
    [NonCloned] public CodiData? codiData;
    [Wired] public WebImage back = null!;
    [Wired] public WebImage front = null!;

    public static DialogOpenCodi Show(int codiId) => Add<DialogOpenCodi>(TemplatePath, d => d.codiId = codiId);

    /// <summary>Registers the pop-up and opens it for the shared links "snap/{id}".</summary>
    public static void RegisterLink(Engine.Engine engine)
    {
        engine.Templates.Register(TemplatePath, BuildTemplate);
        LinkDoors.Of(engine).Codi = id => Show(id);
    }

    public override void Reload()
    {
        Loader.On(Engine);
        StartTask(new ReqGetCodi { codiId = codiId }.Post<ResGetCodi>(res =>
        {
            // The service answers 406 for an outfit that has been deleted: nothing to show or open.
            if (res.code == ReqGetCodi.Deleted)
            {
                // A deleted outfit arrives through the success callback, so it is passed to
                // LoadFailed by hand; returning here keeps the code below from reading codiData
                // out of such an answer.
                LoadFailed(StringManager.Of(Engine).Get("message.deleted_snap"));
                return;
            }
            var codi = res.codiData;
            codiData = codi;
            ShowName(codi.owner.nickname);
            if (subText != null) subText.SetTextWithEllipsis(codi.content ?? "", "...", 3);
            LoadPicture(front, codi.avatarImagePath);
            // The resize runs as the load's callback, since it needs the picture to be there.
            LoadPicture(back, codi.backgroundImagePath, () => back.ResizeWidth(BackWidth));
            Loaded();
        }, LoadFailed));
    }

    protected override void Open()
    {
        // Read before Close, so the push below does not depend on the state of a closed dialog.
        var data = codiData;
        Close();
        FadeAndPush(CodiActivity.Key.With(new() { Content = data }));
    }

    internal static GameObject BuildTemplate()
    {
        var frame = new Vector2(BackWidth, 540);
        var p = PreviewLook.Build("DialogOpenCodi", frame, Icon.Checkroom, "DialogOpenCodi.001");
        var back = PreviewLook.Picture(p.frame, "Back", frame);
        var front = PreviewLook.Picture(p.frame, "Front", frame);
        return PreviewLook.Attach<DialogOpenCodi>(p, d =>
        {
            d.back = back;
            d.front = front;
        });
    }
}
