using Lumvex.App.Shell.Bridge;

namespace Lumvex.App.Avatar.Editor;

/// <summary>
/// "07 Editor": the editor as a scene of its own. Hides the screen stack while it lives and on its first frame
/// hands the cached 1x pictures of the four sets to the drawing tool, listening to none of its answers.
/// </summary>
public sealed class EditorScene : Component
{
    /// <summary>The sets <paramref name="engine"/>'s editor scenes hand over; shared by every editor scene of the app, and nothing fills them.</summary>
    public static EditorSceneSlots SlotsOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<EditorSceneSlots>();

    public MstItemSet? faceItem { get => SlotsOf(Engine).faceItem; set => SlotsOf(Engine).faceItem = value; }
    public MstItemSet? upper_bodyItem { get => SlotsOf(Engine).upper_bodyItem; set => SlotsOf(Engine).upper_bodyItem = value; }
    public MstItemSet? lower_bodyItem { get => SlotsOf(Engine).lower_bodyItem; set => SlotsOf(Engine).lower_bodyItem = value; }
    public MstItemSet? target { get => SlotsOf(Engine).target; set => SlotsOf(Engine).target = value; }

    public AndroidPlugin? androidPlugin;
    public iOSPlugin? iosPlugin;
    public EditorPlugin? editorPlugin;

    [NonCloned] bool handed;

    protected override void Awake() => ActivityManager.SetActive(Engine, false);

    protected override void OnDestroy() => ActivityManager.SetActive(Engine, true);

    protected override void Update()
    {
        if (handed) return;
        handed = true;
        CallDrawActivity();
    }

    /// <summary>Builds the layers from the cached 1x pictures and applies the count rule; a missing picture hands nothing over.</summary>
    public void CallDrawActivity()
    {
        if (androidPlugin == null) return;
        var layers = EditorLayers.Build(Lumvex.App.Service.WebImageCache.Of(Engine), [faceItem, upper_bodyItem, lower_bodyItem, target], twoX: false);
        if (layers != null) EditorLayers.HandOver(androidPlugin, layers);
    }

    /// <summary>The scene: a plain backdrop carrying the scene component, the bridges and the empty drawing parts.</summary>
    internal static GameObject BuildScene()
    {
        var root = Look.CanvasRoot("Editor Canvas", 0);
        Look.Box(Look.Fill(root, "Background"), Look.Background);
        var android = root.AddComponent<AndroidPlugin>();
        var ios = root.AddComponent<iOSPlugin>();
        var editor = root.AddComponent<EditorPlugin>();
        root.AddComponent<BrushManager>();
        root.AddComponent<DrawView>();
        root.AddComponent<EditorLayerManager>();
        root.AddComponent<EditorScene>(s => { s.androidPlugin = android; s.iosPlugin = ios; s.editorPlugin = editor; });
        return root;
    }

    /// <summary>"08 Draw Skia": a plain backdrop carrying the empty drawing scene component.</summary>
    internal static GameObject BuildDrawSkiaScene()
    {
        var root = Look.CanvasRoot("Draw Skia Canvas", 0);
        Look.Box(Look.Fill(root, "Background"), Look.Background);
        root.AddComponent<DrawSkiaScene>();
        return root;
    }
}

/// <summary>The editor scene's class-wide sets, kept per app.</summary>
public sealed class EditorSceneSlots
{
    public MstItemSet? faceItem;
    public MstItemSet? upper_bodyItem;
    public MstItemSet? lower_bodyItem;
    public MstItemSet? target;
}

public sealed class BrushManager : Component { }

public sealed class DrawSkiaScene : Component { }

public sealed class DrawView : Component { }

/// <summary>The editor's own layer manager, not the avatar's layer table.</summary>
public sealed class EditorLayerManager : Component { }

public sealed class EditorPlugin : Component { }
