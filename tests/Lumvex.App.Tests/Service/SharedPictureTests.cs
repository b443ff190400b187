/*
 * Loads pictures from a local test server into a headless engine and checks how they are kept in
 * memory: shared between views, counted, shrunk on decoding and let go when idle. Each test serves
 * a file at a fresh path through the PictureRig, makes views of it with Show or by hand, then
 * reads the view's sprite and the counters in Pictures. The order matters: the file is served
 * first, options of the view are set before Reload, and the sprite is read once the worker is
 * done. After destroying a view's object the tests step a frame before they read the counters.
 */
using Lumvex.App.Service;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Service;

/// <summary>Pictures in memory: one texture per file shared by its views, counted, idle ones bounded.</summary>
public class SharedPictureTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    readonly PictureRig p;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own rig, while the
    /// service behind it is shared by the whole class.
    /// </summary>
    public SharedPictureTests(LocalServiceFixture service) => p = new PictureRig(service);

    public void Dispose() => p.Dispose();

    /// <summary>
    /// The server outlives a single test, so a random name keeps one test from meeting a file that
    /// another one served.
    /// </summary>
    static string NewPath() => $"shared/{Guid.NewGuid():N}.png";

    WebPictures Pictures => WebImageManager.Of(p.Host.Engine).Pictures;

    List<WebImage> Show(string path, int views)
    {
        // ToList makes all the views before the first Reload, and the reloads start without
        // waiting for one another, so several views of one path ask for it side by side.
        var list = Enumerable.Range(0, views).Select(_ => p.View(path)).ToList();
        foreach (var v in list) _ = v.Reload();
        // The reload tasks are dropped, so the end of a load is seen from the worker alone, and a
        // load that hangs fails with this message.
        p.StepUntil(() => list.All(v => v.worker.isDone), "loads did not end");
        return list;
    }

    /// <summary>A file bigger than its kind's screens draw (a hostile host's) is decoded smaller, and the budget counts what was decoded.</summary>
    [Theory]
    // path pattern, file size, decoded size (the kind's bound: posts 750 x 900, share 1024 x 1024, snapshots 750 wide, the rest 2048 x 2400)
    [InlineData("posts/{0}/picture_1x.png", 1600, 1000, 534, 334)]
    [InlineData("comments/{0}/picture_1x.png", 750, 900, 750, 900)]
    [InlineData("coordinations/{0}/share.png", 2100, 300, 700, 100)]
    [InlineData("users/{0}/face.png", 1600, 100, 534, 34)]
    [InlineData("itemsets/{0}/thumb.png", 4200, 100, 1400, 34)]
    public void A_picture_is_decoded_at_most_at_its_kinds_size_and_the_budget_counts_the_decoded_bytes(string pattern, int w, int h, int dw, int dh)
    {
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, Guid.NewGuid().ToString("N"));
        p.Serve(path, w, h);
        var view = Show(path, 1)[0];
        var texture = view.image!.Sprite!.Texture;
        // The expected sizes are the file's sides divided by a whole number and rounded up. 1600 x
        // 1000 is 2.13 times too wide for 750 x 900, so it is divided by 3: 534 x 334. A file of
        // exactly 750 x 900 stays as it is.
        Assert.Equal((dw, dh), (texture.Width, texture.Height));
        // The only view lets go, so its picture turns idle and adds four bytes a pixel: 534 x 334
        // x 4 = 713,424, where the full 1600 x 1000 file would add 6,400,000.
        var before = Pictures.IdleBytes;
        GameObject.Destroy(view.GameObject);
        p.Host.Step();
        Assert.Equal((long)dw * dh * 4, Pictures.IdleBytes - before);
    }

    [Fact]
    public void Views_of_one_file_share_one_texture_counted_until_the_last_lets_go()
    {
        var path = NewPath();
        p.Serve(path, 8, 8);
        var views = Show(path, 3);

        // Three views must lead to one texture object, while the count still knows each view.
        Assert.Single(views.Select(v => v.image!.Sprite!.Texture).Distinct());
        Assert.Equal(3, Pictures.ViewsOf(path));
        var texture = views[0].image!.Sprite!.Texture;

        // A view that shows another picture, and one that goes, give theirs back.
        var other = NewPath();
        p.Serve(other, 2, 2);
        views[0].path = other;
        _ = views[0].Reload();
        p.StepUntil(() => views[0].worker.isDone, "reload did not end");
        GameObject.Destroy(views[1].GameObject);
        p.Host.Step();
        Assert.Equal(1, Pictures.ViewsOf(path));

        GameObject.Destroy(views[2].GameObject);
        p.Host.Step();
        Assert.Equal(0, Pictures.ViewsOf(path));
        // With no view left the texture is idle but still in memory; it takes FreeIdle to release
        // it.
        Assert.False(texture.IsReleased);
        Pictures.FreeIdle();
        Assert.True(texture.IsReleased);
        // FreeIdle touches idle pictures only, so the one that views[0] went on to show stays.
        Assert.False(views[0].image!.Sprite!.Texture.IsReleased);
    }

    [Fact]
    public void A_picture_in_memory_fetched_this_run_shows_before_reload_returns_without_asking()
    {
        var path = NewPath();
        p.Serve(path, 6, 6);
        var first = Show(path, 1)[0];
        // Taken after the first load has ended, so the test asks only that the second view adds no
        // request, however many the first one needed.
        var asked = p.RequestsFor(path).Count;

        var again = p.View(path);
        var called = false;
        var task = again.Reload(() => called = true);

        // No frame is stepped after Reload, so the finished task, the callback, the shared sprite
        // and the full alpha all have to come from the call itself.
        Assert.True(task.IsCompleted);
        Assert.True(called);
        Assert.Same(first.image!.Sprite, again.image!.Sprite);
        Assert.Equal(1f, again.image.Alpha);
        Assert.Equal(asked, p.RequestsFor(path).Count);
    }

    [Fact]
    public void Idle_pictures_beyond_the_budget_go_least_recently_used_first()
    {
        var paths = Enumerable.Range(0, 3).Select(_ => NewPath()).ToList();
        foreach (var path in paths) p.Serve(path, 16, 16);
        // Show waits for each load to end, so the pictures are used, and below let go, in the
        // order of paths.
        var views = paths.Select(path => Show(path, 1)[0]).ToList();
        var textures = views.Select(v => v.image!.Sprite!.Texture).ToList();
        // Room for two idle pictures of 16 x 16.
        Pictures.IdleBudget = 2 * 16 * 16 * 4;
        foreach (var v in views) GameObject.Destroy(v.GameObject);
        p.Host.Step(2);

        // Three idle pictures of 1,024 bytes each make 3,072 against a budget of 2,048, so one has
        // to go, and it is the first one let go.
        Assert.Equal((true, false, false), (textures[0].IsReleased, textures[1].IsReleased, textures[2].IsReleased));
        Assert.Equal(2 * 16 * 16 * 4, Pictures.IdleBytes);
        // Taken again, an idle one is no longer idle; the one let go now is the newest.
        var back = Show(paths[1], 1)[0];
        Assert.Same(textures[1], back.image!.Sprite!.Texture);
        Assert.Equal(16 * 16 * 4, Pictures.IdleBytes);
    }

    [Fact]
    public void A_changed_file_on_a_later_run_gives_new_views_the_new_picture_and_old_views_keep_theirs()
    {
        var path = NewPath();
        p.Serve(path, 4, 4);
        var old = Show(path, 1)[0];
        p.Serve(path, 5, 5, shade: 9);
        // Within one run a known path shows without asking the server, so the new file is seen
        // only after NewRun.
        p.NewRun();

        var fresh = Show(path, 1)[0];

        Assert.Equal(5f, fresh.image!.Sprite!.Rect.Width);
        Assert.Equal(4f, old.image!.Sprite!.Rect.Width);
        // The old view is still alive, so its texture has to outlast the load of the newer file
        // under the same path.
        Assert.False(old.image.Sprite.Texture.IsReleased);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shown_pictures_drop_their_pixels_once_uploaded_unless_the_view_reads_them(bool keepPixels)
    {
        var path = NewPath();
        p.Serve(path, 3, 3);
        var view = p.View(path);
        view.keepPixels = keepPixels;
        _ = view.Reload();
        p.StepUntil(() => view.worker.isDone, "load did not end");
        var texture = view.image!.Sprite!.Texture;

        // The test marks the upload by hand; this is the moment at which pixels nobody asked to
        // keep are dropped, while width and height stay readable.
        texture.MarkUploaded();

        Assert.Equal(!keepPixels, texture.PixelsDropped);
        Assert.Equal((3, 3), (texture.Width, texture.Height));
        if (keepPixels) Assert.Equal(200, texture.GetPixel(1, 1).R);
        else Assert.Throws<InvalidOperationException>(() => texture.GetPixel(1, 1));
    }

    [Theory]
    [InlineData(40, 20, 10, 4, 10, 5)]   // just covers the view: the height decides
    [InlineData(40, 20, 20, 1, 20, 10)]  // the width decides
    [InlineData(8, 8, 20, 20, 8, 8)]     // never scaled up
    public void A_view_with_a_size_to_cover_keeps_a_bigger_picture_at_that_size(int w, int h, float coverW, float coverH, int expectW, int expectH)
    {
        var path = NewPath();
        p.Serve(path, w, h);
        var view = p.View(path);
        view.cover = new System.Numerics.Vector2(coverW, coverH);
        _ = view.Reload();
        p.StepUntil(() => view.worker.isDone, "load did not end");

        // The larger of the two ratios sets the scale. For 40 x 20 covering 10 x 4 they are 0.25
        // and 0.2, so 0.25 gives 10 x 5; for 8 x 8 covering 20 x 20 the ratio is 2.5, above 1, and
        // the picture keeps its size.
        var tex = view.image!.Sprite!.Texture;
        Assert.Equal((expectW, expectH), (tex.Width, tex.Height));
        // Views without the size share no texture with it.
        var plain = Show(path, 1)[0];
        Assert.Equal((w, h), (plain.image!.Sprite!.Texture.Width, plain.image.Sprite.Texture.Height));
    }
}
