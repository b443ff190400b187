/*
 * Registers the build function of each settings screen with the engine's templates, under the
 * shared screen prefix plus the screen's own name, after setting up the help pictures. It builds
 * nothing itself: the template table keeps the functions until a screen is opened by name.
 */
using Lumvex.App.Shell.Screens;

namespace Lumvex.App.Shell.Settings;

/// <summary>Registers the settings screens, the help pictures, and stand-ins for the screens still to come.</summary>
public static class SettingScreens
{
    public const string NoticeView = "Notice View";
    /// <summary>
    /// Register below adds no template for this name; ScreensToCome registers a placeholder under
    /// the same "Blocklist View" text.
    /// </summary>
    public const string BlocklistView = "Blocklist View";

    public static void Register(Engine.Engine engine)
    {
        HelpPictures.Register();
        var t = engine.Templates;
        // Puts the prefix on in one place so that each path matches ScreenKey.TemplatePath; a new
        // settings screen needs its own line below before it can be pushed.
        void Screen(string name, Func<GameObject> build) => t.Register(ActivityManager.ScreenPrefix + name, build);
        Screen(SettingActivity.ScreenName, SettingActivity.BuildTemplate);
        Screen(SoundActivity.ScreenName, SoundActivity.BuildTemplate);
        Screen(StorageActivity.ScreenName, StorageActivity.BuildTemplate);
        Screen(LanguageActivity.ScreenName, LanguageActivity.BuildTemplate);
        Screen(MycodeActivity.ScreenName, MycodeActivity.BuildTemplate);
        Screen(SupportActivity.ScreenName, SupportActivity.BuildTemplate);
        Screen(PrivacyActivity.ScreenName, PrivacyActivity.BuildTemplate);
        Screen(TermsActivity.ScreenName, TermsActivity.BuildTemplate);
        Screen(AccountActivity.ScreenName, AccountActivity.BuildTemplate);
        Screen(ModifyEmailActivity.ScreenName, ModifyEmailActivity.BuildTemplate);
        Screen(PasswordActivity.ScreenName, PasswordActivity.BuildTemplate);
        Screen(DeleteAccountActivity.ScreenName, DeleteAccountActivity.BuildTemplate);
        Screen(FAQListActivity.ScreenName, FAQListActivity.BuildTemplate);
        Screen(FAQActivity.ScreenName, FAQActivity.BuildTemplate);
        Screen(GuideListActivity.ScreenName, GuideListActivity.BuildTemplate);
        Screen(GuideActivity.ScreenName, GuideActivity.BuildTemplate);
    }
}
