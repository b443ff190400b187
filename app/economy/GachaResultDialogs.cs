using System.Collections;
using Lumvex.App.Shell.Sound;
using Lumvex.Engine.Tasks;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Economy;

/// <summary>
/// The family of full-screen gacha results: a timed capsule opening with its sounds while the music is silent,
/// then the won item set, the gacha's name, the next play's price and the complete tag. Only its own buttons
/// close it, and only once the animation has ended; the back key and the cover leave it open.
/// </summary>
public abstract class GachaResultDialog : Dialog
{
    public const float ScaleInTime = 0.3f;
    public const float MaxThumbnailHeight = 360;

    [NonCloned] public GachaData? gacha;
    [NonCloned] public ItemSetData? data;
    [NonCloned] public bool isComplete;
    [NonCloned] public Action? refresh;
    [NonCloned] public Action? next;
    [NonCloned] public bool playing;
    [NonCloned] public readonly List<SoundSource> soundSources = [];
    [NonCloned] bool closing;

    [Wired] public Popper popper = null!;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public Label itemsetName = null!, gachaName = null!, price = null!;
    [Wired] public DiscountImage discount = null!;
    [Wired] public GameObject completeTag = null!, open = null!, ball = null!, openBall = null!, lightningEffect = null!;
    [Wired] public UiParticles cloudEffect = null!;
    [Wired] public GameObject ballN = null!;
    // Only the rarer results have their flares, capsules and confetti.
    public GameObject? flareR, ballR, flareSR, ballSR;
    public UiParticles? confettiEffect;

    /// <summary>Seconds from the first step to the last.</summary>
    public abstract float Length { get; }

    protected static T Show<T>(string templatePath, GachaData gacha, ItemSetData data, bool isCompleted, Action? refresh, Action? next)
        where T : GachaResultDialog
    {
        var d = Make.From<T>(templatePath);
        d.gacha = gacha;
        d.data = data;
        d.isComplete = isCompleted;
        d.refresh = refresh;
        d.next = next;
        DialogManager.Add(d);
        return d;
    }

    public override void Init()
    {
        Look.Stretch(GameObject);
        rectTransform.SetLocalScale(Vector3.One);
        SoundManager.SetBGMVolume(Engine, 0);
        itemsetName.Text = data?.name ?? "";
        gachaName.Text = "From \"" + (gacha?.name ?? "") + "\"";
        price.Text = (gacha?.discountPrice ?? 0).ToString(CultureInfo.InvariantCulture);
        completeTag.SetActive(isComplete);
        discount.count = gacha?.playCount ?? 0;
        thumbnail.path = data?.thumbnail_2x ?? "";
        _ = thumbnail.Reload(FitThumbnail);
        StartTask(Animate());
    }

    void FitThumbnail()
    {
        if (!thumbnail.IsAlive) return;
        thumbnail.SetNativeSize();
        var size = thumbnail.Rect.SizeDelta;
        if (size.Y > MaxThumbnailHeight) thumbnail.Rect.SizeDelta = size * (MaxThumbnailHeight / size.Y);
    }

    public override void SetShow()
    {
        rectTransform.SetLocalScale(Vector3.Zero);
        rectTransform.SetAnchoredPosition(Vector2.Zero);
        popper.SetOpen();
    }

    /// <summary>The steps of this dialog, each ending with its wait.</summary>
    protected abstract IEnumerator Steps();

    IEnumerator Animate()
    {
        playing = true;
        StartSound("standby");
        yield return new WaitForSeconds(1);
        StartSound("spark");
        lightningEffect.SetActive(true);
        yield return new WaitForSeconds(3);
        yield return StartTask(Steps());
        open.SetActive(true);
        refresh?.Invoke();
        playing = false;
    }

    // ---- the pieces the steps are made of ----

    protected void StartSound(string sound)
    {
        if (SoundManager.NewSound(Engine, sound, false) is { } s) soundSources.Add(s);
    }

    protected void StopKept()
    {
        foreach (var s in soundSources) s.Stop();
        soundSources.Clear();
    }

    protected void OneShot(string sound) => SoundManager.PlayOneShot(Engine, sound);

    protected static void ScaleIn(GameObject? go)
    {
        if (go == null) return;
        go.SetActive(true);
        go.Rect.SetLocalScale(Vector3.Zero);
        var rect = go.Rect;
        Tween.To(rect, "scale", () => rect.LocalScale, s => rect.LocalScale = s, Vector3.One, ScaleInTime).SetEase(Ease.OutBack);
    }

    static void Restart(UiParticles? p)
    {
        if (p == null) return;
        p.GameObject.SetActive(true);
        p.Stop();
        p.Play();
    }

    protected void OpenNormal()
    {
        ball.SetActive(false);
        lightningEffect.SetActive(false);
        openBall.SetActive(true);
        cloudEffect.GameObject.SetActive(true);
        ScaleIn(thumbnail.GameObject);
    }

    protected void Rare()
    {
        cloudEffect.GameObject.SetActive(true);
        flareR?.SetActive(true);
        ballN.SetActive(false);
        ScaleIn(ballR);
    }

    protected void SuperRare()
    {
        Restart(cloudEffect);
        flareSR?.SetActive(true);
        ballR?.SetActive(false);
        ScaleIn(ballSR);
    }

    protected void OpenRare()
    {
        lightningEffect.SetActive(false);
        Restart(cloudEffect);
        ball.SetActive(false);
        openBall.SetActive(true);
        confettiEffect?.GameObject.SetActive(true);
        ScaleIn(thumbnail.GameObject);
    }

    // ---- buttons ----

    /// <summary>Close: the music comes back to the stored volume.</summary>
    public void OnClickClose()
    {
        if (playing) return;
        SetClose();
        SoundManager.SetBGMVolume(Engine, AppSettings.Of(Engine).GetFloat(SoundManager.BgmKey, SoundManager.DefaultBgmVolume));
    }

    /// <summary>One more: the play screen's next play first; the music stays silent for the next result.</summary>
    public void OnClick1More()
    {
        if (playing) return;
        next?.Invoke();
        SetClose();
    }

    /// <summary>
    /// The dialog's own close, apart from the base one the back key and the cover ask (which does nothing here).
    /// </summary>
    public new void SetClose()
    {
        if (playing || closing || removed) return;
        closing = true;
        StopKept();
        popper.SetClose(RemoveSelf);
    }

    protected override void OnDestroy() => StopKept();
}

/// <summary>A normal win: open after 4 s, done at 5 s.</summary>
public sealed class DialogNGet : GachaResultDialog
{
    public const string TemplatePath = "Dialog/DialogNGet";
    public override float Length => 5;

    public static DialogNGet Show(GachaData gacha, ItemSetData data, bool isCompleted, Action? refresh, Action? next) =>
        Show<DialogNGet>(TemplatePath, gacha, data, isCompleted, refresh, next);

    protected override IEnumerator Steps()
    {
        StopKept();
        OneShot("explosion");
        StartSound("normal");
        OpenNormal();
        yield return new WaitForSeconds(1);
    }
}

/// <summary>A rare win: the rare capsule at 4 s, open at 6 s, done at 7 s.</summary>
public sealed class DialogRGet : GachaResultDialog
{
    public const string TemplatePath = "Dialog/DialogRGet";
    public override float Length => 7;

    public static DialogRGet Show(GachaData gacha, ItemSetData data, bool isCompleted, Action? refresh, Action? next) =>
        Show<DialogRGet>(TemplatePath, gacha, data, isCompleted, refresh, next);

    protected override IEnumerator Steps()
    {
        OneShot("explosion");
        Rare();
        yield return new WaitForSeconds(2);
        StopKept();
        OneShot("explosion");
        StartSound("rare");
        OpenRare();
        yield return new WaitForSeconds(1);
    }
}

/// <summary>A super rare win: rare at 4 s, super rare at 6 s, open at 9 s, done at 10 s.</summary>
public sealed class DialogSRGet : GachaResultDialog
{
    public const string TemplatePath = "Dialog/DialogSRGet";
    public override float Length => 10;

    public static DialogSRGet Show(GachaData gacha, ItemSetData data, bool isCompleted, Action? refresh, Action? next) =>
        Show<DialogSRGet>(TemplatePath, gacha, data, isCompleted, refresh, next);

    protected override IEnumerator Steps()
    {
        OneShot("explosion");
        Rare();
        yield return new WaitForSeconds(2);
        OneShot("explosion");
        SuperRare();
        yield return new WaitForSeconds(3);
        StopKept();
        OneShot("explosion");
        StartSound("rare");
        OpenRare();
        yield return new WaitForSeconds(1);
    }
}
