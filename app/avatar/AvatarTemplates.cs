namespace Lumvex.App.Avatar;

/// <summary>Registers the avatar renderers' templates and the drawn stickers.</summary>
public static class AvatarTemplates
{
    public static void Register(Engine.Engine engine)
    {
        EmojiArt.Register();
        EaselArt.Art.Prepare();
        engine.Templates.Register(RoomCanvas.TemplatePath, RoomCanvas.BuildTemplate);
        engine.Templates.Register(Snapshot.TemplatePath, Snapshot.BuildTemplate);
        UserAvatarView.Register(engine);
        Shell.WorldRigs.Of(engine).Add += e => e.Templates.Instantiate(Snapshot.TemplatePath);
    }
}
