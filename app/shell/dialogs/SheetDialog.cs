namespace Lumvex.App.Shell.Dialogs;

/// <summary>A message sheet at the bottom of the screen: slides up to show, away on a downward swipe.</summary>
public abstract class SheetDialog : Dialog
{
    [Wired] public Slider slider = null!;
    public string message = "";
    public Label? messageText;

    public override void Init()
    {
        // Measured once the sheet is on the dialogs' canvas, whose scale the text layout needs.
        if (messageText != null) slider.closeValue = DialogLook.FitSheet(GameObject, messageText, message);
        rectTransform.SetAnchoredPosition(slider.closeValue);
        rectTransform.SetLocalScale(Vector3.One);
    }

    public override void SetShow() => slider.SetOpen();

    /// <summary>Slides the sheet away, then runs <paramref name="then"/>.</summary>
    protected void SlideAway(Action then) => slider.SetClose(then);

    protected abstract void OnSwipeDown();

    protected override void OnEnable() => ShellHooks.Of(Engine).Swiped += OnSwipe;
    protected override void OnDisable() => ShellHooks.Of(Engine).Swiped -= OnSwipe;

    void OnSwipe(Vector2 delta)
    {
        if (delta.Y < 0) OnSwipeDown();
    }
}
