/*
 * Lets the user pick a way to make an item, explains one of those ways in a second dialog, and
 * fetches a starter model's body template as a PNG file. Each dialog's Show makes it, stores the
 * opener's callbacks and gives it to DialogManager; BuildTemplate lays out the card and ties its
 * taps to the OnClick methods. A choice runs its callback first and then SetClose, with the
 * closing flag shared so that nothing runs twice. The template button goes another way: it starts
 * a task over ModelTemplate.Download, which takes its client and folder from the engine's
 * ModelTemplateSource, and SetClose reads the downloading flag to clean up after it.
 */
using System.Collections;
using Lumvex.App.Shell.Sound;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Avatar.Editor;

/// <summary>
/// The ways of making an item from a set: draw it in the app, make it on a computer, upload finished pictures,
/// or download the model's body template. The opener hands in where each choice leads.
/// </summary>
public sealed partial class DialogCustomize : Dialog
{
    public const string TemplatePath = "Dialog/DialogCustomize";

    /// <summary>
    /// Used here only to choose the body template; the three callbacks are run without it.
    /// </summary>
    public int modelId;
    public Action? customize;
    /// <summary>
    /// Run by the "Web" row. The body template does not come through this callback but through
    /// OnClickModelDownload.
    /// </summary>
    public Action? download;
    public Action? upload;
    [Wired] public Popper popper = null!;

    /// <summary>
    /// Set on the first close and not lowered again here, so an instance closes once and ignores
    /// taps that come after.
    /// </summary>
    bool closing;

    /// <summary>Opens the dialog: draw = <paramref name="customize"/>, web = <paramref name="download"/>, pictures = <paramref name="upload"/>.</summary>
    public static DialogCustomize Show(int modelId, Action? customize, Action? download, Action? upload)
    {
        var dlg = Make.From<DialogCustomize>(TemplatePath);
        DialogManager.Add(dlg);
        dlg.modelId = modelId;
        dlg.customize = customize;
        dlg.download = download;
        dlg.upload = upload;
        return dlg;
    }

    public override void SetShow() => PopOpen(popper);

    public override void SetClose()
    {
        if (removed || closing) return;
        closing = true;
        // A download dies with the dialog; its veil must not outlive it.
        if (downloading) Loader.Off(Engine);
        PopClose(popper);
    }

    /// <summary>
    /// True while the template task runs: it blocks a second download, and tells SetClose that a
    /// veil may still be up.
    /// </summary>
    bool downloading;

    /// <summary>
    /// Runs the choice while the dialog is still open, then closes it. A null action only closes,
    /// and an action that closes the dialog itself is harmless, as the second SetClose returns at
    /// its guard.
    /// </summary>
    void Run(Action? action)
    {
        if (closing) return;
        action?.Invoke();
        SetClose();
    }

    public void OnClickTool() => Run(customize);

    public void OnClickDownload() => Run(download);

    public void OnClickUpload() => Run(upload);

    public void OnClickClose() => SetClose();

    /// <summary>Saves the model's body template and hands it to the file picker; the dialog stays open.</summary>
    public void OnClickModelDownload()
    {
        if (closing || downloading) return;
        StartTask(Downloading());
    }

    IEnumerator Downloading()
    {
        downloading = true;
        yield return ModelTemplate.Download(Engine, modelId);
        // The failures Download handles (no template, failed fetch, failed write) end its iterator
        // normally, so this line is reached after them too and the button works again.
        downloading = false;
    }
}

/// <summary>Explains the computer road to a guest before it goes on.</summary>
public sealed partial class DialogCustomizeInfo : Dialog
{
    public const string TemplatePath = "Dialog/DialogCustomizeInfo";

    public Action? next;
    public Action? cancel;
    [Wired] public Popper popper = null!;

    bool closing;

    public static DialogCustomizeInfo Show(Action? next, Action? cancel)
    {
        var dlg = Make.From<DialogCustomizeInfo>(TemplatePath);
        // Both actions are in place before DialogManager receives the dialog.
        dlg.next = next;
        dlg.cancel = cancel;
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void SetShow() => PopOpen(popper);

    /// <summary>The back key and the cover close without running either action.</summary>
    public override void SetClose()
    {
        if (removed || closing) return;
        closing = true;
        PopClose(popper);
    }

    public void OnClickNext()
    {
        // Without this check, a second tap during the close would run the next step twice.
        if (closing) return;
        next?.Invoke();
        SetClose();
    }

    public void OnClickClose()
    {
        if (closing) return;
        // Only this button reports a cancel; SetClose alone runs no callback, so the call has to
        // be made here, before closing.
        cancel?.Invoke();
        SetClose();
    }
}

/// <summary>The body templates on the static host, one per starter model, saved as "model.png" and exported.</summary>
public static class ModelTemplate
{
    public const string Folder = "app/image/model/";
    /// <summary>
    /// One name for all models: a template saved later overwrites the earlier one.
    /// </summary>
    public const string SavedName = "model.png";

    /// <summary>Where <paramref name="engine"/>'s app fetches the templates from and keeps them; tests hand in their own.</summary>
    public static ModelTemplateSource Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part<ModelTemplateSource>();

    /// <summary>
    /// Null means the model has no template; Download checks for it before building an address or
    /// raising the veil.
    /// </summary>
    public static string? FileOf(int modelId) => modelId switch
    {
        Category.ModelFace => "bw_1.png",
        Category.ModelUpper => "s_1.png",
        Category.ModelLower => "bm_1.png",
        _ => null,
    };

    public static string AddressOf(Engine.Engine engine, string file) => NetworkManager.Join(SoundSettings.Of(engine).StaticHost, Folder + file);

    /// <summary>
    /// Fetches the model's template under the veil, replaces "model.png" and hands it to the file picker. A model
    /// without a template asks for nothing; a failed fetch (transport or HTTP) writes nothing; both end in a toast.
    /// </summary>
    public static IEnumerator Download(Engine.Engine engine, int modelId)
    {
        var source = Of(engine);
        var file = FileOf(modelId);
        if (file == null)
        {
            Log.Warning($"no body template for model {modelId}");
            ToastManager.MakeToast(engine, Look.T(engine, "DialogCustomize.006"));
            yield break;
        }
        Loader.On(engine, true);
        var fetch = source.Http().DownloadAsync(AddressOf(engine, file), maxBytes: WebImageLoader.MaxPictureBytes);
        yield return fetch;
        // Lowered before the outcome is looked at, so none of the exits below has to do it.
        Loader.Off(engine);
        // Result is read only after success, because reading it on a faulted or cancelled task
        // would throw here.
        var res = fetch.IsCompletedSuccessfully ? fetch.Result : null;
        // The first reason found wins: the task's exception, then the response's own error, then
        // any status but 200. A cancelled task has no exception and gives "the download failed"; a
        // 404 with the reason "Not Found" gives "HTTP 404 Not Found". Null means success.
        var error = res == null ? fetch.Exception?.GetBaseException().Message ?? "the download failed"
            : res.Error ?? (res.StatusCode != 200 ? $"HTTP {res.StatusCode} {res.ReasonPhrase}" : null);
        if (error != null)
        {
            Log.Warning($"body template {file}: {error}");
            ToastManager.MakeToast(engine, error);
            yield break;
        }
        try
        {
            Directory.CreateDirectory(source.CacheFolder());
            // The res! holds because a null response always produces an error text, and that path
            // has already left.
            File.WriteAllBytes(source.SavedPath, res!.Body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ToastManager.MakeToast(engine, e.Message);
            yield break;
        }
        // Reached only once the file is written. With no current picker the file simply stays in
        // the cache folder.
        FilePicker.Current?.ExportFile(source.SavedPath);
    }
}

/// <summary>Where one running app fetches the body templates from and keeps them.</summary>
public sealed class ModelTemplateSource
{
    /// <summary>The client the download goes through.</summary>
    public Func<HttpService> Http = () => HttpService.Shared;
    /// <summary>The cache folder the template is saved in.</summary>
    public Func<string> CacheFolder = () => Device.Folders.CachePath;

    /// <summary>
    /// Worked out anew on each read. Download calls CacheFolder for the directory and again through
    /// this path, so the delegate must keep giving the same folder during a download.
    /// </summary>
    public string SavedPath => Path.Combine(CacheFolder(), ModelTemplate.SavedName);
}

public sealed partial class DialogCustomize
{
    /// <summary>
    /// RowHeight feeds the card's height, the step between rows and each row's own size, so the
    /// three change together.
    /// </summary>
    const float Width = Look.ContentWidth, RowHeight = 132;

    internal static GameObject BuildTemplate()
    {
        // Each click takes the dialog as an argument because none exists yet while the rows are
        // listed.
        var rows = new (string Name, Icon Icon, string Title, string Hint, Action<DialogCustomize> Click)[]
        {
            ("Draw", Icon.Edit, "DialogCustomize.002", "DialogCustomize.003", d => d.OnClickTool()),
            ("Upload", Icon.Image, "DialogCustomize.004", "DialogCustomize.005", d => d.OnClickUpload()),
            ("Web", Icon.Language, "DialogCustomize.007", "DialogCustomize.008", d => d.OnClickDownload()),
        };
        // Grows with the row count: three rows give 200 + 3 * 148 + 120 = 764.
        var height = 200 + rows.Length * (RowHeight + 16) + 120;
        var root = Look.Node(null, "DialogCustomize", Anchor.Centre, Vector2.Zero, new Vector2(Width, height));
        Look.Card(root);
        // The tap handlers capture this variable, not its present value, so they see the dialog
        // assigned at the end; until then a tap does nothing.
        DialogCustomize? dlg = null;

        var close = DialogLook.CloseButton(root, () => dlg?.OnClickClose());
        var title = Look.Node(root, "Title", Anchor.StretchTop, new Vector2(0, -44), new Vector2(-160, 60));
        Look.Label(title, Look.T(title, "DialogCustomize.001"), Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var sub = Look.Node(root, "Hint", Anchor.StretchTop, new Vector2(0, -108), new Vector2(-96, 44));
        Look.Label(sub, Look.T(sub, "DialogCustomize.009"), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);

        // Rows start at -176, -324 and -472; the third ends at -604, which leaves the rest of the
        // 764 for the template button.
        var y = -176f;
        foreach (var (name, icon, titleKey, hintKey, click) in rows)
        {
            Row(root, name, icon, titleKey, hintKey, y, () => { if (dlg != null) click(dlg); });
            y -= RowHeight + 16;
        }

        var template = Look.Node(root, "Template", Anchor.Bottom, new Vector2(0, 36), new Vector2(Width - 96, 72));
        Look.Tappable(template, () => dlg?.OnClickModelDownload());
        Look.Box(template, Look.Surface, 36, touches: true);
        var caption = Look.Label(Look.Fill(template, "Text"), Look.T(template, "DialogCustomize.010"), Look.BodySize, Look.Secondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // Keeps the caption from catching the touch meant for the button under it.
        caption.RaycastTarget = false;

        var popper = root.AddComponent<Popper>();
        dlg = root.AddComponent<DialogCustomize>(d => d.popper = popper);
        return root;
    }

    static void Row(GameObject card, string name, Icon icon, string titleKey, string hintKey, float y, Action click)
    {
        var row = Look.Node(card, name, Anchor.StretchTop, new Vector2(0, y), new Vector2(-2 * Look.Inset - 24, RowHeight));
        Look.Box(row, Look.SurfaceTint, 28, touches: true);
        Look.Tappable(row, click);
        var disc = Look.Node(row, "Icon", Anchor.Left, new Vector2(24, 0), new Vector2(84, 84));
        Look.Box(disc, Look.Accent.WithAlpha(0.16f), 42);
        Look.IconLabel(Look.Fill(disc, "Glyph"), icon, 46, Look.Accent);
        // The texts start at 132, which is the disc's 24 + 84 and a gap of 24. The -196 is that
        // 132 plus 64 on the right, the chevron's 48 and its margin of 16. Title and hint pivot on
        // the row's middle, one 2 above it and the other 4 below.
        var text = Look.Node(row, "Title", Anchor.StretchMiddle.WithPivot(0, 0), new Vector2(132, 2), new Vector2(-196, 44));
        Look.Label(text, Look.T(text, titleKey), Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var hint = Look.Node(row, "Hint", Anchor.StretchMiddle.WithPivot(0, 1), new Vector2(132, -4), new Vector2(-196, 40));
        Look.Label(hint, Look.T(hint, hintKey), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        Look.IconLabel(Look.Node(row, "Chevron", Anchor.Right, new Vector2(-16, 0), new Vector2(48, 48)),
            Icon.ChevronRight, 40, Look.TextSecondary);
    }
}

public sealed partial class DialogCustomizeInfo
{
    const float Width = Look.ContentWidth;

    /// <summary>
    /// The height is fixed at 640, not computed: badge from -48 to -160, title from -184 to -234,
    /// text from -252 to -452, then the button at the bottom. A longer text needs its box and the
    /// card enlarged together.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        var root = Look.Node(null, "DialogCustomizeInfo", Anchor.Centre, Vector2.Zero, new Vector2(Width, 640));
        Look.Card(root);
        DialogCustomizeInfo? dlg = null;
        var close = DialogLook.CloseButton(root, () => dlg?.OnClickClose());
        var badge = Look.Node(root, "Badge", Anchor.Top, new Vector2(0, -48), new Vector2(112, 112));
        Look.Box(badge, Look.Secondary.WithAlpha(0.14f), 56);
        Look.IconLabel(Look.Fill(badge, "Icon"), Icon.Language, 60, Look.Secondary);
        var title = Look.Node(root, "Title", Anchor.StretchTop, new Vector2(0, -184), new Vector2(-96, 50));
        Look.Label(title, Look.T(title, "DialogCustomizeInfo.001"), Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var body = Look.Node(root, "Text", Anchor.StretchTop, new Vector2(0, -252), new Vector2(-112, 200));
        Look.Label(body, Look.T(body, "DialogCustomizeInfo.002"), Look.BodySize, Look.TextSecondary, TextAnchor.UpperCenter);
        var next = Look.PillButton(root, "Next", Look.T(root, "DialogCustomizeInfo.003"), true, () => dlg?.OnClickNext());
        Look.Place(next.GameObject, Anchor.Bottom, new Vector2(0, 40), new Vector2(Width - 96, Look.ButtonHeight));
        var popper = root.AddComponent<Popper>();
        dlg = root.AddComponent<DialogCustomizeInfo>(d => d.popper = popper);
        return root;
    }
}
