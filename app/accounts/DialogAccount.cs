/*
 * Lets a guest attach an e-mail and a password to the account already in use. Show makes the
 * dialog and sets its actions, and the base class supplies the fields, the busy state and the
 * closing. OnClickNext sends the typed credentials together with the stored guest ones; on success
 * the guest marks are cleared, the new credentials saved, next called and the dialog closed.
 */
namespace Lumvex.App.Accounts;

/// <summary>Turns the signed-in guest into a registered account with an e-mail and a password.</summary>
public sealed partial class DialogAccount : CredentialsDialog
{
    public const string TemplatePath = "Dialog/DialogAccount";

    public Action? cancel;
    [Wired] public InputField confirm = null!;
    [Wired] public Button nextButton = null!;

    public static DialogAccount Show(Action? next, Action? cancel)
    {
        var dlg = Make.From<DialogAccount>(TemplatePath);
        dlg.next = next;
        dlg.cancel = cancel;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override Action? closeAction => cancel;

    protected override void Awake()
    {
        // Connects the close button, so it must stay in this override.
        base.Awake();
        nextButton.Clicked += OnClickNext;
        confirm.ValueChanged += _ => OnConfirmChanged();
        // The password may change after the confirmation was typed.
        pw.ValueChanged += _ => OnConfirmChanged();
        OnConfirmChanged();
    }

    public void OnConfirmChanged()
    {
        nextButton.Interactable = confirm.Text == TypedPassword;
    }

    public void OnClickNext()
    {
        // Drops a click while a send is under way or the dialog is closing.
        if (Busy) return;
        var worldUser = World.app.user;
        if (!worldUser.isGuest) return;
        // Copied before the send, so the values saved later are those the service accepted, even
        // if a field is edited meanwhile.
        var typedEmail = TypedEmail;
        var typedPassword = TypedPassword;
        var account = AppState.Reading(nameof(DialogAccount)).account;
        var req = new ReqSignup
        {
            email = typedEmail,
            password = typedPassword,
            guestEmail = account.email,
            guestPassword = account.password,
        };
        Send<ResSignup>(req.Post<ResSignup>, _ =>
        {
            // Both user objects carry the mark, so they are cleared together; the test at the top
            // of OnClickNext reads this one.
            worldUser.isGuest = false;
            AppState.Reading(nameof(DialogAccount)).user.isGuest = false;
            KeepThenClose(() => AppState.Reading(nameof(DialogAccount)).account.Save(typedEmail, typedPassword));
        });
    }
}

public sealed partial class DialogAccount
{
    internal static GameObject BuildTemplate()
    {
        var form = BuildForm("DialogAccount", height: 760, bodyHeight: 72, emailTop: 216);
        // One row of 112 below the password: the e-mail is at 216, the password at 328 and this
        // field at 440.
        var confirm = AccountLook.Field(form.card, "Confirm", "DialogAccount.confirm", 440, icon: Icon.Lock, password: true);
        var nextButton = form.MainButton("Next", "DialogAccount.next", 584);
        form.root.AddComponent<DialogAccount>(d =>
        {
            form.Bind(d);
            d.confirm = confirm;
            d.nextButton = nextButton;
        });
        return form.root;
    }
}
