using System.Collections;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Shell;

/// <summary>
/// The controller of "01 Logo": plays the maker's logo (<see cref="vantel"/> fades in and out), covers the
/// screen with the backdrop <see cref="bg"/>, then loads "02 Account".
/// </summary>
public sealed class LogoScene : Scene
{
    public enum Step
    {
        Ready = 0,
        Logo = 1,
        LogoPlay = 2,
        LogoEnd = 3,
        Next = 4,
        End = 5,
    }

    public const float LogoFadeIn = 0.3f;
    public const float LogoHold = 1f;
    public const float LogoFadeOut = 0.3f;
    public const float LogoGap = 0.5f;
    public const float BackdropFade = 1f;

    public Step step = Step.Ready;
    /// <summary>The maker's logo; transparent in the template.</summary>
    [Wired] public CanvasGroup vantel = null!;
    /// <summary>The backdrop that covers the screen at the end.</summary>
    [Wired] public CanvasGroup bg = null!;

    /// <summary>Fades a group to an opacity with the tweening library's default ease and waits for the end.</summary>
    public static IEnumerator Fade(CanvasGroup group, float to, float duration)
    {
        var tween = Tween.To(group, nameof(CanvasGroup.Alpha), () => group.Alpha, v => group.Alpha = v, to, duration);
        while (tween.IsRunning) yield return null;
    }

    protected override void Start() => step = Step.Logo;

    protected override void Update()
    {
        switch (step)
        {
            case Step.Logo:
                StartTask(Play());
                step = Step.LogoPlay;
                break;
            case Step.LogoEnd:
                step = Step.Next;
                break;
            case Step.Next:
                // What the logo left unregistered, before the account scene may ask for it.
                var at = StartMarks.Now;
                Engine.Templates.RegisterWaiting();
                StartMarks.Since(at, "templates the logo left unregistered");
                StartMarks.NoteJit("as the account scene loads");
                Engine.Scenes.Load(SceneEnum.Account);
                step = Step.End;
                break;
        }
    }

    const float WarmMargin = 0.15f;
    const double WarmBudgetMs = 40;

    /// <summary>Seconds the whole sequence lasts.</summary>
    public const float SequenceLength = LogoFadeIn + LogoHold + LogoFadeOut + LogoGap + BackdropFade;

    // One clock for the five phases: each starts exactly where the last ended, not on the frame after.
    // It starts once the first frame is on screen: that frame's own time (the app's start, the first text
    // drawn) passed before anything showed, so it is no part of the logo's.
    IEnumerator Play()
    {
        const float fadeOutAt = LogoFadeIn + LogoHold, backdropAt = fadeOutAt + LogoFadeOut + LogoGap;
        var t = 0f;
        var shown = false;
        while (true)
        {
            vantel.Alpha = t < fadeOutAt ? Eased(t / LogoFadeIn) : 1f - Eased((t - fadeOutAt) / LogoFadeOut);
            if (t >= backdropAt) bg.Alpha = Eased((t - backdropAt) / BackdropFade);
            if (t >= SequenceLength - 1e-4f) break;
            // While the logo holds, in the gap and under the plain backdrop's fade, the renderer meets its drawing
            // states, each costly on first use, so no screen's first frame pays for them. Not in the logo's own
            // fades, and a margin before each phase that must start on time, as a state can take a tenth of a second.
            // Screens still to register go first, within the same budget a frame.
            if ((t >= LogoFadeIn && t < fadeOutAt - WarmMargin) || (t >= fadeOutAt + LogoFadeOut && t < SequenceLength - WarmMargin))
            {
                if (Engine.Templates.Waiting > 0) Engine.Templates.RegisterWaiting(WarmBudgetMs);
                else Graphics.WarmRenderer(WarmBudgetMs);
            }
            yield return null;
            if (shown) t += Time.UnscaledDeltaTime;
            shown = true;
        }
        StartMarks.Note("logo ended");
        step = Step.LogoEnd;
    }

    static float Eased(float progress) => Easing.Evaluate(Easing.Default, Math.Clamp(progress, 0f, 1f));
}
