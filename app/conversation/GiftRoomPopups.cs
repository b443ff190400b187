namespace Lumvex.App.Conversation;

/// <summary>Registers the gift message the home room opens and hands it over.</summary>
public static class GiftRoomPopups
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogGiftMessage.TemplatePath, DialogGiftMessage.BuildTemplate);
        HomeRoomDialogs.Of(engine).GiftBox = callback => DialogGiftMessage.Show(callback);
    }
}
