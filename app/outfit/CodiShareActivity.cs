/*
 * Shows one outfit for sharing: two web pictures and a link in text form. The outfit travels in
 * CodiShareArgs; OnSetBundle takes it out and fills the references that BuildTemplate put in
 * place.
 */
using Lumvex.App.Shell.Web;

namespace Lumvex.App.Outfit;

/// <summary>An outfit's share screen: its pictures, its link, copy and share.</summary>
public sealed class CodiShareActivity : ShareActivity
{
    public static readonly ScreenKey<CodiShareArgs> Key = new("CodiShare View");
    public const float FadeTime = 0.3f;

    [Wired] public WebImage back = null!;
    [Wired] public WebImage front = null!;
    [NonCloned] public CodiData? codiData;

    protected override void Awake() => type = "Codi";

    public override void OnSetBundle()
    {
        codiData = OutfitOfBundle(Key.Args(this).Codi, Key.Name, back);
        if (codiData == null) return;
        // A missing avatar path becomes an empty string, so path is not set to null here.
        front.path = codiData.avatarImagePath ?? "";
        var f = front;
        _ = f.Reload(() => f.preserveAspect = true);
        if (url != null) url.Text = LinkOf(Engine, codiData.contentId);
    }

    /// <summary>
    /// Fills the outfit id into the configured link pattern, in a form independent of the device's
    /// language. CodiDownloadActivity takes its link from here too.
    /// </summary>
    public static string LinkOf(Lumvex.Engine.Engine engine, int codiId) => string.Format(CultureInfo.InvariantCulture, Link.Of(engine).codi, codiId);

    /// <summary>
    /// The fade starts from the base call's continuation, and callback goes to the fade.
    /// </summary>
    public override void SetShow(Action? callback) => base.SetShow(() => Fader.FadeIn(Engine, FadeTime, callback));

    internal static GameObject BuildTemplate()
    {
        var s = ShareLook.Build(Key.Name, "CodiShareView.001", "CodiShareView.002", 560, false);
        var (back, front) = ShareLook.OutfitPicture(s.stage);
        // OutfitPicture gives a plain image for the front; this adds loading by path.
        var frontWeb = front.GameObject.AddComponent<WebImage>();
        var screen = s.root.AddComponent<CodiShareActivity>(a =>
        {
            a.name = Look.T(a, "CodiShareView.000");
            a.url = s.url;
            a.back = back;
            a.front = frontWeb;
        });
        s.Wire(screen);
        return s.root;
    }
}

/// <summary>"codi": the outfit to share.</summary>
public sealed class CodiShareArgs : ScreenArgs
{
    public CodiData? Codi { get => Get<CodiData>("codi"); set => Set("codi", value); }
}
