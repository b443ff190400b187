using Lumvex.App.Shell.Bridge;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Avatar.Editor;

/// <summary>
/// The editor as a scene of its own: hides the screen stack while it lives and on its first frame hands the
/// cached 1x pictures of the class-wide sets to the drawing tool, listening to none of its answers.
/// </summary>
public sealed class EditorScene : Component
{
    public static MstItemSet? faceItem;
    public static MstItemSet? upper_bodyItem;
    public static MstItemSet? lower_bodyItem;
    public static MstItemSet? target;

    public AndroidPlugin? androidPlugin;
    public iOSPlugin? iosPlugin;
    public EditorPlugin? editorPlugin;

    bool handed;

    protected override void Awake() => ActivityManager.SetActive(false);

    protected override void OnDestroy() => ActivityManager.SetActive(true);

    protected override void Update()
    {
        if (handed) return;
        handed = true;
        CallDrawActivity();
    }

    public void CallDrawActivity()
    {
        if (androidPlugin == null) return;
        var layers = EditorLayers.Build([faceItem, upper_bodyItem, lower_bodyItem, target], twoX: false);
        if (layers != null) EditorLayers.HandOver(androidPlugin, layers);
    }
}

public sealed class BrushManager : Component { }

public sealed class DrawSkiaScene : Component { }

public sealed class DrawView : Component { }

public sealed class EditorLayerManager : Component { }

public sealed class EditorPlugin : Component { }
