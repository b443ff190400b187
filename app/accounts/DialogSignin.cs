namespace Lumvex.App.Accounts;

/// <summary>Signs in with an existing e-mail and password; stays open after a refusal for another try.</summary>
public sealed partial class DialogSignin : CredentialsDialog
{
    public const string TemplatePath = "Dialog/DialogSignin";

    public Action? back;
    [Wired] public Button signinButton = null!;

    public static DialogSignin Show(Action? next, Action? back)
    {
        var dlg = Make.From<DialogSignin>(TemplatePath);
        dlg.next = next;
        dlg.back = back;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override Action? closeAction => back;

    protected override void Awake()
    {
        base.Awake();
        signinButton.Clicked += OnClickNext;
    }

    /// <summary>Usable once both fields have text; set here rather than when made, so the press feedback stays on.</summary>
    protected override void Update()
    {
        if (!sending)
            signinButton.Interactable = TypedEmail.Length > 0 && TypedPassword.Length > 0;
    }

    public void OnClickNext()
    {
        if (Busy) return;
        var typedEmail = TypedEmail;
        var typedPassword = TypedPassword;
        // An empty field would fail the send before it leaves; the service answers the rest.
        if (typedEmail.Length == 0 || typedPassword.Length == 0) return;
        Send<ResSignin>(new ReqSignin { email = typedEmail, password = typedPassword }.Post<ResSignin>, res =>
        {
            if (string.IsNullOrEmpty(res.mid) || string.IsNullOrEmpty(res.token))
            {
                ServiceError.Toast(null);
                return;
            }
            KeepThenClose(() => AppState.Reading(nameof(DialogSignin)).account.Save(typedEmail, typedPassword) & res.SaveToken());
        });
    }
}

public sealed partial class DialogSignin
{
    internal static GameObject BuildTemplate()
    {
        var form = BuildForm("DialogSignin", height: 584, bodyHeight: 40, emailTop: 188);
        form.email.ContentType = InputContentType.Standard;
        var signin = form.MainButton("Signin", "DialogSignin.signin", 444);
        form.root.AddComponent<DialogSignin>(d =>
        {
            form.Bind(d);
            d.signinButton = signin;
        });
        return form.root;
    }
}
