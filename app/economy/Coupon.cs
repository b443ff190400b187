using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Accounts;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Economy;

/// <summary>
/// Watches the coupon refill time on the device clock and asks the service for the balance once it has come;
/// one for the run, on the object "Coupon Checker". A failed ask stops the watch until the next start.
/// </summary>
public sealed class CouponChecker : Component
{
    public const string ObjectName = "Coupon Checker";

    /// <summary>A refill request is running, or has failed.</summary>
    public bool busy;

    static CouponChecker? _instance;

    /// <summary>Makes the checker when none exists in this engine.</summary>
    public static CouponChecker Create()
    {
        var engine = Lumvex.Engine.Engine.Current;
        if (_instance != null && _instance.IsAlive && _instance.Engine == engine) return _instance;
        _instance = engine.FindComponent<CouponChecker>(includeInactive: true);
        if (_instance != null) return _instance;
        var go = new GameObject(ObjectName);
        go.DontDestroyOnLoad();
        return _instance = go.AddComponent<CouponChecker>();
    }

    /// <summary>True while a coupon grant is pending.</summary>
    public static bool IsWaiting() => World.app.couponChargeAt > 0;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void FixedUpdate()
    {
        var world = World.app;
        if (world.couponChargeAt <= 0 || busy) return;
        if (DateUtil.GetTimestamp() < world.couponChargeAt) return;
        Charge(world);
    }

    // Apart from the check, so the frames that only check build no closure.
    void Charge(World world)
    {
        busy = true;
        new CouponGetter { runner = this }.Call((coupon, chargeAt) =>
        {
            busy = false;
            world.coupon = coupon;
            world.couponChargeAt = chargeAt;
            if (chargeAt == 0) DialogChargeCoupon.Show();
        });
    }
}

/// <summary>Asks the service for the coupon balance and the next refill time, with the busy veil.</summary>
public sealed class CouponGetter
{
    public Component? runner;

    /// <summary><paramref name="success"/> hears (coupon, chargeAt); a failure is toasted and calls nothing.</summary>
    public void Call(Action<int, int> success)
    {
        if (runner == null || !runner.IsAlive) return;
        Loader.On();
        runner.StartTask(new ReqGetCoupon().Post<ResGetCoupon>(res =>
        {
            Loader.Off();
            success(res.coupon, res.couponChargeAt);
        }, error =>
        {
            Loader.Off();
            AccountScene.Toast(error);
        }));
    }
}

/// <summary>Tells the user a coupon has been granted; any close removes it at once.</summary>
public sealed class DialogChargeCoupon : Dialog
{
    public const string TemplatePath = "Dialog/DialogChargeCoupon";

    public Button? ok;

    public static void Register(Lumvex.Engine.Engine engine) => engine.Templates.Register(TemplatePath, BuildTemplate);

    public static DialogChargeCoupon Show()
    {
        var dlg = Make.From<DialogChargeCoupon>(TemplatePath);
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        if (ok != null) ok.Clicked += OnClick;
    }

    public void OnClick() => SetClose();

    public override void SetClose()
    {
        if (!removed) RemoveSelf();
    }

    /// <summary>A card with the gift mark, the news and one button.</summary>
    internal static GameObject BuildTemplate()
    {
        const float height = 560;
        var (root, card) = AccountLook.Popup("DialogChargeCoupon", height);
        var c = card.GameObject;
        var badge = new GameObject("Badge", c);
        AccountLook.AtTop(badge, 48, new Vector2(144, 144));
        badge.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRect;
            i.CornerRadius = 72;
            i.Color = Look.SurfaceTint;
            i.RaycastTarget = false;
        });
        var icon = Ui.Label(badge, Icon.Redeem.Text(), TextStyle.Heading, Look.Accent, "Icon", TextAnchor.MiddleCenter);
        icon.Font = UiFonts.Icons;
        icon.FontSize = 84;
        icon.RaycastTarget = false;
        Ui.Stretch(icon.GameObject);
        AccountLook.Text(c, "DialogChargeCoupon.001", TextStyle.Title, 220, 56);
        AccountLook.Text(c, "DialogChargeCoupon.002", TextStyle.Body, 288, 96, Look.TextSecondary);
        var size = new Vector2(AccountLook.Inner, Look.ButtonHeight);
        var ok = AccountLook.PillButton(c, "OK", "common.ok", main: true, size);
        AccountLook.AtTop(ok.GameObject, 424, size);
        root.AddComponent<DialogChargeCoupon>(d => d.ok = ok);
        return root;
    }
}
