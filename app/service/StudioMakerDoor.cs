using Lumvex.App.Service.Api;
using Lumvex.App.Shell;

namespace Lumvex.App.Service;

/// <summary>Offers a user without a studio to make one, reporting the made record; the worlds give it when they register.</summary>
public sealed class StudioMakerDoor
{
    public Action<GameObject?, Action<StudioData>>? Make;

    public static StudioMakerDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<StudioMakerDoor>();
}
