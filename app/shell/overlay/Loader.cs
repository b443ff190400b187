namespace Lumvex.App.Shell.Overlay;

/// <summary>
/// The busy veil over the whole screen. Calls are not counted: one <see cref="Off"/> hides it after any number
/// of <see cref="On"/> calls, but never sooner than <see cref="MinimalLifeTime"/> after the last <see cref="On"/>.
/// </summary>
public sealed partial class Loader : Component
{
    public const string TemplatePath = "Loader";


    /// <summary>The spinner inside the veil.</summary>
    [Wired] public GameObject image = null!;
    public float MinimalLifeTime = 1f;
    public float time;
    public bool setOff;

    public static Loader Instance => OneOf.Get<Loader>(TemplatePath);

    /// <summary>True while the veil is shown.</summary>
    public static bool IsOn => OneOf.Peek<Loader>() is { } l && l.GameObject.ActiveSelf;

    protected override void Awake() => OneOf.Hold(this);

    public static void On(bool showLoader = true)
    {
        var veil = Instance;
        veil.time = 0;
        veil.setOff = false;
        veil.GameObject.SetActive(true);
        veil.GameObject.SetAsLastSibling();
        veil.image.SetActive(showLoader);
    }

    public static void Off() => Instance.setOff = true;

    protected override void Update()
    {
        time += Time.DeltaTime;
        SpinStep();
        if (setOff && time >= MinimalLifeTime) GameObject.SetActive(false);
    }

    partial void SpinStep();
}
