using Lumvex.App.Service;

namespace Lumvex.App.Worlds.Studios;

/// <summary>Hands the studio offer to the features that sell without knowing the worlds.</summary>
public static class StudioDoors
{
    public static void Register(Engine.Engine engine) =>
        StudioMakerDoor.Of(engine).Make = (go, done) => new StudioMaker().Make(go, done);
}
