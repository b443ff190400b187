using Lumvex.App.Worlds.Rooms;

namespace Lumvex.App.Worlds.Studios;

/// <summary>Registers the studio drawing, the studio dialogs, the picture stage and the visited room.</summary>
public static class StudioTemplates
{
    public static void Register(Engine.Engine engine)
    {
        StudioLook.Register(engine);
        StudioStage.BackdropArt.Prepare();
        StudioWizardLook.SwitchArt.Prepare();
        engine.Templates.Register(StudioStage.TemplatePath, StudioStage.BuildTemplate);
        StudioWizardLook.Register(engine);
        engine.Templates.Register(DialogTouchResult.TemplatePath, DialogTouchResult.BuildTemplate);
        engine.Templates.Register(OtherRoomActivity.TemplatePath, OtherRoomActivity.BuildTemplate);
    }
}
