using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Kit.Widgets;

/// <summary>
/// Frame-by-frame animation: one sprite per 1/<see cref="fps"/> s, at most one a frame update (the rest of the
/// time is kept). Fewer than two sprites never read outside the list: with none nothing shows and it stays ended;
/// with one it shows and a play without loop ends at once.
/// </summary>
public abstract class FrameAnimator : Component
{
    public enum Status { Play = 0, Rewind = 1, Pause = 2, End = 3 }

    public List<Sprite> sprites = new();
    public int fps = 30;
    public Status status = Status.End;
    public Status oldStatus = Status.End;
    public int current;
    public float time;

    /// <summary>Only the image animator loops.</summary>
    protected virtual bool Looping => false;

    protected abstract void ShowSprite(Sprite sprite);

    public void Play()
    {
        current = 0;
        time = 0;
        if (!Show(0)) { status = Status.End; return; }
        status = sprites.Count < 2 && !Looping ? Status.End : Status.Play;
    }

    public void Rewind()
    {
        time = 0;
        current = Math.Max(0, sprites.Count - 1);
        if (!Show(current)) { status = Status.End; return; }
        status = sprites.Count < 2 && !Looping ? Status.End : Status.Rewind;
    }

    public void Pause()
    {
        oldStatus = status;
        status = Status.Pause;
    }

    public void Resume()
    {
        if (status == Status.Pause) status = oldStatus;
    }

    public void Stop() => status = Status.End;

    protected override void Update()
    {
        if (status != Status.Play && status != Status.Rewind) return;
        time += Engine.Time.DeltaTime;
        var period = 1f / fps;
        if (time < period) return;
        time -= period;
        var n = sprites.Count;
        if (n == 0) { status = Status.End; return; }
        if (status == Status.Play)
        {
            current++;
            if (Looping && current >= n) current = 0;
            Show(current);
            if (!Looping && current >= n - 1) status = Status.End;
        }
        else
        {
            current--;
            if (Looping && current < 0) current = n - 1;
            Show(current);
            if (!Looping && current <= 0) status = Status.End;
        }
    }

    protected bool Show(int index)
    {
        if (index < 0 || index >= sprites.Count) return false;
        ShowSprite(sprites[index]);
        return true;
    }
}

/// <summary>Frame animation of a canvas image, resized to each sprite's native size; may loop and start by itself.</summary>
public sealed class ImageAnimator : FrameAnimator
{
    public Image? _image;
    public bool playOnStart;
    public bool loop;

    public Image? image => _image ??= GetComponent<Image>();

    protected override bool Looping => loop;

    protected override void Start()
    {
        time = 0;
        status = playOnStart && sprites.Count > 0 ? Status.Play : Status.End;
        if (sprites.Count > 0 && image != null) image.Sprite = sprites[0];
        if (status == Status.Play && sprites.Count < 2 && !loop) status = Status.End;
    }

    protected override void ShowSprite(Sprite sprite)
    {
        if (image == null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }
}

/// <summary>Frame animation of a scene sprite; never loops and never starts by itself.</summary>
public sealed class SpriteAnimator : FrameAnimator
{
    public SpriteRenderer? _renderer;

    public SpriteRenderer? renderer => _renderer ??= GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        time = 0;
        status = Status.End;
        if (sprites.Count > 0 && renderer != null) renderer.Sprite = sprites[0];
    }

    protected override void ShowSprite(Sprite sprite)
    {
        if (renderer != null) renderer.Sprite = sprite;
    }
}
