namespace Lumvex.App.Economy;

/// <summary>The buying screens and their dialogs: the gacha play screen, the sale screen, and the orders.</summary>
public static class BuyingTemplates
{
    public static void Register(Lumvex.Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(GachaPlayActivity.Key.TemplatePath, GachaPlayActivity.BuildTemplate);
        t.Register(SalesItemActivity.Key.TemplatePath, SalesItemActivity.BuildTemplate);
        t.Register(DialogItemTag.TemplatePath, DialogItemTag.BuildTemplate);
        t.Register(DialogCompleteOrder.TemplatePath, DialogCompleteOrder.BuildTemplate);
    }
}
