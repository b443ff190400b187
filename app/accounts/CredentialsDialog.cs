using System.Collections;

namespace Lumvex.App.Accounts;

/// <summary>
/// What the sign-in and the guest-upgrade dialogs share: an e-mail and a password field, one send at a time
/// behind the busy veil, and a close action that runs once.
/// </summary>
public abstract class CredentialsDialog : Dialog
{
    public Action? next;
    [Wired] public Popper popper = null!;
    [Wired] public InputField email = null!;
    [Wired] public InputField pw = null!;
    [Wired] public Button closeButton = null!;

    bool closing;
    protected bool sending;

    /// <summary>Called by the close button, the back key and the cover before the dialog goes.</summary>
    protected abstract Action? closeAction { get; }

    protected override void Awake()
    {
        closeButton.Clicked += OnClickClose;
    }

    public override void SetShow() => PopOpen(popper);

    protected bool Busy => closing || sending;

    protected string TypedEmail => email.Text;

    protected string TypedPassword => pw.Text;

    /// <summary>Runs <paramref name="post"/> behind the busy veil; an error is toasted and the dialog stays open for another try.</summary>
    protected void Send<T>(Func<Action<T>, Action<string?>, IEnumerator> post, Action<T> done)
    {
        sending = true;
        Loader.On(Engine);
        StartTask(post(res =>
        {
            sending = false;
            Loader.Off(Engine);
            done(res);
        }, error =>
        {
            sending = false;
            Loader.Off(Engine);
            ServiceError.Toast(error);
        }));
    }

    /// <summary>Stores what <paramref name="save"/> writes, then calls <see cref="next"/> and closes.</summary>
    protected void KeepThenClose(Func<bool> save) => AccountKeeping.Keep(save, () =>
    {
        next?.Invoke();
        Close();
    });

    public void OnClickClose()
    {
        if (closing) return;
        closeAction?.Invoke();
        Close();
    }

    /// <summary>The back key and the cover are the close action.</summary>
    public override void SetClose() => OnClickClose();

    void Close()
    {
        closing = true;
        PopClose(popper);
    }

    /// <summary>The card both dialogs open with: close button, title, body, e-mail and password fields.</summary>
    protected sealed record Form(GameObject root, GameObject card, Popper popper, Button close, InputField email, InputField pw)
    {
        public void Bind(CredentialsDialog d)
        {
            d.popper = popper;
            d.email = email;
            d.pw = pw;
            d.closeButton = close;
        }

        /// <summary>The dialog's main button, the card's width, its top edge <paramref name="top"/> down the card.</summary>
        public Button MainButton(string name, string key, float top)
        {
            var size = new Vector2(AccountLook.Inner, Look.ButtonHeight);
            var button = AccountLook.PillButton(card, name, key, main: true, size);
            AccountLook.AtTop(button.GameObject, top, size);
            return button;
        }
    }

    protected static Form BuildForm(string name, float height, float bodyHeight, float emailTop)
    {
        var (root, card) = AccountLook.Popup(name, height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        var close = AccountLook.CloseButton(c);
        AccountLook.Text(c, name + ".title", TextStyle.Title, 48, 56);
        AccountLook.Text(c, name + ".body", TextStyle.Caption, 116, bodyHeight, Look.TextSecondary);
        var email = AccountLook.Field(c, "Email", "DialogSignin.email", emailTop, icon: Icon.Mail);
        var pw = AccountLook.Field(c, "Password", "DialogSignin.password", emailTop + 112, icon: Icon.Lock, password: true);
        return new Form(root, c, popper, close, email, pw);
    }
}
