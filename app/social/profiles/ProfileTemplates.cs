/*
 * Ties each profile screen's template path to the method that builds its nodes.
 */
namespace Lumvex.App.Social.Profiles;

/// <summary>Registers the profile screen and its settings screen.</summary>
public static class ProfileTemplates
{
    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(ProfileActivity.Key.TemplatePath, ProfileActivity.BuildTemplate);
        // Both keys of ProfileActivity share one builder, so a change to it shows under either.
        t.Register(ProfileActivity.WishKey.TemplatePath, ProfileActivity.BuildTemplate);
        t.Register(DialogProfile.TemplatePath, DialogProfile.BuildTemplate);
        t.Register(ProfileSettingActivity.Key.TemplatePath, ProfileSettingActivity.BuildTemplate);
    }
}
