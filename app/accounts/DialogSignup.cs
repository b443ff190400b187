/*
 * Shows a sign-up form whose actions are supplied by the caller of Show. Show creates the dialog,
 * stores the actions, clears the form through Init and then adds it to the dialog manager. Start
 * opens the panel sideways, and Update keeps the sign-up button in step with the fields. Sign-up
 * passes the open dialog to its action, while sign-in folds the panel, removes the dialog and then
 * runs its action.
 */
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Accounts;

/// <summary>A one-page sign-up form; no flow opens it. Its sign-up action decides what to do with the fields.</summary>
public sealed partial class DialogSignup : Dialog
{
    public const string TemplatePath = "Dialog/DialogSignup";
    public const float PanelTime = 0.5f;
    /// <summary>
    /// Counted from the end of the folding: with PanelTime 0.5, the sign-in action runs about 0.8
    /// after the click.
    /// </summary>
    public const float SigninDelay = 0.3f;

    [Wired] public GameObject panel = null!;
    [Wired] public InputField email = null!;
    [Wired] public InputField nickname = null!;
    [Wired] public InputField password = null!;
    [Wired] public InputField confirm = null!;
    [Wired] public Button btnSignup = null!;
    [Wired] public Button btnSignin = null!;

    Action<DialogSignup>? signupAction;
    Action? signinAction;
    /// <summary>
    /// Set once sign-in is chosen, and never cleared; it blocks both buttons while the panel folds.
    /// </summary>
    bool leaving;

    public static DialogSignup Show(Action<DialogSignup>? signup, Action? signin)
    {
        var dlg = Make.From<DialogSignup>(TemplatePath);
        dlg.signupAction = signup;
        dlg.signinAction = signin;
        dlg.Init();
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        btnSignup.Clicked += OnClickSignup;
        btnSignin.Clicked += OnClickSignin;
    }

    /// <summary>Places the dialog and clears the form.</summary>
    public override void Init()
    {
        base.Init();
        // Clears the fields without raising their change events.
        foreach (var f in new[] { email, nickname, password, confirm }) f.SetTextWithoutNotify("");
        btnSignup.Interactable = false;
    }

    protected override void Start()
    {
        var r = panel.Rect;
        // Starts at no width, so the panel grows from 0 to 1 along x; the tween's setter reads Y
        // and Z again and leaves them as they are.
        r.LocalScale = new Vector3(0, 1, 1);
        Tween.To(r, "localScale.x", () => r.LocalScale.X, v => r.LocalScale = new Vector3(v, r.LocalScale.Y, r.LocalScale.Z), 1f, PanelTime);
    }

    protected override void Update()
    {
        var pw = password.Text;
        // All four fields need text and the passwords must match exactly: "abc" with "abc" turns
        // the button on, "abc" with "Abc" does not.
        btnSignup.Interactable = email.Text.Length > 0 && nickname.Text.Length > 0
            && pw.Length > 0 && confirm.Text.Length > 0 && pw == confirm.Text;
    }

    public void OnClickSignup()
    {
        if (leaving) return;
        // Passes the dialog itself, so the action can read the fields; the form stays open until
        // something removes it.
        signupAction?.Invoke(this);
    }

    public void OnClickSignin()
    {
        if (leaving || removed) return;
        leaving = true;
        void Leave()
        {
            Tween.DelayedCall(SigninDelay, () =>
            {
                // The dialog may have been removed by SetClose during the delay, so this is tested
                // again; the sign-in action runs in either case.
                if (!removed) RemoveSelf();
                signinAction?.Invoke();
            });
        }
        var r = panel.Rect;
        Tween.To(r, "localScale.x", () => r.LocalScale.X, v => r.LocalScale = new Vector3(v, r.LocalScale.Y, r.LocalScale.Z), 0f, PanelTime)
            .OnComplete(Leave);
    }

    /// <summary>
    /// Removes the dialog at once, without folding the panel and without calling either action.
    /// </summary>
    public override void SetClose()
    {
        if (!removed) RemoveSelf();
    }
}

public sealed partial class DialogSignup
{
    internal static GameObject BuildTemplate()
    {
        const float height = 980;
        var (root, card) = AccountLook.Popup("DialogSignup", height);
        var c = card.GameObject;
        AccountLook.Text(c, "DialogSignup.title", TextStyle.Title, 48, 56);
        // The fields stand 112 apart, at 136, 248, 360 and 472; a row added between them has to
        // move all that follows, the buttons included.
        var email = AccountLook.Field(c, "Email", "DialogSignin.email", 136, icon: Icon.Mail);
        var nickname = AccountLook.Field(c, "Nickname", "DialogNickname.placeholder", 248, icon: Icon.Person, limit: 16);
        var password = AccountLook.Field(c, "Password", "DialogSignin.password", 360, icon: Icon.Lock, password: true);
        var confirm = AccountLook.Field(c, "Confirm", "DialogAccount.confirm", 472, icon: Icon.Lock, password: true);
        var size = new Vector2(AccountLook.Inner, Look.ButtonHeight);
        var signup = AccountLook.PillButton(c, "Signup", "DialogSignup.signup", main: true, size);
        AccountLook.AtTop(signup.GameObject, 616, size);
        var signin = AccountLook.LinkButton(c, "Signin", "DialogNickname.signin", 744);
        root.AddComponent<DialogSignup>(d =>
        {
            // The panel is the card and not the root, so opening and folding scale the card alone.
            d.panel = c;
            d.email = email;
            d.nickname = nickname;
            d.password = password;
            d.confirm = confirm;
            d.btnSignup = signup;
            d.btnSignin = signin;
        });
        return root;
    }
}
