/*
 * Signs in to an existing account. Show makes the dialog from its template with its two callbacks;
 * Update keeps the sign-in button in step with the fields, and OnClickNext posts what was typed. A
 * usable answer has the credentials and token stored, then next runs and the dialog closes, while
 * a refusal shows a toast and leaves it open. Closing by hand runs back instead of next.
 */
using Lumvex.App.Service.Api;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Shell.Accounts;

/// <summary>Signs in with an existing e-mail and password; stays open after a refusal for another try.</summary>
public sealed partial class DialogSignin : Dialog
{
    public const string TemplatePath = "Dialog/DialogSignin";

    public Action? next;
    public Action? back;
    public Popper? popper;
    public InputField? email;
    public InputField? pw;
    public Button? signinButton;
    public Button? closeButton;

    bool closing;
    bool sending;

    public static DialogSignin Show(Action? next, Action? back)
    {
        var dlg = Make.From<DialogSignin>(TemplatePath);
        dlg.next = next;
        dlg.back = back;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        if (signinButton != null) signinButton.Clicked += OnClickNext;
        if (closeButton != null) closeButton.Clicked += OnClickClose;
    }

    /// <summary>Usable once both fields have text; set here rather than when made, so the press feedback stays on.</summary>
    protected override void Update()
    {
        // The button keeps its state while a request is out. Text is not trimmed, so a single
        // space counts as filled in.
        if (signinButton != null && !sending)
            signinButton.Interactable = (email?.Text ?? "").Length > 0 && (pw?.Text ?? "").Length > 0;
    }

    public override void SetShow() => PopOpen(popper);

    public void OnClickNext()
    {
        if (closing || sending) return;
        var typedEmail = email?.Text ?? "";
        var typedPassword = pw?.Text ?? "";
        // An empty field would fail the send before it leaves; the service answers the rest.
        if (typedEmail.Length == 0 || typedPassword.Length == 0) return;
        sending = true;
        Loader.On();
        StartTask(new ReqSignin { email = typedEmail, password = typedPassword }.Post<ResSignin>(res =>
        {
            // Cleared on success and on failure alike; left set, it would make OnClickNext ignore
            // further clicks and stop Update from refreshing the button.
            sending = false;
            Loader.Off();
            // An answer lacking mid or token is handled like a refusal: nothing is saved, and
            // closing is still false, so the user can try again.
            if (string.IsNullOrEmpty(res.mid) || string.IsNullOrEmpty(res.token))
            {
                AccountScene.Toast(null);
                return;
            }
            // The single & evaluates both sides, so SaveToken runs even when Save reports false;
            // && would skip it.
            AccountKeeping.Keep(() => App.account.Save(typedEmail, typedPassword) & res.SaveToken(), () =>
            {
                next?.Invoke();
                Close(null);
            });
        }, error =>
        {
            sending = false;
            Loader.Off();
            AccountScene.Toast(error);
        }));
    }

    public void OnClickClose()
    {
        if (closing) return;
        back?.Invoke();
        Close(null);
    }

    /// <summary>The back key and the cover are the close action.</summary>
    public override void SetClose() => OnClickClose();

    /// <summary>
    /// Raises closing before the popper starts, so clicks that arrive during the closing motion are
    /// ignored.
    /// </summary>
    void Close(Action? then)
    {
        closing = true;
        PopClose(popper, then);
    }
}

public sealed partial class DialogSignin
{
    internal static GameObject BuildTemplate()
    {
        const float height = 584;
        var (root, card) = AccountLook.Popup("DialogSignin", height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        var close = AccountLook.CloseButton(c);
        AccountLook.Text(c, "DialogSignin.title", TextStyle.Title, 48, 56);
        AccountLook.Text(c, "DialogSignin.body", TextStyle.Caption, 116, 40, Theme.TextSecondary);
        // DialogAccount uses the same e-mail and password text keys, so rewording them in the text
        // table changes both dialogs.
        var email = AccountLook.Field(c, "Email", "DialogSignin.email", 188, icon: Icon.Mail);
        // Replaces the content type that Field left on the input; the e-mail field of
        // DialogAccount keeps the one from Field.
        email.ContentType = InputContentType.Standard;
        var pw = AccountLook.Field(c, "Password", "DialogSignin.password", 300, icon: Icon.Lock, password: true);
        var size = new Vector2(AccountLook.Inner, Theme.ButtonHeight);
        var signin = AccountLook.PillButton(c, "Signin", "DialogSignin.signin", main: true, size);
        AccountLook.AtTop(signin.GameObject, 444, size);
        root.AddComponent<DialogSignin>(d =>
        {
            d.popper = popper;
            d.email = email;
            d.pw = pw;
            d.signinButton = signin;
            d.closeButton = close;
        });
        return root;
    }
}
