using Lumvex.App.Shell.Loading;

namespace Lumvex.App.Economy;

/// <summary>
/// Watches the coupon refill time on the device clock and asks the service for the balance once it has come;
/// one for the run, on the object "Coupon Checker". A failed ask is tried again <see cref="RetrySeconds"/> later,
/// so the count is not left wrong until the next start.
/// </summary>
public sealed class CouponChecker : Component
{
    public const string ObjectName = "Coupon Checker";
    public const int RetrySeconds = 60;

    /// <summary>A refill request is running, or has failed and waits for its retry.</summary>
    public bool busy;

    /// <summary>Device time (Unix seconds) of the retry after a failed request; 0 when none waits.</summary>
    public long retryAt;


    /// <summary>Makes the checker when none exists in this engine.</summary>
    public static CouponChecker Create(Engine.Engine engine) => OneOf.Persistent<CouponChecker>(engine, ObjectName);

    /// <summary>True while a coupon grant is pending.</summary>
    public static bool IsWaiting(Engine.Engine engine) => World.Of(engine).couponChargeAt > 0;

    protected override void Awake() => AppState.Of(Engine).Hold(this);

    protected override void OnDestroy()
    {
        Engine.FindSystem<AppState>()?.Release(this);
    }

    protected override void FixedUpdate()
    {
        var world = World.Of(Engine);
        var now = DateUtil.GetTimestamp();
        if (busy)
        {
            if (retryAt == 0 || now < retryAt) return;
            busy = false;
            retryAt = 0;
        }
        if (world.couponChargeAt <= 0) return;
        if (now < world.couponChargeAt) return;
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
        }, () => retryAt = DateUtil.GetTimestamp() + RetrySeconds);
    }
}

/// <summary>Asks the service for the coupon balance and the next refill time, with the busy veil.</summary>
public sealed class CouponGetter
{
    public Component? runner;

    /// <summary><paramref name="success"/> hears (coupon, chargeAt); a failure is toasted, then <paramref name="failure"/> runs.</summary>
    public void Call(Action<int, int> success, Action? failure = null)
    {
        if (runner == null || !runner.IsAlive) return;
        Loader.On(runner.Engine);
        runner.StartTask(new ReqGetCoupon().Post<ResGetCoupon>(res =>
        {
            Loader.Off(runner.Engine);
            success(res.coupon, res.couponChargeAt);
        }, error =>
        {
            Loader.Off(runner.Engine);
            ServiceError.Toast(error);
            failure?.Invoke();
        }));
    }
}

/// <summary>Tells the user a coupon has been granted; any close removes it at once.</summary>
public sealed class DialogChargeCoupon : Dialog
{
    public const string TemplatePath = "Dialog/DialogChargeCoupon";

    [Wired] public Button ok = null!;

    public static void Register(Lumvex.Engine.Engine engine)
    {
        engine.Templates.Register(TemplatePath, BuildTemplate);
        InfoWatchers.Of(engine).Start = () => CouponChecker.Create(engine);
    }

    public static DialogChargeCoupon Show()
    {
        var dlg = Make.From<DialogChargeCoupon>(TemplatePath);
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        ok.Clicked += OnClick;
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
        var icon = Look.RoleLabel(badge, Icon.Redeem.Text(), TextStyle.Heading, Look.Accent, "Icon", TextAnchor.MiddleCenter);
        icon.Font = UiFonts.Icons;
        icon.FontSize = 84;
        icon.RaycastTarget = false;
        Look.Stretch(icon.GameObject);
        AccountLook.Text(c, "DialogChargeCoupon.001", TextStyle.Title, 220, 56);
        AccountLook.Text(c, "DialogChargeCoupon.002", TextStyle.Body, 288, 96, Look.TextSecondary);
        var size = new Vector2(AccountLook.Inner, Look.ButtonHeight);
        var ok = AccountLook.PillButton(c, "OK", "common.ok", main: true, size);
        AccountLook.AtTop(ok.GameObject, 424, size);
        root.AddComponent<DialogChargeCoupon>(d => d.ok = ok);
        return root;
    }
}

/// <summary>Tells coupon widgets whether their owner's sale may be paid with a coupon.</summary>
public interface ICouponManager
{
    bool enableBonusCoupon { get; }
}

/// <summary>The coupon count badge: shown only for more than one coupon, with the count.</summary>
public sealed class CouponCount : Component
{
    public GameObject? instance;
    public Label? text;
    [NonCloned] int shown = int.MinValue;

    protected override void FixedUpdate()
    {
        var coupon = World.Of(Engine).coupon;
        instance?.SetActive(coupon > 1);
        // Formatted only when the count changes, so a steady count makes no text.
        if (coupon == shown || text == null) return;
        shown = coupon;
        text.Text = coupon.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The coupon order button: hidden when the owner's sale takes no coupons, else shown while a coupon is held.</summary>
public sealed class CouponOrder : Component
{
    public ICouponManager? activity;
    [Wired] public GameObject instance = null!;

    protected override void FixedUpdate() =>
        instance.SetActive(activity != null && activity.enableBonusCoupon && World.Of(Engine).coupon > 0);
}

/// <summary>
/// The countdown to the coupon refill on the item sale screen: shown (176 high) while a refill is pending on a
/// sale that takes coupons; the text is the hours (whole days dropped), minutes and seconds left.
/// </summary>
public sealed class CouponTimer : Component
{
    public const float ShownHeight = 176;

    public ICouponManager? activity;
    [Wired] public GameObject instance = null!;
    [Wired] public Label text = null!;
    public Lumvex.Engine.UI.Layout.LayoutElement? layout;
    [NonCloned] int shownLeft = int.MinValue;

    protected override void FixedUpdate()
    {
        var on = activity != null && activity.enableBonusCoupon && CouponChecker.IsWaiting(Engine);
        instance.SetActive(on);
        if (layout != null) layout.PreferredHeight = on ? ShownHeight : 0;
        var left = unchecked((int)(World.Of(Engine).couponChargeAt - DateUtil.GetTimestamp()));
        if (left == shownLeft) return;
        shownLeft = left;
        text.Text = Text(left);
    }

    /// <summary>"{0:00}:{1:00}:{2:00}" of the hours part (0 to 23), minutes part and seconds part.</summary>
    public static string Text(int secondsLeft)
    {
        var hours = secondsLeft / 3600 % 24;
        var minutes = secondsLeft / 60 % 60;
        var seconds = secondsLeft % 60;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, minutes, seconds);
    }
}

/// <summary>A marker on the item sale screen; it does nothing of its own.</summary>
public sealed class CouponHeart : Component
{
    public ICouponManager? activity;
    [NonCloned] RectTransform? rect;

    public RectTransform rectTransform => rect ??= Rect;
}
