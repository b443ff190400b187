namespace Lumvex.App.Economy;

/// <summary>Registers the delivery pop-ups the home room opens: the delivered items and the orders.</summary>
public static class DeliveryRoomPopups
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogDeliveredItems.TemplatePath, DialogDeliveredItems.BuildTemplate);
        engine.Templates.Register(DialogOrders.TemplatePath, DialogOrders.BuildTemplate);
    }
}
