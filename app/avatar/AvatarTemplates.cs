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
        var stamp = StampAvatarDoor.Of(engine);
        stamp.Make = UserAvatar;
        stamp.Room = UserRoom;
        AvatarDoors.Register(engine);
    }

    /// <summary>The signed-in user's room from the cached layer table of the current model.</summary>
    static RoomUI UserRoom(GameObject root)
    {
        var user = World.app.user;
        var room = new RoomUI(root) { modelLayer = LayerManager.Of(root.Engine).GetModelLayer(user.modelId), wearingList = user.wearingList };
        room.Build();
        return room;
    }

    /// <summary>The signed-in user's avatar from the cached layer table and body of the current model, face centred.</summary>
    static AvatarUI UserAvatar(GameObject root)
    {
        var user = World.app.user;
        var id = user.modelId;
        var avatar = new AvatarUI(root)
        {
            modelLayer = LayerManager.Of(root.Engine).GetModelLayer(id),
            modelBody = BodyManager.Of(root.Engine).GetModelBody(id),
            wearingList = user.wearingList,
        };
        if (avatar.modelLayer == null) Log.Warning($"preview: no layer table for model {id}");
        avatar.Build();
        avatar.SetFaceToCenter();
        return avatar;
    }
}
