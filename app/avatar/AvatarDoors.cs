using Lumvex.App.Avatar.Wardrobe;

namespace Lumvex.App.Avatar;

/// <summary>
/// Hands the snapshot renderer, its folders and the room portrait to the features that post, show or frame the
/// pictures.
/// </summary>
public static class AvatarDoors
{
    public static void Register(Engine.Engine engine)
    {
        var door = SnapshotDoor.Of(engine);
        var places = Snapshot.PlacesOf(engine);
        door.Folder = () => places.Folder();
        door.Gallery = () => places.Gallery();
        door.GalleryName = Snapshot.GalleryName;
        door.Render = (model, done) => Snapshot.Of(engine).MakeSnapshot(model, done);
        door.SaveToGallery = (model, done) => Snapshot.Of(engine).TakePicture(model, done);
        // The wardrobe's snapshot button runs the posting flow another feature gave, else only renders.
        var flow = SnapshotFlowDoor.Of(engine);
        engine.GetSystem<AppState>().Part<WardrobePictures>().SnapshotFlow = (host, model, done) =>
        {
            if (flow.Flow is { } f) f(host, model, done);
            else Snapshot.Of(engine).MakeSnapshot(model, done);
        };
        var room = RoomPortraitDoor.Of(engine);
        room.Add = parent => engine.Templates.Instantiate(RoomCanvas.TemplatePath, parent).GetComponent<RoomCanvas>()!;
        room.Show = (c, model, drawn) =>
        {
            var canvas = (RoomCanvas)c;
            canvas.model = model;
            canvas.Init(model, drawn, true);
        };
        room.Drawing = c => ((RoomCanvas)c).avatar?.worker is { KeepWaiting: true };
        room.AvatarRoot = c => ((RoomCanvas)c).avatarRoot;
        room.Head = c => ((RoomCanvas)c).avatar?.GetHeadPosition(true);
        room.HeadBounds = c => ((RoomCanvas)c).avatar?.GetHeadBounds();
    }
}
