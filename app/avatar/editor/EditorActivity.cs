/*
 * Runs one redraw of an item set from download to registration. SetShow fetches the pictures,
 * CallDrawActivity hands them to the native tool as layers, and the tool's completion event leads
 * through naming and the thumbnail to RegisterItem. The tool and Snapshot leave their pictures as
 * files named by item or set id, and the steps here read them back, so the order of the steps
 * matters. A successful registration fills newItem, which the opener receives when SetHide calls
 * OnClose.
 */
using System.Collections;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Shell.Bridge;

namespace Lumvex.App.Avatar.Editor;

/// <summary>
/// "Editor View": downloads the body guides and the set being redrawn, hands them to the native drawing tool,
/// then names, pictures and registers the drawn result. The opener reads <see cref="newItem"/> in its close handler.
/// </summary>
public sealed partial class EditorActivity : Activity
{
    public static readonly ScreenKey<EditorArgs> Key = new("Editor View");
    public const float FadeTime = 0.3f;

    public Model? model;
    public MstItemSet? faceItem;
    public MstItemSet? upper_bodyItem;
    public MstItemSet? lower_bodyItem;
    public MstItemSet? target;
    [Wired] public AndroidPlugin androidPlugin = null!;
    /// <summary>The registered set; none until registration succeeds.</summary>
    [NonCloned] public ItemSetData? newItem;

    [Wired] public Label status = null!;
    [Wired] public WebImage preview = null!;
    [Wired] public Label itemName = null!;

    /// <summary>
    /// Asks the new item's name, starting from the given one; the answer goes to the callback. Defaults to the
    /// editor's own prompt until the shared naming dialog takes over.
    /// </summary>
    public static EditorPrompts PromptsOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<EditorPrompts>();

    /// <summary>Opens the editor over the inventory; <paramref name="closed"/> hears the registered set, or none.</summary>
    public static EditorActivity? Open(Model model, MstItemSet face, MstItemSet upper, MstItemSet lower, ItemSetData item, Action<ItemSetData?>? closed)
    {
        var screen = Key.Push(new() { Model = model, Face = face, Upper = upper, Lower = lower, Item = item }) as EditorActivity;
        // The handler reads newItem at closing time, not now, so leaving before a registration
        // reports none.
        if (screen != null && closed != null) screen.OnClose = s => closed(((EditorActivity)s).newItem);
        return screen;
    }

    protected override void Awake()
    {
        name = "";
        Engine.ApplicationPaused += OnApplicationPause;
    }

    /// <summary>
    /// Pairs with the subscription in Awake; without it the engine's event would go on holding and
    /// calling a destroyed screen.
    /// </summary>
    protected override void OnDestroy() => Engine.ApplicationPaused -= OnApplicationPause;

    void OnApplicationPause(bool pause) => Log.Info("OnApplicationPause : " + pause);

    /// <summary>
    /// Must come before SetShow, because the downloads and all later steps work from these fields
    /// and not from the arguments.
    /// </summary>
    public override void OnSetBundle()
    {
        var args = Key.Args(this);
        model = args.Model;
        faceItem = args.Face;
        upper_bodyItem = args.Upper;
        lower_bodyItem = args.Lower;
        target = args.Item;
        itemName.Text = target?.name ?? "";
        if (target?.thumbnail_2x is { } thumb)
        {
            preview.path = thumb;
            // Not awaited: the preview loads on its own while the screen carries on.
            _ = preview.Reload();
        }
    }

    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetSizeDelta(canvas);
        // Moves the screen left by one canvas width: on a canvas 750 wide, x becomes -750.
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        // The caller is answered at once and does not wait for the downloads, which run on as a
        // task and end in CallDrawActivity.
        callback?.Invoke();
        SetStatus("editor.preparing");
        StartTask(CheckAndDownloadResource(CallDrawActivity));
    }

    public override void SetHide(Action? callback)
    {
        // The opener is told first, so it reads newItem before the caller's own callback goes on
        // with the hiding.
        OnClose?.Invoke(this);
        callback?.Invoke();
        Fader.FadeIn(Engine, FadeTime);
    }

    void SetStatus(string key)
    {
        status.Text = Look.T(status, key);
    }

    /// <summary>
    /// Goes through the sets one after another and skips missing ones. A failed download does not
    /// stop it; the gap is found when the layers are built.
    /// </summary>
    public IEnumerator CheckAndDownloadResource(Action? callback)
    {
        foreach (var set in new[] { faceItem, upper_bodyItem, lower_bodyItem, target })
            if (set != null) yield return CheckItemSet(set);
        // Gives up at least one frame before the callback, even when there was nothing to fetch.
        yield return null;
        callback?.Invoke();
    }

    public IEnumerator CheckItemSet(MstItemSet itemSet)
    {
        foreach (var item in itemSet.items) yield return CheckItem(item);
    }

    /// <summary>Downloads one item's 2x picture into the cache and waits for it; a failure shows when the picture is read.</summary>
    public IEnumerator CheckItem(MstItem item)
    {
        var download = new WebImageDownloader(Engine, item.path_2x ?? "");
        _ = download.Download();
        // Yielding the downloader is what waits; the task started above is dropped.
        yield return download;
    }

    public void CallDrawActivity()
    {
        // The order is fixed because HandOver reads the list by position: three guides, then one
        // or two layers of the target. Three guides of one item each and a target of two give five
        // layers, the most it accepts.
        var layers = EditorLayers.Build(WebImageCache.Of(Engine), [faceItem, upper_bodyItem, lower_bodyItem, target], twoX: true);
        if (layers == null)
        {
            // Nothing half-made goes to the tool.
            SetStatus("editor.failed");
            ToastManager.MakeToast(Engine, Look.T(Engine, "editor.download_failed"));
            return;
        }
        // Attached before the tool is opened, so that no answer can come while nobody listens.
        androidPlugin.OnCancelEdit += OnCancelEdit;
        androidPlugin.OnCompleteEdit += OnCompleteEdit;
        if (EditorLayers.HandOver(androidPlugin, layers)) SetStatus("editor.drawing");
        else SetStatus("editor.failed");
    }

    /// <summary>
    /// Items without a usable picture are dropped from the list, whereas EditorLayers.Build gives
    /// up on the first one.
    /// </summary>
    public List<LayerMeta> ExtractItemSet(MstItemSet itemSet, bool isBody) =>
        [.. itemSet.items.Select(i => ExtractItem(i, isBody)).OfType<LayerMeta>()];

    public LayerMeta? ExtractItem(MstItem item, bool isBody) => EditorLayers.Extract(WebImageCache.Of(Engine), item, twoX: true);

    public void OnCancelEdit() { }

    /// <summary>
    /// Takes over when the tool reports a finished drawing. The tool's callback is passed along the
    /// whole chain and called only once the registration has succeeded.
    /// </summary>
    public void OnCompleteEdit(Action callback)
    {
        if (target == null) return;
        SetStatus("editor.naming");
        PromptsOf(Engine).AskName(target.name ?? "", newName =>
        {
            SetStatus("editor.saving");
            // Handed on as the snapshot's callback, because RegisterItem reads the thumbnail files
            // and they must be written first.
            void Register() => RegisterItem(newName, callback);
            // A background is pictured on an easel; other categories, and a set without one, are
            // pictured on the model.
            if (target.subCategory?.no == Category.Background) MakeEasel(Register);
            else MakeThumnail(Register);
        });
    }

    public void MakeThumnail(Action callback)
    {
        if (target == null || model == null) return;
        // Two places are always passed; a target with one item leaves the second as none.
        Snapshot.Of(Engine).MakeThumnail(model, target.setId, target.subCategory?.mannequin ?? 0,
            [MakeNewItem(target, 0), MakeNewItem(target, 1)], callback);
    }

    public void MakeEasel(Action callback)
    {
        if (target == null) return;
        // Only the first item is pictured, so without its drawn file there is nothing to show and
        // the registration is refused.
        var item = MakeNewItem(target, 0);
        if (item == null)
        {
            Refuse();
            return;
        }
        Snapshot.Of(Engine).MakeEasel(target, item, callback);
    }

    /// <summary>The drawn picture of the target's item at <paramref name="index"/>, where the tool left it; none past the list or without its file.</summary>
    public NewItem? MakeNewItem(MstItemSet target, int index)
    {
        if (index < 0 || index >= target.items.Count) return null;
        var item = target.items[index];
        var png = ReadImage_1x(Engine, item.id);
        // The picture comes from the file and the position from the plugin, both looked up by the
        // item's id.
        return png == null ? null : new NewItem(item.layer, androidPlugin.GetPos(item.id), png);
    }

    /// <summary>Sends the drawn set; a missing result or thumbnail file sends nothing.</summary>
    public void RegisterItem(string newName, Action callback)
    {
        if (target == null) return;
        var req = new ReqRegisterCustomizeItem
        {
            itemSetId = target.setId,
            name = newName,
            ignoreFace = target.ignoreFace,
            ignoreUpper = target.ignoreUpper,
            ignoreLower = target.ignoreLower,
            image_1x = new byte[]?[target.items.Count],
            image_2x = new byte[]?[target.items.Count],
        };
        // The list and both picture arrays share one index, so entry i describes the same item in
        // all three.
        for (var i = 0; i < target.items.Count; i++)
        {
            var item = target.items[i];
            var pos = androidPlugin.GetPos(item.id);
            req.list.Add(new ReformItemData(item.layer, pos.X, pos.Y));
            req.image_1x[i] = ReadImage_1x(Engine, item.id);
            req.image_2x[i] = ReadImage_2x(Engine, item.id);
        }
        req.thumbnail_1x = ReadThumbnail_1x(Engine, target.setId);
        req.thumbnail_2x = ReadThumbnail_2x(Engine, target.setId);
        // Checks at most the first two pictures of each size, so a target with one item needs one
        // pair. Both thumbnails are required.
        if (req.image_1x.Take(2).Any(b => b == null) || req.image_2x.Take(2).Any(b => b == null) || req.thumbnail_1x == null || req.thumbnail_2x == null)
        {
            Refuse();
            return;
        }
        // The loader is turned on only after the checks have passed, and both answers below turn
        // it off.
        Loader.On(Engine);
        StartTask(req.Post<ResRegisterCustomizeItem>(res =>
        {
            Loader.Off(Engine);
            // Set before the callback runs, since a callback that closes the screen makes SetHide
            // pass newItem to the opener.
            newItem = res.newItem;
            Log.Info("editor: registered " + (newItem?.setId.ToString(CultureInfo.InvariantCulture) ?? "?"));
            callback();
        }, error =>
        {
            Loader.Off(Engine);
            // The screen stays open and newItem is left as it was, so closing after a failed first
            // try reports none.
            SetStatus("editor.failed");
            ToastManager.MakeToast(Engine, error ?? "");
        }));
    }

    /// <summary>
    /// Shared ending for missing files: it reports the failure and leaves the screen open.
    /// </summary>
    void Refuse()
    {
        SetStatus("editor.failed");
        ToastManager.MakeToast(Engine, Look.T(Engine, "editor.missing"));
    }

    static string Cached(Engine.Engine engine, string name) => Path.Combine(AndroidPlugin.FoldersOf(engine).CacheFolder(), name);

    /// <summary>
    /// Turns a missing file and a read or access error into the same null, so callers have one case
    /// to test. Other exceptions pass through.
    /// </summary>
    static byte[]? ReadAll(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("editor: " + e.Message);
            return null;
        }
    }

    public static byte[]? ReadImage_1x(Engine.Engine engine, int itemId) => ReadAll(Cached(engine, itemId.ToString(CultureInfo.InvariantCulture) + "@1x.png"));

    public static byte[]? ReadImage_2x(Engine.Engine engine, int itemId) => ReadAll(Cached(engine, itemId.ToString(CultureInfo.InvariantCulture) + "@2x.png"));

    /// <summary>
    /// Despite the parameter's name, callers pass a set id: a thumbnail belongs to the whole set, a
    /// drawn picture to one item.
    /// </summary>
    public static byte[]? ReadThumbnail_1x(Engine.Engine engine, int itemId) => ReadAll(Snapshot.PathOf(engine, Snapshot.ThumbnailName(itemId, 1)));

    public static byte[]? ReadThumbnail_2x(Engine.Engine engine, int itemId) => ReadAll(Snapshot.PathOf(engine, Snapshot.ThumbnailName(itemId, 2)));
}

/// <summary>The model, its three body guides ("face", "upper", "lower") and the set being redrawn ("item").</summary>
public sealed class EditorArgs : ScreenArgs
{
    /// <summary>
    /// Typed access to the values the base class keeps by key; the getter and setter must use the
    /// same key.
    /// </summary>
    public Model? Model { get => Get<Model>("model"); set => Set("model", value); }
    public MstItemSet? Face { get => Get<MstItemSet>("face"); set => Set("face", value); }
    public MstItemSet? Upper { get => Get<MstItemSet>("upper"); set => Set("upper", value); }
    public MstItemSet? Lower { get => Get<MstItemSet>("lower"); set => Set("lower", value); }
    public ItemSetData? Item { get => Get<ItemSetData>("item"); set => Set("item", value); }
}

/// <summary>How one running app's editor asks for a name; tests answer in its place.</summary>
public sealed class EditorPrompts
{
    /// <summary>
    /// Takes the starting name and a continuation. A replacement must call the continuation with
    /// the chosen name, or the editor never goes on to the thumbnail and registration.
    /// </summary>
    public Action<string, Action<string>> AskName = (name, done) => DialogSetItemName.Show(name, done);
}
