using Lumvex.App.Shared;
using Lumvex.App.Avatar;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Service;
using Lumvex.App.Service.Api;
using Lumvex.App.Avatar.Models;
using Lumvex.App.Demos;
using Lumvex.App.Demos.Gallery;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Social;
using Lumvex.App.Social.Profiles;
using Lumvex.App.Worlds.Portal;
using Lumvex.App.Worlds.Rooms;
using Lumvex.App.Worlds.Streets;
using Lumvex.App.Shell.Web;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;

namespace Lumvex.App.Tests;

/// <summary>
/// Two apps side by side, each on a frame thread of its own, as tests run: what one app sets or is told at start
/// (a clock, a folder, a flag, a demo's options, a run-long table) and the art it draws stay its own.
/// </summary>
public sealed class PerRunStateTests
{
    /// <summary>Runs <paramref name="read"/> on a new thread under an app of its own, which then ends.</summary>
    static T OnAnotherApp<T>(Func<Lumvex.Engine.Engine, T> read)
    {
        T? seen = default;
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var host = new HeadlessHost();
                seen = read(host.Engine);
            }
            catch (Exception e)
            {
                failed = e;
            }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failed);
        return seen!;
    }

    static readonly DateTime April10 = new(2026, 4, 10, 9, 0, 0, DateTimeKind.Local);

    [Fact]
    public void What_one_app_sets_or_is_told_at_start_another_app_does_not_see()
    {
        using var host = new HeadlessHost();
        ShellDemo.Register(host.Engine, ["--demo-overlays", "ok"]);
        ItemsDemo.Register(host.Engine, ["--creator", "self", "--open", "42"]);
        Floor.ClockOf(host.Engine).Now = () => 5;
        PointActivity.ClockOf(host.Engine).Now = () => April10;
        Func<string> snaps = () => "/tmp/first/snaps", shared = () => "/tmp/first/shared";
        Snapshot.PlacesOf(host.Engine).Folder = snaps;
        ShareSheet.Of(host.Engine).SharedFolder = shared;
        MyRoomActivity.HomeReturnOf(host.Engine).ClickHome = true;
        NewItemManager.Of(host.Engine).dicItems[10001] = [];
        VisitorManager.Of(host.Engine).page = 2;
        VisitorManager.Of(host.Engine).visitors.Add(new VisitorData { mid = "m-1" });
        Func<string, CancellationToken, Task<(int, string, string?, string?)>> pages = (_, _) => Task.FromResult((200, "", (string?)null, (string?)null));
        WebPageView.FetcherOf(host.Engine).Fetch = pages;

        var other = OnAnotherApp(engine => (ShellDemo.VariantOf(engine), ItemsDemo.CreatorOf(engine), ItemsDemo.OpenAtStartOf(engine), Floor.ClockOf(engine).Now() == 5,
            PointActivity.ClockOf(engine).Now() == April10, Snapshot.PlacesOf(engine).Folder == snaps, ShareSheet.Of(engine).SharedFolder == shared, MyRoomActivity.HomeReturnOf(engine).ClickHome,
            NewItemManager.Of(engine).dicItems.Count, VisitorManager.Of(engine).page, VisitorManager.Of(engine).visitors.Count));

        Assert.Equal(("sheet", "sample-05", 0, false, false, false, false, false, 0, -1, 0), other);
        // The first app keeps what it was given.
        Assert.Equal(("ok", "self", 42, 5L, April10, "/tmp/first/snaps", "/tmp/first/shared", true, 1, 2, 1),
            (ShellDemo.VariantOf(host.Engine), ItemsDemo.CreatorOf(host.Engine), ItemsDemo.OpenAtStartOf(host.Engine), Floor.ClockOf(host.Engine).Now(),
                PointActivity.ClockOf(host.Engine).Now(), Snapshot.PlacesOf(host.Engine).Folder(), ShareSheet.Of(host.Engine).SharedFolder(),
                MyRoomActivity.HomeReturnOf(host.Engine).ClickHome, NewItemManager.Of(host.Engine).dicItems.Count, VisitorManager.Of(host.Engine).page,
                VisitorManager.Of(host.Engine).visitors.Count));
        // Clearing starts the holder again before its first page.
        VisitorManager.Of(host.Engine).Clear();
        Assert.Equal((-1, 0), (VisitorManager.Of(host.Engine).page, VisitorManager.Of(host.Engine).visitors.Count));
        // The web view's page fetcher, which a test swaps, likewise.
        Assert.False(OnAnotherApp(engine => WebPageView.FetcherOf(engine).Fetch == pages));
        Assert.Same(pages, WebPageView.FetcherOf(host.Engine).Fetch);
    }

    static Sprite[] Drawn(Lumvex.Engine.Engine e) =>
        [GenderIcon.Sprites(e)[0], GenderIcon.Sprites(e)[3], ModelArt.Figure(e, 10001)!, ModelArt.Header(e, 10002), PortalArt.Banners(e)[0],
            PortalArt.WorldPictures(e)[2], GachaArt.Capsules[1]!, GachaArt.Rarities[0]!, ShopArt.Sprites(e)[2]!];

    [Fact]
    public void Each_app_draws_its_own_badges_models_portal_gacha_and_shop_pictures_the_same_and_keeps_them_for_its_run()
    {
        using var host = new HeadlessHost();
        var mine = Drawn(host.Engine);
        Assert.All(mine.Zip(Drawn(host.Engine)), p => Assert.Same(p.First, p.Second));

        // A texture belongs to the renderer that uploads it, so another app never shares one.
        var theirs = OnAnotherApp(Drawn);
        Assert.All(mine.Zip(theirs), p =>
        {
            Assert.NotSame(p.First.Texture, p.Second.Texture);
            Assert.Equal(p.First.Texture.EncodeToPng(), p.Second.Texture.EncodeToPng());
        });
    }
}
