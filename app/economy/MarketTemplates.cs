namespace Lumvex.App.Economy;

/// <summary>Registers the market screen and the seller's message dialog.</summary>
public static class MarketTemplates
{
    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(MarketActivity.Key.TemplatePath, MarketActivity.BuildTemplate);
        t.Register(DialogSendMessage.TemplatePath, DialogSendMessage.BuildTemplate);
        StudioSalePanelsHandOver.Register(engine);
    }
}
