namespace Lumvex.App.Conversation;

/// <summary>Registers the comment menus and the comment screens.</summary>
public static class CommentScreens
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogFlag.TemplatePath, DialogFlag.BuildTemplate);
        engine.Templates.Register(DialogReportMenu.TemplatePath, DialogReportMenu.BuildTemplate);
        engine.Templates.Register(DialogCommentMenu.TemplatePath, DialogCommentMenu.BuildTemplate);
        engine.Templates.Register(Shell.Screens.ActivityManager.ScreenPrefix + CommentActivity.ScreenName, CommentActivity.BuildTemplate);
        engine.Templates.Register(Shell.Screens.ActivityManager.ScreenPrefix + CommentWriteActivity.ScreenName, CommentWriteActivity.BuildTemplate);
        engine.Templates.Register(Shell.Screens.ActivityManager.ScreenPrefix + CommentPreviewActivity.ScreenName, CommentPreviewActivity.BuildTemplate);
        engine.Templates.Register(Shell.Screens.ActivityManager.ScreenPrefix + CommentModifyActivity.ScreenName, CommentModifyActivity.BuildTemplate);
        engine.Templates.Register(Shell.Screens.ActivityManager.ScreenPrefix + Social.PostPreviewActivity.ScreenName, Social.PostPreviewActivity.BuildTemplate);
    }
}

/// <summary>Registers "Gift View", "ItemGift View" and the gift message card.</summary>
public static class GiftScreens
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogGetMessage.TemplatePath, DialogGetMessage.BuildTemplate);
        engine.Templates.Register(Shell.Screens.ActivityManager.ScreenPrefix + GiftActivity.ScreenName, GiftActivity.BuildTemplate);
        engine.Templates.Register(Shell.Screens.ActivityManager.ScreenPrefix + ItemGiftActivity.ScreenName, ItemGiftActivity.BuildTemplate);
    }
}
