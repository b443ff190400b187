/*
 * Holds the smaller settings screens: sound, storage, language, own code, support and the two
 * legal texts. Each has a static BuildTemplate that lays out the objects and hands the parts it
 * needs later to the screen component; where there are values to show, SetShow fills them in
 * before the base transition starts. They differ in when a choice is kept: sound is stored on
 * hiding or destruction, the storage option on the close button, and the language at once in
 * AppState but sent to the server on close. The legal screens build both languages, and PanelEn
 * and PanelJa hide the one that doesn't match.
 */
using Lumvex.App.Shell.Sound;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Accounts.Settings;

/// <summary>Music and effect volumes, live while the sliders move and stored whenever the screen hides.</summary>
public sealed class SoundActivity : Activity
{
    public static readonly ScreenKey Key = new("Sound View");

    [Wired] public Lumvex.Engine.UI.Widgets.SliderControl bgm = null!;
    [Wired] public Lumvex.Engine.UI.Widgets.SliderControl sfx = null!;

    /// <summary>
    /// Set by the first Store and not reset, so one screen instance writes its volumes once even
    /// though hiding is followed by destruction.
    /// </summary>
    bool stored;

    public override void SetShow(Action? callback)
    {
        // The sliders are set without notice, since a notice would send the value just read
        // straight back to SoundManager.
        bgm.SetValueWithoutNotify(SoundManager.GetBGMVolume(Engine));
        sfx.SetValueWithoutNotify(SoundManager.GetOneShotVolume(Engine));
        base.SetShow(callback);
    }

    public void OnChangedBGM(float value) => SoundManager.SetBGMVolume(Engine, value);
    public void OnChangedSfx(float value) => SoundManager.SetOneShotVolume(Engine, value);

    public override void SetHide(Action? callback)
    {
        // Stored before the base starts hiding, so the settings are already saved when the
        // callback runs.
        Store();
        base.SetHide(callback);
    }

    // A screen cleared with the whole stack never hides; it still keeps what the user set.
    protected override void OnDestroy() => Store();

    void Store()
    {
        if (stored) return;
        stored = true;
        // The values come from the sliders, which hold what the user last set. Save comes after
        // both, so the two volumes are written together.
        AppSettings.Of(Engine).SetFloat(SoundManager.BgmKey, bgm.Value);
        AppSettings.Of(Engine).SetFloat(SoundManager.SfxKey, sfx.Value);
        AppSettings.Of(Engine).Save();
    }

    public void OnClickClose() => ActivityManager.Pop(Engine);

    internal static GameObject BuildTemplate()
    {
        var (root, page) = SettingLook.Screen(Key.Name);
        var s = root.AddComponent<SoundActivity>(a => a.name = Look.T(a, "setting.sound"));
        SettingLook.SectionTitle(page, "sound.section");
        var group = SettingLook.Group(page, "Volumes");
        s.bgm = VolumeRow(group, "BGM", Icon.MusicNote, SettingLook.Pink, Look.Accent, "sound.bgm");
        s.bgm.ValueChanged += s.OnChangedBGM;
        s.sfx = VolumeRow(group, "SFX", Icon.VolumeUp, SettingLook.Lilac, Look.Secondary, "sound.sfx");
        s.sfx.ValueChanged += s.OnChangedSfx;
        SettingLook.Note(page, "sound.note");
        return root;
    }

    static Lumvex.Engine.UI.Widgets.SliderControl VolumeRow(GameObject group, string name, Icon icon, Color tint, Color iconColor, string key)
    {
        // The null action makes the row itself untouchable and leaves out the chevron, so touches
        // are left to the slider.
        var row = SettingLook.Row(group, name, icon, tint, iconColor, key, null);
        row.Row.GetComponent<LayoutElement>()!.PreferredHeight = 176;
        // The taller row is split in two. The caption takes the strip from 16 to 88 below the top
        // edge, whose middle is at 52; the icon disc below is centred on the same 52, and the
        // slider gets the space underneath.
        Look.PlaceEdges(row.Caption.GameObject, Anchor.StretchTop, new Vector2(Look.Inset + 64 + Look.Gap, -88), new Vector2(-Look.Inset, -16));
        var disc = row.Row.Find("Icon")!;
        Look.Place(disc, Anchor.TopLeft.WithPivot(0, 0.5f), new Vector2(Look.Inset, -52), disc.Rect.SizeDelta);
        // The width is chosen to match the left offset used below: Inset + 64 plus this width
        // comes to PageWidth - Inset, so the slider ends at the same inset as the row. The
        // starting 0.5 is replaced in SetShow.
        var slider = Controls.Slider(row.Row, 0.5f, SettingLook.PageWidth - 2 * Look.Inset - 88 + 24, "Slider");
        Look.Place(slider.GameObject, Anchor.BottomLeft, new Vector2(Look.Inset + 88 - 24, 16), slider.Rect.SizeDelta);
        return slider;
    }
}

/// <summary>How much the picture cache holds, and whether it is cleared at the next start.</summary>
public sealed class StorageActivity : Activity
{
    public static readonly ScreenKey Key = new("Storage View");
    /// <summary>
    /// Shares its key with the loading scene. This screen just reads and stores the flag and clears
    /// nothing itself.
    /// </summary>
    public const string ClearKey = Loading.LoadingScene.CacheClearKey;
    /// <summary>
    /// The size at which the bar is full, 1,073,741,824, matching the "1 GB" mark under it. Both
    /// divisors are doubles, so the divisions keep their fractions.
    /// </summary>
    public const double FullBar = 1 << 30;
    public const double Mebibyte = 1 << 20;

    [Wired] public Image bar = null!;
    [Wired] public Label used = null!;
    [Wired] public Toggle option = null!;

    /// <summary>What <paramref name="engine"/>'s storage screen measures; tests point it elsewhere.</summary>
    public static StorageMeasure MeasureOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<StorageMeasure>();

    public override void SetShow(Action? callback)
    {
        // A flag that was not stored yet counts as off.
        option.SetIsOnWithoutNotify(AppSettings.Of(Engine).GetBool(ClearKey, false));
        // The folder set in StorageMeasure comes first; with no delegate, or one that returns
        // null, the picture cache's own folder is measured. The size is taken once per showing.
        var size = Loading.LoadingScene.GetSize(MeasureOf(Engine).CacheFolder?.Invoke() ?? WebImageCache.Of(Engine).Folder);
        // For example, 268,435,456 fills a quarter of the bar and is given to the text as 256.
        bar.FillAmount = (float)(size / FullBar);
        used.Text = StringManager.Of(Engine).Format("StorageView.003", size / Mebibyte);
        base.SetShow(callback);
    }

    public void OnClickClose()
    {
        // The option is stored through this method alone: the toggle has no change handler and
        // hiding does not save it. It comes before Pop so that the value is read while the screen
        // is still there.
        AppSettings.Of(Engine).SetBool(ClearKey, option.IsOn);
        AppSettings.Of(Engine).Save();
        ActivityManager.Pop(Engine);
    }

    internal static GameObject BuildTemplate()
    {
        var (root, page) = SettingLook.Screen(Key.Name);
        var s = root.AddComponent<StorageActivity>(a => a.name = Look.T(a, "setting.storage"));
        SettingLook.SectionTitle(page, "storage.section");
        var card = SettingLook.Form(page, "Usage");
        var head = new GameObject("Head", card);
        head.AddComponent<LayoutElement>(e => e.PreferredHeight = 64);
        var disc = Look.Node(head, "Icon", Anchor.Left, Vector2.Zero, new Vector2(64, 64));
        Look.Box(disc, SettingLook.Mint, 20);
        Look.IconLabel(Look.Fill(disc, "Glyph"), (Icon)0xE3F4, 38, Look.Leaf);
        var caption = Look.Edged(head, "Caption", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(88, 0), Vector2.Zero);
        Look.Label(caption, Look.T(caption, "storage.pictures"), Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        caption.AddComponent<TextSetter>(t => t.key = "storage.pictures");
        var usedGo = Look.Node(head, "Used", Anchor.StretchRight, Vector2.Zero, new Vector2(300, 0));
        s.used = Look.Label(usedGo, "", Look.BodySize, Look.Secondary, TextAnchor.MiddleRight, FontWeight.Medium, wrap: false);

        var track = new GameObject("Track", card);
        track.AddComponent<LayoutElement>(e => e.PreferredHeight = 24);
        Look.Box(track, Look.SurfaceTint, 12);
        // Cuts the square-cornered fill to the rounded track.
        track.AddComponent<Mask>();
        var fill = Look.Fill(track, "Bar");
        s.bar = Look.Box(fill, Look.Accent);
        // With a horizontal fill from the left, FillAmount is the visible share of the track's
        // width, which is what SetShow computes.
        s.bar.Type = ImageType.Filled;
        s.bar.FillMethod = FillMethod.Horizontal;
        s.bar.FillOrigin = FillOrigin.Left;
        s.bar.FillAmount = 0;
        var scale = new GameObject("Scale", card);
        scale.AddComponent<LayoutElement>(e => e.PreferredHeight = 36);
        Look.Label(Look.Fill(scale, "Left"), "0", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        Look.Label(Look.Fill(scale, "Right"), "1 GB", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleRight, wrap: false);

        SettingLook.SectionTitle(page, "storage.section.option");
        var group = SettingLook.Group(page, "Options");
        var row = SettingLook.Row(group, "ClearOption", Icon.Delete, SettingLook.Peach, Look.Amber, "storage.option", null);
        var sw = Controls.Switch(row.Right, false, "Option");
        Look.Place(sw.GameObject, Anchor.Right, Vector2.Zero, sw.Rect.SizeDelta);
        s.option = sw;
        // Ends the caption 140 before the row's right edge, to keep it clear of the switch; a row
        // without a click action would otherwise leave just the normal inset.
        Look.MoveEdges(row.Caption.GameObject, right: 140);
        SettingLook.Note(page, "storage.note");
        SettingLook.Space(page, 16);
        SettingLook.Button(page, "Close", "common.save", true, s.OnClickClose);
        return root;
    }
}

/// <summary>The app's language: a change is stored at once and sent, with the world reloaded, on close.</summary>
public sealed class LanguageActivity : Activity
{
    public static readonly ScreenKey Key = new("Language View");

    /// <summary>
    /// The language at the time the screen was shown. OnClickClose compares against it to tell
    /// whether there is anything to send.
    /// </summary>
    public string language = "";
    [Wired] public Toggle en = null!;
    [Wired] public Toggle ja = null!;

    public override void SetShow(Action? callback)
    {
        language = AppState.Of(Engine).Language;
        // Set without notice so that showing the screen does not write the language back.
        en.SetIsOnWithoutNotify(language == "en");
        ja.SetIsOnWithoutNotify(language == "ja");
        base.SetShow(callback);
    }

    public void OnChangedEn(bool on)
    {
        // In a group, choosing one toggle also turns the other off. The off notice is ignored, so
        // just the newly chosen language is written.
        if (on) AppState.Of(Engine).Language = "en";
    }

    public void OnChangedJa(bool on)
    {
        if (on) AppState.Of(Engine).Language = "ja";
    }

    public void OnClickClose()
    {
        // What counts is the final choice, not the number of taps: going from "en" to "ja" and
        // back to "en" closes the screen without a request.
        if (AppState.Of(Engine).Language == language)
        {
            ActivityManager.Pop(Engine);
            return;
        }
        // Turned off again in both the success and the error branch; a branch without it would
        // leave the loader showing.
        Loader.On(Engine, true);
        StartTask(new ReqModifyLanguage { languageCode = AppState.Of(Engine).Language }.Post<ResModifyLanguage>(
            _ =>
            {
                Loader.Off(Engine);
                var strings = StringManager.New(Engine);
                // New strings are loaded first; then the screens are cleared and the world scene
                // is loaded, so it is built with the new texts. The task runs on the app object
                // instead of this screen, because its callback clears the screens, this one
                // included.
                AppState.Of(Engine).LiveAppObject!.StartTask(strings.Load(string.Empty, () =>
                {
                    ActivityManager.Clear(Engine);
                    Engine.Scenes.Load(SceneEnum.World);
                }));
            },
            err =>
            {
                // The screen stays open and AppState keeps the new choice. As language still holds
                // the old one, pressing the button again sends the request once more.
                Loader.Off(Engine);
                ToastManager.MakeToast(Engine, err ?? "");
            }));
    }

    internal static GameObject BuildTemplate()
    {
        var (root, page) = SettingLook.Screen(Key.Name);
        var s = root.AddComponent<LanguageActivity>(a => a.name = Look.T(a, "setting.language"));
        SettingLook.SectionTitle(page, "language.section");
        var group = SettingLook.Group(page, "Languages");
        // The group sits on the root and joins the two rows, so that choosing one language
        // releases the other.
        var toggles = root.AddComponent<ToggleGroup>();
        s.en = Choice(group, "En", "English", "language.en.note", toggles);
        s.en.ValueChanged += s.OnChangedEn;
        s.ja = Choice(group, "Ja", "日本語", "language.ja.note", toggles);
        s.ja.ValueChanged += s.OnChangedJa;
        SettingLook.Note(page, "language.note");
        SettingLook.Space(page, 16);
        SettingLook.Button(page, "Close", "common.save", true, s.OnClickClose);
        return root;
    }

    /// <summary>A row naming the language in its own words with a radio mark lit in the accent.</summary>
    static Toggle Choice(GameObject group, string name, string caption, string noteKey, ToggleGroup toggles)
    {
        // The caption is the text itself, not a table key: each language is named in its own words
        // whatever the app's language is.
        var row = SettingLook.Row(group, name, Icon.Language, SettingLook.Sky, Look.Ocean, caption, null, fromTable: false);
        var label = row.Caption;
        label.FontWeight = FontWeight.Medium;
        Look.MoveEdges(label.GameObject, bottom: 44);
        var sub = Look.Edged(row.Row, "Sub", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(Look.Inset + 64 + Look.Gap, 12), new Vector2(-120, 56));
        Look.Label(sub, Look.T(sub, noteKey), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        sub.AddComponent<TextSetter>(t => t.key = noteKey);
        Look.MoveEdges(label.GameObject, right: 120);

        // A row without a click action is built deaf to touches. The toggle uses the row's image
        // as its target, so this has to be switched on for a tap anywhere on the row to work.
        row.Row.GetComponent<Image>()!.RaycastTarget = true;
        var markOff = Look.Node(row.Right, "Unchecked", Anchor.Right, Vector2.Zero, new Vector2(56, 56));
        var unlit = Look.IconLabel(markOff, Icon.RadioButtonUnchecked, 48, Look.TextSecondary);
        var markOn = Look.Node(row.Right, "Checked", Anchor.Right, Vector2.Zero, new Vector2(56, 56));
        var lit = Look.IconLabel(markOn, Icon.RadioButtonChecked, 48, Look.Accent);
        // The lit and the unlit mark lie on the same spot, and the toggle shows one or the other
        // according to its state.
        var t = row.Row.AddComponent<Toggle>(x =>
        {
            x.TargetGraphic = row.Row.GetComponent<Image>();
            x.Graphic = lit;
            x.OffGraphic = unlit;
            x.Transition = SelectionTransition.None;
            x.Group = toggles;
        });
        return t;
    }
}

/// <summary>The user's own code (the mid), with a copy action that shows a passing mark.</summary>
public sealed class MycodeActivity : Activity
{
    public static readonly ScreenKey Key = new("Mycode View");
    /// <summary>
    /// Offset from the middle of the screen's bottom edge to the centre of the mark, 350 up.
    /// BuildTemplate and OnClickCopy both use it.
    /// </summary>
    public static readonly Vector2 MarkPosition = new(0, 350);

    [Wired] public Label mycode = null!;
    [Wired] public GameObject done = null!;

    public override void SetShow(Action? callback)
    {
        // Takes the world's user first, then the account in AppState, and an empty text if neither
        // has a code.
        mycode.Text = World.Of(Engine).user.mid ?? AppState.Of(Engine).account?.mid ?? "";
        base.SetShow(callback);
    }

    public void OnClickCopy()
    {
        Device.SetClipboard(mycode.Text);
        // Each tap copies the hidden original, and the copy removes itself after its life time.
        // The original stays inactive and can be used again; showing it directly would use it up.
        var mark = GameObject.Instantiate(done, GameObject);
        mark.SetActive(true);
        mark.Rect.SetAnchoredPosition(MarkPosition);
    }

    public void OnClickClose() => ActivityManager.Pop(Engine);

    internal static GameObject BuildTemplate()
    {
        var (root, page) = SettingLook.Screen(Key.Name);
        var s = root.AddComponent<MycodeActivity>(a => a.name = Look.T(a, "setting.mycode"));
        SettingLook.Intro(page, (Icon)0xE8A0, SettingLook.Peach, Look.Amber, "mycode.title", "mycode.body");
        var card = SettingLook.Form(page, "Code");
        var box = new GameObject("Box", card);
        box.AddComponent<LayoutElement>(e => e.PreferredHeight = 120);
        Look.Box(box, Look.SurfaceTint, Look.InputRadius);
        var code = Look.Fill(box, "Code", 16);
        s.mycode = Look.Label(code, "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        s.mycode.Overflow = TextOverflow.Cut;
        var copy = SettingLook.Button(card, "Copy", "mycode.copy", true, s.OnClickCopy);
        _ = copy;

        // The passing mark: a dark pill with a tick, centred on the screen, gone after its life time.
        // Anchored to the bottom edge, so the mark shows in the free space below the code card.
        var mark = Look.Node(root, "Copied", Anchor.Bottom.WithPivot(0.5f, 0.5f), MarkPosition, new Vector2(320, 96));
        Look.Box(mark, Look.ToastFill, 48);
        var tick = Look.Node(mark, "Tick", Anchor.Left, new Vector2(32, 0), new Vector2(48, 48));
        Look.IconLabel(tick, Icon.Check, 44, Color.White);
        var text = Look.Edged(mark, "Text", Anchor.Stretch, new Vector2(88, 0), new Vector2(-24, 0));
        Look.Label(text, Look.T(text, "mycode.copied"), Look.BodySize, Color.White, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        text.AddComponent<TextSetter>(t => t.key = "mycode.copied");
        mark.AddComponent<AutoDestroy>(a => a.life = 1.5f);
        // Kept inactive in the template; OnClickCopy activates its copies.
        mark.SetActive(false);
        s.done = mark;
        return root;
    }
}

/// <summary>The support contact: the form's address for the app's language goes to the clipboard.</summary>
public sealed class SupportActivity : Activity
{
    public static readonly ScreenKey Key = new("Support View");

    public void OnClickCopy()
    {
        // The language is read at the tap and the address looked up afresh, not taken from the
        // label on the screen.
        Device.SetClipboard(SupportSettings.FormFor(AppState.Of(Engine).Language));
        ToastManager.MakeToast(Engine, StringManager.Of(Engine).Get("message.copy_email"));
    }

    public void OnClickClose() => ActivityManager.Pop(Engine);

    internal static GameObject BuildTemplate()
    {
        var (root, page) = SettingLook.Screen(Key.Name);
        var s = root.AddComponent<SupportActivity>(a => a.name = Look.T(a, "setting.support"));
        SettingLook.Intro(page, (Icon)0xE0C9, SettingLook.Mint, Look.Leaf, "support.title", "support.body");
        var card = SettingLook.Form(page, "Form");
        var box = new GameObject("Address", card);
        box.AddComponent<LayoutElement>(e => e.PreferredHeight = 96);
        Look.Box(box, Look.SurfaceTint, Look.InputRadius);
        var text = Look.Fill(box, "Text", 16);
        // The label is filled while the template is built, when there is no screen instance to
        // take the engine from; hence AppState.Reading.
        var address = Look.Label(text, SupportSettings.FormFor(AppState.Reading(nameof(SupportActivity)).Language), Look.CaptionSize, Look.Secondary, TextAnchor.MiddleCenter, wrap: false);
        address.Overflow = TextOverflow.Cut;
        SettingLook.Button(card, "Copy", "support.copy", true, s.OnClickCopy);
        SettingLook.Note(page, "support.note");
        return root;
    }
}

/// <summary>The two addresses of the support form: one for Japanese, one for every other language.</summary>
public static class SupportSettings
{
    public const string JapaneseVariable = "LUMVEX_SUPPORT_URL_JA";
    public const string OtherVariable = "LUMVEX_SUPPORT_URL";
    public const string DefaultJapanese = "https://lumvex.app/ja/support";
    public const string DefaultOther = "https://lumvex.app/en/support";

    /// <summary>
    /// A non-empty environment variable wins over the built-in address; the length pattern turns
    /// down both null and an empty text. Just the exact "ja" takes the Japanese pair: "fr" or null
    /// with LUMVEX_SUPPORT_URL unset gives DefaultOther. The variables are read on each call, so
    /// nothing is cached.
    /// </summary>
    public static string FormFor(string? language) => language == "ja"
        ? Environment.GetEnvironmentVariable(JapaneseVariable) is { Length: > 0 } ja ? ja : DefaultJapanese
        : Environment.GetEnvironmentVariable(OtherVariable) is { Length: > 0 } other ? other : DefaultOther;
}

/// <summary>A screen showing the privacy policy text of its template; its only action is closing.</summary>
public sealed class PrivacyActivity : Activity
{
    public static readonly ScreenKey Key = new("Privacy View");
    public void OnClickClose() => ActivityManager.Pop(Engine);

    internal static GameObject BuildTemplate() => LegalText<PrivacyActivity>(Key.Name, "setting.privacy",
        "We keep only what Lumvex needs to run your account: your nickname, your outfits and the e-mail address you register. We never sell it.",
        "Lumvex が保存するのは、アカウントの運営に必要な情報（ニックネーム、コーディネート、登録したメールアドレス）だけです。第三者に販売することはありません。");

    /// <summary>
    /// Shared with TermsActivity: T is the screen component put on the root, and the rest differs
    /// by title and texts. Both languages are built into the form, and each text carries a panel
    /// component that hides it at waking when the app's language is another.
    /// </summary>
    internal static GameObject LegalText<T>(string screen, string titleKey, string english, string japanese) where T : Activity, new()
    {
        var (root, page) = SettingLook.Screen(screen);
        root.AddComponent<T>(a => a.name = Look.T(a, titleKey));
        var card = SettingLook.Form(page, "Text");
        var en = new GameObject("En", card);
        Look.Label(en, english, Look.BodySize, Look.Text, TextAnchor.UpperLeft);
        en.AddComponent<PanelEn>();
        var ja = new GameObject("Ja", card);
        Look.Label(ja, japanese, Look.BodySize, Look.Text, TextAnchor.UpperLeft);
        ja.AddComponent<PanelJa>();
        return root;
    }
}

/// <summary>A screen showing the terms of use text of its template; its only action is closing.</summary>
public sealed class TermsActivity : Activity
{
    public static readonly ScreenKey Key = new("Terms View");
    public void OnClickClose() => ActivityManager.Pop(Engine);

    internal static GameObject BuildTemplate() => PrivacyActivity.LegalText<TermsActivity>(Key.Name, "setting.terms",
        "Be kind to other people, post only what you made yourself, and keep your password to yourself.",
        "ほかの利用者を思いやり、自分で作ったものだけを投稿し、パスワードは誰にも教えないでください。");
}

/// <summary>Shows its object only while the app's language is English, checked once when made.</summary>
public sealed class PanelEn : Component
{
    protected override void Awake()
    {
        // The object is switched off here but not on again, so it has to start active. A later
        // change of language leaves it as it is until the screen is made anew.
        if (AppState.Of(Engine).Language != "en") GameObject.SetActive(false);
        // The check is done once, so the component has no further work and turns itself off.
        Enabled = false;
    }
}

/// <summary>Shows its object only while the app's language is Japanese, checked once when made.</summary>
public sealed class PanelJa : Component
{
    protected override void Awake()
    {
        // The counterpart of PanelEn with the same one-time check, used on the Japanese text that
        // LegalText builds beside the English one.
        if (AppState.Of(Engine).Language != "ja") GameObject.SetActive(false);
        Enabled = false;
    }
}

/// <summary>The folder one running app's storage screen measures.</summary>
public sealed class StorageMeasure
{
    /// <summary>The folder measured; none measures the app's picture cache.</summary>
    public Func<string>? CacheFolder { get; set; }
}
