using System.Collections;

namespace Lumvex.App.Outfit;

/// <summary>
/// The snapshot-and-post flow for one model: renders its pictures, asks in <see cref="DialogSnapshot"/> whether to
/// post them as an outfit, as the profile pictures or both, sends what was chosen and, with an outfit, leads to
/// "CodiDownload View" while the outfit stage makes its share picture.
/// </summary>
public sealed class SnapshotHelper
{
    public const float FadeTime = 0.3f;

    /// <summary>The screen whose tasks run the flow; its end stops them.</summary>
    public Component? runner;
    public Model? model;

    /// <summary>How the running app renders the model's three pictures into the snapshot folder, then calls back; tests replace it.</summary>
    public static OutfitPictures PicturesOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part(() => new OutfitPictures(engine));

    /// <summary>
    /// Runs the flow; <paramref name="callback"/> comes on cancel, after a render that made no pictures, and when
    /// a sending task has ended, with or without an outfit.
    /// </summary>
    public void Action(Action? callback)
    {
        if (runner == null || !runner.IsAlive || model == null)
        {
            callback?.Invoke();
            return;
        }
        var m = model;
        // Last time's pictures must not pass for this time's when the render fails.
        RemovePictures(runner.Engine);
        PicturesOf(runner.Engine).Render(m, () => Rendered(m, callback));
    }

    static void RemovePictures(Engine.Engine engine)
    {
        foreach (var name in ProfilePictures.Files)
        {
            try { File.Delete(SnapshotDoor.Of(engine).PathOf(name)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"snapshot: {name} stays: {e.Message}"); }
        }
    }

    /// <summary>True when the render left all three pictures.</summary>
    public static bool HasPictures(Engine.Engine engine)
    {
        var door = SnapshotDoor.Of(engine);
        return ProfilePictures.Files.All(n => File.Exists(door.PathOf(n)) && new FileInfo(door.PathOf(n)).Length > 0);
    }

    void Rendered(Model m, Action? callback)
    {
        if (runner == null || !runner.IsAlive) return;
        var engine = runner.Engine;
        if (!HasPictures(engine))
        {
            ToastManager.MakeToast(engine, StringManager.Of(engine).Get("DialogSnapshot.008"));
            callback?.Invoke();
            return;
        }
        var bg = m.wearingList?.GetFirstRoomItem(CategoryManager.Of(runner.Engine))?.items.FirstOrDefault();
        DialogSnapshot.Show(bg,
            (dlg, text, timeline, profile) => Send(dlg, m, bg, text, timeline, profile, callback),
            () => Download(engine, m),
            () => callback?.Invoke());
    }

    static void Download(Engine.Engine engine, Model m) => SnapshotDoor.Of(engine).SaveToGallery(m, error => DialogOk.Show(SavedText(engine, error), null, "OK"));

    /// <summary>What a save into the photos ended in; on the desktop the photos are a folder, named so the picture can be found.</summary>
    internal static string SavedText(Engine.Engine engine, string? error) =>
        string.IsNullOrEmpty(error) ? StringManager.Of(engine).Format("Inventory.013", SnapshotDoor.Of(engine).Gallery()) : error;

    void Send(DialogSnapshot dlg, Model m, MstItem? bg, string text, bool timeline, bool profile, Action? callback)
    {
        if (runner == null || !runner.IsAlive) return;
        dlg.sending = true;
        runner.StartTask(Sending(dlg, m, bg, text, timeline, profile, callback));
    }

    IEnumerator Sending(DialogSnapshot dlg, Model m, MstItem? bg, string text, bool timeline, bool profile, Action? callback)
    {
        Loader.On(true);
        dlg.codiData = null;
        CodiData? posted = null;
        string? failure = null;
        if (timeline)
        {
            var whole = Read(dlg.Engine, User.WholeBodyFile);
            var write = new ReqWriteCodi
            {
                modelId = m.modelId,
                backgroundItemSetId = ReqWriteCodi.BackgroundOf(m.wearingList),
                content = text,
                file = whole,
            };
            yield return write.PostByMultiPart<ResWriteCodi>(r => posted = r.codiData, e => failure = e ?? "");
            if (failure != null)
            {
                Failed(dlg, failure);
                yield break;
            }
        }
        if (profile)
        {
            var upload = new ReqSetChoiceProfile { files = ProfilePictures.FromCache(SnapshotDoor.Of(dlg.Engine).Folder()) };
            failure = null;
            yield return upload.PostWithProfile<ResSetChoiceProfile>(null, e => failure = e ?? "");
            if (failure != null)
            {
                // A written outfit stays written: it is handed on, only the profile pictures are not changed.
                if (posted == null)
                {
                    Failed(dlg, failure);
                    yield break;
                }
                ToastManager.MakeToast(failure);
            }
        }
        Loader.Off();
        if (posted != null)
        {
            dlg.codiData = posted;
            CodiStage.SetCodi(dlg.Engine, posted.contentId, bg);
        }
        else dlg.Stop();
        callback?.Invoke();
    }

    /// <summary>The sending ends: the veil goes, the dialog stays for another try.</summary>
    static void Failed(DialogSnapshot dlg, string error)
    {
        Loader.Off();
        ToastManager.MakeToast(error);
        dlg.sending = false;
    }

    static byte[] Read(Engine.Engine engine, string name)
    {
        try { return File.ReadAllBytes(SnapshotDoor.Of(engine).PathOf(name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"snapshot: {name} unreadable: {e.Message}");
            return [];
        }
    }

    /// <summary>The posted outfit's message, then the download screen after a fade.</summary>
    internal static void ShowPosted(CodiData codi) =>
        DialogOk.Show(StringManager.GetString("message.oncodi"), () => Fader.FadeOut(FadeTime, () =>
        {
            if (CodiDownloadActivity.Key.Push(new() { Codi = codi }) == null) Fader.FadeIn(FadeTime);
        }), StringManager.GetString("common.next"));
}

/// <summary>Sends an outfit's share picture, without the veil; the callback runs on success only, a failure shows nothing.</summary>
public sealed class SocialCodiImageUploader
{
    public Component? runner;
    public int codiId;
    public byte[]? image;

    public void Call(Action? callback)
    {
        if (runner == null || !runner.IsAlive || image == null) return;
        var id = codiId;
        runner.StartTask(new ReqSocialCodiImageUpload { codiId = id, image = image }.PostByMultiPart<ResSocialCodiImageUpload>(
            _ => callback?.Invoke(), e => Log.Warning($"share picture of outfit {id} not sent: {e}")));
    }
}

/// <summary>Sends an item set's share picture, without the veil; the callback runs on success only, a failure shows nothing.</summary>
public sealed class SocialItemImageUploader
{
    public Component? runner;
    public int itemsetId;
    public byte[]? image;

    public void Call(Action? callback)
    {
        if (runner == null || !runner.IsAlive || image == null) return;
        var id = itemsetId;
        runner.StartTask(new ReqSocialItemImageUpload { itemSetId = id, image = image }.PostByMultiPart<ResSocialItemImageUpload>(
            _ => callback?.Invoke(), e => Log.Warning($"share picture of item set {id} not sent: {e}")));
    }
}

/// <summary>How one running app's snapshot-and-post flow renders its pictures.</summary>
public sealed class OutfitPictures
{
    public Action<Model, Action> Render;

    public OutfitPictures(Engine.Engine engine) => Render = (m, done) => SnapshotDoor.Of(engine).Render(m, done);
}
