using Lumvex.App.Shell.Links;

namespace Lumvex.App.Social;

/// <summary>A shared user: the whole-body picture and nickname; open visits the user's room.</summary>
public sealed class DialogOpenUser : PreviewDialog
{
    public const string TemplatePath = "Dialog/DialogOpenUser";

    public string mid = "";
    [Wired] public WebImage profile = null!;
    public Label? userName => itemName;

    public static DialogOpenUser Show(string mid) => Add<DialogOpenUser>(TemplatePath, d => d.mid = mid ?? "");

    /// <summary>Registers the pop-up and opens it for the shared links "user/{mid}".</summary>
    public static void RegisterLink(Engine.Engine engine)
    {
        engine.Templates.Register(TemplatePath, BuildTemplate);
        LinkDoors.Of(engine).User = mid => Show(mid);
    }

    public override void Reload()
    {
        Loader.On(Engine);
        StartTask(new ReqGetProfile { hostMid = mid, withMoreInfo = false }.Post<ResGetProfile>(res =>
        {
            // The folder ends in its own "/": the file name follows directly.
            if (!string.IsNullOrEmpty(res.user.profilePath)) LoadPicture(profile, res.user.profilePath + User.WholeBodyFile);
            ShowName(res.user.nickname);
            if (subText != null) subText.Text = res.studio.studioId > 0 ? res.studio.name ?? "" : "";
            Loaded();
        }, LoadFailed));
    }

    protected override void Open()
    {
        var host = mid;
        Close();
        // The pop-up is gone by the answer: the visit runs on something that stays, and covers after it.
        RoomVisit.Visit(Runner, host, cover: 0, open: user => FadeAndPush(RecordScreens.OtherRoom.With(new() { User = user })));
    }

    internal static GameObject BuildTemplate()
    {
        var frame = new Vector2(360, 480);
        var p = PreviewLook.Build("DialogOpenUser", frame, Icon.Person, "DialogOpenUser.001");
        var picture = PreviewLook.Picture(p.frame, "Profile", frame);
        return PreviewLook.Attach<DialogOpenUser>(p, d => d.profile = picture);
    }
}
