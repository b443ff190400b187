using Lumvex.Engine.Platform;

namespace Lumvex.App.Shared;

/// <summary>
/// The platform share sheet: hands a link to whatever the device offers. The desktop has none, so the stand-in
/// asks whether to copy the link or open it in the browser.
/// </summary>
public static class ShareSheet
{
    /// <summary>The share sheet of the app <paramref name="engine"/> runs.</summary>
    public static ShareDevice Of(Engine.Engine engine) => engine.GetSystem<AppState>().Part(engine, static e => new ShareDevice(e));

    /// <summary>The share sheet of one running app: the desktop's stand-ins unless a test hands in its own.</summary>
    public sealed class ShareDevice
    {
        /// <summary>Shares <c>(link, subject)</c>; tests replace it.</summary>
        public Action<string, string> Share = DesktopShare;
        /// <summary>Shares a PNG picture <c>(png, name, subject, message)</c>; tests replace it.</summary>
        public Action<byte[], string, string, string> ShareImage;
        /// <summary>Where the desktop stand-in keeps shared pictures: the data folder's "shared".</summary>
        public Func<string> SharedFolder = () => Device.Folders.DataFile("shared");

        public ShareDevice(Engine.Engine engine) => ShareImage = (png, name, subject, message) => DesktopShareImage(engine, this, png, name);

        /// <summary>Writes the picture into the shared folder; its path, or none when it could not be written.</summary>
        public string? SaveShared(byte[] png, string name) => ShareSheet.SaveShared(png, name, SharedFolder());
    }

    /// <summary>
    /// The desktop keeps the picture in its shared folder and offers to copy where it lies. The file is written on a
    /// worker (a busy disk held a frame for half a second); the offer comes on the frame thread after.
    /// </summary>
    static void DesktopShareImage(Engine.Engine engine, ShareDevice sheet, byte[] png, string name)
    {
        var folder = sheet.SharedFolder();
        var frame = engine.SyncContext;
        _ = Task.Run(() =>
        {
            var path = SaveShared(png, name, folder);
            frame.Post(_ =>
            {
                if (ReferenceEquals(Lumvex.Engine.Engine.CurrentOrNull, engine)) OfferCopy(path);
            }, null);
        });
    }

    static void OfferCopy(string? path)
    {
        if (path == null)
        {
            ToastManager.MakeToast(StringManager.GetString("share.failed"));
            return;
        }
        DialogOkCancel.Show(StringManager.GetStringFormat("share.saved", path), () => Device.SetClipboard(path), null,
            StringManager.GetString("share.copy_path"), StringManager.GetString("common.close"));
    }

    // The folder comes in read: a worker has no app of its own.
    static string? SaveShared(byte[] png, string name, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, Path.GetFileName(name));
            File.WriteAllBytes(path, png);
            Log.Info("shared picture : " + path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("shared picture not written: " + e.Message);
            return null;
        }
    }

    static void DesktopShare(string link, string subject)
    {
        DialogOkCancel.Show(link, () => Device.SetClipboard(link), () => Shell.Web.WebPageView.OpenOrSay(link),
            StringManager.GetString("share.copy"), StringManager.GetString("share.browser"));
    }
}

/// <summary>
/// Base of the share screens: shows a link, copies it to the clipboard, hands it to the share sheet and reports
/// both to analytics as "Copy" or "Share" followed by <see cref="type"/>.
/// </summary>
public class ShareActivity : Activity
{
    /// <summary>The event kind, set by each share screen when it is made.</summary>
    public string type = "";
    /// <summary>The link shown; copy and share use its text.</summary>
    [Wired] public Label url = null!;

    /// <summary>At the origin with the whole canvas, without the slide; calls back at once.</summary>
    public override void SetShow(Action? callback)
    {
        rectTransform.SetAnchoredPosition(new Vector2(-ShellHooks.CanvasSizeOf(Engine).X, 0));
        rectTransform.SetSizeDelta(ShellHooks.CanvasSizeOf(Engine));
        callback?.Invoke();
    }

    public string link => url.Text;

    /// <summary>The outfit the opener handed over, its background already loading into <paramref name="back"/>; none logs.</summary>
    protected static CodiData? OutfitOfBundle(CodiData? codi, string screenName, WebImage? back)
    {
        if (codi == null)
        {
            Log.Error(screenName + ": no outfit in the bundle");
            return null;
        }
        ShareLook.LoadBack(back, codi.backgroundImagePath);
        return codi;
    }

    public void OnClickCopy()
    {
        Device.SetClipboard(link);
        DialogOk.Show(StringManager.Of(Engine).Get("message.copy_url"), null, "OK");
        Track("Copy");
    }

    public void OnClickShare()
    {
        DialogOffScreen.Show();
        ShareSheet.Of(Engine).Share(link, "");
        Track("Share");
    }

    public virtual void OnClickClose() => ActivityManager.Pop();

    void Track(string action)
    {
        Log.Info($"share: {action.ToLowerInvariant()} {link}");
        if (Enum.TryParse<UserEvent>(action + type, out var e)) UserEventTracker.Of(Engine).TrackEvent(e);
        else Log.Warning($"{GetType().Name}: no user event {action}{type}");
    }
}
