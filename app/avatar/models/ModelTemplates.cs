namespace Lumvex.App.Avatar.Models;

/// <summary>Registers the models screen, its dialogs, and stand-ins for the screens it opens that come later.</summary>
public static class ModelTemplates
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(MyModelActivity.Key.TemplatePath, MyModelActivity.BuildTemplate);
        engine.Templates.Register(DialogAddModel.TemplatePath, DialogAddModel.BuildTemplate);
        engine.Templates.Register(DialogNewItemList.TemplatePath, DialogNewItemList.BuildTemplate);
    }
}
