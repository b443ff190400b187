namespace Lumvex.App.Conversation;

/// <summary>Registers the comment menus, the comment screens and the block list screen.</summary>
public static class CommentScreens
{
    /// <summary>Fills only the comment panel door, for screens that hold a panel without opening the comment screens.</summary>
    public static void RegisterPanels(Engine.Engine engine)
    {
        var door = CommentPanelDoor.Of(engine);
        door.Build = CommentPanel.Build;
        door.BuildOutfit = CodiCommentPanel.Build;
    }

    public static void Register(Engine.Engine engine)
    {
        RegisterPanels(engine);
        engine.Templates.Register(DialogFlag.TemplatePath, DialogFlag.BuildTemplate);
        engine.Templates.Register(DialogReportMenu.TemplatePath, DialogReportMenu.BuildTemplate);
        engine.Templates.Register(DialogCommentMenu.TemplatePath, DialogCommentMenu.BuildTemplate);
        engine.Templates.Register(CommentActivity.Key.TemplatePath, CommentActivity.BuildTemplate);
        engine.Templates.Register(CommentWriteActivity.Key.TemplatePath, CommentWriteActivity.BuildTemplate);
        engine.Templates.Register(CommentPreviewActivity.Key.TemplatePath, CommentPreviewActivity.BuildTemplate);
        engine.Templates.Register(CommentModifyActivity.Key.TemplatePath, CommentModifyActivity.BuildTemplate);
        engine.Templates.Register(BlocklistActivity.Key.TemplatePath, BlocklistActivity.BuildTemplate);
    }
}

/// <summary>Registers "Gift View", "ItemGift View" and the gift message card.</summary>
public static class GiftScreens
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogGetMessage.TemplatePath, DialogGetMessage.BuildTemplate);
        engine.Templates.Register(GiftActivity.Key.TemplatePath, GiftActivity.BuildTemplate);
        engine.Templates.Register(ItemGiftActivity.Key.TemplatePath, ItemGiftActivity.BuildTemplate);
    }
}
