namespace Lumvex.App.Accounts;

/// <summary>Asks a new guest for a nickname: checked locally, against the reserved words, then by the service.</summary>
public sealed partial class DialogNickname : Dialog
{
    public const string TemplatePath = "Dialog/DialogNickname";
    public static readonly Color UsableOutline = new(188 / 255f, 38 / 255f, 50 / 255f, 1f);
    public static readonly Color UnusableOutline = new(170 / 255f, 170 / 255f, 170 / 255f, 1f);

    public Action<string>? callback;
    public Action? signin;
    [Wired] public Popper popper = null!;
    [Wired] public InputField input = null!;
    /// <summary>Decides the name.</summary>
    [Wired] public Button set = null!;
    /// <summary>Checks the name.</summary>
    [Wired] public Button check = null!;
    [Wired] public Button signinButton = null!;
    /// <summary>The decide button's outline.</summary>
    [Wired] public Image setOutline = null!;
    [Wired] public GameObject validNick = null!;
    [Wired] public GameObject invalidNick = null!;
    /// <summary>The not-available line's text: which rule the name broke.</summary>
    [Wired] public Label invalidLabel = null!;

    public const string EmptyKey = "DialogNickname.empty";
    public const string ReservedKey = "DialogNickname.reserved";
    public const string TakenKey = "DialogNickname.taken";

    bool closing;
    /// <summary>The name last found available (or kept after a failure on the way); null when none is.</summary>
    string? usableName;
    /// <summary>Whether the service said so of <see cref="usableName"/> in this dialog.</summary>
    bool usableChecked;

    public static DialogNickname Show(Action<string>? callback, Action? signin)
    {
        var dlg = Make.From<DialogNickname>(TemplatePath);
        dlg.callback = callback;
        dlg.signin = signin;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        check.Clicked += OnClickCheck;
        set.Clicked += OnClickModify;
        signinButton.Clicked += OnClickSignin;
        input.ValueChanged += OnEdited;
        SetUsable(false);
        validNick.SetActive(false);
        invalidNick.SetActive(false);
    }

    public override void SetShow() => PopOpen(popper);

    public string text => input.Text;

    public void OnClickCheck()
    {
        if (closing) return;
        var name = text;
        if (name.Length == 0)
        {
            ShowAnswer(false, EmptyKey);
            return;
        }
        if (name.Contains(' ') || name.Contains('\u3000'))
        {
            DialogOk.Show(StringManager.Of(Engine).Get("error.invalid_char"), null, "OK");
            return;
        }
        if (HasInvisibleCharacter(name))
        {
            DialogOk.Show(StringManager.Of(Engine).Get(InvisibleCharKey), null, "OK");
            return;
        }
        if (ReservedWord.IsReserved(Engine, name))
        {
            ShowAnswer(false, ReservedKey);
            return;
        }
        Loader.On(Engine);
        StartTask(new ReqCheckNickname { nickname = name }.Post<ResCheckNickname>(res =>
        {
            Loader.Off(Engine);
            ShowAnswer(res.isValid, TakenKey);
        }, error =>
        {
            Loader.Off(Engine);
            ServiceError.Toast(error);
        }));
    }

    public const string InvisibleCharKey = "error.invisible_char";

    /// <summary>
    /// Control and format characters (tabs, zero-width, direction overrides) that would let two names look
    /// alike; the service refuses them too.
    /// </summary>
    public static bool HasInvisibleCharacter(string name) =>
        name.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format);

    /// <summary>
    /// An answer is about the name it was given: an edit takes it back (the decide button goes off) until the text
    /// is that name again.
    /// </summary>
    void OnEdited(string name)
    {
        if (closing) return;
        if (usableName != null && name == usableName)
        {
            SetUsable(true);
            validNick.SetActive(usableChecked);
            return;
        }
        SetUsable(false);
        validNick.SetActive(false);
        invalidNick.SetActive(false);
    }

    void ShowAnswer(bool available, string refusalKey)
    {
        usableName = available ? text : null;
        usableChecked = available;
        SetUsable(available);
        validNick.SetActive(available);
        invalidNick.SetActive(!available);
        if (!available) invalidLabel.Text = StringManager.Of(Engine).Get(refusalKey);
    }

    /// <summary>
    /// Opened again after the registration failed: the typed name stays. A name the service refused says
    /// which rule it broke and must be changed; after a failure on the way it can be sent again as it is.
    /// </summary>
    public void Keep(string name, bool refused)
    {
        input.Text = name;
        if (refused) ShowAnswer(false, RefusalOf(Engine, name));
        else ShowAnswer(true, TakenKey);
        validNick.SetActive(false);
        usableChecked = false;
    }

    /// <summary>The rule a name broke; one that breaks none of the local rules is taken.</summary>
    public static string RefusalOf(Lumvex.Engine.Engine engine, string name) =>
        name.Length == 0 ? EmptyKey
        : name.Contains(' ') || name.Contains('\u3000') ? "error.invalid_char"
        : HasInvisibleCharacter(name) ? InvisibleCharKey
        : ReservedWord.IsReserved(engine, name) ? ReservedKey
        : TakenKey;

    void SetUsable(bool usable)
    {
        set.Interactable = usable;
        setOutline.OutlineColor = usable ? UsableOutline : UnusableOutline;
    }

    /// <summary>Decides the typed name, which its check found available; the service checks it again at registration.</summary>
    public void OnClickModify()
    {
        if (closing) return;
        var name = text;
        if (name.Length == 0) return;
        closing = true;
        callback?.Invoke(name);
        Close(null);
    }

    public void OnClickSignin()
    {
        if (closing) return;
        closing = true;
        signin?.Invoke();
        Close(null);
    }

    /// <summary>Not closed by the back key or the cover: a new device needs a name or a sign-in to go on.</summary>
    public override void SetClose() { }

    void Close(Action? then)
    {
        closing = true;
        PopClose(popper, then);
    }
}

public sealed partial class DialogNickname
{
    internal static GameObject BuildTemplate()
    {
        const float height = 700;
        var (root, card) = AccountLook.Popup("DialogNickname", height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        AccountLook.Text(c, "DialogNickname.title", TextStyle.Title, 48, 56);
        AccountLook.Text(c, "DialogNickname.hint", TextStyle.Caption, 116, 72, Look.TextSecondary);

        const float checkWidth = 168;
        var fieldWidth = AccountLook.Inner - checkWidth - Look.Gap;
        var input = AccountLook.Field(c, "Input", "DialogNickname.placeholder", 216, fieldWidth, Icon.Person, limit: 16,
            x: -(checkWidth + Look.Gap) / 2);
        var checkSize = new Vector2(checkWidth, Look.ButtonHeight);
        var check = AccountLook.PillButton(c, "Check", "DialogNickname.check", main: false, checkSize);
        AccountLook.AtTop(check.GameObject, 216, checkSize, (fieldWidth + Look.Gap) / 2);

        var valid = AccountLook.Text(c, "DialogNickname.valid", TextStyle.Caption, 316, 48, Look.Success, TextAnchor.MiddleLeft, "Valid");
        var invalid = AccountLook.Text(c, "DialogNickname.invalid", TextStyle.Caption, 316, 48, Look.Error, TextAnchor.MiddleLeft, "Invalid");

        var setSize = new Vector2(AccountLook.Inner, Look.ButtonHeight);
        var set = AccountLook.PillButton(c, "Set", "DialogNickname.decide", main: true, setSize);
        AccountLook.AtTop(set.GameObject, 420, setSize);
        var outline = set.GetComponent<Image>()!;
        outline.OutlineWidth = 3;

        AccountLook.Text(c, "DialogNickname.or", TextStyle.Caption, 540, 40, Look.TextSecondary);
        var signin = AccountLook.LinkButton(c, "Signin", "DialogNickname.signin", 580);

        root.AddComponent<DialogNickname>(d =>
        {
            d.popper = popper;
            d.input = input;
            d.set = set;
            d.check = check;
            d.signinButton = signin;
            d.setOutline = outline;
            d.validNick = valid.GameObject;
            d.invalidNick = invalid.GameObject;
            d.invalidLabel = invalid;
        });
        return root;
    }
}
