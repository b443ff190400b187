using Lumvex.App.Shell.Screens;

namespace Lumvex.App.Social.Board;

/// <summary>Registers the board, its selectors, the write and modify screens and the drawing-request invitation.</summary>
public static class BoardTemplates
{
    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(ActivityManager.ScreenPrefix + PostActivity.ScreenName, PostActivity.BuildTemplate);
        t.Register(ActivityManager.ScreenPrefix + CategorySelector.ScreenName, CategorySelector.BuildTemplate);
        t.Register(ActivityManager.ScreenPrefix + PublicSettingSelector.ScreenName, PublicSettingSelector.BuildTemplate);
        t.Register(ActivityManager.ScreenPrefix + PostWriteActivity.ScreenName, PostWriteActivity.BuildTemplate);
        t.Register(ActivityManager.ScreenPrefix + PostModifyActivity.ScreenName, PostModifyActivity.BuildTemplate);
        t.Register(DialogDrawPost.TemplatePath, DialogDrawPost.BuildTemplate);
    }
}
