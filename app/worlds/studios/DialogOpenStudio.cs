using Lumvex.App.Shell.Links;

namespace Lumvex.App.Worlds.Studios;

/// <summary>A shared studio: its name and owner; open visits "Studio View" with the owner and the studio.</summary>
public sealed class DialogOpenStudio : PreviewDialog
{
    public const string TemplatePath = "Dialog/DialogOpenStudio";

    public int studioId;
    [NonCloned] public StudioWithUserData? studioData;
    [Wired] public Studio studio = null!;

    public static DialogOpenStudio Show(int studioId) => Add<DialogOpenStudio>(TemplatePath, d => d.studioId = studioId);

    /// <summary>Registers the pop-up and opens it for the shared links "studio/{id}".</summary>
    public static void RegisterLink(Engine.Engine engine)
    {
        engine.Templates.Register(TemplatePath, BuildTemplate);
        LinkDoors.Of(engine).Studio = id => Show(id);
    }

    public override void Reload()
    {
        Loader.On(Engine);
        StartTask(new ReqGetStudio { studioId = studioId }.Post<ResGetStudio>(res =>
        {
            studioData = res.studio;
            ShowName(res.studio.studio.name);
            studio.SetData(res.studio.studio);
            studio.GameObject.SetActive(true);
            if (subText != null) subText.Text = res.studio.owner.nickname ?? "";
            Loaded();
        }, LoadFailed));
    }

    protected override void Open()
    {
        var data = studioData!;
        Close();
        FadeAndPush(StudioActivity.Key.With(new() { User = new User(data.owner, data.studio) }));
    }

    internal static GameObject BuildTemplate()
    {
        var p = PreviewLook.Build("DialogOpenStudio", new Vector2(400, 300), Icon.Storefront, "DialogOpenStudio.001");
        // The building itself over the placeholder, once the studio has loaded.
        var building = StudioLook.Add<Studio>(p.frame, new Vector2(0, -136), 0.6f);
        building.GameObject.SetActive(false);
        return PreviewLook.Attach<DialogOpenStudio>(p, d => d.studio = building);
    }
}
