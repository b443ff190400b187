using Lumvex.App.Avatar.Wardrobe;

namespace Lumvex.App.Avatar.ItemPages;

/// <summary>Registers the item pages and dialogs: naming, info overlays and the made item's page.</summary>
public static class ItemScreens
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogSetItemName.TemplatePath, DialogSetItemName.BuildTemplate);
        engine.Templates.Register(DialogBasicItemInfo.TemplatePath, DialogBasicItemInfo.BuildTemplate);
        engine.Templates.Register(DialogCustomizedItemInfo.TemplatePath, DialogCustomizedItemInfo.BuildTemplate);
        engine.Templates.Register(CustomizedItemActivity.Key.TemplatePath, CustomizedItemActivity.BuildTemplate);
    }
}
