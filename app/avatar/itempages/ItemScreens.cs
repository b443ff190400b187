using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Conversation;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;

namespace Lumvex.App.Avatar.ItemPages;

/// <summary>Registers the item pages and dialogs: naming, info overlays, the made item's page and its stand-ins.</summary>
public static class ItemScreens
{
    /// <summary>Screens they open whose own features come later.</summary>
    public static readonly string[] Later = ["OtherRoom View", "SalesItem View", "ItemGift View", "ItemShare View", "Market View", "Editor View"];

    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogSetItemName.TemplatePath, DialogSetItemName.BuildTemplate);
        engine.Templates.Register(DialogBasicItemInfo.TemplatePath, DialogBasicItemInfo.BuildTemplate);
        engine.Templates.Register(DialogCustomizedItemInfo.TemplatePath, DialogCustomizedItemInfo.BuildTemplate);
        CommentScreens.Register(engine);
        engine.Templates.Register(Economy.DialogOnSaleItemInfo.TemplatePath, Economy.DialogOnSaleItemInfo.BuildTemplate);
        engine.Templates.Register(Economy.DialogPurchasedItemInfo.TemplatePath, Economy.DialogPurchasedItemInfo.BuildTemplate);
        engine.Templates.Register(Economy.DialogItemPrice.TemplatePath, Economy.DialogItemPrice.BuildTemplate);
        engine.Templates.Register(Outfit.DialogItemShare.TemplatePath, Outfit.DialogItemShare.BuildTemplate);
        engine.Templates.Register(ActivityManager.ScreenPrefix + CustomizedItemActivity.ScreenName, CustomizedItemActivity.BuildTemplate);
        RegisterPlaceholders(engine);
    }

    /// <summary>Placeholders go last, so a real screen registered by any feature wins.</summary>
    public static void RegisterPlaceholders(Engine.Engine engine)
    {
        foreach (var name in Later) PlaceholderScreen.RegisterIfMissing(engine, name);
        CommentScreens.RegisterPlaceholders(engine);
    }
}
