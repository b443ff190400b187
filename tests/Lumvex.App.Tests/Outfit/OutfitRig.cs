/*
 * Runs the outfit code against a live local service instead of scripted replies. OutfitRig creates
 * a user there, signs the headless engine in as that user and sends its traffic through
 * KeepingHandler, which records requests and can make a chosen one fail. Picture rendering is
 * replaced by tiny files in a folder that belongs to the rig, and disposing the rig removes that
 * folder. Tests step the engine with Until and read back requests, dialogs and toasts.
 */
using System.Net;
using Lumvex.App.Avatar;
using Lumvex.App.Outfit;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Outfit;

/// <summary>Passes requests to the real service, keeping each as sent; a path named in <see cref="Fail"/> fails once with 500.</summary>
internal sealed class KeepingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    /// <summary>
    /// Guarded by its own lock, because requests may be sent on other threads than the one reading
    /// the list.
    /// </summary>
    readonly List<Seen> seen = new();
    /// <summary>
    /// Holds paths in the form PathOf returns, such as "coordination/like". An entry is used up by
    /// the first request that matches it.
    /// </summary>
    public readonly HashSet<string> Fail = new();

    /// <summary>
    /// Returns a copy made under the lock, in the order sent, so requests made later do not change
    /// a list a test already holds.
    /// </summary>
    public List<Seen> Api(params string[] paths)
    {
        lock (seen) return [.. seen.Where(s => paths.Contains(PathOf(s.Uri)))];
    }

    /// <summary>
    /// Turns "/api/coordination/like" into "coordination/like"; a path without that part just loses
    /// its leading slash.
    /// </summary>
    public static string PathOf(Uri uri) => uri.AbsolutePath.Replace("/api/", "").TrimStart('/');

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        // Reading the body buffers it in the content, so it can still be sent on afterwards.
        var body = request.Content == null ? [] : await request.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        var type = request.Content?.Headers.TryGetValues("Content-Type", out var v) == true ? string.Join(",", v) : null;
        // Recorded before the failure check, so a request that is made to fail shows up in Api as
        // well, though it never reaches the service.
        lock (seen) seen.Add(new Seen(request.Method.Method, request.RequestUri!, type, body));
        lock (Fail)
            if (Fail.Remove(PathOf(request.RequestUri!))) return new HttpResponseMessage(HttpStatusCode.InternalServerError);
        return await base.SendAsync(request, cancel).ConfigureAwait(false);
    }
}

/// <summary>
/// A headless engine signed in as a new user of the local service, with the shell's and the outfit's templates;
/// the renderer is replaced by one writing three small pictures (face 3, upper body 5, whole body 7 pixels wide).
/// </summary>
internal sealed class OutfitRig : IDisposable
{
    public readonly KeepingHandler Http = new();
    public readonly ServiceRig H;
    public readonly SignedInUser User;
    /// <summary>
    /// The random part keeps rigs that run side by side out of each other's pictures. The folder
    /// itself is not created until pictures are written.
    /// </summary>
    public readonly string Snaps = Path.Combine(Path.GetTempPath(), "lumvex-outfit-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read at each render, so a test can switch it after the rig is built. When false, the render
    /// still reports completion but leaves no files.
    /// </summary>
    public bool RenderWritesPictures = true;

    public OutfitRig(LocalServiceFixture service)
    {
        H = new ServiceRig(service.BaseUrl, new HttpService(Http));
        H.Host.FrameTime = 1f / 60f;
        // The constructor cannot await, so it blocks. Task.Run starts the call away from the
        // current synchronization context, so its continuations do not wait for the blocked
        // thread.
        User = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        H.SignIn(User.Mid, User.Token);
        Lumvex.App.Shell.AppState.Of(H.Host.Engine).canvasSize = new System.Numerics.Vector2(750, 1334);
        ShellTemplates.Register(H.Host.Engine);
        OutfitTemplates.Register(H.Host.Engine);
        AvatarDoors.Register(H.Host.Engine);
        World.Of(H.Host.Engine).user.mid = User.Mid;
        World.Of(H.Host.Engine).user.modelId = 10001;
        Snapshot.PlacesOf(H.Host.Engine).Folder = () => Snaps;
        SnapshotHelper.PicturesOf(H.Host.Engine).Render = (_, done) =>
        {
            if (RenderWritesPictures) WritePictures();
            done();
        };
    }

    /// <summary>
    /// In the order of ProfilePictures.Files. The widths differ so that a test can tell from a
    /// picture's size which of the three it is.
    /// </summary>
    public static readonly int[] Widths = [3, 5, 7];

    public void WritePictures()
    {
        Directory.CreateDirectory(Snaps);
        for (var i = 0; i < 3; i++)
        {
            var tex = new Engine.Media.Texture(Widths[i], 2);
            tex.Apply();
            File.WriteAllBytes(Path.Combine(Snaps, ProfilePictures.Files[i]), tex.EncodeToPng());
        }
    }

    public Model Model => MyModelManager.Of(H.Host.Engine).GetModel(10001);

    public void Until(Func<bool> done, string what) =>
        Assert.True(H.Host.StepUntilRealtime(done, Lumvex.TestSupport.Waits.Limit), what);

    /// <summary>
    /// Needs the exact type: no open dialog, or one of a derived type, fails the test.
    /// </summary>
    public T Top<T>() where T : Dialog => Assert.IsType<T>(DialogManager.Top(H.Host.Engine));

    public string[] Toasts => [.. ToastManager.Of(H.Host.Engine).list.Select(t => t.text)];

    public void Dispose()
    {
        H.Dispose();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so a test without pictures ends normally.
        try { Directory.Delete(Snaps, true); } catch (IOException) { }
    }
}
