/*
 * Hooks the item creator into the engine: Register ties template paths to their builder methods
 * and scene ids to their factories, then installs the desktop file picker.
 */
using Lumvex.App.Shell.Bridge.Picker;


namespace Lumvex.App.Avatar.Editor;

/// <summary>The item creator's templates: the entry dialogs, the editor screen, the registration wizard, the editor's scenes.</summary>
public static class MakingTemplates
{
    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(DialogCustomize.TemplatePath, DialogCustomize.BuildTemplate);
        t.Register(DialogCustomizeInfo.TemplatePath, DialogCustomizeInfo.BuildTemplate);
        t.Register(DialogRegisterItem.TemplatePath, DialogRegisterItem.BuildTemplate);
        // The path is put together from the screen key's name, so renaming the key moves the path
        // with it.
        t.Register("Activity/" + EditorActivity.Key.Name, EditorActivity.BuildTemplate);
        engine.Scenes.Register(SceneEnum.Editor, _ => EditorScene.BuildScene());
        engine.Scenes.Register(SceneEnum.DrawSkia, _ => EditorScene.BuildDrawSkiaScene());
        DesktopFilePicker.Install(engine);
    }
}
