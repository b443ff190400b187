namespace Lumvex.App.Economy;

/// <summary>Registers the delivered sets' unwrapping and the closet, and hands them to the models screen.</summary>
public static class ModelDialogs
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(DialogOpenItem.TemplatePath, DialogOpenItem.BuildTemplate);
        engine.Templates.Register(DialogCloset.TemplatePath, DialogCloset.BuildTemplate);
        DeliveredItemsDoor.Of(engine).Show = (modelId, tryOn) => DialogOpenItem.Show(modelId, tryOn);
        ClosetDoor.Of(engine).Show = model => DialogCloset.Show(model);
    }
}
