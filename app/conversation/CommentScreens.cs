using Lumvex.App.Shell.Dialogs;

namespace Lumvex.App.Conversation;

/// <summary>Registers the comment menus and the writing screens' stand-ins.</summary>
public static class CommentScreens
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogFlag.TemplatePath, DialogFlag.BuildTemplate);
        engine.Templates.Register(DialogReportMenu.TemplatePath, DialogReportMenu.BuildTemplate);
        engine.Templates.Register(DialogCommentMenu.TemplatePath, DialogCommentMenu.BuildTemplate);
    }

    /// <summary>Writing and modifying come later; until then their screens show what they were handed.</summary>
    public static void RegisterPlaceholders(Engine.Engine engine)
    {
        PlaceholderScreen.RegisterIfMissing(engine, CommentPanelBase.WriteView);
        PlaceholderScreen.RegisterIfMissing(engine, CommentPanelBase.ModifyView);
    }
}
