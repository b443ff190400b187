/*
 * Checks how picture views load through the file cache from a local image server: which sprite
 * ends up shown, how often the server is asked, and whether the caller's callback runs. Tests
 * serve a picture under a fresh path, start Reload without awaiting it, and step the host until
 * worker.isDone turns true. Setting p.Net.Gate holds requests back until its result is set, so a
 * test can inspect, stop or overtake a load in progress. The last tests cover the reader's scaling
 * and the resize methods.
 */
using System.Numerics;
using Lumvex.App.Service;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.SceneSpace;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Kit.Widgets;

/// <summary>The picture views over the cache, against the local service's image server.</summary>
public class PictureViewTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the rig is fresh every
    /// time, while the service fixture is shared by the whole class.
    /// </summary>
    readonly PictureRig p;
    readonly Sprite fallback = Sprite.FromTexture(new Texture(2, 2), name: "fallback");

    public PictureViewTests(LocalServiceFixture service) => p = new PictureRig(service);

    public void Dispose() => p.Dispose();

    /// <summary>
    /// Because the service is shared between tests, a random name keeps one test's pictures,
    /// requests and cache files from matching another's.
    /// </summary>
    static string NewPath() => $"views/{Guid.NewGuid():N}.png";

    [Fact]
    public void A_view_with_ignore_etag_shows_its_cached_copy_without_asking_the_server()
    {
        var path = NewPath();
        p.Serve(path, 8, 4);
        Assert.True(p.Download(path));
        // Counted after the download, so the comparison below covers only what the view itself
        // requests.
        var before = p.Net.Seen.Count;
        var view = p.View(path, fallback, ignoreEtag: true);
        var called = 0;

        // The returned value is dropped because the test itself has to keep stepping the host; the
        // end of the load is read from worker.isDone.
        _ = view.Reload(() => called++);
        p.StepUntil(() => view.worker.isDone, "load did not end");

        Assert.Equal(before, p.Net.Seen.Count);
        Assert.Equal((8f, 4f, 1), (view.image!.Sprite!.Rect.Width, view.image.Sprite.Rect.Height, called));
        Assert.Equal(new Vector2(0.5f, 0.5f), view.image.Sprite.Pivot);
        Assert.Equal(1f, view.image.Alpha);
    }

    /// <summary>
    /// With the gate closed the view neither shows the cached copy nor reports that it is done. The
    /// answer is 304, not modified, so the picture that then appears comes from the cache.
    /// </summary>
    [Fact]
    public void Without_ignore_etag_a_cached_view_stays_transparent_until_the_server_answers()
    {
        var path = NewPath();
        p.Serve(path);
        Assert.True(p.Download("/" + path));
        p.NewRun();
        var view = p.View("/" + path, fallback);
        // RunContinuationsAsynchronously keeps SetResult from running the waiting code inline on
        // the thread that opens the gate.
        p.Net.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        _ = view.Reload();
        p.Host.Step(10);
        Assert.Equal((0f, false), (view.image!.Alpha, view.worker.isDone));

        p.Net.Gate.SetResult();
        p.StepUntil(() => view.worker.isDone, "load did not end");
        Assert.Equal(304, p.RequestsFor(path)[^1].Status);
        // The sprite's name has no leading slash although the view's path has one, so both
        // spellings lead to the same picture.
        Assert.Equal((1f, path), (view.image.Alpha, view.image.Sprite!.Name));
    }

    /// <summary>
    /// The three loads start before any step is run, so they overlap. They share the request but
    /// not the callback, which runs once per view and brings calls to 3.
    /// </summary>
    [Fact]
    public void Three_views_of_one_new_picture_share_one_request_and_all_show_it()
    {
        var path = NewPath();
        p.Serve(path, 9, 9);
        var views = Enumerable.Range(0, 3).Select(_ => p.View(path, fallback)).ToList();
        var calls = 0;

        foreach (var v in views) _ = v.Reload(() => calls++);
        p.StepUntil(() => views.All(v => v.worker.isDone), "loads did not end");

        Assert.Single(p.RequestsFor(path));
        Assert.Equal(3, calls);
        Assert.All(views, v => Assert.Equal(9f, v.image!.Sprite!.Rect.Width));
    }

    [Fact]
    public void Stop_mid_download_fills_the_cache_but_ends_on_the_default_without_a_callback()
    {
        var path = NewPath();
        p.Serve(path);
        var view = p.View(path, fallback);
        p.Net.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var called = false;

        _ = view.Reload(() => called = true);
        // These steps let the load get under way before Stop, while the gate keeps it from
        // finishing.
        p.Host.Step(3);
        view.Stop();
        p.Net.Gate.SetResult();
        // The stopped view is done at once; the download goes on to the cache in its own time.
        p.StepUntil(() => view.worker.isDone && File.Exists(p.CacheFile(path)), "the stopped download never reached the cache");

        Assert.Equal((fallback, 1f, false), (view.image!.Sprite, view.image.Alpha, called));
        Assert.Null(view.cts);
    }

    /// <summary>
    /// No step is run here: an empty path is settled inside Reload, and the worker is already done
    /// when the call returns.
    /// </summary>
    [Fact]
    public void Empty_paths_show_the_default_and_only_the_sprite_view_calls_back()
    {
        var image = p.View("", fallback);
        var imageCalled = false;
        _ = image.Reload(() => imageCalled = true);
        Assert.Equal((fallback, true, false), (image.image!.Sprite, image.worker.isDone, imageCalled));

        var go = new GameObject("sprite");
        go.AddComponent<SpriteRenderer>();
        var sprite = go.AddComponent<WebSprite>();
        var spriteCalled = false;
        _ = sprite.Reload(() => spriteCalled = true);
        Assert.Equal((true, true), (sprite.worker.isDone, spriteCalled));
        Assert.Empty(p.Net.Seen);
    }

    [Fact]
    public void Of_two_overlapping_reloads_only_the_latest_decides_the_picture()
    {
        var slow = NewPath();
        var fast = NewPath();
        p.Serve(slow, 3, 3);
        p.Serve(fast, 5, 5);
        Assert.True(p.Download(fast));
        // The picture at fast is already cached and the view ignores etags, so the second load can
        // finish while the gate still holds the first one's request.
        var view = p.View(slow, fallback, ignoreEtag: true);
        p.Net.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var calls = new List<string>();

        _ = view.Reload(() => calls.Add("slow"));
        p.Host.Step(2);
        view.path = fast;
        _ = view.Reload(() => calls.Add("fast"));
        p.StepUntil(() => view.worker.isDone, "second load did not end");
        Assert.Equal(fast, view.image!.Sprite!.Name);

        p.Net.Gate.SetResult();
        p.StepUntil(() => File.Exists(p.CacheFile(slow)), "first download did not end");
        // These steps give the first load time to deliver its late result, which must change
        // neither the picture nor the list of callbacks.
        p.Host.Step(10);

        Assert.Equal((fast, true, 1f), (view.image.Sprite!.Name, view.worker.isDone, view.image.Alpha));
        Assert.Equal(["fast"], calls);
    }

    /// <summary>
    /// Both failures end on the default picture, but they differ for the caller: a missing picture
    /// runs the callback, while bytes that cannot be decoded do not.
    /// </summary>
    [Fact]
    public void A_failed_download_shows_the_default_and_an_undecodable_copy_is_dropped_for_a_fresh_fetch()
    {
        var missing = NewPath();
        var missingView = p.View(missing, fallback);
        var missingCalled = false;
        _ = missingView.Reload(() => missingCalled = true);
        p.StepUntil(() => missingView.worker.isDone, "load did not end");
        // A download that answers "no picture" is an answer: the default is in place and the caller is told.
        Assert.Equal((fallback, 1f, true), (missingView.image!.Sprite, missingView.image.Alpha, missingCalled));

        var broken = NewPath();
        p.ServeBytes(broken, "not a picture"u8.ToArray());
        var view = p.View(broken, fallback);
        var called = false;
        _ = view.Reload(() => called = true);
        p.StepUntil(() => view.worker.isDone, "load did not end");
        Assert.Equal((fallback, false), (view.image!.Sprite, called));
        // The copy and its .etag must go together. With the etag left behind, the next request
        // could be answered by 304 without a body, and there would be no picture to show.
        Assert.False(File.Exists(p.CacheFile(broken)));
        Assert.False(File.Exists(p.CacheFile(broken) + ".etag"));

        p.Serve(broken, 7, 7);
        _ = view.Reload();
        p.StepUntil(() => view.worker.isDone, "reload did not end");
        Assert.Null(p.RequestsFor(broken)[^1].IfNoneMatch);
        Assert.Equal(7f, view.image.Sprite!.Rect.Width);
    }

    /// <summary>
    /// The path climbs out of its folder, and the view settles on the default without sending a
    /// request.
    /// </summary>
    [Fact]
    public void A_refused_path_shows_the_default_picture()
    {
        var view = p.View("../../secret.png", fallback);
        _ = view.Reload();
        p.StepUntil(() => view.worker.isDone, "load did not end");

        Assert.Equal(fallback, view.image!.Sprite);
        Assert.Empty(p.Net.Seen);
    }

    [Fact]
    public void A_sprite_view_keeps_the_older_cached_copy_when_the_server_fails()
    {
        var path = NewPath();
        p.Serve(path, 6, 6);
        var go = new GameObject("sprite");
        var renderer = go.AddComponent<SpriteRenderer>();
        var view = go.AddComponent<WebSprite>();
        view.path = path;
        _ = view.Reload();
        p.StepUntil(() => view.worker.isDone, "load did not end");
        Assert.Equal(6f, renderer.Sprite!.Rect.Width);

        p.Unserve(path);
        p.NewRun();
        var called = false;
        // The server now answers 404, yet the sprite of width 6 stays, fully opaque, and the
        // callback still runs. An image view with nothing cached falls back to its default
        // instead.
        _ = view.SetDirty(() => called = true);
        p.StepUntil(() => view.worker.isDone, "reload did not end");

        Assert.Equal(404, p.RequestsFor(path)[^1].Status);
        Assert.Equal((6f, 1f, true), (renderer.Sprite!.Rect.Width, renderer.Alpha, called));
    }

    /// <summary>
    /// Half of 5 x 7 is 2.5 x 3.5, and the expected size is 2 x 4: halves go to the even neighbour,
    /// as in .NET's default rounding. Truncating would give 2 x 3.
    /// </summary>
    [Fact]
    public void The_reader_scales_by_its_factor()
    {
        var path = NewPath();
        p.Serve(path, 5, 7);
        Assert.True(p.Download(path));

        var read = new ImageReader(p.Host.Engine, path, 0.5f).ReadAsync();
        p.StepUntil(() => read.IsCompleted, "read did not end");

        Assert.Equal((2f, 4f), (read.Result.Rect.Width, read.Result.Rect.Height));
        Assert.Equal(100f, read.Result.PixelsPerUnit);
    }

    /// <summary>
    /// Width resizing enlarges as well as shrinks: 200 * 50 / 100 = 100. Height resizing only
    /// shrinks, so a target of 200 for a sprite 100 high leaves the rect alone. Fitting inside uses
    /// the smaller ratio: for 880 x 1760 that is 440 / 1760 = 0.25, giving 220 x 440. The inside
    /// rows do not use the target.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Resizes => new()
    {
        // how, target, sprite width, sprite height, expected width, expected height
        { "width", 200, 100, 50, 200, 100 },
        { "width", 50, 100, 50, 50, 25 },
        { "height", 200, 100, 100, 10, 10 },
        { "height", 50, 40, 100, 20, 50 },
        // Inside a frame of 686 x 440: a tall post picture comes down whole, a small one stays.
        { "inside", 0, 880, 1760, 220, 440 },
        { "inside", 0, 1372, 600, 686, 300 },
        { "inside", 0, 300, 200, 300, 200 },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void Resizes_follow_the_sprite_pixel_size(string how, float target, float w, float h, float ew, float eh)
    {
        var view = p.View("x.png");
        // This starting size differs from the sprites' sizes, so a result of 10 x 10 shows that
        // the method changed nothing.
        view.rt.SizeDelta = new Vector2(10, 10);
        view.image!.Sprite = Sprite.FromTexture(new Texture((int)w, (int)h));

        if (how == "width") view.ResizeWidth(target);
        else if (how == "inside") view.FitInside(new Vector2(686, 440));
        else view.ResizeHeight(target);

        Assert.Equal(new Vector2(ew, eh), view.rt.SizeDelta);
    }
}
