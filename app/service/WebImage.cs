using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Service;

/// <summary>Reads a cached picture into a sprite: file read, decode and scaling on a worker thread.</summary>
public sealed class ImageReader
{
    /// <param name="engine">The engine of the app whose cache holds the picture; the read resumes on its frame thread.</param>
    public ImageReader(Lumvex.Engine.Engine engine, string path, float scale = 1, Vector2 cover = default)
    {
        this.engine = engine;
        this.path = WebImageCache.Normalize(path);
        this.scale = scale;
        this.cover = cover;
    }

    readonly Lumvex.Engine.Engine engine;
    public readonly string path;
    public readonly float scale;
    /// <summary>When set, a bigger picture is scaled down (after <see cref="scale"/>) to just cover this size.</summary>
    public readonly Vector2 cover;

    /// <summary>
    /// The picture as a sprite of its whole texture, pivot at the centre, 100 pixels a unit. A missing file
    /// ends with an error; an undecodable one is deleted with its side file first, so the next load fetches
    /// it anew. Cancelling ends the wait at once. Resumes on the frame thread.
    /// </summary>
    public async Task<Sprite> ReadAsync(CancellationToken cancel = default)
    {
        var file = WebImageCache.Of(engine).FileOf(path);
        var factor = scale;
        // A few decodes at a time: two hundred at once would hold all their buffers together.
        await engine.SyncContext.Resume();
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

        // Without a frame loop there is no frame to keep smooth: such a read waits for no other.
        public static Slots Of(SynchronizationContext? context) =>
            context == null ? new Slots() : byContext.GetValue(context, _ => new Slots());
    }

    static readonly int MaxDecoding = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    async Task<Sprite> Decode(string file, float factor, CancellationToken cancel)
    {
        // Taken here: the worker below has no app of its own to ask.
        var decodeEnded = WebImage.CountsOf(engine).decodeEnded;
        var work = Task.Run(() =>
        {
            var bytes = File.ReadAllBytes(file);
            Texture texture;
            try
            {
                var (maxWidth, maxHeight) = PictureBounds.For(path);
                texture = Texture.FromImage(bytes, path, maxWidth, maxHeight);
            }
            catch (ImageDecodeException)
            {
                WebImageCache.ForgetFile(file);
                throw;
            }
            if (cover.X > 0 && cover.Y > 0)
                factor *= Math.Min(1f, MathF.Max(cover.X / (texture.Width * factor), cover.Y / (texture.Height * factor)));
            var result = factor == 1f ? texture : texture.ScaleTexture(factor);
            decodeEnded?.Invoke(path);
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
    // Each copy waits on its own loads.
    [NonCloned] public readonly Worker worker = new();

    RectTransform? _rt;
    Image? _image;
    string _path = "";
    // Each Reload takes the next number; only the load holding the latest one may touch the view.
    int load;

    public RectTransform rt => _rt ??= Rect;
    public Image? image => _image ??= GameObject.GetComponent<Image>();

    /// <summary>The picture counts of <paramref name="engine"/>'s views; for measurements.</summary>
    public static PictureCounts CountsOf(Lumvex.Engine.Engine engine) => engine.GetSystem<Shell.AppState>().Part<PictureCounts>();

    void CountShown()
    {
        var counts = CountsOf(Engine);
        counts.shown++;
        if (counts.countDistinct) counts.shownPaths.Add(path);
    }

    /// <summary>Loads running now in <paramref name="engine"/>'s views: a load left by an engine that stopped does not count.</summary>
    public static int LoadingIn(Lumvex.Engine.Engine engine) => WebImageManager.Find(engine)?.loading ?? 0;

    /// <summary>The relative picture path; one leading "/" is dropped.</summary>
    public string path
    {
        get => _path;
        set => _path = WebImageCache.Normalize(value);
    }

    public bool isCached => WebImageCache.Of(Engine).Exists(path);

    public bool preserveAspect
    {
        get => image?.PreserveAspect ?? false;
        set { if (image != null) image.PreserveAspect = value; }
    }

    /// <summary>
    /// Shows the picture at <see cref="path"/>; <paramref name="callback"/> comes once the picture (or the
    /// default after a failed download) is in place. A picture already in memory shows at once, and when it was
    /// fetched in this run (or <see cref="ignoreEtag"/> allows the cached copy) nothing is asked again and the
    /// callback comes before this returns. A newer Reload supersedes this one: an older load that ends later
    /// leaves the view alone and calls nothing.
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
            Show(img, _default);
            worker.isDone = true;
            return;
        }
        var manager = WebImageManager.Of(Engine);
        var pictures = manager.Pictures;
        var asked = !(ignoreEtag && isCached) && !WebImageDownloader.IsFresh(manager, path);
        var now = pictures.TryTake(path, scale, keepPixels, cover);
        if (now != null)
        {
            Show(img, now);
            img.Color = Color.White;
            CountShown();
            if (!asked)
            {
                cts = null;
                worker.isDone = true;
                callback?.Invoke();
                return;
            }
        }
        var source = new CancellationTokenSource();
        cts = source;
        worker.isDone = false;
        if (now == null) SetDefault();
        manager.loading++;
        CountsOf(Engine).started++;
        try
        {
            await Engine.SyncContext.Resume();
            var fromDisk = !asked;
            if (asked)
            {
                var download = new WebImageDownloader(Engine, path);
                var ok = await download.Download(source.Token);
                if (!IsLatest(mine)) return;
                if (!ok)
                {
                    // The copy in view stays when the server cannot be reached.
                    if (now == null) Show(img, _default);
                    callback?.Invoke();
                    return;
                }
                if (now != null && !download.wrote)
                {
                    callback?.Invoke();
                    return;
                }
            }
            var sprite = await pictures.TakeAsync(path, scale, keepPixels, source.Token, cover);
            if (!IsLatest(mine))
            {
                pictures.Give(sprite);
                return;
            }
            Show(img, sprite);
            if (now == null) CountShown();
            if (fromDisk) SetFadeIn();
            callback?.Invoke();
        }
        catch (Exception e)
        {
            if (!IsLatest(mine)) return;
            if (e is not OperationCanceledException) Log.Warning($"picture {path}: {e.Message}");
            Show(img, _default);
        }
        finally
        {
            manager.loading--;
            if (IsLatest(mine))
            {
                cts = null;
                worker.isDone = true;
                img.Color = Color.White;
            }
            source.Dispose();
        }
    }

    /// <summary>A view that reads its picture's pixels (not only shows it) keeps them after the upload.</summary>
    public bool keepPixels;

    /// <summary>When set (canvas units), a bigger picture is kept scaled down to just cover this size.</summary>
    public Vector2 cover;

    // The picture this view took from the shared ones; given back when another replaces it or the view goes.
    Sprite? taken;

    // The new picture was taken before the old is given back, so one shown by both never drops to no views.
    void Show(Image img, Sprite? sprite)
    {
        WebImageManager.Find(Engine)?.Pictures.Give(taken);
        taken = sprite;
        img.Sprite = sprite;
    }

    protected override void OnDestroy()
    {
        var old = taken;
        taken = null;
        WebImageManager.Find(Engine)?.Pictures.Give(old);
    }

    bool IsLatest(int mine) => IsAlive && mine == load;

    /// <summary>Cancels the load in progress; its download still fills the cache, the view ends on its default.</summary>
    public void Stop() => cts?.Cancel();

    /// <summary>
    /// Stops the load in progress and gives the picture back (a list's cell going to its pool): kept among the idle
    /// ones, it goes when they outgrow their budget. The view shows nothing until the next <see cref="Reload"/>.
    /// </summary>
    public void Unload()
    {
        ++load;
        cts?.Cancel();
        cts = null;
        worker.isDone = true;
        if (image is { } img) Show(img, null);
        SetDefault();
    }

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

    /// <summary>The sprite's pixel size scaled down to lie whole inside <paramref name="box"/>; a sprite that fits stays as it is.</summary>
    public void FitInside(Vector2 box)
    {
        if (image?.Sprite is not { } s || s.Rect.Width <= 0 || s.Rect.Height <= 0) return;
        if (box.X <= 0 || box.Y <= 0)
        {
            rt.SizeDelta = s.Rect.Size;
            return;
        }
        rt.SizeDelta = s.Rect.Size * MathF.Min(1, MathF.Min(box.X / s.Rect.Width, box.Y / s.Rect.Height));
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
    // Each copy waits on its own loads.
    [NonCloned] public readonly Worker worker = new();

    SpriteRenderer? _renderer;
    string _path = "";
    int load;

    public SpriteRenderer? renderer => _renderer ??= GameObject.GetComponent<SpriteRenderer>();

    // The picture taken from the shared ones, given back when another replaces it or the view goes.
    Sprite? taken;

    protected override void OnDestroy()
    {
        var old = taken;
        taken = null;
        WebImageManager.Find(Engine)?.Pictures.Give(old);
    }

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
            await Engine.SyncContext.Resume();
            await new WebImageDownloader(Engine, path).Download();
            if (!IsLatest(mine)) return;
            r.Color = Color.White;
            var pictures = WebImageManager.Of(Engine).Pictures;
            var sprite = await pictures.TakeAsync(path, 1, false);
            if (!IsLatest(mine))
            {
                pictures.Give(sprite);
                return;
            }
            WebImageManager.Find(Engine)?.Pictures.Give(taken);
            taken = sprite;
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
        WebImageManager.Find(Engine)?.Pictures.Give(taken);
        taken = null;
        r.Sprite = _default;
    }
}

/// <summary>What one run's picture views counted, for measurements and the frame log; kept in the app's state.</summary>
public sealed class PictureCounts
{
    /// <summary>Loads started so far in the app's views.</summary>
    public int started;
    /// <summary>Pictures put in view so far in the app's views.</summary>
    public int shown;
    /// <summary>Whether <see cref="shownPaths"/> is kept (only while frames are logged: it holds every path shown).</summary>
    public bool countDistinct;
    public readonly HashSet<string> shownPaths = new(StringComparer.Ordinal);
    /// <summary>Told on the worker thread, with the path, as each decode (and scaling) ends; taken on the frame thread as a read starts.</summary>
    public Action<string>? decodeEnded;

    /// <summary>Different pictures put in view so far, while <see cref="countDistinct"/> is on.</summary>
    public int Distinct => shownPaths.Count;
}
