using Lumvex.Engine.Media;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Service;

/// <summary>Reads a cached picture into a sprite: file read, decode and scaling on a worker thread.</summary>
public sealed class ImageReader
{
    public ImageReader(string path, float scale = 1)
    {
        this.path = WebImageCache.Normalize(path);
        this.scale = scale;
    }

    public readonly string path;
    public readonly float scale;

    /// <summary>Told on the worker thread, with the path, as each decode (and scaling) ends; for measurements.</summary>
    public static Action<string>? DecodeEnded;

    /// <summary>
    /// The picture as a sprite of its whole texture, pivot at the centre, 100 pixels a unit. A missing file
    /// ends with an error; an undecodable one is deleted with its side file first, so the next load fetches
    /// it anew. Cancelling ends the wait at once. Resumes on the caller's thread.
    /// </summary>
    public async Task<Sprite> ReadAsync(CancellationToken cancel = default)
    {
        var file = WebImageCache.FileOf(path);
        var factor = scale;
        // A few decodes at a time: two hundred at once would hold all their buffers together.
        var slots = Slots.Of(SynchronizationContext.Current);
        while (slots.decoding >= MaxDecoding)
        {
            await Task.Yield();
            cancel.ThrowIfCancellationRequested();
        }
        slots.decoding++;
        try
        {
            return await Decode(file, factor, cancel);
        }
        finally
        {
            slots.decoding--;
        }
    }

    /// <summary>
    /// The decodes running for one frame loop. Kept per synchronisation context, not per thread: a read whose
    /// loop stopped before it resumed never gives its slot back, and that must not starve the next loop.
    /// </summary>
    sealed class Slots
    {
        public int decoding;
        static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Slots> byContext = new();
        [ThreadStatic] static Slots? withoutContext;

        public static Slots Of(SynchronizationContext? context) =>
            context == null ? withoutContext ??= new Slots() : byContext.GetValue(context, _ => new Slots());
    }

    static readonly int MaxDecoding = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    async Task<Sprite> Decode(string file, float factor, CancellationToken cancel)
    {
        var work = Task.Run(() =>
        {
            var bytes = File.ReadAllBytes(file);
            Texture texture;
            try
            {
                texture = Texture.FromImage(bytes, path);
            }
            catch (ImageDecodeException)
            {
                WebImageCache.Forget(path);
                throw;
            }
            var result = factor == 1f ? texture : texture.ScaleTexture(factor);
            DecodeEnded?.Invoke(path);
            return result;
        }, CancellationToken.None);
        var tex = await work.WaitAsync(cancel);
        Resources.Track(tex);
        return new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f, path);
    }
}

/// <summary>
/// A picture of the image server on a canvas image: transparent while it loads, then the cached picture
/// (revalidated with the server unless <see cref="ignoreEtag"/>), or the default picture when it fails.
/// </summary>
public class WebImage : Component
{
    /// <summary>Done between loads; not done while one runs.</summary>
    public sealed class Worker : WorkerGroup.Worker
    {
    }

    public float scale = 1;
    public CancellationTokenSource? cts;
    public Sprite? _default;
    public bool ignoreEtag;
    public readonly Worker worker = new();

    RectTransform? _rt;
    Image? _image;
    string _path = "";
    // Each Reload takes the next number; only the load holding the latest one may touch the view.
    int load;

    public RectTransform rt => _rt ??= Rect;
    public Image? image => _image ??= GameObject.GetComponent<Image>();

    /// <summary>The relative picture path; one leading "/" is dropped.</summary>
    public string path
    {
        get => _path;
        set => _path = WebImageCache.Normalize(value);
    }

    public bool isCached => WebImageCache.Exists(path);

    public bool preserveAspect
    {
        get => image?.PreserveAspect ?? false;
        set { if (image != null) image.PreserveAspect = value; }
    }

    /// <summary>
    /// Shows the picture at <see cref="path"/>; <paramref name="callback"/> comes once the picture (or the
    /// default after a failed download) is in place. A newer Reload supersedes this one: an older load that
    /// ends later leaves the view alone and calls nothing.
    /// </summary>
    public async Task Reload(Action? callback = null)
    {
        var img = image;
        if (img == null) return;
        var mine = ++load;
        cts?.Cancel();
        if (string.IsNullOrEmpty(path))
        {
            cts = null;
            img.Sprite = _default;
            worker.isDone = true;
            return;
        }
        var source = new CancellationTokenSource();
        cts = source;
        worker.isDone = false;
        SetDefault();
        try
        {
            if (ignoreEtag && isCached)
            {
                var sprite = await new ImageReader(path, scale).ReadAsync(source.Token);
                if (!IsLatest(mine)) return;
                img.Sprite = sprite;
                SetFadeIn();
            }
            else
            {
                var ok = await new WebImageDownloader(path).Download(source.Token);
                if (!IsLatest(mine)) return;
                if (ok)
                {
                    var sprite = await new ImageReader(path, scale).ReadAsync(source.Token);
                    if (!IsLatest(mine)) return;
                    img.Sprite = sprite ?? _default;
                }
                else img.Sprite = _default;
            }
            callback?.Invoke();
        }
        catch (Exception e)
        {
            if (!IsLatest(mine)) return;
            if (e is not OperationCanceledException) Log.Warning($"picture {path}: {e.Message}");
            img.Sprite = _default;
        }
        finally
        {
            if (IsLatest(mine))
            {
                cts = null;
                worker.isDone = true;
                img.Color = Color.White;
            }
            source.Dispose();
        }
    }

    bool IsLatest(int mine) => IsAlive && mine == load;

    /// <summary>Cancels the load in progress; its download still fills the cache, the view ends on its default.</summary>
    public void Stop() => cts?.Cancel();

    /// <summary>Transparent white.</summary>
    public void SetDefault()
    {
        if (image != null) image.Color = new Color(1, 1, 1, 0);
    }

    public void SetFadeIn()
    {
        var img = image;
        if (img == null) return;
        Tween.To(img, "alpha", () => img.Alpha, a => img.Alpha = a, 1f, 0.1f);
    }

    public void SetNativeSize() => image?.SetNativeSize();

    public void SetPreserveAspect() => preserveAspect = true;

    /// <summary>The sprite's pixel size scaled to the given width, up or down.</summary>
    public void ResizeWidth(float width)
    {
        if (image?.Sprite is not { } s || s.Rect.Width <= 0) return;
        rt.SizeDelta = s.Rect.Size * (width / s.Rect.Width);
    }

    /// <summary>The sprite's pixel size scaled down to the given height; a sprite no higher stays as it is.</summary>
    public void ResizeHeight(float height)
    {
        if (image?.Sprite is not { } s || s.Rect.Height <= height) return;
        rt.SizeDelta = s.Rect.Size * (height / s.Rect.Height);
    }
}

/// <summary>
/// A picture of the image server on a sprite renderer in scene space. A failed load keeps what the renderer
/// shows, so an older cached copy stays in view when the server cannot be reached.
/// </summary>
public class WebSprite : Component
{
    public sealed class Worker : WorkerGroup.Worker
    {
    }

    public Sprite? _default;
    public readonly Worker worker = new();

    SpriteRenderer? _renderer;
    string _path = "";
    int load;

    public SpriteRenderer? renderer => _renderer ??= GameObject.GetComponent<SpriteRenderer>();

    public string path
    {
        get => _path;
        set => _path = WebImageCache.Normalize(value);
    }

    public Task SetDirty(Action? callback = null) => Reload(callback);

    public async Task Reload(Action? callback = null)
    {
        var r = renderer;
        var mine = ++load;
        if (r == null || string.IsNullOrEmpty(path))
        {
            worker.isDone = true;
            callback?.Invoke();
            return;
        }
        worker.isDone = false;
        SetDefault();
        try
        {
            await new WebImageDownloader(path).Download();
            if (!IsLatest(mine)) return;
            r.Color = Color.White;
            var sprite = await new ImageReader(path, 1).ReadAsync();
            if (!IsLatest(mine)) return;
            r.Sprite = sprite;
            callback?.Invoke();
        }
        catch (Exception e)
        {
            if (IsLatest(mine)) Log.Warning($"picture {path}: {e.Message}");
        }
        finally
        {
            if (IsLatest(mine)) worker.isDone = true;
        }
    }

    bool IsLatest(int mine) => IsAlive && mine == load;

    /// <summary>Transparent white with the default picture.</summary>
    public void SetDefault()
    {
        var r = renderer;
        if (r == null) return;
        r.Color = new Color(1, 1, 1, 0);
        r.Sprite = _default;
    }
}
