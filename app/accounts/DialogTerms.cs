using Lumvex.App.Shell.Web;

namespace Lumvex.App.Accounts;

/// <summary>The terms of use in the in-app web view, a box to tick after reading, agree and deny.</summary>
public sealed partial class DialogTerms : Dialog
{
    public const string TemplatePath = "Dialog/DialogTerms";

    [Wired] public Popper popper = null!;
    public string url = "";
    public Action? agree;
    public Action? deny;
    [Wired] public Toggle check = null!;
    /// <summary>The agree control's look: lit only while the box is ticked.</summary>
    [Wired] public ToggleImage button = null!;
    /// <summary>The agree control itself.</summary>
    [Wired] public Button agreeButton = null!;
    [Wired] public Button denyButton = null!;
    /// <summary>The area the web page covers.</summary>
    [Wired] public GameObject content = null!;
    public WebPageView? webView;

    bool closing;

    public static DialogTerms Show(string url, Action? agree, Action? deny)
    {
        var dlg = Make.From<DialogTerms>(TemplatePath);
        dlg.url = url ?? "";
        dlg.agree = agree;
        dlg.deny = deny;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        agreeButton.Clicked += OnAgree;
        denyButton.Clicked += OnDeny;
        ShowCheck();
    }

    public override void SetShow() => PopOpen(popper, OpenWebView);

    void OpenWebView()
    {
        if (removed || closing || !IsAlive) return;
        if (webView == null || !webView.IsAlive)
        {
            webView = WebPageView.Create(content);
            webView.CloseRequested += OnWebViewClose;
        }
        webView.LoadUrl(url);
        webView.Show();
    }

    protected override void Update() => ShowCheck();

    /// <summary>The agree control is lit, and takes taps, only while the box is ticked.</summary>
    void ShowCheck()
    {
        var on = check.IsOn;
        if (button.isOn != on) button.isOn = on;
        if (agreeButton.Interactable != on) agreeButton.Interactable = on;
    }

    public void OnAgree()
    {
        // The control takes no taps while unticked; a call from code must not agree for the user either.
        if (!check.IsOn) return;
        Close(agree);
    }

    public void OnDeny() => Close(deny);

    /// <summary>
    /// The web view's own close is no consent: the page stays, and only the agree control, with the box ticked,
    /// agrees.
    /// </summary>
    void OnWebViewClose() => Log.Debug("terms: the page's own close is not an answer; agree or deny");

    /// <summary>Not closed by the back key or the cover: the flow waits for an answer.</summary>
    public override void SetClose() { }

    void Close(Action? then)
    {
        if (removed || closing) return;
        closing = true;
        if (webView != null)
        {
            webView.CloseRequested -= OnWebViewClose;
            if (webView.IsAlive) GameObject.DestroyImmediate(webView.GameObject);
            webView = null;
        }
        PopClose(popper, then);
    }
}

public sealed partial class DialogTerms
{
    internal static GameObject BuildTemplate()
    {
        const float height = 1080;
        var (root, card) = AccountLook.Popup("DialogTerms", height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        AccountLook.Text(c, "DialogTerms.title", TextStyle.Title, 40, 56);
        AccountLook.Text(c, "DialogTerms.body", TextStyle.Caption, 100, 40, Look.TextSecondary);

        var page = new GameObject("Page", c);
        AccountLook.AtTop(page, 164, new Vector2(AccountLook.Inner, 600));
        Look.Box(page, Look.SurfaceTint, Look.InputRadius);
        var content = Look.Fill(page, "Content", 8);
        content.AddComponent<RectMask>();

        var check = AccountLook.CheckBox(c, "Check", "DialogTerms.check", 792);

        var size = new Vector2((AccountLook.Inner - Look.Gap) / 2, Look.ButtonHeight);
        var deny = AccountLook.PillButton(c, "Deny", "DialogTerms.deny", main: false, size);
        AccountLook.AtTop(deny.GameObject, 920, size, -(size.X + Look.Gap) / 2);
        // Two looks of the agree control: the unlit pill at the unusable opacity, the lit one over it.
        var agreeGo = new GameObject("Agree", c);
        AccountLook.AtTop(agreeGo, 920, size, (size.X + Look.Gap) / 2);
        var unlit = Look.Pill(Look.Fill(agreeGo, "Off"), Look.Accent.WithAlpha(Look.DisabledAlpha));
        var lit = Look.Pill(Look.Fill(agreeGo, "On"), Look.Accent);
        var agreeLabel = Look.RoleLabel(agreeGo, StringManager.Of(agreeGo.Engine).Get("DialogTerms.agree"), TextStyle.Body, Color.White, "Label", TextAnchor.MiddleCenter);
        agreeLabel.FontWeight = FontWeight.Medium;
        agreeLabel.RaycastTarget = false;
        Look.Stretch(agreeLabel.GameObject, 16, 16);
        var agree = agreeGo.AddComponent<Button>(b =>
        {
            b.TargetGraphic = lit;
            b.PressedColor = new Color(0.9f, 0.9f, 0.9f, 1f);
            b.DisabledColor = Color.White;
        });
        var toggleImage = agreeGo.AddComponent<ToggleImage>(t => { t.off = unlit; t.on = lit; });
        lit.GameObject.SetActive(false);

        root.AddComponent<DialogTerms>(d =>
        {
            d.popper = popper;
            d.content = content;
            d.check = check;
            d.button = toggleImage;
            d.agreeButton = agree;
            d.denyButton = deny;
        });
        return root;
    }
}
