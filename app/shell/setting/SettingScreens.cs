/*
 * Registers a build function for each settings screen in the engine's template table, then
 * placeholders for two screens without one, then the home scene. Register only stores the
 * functions; building happens when a screen is pushed or the scene is loaded. Both placeholder
 * classes build a small object tree in a static method and return its root. WorldPlaceholder leads
 * back to the settings: its button fades out, then pushes the settings screen by the same name
 * Register used.
 */
using System.Numerics;
using Lumvex.App.Service;
using Lumvex.App.Shell.Bridge;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.Engine;
using Lumvex.Engine.UI;

namespace Lumvex.App.Shell.Settings;

/// <summary>Registers the settings screens, the help pictures, and stand-ins for the screens still to come.</summary>
public static class SettingScreens
{
    /// <summary>
    /// Serves both as the end of the template path and as the text the placeholder displays.
    /// </summary>
    public const string NoticeView = "Notice View";
    public const string BlocklistView = "Blocklist View";

    public static void Register(Engine.Engine engine)
    {
        HelpPictures.Register();
        var t = engine.Templates;
        // Adds the prefix in one place. Pushes pass the bare name, as OnClickSetting does, so a
        // template registered without the prefix would not match the path in
        // ScreenKey.TemplatePath.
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
        // Screens of later features: a stand-in until their own template is registered.
        foreach (var name in new[] { NoticeView, BlocklistView })
        {
            // A path that already has a template is left alone, so a feature that registered its
            // own screen earlier keeps it.
            var path = ActivityManager.ScreenPrefix + name;
            // The lambda runs long after the loop, so it holds this pass's own name: one builder
            // shows "Notice View", the other "Blocklist View".
            var screen = name;
            if (!t.Has(path)) t.Register(path, () => PlaceholderScreen.Build(screen));
        }
        engine.Scenes.Register(SceneNames.World, _ => WorldPlaceholder.Build());
    }
}

/// <summary>A screen that only shows its name until its feature comes.</summary>
public sealed class PlaceholderScreen : Activity
{
    /// <summary>
    /// Builds on the same frame as the settings screens. The component goes on the root, which is
    /// what the caller gets, while the visible card goes inside the page.
    /// </summary>
    public static GameObject Build(string screenName)
    {
        var (root, page) = SettingLook.Screen(screenName);
        root.AddComponent<PlaceholderScreen>(a => a.name = screenName);
        var card = SettingLook.Form(page, "Card");
        var text = new GameObject("Name", card);
        Look.Label(text, screenName, Look.HeadingSize, Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium);
        text.AddComponent<LayoutElement>(e => e.PreferredHeight = 160);
        return root;
    }
}

/// <summary>
/// "05 World" until the home room comes: the scene's name and a settings button that opens the settings
/// screen after fading to the cover, as the home room will.
/// </summary>
public sealed class WorldPlaceholder : Component
{
    public const string SettingsButtonName = "SettingsButton";

    public static GameObject Build()
    {
        var canvas = Ui.Canvas("Canvas");
        var root = canvas.GameObject;
        root.AddComponent<NamedScene>(c => c.sceneName = SceneNames.World);
        // Must exist before the button is made, because the button's click handler is a method of
        // this instance.
        var placeholder = root.AddComponent<WorldPlaceholder>();
        Ui.Panel(root, "Background", Theme.Background);
        var label = Ui.Label(root, SceneNames.World, TextStyle.Heading, Theme.Text, "Scene Name", TextAnchor.MiddleCenter);
        Ui.Place(label.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(686, 80));
        var button = Look.IconButton(SettingsButtonName, root, Icon.Settings, Look.Text, placeholder.OnClickSetting);
        // Anchors and pivot share the (1, 1) corner, so the position is measured from there and
        // the negative margins pull the button inwards at any canvas size.
        button.Rect.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        button.Rect.Pivot = new Vector2(1, 1);
        button.Rect.AnchoredPosition = new Vector2(-Look.Margin, -Look.Margin);
        // A white chip, so the gear reads as a button over any room.
        if (button.GetComponent<Image>() is { } chip)
        {
            chip.Color = Look.Surface;
            chip.Shadow = true;
        }
        return root;
    }

    public void OnClickSetting()
    {
        // A click does nothing while a screen is open, so settings are not stacked over it.
        if (ActivityManager.Count > 0) return;
        // The push sits in the fade's callback so that the screen change happens behind the cover.
        Fader.FadeOut(SettingActivity.FadeTime, () => ActivityManager.Push(SettingActivity.ScreenName));
    }
}
