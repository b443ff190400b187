namespace Lumvex.App.Shell.Overlay;

/// <summary>The full-screen cover faded in and out between the phases of a scene.</summary>
public sealed partial class Fader : Component
{
    public const string TemplatePath = "Fader";


    float alpha;

    /// <summary>The cover of an engine's app, made from its template when there is none.</summary>
    public static Fader Of(Lumvex.Engine.Engine engine) => OneOf.Get<Fader>(engine, TemplatePath);

    /// <summary>The cover's opacity, 0 (clear) to 1 (covered).</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            alpha = value;
            ShowAlpha(value);
        }
    }

    partial void ShowAlpha(float value);

    /// <summary>True while the cover of an engine's app is up or on its way.</summary>
    public static bool IsCovering(Lumvex.Engine.Engine engine) => OneOf.Peek<Fader>(engine) is { IsAlive: true } f && f.GameObject.ActiveSelf;

    protected override void Awake() => OneOf.Hold(this);

    /// <summary>Covers the screen over <paramref name="duration"/>, then calls back.</summary>
    public static void FadeOut(float duration, Action? callback = null)
    {
        var f = OneOf.Get<Fader>(TemplatePath);
        f.GameObject.SetActive(true);
        Motion.To(f, "alpha", () => f.Alpha, v => f.Alpha = v, 1f, duration, MotionEase.Default, callback);
    }

    /// <summary>Uncovers the screen over <paramref name="duration"/>, hides the fader, then calls back.</summary>
    public static void FadeIn(float duration, Action? callback = null)
    {
        var f = OneOf.Get<Fader>(TemplatePath);
        Motion.To(f, "alpha", () => f.Alpha, v => f.Alpha = v, 0f, duration, MotionEase.Default, () =>
        {
            // A fade out that took over keeps the fader up.
            if (f.IsAlive && !Motion.IsMoving(f, "alpha")) f.GameObject.SetActive(false);
            callback?.Invoke();
        });
    }
}
