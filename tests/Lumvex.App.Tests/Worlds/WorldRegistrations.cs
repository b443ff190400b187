using Lumvex.App.Conversation;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Social;
using Lumvex.App.Worlds;

namespace Lumvex.App.Tests.Worlds;

/// <summary>The world's templates with the home room's pop-ups the other features register beside them, as the app has them.</summary>
static class WorldRegistrations
{
    public static void Register(Engine.Engine engine)
    {
        WorldTemplates.Register(engine);
        CommentScreens.RegisterPanels(engine);
        SocialRoomPopups.Register(engine);
        GiftRoomPopups.Register(engine);
        DeliveryRoomPopups.Register(engine);
        OutfitScreens.Register(engine);
    }
}
