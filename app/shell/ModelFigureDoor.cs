namespace Lumvex.App.Shell;

/// <summary>The figure of a built-in model on an image, given by the models when they register.</summary>
public sealed class ModelFigureDoor
{
    /// <summary>Shows on the image the figure of the model whose id is set, at the picture's own size.</summary>
    public Func<GameObject, Image, IModelFigure>? Add;

    public static ModelFigureDoor Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<ModelFigureDoor>();

    internal static Func<GameObject, Image, IModelFigure> Open(Engine.Engine engine) =>
        Of(engine).Add ?? throw new InvalidOperationException("no model figure registered");
}

/// <summary>A model's figure, chosen by the model's id.</summary>
public interface IModelFigure
{
    int modelId { get; set; }
}
