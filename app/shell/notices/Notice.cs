using Lumvex.Engine.Tweens;

namespace Lumvex.App.Shell.Notices;

/// <summary>A banner that unfolds to 480 wide and fades in when enabled, showing its text cut to fit.</summary>
public sealed class Notice : Component
{
    public const float OpenWidth = 480;

    public RectTransform? main;
    public CanvasGroup? canvasGroup;
    public Label? message;
    public string text = "";

    // What the label was last fitted to: refitting each frame would measure the text again for nothing.
    [NonCloned] string? fittedText;
    [NonCloned] Vector2 fittedSize;

    protected override void OnEnable() => SetShow();

    public void SetShow() => Move(1, OpenWidth);

    public void SetHide() => Move(0, 0);

    public void OnClickClose() => SetHide();

    void Move(float alpha, float width)
    {
        canvasGroup?.TweenAlpha(alpha, 0.5f).SetDelay(0.5f);
        if (main != null)
        {
            var r = main;
            Tween.To(r, "notice.width", () => r.SizeDelta.X, x => r.SizeDelta = new Vector2(x, r.SizeDelta.Y), width, 1f).SetEase(Ease.InCubic);
        }
    }

    protected override void Update() => FitMessage();

    /// <summary>The frame's fitting: the label is measured again only when the text or its box changed.</summary>
    public void FitMessage()
    {
        if (message == null) return;
        var size = message.Rect.Size;
        if (fittedText == text && fittedSize == size) return;
        fittedText = text;
        fittedSize = size;
        message.SetTextWithEllipsis(text ?? "", "...", 3);
    }
}
