namespace Lumvex.App.Economy;

/// <summary>Registers the delivery pop-ups the home room opens, the delivered items and the orders, and hands them over.</summary>
public static class DeliveryRoomPopups
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogDeliveredItems.TemplatePath, DialogDeliveredItems.BuildTemplate);
        engine.Templates.Register(DialogOrders.TemplatePath, DialogOrders.BuildTemplate);
        var doors = HomeRoomDialogs.Of(engine);
        doors.DeliveredItems = DialogDeliveredItems.Show;
        doors.NewOrders = DialogOrders.Show;
    }
}
