using System.Collections;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Avatar;

/// <summary>
/// The one off-screen renderer: draws a model as scene sprites before its own camera, reads the picture back
/// and writes the PNG files the screens upload or show.
/// </summary>
public sealed class Snapshot : Component
{
    public const string TemplatePath = "Snapshot";
    /// <summary>The render group only the snapshot camera draws.</summary>
    public const int RenderGroup = 30;
    public const string WholeBody = "whole_body.png";
    public const string UpperBody = "upper_body.png";
    public const string Face = "face.png";
    public const float ThumbnailScale = 0.6f;
    public static readonly Vector3 StandingPlace = new(0, -5.5f, 0);


    public Camera? camera;
    [NonCloned] public Room? room1x;
    [NonCloned] public Avatar? avatar1x;
    public GameObject? bgRoot;
    public GameObject? avatarRoot;
    public GameObject? easel;
    public SpriteRenderer? bgSample;

    /// <summary>Where <paramref name="engine"/>'s app puts its pictures and what size it captures; tests set their own.</summary>
    public static SnapshotPlaces PlacesOf(Lumvex.Engine.Engine engine) => engine.GetSystem<AppState>().Part<SnapshotPlaces>();

    /// <summary>The renderer of <paramref name="engine"/>, made on first use (on that engine's frame thread).</summary>
    public static Snapshot Of(Lumvex.Engine.Engine engine)
    {
        if (engine.GetSystem<AppState>().Held<Snapshot>() is { } held) return held;
        if (Lumvex.Engine.Engine.CurrentOrNull != engine)
            throw new InvalidOperationException("a snapshot renderer is made on its own engine's frame thread");
        return new GameObject("Snapshot").AddComponent<Snapshot>();
    }

    string Folder() => PlacesOf(Engine).Folder();

    string PathOf(string name) => PathOf(Engine, name);

    /// <summary>The capture size of the whole-body and room pictures: the canvas, unless a test gave another.</summary>
    Vector2 CanvasSize()
    {
        if (PlacesOf(Engine).CanvasSize is { } given) return given();
        var canvas = Engine.GetSystem<AppState>().canvasSize;
        return canvas != Vector2.Zero ? canvas : Lumvex.Engine.UI.Canvas.CanvasSizeFor(Engine.ScreenSize);
    }

    protected override void Awake() => Engine.GetSystem<AppState>().Hold(this);

    protected override void OnDestroy()
    {
        Engine.FindSystem<AppState>()?.Release(this);
        if (targets != null) foreach (var t in targets.Values) t.Release();
        targets = null;
    }

    /// <summary>The file <paramref name="name"/> in <paramref name="engine"/>'s snapshot folder.</summary>
    public static string PathOf(Lumvex.Engine.Engine engine, string name) => Path.Combine(PlacesOf(engine).Folder(), name);

    public static string ThumbnailName(int setId, int scale) =>
        setId.ToString(CultureInfo.InvariantCulture) + (scale == 1 ? "_thumb@1x.png" : "_thumb@2x.png");

    public static string GalleryName(long fileTime) => "Lumvex_" + fileTime.ToString(CultureInfo.InvariantCulture) + ".png";

    void LogFolder() => Log.Info("snapshot folder : " + Folder());

    public TaskHandle MakeSnapshot(Model model, Action? callback)
    {
        LogFolder();
        return StartTask(TakeSnap(model, callback));
    }

    public TaskHandle MakeGachaProfile(Model model, Action? callback) => StartTask(TakeGachaProfile(model, callback));

    public TaskHandle MakeThumnail(Model model, int setId, int mannequinNo, NewItem?[]? items, Action? callback)
    {
        LogFolder();
        return StartTask(_MakeThumnail(model, setId, mannequinNo, items, callback));
    }

    public TaskHandle MakeEasel(MstItemSet target, NewItem item, Action? callback)
    {
        LogFolder();
        return StartTask(_MakeEasel(target, item, callback));
    }

    public TaskHandle TakePicture(Model model, Action<string>? callback) => StartTask(MakePicture(model, callback));

    public static Sprite MakeSprite(byte[] png) => Avatar.MakeSprite(png);

    // ---- building blocks ----

    sealed class Load
    {
        public bool ok;
    }

    IEnumerator LoadModel(Model model, Load result)
    {
        yield return model.Init(AppState.Of(Engine), ok => result.ok = ok, false);
    }

    static bool CanDraw(Model model, bool loaded) => loaded && model.layer != null && model.body != null && model.wearingList != null;

    IEnumerator SetBg(Model model)
    {
        bgRoot!.Clear();
        yield return null;
        room1x = new Room(bgRoot!) { modelLayer = model.layer, wearingList = model.wearingList };
        yield return room1x.Build();
    }

    IEnumerator SetModel(Model model, bool excludeObject)
    {
        avatarRoot!.Clear();
        yield return null;
        avatar1x = new Avatar(avatarRoot!) { modelLayer = model.layer, modelBody = model.body, wearingList = model.wearingList, excludeObject = excludeObject };
        yield return avatar1x.Build();
    }

    bool CanRender => camera != null && avatarRoot != null && bgRoot != null;

    void Show(GameObject? go, bool show) => go?.SetActive(show);

    /// <summary>Takes the job's earlier files away, so nobody uploads a stale picture after a failed load.</summary>
    void RemoveFiles(params string[] names)
    {
        foreach (var name in names)
        {
            try
            {
                var p = PathOf(name);
                if (File.Exists(p)) File.Delete(p);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"snapshot: {name} could not be removed: {e.Message}");
            }
        }
    }

    // ---- capture ----

    // Targets kept between pictures by size: making one's GPU side costs a frame much of its time, so the
    // pictures' targets are made ahead, one a frame, and reused by the next snapshot.
    const int KeptTargets = 4;
    [NonCloned] Dictionary<(int W, int H), RenderTarget>? targets;

    RenderTarget TargetOf(int w, int h)
    {
        targets ??= new();
        if (targets.TryGetValue((w, h), out var kept) && !kept.IsReleased) return kept;
        if (targets.Count >= KeptTargets)
        {
            foreach (var t in targets.Values) t.Release();
            targets.Clear();
        }
        return targets[(w, h)] = new RenderTarget(w, h, 16);
    }

    /// <summary>Makes the targets of these sizes a frame each, before the frames that draw into them.</summary>
    IEnumerator MakeTargets(params (int W, int H)[] sizes)
    {
        foreach (var (w, h) in sizes)
        {
            if (targets != null && targets.ContainsKey((w, h))) continue;
            Graphics.PrepareTarget(TargetOf(w, h));
            yield return null;
        }
    }

    /// <summary>Readies the camera for a W x H picture at 100 pixels a unit.</summary>
    RenderTarget Prepare(int w, int h, float height)
    {
        var cam = camera!;
        cam.GameObject.SetActive(true);
        cam.OrthographicSize = height * 0.5f * 0.01f;
        var target = TargetOf(w, h);
        cam.TargetTexture = target;
        return target;
    }

    /// <summary>The drawn picture, or none when it could not be read; the render state is reset either way.</summary>
    /// <summary>
    /// Copies the target out of the GPU on the frame thread, then hands it on; <see cref="Off"/> finishes the
    /// pixels, cuts, scales and encodes on a worker, so the frame goes on meanwhile.
    /// </summary>
    PendingRead? BeginRead(RenderTarget target)
    {
        var cam = camera!;
        try
        {
            var read = Graphics.BeginRead(target);
            if (read == null) Log.Warning("snapshot: the picture could not be read back");
            return read;
        }
        catch (Exception e)
        {
            Log.Error("snapshot: reading the picture failed: " + e.Message);
            return null;
        }
        finally
        {
            Graphics.ActiveTarget = null;
            cam.TargetTexture = null;
            cam.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Until the camera's picture is drawn and swapped: read at the start of the next frame, before anything draws,
    /// the rasteriser has finished it, so the read copies pixels instead of waiting for them on the frame thread.
    /// </summary>
    static IEnumerator Drawn()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return null;
    }

    /// <summary>Waits, frame after frame, for the work on the read picture done on a worker; its result lands in <paramref name="result"/>.</summary>
    static IEnumerator Off<T>(PendingRead? read, Func<Texture?, T> work, Action<T>? result = null)
    {
        var job = Task.Run(() =>
        {
            Texture? tex = null;
            try { tex = read?.ToTexture(); }
            catch (Exception e) { Log.Error("snapshot: reading the picture failed: " + e.Message); }
            return work(tex);
        });
        while (!job.IsCompleted) yield return null;
        if (job.IsFaulted) Log.Error("snapshot: the picture could not be made: " + job.Exception?.GetBaseException().Message);
        else result?.Invoke(job.Result);
    }

    static bool Write(Texture? tex, string path)
    {
        if (tex == null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, tex.EncodeToPng());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"snapshot: {Path.GetFileName(path)} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Whole pixels of a size, the fraction dropped.</summary>
    static int Whole(float v) => Math.Max(1, (int)v);

    public static (int w, int h, float halfHeight) WholeBodySize(Vector2 canvas) =>
        (Whole(canvas.X), Whole(canvas.Y), canvas.Y * 0.5f * 0.01f);

    public static (int w, int h, float halfHeight) UpperBodySize(Vector2 canvas)
    {
        var h = Whole(canvas.Y * 0.4f);
        return (Whole(canvas.X), h, h * 0.5f * 0.01f);
    }

    public static (int w, int h, float halfHeight) FaceSize(Vector2 face) =>
        (Whole(face.X + 100), Whole(face.Y + 100), (face.Y + 100) * 0.5f * 0.01f);

    IEnumerator TakeWholeBody()
    {
        var (w, h, _) = WholeBodySize(CanvasSize());
        var target = Prepare(w, h, CanvasSize().Y);
        avatarRoot!.Rect.LocalPosition = StandingPlace;
        yield return Drawn();
        var path = PathOf(Engine, WholeBody);
        yield return Off(BeginRead(target), tex => Write(Trim(tex), path));
    }

    IEnumerator TakeUpperBody()
    {
        var (w, h, _) = UpperBodySize(CanvasSize());
        var target = Prepare(w, h, h);
        avatarRoot!.Rect.LocalPosition = Vector3.Zero;
        avatar1x?.SetFaceToCenter();
        yield return Drawn();
        var path = PathOf(UpperBody);
        yield return Off(BeginRead(target), tex => Write(Trim(tex), path));
    }

    IEnumerator TakeFace()
    {
        var face = avatar1x?.GetFaceSize() ?? Vector2.Zero;
        var (w, h, _) = FaceSize(face);
        var target = Prepare(w, h, face.Y + 100);
        avatarRoot!.Rect.LocalPosition = Vector3.Zero;
        avatar1x?.SetFaceToCenter();
        yield return Drawn();
        var path = PathOf(Face);
        yield return Off(BeginRead(target), tex => Write(tex, path));
    }

    IEnumerator TakeScreen(Action<string>? callback)
    {
        var size = CanvasSize();
        var target = Prepare(Whole(size.X), Whole(size.Y), size.Y);
        avatarRoot!.Rect.LocalPosition = StandingPlace;
        yield return Drawn();
        var name = GalleryName(Device.WindowsFileTime);
        var png = (byte[]?)null;
        yield return Off(BeginRead(target), tex => tex?.EncodeToPng(), made => png = made);
        callback?.Invoke(png == null ? "The picture could not be made." : PhotoGallery.Save(PlacesOf(Engine).Gallery(), png, name));
    }

    static Texture? Trim(Texture? tex) => tex == null ? null : TextureUtil.Trimming(tex);

    /// <summary>The 1x file (the trimmed picture at 0.6) first, then the 2x file (the trimmed picture).</summary>
    // Paths come in made: this runs on a worker, which has no app of its own.
    static bool WriteThumbnails(Texture? trimmed, string path1x, string path2x)
    {
        if (trimmed == null) return false;
        return Write(trimmed.ScaleTexture(ThumbnailScale), path1x) & Write(trimmed, path2x);
    }

    // ---- tasks ----

    IEnumerator TakeSnap(Model model, Action? callback)
    {
        Show(avatarRoot, true);
        Loader.On();
        var load = new Load();
        yield return LoadModel(model, load);
        if (!CanRender || !CanDraw(model, load.ok))
        {
            Log.Warning("snapshot: the model could not be drawn; no pictures made");
            RemoveFiles(WholeBody, UpperBody, Face);
        }
        else
        {
            yield return SetModel(model, false);
            yield return null;
            var (ww, wh, _) = WholeBodySize(CanvasSize());
            var (uw, uh, _) = UpperBodySize(CanvasSize());
            var (fw, fh, _) = FaceSize(avatar1x?.GetFaceSize() ?? Vector2.Zero);
            yield return MakeTargets((ww, wh), (uw, uh), (fw, fh));
            yield return TakeWholeBody();
            yield return TakeUpperBody();
            yield return TakeFace();
            Log.Info("snapshot: whole body, upper body and face made");
        }
        Loader.Off();
        Show(avatarRoot, false);
        callback?.Invoke();
    }

    IEnumerator TakeGachaProfile(Model model, Action? callback)
    {
        Show(avatarRoot, true);
        Loader.On();
        var load = new Load();
        yield return LoadModel(model, load);
        if (!CanRender || !CanDraw(model, load.ok))
        {
            Log.Warning("snapshot: the model could not be drawn; no profile picture made");
            RemoveFiles(WholeBody);
        }
        else
        {
            yield return SetModel(model, true);
            yield return null;
            yield return TakeWholeBody();
        }
        Loader.Off();
        Show(avatarRoot, false);
        callback?.Invoke();
    }

    IEnumerator MakePicture(Model model, Action<string>? callback)
    {
        Show(bgRoot, true);
        Show(avatarRoot, true);
        Loader.On();
        var load = new Load();
        yield return LoadModel(model, load);
        if (!CanRender || !CanDraw(model, load.ok))
        {
            Log.Warning("snapshot: the model could not be drawn; no room picture made");
            callback?.Invoke("The picture could not be made.");
        }
        else
        {
            yield return SetBg(model);
            yield return SetModel(model, false);
            yield return null;
            yield return TakeScreen(callback);
        }
        Loader.Off();
        Show(bgRoot, false);
        Show(avatarRoot, false);
    }

    IEnumerator _MakeThumnail(Model model, int setId, int mannequinNo, NewItem?[]? items, Action? callback)
    {
        Loader.On();
        Show(avatarRoot, true);
        var load = new Load();
        yield return LoadModel(model, load);
        var names = new[] { ThumbnailName(setId, 1), ThumbnailName(setId, 2) };
        if (!CanRender || model.layer == null || model.body == null)
        {
            Log.Warning("snapshot: the model could not be drawn; no thumbnails made");
            RemoveFiles(names);
        }
        else
        {
            yield return _MakeThumnail1(model, setId, mannequinNo, items);
        }
        Loader.Off();
        Show(avatarRoot, false);
        callback?.Invoke();
    }

    IEnumerator _MakeThumnail1(Model model, int setId, int mannequinNo, NewItem?[]? items)
    {
        avatarRoot!.Clear();
        yield return null;
        var size = CanvasSize();
        var target = Prepare(Whole(size.X), Whole(size.Y), size.Y);
        avatarRoot!.Rect.LocalPosition = StandingPlace;
        avatar1x = new Avatar(avatarRoot!) { modelLayer = model.layer, modelBody = model.body };
        yield return avatar1x.BuildForThumnail(mannequinNo, items);
        yield return Drawn();
        var (one, two) = (PathOf(ThumbnailName(setId, 1)), PathOf(ThumbnailName(setId, 2)));
        yield return Off(BeginRead(target), tex => WriteThumbnails(Trim(tex), one, two));
    }

    IEnumerator _MakeEasel(MstItemSet target, NewItem item, Action? callback)
    {
        Loader.On();
        Show(easel, true);
        if (!CanRender || easel == null || bgSample == null)
        {
            Log.Warning("snapshot: no easel to draw on");
            RemoveFiles(ThumbnailName(target.setId, 1), ThumbnailName(target.setId, 2));
        }
        else
        {
            yield return _MakeEasel1(target, item);
        }
        Show(easel, false);
        callback?.Invoke();
    }

    IEnumerator _MakeEasel1(MstItemSet set, NewItem item)
    {
        var sample = bgSample!;
        sample.Sprite = null;
        var size = CanvasSize();
        var target = Prepare(Whole(size.X), Whole(size.Y), size.Y);
        if (item.png != null)
        {
            try
            {
                sample.Sprite = MakeSprite(item.png);
                EaselArt.FitOnBoard(sample);
            }
            catch (ImageDecodeException e)
            {
                Log.Warning("snapshot: the background picture cannot be read: " + e.Message);
            }
        }
        yield return Drawn();
        var (one, two) = (PathOf(ThumbnailName(set.setId, 1)), PathOf(ThumbnailName(set.setId, 2)));
        yield return Off(BeginRead(target), tex => WriteThumbnails(Trim(tex), one, two));
    }

    // ---- the rig ----

    /// <summary>
    /// The renderer's rig: a camera at the origin seeing only its own render group, the room and avatar roots,
    /// and an easel with its sample picture, all hidden until a task shows them.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var go = new GameObject("Snapshot") { Layer = RenderGroup };
        var camGo = new GameObject("Snapshot Camera", go) { Layer = RenderGroup };
        camGo.Rect.LocalPosition = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>(c =>
        {
            c.CullingMask = Camera.MaskOf(RenderGroup);
            c.BackgroundColor = Color.Clear;
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.OrthographicSize = 6.67f;
        });
        camGo.SetActive(false);
        var bg = new GameObject("bgRoot", go) { Layer = RenderGroup };
        bg.SetActive(false);
        var avatar = new GameObject("avatarRoot", go) { Layer = RenderGroup };
        avatar.SetActive(false);
        var (easel, sample) = EaselArt.Build(go, RenderGroup);
        easel.SetActive(false);
        go.AddComponent<Snapshot>(s =>
        {
            s.camera = cam;
            s.bgRoot = bg;
            s.avatarRoot = avatar;
            s.easel = easel;
            s.bgSample = sample;
        });
        return go;
    }
}

/// <summary>Where one running app's snapshots and gallery pictures go, and the snapshots' size; tests point them elsewhere.</summary>
public sealed class SnapshotPlaces
{
    public Func<string> Folder = () => Device.Folders.CachePath;

    /// <summary>The capture size; none captures the canvas.</summary>
    public Func<Vector2>? CanvasSize;

    public Func<string> Gallery = () => Device.Folders.DataFile("gallery");
}

/// <summary>The desktop's photo gallery: the data folder's "gallery".</summary>
public static class PhotoGallery
{
    /// <summary>Saves the picture in <paramref name="folder"/>; the empty text on success, else what went wrong.</summary>
    public static string Save(string folder, byte[] png, string name)
    {
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, name), png);
            Log.Info("gallery : " + name);
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("gallery: " + e.Message);
            return e.Message;
        }
    }
}
