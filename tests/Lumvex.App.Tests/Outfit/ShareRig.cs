/*
 * Sets up the engine for tests of outfit lists and share screens, with a fake service whose
 * replies the test queues through Server. The constructor sets a 750 by 1334 canvas and 60 frames
 * a second, registers the templates, loads the texts and signs in as "me". Tests then move time on
 * with Until, which waits for a condition, or Seconds, which runs a fixed number of frames.
 */
using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Avatar;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;

namespace Lumvex.App.Tests.Outfit;

/// <summary>A headless engine over a scripted service with the shell's, the item pages' and the outfit's templates.</summary>
internal sealed class ShareRig : IDisposable
{
    public readonly ServiceRig H = new();
    public readonly string Snaps = Path.Combine(Path.GetTempPath(), "lumvex-share-" + Guid.NewGuid().ToString("N"));

    public ShareRig()
    {
        H.Host.FrameTime = 1f / 60f;
        Lumvex.App.Shell.AppState.Of(H.Host.Engine).canvasSize = new System.Numerics.Vector2(750, 1334);
        ShellTemplates.Register(H.Host.Engine);
        AvatarTemplates.Register(H.Host.Engine);
        Lumvex.App.Conversation.CommentScreens.Register(H.Host.Engine);
        ItemScreens.Register(H.Host.Engine);
        Lumvex.App.Economy.ItemSaleDialogs.Register(H.Host.Engine);
        OutfitTemplates.Register(H.Host.Engine);
        ScreenStandIns.Register(H.Host.Engine);
        Snapshot.PlacesOf(H.Host.Engine).Folder = () => Snaps;
        Lumvex.App.Tests.Shell.Loading.TextLoading.LoadTexts(H);
        H.SignIn("me", "token");
        World.Of(H.Host.Engine).user.mid = "me";
        World.Of(H.Host.Engine).user.nickname = "Mina";
    }

    public FakeServer Server => H.Server;

    public void Until(Func<bool> done, string what) =>
        Assert.True(H.Host.StepUntilRealtime(done, Lumvex.TestSupport.Waits.Limit), what);

    /// <summary>
    /// The extra frame makes up for the fraction cut off by the cast: 0.5 s gives 31 frames, and 0
    /// s still gives one. The 60 has to match the frame time set in the constructor.
    /// </summary>
    public void Seconds(float s) => H.Host.Step((int)(s * 60) + 1);

    /// <summary>
    /// The leading slash and the match at the end keep similar paths apart: "coordination/get_list"
    /// does not pick up "coordination/get_list_by_itemset".
    /// </summary>
    public List<Seen> To(string path) => [.. Server.Seen.Where(s => s.Uri.AbsolutePath.EndsWith("/" + path, StringComparison.Ordinal))];

    public void Dispose()
    {
        H.Dispose();
        try { Directory.Delete(Snaps, true); } catch (IOException) { }
    }
}
