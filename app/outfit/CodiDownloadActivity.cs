namespace Lumvex.App.Outfit;

/// <summary>
/// Shown after an outfit was posted: the last snapshot over the outfit's background, its link with copy and
/// share, and the photo screen for a profile picture or a phone wallpaper.
/// </summary>
public sealed class CodiDownloadActivity : ShareActivity
{
    public static readonly ScreenKey<CodiShareArgs> Key = new("CodiDownload View");
    public const float FadeTime = 0.3f;
    public static readonly Vector2 ProfileSize = new(600, 600);
    public static readonly Vector2 PhoneSize = new(600, 1067);

    [Wired] public WebImage back = null!;
    [Wired] public Image front = null!;
    [NonCloned] public CodiData? codiData;

    protected override void Awake() => type = "Codi";

    public override void OnSetBundle()
    {
        codiData = OutfitOfBundle(Key.Args(this).Codi, Key.Name, back);
        if (codiData == null) return;
        // The picture just taken, not the service's copy, which may not have arrived yet.
        CachedPicture.Show(front, SnapshotDoor.Of(Engine).PathOf(User.WholeBodyFile));
        if (url != null) url.Text = CodiShareActivity.LinkOf(Engine, codiData.contentId);
    }

    public override void SetShow(Action? callback) => base.SetShow(() => Fader.FadeIn(Engine, FadeTime, callback));

    public void OnClickProfile() => PhotoActivity.Key.Push(new() { Size = ProfileSize });

    public void OnClickPhone() => PhotoActivity.Key.Push(new() { Size = PhoneSize });

    internal static GameObject BuildTemplate()
    {
        var s = ShareLook.Build(Key.Name, "CodiDownloadView.004", "CodiDownloadView.001", 500, true);
        var (back, front) = ShareLook.OutfitPicture(s.stage);
        var screen = s.root.AddComponent<CodiDownloadActivity>(a =>
        {
            a.name = Look.T(a, "CodiDownloadView.000");
            a.url = s.url;
            a.back = back;
            a.front = front;
        });
        s.Wire(screen);
        s.profile!.Clicked += screen.OnClickProfile;
        s.phone!.Clicked += screen.OnClickPhone;
        return s.root;
    }
}
