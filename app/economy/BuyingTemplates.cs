using Lumvex.App.Shell.Screens;

namespace Lumvex.App.Economy;

/// <summary>The buying screens and their dialogs: the gacha play screen, the sale screen, and the orders.</summary>
public static class BuyingTemplates
{
    public static void Register(Lumvex.Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(ActivityManager.ScreenPrefix + GachaPlayActivity.ScreenName, GachaPlayActivity.BuildTemplate);
        t.Register(ActivityManager.ScreenPrefix + SalesItemActivity.ScreenName, SalesItemActivity.BuildTemplate);
        t.Register(DialogItemTag.TemplatePath, DialogItemTag.BuildTemplate);
        t.Register(DialogCompleteOrder.TemplatePath, DialogCompleteOrder.BuildTemplate);
    }
}
