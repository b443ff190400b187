namespace Lumvex.App.Shell.Overlay;

/// <summary>
/// The busy veil over the whole screen. Calls are not counted: one <see cref="Off"/> hides it after any number
/// of <see cref="On"/> calls, but never sooner than <see cref="MinimalLifeTime"/> after the last <see cref="On"/>.
/// A veil whose screen (or dialog) closes or goes to the background before its <see cref="Off"/> goes off with it:
/// the request it waited for ran on that screen, whose tasks end with it, so its answer will never come.
/// </summary>
public sealed partial class Loader : Component
{
    public const string TemplatePath = "Loader";


    /// <summary>The spinner inside the veil.</summary>
    [Wired] public GameObject image = null!;
    public float MinimalLifeTime = 1f;
    public float time;
    public bool setOff;
    /// <summary>The open dialog on top, else the screen being opened or the active one, at the last <see cref="On"/>.</summary>
    [NonCloned] Component? holder;

    /// <summary>The busy veil of an engine's app, made from its template when there is none.</summary>
    public static Loader Of(Lumvex.Engine.Engine engine) => OneOf.Get<Loader>(engine, TemplatePath);

    /// <summary>True while the veil of an engine's app is shown.</summary>
    public static bool IsOn(Lumvex.Engine.Engine engine) => OneOf.Peek<Loader>(engine) is { } l && l.GameObject.ActiveSelf;

    protected override void Awake() => OneOf.Hold(this);

    public static void On(bool showLoader = true)
    {
        var veil = OneOf.Get<Loader>(TemplatePath);
        veil.time = 0;
        veil.setOff = false;
        veil.GameObject.SetActive(true);
        veil.GameObject.SetAsLastSibling();
        veil.image.SetActive(showLoader);
        veil.holder = Dialogs.DialogManager.Top(veil.Engine) is { removed: false } dialog ? dialog : Screens.ActivityManager.Opening(veil.Engine);
    }

    public static void Off() => OneOf.Get<Loader>(TemplatePath).setOff = true;

    protected override void Update()
    {
        time += Time.DeltaTime;
        SpinStep();
        if (!setOff && holder != null && (!holder.IsAlive || !holder.GameObject.ActiveInHierarchy))
        {
            Log.Info("busy veil released: the screen it covered for has closed");
            setOff = true;
        }
        if (setOff && time >= MinimalLifeTime) GameObject.SetActive(false);
    }

    partial void SpinStep();
}
