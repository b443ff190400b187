/*
 * Checks how pictures are fetched, kept on disk with their ETags, revalidated and queued, using a
 * real image server and a recording client. PictureRig puts a file on the server, downloads it
 * through the app's own downloader and exposes the cache file and the requests seen for it. Within
 * one run a fetched picture is not asked for again, so tests that expect a second request call
 * NewRun first or delete the cached file. The server is shared by the tests of the class, while
 * each has its own cache folder.
 */
using Lumvex.App.Service;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Service;

/// <summary>The disk cache and download queue against the local service's image server.</summary>
public class PictureCacheTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    readonly PictureRig p;

    public PictureCacheTests(LocalServiceFixture service) => p = new PictureRig(service);

    public void Dispose() => p.Dispose();

    /// <summary>
    /// A fresh name for each picture, so request lists and server files of one test cannot mix with
    /// another's.
    /// </summary>
    static string NewPath(string ext = ".png") => $"cache/{Guid.NewGuid():N}{ext}";

    [Fact]
    public void First_fetch_stores_the_bytes_and_the_etag_then_a_304_writes_nothing()
    {
        var path = NewPath();
        var png = p.Serve(path, 6, 3);

        // The leading slash is dropped: the file lands at the same place as for the plain path,
        // which the later downloads use.
        Assert.True(p.Download("/" + path));
        Assert.Equal(png, File.ReadAllBytes(p.CacheFile(path)));
        var etag = File.ReadAllText(p.CacheFile(path) + ".etag");
        Assert.StartsWith("\"", etag);
        // With nothing cached there is no tag to send, so the first request is unconditional.
        Assert.Null(Assert.Single(p.RequestsFor(path)).IfNoneMatch);
        Assert.Contains(p.H.Logs, l => l.Message == "etag : ");
        Assert.Contains(p.H.Logs, l => l.Message == "Load : " + WebImageCache.AddressOf(NetworkManager.Of(p.Host.Engine), path));

        // Both files are dated three days back, so any later write or touch stands out.
        var old = DateTime.UtcNow.AddDays(-3);
        File.SetLastWriteTimeUtc(p.CacheFile(path), old);
        File.SetLastAccessTimeUtc(p.CacheFile(path) + ".etag", old);

        // In the same run the picture is current: nothing is asked. A later run revalidates it.
        Assert.True(p.Download(path));
        Assert.Single(p.RequestsFor(path));
        p.NewRun();
        Assert.True(p.Download(path));
        var again = p.RequestsFor(path)[1];
        Assert.Equal((etag, 304), (again.IfNoneMatch, again.Status));
        // An unchanged write time shows that the 304 left the picture alone; the side file's
        // access time is moved on instead.
        Assert.Equal(old, File.GetLastWriteTimeUtc(p.CacheFile(path)));
        Assert.True(File.GetLastAccessTimeUtc(p.CacheFile(path) + ".etag") > old.AddDays(1));
        Assert.Contains(p.H.Logs, l => l.Message == $"Is Cached : {path}");
    }

    [Fact]
    public void A_changed_shorter_picture_replaces_the_file_at_its_new_length()
    {
        var path = NewPath();
        // The first picture is 64 by 64 and the second 2 by 2, so a write over the old file that
        // did not cut it would leave a tail and fail the byte comparison.
        p.Serve(path, 64, 64);
        Assert.True(p.Download(path));
        var firstTag = File.ReadAllText(p.CacheFile(path) + ".etag");

        var small = p.Serve(path, 2, 2, shade: 9);
        // Without a new run the cached copy would count as current and the change would go
        // unnoticed.
        p.NewRun();
        Assert.True(p.Download(path));

        Assert.Equal(small, File.ReadAllBytes(p.CacheFile(path)));
        Assert.NotEqual(firstTag, File.ReadAllText(p.CacheFile(path) + ".etag"));
        Assert.Equal(200, p.RequestsFor(path)[1].Status);
    }

    [Fact]
    public void A_404_keeps_the_older_copy_and_its_etag_and_logs_the_address()
    {
        var path = NewPath();
        var png = p.Serve(path);
        Assert.True(p.Download(path));
        var etag = File.ReadAllText(p.CacheFile(path) + ".etag");
        p.Unserve(path);
        // The server file is gone but the cached copy is not, so the revalidation meets a 404 with
        // something to lose.
        p.NewRun();

        Assert.False(p.Download(path));

        Assert.Equal(png, File.ReadAllBytes(p.CacheFile(path)));
        Assert.Equal(etag, File.ReadAllText(p.CacheFile(path) + ".etag"));
        Assert.Contains(p.H.Logs, l => l.Level == LogLevel.Error && l.Message.StartsWith("HTTP 404") && l.Message.EndsWith("/" + WebImageCache.AddressOf(NetworkManager.Of(p.Host.Engine), path)));
    }

    [Fact]
    public void A_lost_picture_beside_its_side_file_is_fetched_whole_again()
    {
        var path = NewPath();
        var png = p.Serve(path);
        Assert.True(p.Download(path));
        // Only the picture goes; its ETag file stays. No new run is needed, since a missing file
        // is fetched again even in the same run.
        File.Delete(p.CacheFile(path));

        Assert.True(p.Download(path));

        var second = p.RequestsFor(path)[1];
        // The tag must not be sent: a 304 would then bring no bytes, and the picture would stay
        // missing.
        Assert.Equal((null, 200), (second.IfNoneMatch, second.Status));
        Assert.Equal(png, File.ReadAllBytes(p.CacheFile(path)));
    }

    [Fact]
    public void Ten_new_pictures_asked_in_one_frame_start_one_a_frame_in_order_never_more_than_five_at_once()
    {
        var paths = Enumerable.Range(0, 10).Select(_ => NewPath()).ToList();
        foreach (var path in paths) p.Serve(path);
        // Holding the answers keeps started downloads running, so the working count can only
        // climb. Continuations run asynchronously so that opening the gate does not run them
        // inside SetResult.
        p.Net.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var tasks = paths.Select(path => new WebImageDownloader(p.Host.Engine, path).Download()).ToList();
        var manager = WebImageManager.Of(p.Host.Engine);
        // Asking only queues: none has started before the first frame.
        Assert.Equal(10, manager.Waiting);

        var working = new List<int>();
        for (var frame = 0; frame < 8; frame++)
        {
            var before = p.Net.Started.Count;
            p.Host.Step();
            working.Add(manager.Working);
            // Each request reaches the network before the next frame starts another, so their order shows.
            if (frame < 5) Assert.True(SpinWait.SpinUntil(() => p.Net.Started.Count > before, Lumvex.TestSupport.Waits.Limit), $"request {frame + 1} never reached the network");
        }
        // One start a frame up to the limit, then no more while the gate is shut: frames six to
        // eight stay at five.
        Assert.Equal([1, 2, 3, 4, 5, 5, 5, 5], working);
        Assert.Equal(5, manager.Waiting);

        p.Net.Gate.SetResult();
        p.StepUntil(() => tasks.All(t => t.IsCompleted), "downloads did not end");
        Assert.All(tasks, t => Assert.True(t.Result));
        Assert.True(p.Net.MostRunning <= 5);
        var started = p.Net.Started.Where(s => s.StartsWith("/images/cache/")).ToList();
        // Only the first five were started under the gate, so only their order is certain. The
        // rest are compared sorted, which still shows that each picture was asked for exactly
        // once.
        Assert.Equal(paths.Take(5).Select(x => "/images/" + x), started.Take(5));
        Assert.Equal(paths.Select(x => "/images/" + x).Order(), started.Order());
    }

    [Fact]
    public void Three_fetches_of_one_new_picture_share_one_request_and_one_write()
    {
        var path = NewPath();
        var png = p.Serve(path);
        // All three are asked before any frame runs, so they overlap.
        var tasks = Enumerable.Range(0, 3).Select(_ => new WebImageDownloader(p.Host.Engine, path).Download()).ToList();

        p.StepUntil(() => tasks.All(t => t.IsCompleted), "downloads did not end");

        Assert.All(tasks, t => Assert.True(t.Result));
        Assert.Single(p.RequestsFor(path));
        Assert.Equal(png, File.ReadAllBytes(p.CacheFile(path)));
        var folder = Path.GetDirectoryName(p.CacheFile(path))!;
        // Exactly the picture and its side file may carry this name; a leftover working file would
        // show up here.
        Assert.Equal([Path.GetFileName(path), Path.GetFileName(path) + ".etag"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => n!.StartsWith(Path.GetFileNameWithoutExtension(path))).Order());
    }

    [Fact]
    public void Path_segments_are_percent_escaped_in_the_address()
    {
        // Holds a space, a hash and a percent sign, which become %20, %23 and %25 in the address
        // while the file names on the server and in the cache keep them raw.
        var path = $"cache/{Guid.NewGuid():N}/a b#1%.png";
        var png = p.Serve(path);

        Assert.True(p.Download(path));

        Assert.EndsWith("/a%20b%231%25.png", Assert.Single(p.Net.Started, s => s.Contains("a%20b")));
        Assert.Equal(png, File.ReadAllBytes(p.CacheFile(path)));
    }

    /// <summary>
    /// Covers climbing out with "..", "." segments, rooted and drive paths, a backslash, a control
    /// character and empty segments. "a/../../outside.png" goes into a, back to the cache and then
    /// one level above it.
    /// </summary>
    public static TheoryData<string> RefusedPaths => new()
    {
        "../outside.png",
        "a/../../outside.png",
        "./a.png",
        "a/./b.png",
        "//etc/passwd",
        "C:/windows.png",
        "a\\b.png",
        "a/\u0001.png",
        "a//b.png",
        "a/",
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void A_path_that_could_leave_the_cache_folder_is_refused_without_a_request(string path)
    {
        var before = p.Net.Seen.Count;

        Assert.False(p.Download(path));

        Assert.Equal(before, p.Net.Seen.Count);
        // The folder above the cache is where "../outside.png" would have landed.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(p.Cache)!, "outside.png*"));
        Assert.Contains(p.H.Logs, l => l.Level == LogLevel.Warning && l.Message.StartsWith("picture path refused"));
    }
}
