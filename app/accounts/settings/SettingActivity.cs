/*
 * Shows the list of settings and sends each tap on to another screen, to a web page or, for
 * closing, to ActivityManager.Pop. BuildTemplate creates the rows, ties them to the click methods
 * and keeps the parts that change later: the version label and the two entries for registered
 * users. Start then fills in the version, and OnForeground decides about those entries each time
 * the screen comes to the front. SetShow and SetHide replace the base transitions with Fader, so
 * SetHide itself has to raise OnClose.
 */
using Lumvex.App.Shell.Web;
using Lumvex.App.Accounts.Notices;
using Lumvex.App.Accounts;

namespace Lumvex.App.Accounts.Settings;

/// <summary>The settings screen: every entry opens a screen behind it; it fades in and out instead of sliding.</summary>
public sealed class SettingActivity : Activity
{
    public static readonly ScreenKey Key = ScreenKeys.Setting;
    /// <summary>
    /// Length of one fade; closing uses it twice, once to cover the screen and once to reveal what
    /// lies beneath.
    /// </summary>
    public const float FadeTime = 0.3f;

    [Wired] public Label version = null!;
    /// <summary>The password and delete-account entries, shown to registered users only.</summary>
    [Wired] public GameObject changePw = null!;
    /// <summary>
    /// Holds the whole card around the delete row, not just the row, so a guest sees no empty card.
    /// </summary>
    [Wired] public GameObject deleteAccount = null!;

    /// <summary>The full-screen page open over this screen, if any.</summary>
    public FullScreenWeb? webPage;

    protected override void Start()
    {
        base.Start();
        version.Text = string.Format(CultureInfo.InvariantCulture, "Ver {0}", AppBuild.Version);
    }

    public override void OnForeground()
    {
        base.OnForeground();
        // Read again at each return to the front, because a guest may have registered on a screen
        // opened from here.
        var registered = !World.Of(Engine).user.isGuest;
        changePw.SetActive(registered);
        deleteAccount.SetActive(registered);
    }

    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetSizeDelta(canvas);
        // The base method is not called, so size and final position are set here at once, with the
        // left shift equal to the canvas width.
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        Fader.FadeIn(Engine, FadeTime, callback);
    }

    public override void SetHide(Action? callback)
    {
        // The order matters: the callback and OnClose run while the view is covered, so the change
        // of screens is not seen. The last FadeIn uncovers the view again; without it the fade
        // would stay.
        Fader.FadeOut(Engine, FadeTime, () =>
        {
            callback?.Invoke();
            OnClose?.Invoke(this);
            Fader.FadeIn(Engine, FadeTime);
        });
    }

    /// <summary>
    /// The guest flag is read at the tap: guests go to the account screen, registered users to the
    /// change of e-mail address.
    /// </summary>
    public void OnClickAccount() => (World.Of(Engine).user.isGuest ? AccountActivity.Key : ModifyEmailActivity.Key).Push();
    public void OnClickPassword() => PasswordActivity.Key.Push();
    public void OnClickMycode() => MycodeActivity.Key.Push();
    public void OnClickSound() => SoundActivity.Key.Push();
    public void OnClickLanguage() => LanguageActivity.Key.Push();
    public void OnClickStorage() => StorageActivity.Key.Push();
    public void OnClickNotice() => NoticeActivity.Key.Push();
    public void OnClickGuide() => GuideListActivity.Key.Push();
    public void OnClickFAQ() => FAQListActivity.Key.Push();
    /// <summary>
    /// Terms and privacy open as web pages through OpenPage, not as TermsActivity or
    /// PrivacyActivity.
    /// </summary>
    public void OnClickTermsOfUse() => OpenPage(TermsPage.UrlOf(Engine));
    public void OnClickPrivacyPolicy() => OpenPage(TermsPage.PageUrl(Engine, "privacy", "privacy.url"));
    public void OnClickSupport() => SupportActivity.Key.Push();
    public void OnClickBlocklist() => ScreenKeys.Blocklist.Push();
    public void OnClickDeleteAccount() => DeleteAccountActivity.Key.Push();
    public void OnClickClose() => ActivityManager.Pop(Engine);

    void OpenPage(string url)
    {
        // Both pages share this one field, so a second tap while a page is open does nothing.
        // After the page is gone the reference remains but IsAlive is false, and a new page may
        // open.
        if (webPage != null && webPage.IsAlive) return;
        webPage = FullScreenWeb.Open(url);
    }

    internal static GameObject BuildTemplate()
    {
        var (root, page) = SettingLook.Screen(Key.Name);
        var s = root.AddComponent<SettingActivity>(a => a.name = Look.T(a, "setting.title"));
        // Strong colours for the icons themselves. They are distinct from the pastel discs of
        // SettingLook, so the local Pink and SettingLook.Pink are two different colours in one
        // call.
        Color Pink = Look.Accent, Purple = Look.Secondary, Green = Look.Leaf, Orange = Look.Amber, Blue = Look.Ocean, Red = Look.Error;

        SettingLook.SectionTitle(page, "setting.section.account");
        var account = SettingLook.Group(page, "Account");
        SettingLook.Row(account, "AccountEntry", Icon.Mail, SettingLook.Pink, Pink, "setting.account", s.OnClickAccount);
        // The row is kept so that OnForeground can hide it; GroupDividers skips hidden rows when
        // it places the lines.
        s.changePw = SettingLook.Row(account, "Password", Icon.Lock, SettingLook.Lilac, Purple, "setting.password", s.OnClickPassword).Row;
        SettingLook.Row(account, "Mycode", (Icon)0xE8A0, SettingLook.Peach, Orange, "setting.mycode", s.OnClickMycode);
        SettingLook.Row(account, "Blocklist", Icon.Block, SettingLook.Rose, Red, "setting.blocklist", s.OnClickBlocklist);

        SettingLook.SectionTitle(page, "setting.section.app");
        var app = SettingLook.Group(page, "App");
        SettingLook.Row(app, "Sound", Icon.VolumeUp, SettingLook.Pink, Pink, "setting.sound", s.OnClickSound);
        var lang = SettingLook.Row(app, "Language", Icon.Language, SettingLook.Sky, Blue, "setting.language", s.OnClickLanguage);
        // The text is chosen while the template is built, and any language other than "ja" is
        // shown as English. There is no screen instance yet, hence AppState.Reading.
        SettingLook.Value(lang.Right, Look.T(lang.Right, AppState.Reading(nameof(SettingActivity)).Language == "ja" ? "language.ja" : "language.en"));
        SettingLook.Row(app, "Storage", (Icon)0xE1DB, SettingLook.Mint, Green, "setting.storage", s.OnClickStorage);
        SettingLook.Row(app, "Notice", Icon.Notifications, SettingLook.Peach, Orange, "setting.notice", s.OnClickNotice);

        SettingLook.SectionTitle(page, "setting.section.help");
        var help = SettingLook.Group(page, "Help");
        SettingLook.Row(help, "Guide", (Icon)0xE865, SettingLook.Lilac, Purple, "setting.guide", s.OnClickGuide);
        SettingLook.Row(help, "FAQ", Icon.Help, SettingLook.Sky, Blue, "setting.faq", s.OnClickFAQ);
        SettingLook.Row(help, "Support", (Icon)0xE0C9, SettingLook.Mint, Green, "setting.support", s.OnClickSupport);

        SettingLook.SectionTitle(page, "setting.section.about");
        var about = SettingLook.Group(page, "About");
        SettingLook.Row(about, "Terms", (Icon)0xE873, SettingLook.Pink, Pink, "setting.terms", s.OnClickTermsOfUse);
        SettingLook.Row(about, "Privacy", (Icon)0xE32A, SettingLook.Lilac, Purple, "setting.privacy", s.OnClickPrivacyPolicy);
        // Without a click action the row gets neither a chevron nor a touch target. Its value
        // stays empty until Start.
        var ver = SettingLook.Row(about, "Version", Icon.Info, SettingLook.Sky, Blue, "setting.version", null);
        s.version = SettingLook.Value(ver.Right, "");

        SettingLook.Space(page, 8);
        var delete = SettingLook.Group(page, "Danger");
        var del = SettingLook.Row(delete, "DeleteAccount", Icon.Delete, SettingLook.Rose, Red, "setting.delete", s.OnClickDeleteAccount);
        del.Caption.Color = Look.Error;
        s.deleteAccount = delete;
        return root;
    }
}
