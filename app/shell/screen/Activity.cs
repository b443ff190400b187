using System.Numerics;
using Lumvex.App.Shell.Bridge;
using Lumvex.Engine;

namespace Lumvex.App.Shell.Screens;

/// <summary>
/// Base of every full-screen view on the screen stack. Templates anchor a screen so that anchored x = 0 puts it
/// just past the right edge of the canvas and x = minus the canvas width puts it on the canvas.
/// </summary>
public partial class Activity : Component
{
    public const float SlideTime = 0.3f;

    /// <summary>The title shown in the title bar.</summary>
    public string name = "";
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
    protected override void Start() => ShellHooks.SetView(GetType().Name, name);

    public virtual void OnSetBundle() { }

    /// <summary>Slides in from the right over 0.3 s (cubic ease-in), then calls back.</summary>
    public virtual void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSize();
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

    public virtual void OnForeground() => GameObject.SetActive(true);

    /// <summary>Another screen (or none) becomes active; the base hides this one.</summary>
    public virtual void OnBackground(Activity? next) => GameObject.SetActive(false);

    public virtual void Refresh() { }

    /// <summary>Asked before the title bar's back button closes the screen; call back to let it close.</summary>
    public virtual void CheckExit(Action callback) => callback();

    /// <summary>
    /// The value stored under <paramref name="key"/>, read with the type it was stored as; without a bundle, the
    /// key or a value of that type: false, 0, the enumeration's 0, (0, 0) or none.
    /// </summary>
    public T? GetBundleData<T>(string key) =>
        bundle != null && bundle.TryGetValue(key, out var v) && v is T t ? t : default;

    public bool GetBundleBool(string key) => GetBundleData<bool>(key);
    public int GetBundleInt(string key) => GetBundleData<int>(key);
    public Vector2 GetBundleVector2(string key) => GetBundleData<Vector2>(key);
    public TEnum GetBundleEnum<TEnum>(string key) where TEnum : struct, Enum => GetBundleData<TEnum>(key);
    public T? GetBundleObject<T>(string key) where T : class => GetBundleData<T>(key);
}
