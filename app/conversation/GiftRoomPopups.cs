namespace Lumvex.App.Conversation;

/// <summary>Registers the gift message the home room opens.</summary>
public static class GiftRoomPopups
{
    public static void Register(Engine.Engine engine) =>
        engine.Templates.Register(DialogGiftMessage.TemplatePath, DialogGiftMessage.BuildTemplate);
}
