using Lumvex.App.Service;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell.Users;

namespace Lumvex.App.Avatar;

/// <summary>Registers the avatar renderers' templates and the drawn stickers.</summary>
public static class AvatarTemplates
{
    public static void Register(Engine.Engine engine)
    {
        EmojiArt.Register();
        AvatarHandOver.Register(engine);
        EaselArt.Art.Prepare();
        engine.Templates.Register(RoomCanvas.TemplatePath, RoomCanvas.BuildTemplate);
        engine.Templates.Register(Snapshot.TemplatePath, Snapshot.BuildTemplate);
        RegisterDoors(engine);
        UserAvatarView.Register(engine);
        Shell.WorldRigs.Of(engine).Add += e => e.Templates.Instantiate(Snapshot.TemplatePath);
    }

    /// <summary>What the avatar hands the features that draw an avatar without knowing it.</summary>
    public static void RegisterDoors(Engine.Engine engine)
    {
        StampAvatarDoor.Of(engine).Make = UserAvatar;
        AvatarDoors.Register(engine);
    }

    /// <summary>The signed-in user's avatar from the cached layer table and body of the current model, face centred.</summary>
    static AvatarUI UserAvatar(GameObject root)
    {
        var user = World.app.user;
        var id = user.modelId;
        var avatar = new AvatarUI(root)
        {
            modelLayer = LayerManager.manager.GetModelLayer(id),
            modelBody = BodyManager.manager.GetModelBody(id),
            wearingList = user.wearingList,
        };
        if (avatar.modelLayer == null) Log.Warning($"preview: no layer table for model {id}");
        avatar.Build();
        avatar.SetFaceToCenter();
        return avatar;
    }
}
