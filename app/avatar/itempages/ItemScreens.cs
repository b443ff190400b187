using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Conversation;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;

namespace Lumvex.App.Avatar.ItemPages;

/// <summary>Registers the item pages and dialogs: naming, info overlays and the made item's page.</summary>
public static class ItemScreens
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogSetItemName.TemplatePath, DialogSetItemName.BuildTemplate);
        engine.Templates.Register(DialogBasicItemInfo.TemplatePath, DialogBasicItemInfo.BuildTemplate);
        engine.Templates.Register(DialogCustomizedItemInfo.TemplatePath, DialogCustomizedItemInfo.BuildTemplate);
        CommentScreens.Register(engine);
        engine.Templates.Register(Economy.DialogOnSaleItemInfo.TemplatePath, Economy.DialogOnSaleItemInfo.BuildTemplate);
        engine.Templates.Register(Economy.DialogPurchasedItemInfo.TemplatePath, Economy.DialogPurchasedItemInfo.BuildTemplate);
        engine.Templates.Register(Economy.DialogCopyright.TemplatePath, Economy.DialogCopyright.BuildTemplate);
        engine.Templates.Register(Economy.DialogSaleItem.TemplatePath, Economy.DialogSaleItem.BuildTemplate);
        engine.Templates.Register(Outfit.DialogItemShare.TemplatePath, Outfit.DialogItemShare.BuildTemplate);
        engine.Templates.Register(CustomizedItemActivity.Key.TemplatePath, CustomizedItemActivity.BuildTemplate);
    }
}
