/*
 * Makes the settings screens known to one engine by tying each screen key's template path to the
 * method that builds it. It also adds the help pictures to the resources, which the FAQ and guide
 * pictures are served from.
 */
namespace Lumvex.App.Accounts.Settings;

/// <summary>Registers the settings screens, the help pictures, and stand-ins for the screens still to come.</summary>
public static class SettingScreens
{
    public static void Register(Engine.Engine engine)
    {
        HelpPictures.Register();
        var t = engine.Templates;
        // Passes the build method on without calling it, so registering creates no objects. A new
        // settings screen needs a line below, or its template path has no builder from here.
        void Screen(ScreenKey key, Func<GameObject> build) => t.Register(key.TemplatePath, build);
        Screen(SettingActivity.Key, SettingActivity.BuildTemplate);
        Screen(SoundActivity.Key, SoundActivity.BuildTemplate);
        Screen(StorageActivity.Key, StorageActivity.BuildTemplate);
        Screen(LanguageActivity.Key, LanguageActivity.BuildTemplate);
        Screen(MycodeActivity.Key, MycodeActivity.BuildTemplate);
        Screen(SupportActivity.Key, SupportActivity.BuildTemplate);
        Screen(PrivacyActivity.Key, PrivacyActivity.BuildTemplate);
        Screen(TermsActivity.Key, TermsActivity.BuildTemplate);
        Screen(AccountActivity.Key, AccountActivity.BuildTemplate);
        Screen(ModifyEmailActivity.Key, ModifyEmailActivity.BuildTemplate);
        Screen(PasswordActivity.Key, PasswordActivity.BuildTemplate);
        Screen(DeleteAccountActivity.Key, DeleteAccountActivity.BuildTemplate);
        Screen(FAQListActivity.Key, FAQListActivity.BuildTemplate);
        Screen(FAQActivity.Key, FAQActivity.BuildTemplate);
        Screen(GuideListActivity.Key, GuideListActivity.BuildTemplate);
        Screen(GuideActivity.Key, GuideActivity.BuildTemplate);
    }
}
