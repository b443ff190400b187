namespace Lumvex.App.Shell.Screens;

/// <summary>
/// Base of every full-screen view on the screen stack. Templates anchor a screen so that anchored x = 0 puts it
/// just past the right edge of the canvas and x = minus the canvas width puts it on the canvas.
/// </summary>
public partial class Activity : Component
{
    public const float SlideTime = 0.3f;

    /// <summary>The title shown in the title bar, and the view name analytics gets.</summary>
    public string name = "";
    /// <summary>The title bar's text where it differs from <see cref="name"/>.</summary>
    public string? barTitle;
    /// <summary>Replaces the scene's base screen instead of being stacked.</summary>
    public bool baseActivity;
    public bool displayBack = true;
    public bool displayName = true;
    public bool displayPoint;
    /// <summary>The named values handed over by the push (the caller's own dictionary).</summary>
    public Dictionary<string, object?>? bundle;
    /// <summary>Told when the screen's hide has completed.</summary>
    public Action<Activity>? OnClose;

    RectTransform? rect;

    protected RectTransform rectTransform => rect ??= Rect;

    /// <summary>Reports the view to analytics when the screen first runs.</summary>
    protected override void Start() => ShellHooks.Of(Engine).SetView(GetType().Name, name);

    public virtual void OnSetBundle() { }

    /// <summary>Slides in from the right over 0.3 s (cubic ease-in), then calls back.</summary>
    public virtual void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetAnchoredPosition(Vector2.Zero);
        rectTransform.SetSizeDelta(canvas);
        rectTransform.MoveAnchoredX(-canvas.X, SlideTime, MotionEase.InCubic, callback);
    }

    /// <summary>Slides out to the right over 0.3 s (cubic ease-in), calls back, then tells <see cref="OnClose"/>.</summary>
    public virtual void SetHide(Action? callback)
    {
        rectTransform.MoveAnchoredX(0f, SlideTime, MotionEase.InCubic, () =>
        {
            callback?.Invoke();
            OnClose?.Invoke(this);
        });
    }

    /// <summary>For screens that fade: stands on the canvas at once and fades the cover away over <paramref name="fade"/> s.</summary>
    protected void FadeInPlace(float fade, Action? callback)
    {
        // A screen's root hangs off the right edge, so in place is one width left.
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        rectTransform.SetSizeDelta(canvas);
        Overlay.Fader.FadeIn(fade, callback);
    }

    /// <summary>For screens that fade: covers the screen, tells <see cref="OnClose"/>, calls back, then uncovers.</summary>
    protected void FadeAway(float fade, Action? callback) => Overlay.Fader.FadeOut(fade, () =>
    {
        OnClose?.Invoke(this);
        callback?.Invoke();
        Overlay.Fader.FadeIn(fade);
    });

    public virtual void OnForeground() => GameObject.SetActive(true);

    /// <summary>Another screen (or none) becomes active; the base hides this one.</summary>
    public virtual void OnBackground(Activity? next) => GameObject.SetActive(false);

    public virtual void Refresh() { }

    /// <summary>Asked before the title bar's back button closes the screen; call back to let it close.</summary>
    public virtual void CheckExit(Action callback) => callback();

    /// <summary>
    /// The value stored under <paramref name="key"/>; numbers and enumerations convert to another numeric type when
    /// the value fits exactly (a long id read as int and back). Without a bundle, the key or a stored value:
    /// false, 0, the enumeration's 0, (0, 0) or none.
    /// </summary>
    /// <exception cref="InvalidCastException">The stored value is of another type and does not convert exactly.</exception>
    public T? GetBundleData<T>(string key) => BundleValues.Read<T>(bundle, key, GetType().Name);

    public bool GetBundleBool(string key) => GetBundleData<bool>(key);
    public int GetBundleInt(string key) => GetBundleData<int>(key);
    public Vector2 GetBundleVector2(string key) => GetBundleData<Vector2>(key);
    public TEnum GetBundleEnum<TEnum>(string key) where TEnum : struct, Enum => GetBundleData<TEnum>(key);
    public T? GetBundleObject<T>(string key) where T : class => GetBundleData<T>(key);
}

/// <summary>Reads a bundle's values, converting numbers exactly.</summary>
internal static class BundleValues
{
    public static T? Read<T>(Dictionary<string, object?>? bundle, string key, string owner)
    {
        if (bundle == null || !bundle.TryGetValue(key, out var v) || v == null) return default;
        if (v is T t) return t;
        if (BundleNumbers.TryConvert(v, typeof(T), out var converted)) return (T)converted;
        throw new InvalidCastException(
            $"{owner}: bundle value \"{key}\" is a {v.GetType().Name} ({v}) and cannot be read as {typeof(T).Name}");
    }
}

/// <summary>Exact conversions between the numeric types and enumerations a bundle may hold.</summary>
internal static class BundleNumbers
{
    public static bool TryConvert(object value, Type wanted, out object result)
    {
        result = null!;
        var target = Nullable.GetUnderlyingType(wanted) ?? wanted;
        var numeric = target.IsEnum ? Enum.GetUnderlyingType(target) : target;
        if (!IsNumber(numeric)) return false;
        var source = value.GetType();
        if (source.IsEnum) value = Convert.ChangeType(value, Enum.GetUnderlyingType(source), System.Globalization.CultureInfo.InvariantCulture);
        else if (!IsNumber(source)) return false;
        try
        {
            if (value is float or double && !double.IsFinite(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture))) return false;
            var exact = Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture);
            // Whole numbers only into whole types: 1.5 is no id.
            if (IsWhole(numeric) && exact != decimal.Truncate(exact)) return false;
            var n = Convert.ChangeType(exact, numeric, System.Globalization.CultureInfo.InvariantCulture);
            result = target.IsEnum ? Enum.ToObject(target, n) : n;
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    static bool IsWhole(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    static bool IsNumber(Type t) => IsWhole(t) || t == typeof(float) || t == typeof(double) || t == typeof(decimal);
}
