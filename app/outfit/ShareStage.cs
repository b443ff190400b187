using System.Collections;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Outfit;

/// <summary>
/// An off-screen stage: a canvas drawing into a 1024 x 1024 target, active only while it renders and uploads a
/// share picture. The pixels are read at the start of the frame after the draw, encoded on a worker and uploaded; renders
/// asked for while one runs wait their turn. The stage goes inactive once no render or upload is left; a failed
/// upload leaves it active.
/// </summary>
public abstract class ShareStage : Component
{
    public const int Side = 1024;

    [Wired] public RectTransform screen = null!;
    [NonCloned] public RenderTarget? renderTexture;
    /// <summary>The last picture made, for tests and viewers.</summary>
    [NonCloned] public byte[]? lastPng;
    [NonCloned] readonly Queue<Func<IEnumerator>> waiting = new();
    [NonCloned] bool rendering;
    [NonCloned] int uploading;

    public bool IsBusy => GameObject.ActiveSelf;

    /// <summary>Takes the single instance's place; false when another stage of the class already holds it.</summary>
    protected abstract bool Claim();
    protected abstract void Release();

    protected override void Awake()
    {
        if (!Claim())
        {
            GameObject.Destroy(GameObject);
            return;
        }
        // Read-back goes through the scene system, which must have seen the renderer before the first read.
        SceneSystem.For(Engine);
        renderTexture ??= new RenderTarget(Side, Side, 0) { Name = GetType().Name };
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.Target = renderTexture;
        GameObject.DontDestroyOnLoad();
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Release();
        renderTexture?.Release();
    }

    /// <summary>Loads the stage's pictures (step 3), then reads, encodes and uploads them.</summary>
    protected void Render(Func<IEnumerator> load, Action<byte[]> upload)
    {
        GameObject.SetActive(true);
        waiting.Enqueue(() => Run(load, upload));
        if (!rendering) Next();
    }

    void Next()
    {
        if (waiting.Count == 0)
        {
            rendering = false;
            HideWhenIdle();
            return;
        }
        rendering = true;
        StartTask(waiting.Dequeue()());
    }

    IEnumerator Run(Func<IEnumerator> load, Action<byte[]> upload)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return load();
        yield return WaitForEndOfFrame.Instance;
        // Read at the start of the next frame, before anything draws: the swap has made the rasteriser finish the
        // stage, so the read copies pixels instead of waiting for them to be drawn.
        yield return null;
        var read = renderTexture == null ? null : Graphics.BeginRead(renderTexture);
        if (read == null) Log.Warning($"{GetType().Name}: the picture could not be read back");
        else
        {
            var job = Task.Run(() => read.ToTexture().EncodeToPng());
            while (!job.IsCompleted) yield return null;
            if (job.IsFaulted) Log.Error($"{GetType().Name}: the picture could not be encoded: {job.Exception?.GetBaseException().Message}");
            else
            {
                lastPng = job.Result;
                uploading++;
                upload(job.Result);
            }
        }
        // The sweep walks every live component: a frame of its own, not the upload's.
        yield return null;
        Resources.UnloadUnused();
        Next();
    }

    /// <summary>For the uploader's success.</summary>
    protected void Uploaded()
    {
        uploading--;
        HideWhenIdle();
    }

    void HideWhenIdle()
    {
        if (IsAlive && !rendering && uploading == 0 && waiting.Count == 0) GameObject.SetActive(false);
    }

    /// <summary>The stage's root: a canvas of its own with a soft backdrop filling the square.</summary>
    protected static (GameObject Root, RectTransform Screen) Frame(string name, string backdropName)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>(c => c.SortOrder = -100);
        var screenGo = Look.Fill(root, "screen");
        var backdrop = Look.Fill(screenGo, "backdrop");
        backdrop.AddComponent<Image>(i =>
        {
            i.Sprite = Backdrop(backdropName);
            i.RaycastTarget = false;
        });
        return (root, screenGo.Rect);
    }

    /// <summary>The stages' backdrops by name, with their top and bottom colours.</summary>
    static readonly (string Name, Color Top, Color Bottom)[] Backdrops =
    [
        (CodiStage.BackdropName, Look.ShareRose, Look.ShareLilac),
        (ItemStage.BackdropName, Look.PaleRose, Look.ShareSky),
    ];

    /// <summary>The backdrops, the same on every run: drawn once and kept, so a stage built finds them ready.</summary>
    public static readonly DrawnArt BackdropArt = new("share-stages", Backdrops.Select(b => b.Name).ToArray(), name =>
    {
        var (_, top, bottom) = Backdrops.First(b => b.Name == name);
        return DrawBackdrop(name, top, bottom).Texture;
    });

    static Sprite Backdrop(string name) => BackdropArt.SharedSprite(name);

    static Sprite DrawBackdrop(string name, Color top, Color bottom)
    {
        const int n = 256;
        var a = new ArtCanvas(n, n);
        a.Fill(ArtCanvas.RoundRect(new Vector2(n / 2f, n / 2f), new Vector2(n / 2f, n / 2f), 0), a.Vertical(bottom, top));
        foreach (var (x, y, r) in new[] { (30f, 220f, 5f), (210f, 200f, 4f), (48f, 40f, 3f), (226f, 60f, 5f), (128f, 236f, 3f) })
            a.Fill(ArtCanvas.Circle(new Vector2(x, y), r), Color.White.WithAlpha(0.7f));
        return a.ToSprite(name);
    }
}

/// <summary>A stage class with one live instance per engine: a second copy of the template removes itself.</summary>
public abstract class ShareStage<T> : ShareStage where T : ShareStage<T>
{
    /// <summary>The stage of the scene, or none when the scene has none.</summary>
    public static T? manager => AppState.Existing?.Held<T>();

    protected sealed override bool Claim()
    {
        if (manager != null) return false;
        AppState.Current.Hold((T)this);
        return true;
    }

    protected sealed override void Release() => AppState.Existing?.Release((T)this);
}
