namespace Lumvex.App.Shell.Overlay;

/// <summary>One short message on the screen; it takes itself away after <see cref="life"/> seconds.</summary>
public sealed partial class Toast : Component
{
    public float life = 3f;
    public float time;

    string message = "";

    /// <summary>The message shown.</summary>
    public string text
    {
        get => message;
        set
        {
            message = value ?? "";
            ShowText(message);
        }
    }

    partial void ShowText(string value);

    /// <summary>The most of a frame's time a toast counts: one long stalled frame must not take it away unseen.</summary>
    public const float MostPerFrame = 0.1f;

    protected override void Update()
    {
        time += MathF.Min(Time.DeltaTime, MostPerFrame);
        if (time >= life) ToastManager.Release(this);
    }
}
