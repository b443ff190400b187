namespace Lumvex.App.Shell.Overlay;

/// <summary>Scales a pop-up open (to 1) and closed (to 0) with cubic ease-in.</summary>
public sealed class Popper : Component
{
    public float duration = 0.3f;

    public void SetOpen(Action? callback = null) => Rect.ScaleTo(1f, duration, MotionEase.InCubic, callback);

    public void SetClose(Action? callback = null) => Rect.ScaleTo(0f, duration, MotionEase.InCubic, callback);
}

/// <summary>Slides a pop-up between its open and closed anchored positions in 0.3 s with cubic ease-in.</summary>
public sealed class Slider : Component
{
    public const float Duration = 0.3f;

    public System.Numerics.Vector2 openValue;
    public System.Numerics.Vector2 closeValue;

    public void SetOpen(Action? callback = null) => Rect.MoveAnchored(openValue, Duration, MotionEase.InCubic, callback);

    public void SetClose(Action? callback = null) => Rect.MoveAnchored(closeValue, Duration, MotionEase.InCubic, callback);
}

/// <summary>Slides its element open on its first frame.</summary>
public sealed class AutoSlider : Component
{
    protected override void Start() => GetComponent<Slider>()?.SetOpen();
}
