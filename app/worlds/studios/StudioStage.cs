using System.Collections;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Worlds.Studios;

/// <summary>Sends a studio's picture in front of its backdrop; the callback runs on success only.</summary>
public sealed class SocialStudioImageUploader(Component runner, int studioId, byte[] image)
{
    public readonly Component runner = runner;
    public readonly int studioId = studioId;
    public readonly byte[] image = image;

    public void Call(Action? callback, Action<string?>? failed = null) =>
        runner.StartTask(new ReqSocialStudioImageUpload { studioId = studioId, image = image }
            .PostByMultiPart<ResSocialStudioImageUpload>(_ => callback?.Invoke(), e => failed?.Invoke(e)));
}

/// <summary>Sends a studio's building cut to its outline; the callback runs on success only.</summary>
public sealed class SocialBuildingImageUploader(Component runner, int studioId, byte[] image)
{
    public readonly Component runner = runner;
    public readonly int studioId = studioId;
    public readonly byte[] image = image;

    public void Call(Action? callback, Action<string?>? failed = null) =>
        runner.StartTask(new ReqSocialBuildingImageUpload { studioId = studioId, image = image }
            .PostByMultiPart<ResSocialBuildingImageUpload>(_ => callback?.Invoke(), e => failed?.Invoke(e)));
}

/// <summary>
/// The hidden stage that renders a registered studio off screen into a 1024 x 1024 target and uploads its two
/// pictures: the building before its backdrop, then the building alone cut to its outline.
/// </summary>
public sealed class StudioStage : Component
{
    public const string TemplatePath = "StudioStage";
    public const int Side = 1024;


    [Wired] public Image back = null!;
    [Wired] public Studio studio = null!;
    [NonCloned] public RenderTarget? renderTexture;
    [NonCloned] TaskHandle? running;

    /// <summary>The stage; made from its template on first use in this engine.</summary>
    public static StudioStage Of(Engine.Engine engine)
    {
        var state = engine.GetSystem<AppState>();
        return state.Held<StudioStage>() ?? state.Hold(engine.Templates.Instantiate<StudioStage>(TemplatePath));
    }

    /// <summary>Set when a picture could not be read or sent (logged too); for tests.</summary>
    [NonCloned] public string? lastError;
    /// <summary>The last pictures sent, for tests and viewers of the stage.</summary>
    [NonCloned] public byte[]? lastStudioPng, lastBuildingPng;

    /// <summary>True while a studio is being rendered or its building picture is on its way.</summary>
    public bool IsBusy => GameObject.ActiveSelf;

    protected override void Awake()
    {
        AppState.Of(Engine).Hold(this);
        // Read-back goes through the scene system, which must have seen the renderer before the first read.
        SceneSystem.For(Engine);
        renderTexture ??= new RenderTarget(Side, Side, 0) { Name = "StudioStage" };
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.Target = renderTexture;
        GameObject.DontDestroyOnLoad();
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        renderTexture?.Release();
        Engine.FindSystem<AppState>()?.Release(this);
    }

    /// <summary>Renders and uploads both pictures of a registered studio.</summary>
    public void SetStudio(StudioData record)
    {
        GameObject.SetActive(true);
        back.GameObject.SetActive(true);
        if (running is { IsRunning: true } old) StopTask(old);
        lastError = null;
        lastStudioPng = lastBuildingPng = null;
        running = StartTask(Render(record));
    }

    IEnumerator Render(StudioData record)
    {
        yield return new WaitForEndOfFrame();
        studio.SetData(record);
        yield return new WorkerGroup();
        // New glyphs of the name may take a frame or two to rasterise.
        yield return null;
        yield return null;

        yield return new WaitForEndOfFrame();
        var picture = Read();
        if (picture == null)
        {
            Fail("the studio picture could not be read");
            yield break;
        }
        var png = picture.EncodeToPng();
        picture.Release();
        lastStudioPng = png;
        new SocialStudioImageUploader(this, record.studioId, png).Call(null, e => Log.Warning("studio picture upload failed: " + e));
        Resources.UnloadUnused();

        back.GameObject.SetActive(false);
        yield return new WaitForEndOfFrame();
        var full = Read();
        if (full == null)
        {
            Fail("the building picture could not be read");
            yield break;
        }
        var building = TextureUtil.Trimming(full);
        full.Release();
        if (building.Width == 1 && building.Height == 1 && building.GetPixel(0, 0).A == 0)
        {
            building.Release();
            Fail("the building picture is empty");
            yield break;
        }
        var buildingPng = building.EncodeToPng();
        building.Release();
        lastBuildingPng = buildingPng;
        new SocialBuildingImageUploader(this, record.studioId, buildingPng).Call(Hide, e =>
        {
            Log.Warning("building picture upload failed: " + e);
            Hide();
        });
        Resources.UnloadUnused();
    }

    Texture? Read()
    {
        var tex = new Texture(Side, Side, TextureFormat.ARGB32) { Name = "StudioStage read" };
        var was = Graphics.ActiveTarget;
        Graphics.ActiveTarget = renderTexture;
        try
        {
            if (!tex.ReadPixels(new RectF(0, 0, Side, Side)))
            {
                tex.Release();
                return null;
            }
        }
        finally { Graphics.ActiveTarget = was; }
        tex.Apply();
        return tex;
    }

    void Fail(string why)
    {
        lastError = why;
        Log.Warning("studio stage: " + why);
        Hide();
    }

    void Hide()
    {
        if (IsAlive) GameObject.SetActive(false);
    }

    /// <summary>A canvas of its own drawing into the target: the backdrop and a studio standing on its ground.</summary>
    public static GameObject BuildTemplate()
    {
        var root = new GameObject("StudioStage");
        root.AddComponent<Canvas>(c => c.SortOrder = -100);
        var backGo = Look.Fill(root, "back");
        var backImage = backGo.AddComponent<Image>(i =>
        {
            i.Sprite = Backdrop();
            i.RaycastTarget = false;
        });
        var s = StudioLook.Add<Studio>(root, new Vector2(0, -300), 1.38f);
        root.AddComponent<StudioStage>(st =>
        {
            st.back = backImage;
            st.studio = s;
        });
        return root;
    }

    /// <summary>The backdrop, the same on every run: drawn once and kept.</summary>
    public static readonly DrawnArt BackdropArt = new("studio-stage", ["StudioBackdrop"], _ => DrawBackdrop().Texture);

    static Sprite Backdrop() => BackdropArt.SharedSprite("StudioBackdrop");

    /// <summary>A soft sky over a pastel pavement, with a few clouds.</summary>
    static Sprite DrawBackdrop()
    {
        const int n = 384;
        var a = new ArtCanvas(n, n);
        a.Fill(ArtCanvas.RoundRect(new Vector2(n / 2f, n / 2f), new Vector2(n / 2f, n / 2f), 0), a.Vertical(Color.Hex("#FFE3EE"), Color.Hex("#CFEAFF")));
        foreach (var (x, y, r) in new[] { (70f, 300f, 26f), (100f, 306f, 34f), (132f, 298f, 24f), (280f, 330f, 20f), (306f, 336f, 28f), (332f, 328f, 18f) })
            a.Fill(ArtCanvas.Circle(new Vector2(x, y), r), Color.Hex("#FFFFFF").WithAlpha(0.85f));
        a.Fill(ArtCanvas.RoundRect(new Vector2(n / 2f, 30), new Vector2(n / 2f, 30), 0), Look.Floor);
        a.Fill(ArtCanvas.RoundRect(new Vector2(n / 2f, 61), new Vector2(n / 2f, 3), 0), Color.Hex("#FFFFFF").WithAlpha(0.8f));
        for (var k = 0; k < 8; k++)
            a.Fill(ArtCanvas.RoundRect(new Vector2(24 + k * 48, 30), new Vector2(1, 26), 1), Color.Hex("#E6C8B8"));
        return a.ToSprite("StudioBackdrop");
    }
}
