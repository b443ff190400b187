using Lumvex.Engine.Platform;

namespace Lumvex.App.Shell.Bridge;

/// <summary>The bridge to the native drawing tool: told when the user leaves it and when an edit is complete.</summary>
public abstract class Plugin : Component
{
    /// <summary>The user went back out of the tool.</summary>
    public event Action? OnCancelEdit;

    /// <summary>The edit is complete; the argument is the finishing step to run once the cache files are used.</summary>
    public event Action<Action>? OnCompleteEdit;

    protected bool HasCancelSubscribers => OnCancelEdit != null;
    protected bool HasCompleteSubscribers => OnCompleteEdit != null;

    protected void RaiseCancelEdit() => OnCancelEdit?.Invoke();
    protected void RaiseCompleteEdit(Action finish) => OnCompleteEdit?.Invoke(finish);
}

/// <summary>The phone's other platform: a bridge without behaviour.</summary>
public sealed class iOSPlugin : Plugin
{
}

/// <summary>
/// Hands the native drawing tool three body guides and one or two item layers (PNG, position in hundredths of
/// a scene unit, drawing order), opens it, and on its end writes each edited layer to the cache folder as
/// "{id}@2x.png" and a half-size "{id}@1x.png".
/// </summary>
public sealed class AndroidPlugin : Plugin, INativeMessageReceiver
{
    public const string ToolClass = "jp.vantel.lumvex.draw.ToolActivity";
    /// <summary>The object name the tool sends its end message to.</summary>
    public const string ObjectName = "AndroidPlugin";
    public const int Completed = 2;

    public enum Type { Item, RoomItem }

    public NativeClass? drawActivity;
    public Type pluginType;
    public List<int> ids = [];

    /// <summary>Where an engine's app's drawing tool writes its layers.</summary>
    public static DrawingFolders FoldersOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<DrawingFolders>();

    protected override void Awake() => drawActivity = new NativeClass(Engine, ToolClass);

    NativeClass Tool => drawActivity ??= new NativeClass(Engine, ToolClass);

    public void ShowDrawActivity(
        Sprite guide1, float guide1X, float guide1Y, int order1,
        Sprite guide2, float guide2X, float guide2Y, int order2,
        Sprite guide3, float guide3X, float guide3Y, int order3,
        int itemId1, Sprite item1, float item1X, float item1Y, int order4,
        int itemId2, Sprite? item2, float item2X, float item2Y, int order5)
    {
        var activity = NativeBridge.Of(Engine).CurrentActivity;
        Tool.CallStatic("clearEditInfo");
        Tool.CallStatic("addBody", guide1.ExtractPng(), guide1X * 100f, guide1Y * 100f, order1);
        Tool.CallStatic("addBody", guide2.ExtractPng(), guide2X * 100f, guide2Y * 100f, order2);
        Tool.CallStatic("addBody", guide3.ExtractPng(), guide3X * 100f, guide3Y * 100f, order3);
        Tool.CallStatic("addItem", itemId1, item1.ExtractPng(), item1X * 100f, item1Y * 100f, order4);
        if (itemId2 > 0)
        {
            ArgumentNullException.ThrowIfNull(item2);
            Tool.CallStatic("addItem", itemId2, item2.ExtractPng(), item2X * 100f, item2Y * 100f, order5);
        }
        Tool.CallStatic("showActivity", activity);
        ids = itemId2 > 0 ? [itemId1, itemId2] : [itemId1];
    }

    public int GetEditStatus() => Tool.CallStatic<int>("getEditStatus");

    public byte[] GetEditResult(int itemId) => Tool.CallStatic<byte[]>("getEditResult", itemId);

    public Vector2 GetPos(int itemId)
    {
        var p = Tool.CallStatic<float[]>("getPos", itemId);
        return new Vector2(p[0] / 100f, p[1] / 100f);
    }

    public void ClearEditResult() => Tool.CallStatic("clearEditResult");

    public void OnNativeMessage(string method, string argument)
    {
        if (method == nameof(OnEndEdit)) OnEndEdit(argument);
    }

    public void OnEndEdit(string type)
    {
        if (type == "back")
        {
            RaiseCancelEdit();
            ClearEditResult();
            ActivityManager.Pop();
            return;
        }
        var status = GetEditStatus();
        Log.Info("GetEditStatus : " + status.ToString(CultureInfo.InvariantCulture));
        if (status != Completed) return;

        // Every layer is read before any file is written, so a bad result leaves the cache as it was.
        var pictures = new List<(int Id, Texture Full)>(ids.Count);
        foreach (var id in ids)
        {
            var bytes = GetEditResult(id);
            var full = new Texture(2, 2, TextureFormat.ARGB32);
            if (bytes == null || !full.LoadImage(bytes))
            {
                Log.Error($"the drawing tool's result for item {id} is not a PNG picture; the edit is not saved");
                foreach (var (_, t) in pictures) t.Release();
                full.Release();
                return;
            }
            pictures.Add((id, full));
        }

        var folder = FoldersOf(Engine).CacheFolder();
        Directory.CreateDirectory(folder);
        foreach (var (id, full) in pictures)
        {
            var half = full.ScaleTexture(0.5f);
            var path2x = Path.Combine(folder, id.ToString(CultureInfo.InvariantCulture) + "@2x.png");
            File.WriteAllBytes(path2x, full.EncodeToPng());
            Log.Info($"2x File Saved {path2x}");
            var path1x = Path.Combine(folder, id.ToString(CultureInfo.InvariantCulture) + "@1x.png");
            File.WriteAllBytes(path1x, half.EncodeToPng());
            Log.Info($"1x File Saved {path1x}");
            full.Release();
            half.Release();
        }

        if (HasCompleteSubscribers)
            RaiseCompleteEdit(() =>
            {
                ClearEditResult();
                ActivityManager.Pop();
            });
    }
}

/// <summary>Where one running app's drawing tool writes its layers.</summary>
public sealed class DrawingFolders
{
    /// <summary>The cache folder the layers are written to; the device's by default.</summary>
    public Func<string> CacheFolder { get; set; } = () => Device.Folders.CachePath;
}
