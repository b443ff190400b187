/*
 * Builds a scene that writes the service's pictures and runs one picture tool in it from start to
 * finish. PhotoToolScene.Register ties the scene name to Build, which makes one render target, the
 * inactive tools drawing into it, a preview canvas and last the Tool driver with its references
 * and account. The driver's Run then goes strictly in order: gateway, server addresses, sign-in,
 * block list, and only then the chosen tool's DoWork. Each of those steps needs what the one
 * before it stored. The outcome is left in finished and stopped, and the status label follows
 * along.
 */
using System.Collections;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Tools;

/// <summary>
/// The photo tools' driver: finds the servers through the gateway, signs in with the operator account and runs
/// the chosen tool to its end. It survives scene loads; the loop never stops while the window is in the background.
/// </summary>
public sealed class Tool : Component
{

    public string email = "";
    public string password = "";
    /// <summary>
    /// Null until the sign-in reply has been accepted; Run sets it together with token.
    /// </summary>
    [NonCloned] public string? mid;
    [NonCloned] public string? token;
    public ItemPhotoTool? item;
    public SnapPhotoTool? snap;
    public StudioPhotoTool? studio;
    public BuildingPhotoTool? building;
    /// <summary>Which tool runs: "snap" (the outfit tool) unless the option names another.</summary>
    public string kind = "snap";
    public Label? status;
    /// <summary>
    /// True after success and after a stop alike, so read stopped as well: it stays null unless
    /// Stop was called.
    /// </summary>
    [NonCloned] public bool finished;
    [NonCloned] public string? stopped;

    /// <summary>
    /// Null while no app state exists; otherwise the driver that Awake handed to it.
    /// </summary>
    public static Tool? Instance => AppState.Existing?.Held<Tool>();

    protected override void Awake()
    {
        AppState.Current.Hold(this);
        GameObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        // Goes through Existing, so teardown without an app state simply skips the release.
        AppState.Existing?.Release(this);
    }

    protected override void Start() => StartTask(Run());

    void Show(string text)
    {
        Log.Info("photo tool: " + text);
        if (status != null) status.Text = text;
    }

    /// <summary>Ends the run with a message on screen and in the log.</summary>
    public void Stop(string why)
    {
        // Only records and shows the outcome. It does not halt the task, so each call in Run is
        // followed by yield break; a new call there needs the same.
        stopped = why;
        finished = true;
        Log.Error("photo tool stopped: " + why);
        if (status != null) status.Text = why;
    }

    IEnumerator Run()
    {
        // Checked before any request, so a missing account ends the run without touching the
        // network.
        if (email.Length == 0 || password.Length == 0)
        {
            Stop($"No operator account: set {ToolAccount.EmailVariable} and {ToolAccount.PasswordVariable}, or \"{ToolAccount.EmailKey}\" and \"{ToolAccount.PasswordKey}\" in {ToolAccount.ConfigFileName} of the data folder.");
            yield break;
        }
        // The cast gives the arms a common type. An unknown kind and a known kind whose tool was
        // not set both come out as null and share the message below.
        var runner = kind switch { "item" => (Component?)item, "snap" => snap, "studio" => studio, "building" => building, _ => null };
        if (runner == null)
        {
            Stop($"The \"{kind}\" tool is not available in this build.");
            yield break;
        }
        Show("Asking the gateway…");
        GatewayResponse? gateway = null;
        string? error = null;
        // The callbacks fill the two locals while the task waits here. A reply that lacks
        // ap_server leaves error null, and the message then ends in "no application server".
        yield return new GatewayChecker().Get<GatewayResponse>(g => gateway = g, e => error = e ?? "no answer");
        if (gateway == null || string.IsNullOrEmpty(gateway.ap_server))
        {
            Stop("The gateway could not be read: " + (error ?? "no application server"));
            yield break;
        }
        // Has to come before the sign-in, because the server address is known only from the
        // gateway's reply.
        NetworkManager.Of(Engine).SetUrl(gateway.ap_server, gateway.image_server);
        Show("Signing in…");
        ResSignin? signin = null;
        yield return new ReqSignin { email = email, password = password }.Post<ResSignin>(r => signin = r, e => error = e ?? "no answer");
        // A reply without a mid counts as a failed sign-in, since the steps below rely on it.
        if (signin == null || string.IsNullOrEmpty(signin.mid))
        {
            Stop("The operator account could not sign in: " + error);
            yield break;
        }
        mid = signin.mid;
        token = signin.token;
        // The block list is the operator's own; the app's account stays untouched on disk.
        App.account = new Account(new MemoryPrefs());
        App.account.SaveToken(mid!, token ?? "");
        var blocked = false;
        // Both callbacks raise the flag, because the loop below waits for nothing else. A failed
        // block list is therefore a warning, and the run carries on.
        new BlockListGetter { runner = this }.Call(() => blocked = true, e => { Log.Warning("photo tool: block list: " + e); blocked = true; });
        while (!blocked) yield return null;

        // The outfit and item pictures come from the image server, and the studio kinds are filed under its name too.
        var host = PhotoFolders.HostOf(gateway.image_server);
        // Build leaves the tools inactive, so the chosen one is switched on here and off again
        // after its work; the others never draw into the shared target.
        runner.GameObject.SetActive(true);
        Show($"Writing {kind} pictures…");
        // Lets the frame in which the tool was activated reach its end before the work starts.
        yield return new WaitForEndOfFrame();
        switch (runner)
        {
            case SnapPhotoTool s:
                s.host = host;
                yield return s.DoWork();
                Show($"Done: {s.written} outfit pictures written, {s.skipped} skipped.");
                break;
            case ItemPhotoTool i:
                i.host = host;
                yield return i.DoWork();
                Show($"Done: {i.written} item pictures written, {i.skipped} skipped.");
                break;
            // Also takes the building tool, which derives from StudioPhotoTool; the type test
            // below only picks the word for the message.
            case StudioPhotoTool st:
                st.host = host;
                yield return st.DoWork();
                Show($"Done: {st.written} {(st is BuildingPhotoTool ? "building" : "studio")} pictures written, {st.skipped} skipped.");
                break;
        }
        runner.GameObject.SetActive(false);
        finished = true;
    }
}

/// <summary>The tool scene (option --photo-tool KIND): the stage, its camera and target, and the driver.</summary>
public static class PhotoToolScene
{
    public const string Option = "--photo-tool";
    public const string SceneName = "Photo Tool";
    /// <summary>The stage's render group, seen by the stage camera only.</summary>
    public const int StageGroup = 29;

    /// <summary>
    /// Takes the word after the option unless it is absent or starts with "--". "--photo-tool item"
    /// gives "item", while "--photo-tool --other" and a missing option give "snap". The word is not
    /// checked against the known kinds here; Run does that.
    /// </summary>
    public static string KindFrom(IReadOnlyList<string> extra)
    {
        var at = extra.ToList().IndexOf(Option);
        return at >= 0 && at + 1 < extra.Count && !extra[at + 1].StartsWith("--", StringComparison.Ordinal) ? extra[at + 1] : "snap";
    }

    /// <summary>
    /// The account is resolved inside the callback, so the config file is looked up when the scene
    /// is built, not when it is registered.
    /// </summary>
    public static void Register(Engine.Engine engine, string kind) =>
        engine.Scenes.Register(SceneName, _ => Build(kind, ToolAccount.Resolve(Device.Folders.DataFile(ToolAccount.ConfigFileName))));

    public static Tool Build(string kind, (string Email, string Password)? account)
    {
        var target = new RenderTarget(PhotoFolders.Size, PhotoFolders.Size, 16);
        var stage = new GameObject("Stage") { Layer = StageGroup };
        stage.Rect.LocalPosition = new Vector3(1000, 0, 0);
        var camGo = new GameObject("Stage Camera", stage) { Layer = StageGroup };
        // Relative to the stage, its parent, so the camera follows if the stage is moved.
        camGo.Rect.LocalPosition = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>(c =>
        {
            // Tied to the target's size so the picture scale holds: 400 pixels give 2, 800 give 4.
            c.OrthographicSize = PhotoFolders.Size / 200f;
            c.TargetTexture = target;
            c.CullingMask = Camera.MaskOf(StageGroup);
            // A transparent clear keeps the area around the drawn item see-through in the target.
            c.BackgroundColor = Color.Clear;
            c.ClearFlags = CameraClearFlags.SolidColor;
        });
        // Makes one sprite layer in the stage's group. The order decides the overlap: the outfit's
        // front has 1 and lies over its back with 0.
        WebSprite Picture(string name, GameObject parent, int order)
        {
            var go = new GameObject(name, parent) { Layer = StageGroup };
            go.AddComponent<SpriteRenderer>(r => r.SortingOrder = order);
            return go.AddComponent<WebSprite>();
        }
        var snapGo = new GameObject("Snap", stage) { Layer = StageGroup };
        var snap = snapGo.AddComponent<SnapPhotoTool>(t =>
        {
            t.stage = snapGo;
            t.renderTexture = target;
            t.back = Picture("back", snapGo, 0);
            t.front = Picture("front", snapGo, 1);
        });
        // Outfit and item stand before the same camera, so both wait inactive until Run picks one.
        snapGo.SetActive(false);
        var itemGo = new GameObject("Item", stage) { Layer = StageGroup };
        var item = itemGo.AddComponent<ItemPhotoTool>(t =>
        {
            t.stage = itemGo;
            t.renderTexture = target;
            t.front = Picture("front", itemGo, 0);
        });
        itemGo.SetActive(false);

        // The studio kinds draw the canvas studio straight into the same target.
        T StudioStage<T>(string name) where T : StudioPhotoTool, new()
        {
            // Each call makes its own canvas and studio, so the studio and building tools share
            // only the target.
            var go = new GameObject(name);
            go.AddComponent<Canvas>(c => { c.SortOrder = -100; c.Target = target; });
            var drawn = StudioLook.Add<Studio>(go, new Vector2(0, -300), 1.38f);
            var t = go.AddComponent<T>(x => { x.stage = go; x.renderTexture = target; x.studio = drawn; });
            go.SetActive(false);
            return t;
        }
        var studio = StudioStage<StudioPhotoTool>("Studio");
        var building = StudioStage<BuildingPhotoTool>("Building");

        var root = Look.CanvasRoot("Photo Tool Canvas", 0);
        Look.Box(Look.Fill(root, "Background"), Look.Background);
        var bar = Look.Node(root, "Title Bar", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Look.TitleBarHeight));
        Look.Box(bar, Look.Surface);
        Look.Label(Look.Fill(bar, "Title"), "Photo tool · " + kind, Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var frame = Look.Node(root, "Preview", Anchor.Top, new Vector2(0, -Look.TitleBarHeight - Look.Gap), new Vector2(600, 600));
        Look.Card(frame);
        // Shows the very target the tools draw into, so the preview follows the work. It takes no
        // pointer input.
        Look.Fill(frame, "Picture", Look.Inset).AddComponent<RawImage>(r => { r.Texture = target; r.RaycastTarget = false; });
        // The offset adds up the bar, a gap, the preview's 600 and another gap; a change of the
        // preview's height must be repeated here.
        var status = Look.Label(Look.Node(root, "Status", Anchor.StretchTop, new Vector2(0, -Look.TitleBarHeight - 2 * Look.Gap - 600), new Vector2(-2 * Look.Margin, 200)),
            "", Look.BodySize, Look.TextSecondary, TextAnchor.UpperCenter);

        var share = Look.Node(root, "Share Link", Anchor.StretchBottom, new Vector2(0, Look.Margin), new Vector2(-2 * Look.Margin, 260));
        Look.Card(share);
        var linkText = Look.Label(Look.Node(share, "Link", Anchor.StretchTop, new Vector2(0, -Look.Inset), new Vector2(-2 * Look.Inset, 110)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.UpperLeft);
        var gen = share.AddComponent<DynamicLinkGen>(g => g.link = linkText);
        var copy = Look.PillButton(share, "Copy link", "Copy link", false, gen.OnClickCopy);
        Look.Place(copy.GameObject, Anchor.Bottom, new Vector2(0, Look.Inset), copy.GameObject.Rect.SizeDelta);

        return new GameObject("Tool").AddComponent<Tool>(t =>
        {
            t.kind = kind;
            t.snap = snap;
            t.item = item;
            t.studio = studio;
            t.building = building;
            t.status = status;
            // A missing account becomes empty strings, which Run answers with a message on screen.
            t.email = account?.Email ?? "";
            t.password = account?.Password ?? "";
        });
    }
}
