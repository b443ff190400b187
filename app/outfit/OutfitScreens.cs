/*
 * Maps two template paths to the methods that build them, then sets the studio panel door's
 * `Outfits` to the outfit panel builder.
 */
namespace Lumvex.App.Outfit;

/// <summary>Registers the outfit screen and its menu.</summary>
public static class OutfitScreens
{
    public static void Register(Engine.Engine engine)
    {
        engine.Templates.Register(CodiActivity.Key.TemplatePath, CodiActivity.BuildTemplate);
        engine.Templates.Register(DialogCodiMenu.TemplatePath, DialogCodiMenu.BuildTemplate);
        StudioOutfitsHandOver.Register(engine);
    }
}
