namespace Lumvex.App.Shared;

/// <summary>Unwraps the sets delivered to a model (the try-on call takes the set's category); the economy gives it when it registers.</summary>
public sealed class DeliveredItemsDoor
{
    public Action<int, Action<SubCategoryData?>?>? Show;

    public static DeliveredItemsDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<DeliveredItemsDoor>();
}
