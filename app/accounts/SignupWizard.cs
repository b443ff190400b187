/*
 * Takes a new user through e-mail, password, password confirmation, nickname and profile picture,
 * then posts the guest registration. State travels only in the bundle: a step reads its SignupData
 * with Of, makes a changed copy and hands it to the next screen through Push. The four text steps
 * differ only in Acceptable and OnNext; SignupStep does the wiring and keeps the next control in
 * line with the field. The picture step has its own class and ends the wizard through
 * ActivityManager.Exit. SignupWizardTemplates.Register ties each screen's key to the factory that
 * builds it.
 */
using Lumvex.Engine.Input;

namespace Lumvex.App.Accounts;

/// <summary>
/// What the sign-up screens collect. Each screen holds its own copy and hands the next one a copy with its
/// answer, so going back shows what was typed there and nothing outlives the wizard's screens.
/// </summary>
public sealed record SignupData
{
    /// <summary>
    /// Push writes the record under this key and Of looks it up by the same one; a missing entry,
    /// or one of another type, gives a blank record instead of an error.
    /// </summary>
    public const string BundleKey = "signup";

    public string email { get; init; } = "";
    /// <summary>Held only by the confirm step; the steps after it get a copy without it.</summary>
    public string password { get; init; } = "";
    public string nickname { get; init; } = "";

    /// <summary>The copy the screen was opened with, or a blank one.</summary>
    public static SignupData Of(Activity screen) =>
        screen.bundle != null && screen.bundle.TryGetValue(BundleKey, out var d) && d is SignupData data ? data : new SignupData();

    /// <summary>Opens the next step with <paramref name="data"/>.</summary>
    public static void Push(string screenName, SignupData data) =>
        ActivityManager.Push(screenName, new Dictionary<string, object?> { [BundleKey] = data });
}

/// <summary>A wizard screen: one field and a next control that is usable while the field is acceptable.</summary>
public abstract class SignupStep : Activity
{
    [Wired] public InputField field = null!;
    [Wired] public Button next = null!;

    /// <summary>What the earlier steps collected.</summary>
    protected SignupData Data => SignupData.Of(this);

    /// <summary>
    /// Runs on waking, when the bundle is set and at each change of the text, so it has to be
    /// quick, free of side effects and able to take an empty string.
    /// </summary>
    protected abstract bool Acceptable(string text);
    /// <summary>
    /// Receives the field's text as it is at the click. The base class does not test it again, so a
    /// step that depends on the test repeats it, as the confirm step does.
    /// </summary>
    protected abstract void OnNext(string text);

    protected override void Awake()
    {
        name = "Signup";
        field.ValueChanged += _ => Evaluate();
        next.Clicked += () => OnNext(field.Text);
        Evaluate();
    }

    /// <summary>
    /// The answer of Acceptable can depend on Data, not just on the text: the confirm step compares
    /// with the password in the bundle. The check made in Awake is therefore repeated once the
    /// bundle is set.
    /// </summary>
    public override void OnSetBundle()
    {
        base.OnSetBundle();
        Evaluate();
    }

    void Evaluate()
    {
        next.Interactable = Acceptable(field.Text);
    }
}

public sealed class SignupEmailSetting : SignupStep
{
    public static readonly ScreenKey Key = new("Signup Email Setting");
    protected override bool Acceptable(string text) => text.Length > 0;
    protected override void OnNext(string text) => SignupData.Push(SignupPasswordSetting.Key.Name, Data with { email = text });
}

public sealed class SignupPasswordSetting : SignupStep
{
    public static readonly ScreenKey Key = new("Signup Password Setting");
    /// <summary>
    /// Six characters are the least that passes: "abcde" has Length 5 and keeps the control off,
    /// "abcdef" has 6 and turns it on.
    /// </summary>
    protected override bool Acceptable(string text) => text.Length > 5;
    protected override void OnNext(string text) => SignupData.Push(SignupPasswordConfirm.Key.Name, Data with { password = text });
}

public sealed class SignupPasswordConfirm : SignupStep
{
    public static readonly ScreenKey Key = new("Signup Password Confirm");
    /// <summary>
    /// An exact, case-sensitive comparison: "Secret1" does not confirm "secret1".
    /// </summary>
    protected override bool Acceptable(string text) => text == Data.password;
    /// <summary>
    /// Tests the match again before moving on. The length test covers the blank record that Of
    /// returns when there is no bundle, which an empty field would otherwise match.
    /// </summary>
    protected override void OnNext(string text)
    {
        // The password was needed only to confirm it: the steps after this one never see it.
        if (text.Length > 0 && text == Data.password) SignupData.Push(SignupNicknameSetting.Key.Name, Data with { password = "" });
    }
}

public sealed class SignupNicknameSetting : SignupStep
{
    public static readonly ScreenKey Key = new("Signup Nickname Setting");
    protected override bool Acceptable(string text) => text.Length > 0;
    protected override void OnNext(string text) => SignupData.Push(SignupProfileSetting.Key.Name, Data with { nickname = text });
}

/// <summary>One of the profile pictures to pick; reports its 1-based index.</summary>
public sealed class ProfileButton : Component, IPointerClickHandler
{
    public int index;
    [Wired] public ToggleImage toggle = null!;
    /// <summary>
    /// Set by SignupProfileSetting.Start; a tap before that does nothing.
    /// </summary>
    public Action<int>? onSelect;

    public void OnPointerClick(PointerEventData e) => onSelect?.Invoke(index);
}

/// <summary>The last step: a profile picture, then the guest registration with the chosen nickname.</summary>
public sealed class SignupProfileSetting : Activity
{
    public static readonly ScreenKey Key = new("Signup Profile Setting");

    [Wired] public GameObject grid = null!;
    public ProfileButton[] buttons = [];
    [Wired] public Button signup = null!;

    /// <summary>The picked picture, from 0.</summary>
    public int profileIndex;

    /// <summary>
    /// True from the tap on sign-up until the reply or the error arrives. Taps in between return at
    /// once, so one registration at a time is under way.
    /// </summary>
    bool sending;

    protected override void Awake()
    {
        name = "Signup";
        signup.Clicked += OnClickSignup;
    }

    /// <summary>
    /// All the pictures share one handler, which tells them apart by the index each passes.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        foreach (var b in buttons) b.onSelect = Select;
    }

    /// <summary>
    /// Takes the 1-based index of a ProfileButton and stores it from 0: a tap on the third picture
    /// passes 3, sets profileIndex to 2 and lights the button whose index is 3.
    /// </summary>
    public void Select(int index)
    {
        profileIndex = index - 1;
        // Every ring goes off before the matching one goes on, so the earlier pick does not stay
        // lit beside the new one.
        foreach (var b in buttons) b.toggle.isOn = false;
        foreach (var b in buttons) if (b.index == index) b.toggle.isOn = true;
    }

    public void OnClickSignup()
    {
        if (sending) return;
        sending = true;
        // The nickname comes from the record this screen was opened with. When the reply carries
        // both an e-mail and a password, leaving the wizard is handed to Keep as its second
        // callback; otherwise the wizard exits directly.
        StartTask(new ReqRegister { nickname = SignupData.Of(this).nickname }.Post<ResRegister>(res =>
        {
            sending = false;
            // Keep what the service issued: it knows nothing of the e-mail and password typed in the wizard.
            if (!string.IsNullOrEmpty(res.email) && !string.IsNullOrEmpty(res.password))
                AccountKeeping.Keep(() => AppState.Of(Engine).account.Save(res.email, res.password), () => ActivityManager.Exit(Engine));
            else ActivityManager.Exit(Engine);
        }, error =>
        {
            // The screen stays open after an error, and clearing the flag lets the user tap
            // sign-up again.
            sending = false;
            ServiceError.Toast(error);
        }));
    }
}

/// <summary>The wizard screens' templates: a heading, one field and the next control on the app's background.</summary>
internal static class SignupWizardTemplates
{
    /// <summary>
    /// Passes factories, so no screen is built here. The paths come from the same Key objects whose
    /// names the steps push, which keeps the two in agreement.
    /// </summary>
    public static void Register(Engine.Engine engine)
    {
        var t = engine.Templates;
        t.Register(SignupEmailSetting.Key.TemplatePath,
            () => Step<SignupEmailSetting>("SignupEmail.title", "DialogSignin.email", Icon.Mail, false));
        t.Register(SignupPasswordSetting.Key.TemplatePath,
            () => Step<SignupPasswordSetting>("SignupPassword.title", "DialogSignin.password", Icon.Lock, true));
        t.Register(SignupPasswordConfirm.Key.TemplatePath,
            () => Step<SignupPasswordConfirm>("SignupConfirm.title", "DialogAccount.confirm", Icon.Lock, true));
        t.Register(SignupNicknameSetting.Key.TemplatePath,
            () => Step<SignupNicknameSetting>("SignupNickname.title", "DialogNickname.placeholder", Icon.Person, false));
        t.Register(SignupProfileSetting.Key.TemplatePath, Profile);
    }

    static GameObject Screen(string name, string titleKey, out GameObject body)
    {
        var root = new GameObject(name);
        Look.Place(root, Anchor.StretchRight.WithPivot(0, 0.5f), Vector2.Zero, root.Rect.SizeDelta);
        Look.Box(Look.Fill(root, "Background"), Look.Background, touches: true);
        body = Look.Fill(root, "Body", Look.Margin, Look.Margin, Look.TitleBarHeight + Look.Margin, Look.Margin);
        var title = Look.RoleLabel(body, StringManager.Of(body.Engine).Get(titleKey), TextStyle.Heading, null, "Heading");
        title.Wrap = true;
        Look.Place(title.GameObject, Anchor.Top, Vector2.Zero, new Vector2(Look.ContentWidth, 96));
        return root;
    }

    static GameObject Step<T>(string titleKey, string placeholderKey, Icon icon, bool password) where T : SignupStep, new()
    {
        var root = Screen(typeof(T).Name, titleKey, out var body);
        var field = AccountLook.Field(body, "Field", placeholderKey, 120, Look.ContentWidth, icon, password);
        var size = new Vector2(Look.ContentWidth, Look.ButtonHeight);
        var next = AccountLook.PillButton(body, "Next", "common.next", main: true, size);
        AccountLook.AtTop(next.GameObject, 248, size);
        // Awake subscribes to both the field and the next control, so they have to be assigned
        // before it runs.
        root.AddComponent<T>(s =>
        {
            s.field = field;
            s.next = next;
        });
        return root;
    }

    /// <summary>
    /// The number of colours sets the number of pictures. Six fill two rows of three; a seventh
    /// would start a third row 472 down, outside the grid's height of 456.
    /// </summary>
    static readonly Color[] ProfileColours =
        [Look.PastelPink, Look.PastelLilac, Look.PaleMint, Look.PaleApricot, Look.PaleSky, Look.SurfaceTint];

    static GameObject Profile()
    {
        var root = Screen("SignupProfileSetting", "SignupProfile.title", out var body);
        var grid = Look.Node(body, "Grid", Anchor.Top, new Vector2(0, -120), new Vector2(Look.ContentWidth, 456));
        var buttons = new List<ProfileButton>();
        for (var i = 0; i < ProfileColours.Length; i++)
        {
            // Column and row come from the remainder and the whole-number quotient by 3. Cells are
            // 212 wide with a gap of 24, hence 236: i = 4 gives column 1, row 1, placed at (236,
            // -236).
            var x = (i % 3) * 236f;
            var y = (i / 3) * 236f;
            var cell = Look.Node(grid, $"Profile {i + 1}", Anchor.TopLeft, new Vector2(x, -y), new Vector2(212, 212));
            var face = cell.AddComponent<Image>(img =>
            {
                img.Shape = ImageShape.RoundedRect;
                // Half of the cell's 212, which turns the rounded square into a circle.
                img.CornerRadius = 106;
                img.Color = ProfileColours[i];
            });
            var ring = Look.Fill(cell, "Lit");
            var lit = ring.AddComponent<Image>(img =>
            {
                img.Shape = ImageShape.RoundedRect;
                img.CornerRadius = 106;
                img.Color = Color.Clear;
                img.OutlineColor = Look.Accent;
                img.OutlineWidth = 6;
                // The ring lies over the face, so it must let taps through to the picture.
                img.RaycastTarget = false;
            });
            ring.SetActive(false);
            var toggle = cell.AddComponent<ToggleImage>(t => { t.off = face; t.on = lit; });
            // Counts from 1, as Select expects. It is a fresh local in each pass because the
            // loop's i is a single variable shared by every lambda that captures it.
            var index = i + 1;
            buttons.Add(cell.AddComponent<ProfileButton>(b => { b.index = index; b.toggle = toggle; }));
        }
        var size = new Vector2(Look.ContentWidth, Look.ButtonHeight);
        var signup = AccountLook.PillButton(body, "Signup", "DialogSignup.signup", main: true, size);
        AccountLook.AtTop(signup.GameObject, 616, size);
        root.AddComponent<SignupProfileSetting>(s =>
        {
            s.grid = grid;
            s.buttons = buttons.ToArray();
            s.signup = signup;
        });
        return root;
    }
}
