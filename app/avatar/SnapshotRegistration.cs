using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Service;
using Lumvex.App.Shell;

namespace Lumvex.App.Avatar;

/// <summary>Hands the snapshot renderer and its folders to the features that post or show the pictures.</summary>
public static class SnapshotRegistration
{
    public static void Register(Engine.Engine engine)
    {
        var door = SnapshotDoor.Of(engine);
        door.Folder = () => Snapshot.Folder();
        door.Gallery = () => PhotoGallery.Folder();
        door.GalleryName = Snapshot.GalleryName;
        door.Render = (model, done) => Snapshot.manager.MakeSnapshot(model, done);
        door.SaveToGallery = (model, done) => Snapshot.manager.TakePicture(model, done);
        // The wardrobe's snapshot button runs the posting flow another feature gave, else only renders.
        var flow = SnapshotFlowDoor.Of(engine);
        engine.GetSystem<AppState>().Part<WardrobePictures>().SnapshotFlow = (host, model, done) =>
        {
            if (flow.Flow is { } f) f(host, model, done);
            else Snapshot.manager.MakeSnapshot(model, done);
        };
    }
}
