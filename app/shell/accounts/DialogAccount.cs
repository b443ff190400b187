/*
 * Registers a guest with an e-mail and password. Show makes the dialog from its template, stores
 * the callbacks and hands it to the DialogManager; Awake wires the controls, and the next button
 * stays enabled while both passwords match. OnClickNext posts the sign-up, clears the guest flags
 * and has the new credentials stored before next runs and the dialog closes. A failed request
 * shows a toast and leaves the dialog open.
 */
using Lumvex.App.Service.Api;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Shell.Accounts;

/// <summary>Turns the signed-in guest into a registered account with an e-mail and a password.</summary>
public sealed partial class DialogAccount : Dialog
{
    public const string TemplatePath = "Dialog/DialogAccount";

    public Action? next;
    public Action? cancel;
    public Popper? popper;
    public InputField? email;
    public InputField? pw;
    public InputField? confirm;
    public Button? nextButton;
    public Button? closeButton;

    /// <summary>
    /// Set in Close and not reset: from then on both click handlers return early, so the callbacks
    /// don't run again while the popper closes.
    /// </summary>
    bool closing;
    bool sending;

    public static DialogAccount Show(Action? next, Action? cancel)
    {
        var dlg = Make.From<DialogAccount>(TemplatePath);
        dlg.next = next;
        dlg.cancel = cancel;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        if (nextButton != null) nextButton.Clicked += OnClickNext;
        if (closeButton != null) closeButton.Clicked += OnClickClose;
        if (confirm != null) confirm.ValueChanged += _ => OnConfirmChanged();
        // The password may change after the confirmation was typed.
        if (pw != null) pw.ValueChanged += _ => OnConfirmChanged();
        OnConfirmChanged();
    }

    public override void SetShow() => PopOpen(popper);

    /// <summary>
    /// The comparison is exact, so "abc" against "abC" disables the button. A missing field reads
    /// as empty text.
    /// </summary>
    public void OnConfirmChanged()
    {
        if (nextButton != null) nextButton.Interactable = (confirm?.Text ?? "") == (pw?.Text ?? "");
    }

    public void OnClickNext()
    {
        if (closing || sending) return;
        // Held in a local so that the answer clears the flag on the same user that was checked
        // here. Once it is cleared, another click stops at the guest test.
        var worldUser = World.app.user;
        if (!worldUser.isGuest) return;
        var typedEmail = email?.Text ?? "";
        var typedPassword = pw?.Text ?? "";
        var account = App.account;
        // The stored guest credentials go along with the typed ones, and are read before Save is
        // called with the new pair.
        var req = new ReqSignup
        {
            email = typedEmail,
            password = typedPassword,
            guestEmail = account.email,
            guestPassword = account.password,
        };
        sending = true;
        Loader.On();
        StartTask(req.Post<ResSignup>(_ =>
        {
            sending = false;
            Loader.Off();
            worldUser.isGuest = false;
            App.user.isGuest = false;
            // Saves the values captured at the click, which are the ones sent even if the fields
            // were edited since. The dialog stays open until Keep calls the second callback.
            AccountKeeping.Keep(() => App.account.Save(typedEmail, typedPassword), () =>
            {
                next?.Invoke();
                Close();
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
        cancel?.Invoke();
        Close();
    }

    public override void SetClose() => OnClickClose();

    void Close()
    {
        closing = true;
        PopClose(popper);
    }
}

public sealed partial class DialogAccount
{
    internal static GameObject BuildTemplate()
    {
        const float height = 760;
        var (root, card) = AccountLook.Popup("DialogAccount", height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        var close = AccountLook.CloseButton(c);
        AccountLook.Text(c, "DialogAccount.title", TextStyle.Title, 48, 56);
        AccountLook.Text(c, "DialogAccount.body", TextStyle.Caption, 116, 72, Theme.TextSecondary);
        var email = AccountLook.Field(c, "Email", "DialogSignin.email", 216, icon: Icon.Mail);
        var pw = AccountLook.Field(c, "Password", "DialogSignin.password", 328, icon: Icon.Lock, password: true);
        var confirm = AccountLook.Field(c, "Confirm", "DialogAccount.confirm", 440, icon: Icon.Lock, password: true);
        var size = new Vector2(AccountLook.Inner, Theme.ButtonHeight);
        var nextButton = AccountLook.PillButton(c, "Next", "DialogAccount.next", main: true, size);
        AccountLook.AtTop(nextButton.GameObject, 584, size);
        // Awake silently skips a null button or field, so a reference left out here ends as a
        // control that does nothing.
        root.AddComponent<DialogAccount>(d =>
        {
            d.popper = popper;
            d.email = email;
            d.pw = pw;
            d.confirm = confirm;
            d.nextButton = nextButton;
            d.closeButton = close;
        });
        return root;
    }
}
