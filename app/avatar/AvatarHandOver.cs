using Lumvex.App.Avatar.Models;

namespace Lumvex.App.Avatar;

/// <summary>
/// Gives the doors other features draw avatars through their parts: the room backdrop, the models' figures and the
/// gacha's profile picture, so no feature names these renderers.
/// </summary>
public static class AvatarHandOver
{
    public static void Register(Engine.Engine engine)
    {
        RoomStageDoor.Of(engine).Add = parent => engine.Templates.Instantiate(RoomCanvas.TemplatePath, parent).GetComponent<RoomCanvas>()!;
        ModelFigureDoor.Of(engine).Add = (go, image) => go.AddComponent<ModelImage>(m =>
        {
            m.image = image;
            m.sprites = ModelImage.BuiltIn(engine);
        });
        engine.GetSystem<AppState>().Part<GachaProfileRenderer>().Render ??= (model, done) =>
            Snapshot.Of(engine).MakeGachaProfile(model, () => done(ReadPicture(Snapshot.PathOf(engine, Snapshot.WholeBody))));
    }

    static byte[]? ReadPicture(string path)
    {
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
