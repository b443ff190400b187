/*
 * Stores OOTDActivity.BuildTemplate under the activity's own TemplatePath in the given engine's
 * templates.
 */
namespace Lumvex.App.Outfit;

/// <summary>Registers the outfit feed.</summary>
public static class FeedTemplates
{
    public static void Register(Engine.Engine engine) =>
        engine.Templates.Register(OOTDActivity.TemplatePath, OOTDActivity.BuildTemplate);
}
