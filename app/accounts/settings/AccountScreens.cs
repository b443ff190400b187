/*
 * Four settings screens change the account in use: sign-up for a guest, a new e-mail, a new
 * password, and deletion, all on one base class. A static BuildTemplate lays out each screen and
 * fills its wired fields; later the live screen reads the stored account from AppState. A tap
 * handler checks Ready again, copies what was typed and passes a request to Send. The success
 * callback updates the stored account first and only then pops the screen or quits, so a refused
 * request leaves the stored account as it was.
 */
using Lumvex.Engine.Platform;

namespace Lumvex.App.Accounts.Settings;

/// <summary>What the account screens share: the request under the veil, the toast on failure.</summary>
public abstract class AccountFormActivity : Activity
{
    /// <summary>
    /// Read anew on each call and not cached, so the click handlers judge by the flag as it stands
    /// at the tap.
    /// </summary>
    protected bool IsGuest => Engine.GetSystem<AppState>().World.user.isGuest;

    /// <summary>Sends under the veil; <paramref name="ok"/> runs after the veil goes, an error toasts and keeps the fields.</summary>
    protected void Send<TRes>(Request request, Action<TRes> ok) where TRes : Response, new()
    {
        // The veil goes up before the task starts, and each callback takes it down as its first
        // step. A new way out of the request needs its own Loader.Off, or the screen stays
        // covered.
        Loader.On(Engine, true);
        StartTask(request.Post<TRes>(
            res =>
            {
                Loader.Off(Engine);
                ok(res);
            },
            err =>
            {
                Loader.Off(Engine);
                ToastManager.MakeToast(Engine, err ?? "");
            }));
    }

    public void OnClickClose() => ActivityManager.Pop(Engine);

    /// <summary>The OK button lit and tappable only while the form is ready.</summary>
    protected static void LightOk(ToggleImage toggle, Button button, bool ready)
    {
        // The toggle carries the look and Interactable the behaviour; set them together, or a
        // button could look ready and ignore taps.
        toggle.isOn = ready;
        button.Interactable = ready;
    }

    /// <summary>True when both are typed and the same.</summary>
    public static bool Matches(string? value, string? confirm) => !string.IsNullOrEmpty(confirm) && value == confirm;
}

/// <summary>Turns a guest into a registered account; a registered user only sees the e-mail.</summary>
public sealed class AccountActivity : AccountFormActivity
{
    public static readonly ScreenKey Key = new("Account View");

    [Wired] public InputField id = null!;
    [Wired] public InputField pw = null!;
    [Wired] public InputField confirm = null!;
    [Wired] public GameObject pwObject = null!;
    [Wired] public GameObject confirmObject = null!;
    [Wired] public Button okButton = null!;
    [Wired] public ToggleImage okToggle = null!;

    protected override void Start()
    {
        base.Start();
        // A registered user gets the stored e-mail as read-only text, and the password rows and
        // the button are hidden, so the screen only informs. A guest keeps the empty form.
        if (!IsGuest)
        {
            id.Text = AppState.Of(Engine).account.email;
            id.ReadOnly = true;
            pwObject.SetActive(false);
            confirmObject.SetActive(false);
            okButton.GameObject.SetActive(false);
        }
        Light();
    }

    // The lit state follows all three fields, so editing the first ones after the confirmation still counts.
    public void OnChangedConfirm(string _) => Light();

    /// <summary>
    /// The password needs no empty check of its own: Matches refuses an empty confirmation and asks
    /// for equality, so a match means both are typed. With an e-mail present, "abc" and "abc" pass,
    /// "abc" and "ab" fail, and two empty fields fail.
    /// </summary>
    bool Ready => !string.IsNullOrEmpty(id.Text) && Matches(pw.Text, confirm.Text);

    void Light() => LightOk(okToggle, okButton, Ready);

    public void OnClickOK()
    {
        if (!IsGuest || !Ready) return;
        // The values are copied into locals so that the callback saves exactly what was sent, even
        // if a field changes while the request is running.
        var email = id.Text;
        var password = pw.Text;
        // The guest's stored e-mail and password travel along with the new ones. They have to be
        // read here, before the callback's Save replaces them.
        Send<ResSignup>(new ReqSignup
        {
            email = email,
            password = password,
            guestEmail = AppState.Of(Engine).account.email,
            guestPassword = AppState.Of(Engine).account.password,
        }, _ =>
        {
            // The flag is cleared through World and through AppState, since IsGuest and other
            // readers may reach it by either path. Saving waits for the server's yes, so a failed
            // sign-up keeps the guest's own sign-in data.
            World.Of(Engine).user.isGuest = false;
            AppState.Of(Engine).user.isGuest = false;
            AppState.Of(Engine).account.Save(email, password);
            ActivityManager.Pop(Engine);
        });
    }

    internal static GameObject BuildTemplate()
    {
        var (root, page) = SettingLook.Screen(Key.Name);
        var s = root.AddComponent<AccountActivity>(a => a.name = Look.T(a, "setting.account"));
        SettingLook.Intro(page, Icon.Person, SettingLook.Pink, Look.Accent, "account.upgrade.title", "account.upgrade.body");
        var form = SettingLook.Form(page, "Form");
        s.id = SettingLook.Field(form, "Email", "account.email", "DialogSignin.email", Icon.Mail, false);
        s.pw = SettingLook.Field(form, "Password", "account.password", "DialogSignin.password", Icon.Lock, true);
        // The parent is kept, not the input itself, so that Start hides the whole row round the
        // field.
        s.pwObject = s.pw.GameObject.Parent!;
        s.confirm = SettingLook.Field(form, "Confirm", "account.confirm", "DialogAccount.confirm", Icon.Lock, true);
        s.confirmObject = s.confirm.GameObject.Parent!;
        // All three fields report to one handler. Without the first two, changing the password
        // after confirming it would leave a stale lit button.
        s.id.ValueChanged += s.OnChangedConfirm;
        s.pw.ValueChanged += s.OnChangedConfirm;
        s.confirm.ValueChanged += s.OnChangedConfirm;
        SettingLook.Space(page, 8);
        (s.okButton, s.okToggle) = SettingLook.LitButton(page, "OK", "DialogAccount.next", s.OnClickOK);
        return root;
    }
}

/// <summary>Changes the registered e-mail; the stored password stays.</summary>
public sealed class ModifyEmailActivity : AccountFormActivity
{
    public static readonly ScreenKey Key = new("Modify Email View");

    [Wired] public InputField id = null!;
    [Wired] public InputField newId = null!;
    [Wired] public InputField confirm = null!;
    [Wired] public Button okButton = null!;
    [Wired] public ToggleImage okToggle = null!;

    protected override void Start()
    {
        base.Start();
        // Only a registered user has an address to show here; for a guest the field is left alone,
        // and OnClickOK turns the tap away.
        if (!IsGuest)
        {
            id.Text = AppState.Of(Engine).account.email;
            id.ReadOnly = true;
        }
        Light();
    }

    public void OnChangedConfirm(string _) => Light();

    /// <summary>
    /// Only the new address and its repeat count; the current one is for display. Two empty fields
    /// do not match, because Matches wants a typed confirmation.
    /// </summary>
    bool Ready => Matches(newId.Text, confirm.Text);

    void Light() => LightOk(okToggle, okButton, Ready);

    public void OnClickOK()
    {
        if (IsGuest || !Ready) return;
        var email = newId.Text;
        Send<ResModifyEmail>(new ReqModifyEmail { newEmail = email }, _ =>
        {
            // The one-argument Save replaces the address alone. It runs after the server has
            // accepted the change, with the local that was sent and not the field's present text.
            AppState.Of(Engine).account.Save(email);
            ActivityManager.Pop(Engine);
        });
    }

    internal static GameObject BuildTemplate()
    {
        var (root, page) = SettingLook.Screen(Key.Name);
        var s = root.AddComponent<ModifyEmailActivity>(a => a.name = Look.T(a, "setting.account"));
        SettingLook.Intro(page, Icon.Mail, SettingLook.Pink, Look.Accent, "account.email.title", "account.email.body");
        var form = SettingLook.Form(page, "Form");
        s.id = SettingLook.Field(form, "Current", "account.email.current", "DialogSignin.email", Icon.Mail, false);
        s.newId = SettingLook.Field(form, "New", "account.email.new", "DialogSignin.email", Icon.Mail, false);
        s.confirm = SettingLook.Field(form, "Confirm", "account.email.confirm", "DialogSignin.email", Icon.Mail, false);
        s.newId.ValueChanged += s.OnChangedConfirm;
        s.confirm.ValueChanged += s.OnChangedConfirm;
        SettingLook.Space(page, 8);
        (s.okButton, s.okToggle) = SettingLook.LitButton(page, "OK", "common.save", s.OnClickOK);
        return root;
    }
}

/// <summary>Changes the password; the new one is stored so the next automatic sign-in uses it.</summary>
public sealed class PasswordActivity : AccountFormActivity
{
    public static readonly ScreenKey Key = new("Password View");

    [Wired] public InputField pw = null!;
    [Wired] public InputField newPw = null!;
    [Wired] public InputField newConfirm = null!;
    [Wired] public ToggleImage change = null!;

    protected override void Start()
    {
        base.Start();
        change.isOn = false;
    }

    /// <summary>
    /// The current password is only checked for being typed; whether it is right is for the server
    /// to say. Since the new one must not be empty, equality also rules out an empty confirmation.
    /// </summary>
    bool Ready => !string.IsNullOrEmpty(pw.Text) && !string.IsNullOrEmpty(newPw.Text) && newPw.Text == newConfirm.Text;

    /// <summary>
    /// Polls the fields at every fixed step, so the template attaches no ValueChanged handlers
    /// here. This sets the look only; OnClickChange checks Ready itself.
    /// </summary>
    protected override void FixedUpdate()
    {
        change.isOn = Ready;
    }

    public void OnClickChange()
    {
        if (IsGuest || !Ready) return;
        var next = newPw.Text;
        Send<ResChangePassword>(new ReqChangePassword { password = pw.Text, newPassword = next }, _ =>
        {
            // This form of Save takes both values, so the stored e-mail is passed back unchanged
            // beside the new password.
            AppState.Of(Engine).account.Save(AppState.Of(Engine).account.email, next);
            ActivityManager.Pop(Engine);
        });
    }

    internal static GameObject BuildTemplate()
    {
        var (root, page) = SettingLook.Screen(Key.Name);
        var s = root.AddComponent<PasswordActivity>(a => a.name = Look.T(a, "setting.password"));
        SettingLook.Intro(page, Icon.Lock, SettingLook.Lilac, Look.Secondary, "password.title", "password.body");
        var form = SettingLook.Form(page, "Form");
        s.pw = SettingLook.Field(form, "Current", "password.current", "DialogSignin.password", Icon.Lock, true);
        s.newPw = SettingLook.Field(form, "New", "password.new", "DialogSignin.password", Icon.Lock, true);
        s.newConfirm = SettingLook.Field(form, "Confirm", "password.confirm", "DialogAccount.confirm", Icon.Lock, true);
        SettingLook.Space(page, 8);
        var (_, lit) = SettingLook.LitButton(page, "Change", "password.change", s.OnClickChange);
        s.change = lit;
        return root;
    }
}

/// <summary>Deletes the account once every consent box is ticked; the app then quits.</summary>
public sealed class DeleteAccountActivity : AccountFormActivity
{
    public static readonly ScreenKey Key = new("DeleteAccount View");

    public readonly List<Toggle> options = new();
    [Wired] public ToggleImage button = null!;

    /// <summary>
    /// Counts only the boxes in options, so a new consent must be added to that list to be
    /// required. With three boxes, two ticks give false and three give true.
    /// </summary>
    bool Ready => options.All(o => o.IsOn);

    protected override void Update()
    {
        button.isOn = false;
        if (Ready) button.isOn = true;
    }

    public void OnClickDeleteAccount()
    {
        // The look of the button does not stop the tap, so the consents are checked again here
        // before anything is sent.
        if (!Ready) return;
        Send<ResDeleteAccount>(new ReqDeleteAccount(), _ =>
        {
            // The stored account is cleared before quitting, so the next start does not find the
            // deleted one. There is no pop, because the app ends here.
            AppState.Of(Engine).account.Clear();
            Device.Quit();
        });
    }

    internal static GameObject BuildTemplate()
    {
        var (root, page) = SettingLook.Screen(Key.Name);
        var s = root.AddComponent<DeleteAccountActivity>(a => a.name = Look.T(a, "setting.delete"));
        SettingLook.Intro(page, Icon.Warning, SettingLook.Rose, Look.Error, "delete.title", "delete.body");
        SettingLook.SectionTitle(page, "delete.section");
        var form = SettingLook.Form(page, "Consents");
        // Each key makes one tick box and puts it in options; adding a key here is enough to
        // demand another consent.
        foreach (var key in new[] { "delete.consent.items", "delete.consent.acorns", "delete.consent.undo" })
        {
            var box = AccountLook.CheckBox(form, "Consent", key, 0);
            box.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 104);
            s.options.Add(box);
        }
        SettingLook.Space(page, 8);
        var (_, lit) = SettingLook.LitButton(page, "Delete", "delete.button", s.OnClickDeleteAccount);
        // Both states take the error colour, the unlit one faded, so the button reads as
        // destructive even before it is ready.
        lit.on!.Color = Look.Error;
        lit.off!.Color = Look.Error.WithAlpha(Look.DisabledAlpha);
        s.button = lit;
        return root;
    }
}
