/*
 * Fills the share screen from its bundle: OnSetBundle draws the studio and writes its link, and
 * SetShow starts a fade from the base class's callback and hands the caller's callback on to it.
 */
using Lumvex.App.Shell.Web;

namespace Lumvex.App.Worlds.Studios;

/// <summary>A studio's share screen: the studio drawn, its whole link, copy and share.</summary>
public sealed class StudioShareActivity : ShareActivity
{
    public static readonly ScreenKey<StudioShareArgs> Key = new("StudioShare View");
    public const float FadeTime = 0.3f;

    [Wired] public Studio studio = null!;
    [NonCloned] public StudioData? studioData;

    protected override void Awake() => type = "Studio";

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        studioData = Key.Args(this).Studio;
        // Without a studio the error is logged and the method ends early, so the drawing gets no
        // data and url keeps the text it had.
        if (studioData == null)
        {
            Log.Error($"{Key.Name}: no studio in the bundle");
            return;
        }
        studio.SetData(studioData);
        if (url != null) url.Text = string.Format(CultureInfo.InvariantCulture, Link.Of(Engine).studio, studioData.studioId);
    }

    public override void SetShow(Action? callback) => base.SetShow(() => Fader.FadeIn(Engine, FadeTime, callback));
}

/// <summary>"studio": the studio to share.</summary>
public sealed class StudioShareArgs : ScreenArgs
{
    public StudioData? Studio { get => Get<StudioData>("studio"); set => Set("studio", value); }
}
